/*
 * Holds plain mutable data that InventoryController keeps as two lists, templates and the live
 * copies built from them by the copying constructor, matched by id.
 */
namespace Precinct.Game.Missions;

/// <summary>An equipment kind, and as a live copy the player's count of it.</summary>
public sealed class Item
{
    public const int AssaultStickId = 0;
    public const int BodyArmorId = 1;
    public const int FlashlightId = 2;
    public const int HandcuffsId = 3;
    public const int PepperSprayId = 4;
    public const int PistolId = 5;
    public const int PortoPhoneId = 6;
    public const int SmgId = 7;
    public const int SniperId = 8;
    public const int SunGlassesId = 9;
    public const int TaserId = 10;

    public Item()
    {
    }

    public Item(Item template)
    {
        id = template.id;
        name = template.name;
        initialValue = template.initialValue;
        icon = template.icon;
        maxAmount = template.maxAmount;
        price = template.price;
        power = template.power;
        // Starts from initialValue, not the template's amount: copying an item with initialValue 1
        // and amount 5 gives 1. LoadSaveGame then overwrites it for ids found in the save.
        amount = template.initialValue;
    }

    public int id;
    public string name = "";
    public int initialValue;
    public string icon = "";
    /// <summary>
    /// AddUpToMax takes 0 or less as no limit; Add does not check it.
    /// </summary>
    public int maxAmount;
    public int price;
    public int power;
    public int amount;
}

namespace Precinct.Game.Core.Save;

/// <summary>The item counts.</summary>
public sealed class InventoryControllerSaveData
{
    public List<ItemSaveData>? items;
}

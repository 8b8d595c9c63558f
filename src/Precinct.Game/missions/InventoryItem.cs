namespace Precinct.Game.Missions;

/// <summary>A row of the inventory screen: the inventory's live record of one item kind.</summary>
public sealed class InventoryItem
{
    public InventoryItem(Item item) => this.item = item;

    public readonly Item item;
}

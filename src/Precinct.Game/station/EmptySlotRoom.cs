using Precinct.Engine.World;

namespace Precinct.Game.Station;

/// <summary>The marker of a free slot: the place a new room can go. It is never in the rooms list.</summary>
public sealed class EmptySlotRoom : Room
{
    private readonly WorldSprite marker;

    public EmptySlotRoom()
        : base("EmptySlot")
    {
        marker = AddChild(new WorldSprite("Marker", "building/slot_indoor") { sortingLayer = SortingLayers.Rooms });
        bg = marker;
    }

    /// <summary>The marker's picture.</summary>
    public readonly WorldSprite bg;

    /// <summary>0 an indoor slot, 1 an outdoor or roof slot (separate from the room type).</summary>
    public new int type;

    public void SetType(int slotType)
    {
        type = slotType;
        marker.Sprite = slotType == 1 ? "building/slot_outdoor" : "building/slot_indoor";
    }

    protected override void Update()
    {
        // A free slot neither works nor pays.
    }
}

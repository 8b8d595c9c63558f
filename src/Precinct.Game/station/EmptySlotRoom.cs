using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;

namespace Precinct.Game.Station;

/// <summary>The marker of a free slot: the place a new room can go. It is never in the rooms list.</summary>
public sealed class EmptySlotRoom : Room
{
    public static readonly string[] LayoutSprites = { "building/slot_layout_1", "building/slot_layout_2", "building/slot_layout_3" };

    private readonly WorldSprite outdoorMarker;

    public EmptySlotRoom()
        : base("EmptySlot")
    {
        // An indoor slot is an empty room behind the building's front (which hides the marker's rim), waiting for its furniture.
        bg = AddChild(new WorldSprite("Marker", "building/slot_indoor") { sortingLayer = SortingLayers.Rooms, sortingOrder = 5 });
        bg.AddChild(RoomScenery.FrontFrame());
        for (int i = 0; i < LayoutSprites.Length; i++)
        {
            var layout = bg.AddChild(new WorldSprite("Layout" + (i + 1), LayoutSprites[i]) { sortingLayer = SortingLayers.Rooms, sortingOrder = 6 });
            layout.SetActive(false);
            layouts.Add(layout);
        }

        outdoorMarker = AddChild(new WorldSprite("OutdoorMarker", "building/slot_outdoor") { sortingLayer = SortingLayers.Rooms });
        outdoorMarker.SetActive(false);
    }

    /// <summary>The indoor slot's background: the marker, the front frame and the furniture sketches.</summary>
    public readonly WorldSprite bg;

    /// <summary>Alternative sketches of furniture for an indoor slot; one is picked when the slot first shows.</summary>
    public readonly List<SceneObject> layouts = new();

    /// <summary>0 an indoor slot, 1 an outdoor or roof slot (separate from the room type).</summary>
    public new int type;

    /// <summary>The marker that shows while the slot is outdoors.</summary>
    public WorldSprite OutdoorMarker => outdoorMarker;

    protected override void OnFirstActivate()
    {
        base.OnFirstActivate();
        statusOverlay?.SetActive(false);
        int r = RandomUtil.Range(0, layouts.Count);
        for (int i = 0; i < layouts.Count; i++)
        {
            layouts[i].SetActive(type == 0 && i == r);
        }
    }

    public void SetType(int slotType)
    {
        type = slotType;
        bg.SetActive(slotType == 0);
        outdoorMarker.SetActive(slotType == 1);
        if (slotType == 1)
        {
            foreach (var layout in layouts)
            {
                layout.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        // A free slot neither works nor pays.
    }
}

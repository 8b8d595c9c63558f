using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.World;

namespace Precinct.Game.Station;

/// <summary>
/// The building in the world: the shell (back wall, side walls, dividers, roof) sized to its
/// floors, and a marker on every empty slot.
/// </summary>
public sealed class StationView : SceneObject
{
    /// <summary>The most floors the shell has dividers for.</summary>
    public const int MaxFloors = 12;

    /// <summary>Where the shell's walls start, just below the ground floor's rooms.</summary>
    public const float ShellBase = -9.475f;

    /// <summary>The street level: the top of the sidewalk, where the outside lots stand.</summary>
    public const float StreetLevel = -10.39f;

    public const float CenterX = -0.23f;
    public const float ShellWidth = 24.6f;

    private readonly List<GridCoord> slots = new();
    private readonly List<WorldSprite> markers = new();

    public StationView()
        : base("Station")
    {
        roomsParent = AddChild(new SceneObject("Rooms"));

        var plinth = new WorldSprite("Plinth", "building/divider_h")
        {
            drawMode = SpriteDrawMode.Sliced,
            size = new Vector2(ShellWidth + 0.6f, ShellBase - StreetLevel + 0.1f),
            pivot = new Vector2(0.5f, 0f),
            sortingLayer = SortingLayers.BuildingBack,
            localPosition = new Vector3(CenterX, StreetLevel, 0f),
        };
        AddChild(plinth);

        buildingBgObject = AddChild(new SceneObject("BuildingBackground") { localPosition = new Vector3(CenterX, ShellBase, 0f) });
        buildingBgObject.AddChild(new WorldSprite("BackWall", "building/back_wall")
        {
            drawMode = SpriteDrawMode.Sliced,
            // One unit of the background's vertical scale is one 31st of a floor.
            size = new Vector2(ShellWidth - 0.6f, 2.375f / 31f),
            pivot = new Vector2(0.5f, 0f),
            sortingLayer = SortingLayers.BuildingBack,
            sortingOrder = 1,
        });

        buildingLeftObject = AddChild(Upright("LeftWall", "building/wall_side", CenterX - ShellWidth * 0.5f, 0.6f));
        buildingRightObject = AddChild(Upright("RightWall", "building/wall_side", CenterX + ShellWidth * 0.5f, 0.6f));
        for (int column = 1; column < BuildingGeometry.SlotsPerFloor; column++)
        {
            float x = column * BuildingGeometry.SlotWidth - 9.229999f - BuildingGeometry.SlotWidth * 0.5f;
            verticalRoomDividers.Add(AddChild(Upright("VerticalDivider" + column, "building/divider_v", x, 0.24f)));
        }

        for (int i = 0; i <= MaxFloors; i++)
        {
            horizontalRoomDividers.Add(AddChild(new WorldSprite("FloorDivider" + i, "building/divider_h")
            {
                drawMode = SpriteDrawMode.Sliced,
                size = new Vector2(ShellWidth, 0.26f),
                sortingLayer = SortingLayers.BuildingFront,
                // Floor slabs follow the rooms (2.32 apart), not the shell's 2.37, so they never cut into a room.
                localPosition = new Vector3(CenterX, -8.4f - BuildingGeometry.SlotHeight * 0.5f + i * BuildingGeometry.SlotHeight, 0f),
            }));
        }

        roofObject = AddChild(new WorldSprite("Roof", "building/roof")
        {
            drawMode = SpriteDrawMode.Sliced,
            size = new Vector2(ShellWidth + 1.2f, 0.55f),
            pivot = new Vector2(0.5f, 0f),
            sortingLayer = SortingLayers.BuildingFront,
            sortingOrder = 2,
            localPosition = new Vector3(CenterX, BuildingGeometry.RoofY(1), 0f),
        });
    }

    /// <summary>The parent of rooms and slot markers; slot positions are relative to it.</summary>
    public readonly SceneObject roomsParent;

    public readonly SceneObject roofObject;

    public readonly SceneObject buildingBgObject;

    public readonly WorldSprite buildingLeftObject;

    public readonly WorldSprite buildingRightObject;

    public readonly List<WorldSprite> horizontalRoomDividers = new();

    public readonly List<WorldSprite> verticalRoomDividers = new();

    public int Floors { get; private set; } = 1;

    public IReadOnlyList<WorldSprite> SlotMarkers => markers;

    /// <summary>The world rectangle the shell and its outside lots cover.</summary>
    public Engine.Core.RectF Bounds
    {
        get
        {
            float top = BuildingGeometry.SlotPosition(BuildingGeometry.RoofSlot(Floors), Floors).Y + BuildingGeometry.SlotHeight * 0.5f;
            return Engine.Core.RectF.FromMinMax(-19.4f, StreetLevel - 0.6f, 18.9f, top);
        }
    }

    private static WorldSprite Upright(string name, string sprite, float x, float width) => new(name, sprite)
    {
        drawMode = SpriteDrawMode.Sliced,
        size = new Vector2(width, BuildingGeometry.WallHeight(1)),
        pivot = new Vector2(0.5f, 0f),
        sortingLayer = SortingLayers.BuildingFront,
        sortingOrder = 1,
        localPosition = new Vector3(x, ShellBase, 0f),
    };

    /// <summary>Fits the shell to <paramref name="floors"/> floors.</summary>
    public void ResizeBuilding(int floors)
    {
        Floors = Math.Max(1, floors);
        float wall = BuildingGeometry.WallHeight(Floors);
        roofObject.localPosition = roofObject.localPosition with { Y = BuildingGeometry.RoofY(Floors) };
        buildingBgObject.localScale = buildingBgObject.localScale with { Y = BuildingGeometry.BackgroundScaleY(Floors) };
        buildingLeftObject.size = buildingLeftObject.size with { Y = wall };
        buildingRightObject.size = buildingRightObject.size with { Y = wall };
        for (int i = 0; i < horizontalRoomDividers.Count; i++)
        {
            horizontalRoomDividers[i].SetActive(i <= Floors);
        }

        foreach (var divider in verticalRoomDividers)
        {
            divider.size = divider.size with { Y = wall };
        }
    }

    /// <summary>Puts a marker on every slot for which <paramref name="isFree"/> holds (all of them when null).</summary>
    public void ShowEmptySlots(Func<GridCoord, bool>? isFree = null)
    {
        BuildingGeometry.AvailableSlots(Floors, slots);
        int used = 0;
        foreach (var slot in slots)
        {
            if (isFree is not null && !isFree(slot))
            {
                continue;
            }

            if (used == markers.Count)
            {
                markers.Add(roomsParent.AddChild(new WorldSprite("EmptySlot", null) { sortingLayer = SortingLayers.Rooms }));
            }

            var marker = markers[used++];
            marker.name = "EmptySlot " + slot.x + "," + slot.y;
            marker.Sprite = BuildingGeometry.EmptySlotType(slot, Floors) == 1 ? "building/slot_outdoor" : "building/slot_indoor";
            marker.localPosition = BuildingGeometry.SlotPosition(slot, Floors);
            marker.SetActive(true);
        }

        for (int i = used; i < markers.Count; i++)
        {
            markers[i].SetActive(false);
        }
    }

    public int FreeSlotCount
    {
        get
        {
            int n = 0;
            foreach (var m in markers)
            {
                if (m.activeSelf)
                {
                    n++;
                }
            }

            return n;
        }
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Ambience;
using Precinct.Game.Missions;

namespace Precinct.Game.Station;

/// <summary>
/// What a room looks like: its interior with walls and front frame, the officers standing in it,
/// the supply room's energy stacks, the dimming while builders work, the empty bay while its
/// vehicle is out, and the highlight with its "place here" mark (or, on the room being moved, its
/// "moves" mark) in build and move mode. It only reads the room; the room's rules never wait on it.
/// </summary>
public sealed class RoomScenery : SceneObject
{
    /// <summary>Standing officers, one picture per pose and uniform; a slot's figure follows the officer in it.</summary>
    public static readonly string[] FigureSprites =
    {
        "figure/officer_1", "figure/officer_2", "figure/officer_3", "figure/officer_4",
        "figure/officer_5", "figure/officer_6", "figure/officer_7", "figure/officer_8",
    };

    public const string EnergyStackSprite = "building/energy_stack";
    public const string FrameSprite = "parallax/frame";
    public const string RoomLightSprite = "parallax/room_light";
    public const string PlaceOutlineSprite = "mark/place_outline";
    public const string PlaceArrowSprite = "mark/place_arrow";
    public const string MoveOriginSprite = "mark/move_origin";

    /// <summary>A vehicle room's interior with its vehicle gone: the same picture's name with this ending.</summary>
    public const string EmptyBaySuffix = "_empty";

    /// <summary>Most energy stacks the supply room shows, one more per level.</summary>
    public const int MaxEnergyStacks = 5;

    /// <summary>Where the officers of the three slots stand, across the room's floor.</summary>
    private static readonly float[] FigureX = { -1.2f, 0f, 1.2f };

    /// <summary>Feet of the figures and stacks, just in front of the back wall's floor line.</summary>
    private const float FloorLine = -0.93f;

    /// <summary>On the roof pads the slab in front hides the bottom of the picture, so people stand further back.</summary>
    private const float RoofFloorLine = -0.72f;

    /// <summary>Builders or upgraders at work dim the room; the overlay tells how long.</summary>
    private static readonly Rgba WorkTint = new(0.62f, 0.64f, 0.7f, 1f);

    /// <summary>One pulse of the outline and one hop of the arrow, in seconds.</summary>
    private const float PlaceMarkPeriod = 1.1f;

    private const float ArrowRestY = 0.3f;
    private const float ArrowHop = 0.2f;

    private readonly Room room;

    /// <summary>The staff id each figure was last dressed for.</summary>
    private readonly int[] figureStaff = { -1, -1, -1 };

    private string interiorWithVehicle = "";
    private string interiorEmptyBay = "";
    private float placeMarkTime;

    public RoomScenery(Room room)
        : base("Scenery")
    {
        this.room = room;
        highLightOverlay = AddChild(new WorldSprite("Highlight", "ui/white")
        {
            drawMode = SpriteDrawMode.Sliced,
            size = new Vector2(BuildingGeometry.SlotWidth - 0.1f, BuildingGeometry.SlotHeight - 0.1f),
            sortingLayer = SortingLayers.Rooms,
            sortingOrder = 20,
        });
        highLightOverlay.SetActive(false);
        placeMark = AddChild(new SceneObject("PlaceMark"));
        placeOutline = placeMark.AddChild(new WorldSprite("Outline", PlaceOutlineSprite)
        {
            drawMode = SpriteDrawMode.Sliced,
            size = new Vector2(BuildingGeometry.SlotWidth - 0.2f, BuildingGeometry.SlotHeight - 0.2f),
            sortingLayer = SortingLayers.Rooms,
            sortingOrder = 21,
        });
        placeArrow = placeMark.AddChild(new WorldSprite("Arrow", PlaceArrowSprite)
        {
            pivot = new Vector2(0.5f, 0f),
            localPosition = new Vector3(0f, ArrowRestY, 0f),
            sortingLayer = SortingLayers.Rooms,
            sortingOrder = 22,
        });
        placeMark.SetActive(false);

        // The tints alone would tell the moving room from the places it may go only by colour.
        moveOriginMark = AddChild(new WorldSprite("MoveOrigin", MoveOriginSprite)
        {
            sortingLayer = SortingLayers.Rooms,
            sortingOrder = 22,
        });
        moveOriginMark.SetActive(false);
    }

    public readonly List<SceneObject> staffObjects = new();
    public readonly List<SceneObject> noStaffObjects = new();
    public readonly List<SceneObject> energyStacks = new();

    /// <summary>Shifts the interior with the camera and builds its walls, ceiling and floor; rooms without an interior have none.</summary>
    public ParallaxScroller? parallaxScroller;

    /// <summary>The room as it stands in its slot.</summary>
    public WorldSprite? interiorSprite;

    /// <summary>The building's front around an indoor room's opening; it hides the edges of the shifting interior.</summary>
    public WorldSprite? frame;

    public readonly WorldSprite highLightOverlay;

    /// <summary>The "place here" mark over a slot the room being built or moved may go to: a pulsing outline and a hopping arrow.</summary>
    public readonly SceneObject placeMark;

    /// <summary>Over the room being moved (highlighted, not a target): two turning arrows, "this room moves".</summary>
    public readonly WorldSprite moveOriginMark;

    private readonly WorldSprite placeOutline;
    private readonly WorldSprite placeArrow;

    /// <summary>Whether the room's interior now shows its bay without the vehicle.</summary>
    public bool ShowsEmptyBay => interiorSprite is not null && interiorEmptyBay.Length > 0 && ReferenceEquals(interiorSprite.Sprite, interiorEmptyBay);

    /// <summary>The front wall around a slot's opening, reaching a little above the slot so nothing shows between the top floor and the roof.</summary>
    public static WorldSprite FrontFrame() => new("Frame", FrameSprite)
    {
        pivot = new Vector2(0.5f, 0f),
        localPosition = new Vector3(0f, -BuildingGeometry.SlotHeight * 0.5f, 0f),
        sortingLayer = SortingLayers.Rooms,
        sortingOrder = 14,
    };

    protected override void OnFirstActivate()
    {
        if (room.interiorImage.Length > 0)
        {
            BuildInterior();
        }

        ShowHighlight();
    }

    /// <summary>
    /// The interior is the scroller's far layer; officers, energy stacks and the room light stand in
    /// it. Indoors the officers and stacks are a nearer layer that shifts half as far, and the front
    /// frame covers whatever the shifts push past the opening.
    /// </summary>
    private void BuildInterior()
    {
        bool outdoor = room.IsOutdoor();
        interiorWithVehicle = room.interiorImage;
        if (HasVehicle(room.missionStaffType))
        {
            interiorEmptyBay = room.interiorImage + EmptyBaySuffix;
        }

        var scroller = new ParallaxScroller(outdoor ? null : ParallaxAssetsContainer.Station) { depth = outdoor ? 0.5f : 1f };
        interiorSprite = scroller.AddChild(new WorldSprite("Interior", room.interiorImage) { sortingLayer = SortingLayers.Rooms });
        scroller.backgroundLayers.Add(interiorSprite);
        SceneObject props = interiorSprite;
        if (!outdoor)
        {
            props = scroller.AddChild(new SceneObject("Props"));
            scroller.backgroundLayers.Add(props);
        }

        for (int i = 0; i < room.maxStaffAmount && i < FigureX.Length; i++)
        {
            var figure = props.AddChild(RoomProp("Staff" + i, FigureSprites[i], FigureX[i], room.id is Room.HelipadId or Room.DronesId ? RoofFloorLine : FloorLine));
            figure.SetActive(false);
            staffObjects.Add(figure);
        }

        if (room.maxStaffAmount > 0)
        {
            var light = interiorSprite.AddChild(new WorldSprite("RoomLight", RoomLightSprite) { sortingLayer = SortingLayers.Rooms, sortingOrder = 1 });
            light.SetActive(false);
            noStaffObjects.Add(light);
        }

        if (room.type == RoomType.AdditionalEnergyStorage)
        {
            for (int i = 0; i < MaxEnergyStacks; i++)
            {
                var stack = props.AddChild(RoomProp("EnergyStack" + i, EnergyStackSprite, -0.35f + i * 0.42f, FloorLine));
                stack.SetActive(false);
                energyStacks.Add(stack);
            }
        }

        parallaxScroller = AddChild(scroller);
        if (!outdoor)
        {
            frame = AddChild(FrontFrame());
        }

        // A room placed before it was first shown (loaded from the save while the station was
        // still switched off) gets its walls, ceiling and floor now.
        if (room.gridCoord.IsAssigned)
        {
            scroller.OnRepositioned(room);
        }
    }

    /// <summary>Rooms whose officers drive or fly out in a vehicle that stands in the room.</summary>
    private static bool HasVehicle(MissionStaffType type) =>
        type is MissionStaffType.PatrolCar or MissionStaffType.Scooter or MissionStaffType.Helicopter or MissionStaffType.Drone;

    private static WorldSprite RoomProp(string propName, string sprite, float x, float y) => new(propName, sprite)
    {
        pivot = new Vector2(0.5f, 0f),
        localPosition = new Vector3(x, y, 0f),
        sortingLayer = SortingLayers.Rooms,
        sortingOrder = 12,
    };

    /// <summary>The room moved to another slot: its walls and decorations follow.</summary>
    public void OnRepositioned() => parallaxScroller?.OnRepositioned(room);

    protected override void Update()
    {
        ShowHighlight();
        if (interiorSprite is not null)
        {
            var tint = room.state == Room.StateBuildId ? Rgba.White : WorkTint;
            interiorSprite.color = tint;
            for (int i = 0; i < energyStacks.Count; i++)
            {
                if (energyStacks[i] is WorldSprite stack)
                {
                    stack.color = tint;
                }
            }

            if (interiorEmptyBay.Length > 0)
            {
                string shown = IsVehicleOut() ? interiorEmptyBay : interiorWithVehicle;
                if (!ReferenceEquals(interiorSprite.Sprite, shown))
                {
                    interiorSprite.Sprite = shown;
                }
            }
        }

        UpdateStaffFigures();
        for (int i = 0; i < energyStacks.Count; i++)
        {
            energyStacks[i].SetActive(i < room.level + 1);
        }
    }

    private void ShowHighlight()
    {
        highLightOverlay.SetActive(room.highlighted);
        if (room.highlighted)
        {
            highLightOverlay.color = room.highlightColor.WithAlpha(0.35f);
        }

        bool mark = room.highlighted && room.placeTarget;
        if (mark != placeMark.activeSelf)
        {
            placeMarkTime = 0f;
            placeMark.SetActive(mark);
        }

        if (mark)
        {
            AnimatePlaceMark();
        }

        bool origin = room.highlighted && !room.placeTarget;
        if (origin != moveOriginMark.activeSelf)
        {
            moveOriginMark.SetActive(origin);
        }
    }

    /// <summary>The outline breathes between half and full strength while the arrow dips towards the slot's middle; with motion reduced both stand still, the outline at full strength.</summary>
    private void AnimatePlaceMark()
    {
        if (stage?.ReduceMotion == true)
        {
            placeOutline.color = Rgba.White;
            placeArrow.localPosition = new Vector3(0f, ArrowRestY, 0f);
            return;
        }

        placeMarkTime = (placeMarkTime + (stage?.DeltaTime ?? 0f)) % PlaceMarkPeriod;
        float phase = placeMarkTime / PlaceMarkPeriod;
        float wave = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        placeOutline.color = Rgba.White.WithAlpha(0.55f + 0.45f * wave);
        placeArrow.localPosition = new Vector3(0f, ArrowRestY - ArrowHop * MathF.Abs(MathF.Sin(phase * MathF.PI)), 0f);
    }

    private void UpdateStaffFigures()
    {
        bool any = false;
        for (int i = 0; i < room.staff.Count; i++)
        {
            int staffId = room.staff[i];
            bool filled = staffId >= 0;
            any |= filled;
            if (i < staffObjects.Count)
            {
                if (filled && figureStaff[i] != staffId)
                {
                    // A new officer in the slot: dress the figure for them.
                    figureStaff[i] = staffId;
                    if (staffObjects[i] is WorldSprite figure)
                    {
                        figure.Sprite = FigureSprites[staffId % FigureSprites.Length];
                    }
                }

                staffObjects[i].SetActive(filled && !IsOut(staffId));
            }
        }

        for (int i = 0; i < noStaffObjects.Count; i++)
        {
            noStaffObjects[i].SetActive(any);
        }
    }

    /// <summary>An officer of a vehicle room rides out with the vehicle: not standing in the bay while the mission is on the road or waits to be collected.</summary>
    private bool IsOut(int staffId)
    {
        if (staffId < 0 || interiorEmptyBay.Length == 0 || room.gameController?.missionController is not { } missions)
        {
            return false;
        }

        return missions.GetMissionForStaffId(staffId) is { state: MissionState.Started or MissionState.CompletedSuccess or MissionState.CompletedFailure };
    }

    /// <summary>The room's vehicle is out from the start of a mission that needs the room until its result is collected.</summary>
    private bool IsVehicleOut()
    {
        var missions = room.gameController?.missionController;
        if (missions is null)
        {
            return false;
        }

        var active = missions.activeMissions;
        for (int i = 0; i < active.Count; i++)
        {
            var m = active[i];
            if (m.state is MissionState.Started or MissionState.CompletedSuccess or MissionState.CompletedFailure
                && missions.GetMissionTemplateForType(m.type) is { } template
                && template.requiredRoomUnlockIds.Contains(room.id))
            {
                return true;
            }
        }

        return false;
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>The city map as the player sees it: streets, buildings, sea and harbour, the pins and the vehicles.</summary>
public sealed class MapView : SceneObject
{
    /// <summary>Where the city lies in the world: far above the station, so the two never share the screen.</summary>
    public static readonly Vector2 Origin = new(0f, 200f);

    public const string PinLayerName = "MapPins";

    /// <summary>The share of the screen's height the HUD's top bar covers.</summary>
    public const float HudBandShare = 80f / 750f;

    /// <summary>Room kept between the map's edge and the HUD's boxes beside it, in canvas units.</summary>
    private const float SideMargin = 20f;

    /// <summary>World units of sea shown below the map.</summary>
    public const float SeaBelow = 2f;

    /// <summary>How far the grass and the sea go on past the map, for wide screens and the band under the HUD.</summary>
    public const float Margin = 10.24f;

    private static readonly float[] Avenues = { -22f, -12f, -2f, 8f, 18f };
    private static readonly float[] Streets = { -12f, -4f, 4f, 12f };
    private const float Boulevard = 0f;
    private const float RoadWidth = 2f;
    private const float ShoreY = -13f;

    private readonly SimpleObjectPool pinsObjectPool;
    private readonly SceneObject city;
    private readonly SceneObject vehiclesRoot;
    private bool wired;

    // The camera as the station left it, put back when the map closes.
    private bool cameraSaved;
    private Vector2 savedTarget, savedOffset;
    private float savedZoom, savedBaseSize, savedMinZoom;
    private RectF? savedBounds;

    public MapView()
        : base("MapView")
    {
        localPosition = new Vector3(Origin, 0f);
        city = AddChild(new SceneObject("City"));
        vehiclesRoot = AddChild(new SceneObject("Vehicles"));
        pinsObjectPool = AddChild(new SimpleObjectPool("Pins", () => new MapPin()));
        BuildCity();
    }

    public GameController gameController = null!;

    /// <summary>The pins shown now, one per live mission, in list order.</summary>
    public readonly List<MapPin> activePins = new();

    /// <summary>One vehicle per room that sends officers out, in room order.</summary>
    public readonly List<MapVehicle> vehicles = new();

    /// <summary>The screen layer the pins stand on, under the HUD; made when the map first opens.</summary>
    public UIObject? pinsRoot { get; private set; }

    /// <summary>Holds the pins' labels; the last child of <see cref="pinsRoot"/>, so drawn over all pins.</summary>
    public UIObject? labelsRoot { get; private set; }

    /// <summary>The map's size in world units.</summary>
    public Vector2 MapSize => gameController?.mapController?.Tables.MapSize is { X: > 0f } s ? s : new Vector2(60f, 34f);

    public MapPin? GetPinForMission(Mission mission)
    {
        for (int i = 0; i < activePins.Count; i++)
        {
            if (ReferenceEquals(activePins[i].mission, mission))
            {
                return activePins[i];
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        if (gameController is null)
        {
            // Still being put together: the scene wires the controller right after.
            return;
        }

        Wire();
        FrameMap();
        pinsRoot?.SetActive(true);
        UpdatePins();
    }

    /// <summary>Leaving the map: the pins go, every vehicle out on the road is called in at once, the camera goes back.</summary>
    protected override void OnDisable()
    {
        pinsRoot?.SetActive(false);
        HideVehicles();
        RestoreCamera();
    }

    public void HideVehicles()
    {
        for (int i = 0; i < vehicles.Count; i++)
        {
            vehicles[i].Hide();
        }
    }

    protected override void Update()
    {
        if (pinsRoot is null)
        {
            return;
        }

        if (gameController.mainCamera is { } rig && rig.Camera.ScreenSize != framedFor)
        {
            // A resize while the map is shown: the whole map again, for the window's new shape.
            FrameMap();
        }

        float dt = stage?.DeltaTime ?? 0f;
        var missions = gameController.missionController.activeMissions;
        bool stale = false;
        int k = 0;
        for (int i = 0; i < missions.Count && !stale; i++)
        {
            if (!Pinned(missions[i]))
            {
                continue;
            }

            stale = k >= activePins.Count || !ReferenceEquals(activePins[k].mission, missions[i]);
            k++;
        }

        if (stale || k != activePins.Count)
        {
            UpdatePins();
        }

        for (int i = 0; i < activePins.Count; i++)
        {
            activePins[i].Refresh(dt);
        }
    }

    private bool Pinned(Mission m) =>
        m.state != MissionState.ToRemove && m.locationId >= 0 && m.locationId < gameController.mapController.validLocations.Count;

    /// <summary>Listens to the map's rules once, makes the pin layer and the vehicles.</summary>
    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        var map = gameController.mapController;
        map.pinsChanged += UpdatePins;
        map.vehiclesSent += SendVehicles;

        var overlays = gameController.hudVC.roomOverlayRoot;
        var layer = new UIObject(PinLayerName);
        layer.Stretch();
        overlays.AddChild(layer);
        pinsRoot = layer;

        // The pins' labels above every pin, so a pin just below another does not hide its words.
        var labels = new UIObject(PinLayerName + "Labels");
        labels.Stretch();
        layer.AddChild(labels);
        labelsRoot = labels;

        var rooms = gameController.roomsController.rooms;
        for (int i = 0; i < rooms.Count; i++)
        {
            if (rooms[i].missionStaffType != MissionStaffType.None)
            {
                vehicles.Add(vehiclesRoot.AddChild(new MapVehicle(rooms[i].id, rooms[i].missionStaffType)));
            }
        }
    }

    /// <summary>Every pin back to the pool, then one pin per live mission at its place.</summary>
    public void UpdatePins()
    {
        for (int i = 0; i < activePins.Count; i++)
        {
            pinsObjectPool.ReturnObject(activePins[i]);
        }

        activePins.Clear();
        if (pinsRoot is null || gameController is null)
        {
            return;
        }

        var map = gameController.mapController;
        var missions = gameController.missionController.activeMissions;
        var origin = WorldPosition;
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            if (!Pinned(m))
            {
                continue;
            }

            var pin = pinsObjectPool.GetObject<MapPin>();
            pin.SetParent(pinsRoot);
            pin.AttachLabel(labelsRoot!);
            pin.Setup(gameController, m, map.GetLocation(m.locationId), origin);
            pin.Refresh(0f);
            activePins.Add(pin);
        }

        // New pins join at the end of the layer; the labels stay drawn last.
        labelsRoot?.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>Stops every drive, then sends the vehicles of the rooms the mission needs, a second apart.</summary>
    public void SendVehicles(MapLocation location, Mission mission)
    {
        HideVehicles();

        var template = gameController.missionController.GetMissionTemplateForType(mission.type);
        if (template is null)
        {
            return;
        }

        float delay = 0f;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var vehicle = vehicles[i];
            if (!template.requiredRoomUnlockIds.Contains(vehicle.roomId))
            {
                continue;
            }

            gameController.mapController.GetPath(location, vehicle.followsRoad, vehicle.path);
            vehicle.Setup(delay);
            delay += 1f;
        }
    }

    // ----- camera -----

    private void FrameMap()
    {
        var rig = gameController.mainCamera;
        if (rig is null)
        {
            return;
        }

        if (!cameraSaved)
        {
            cameraSaved = true;
            savedTarget = rig.target;
            savedOffset = rig.offset;
            savedZoom = rig.zoom;
            savedBaseSize = rig.baseOrthographicSize;
            savedMinZoom = rig.minZoom;
            savedBounds = rig.bounds;
        }

        // The whole map in view, its top row below the HUD's bar: the view is that much taller than
        // the map, and the band above the map (more grass) sits under the bar.
        // A strip of sea below the map keeps the labels of the harbour's pins on screen.
        var size = MapSize;
        var centre = WorldPosition;
        float aspect = rig.Camera.ScreenSize.X / rig.Camera.ScreenSize.Y;
        float tall = size.Y + SeaBelow;
        // A HUD grown beyond its 100 % size (a larger interface size) covers more: its top bar a
        // taller band, and the live-event and offer boxes under the level ring reach further in, so
        // the map stands that much smaller, centred, with its edges clear of them.
        var hud = gameController?.hudVC;
        float growth = hud is null ? 1f : MathF.Max(1f, hud.Growth);
        float bandShare = HudBandShare * growth;
        float canvasWidth = stage is null ? UICanvas.ReferenceWidth : stage.Canvas.RectSize.X;
        float sideShare = (growth - 1f) * (UI.Hud.LeftBoxesReach + SideMargin) / canvasWidth;
        rig.baseOrthographicSize = MathF.Max(tall * 0.5f / (1f - bandShare), size.X * 0.5f / (aspect * (1f - 2f * sideShare)));
        float band = rig.baseOrthographicSize * 2f * bandShare;
        float bottom = centre.Y - (size.Y * 0.5f) - SeaBelow;
        rig.zoom = 1f;
        rig.minZoom = 1f;
        rig.offset = Vector2.Zero;
        rig.bounds = new RectF(centre.X - size.X * 0.5f, bottom, size.X, tall + band);
        rig.target = new Vector2(centre.X, bottom + (tall + band) * 0.5f);
        rig.SnapToTarget();
        framedFor = rig.Camera.ScreenSize;
    }

    private Vector2 framedFor;

    private void RestoreCamera()
    {
        if (!cameraSaved || gameController?.mainCamera is not { } rig)
        {
            return;
        }

        cameraSaved = false;
        rig.baseOrthographicSize = savedBaseSize;
        rig.minZoom = savedMinZoom;
        rig.zoom = savedZoom;
        rig.offset = savedOffset;
        rig.bounds = savedBounds;
        rig.target = savedTarget;
        rig.SnapToTarget();
    }

    // ----- the city -----

    private void BuildCity()
    {
        const float halfW = 30f, halfH = 17f;

        // Grass over the whole map and past it, the sea along the bottom with its shore.
        for (float x = -halfW - Margin; x < halfW + Margin; x += 5.12f)
        {
            for (float y = ShoreY; y < halfH + Margin; y += 5.12f)
            {
                Sprite("Ground", "map/ground", new Vector2(x, y), SortingLayers.Street, 0, pivot: Vector2.Zero);
            }

            for (float y = ShoreY - 5.12f; y > -halfH - Margin - 5.12f; y -= 5.12f)
            {
                Sprite("Water", "map/water", new Vector2(x, y), SortingLayers.Street, 0, pivot: Vector2.Zero);
            }
        }

        var shore = Sprite("Shore", "map/shore", new Vector2(0f, ShoreY), SortingLayers.Street, 1);
        shore.drawMode = SpriteDrawMode.TiledHorizontally;
        shore.size = new Vector2((halfW + Margin) * 2f, 1.2f);

        // Streets east to west, avenues north to south, the boulevard from the station's exit across town.
        for (int i = 0; i < Streets.Length; i++)
        {
            Road(new Vector2(-22f, Streets[i]), new Vector2(i == Streets.Length - 1 ? 26f : 18f, Streets[i]));
        }

        Road(new Vector2(-26f, Boulevard), new Vector2(halfW, Boulevard));
        for (int i = 0; i < Avenues.Length; i++)
        {
            Road(new Vector2(Avenues[i], -12f), new Vector2(Avenues[i], halfH));
        }

        for (int i = 0; i < Avenues.Length; i++)
        {
            for (int j = 0; j < Streets.Length; j++)
            {
                Sprite("Crossing", "map/road_cross", new Vector2(Avenues[i], Streets[j]), SortingLayers.Street, 3);
            }

            Sprite("Crossing", "map/road_cross", new Vector2(Avenues[i], Boulevard), SortingLayers.Street, 3);
        }

        // The harbour's piers along the shore.
        Building("map/harbor", new Vector2(0f, -14.6f), 0.45f);
        Building("map/harbor", new Vector2(12f, -14.6f), 0.45f);
        Building("map/harbor", new Vector2(18f, -14.6f), 0.45f);
        Building("map/harbor", new Vector2(25f, -14.6f), 0.45f);
        Building("map/harbor", new Vector2(-14f, -14.6f), 0.45f);

        // The station at the boulevard's western end.
        Building("map/station", new Vector2(-27.6f, 1.2f), 0.9f);

        // Blocks, north to south.
        Building("map/tower_2", new Vector2(-17f, 14.6f), 0.75f);
        Building("map/tower_1", new Vector2(-7f, 14.6f), 0.8f);
        Building("map/shop_1", new Vector2(3f, 14.6f), 0.9f);
        Building("map/house_3", new Vector2(13f, 14.6f), 0.9f);
        Building("map/park", new Vector2(24f, 15f), 0.5f);

        Building("map/shop_2", new Vector2(-17f, 7.6f), 0.8f);
        Building("map/house_1", new Vector2(-20f, 9.6f), 0.7f);
        Building("map/tower_1", new Vector2(-7f, 8f), 0.8f);
        Building("map/tower_2", new Vector2(3f, 8f), 0.8f);
        Building("map/warehouse", new Vector2(13f, 8.2f), 0.6f);
        Building("map/park", new Vector2(23.5f, 6f), 0.5f);

        Building("map/house_2", new Vector2(-17f, 2f), 0.7f);
        Building("map/bank", new Vector2(-7f, 2f), 0.5f);
        Building("map/shop_1", new Vector2(3f, 2f), 0.5f);
        Building("map/tower_2", new Vector2(13f, 2.1f), 0.6f);
        Building("map/house_4", new Vector2(-17f, -2f), 0.7f);
        Building("map/shop_2", new Vector2(3f, -2f), 0.5f);
        Building("map/house_1", new Vector2(-7f, -2f), 0.7f);
        Building("map/house_3", new Vector2(13f, -2f), 0.7f);
        Building("map/tower_1", new Vector2(23f, -1f), 0.6f);

        Building("map/house_4", new Vector2(-16f, -8f), 1f);
        Building("map/tower_1", new Vector2(-7f, -8f), 0.8f);
        Building("map/house_2", new Vector2(3f, -8f), 0.9f);
        Building("map/warehouse", new Vector2(13f, -8.4f), 0.7f);
        Building("map/prison", new Vector2(24f, -7f), 0.6f);

        // Trees along the blocks' edges.
        float[] treeX = { -20f, -14f, -9.5f, -4.5f, 0.5f, 5.5f, 10.5f, 15.5f, 21f, 27f };
        float[] treeY = { -10f, 5.8f, 10.2f };
        for (int i = 0; i < treeX.Length; i++)
        {
            for (int j = 0; j < treeY.Length; j++)
            {
                Building("map/tree", new Vector2(treeX[i], treeY[j]), 0.8f);
            }
        }
    }

    private WorldSprite Sprite(string name, string art, Vector2 at, int layer, int order, Vector2? pivot = null)
    {
        var sprite = city.AddChild(new WorldSprite(name, art) { sortingLayer = layer, sortingOrder = order });
        sprite.localPosition = new Vector3(at, 0f);
        if (pivot is { } p)
        {
            sprite.pivot = p;
        }

        return sprite;
    }

    /// <summary>A building stands on its lot, the nearer (lower) ones drawn over the farther ones.</summary>
    private void Building(string art, Vector2 at, float scale)
    {
        var sprite = Sprite("Building", art, at, SortingLayers.BuildingBack, (int)(-at.Y * 10f));
        sprite.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>A straight road between two points on one line, two units wide.</summary>
    private void Road(Vector2 from, Vector2 to)
    {
        var road = Sprite("Road", "map/road_straight", (from + to) * 0.5f, SortingLayers.Street, 2);
        road.drawMode = SpriteDrawMode.TiledHorizontally;
        float length = Vector2.Distance(from, to) + RoadWidth;
        road.size = new Vector2(length, RoadWidth);
        if (MathF.Abs(to.X - from.X) < MathF.Abs(to.Y - from.Y))
        {
            road.localRotation = 90f;
        }
    }
}

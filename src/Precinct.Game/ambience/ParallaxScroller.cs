using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// Gives a room picture depth: the background layers shift with the camera, and side walls,
/// ceiling and floor stretch out of the room's front opening on the side the camera looks from.
/// </summary>
public sealed class ParallaxScroller : SceneObject
{
    /// <summary>Pieces grow inward from the front opening: the walls from their outer edge, ceiling and floor from the front edge.</summary>
    private static readonly Vector2 WallPivot = new(0f, 0.5f);
    private static readonly Vector2 CeilingPivot = new(0.5f, 1f);
    private static readonly Vector2 CeilingCornerPivot = new(0f, 1f);
    private static readonly Vector2 FloorPivot = new(0.5f, 0f);
    private static readonly Vector2 FloorCornerPivot = new(0f, 0f);

    /// <summary>The pictures have room on their left, so that at their place on the wall they sit on its face.</summary>
    private static readonly Vector2 DecorationPivot = new(0f, 0.5f);

    public ParallaxScroller(ParallaxAssetsContainer? assetsContainer = null)
        : base("ParallaxScroller")
    {
        this.assetsContainer = assetsContainer;
        rootBg = this;
    }

    /// <summary>The pictures of walls, ceiling and floor; without it only the background layers move.</summary>
    public ParallaxAssetsContainer? assetsContainer;

    /// <summary>Strength of the effect.</summary>
    public float depth = 1f;

    /// <summary>Parent of the generated pieces.</summary>
    public SceneObject rootBg;

    /// <summary>Drawing layer of every generated piece.</summary>
    public int sortingLayer = SortingLayers.Rooms;

    public WorldSprite? wallLeft;
    public WorldSprite? wallLeftDecoration;
    public WorldSprite? wallRight;
    public WorldSprite? wallRightDecoration;
    public WorldSprite? ceiling;
    public WorldSprite? ceilingLeftCorner;
    public WorldSprite? ceilingRightCorner;
    public WorldSprite? floor;
    public WorldSprite? floorLeftCorner;
    public WorldSprite? floorRightCorner;

    /// <summary>The background layers, the farthest (layer 0) first.</summary>
    public readonly List<SceneObject> backgroundLayers = new();

    /// <summary>Each layer's local position when the scroller was created.</summary>
    public readonly List<Vector3> backgroundStartPositions = new();

    protected override void OnFirstActivate()
    {
        backgroundStartPositions.Clear();
        for (int i = 0; i < backgroundLayers.Count; i++)
        {
            backgroundStartPositions.Add(backgroundLayers[i].localPosition);
        }
    }

    /// <summary>Builds the walls, ceiling and floor once and draws new wall decorations for the room's place on the grid.</summary>
    public void OnRepositioned(Room room)
    {
        var a = assetsContainer;
        if (a is null)
        {
            return;
        }

        int columns = room.gameController is null ? BuildingGeometry.SlotsPerFloor : room.gameController.GetNumHorizontalSlots();

        wallLeft ??= Piece("WallLeft", a.leftWallSprite, new Vector3(-2.71f, a.wallOffset, 0f), new Vector3(1f, 1.1f, 1f), a.wallTintColor, 11, WallPivot);
        wallLeftDecoration = Decorate(wallLeft, wallLeftDecoration, "WallLeft", room.gridCoord.x == 0, a);
        wallRight ??= Piece("WallRight", a.leftWallSprite, new Vector3(2.71f, a.wallOffset, 0f), new Vector3(-1f, 1.1f, 1f), a.wallTintColor, 11, WallPivot);
        wallRightDecoration = Decorate(wallRight, wallRightDecoration, "WallRight", room.gridCoord.x + 1 == columns, a);

        ceiling ??= Piece("Ceiling", a.ceilingSprite, new Vector3(-0.2f, 0.94f, 0f), new Vector3(9.1f, 0.8f, 1f), a.ceilingTintColor, 10, CeilingPivot);
        ceilingLeftCorner ??= Piece("CeilingLeftCorner", a.ceilingLeftCornerSprite, new Vector3(-2.71f, 0.936f, 0f), new Vector3(0.34f, 0.8f, 1f), a.ceilingTintColor, 13, CeilingCornerPivot);
        ceilingRightCorner ??= Piece("CeilingRightCorner", a.ceilingLeftCornerSprite, new Vector3(2.71f, 0.936f, 0f), new Vector3(0.34f, 0.8f, 1f), a.ceilingTintColor, 13, CeilingCornerPivot);
        floor ??= Piece("Floor", a.floorSprite, new Vector3(-0.2f, -0.942f, 0f), new Vector3(9.1f, 0.8f, 1f), a.floorTintColor, 10, FloorPivot);
        floorLeftCorner ??= Piece("FloorLeftCorner", a.floorLeftCornerSprite, new Vector3(-2.71f, -0.942f, 0f), new Vector3(0.34f, 0f, 1f), a.floorTintColor, 13, FloorCornerPivot);
        floorRightCorner ??= Piece("FloorRightCorner", a.floorLeftCornerSprite, new Vector3(2.71f, -0.942f, 0f), new Vector3(0.34f, 0f, 1f), a.floorTintColor, 13, FloorCornerPivot);
    }

    private WorldSprite Piece(string pieceName, string sprite, Vector3 position, Vector3 scale, Rgba tint, int order, Vector2 pivot) =>
        rootBg.AddChild(new WorldSprite(pieceName, sprite)
        {
            localPosition = position,
            localScale = scale,
            color = tint,
            pivot = pivot,
            sortingLayer = sortingLayer,
            sortingOrder = order,
        });

    /// <summary>Half the time a wall gets a decoration: a window on an outer wall of the building, a door between rooms.</summary>
    private WorldSprite? Decorate(WorldSprite wall, WorldSprite? previous, string wallName, bool outerWall, ParallaxAssetsContainer a)
    {
        int draw = RandomUtil.Range(0, 2);
        previous?.Destroy();
        if (draw != 1)
        {
            return null;
        }

        return wall.AddChild(new WorldSprite(wallName + (outerWall ? "Window" : "Door"), outerWall ? a.windowSprite : a.doorSprite)
        {
            localPosition = outerWall ? new Vector3(-0.25f, -0.1f, 0f) : new Vector3(-0.2f, -0.35f, 0f),
            pivot = DecorationPivot,
            sortingLayer = sortingLayer,
            sortingOrder = 12,
        });
    }

    protected override void Update() => UpdateParallax(stage!.WorldCamera.position);

    /// <summary>Shifts the layers and stretches the pieces for a camera at <paramref name="camera"/> (world units).</summary>
    public void UpdateParallax(Vector2 camera)
    {
        var here = WorldPosition;
        for (int i = 0; i < backgroundLayers.Count && i < backgroundStartPositions.Count; i++)
        {
            float f = (i == 0 ? depth : 0.5f) * 1.25f * 0.05f;
            float dx = Math.Clamp(f * (camera.X - here.X), -0.2f, 0.2f);
            float dy = Math.Clamp(f * (camera.Y - here.Y), -0.2f, 0.2f);
            var start = backgroundStartPositions[i];
            backgroundLayers[i].localPosition = new Vector3(start.X + dx, start.Y + dy, start.Z);
        }

        if (assetsContainer is null || wallLeft is null || wallRight is null || ceiling is null || floor is null
            || ceilingLeftCorner is null || ceilingRightCorner is null || floorLeftCorner is null || floorRightCorner is null)
        {
            return;
        }

        float k = depth * 2.5f * 0.05f;
        float sL = Math.Clamp((camera.X - wallLeft.WorldPosition.X) * k, 0f, 0.55f);
        float sR = Math.Clamp((wallRight.WorldPosition.X - camera.X) * k, 0f, 0.55f);
        wallLeft.localScale = wallLeft.localScale with { X = sL };
        wallRight.localScale = wallRight.localScale with { X = -sR };

        float layerX = backgroundLayers.Count > 0 ? backgroundLayers[0].localPosition.X : 0f;
        float sC = Math.Clamp((ceiling.WorldPosition.Y - camera.Y) * k, 0f, 0.5f);
        ceiling.localScale = ceiling.localScale with { Y = sC };
        ceiling.localPosition = ceiling.localPosition with { X = -layerX };
        ceilingLeftCorner.localScale = ceilingLeftCorner.localScale with { X = sL, Y = sC };
        ceilingRightCorner.localScale = ceilingRightCorner.localScale with { X = -sR, Y = sC };

        float sF = Math.Clamp((camera.Y - floor.WorldPosition.Y) * k, 0f, 0.5f);
        floor.localScale = floor.localScale with { Y = sF };
        floor.localPosition = floor.localPosition with { X = -layerX };
        floorLeftCorner.localScale = floorLeftCorner.localScale with { X = sL, Y = sF };
        floorRightCorner.localScale = floorRightCorner.localScale with { X = -sR, Y = sF };
    }
}

/*
 * Pins down the arithmetic of ParallaxScroller: how far layers shift with the camera, how wide
 * walls, ceiling and floor open, and which decorations the walls get. OfficeAt supplies a placed
 * room with its scroller, and the geometry tests call UpdateParallax themselves with a point
 * measured from the scroller, so the stage camera plays no part. One test steps frames instead, to
 * show that the camera is followed without such a call, and another builds a bare scroller by
 * hand. Floats are compared within 1e-4 by AssertNear and Near.
 */
using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Ambience;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

public class ParallaxScrollerTests
{
    private const int DetectiveOffice = 8;

    /// <summary>
    /// Starts a new game per call and places the office in the given column, which decides the
    /// kinds of decoration its walls can get. The scroller must exist; this room has one once
    /// placed.
    /// </summary>
    private static (TestGame game, Room room, ParallaxScroller scroller) OfficeAt(int gridX)
    {
        var game = new TestGame();
        var room = StationFixture.Place(game, DetectiveOffice, gridX);
        return (game, room, room.scenery.parallaxScroller!);
    }

    /// <summary>
    /// The far layer moves 0.0625 per unit of camera offset and the near one 0.03125, each axis
    /// clamped to 0.2 on its own. At (-4, 8) the far layer would go to -0.25 and 0.5 and clamps on
    /// both axes; the near one gets -0.125 across and clamps only its 0.25 upward.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // straight above: nothing moves
    [InlineData(2f, -1f, 0.125f, -0.0625f, 0.0625f, -0.03125f)]
    [InlineData(10f, 0f, 0.2f, 0f, 0.2f, 0f)] // both clamp
    [InlineData(-4f, 8f, -0.2f, 0.2f, -0.125f, 0.2f)]
    public void The_interior_shifts_toward_the_camera_and_the_nearer_layer_half_as_far(float camX, float camY, float farX, float farY, float nearX, float nearY)
    {
        var (_, room, scroller) = OfficeAt(1);
        Assert.Equal(2, scroller.backgroundLayers.Count);
        Assert.Same(room.scenery.interiorSprite, scroller.backgroundLayers[0]);

        scroller.UpdateParallax(scroller.WorldPosition + new Vector2(camX, camY));

        AssertNear(scroller.backgroundStartPositions[0] + new Vector3(farX, farY, 0f), scroller.backgroundLayers[0].localPosition);
        AssertNear(scroller.backgroundStartPositions[1] + new Vector3(nearX, nearY, 0f), scroller.backgroundLayers[1].localPosition);
    }

    [Fact]
    public void Over_a_frame_the_layers_follow_the_world_camera()
    {
        var (game, _, scroller) = OfficeAt(1);
        game.Host.Step(60);
        // Read after the steps, so the expected shift is worked out from where the camera ended up
        // and not from where it began.
        var camera = game.Stage.WorldCamera.position;

        float expected = Math.Clamp(0.0625f * (camera.X - scroller.WorldPosition.X), -0.2f, 0.2f);
        AssertNear(scroller.backgroundStartPositions[0].X + expected, scroller.backgroundLayers[0].localPosition.X);
    }

    // Walls stand at x -2.71 and 2.71, the ceiling at y 0.94 and the floor at -0.942; k = 0.125 per unit.
    [Theory]
    [InlineData(7.29f, 10.94f, 0.55f, 0f, 0f, 0.5f)] // 10 right of the left wall and right of the right one, high above
    [InlineData(0f, 0f, 0.33875f, 0.33875f, 0.1175f, 0.11775f)] // straight on: a little of each
    [InlineData(-1f, -2f, 0.21375f, 0.46375f, 0.3675f, 0f)] // left and below: more right wall, the ceiling, no floor
    [InlineData(-30f, -30f, 0f, 0.55f, 0.5f, 0f)]
    public void Walls_ceiling_and_floor_open_up_on_the_side_the_camera_looks_from(float camX, float camY, float left, float right, float ceiling, float floor)
    {
        var (_, _, s) = OfficeAt(1);
        // An opening is 0.125 times the distance from the camera to that surface, no less than 0
        // and at most 0.55 for walls, 0.5 for ceiling and floor. At (-1, -2) the left wall is 1.71
        // away, giving 0.21375, and the right 3.71, giving 0.46375. The ceiling is 2.94 above,
        // giving 0.3675, and the floor lies above the camera, so it stays shut.
        s.UpdateParallax(s.WorldPosition + new Vector2(camX, camY));

        AssertNear(left, s.wallLeft!.localScale.X);
        // The right wall opens with a negative x scale, mirrored against the left one; its corners
        // carry the same sign.
        AssertNear(-right, s.wallRight!.localScale.X);
        AssertNear(ceiling, s.ceiling!.localScale.Y);
        AssertNear(floor, s.floor!.localScale.Y);
        // A corner takes its x scale from the wall and its y scale from the ceiling or floor it
        // joins. If one of them were scaled differently, a gap or overlap would show at the seam.
        Assert.Equal(new Vector2(left, ceiling), Xy(s.ceilingLeftCorner!), new Near());
        Assert.Equal(new Vector2(-right, ceiling), Xy(s.ceilingRightCorner!), new Near());
        Assert.Equal(new Vector2(left, floor), Xy(s.floorLeftCorner!), new Near());
        Assert.Equal(new Vector2(-right, floor), Xy(s.floorRightCorner!), new Near());

        // Ceiling and floor slide against the interior, and keep their stretch across the room.
        float layerX = s.backgroundLayers[0].localPosition.X;
        AssertNear(-layerX, s.ceiling.localPosition.X);
        AssertNear(-layerX, s.floor.localPosition.X);
        // These two scales are the same in all four camera rows: the camera changes only how far a
        // piece opens, not its length along the room.
        AssertNear(9.1f, s.ceiling.localScale.X);
        AssertNear(1.1f, s.wallLeft.localScale.Y);
    }

    [Theory]
    [InlineData(0, "WallLeftWindow", "WallRightDoor")] // the leftmost column looks out of the building on its left
    [InlineData(1, "WallLeftDoor", "WallRightDoor")]
    [InlineData(3, "WallLeftDoor", "WallRightWindow")]
    public void Outer_walls_get_windows_and_walls_between_rooms_doors_each_half_the_time(int gridX, string leftKind, string rightKind)
    {
        var (_, room, s) = OfficeAt(gridX);
        int left = 0, right = 0;
        const int Moves = 60;
        for (int i = 0; i < Moves; i++)
        {
            // Draws both decorations anew on each call, so repeating it on a room that stays put
            // samples the chance. A null field means that the draw brought no decoration.
            s.OnRepositioned(room);
            if (s.wallLeftDecoration is { } l)
            {
                Assert.Equal(leftKind, l.name);
                Assert.Same(s.wallLeft, l.parent);
                left++;
            }

            if (s.wallRightDecoration is { } r)
            {
                Assert.Equal(rightKind, r.name);
                Assert.Same(s.wallRight, r.parent);
                right++;
            }

            // The previous decoration is gone, also when the new draw brings none.
            Assert.Equal(s.wallLeftDecoration is null ? 0 : 1, s.wallLeft!.ChildCount);
            Assert.Equal(s.wallRightDecoration is null ? 0 : 1, s.wallRight!.ChildCount);
        }

        // With even odds, 60 draws give about 30, with a standard deviation near 4. The bounds of
        // 10 and 50 lie some five deviations out, so chance hardly ever fails the test, while a
        // decoration that always or never came would.
        Assert.InRange(left, 10, Moves - 10);
        Assert.InRange(right, 10, Moves - 10);
    }

    [Fact]
    public void Moving_a_room_again_keeps_its_walls_ceiling_and_floor()
    {
        var (game, room, s) = OfficeAt(1);
        var pieces = new SceneObject?[] { s.wallLeft, s.wallRight, s.ceiling, s.ceilingLeftCorner, s.ceilingRightCorner, s.floor, s.floorLeftCorner, s.floorRightCorner };
        Assert.All(pieces, Assert.NotNull);

        var other = game.Game.roomsController.GetEmptyRoom(2, 0)!;
        game.Game.roomsController.MoveRoom(room, other);
        // Called by hand on top of the move, so the pieces have to survive another repositioning
        // and not be built afresh.
        s.OnRepositioned(room);

        Assert.Equal(pieces, new SceneObject?[] { s.wallLeft, s.wallRight, s.ceiling, s.ceilingLeftCorner, s.ceilingRightCorner, s.floor, s.floorLeftCorner, s.floorRightCorner });
        foreach (var pieceName in new[] { "WallLeft", "WallRight", "Ceiling", "CeilingLeftCorner", "CeilingRightCorner", "Floor", "FloorLeftCorner", "FloorRightCorner" })
        {
            // Searching the tree finds a second copy that was left hanging there even though the
            // fields still point to the first pieces.
            Assert.Equal(1, CountNamed(s.rootBg, pieceName));
        }
    }

    [Fact]
    public void Without_pictures_for_walls_only_the_layers_move()
    {
        var game = new TestGame();
        var layer = new SceneObject("Layer") { localPosition = new Vector3(0.5f, 0.25f, 0f) };
        var scroller = new ParallaxScroller { depth = 2f };
        scroller.AddChild(layer);
        scroller.backgroundLayers.Add(layer);
        game.Stage.WorldRoot.AddChild(scroller);
        scroller.OnRepositioned(game.Game.roomsController.GetRoom(DetectiveOffice)!);

        // The scroller was left at the world's origin, so this point is also the camera's offset:
        // 0.0625 x 2 x 1 gives the 0.125 on each axis.
        scroller.UpdateParallax(new Vector2(1f, -1f));

        Assert.Null(scroller.wallLeft);
        Assert.Equal(1, scroller.ChildCount);
        AssertNear(new Vector3(0.5f + 0.125f, 0.25f - 0.125f, 0f), layer.localPosition); // depth 2 doubles the far layer's shift
    }

    /// <summary>
    /// Counts the node itself and everything below it, inactive nodes included, as only the name is
    /// compared.
    /// </summary>
    private static int CountNamed(SceneObject node, string name)
    {
        int n = node.name == name ? 1 : 0;
        for (int i = 0; i < node.ChildCount; i++)
        {
            n += CountNamed(node.GetChild(i), name);
        }

        return n;
    }

    /// <summary>
    /// Takes the scale, not the position: the openings of the pieces are expressed as scale.
    /// </summary>
    private static Vector2 Xy(WorldSprite s) => new(s.localScale.X, s.localScale.Y);

    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, "expected " + expected + ", was " + actual);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", was " + actual);

    /// <summary>
    /// Lets Assert.Equal compare vectors with a tolerance. The hash is constant because two vectors
    /// that count as equal here may differ in their bits, and equal values must share a hash code.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector2 v) => 0;
    }
}

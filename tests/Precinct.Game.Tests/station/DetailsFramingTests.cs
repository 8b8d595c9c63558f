/*
 * Opens the details of each finished, placed room of a late-game station, at several window sizes
 * and interface scales, and checks where the world camera puts that room. ScreenRect and RoomRect
 * bring widgets and room bodies into the same screen pixels, so that they can be compared. Each
 * pass frames the building, notes the zoom, opens the details, snaps the camera, makes its checks
 * and closes again, so the next room starts from the plain overview.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Station;

/// <summary>While a room's details are open, the world camera shows that room in the part of the window the screen leaves free.</summary>
public class DetailsFramingTests
{
    /// <summary>The rectangle of a widget in screen pixels.</summary>
    private static RectF ScreenRect(UIObject o)
    {
        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        // Two opposite corners are enough for an upright rectangle. The minimum and maximum are
        // taken because the transform may turn an axis over, which would otherwise give a negative
        // size.
        var a = m.Transform(new Vector2(r.x, r.y));
        var b = m.Transform(new Vector2(r.xMax, r.yMax));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The screen rectangle of a room's body.</summary>
    private static RectF RoomRect(Room room, Precinct.Engine.Camera.Camera2D camera)
    {
        var box = room.GetComponent<Precinct.Engine.World.BoxCollider2D>()!;
        // The collider's offset and size are added to the world position as they are, so this
        // holds for a room that is neither scaled nor rotated.
        var c = room.WorldPosition + box.offset;
        var a = camera.WorldToScreenPoint(c - box.size * 0.5f);
        var b = camera.WorldToScreenPoint(c + box.size * 0.5f);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static bool Overlap(RectF a, RectF b)
    {
        // A negative result means the rectangles are apart on that axis. Both must exceed one
        // pixel, so a shared edge or a rounding error does not count: 0 to 100 against 99.5 to 200
        // gives 0.5 and no overlap.
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 1f && h > 1f;
    }

    [Theory]
    [InlineData(1024, 768, 100)]
    [InlineData(1334, 750, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(2560, 1080, 100)]
    [InlineData(1280, 1024, 100)]
    [InlineData(3440, 1440, 100)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1080, 130)]
    [InlineData(3440, 1440, 150)]
    [InlineData(1334, 750, 120)]
    public void Every_room_opened_stands_in_the_free_part_of_the_window(int width, int height, int percent)
    {
        var game = new TestGame(width, height);
        game.Host.Step();
        var preferences = game.Game.settingsController.preferences;
        preferences.uiScalePercent = percent;
        preferences.Save(game.Stage.Context.Storage);
        Precinct.Game.Core.LateGameState.Apply(game.Game, floors: 6);
        var g = game.Game;
        var vc = g.hudVC.buildingDetailsVc;
        var rig = g.mainCamera;
        var screen = new RectF(0f, 0f, width, height);
        var rooms = g.roomsController.rooms.Where(r => r.state == Room.StateBuildId && !r.IsFloorRoom() && r.gridCoord.IsAssigned).ToList();
        // Without this, an empty or short list would let the loop pass while checking next to
        // nothing.
        Assert.True(rooms.Count > 20, rooms.Count + " rooms");

        foreach (var room in rooms)
        {
            // Must come before the zoom is read, as that value is the reference for both zoom
            // checks below.
            game.Scene.FrameBuilding();
            float overview = rig.zoom;
            g.hudVC.OpenBuildingDetails(room);
            game.Host.RunFor(0.3f);
            // Ends the camera movement, so the points below are projected from its final place and
            // not from somewhere on the way.
            rig.SnapToTarget();

            var at = rig.Camera.WorldToScreenPoint(room.WorldPosition);
            string where = room.name + " at " + at + " in " + width + "x" + height + " at " + percent + " %";
            Assert.True(screen.Contains(at), where + ": off the window");
            foreach (var cover in new UIObject[] { game.Host.Find<UIImage>("BuildingDetailsVC/Panel"), vc.prevButton, vc.nextButton, g.hudVC.rightBar, g.hudVC.leftBar })
            {
                // Only the room's own position is tested here; its whole body is tested further
                // down.
                Assert.False(ScreenRect(cover).Contains(at), where + ": under " + cover.name + " " + ScreenRect(cover));
            }

            // Beside the panel, the whole room stands clear of the bars (the left one may have flowed into columns).
            var body = RoomRect(room, rig.Camera);
            var panel = ScreenRect(game.Host.Find<UIImage>("BuildingDetailsVC/Panel"));
            // A room whose centre lies within the panel's width is left with the point check
            // alone.
            if (body.center.X < panel.x || body.center.X > panel.xMax)
            {
                foreach (var cover in new UIObject[] { g.hudVC.rightBar, g.hudVC.leftBar, vc.prevButton, vc.nextButton })
                {
                    Assert.False(Overlap(ScreenRect(cover), body), where + ": the room " + body + " under " + cover.name + " " + ScreenRect(cover));
                }
            }

            // The view comes closer than the overview of the building, and goes back to it on closing.
            Assert.True(rig.zoom > overview, where + ": zoom " + rig.zoom + " not closer than " + overview);
            vc.OnCloseButtonPressed();
            game.Host.Step(2);
            Assert.Equal(overview, rig.zoom);
        }
    }
}

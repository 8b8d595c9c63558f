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
        var a = m.Transform(new Vector2(r.x, r.y));
        var b = m.Transform(new Vector2(r.xMax, r.yMax));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(3440, 1440)]
    public void Every_room_opened_stands_in_the_free_part_of_the_window(int width, int height)
    {
        var game = new TestGame(width, height);
        game.Host.Step();
        Precinct.Game.Core.LateGameState.Apply(game.Game, floors: 6);
        var g = game.Game;
        var vc = g.hudVC.buildingDetailsVc;
        var rig = g.mainCamera;
        var screen = new RectF(0f, 0f, width, height);
        var rooms = g.roomsController.rooms.Where(r => r.state == Room.StateBuildId && !r.IsFloorRoom() && r.gridCoord.IsAssigned).ToList();
        Assert.True(rooms.Count > 20, rooms.Count + " rooms");

        foreach (var room in rooms)
        {
            game.Scene.FrameBuilding();
            float overview = rig.zoom;
            g.hudVC.OpenBuildingDetails(room);
            game.Host.RunFor(0.3f);
            rig.SnapToTarget();

            var at = rig.Camera.WorldToScreenPoint(room.WorldPosition);
            string where = room.name + " at " + at + " in " + width + "x" + height;
            Assert.True(screen.Contains(at), where + ": off the window");
            foreach (var cover in new UIObject[] { game.Host.Find<UIImage>("BuildingDetailsVC/Panel"), vc.prevButton, vc.nextButton, g.hudVC.rightBar, g.hudVC.leftBar })
            {
                Assert.False(ScreenRect(cover).Contains(at), where + ": under " + cover.name + " " + ScreenRect(cover));
            }

            // The view comes closer than the overview of the building, and goes back to it on closing.
            Assert.True(rig.zoom > overview, where + ": zoom " + rig.zoom + " not closer than " + overview);
            vc.OnCloseButtonPressed();
            game.Host.Step(2);
            Assert.Equal(overview, rig.zoom);
        }
    }
}

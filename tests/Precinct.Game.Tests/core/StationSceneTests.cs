/*
 * Runs the assembled game without a real display and checks what the player would see and touch:
 * the exit popup, HUD labels, camera framing, slot markers, drawn items, dragging and zooming.
 * Each test builds its own TestGame, sends input through Host and reads the result from the scene,
 * the stage or the last frame. Animations and camera movement advance only with stepped frames, so
 * the number of steps between an input and its check is part of the test.
 */
using System.Numerics;
using Precinct.Engine.Rendering;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Core;

public class StationSceneTests
{
    /// <summary>
    /// With no screen open, the back button presents the general dialog, which is how these tests
    /// get a popup without calling the navigation themselves.
    /// </summary>
    [Fact]
    public void A_popup_grows_in_over_a_fifth_of_a_second_and_closes_from_either_button()
    {
        var game = new TestGame();
        var popup = game.Game.hudVC.generalDialogVC;
        Assert.False(game.Host.IsShown("GeneralDialogVC"));

        game.Host.PressBack();
        Assert.True(popup.isVisible);
        Assert.True(game.Host.IsShown("GrayBackground"));
        // The frame that presents the popup is its first: it starts from nothing.
        Assert.InRange(popup.localScale.X, 0f, 0.2f);

        // Compares each frame with the one before it, not with fixed values, so the easing curve
        // may change as long as it never shrinks.
        float previous = popup.localScale.X;
        for (int i = 0; i < 6; i++)
        {
            game.Host.Step();
            Assert.True(popup.localScale.X >= previous, "the popup only grows while it appears");
            previous = popup.localScale.X;
        }

        // Six frames ran in the loop, so these four make ten after the presenting frame; by then
        // the scale must be exactly 1.
        game.Host.Step(4);
        Assert.Equal(1f, popup.localScale.X);

        game.Host.Tap("YesButton");
        Assert.False(popup.isVisible);
        Assert.False(game.Host.IsShown("GrayBackground"));

        // Opens the dialog a second time because the first button has already closed it; an empty
        // navigation stack shows that the second button closes it too.
        game.Host.PressBack();
        game.Host.Tap("NoButton");
        Assert.Null(game.Scene.navigation.Top);
        Assert.Contains("sfx/click", game.Host.Audio!.Played);
    }

    [Fact]
    public void The_hud_shows_the_starting_balances_in_the_short_money_format()
    {
        var game = new TestGame();
        var wallet = game.Game.walletController;
        Assert.Equal(Precinct.Game.Core.NumUtil.Format(wallet.GetBalance(0)), game.Host.TextOf("CoinsLabel"));
        var energy = wallet.GetCurrency(2);
        Assert.Equal(energy.balance + "/" + energy.maxBalance, game.Host.TextOf("EnergyLabel"));

        // Adds only the difference, which brings the balance to an exact figure whatever the
        // start: from 3,000 coins it adds 9,350 to reach 12,350. That is 12.35 thousand, shown as
        // 12.4k, and 1,235,000 is shown as 1.24m.
        wallet.Add(0, 12350 - wallet.GetBalance(0));
        wallet.Add(1, 1235000 - wallet.GetBalance(1));
        Assert.Equal("12.4k", game.Host.TextOf("CoinsLabel"));
        Assert.Equal("1.24m", game.Host.TextOf("DiamondsLabel"));
    }

    /// <summary>
    /// The sizes run from a narrow 4:3 screen (1024 by 768) to a very wide one (2560 by 1080), so
    /// both the width and the height get to be the tighter limit.
    /// </summary>
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void At_start_the_camera_shows_the_whole_building_with_its_outside_lots(int width, int height)
    {
        var game = new TestGame(width, height);
        // Lets the camera settle before its view is compared with the building's bounds.
        game.Host.Step(30);
        var view = game.Stage.WorldCamera.ViewRect;
        var building = game.Scene.stationView.Bounds;
        Assert.True(view.x <= building.x && view.xMax >= building.xMax, "building " + building + " must fit across the view " + view);
        Assert.True(view.y <= building.y && view.yMax >= building.yMax, "building " + building + " must fit the view's height " + view);
    }

    [Fact]
    public void One_floor_has_seven_empty_slots_each_with_the_marker_of_its_kind()
    {
        var game = new TestGame();
        var markers = game.Game.roomsController.emptySlots;
        Assert.Equal(7, markers.Count);
        // Three of the seven slots are of type 1, and these must show the outdoor marker with the
        // ordinary background hidden.
        Assert.Equal(3, markers.Count(m => m.type == 1 && m.OutdoorMarker.activeSelf && !m.bg.activeSelf));
        Assert.Contains(markers, m => m.localPosition == BuildingGeometry.SlotPosition(new GridCoord(2, 1), 1) && m.type == 1);
    }

    [Fact]
    public void Every_frame_draws_only_pictures_that_exist()
    {
        var game = new TestGame();
        game.Host.PressBack();
        // Half a second with the popup open, so the last frame holds the world, the HUD and the
        // dialog together.
        game.Host.RunFor(0.5f);
        Assert.Empty(game.Stage.MissingPictures);
        // Quads and texts are counted apart, and an item of another kind adds to neither. The
        // limits below are minimums, so adding scenery doesn't break the test.
        int quads = 0, texts = 0;
        foreach (var item in game.Host.LastFrame.Items)
        {
            quads += item.kind == DrawKind.Quad ? 1 : 0;
            texts += item.kind == DrawKind.Text ? 1 : 0;
        }

        Assert.True(quads > 40, "the scene draws its shell, street, sky and HUD");
        Assert.True(texts >= 7, "balances, level, captions and the popup's texts");
    }

    [Fact]
    public void Dragging_the_world_pans_the_camera_but_dragging_on_the_hud_does_not()
    {
        var game = new TestGame();
        // The camera must be at rest first, or its own movement would be mistaken for the effect
        // of the drag.
        game.Host.Step(60);
        var before = game.Stage.WorldCamera.position;
        game.Host.Drag(new Vector2(600f, 400f), new Vector2(500f, 400f));
        game.Host.Step(60);
        Assert.True(game.Stage.WorldCamera.position.X > before.X + 0.5f, "dragging left moves the view right");

        // No frames are stepped after this second drag, so the check reads the rig's target, where
        // the camera is heading, instead of its current position.
        var aim = game.Scene.cameraRig.target;
        var coins = game.Scene.hud.coinsLabel.ScreenCenter;
        game.Host.Drag(coins, coins + new Vector2(-200f, 0f));
        Assert.Equal(aim, game.Scene.cameraRig.target);
    }

    [Fact]
    public void The_wheel_zooms_within_bounds()
    {
        var game = new TestGame();
        game.Host.Step(30);
        float start = game.Stage.WorldCamera.orthographicSize;
        // Thirty notches are meant to run past the zoom limit, so the final size depends on
        // maxZoom and not on the size of one notch.
        for (int i = 0; i < 30; i++)
        {
            game.Host.Wheel(new Vector2(667f, 420f), 1f);
        }

        game.Host.Step(90);
        float zoomedIn = game.Stage.WorldCamera.orthographicSize;
        Assert.True(zoomedIn < start * 0.5f);
        // A zoom of maxZoom divides the starting orthographic size by that factor; the comparison
        // is to two decimals.
        Assert.Equal(start / game.Scene.cameraRig.maxZoom, zoomedIn, 2);
    }

    [Fact]
    public void Screens_cover_the_world_so_a_drag_under_a_popup_leaves_the_camera()
    {
        var game = new TestGame();
        game.Host.PressBack();
        game.Host.Step(30);
        // Taken after the popup has settled, so any difference afterwards could only come from the
        // drag. The last check shows that the drag didn't close the popup either.
        var before = game.Stage.WorldCamera.position;
        game.Host.Drag(new Vector2(100f, 600f), new Vector2(300f, 600f));
        game.Host.Step(30);
        Assert.Equal(before, game.Stage.WorldCamera.position);
        Assert.IsType<GeneralDialogVC>(game.Scene.navigation.Top);
    }
}

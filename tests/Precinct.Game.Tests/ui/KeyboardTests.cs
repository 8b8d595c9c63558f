/*
 * Sends key presses through a headless host and reads their effect from the navigation stack, the
 * map and building nodes, the camera rig and the audio output. Each test starts from Station,
 * which returns a late-game station with no screen up, and mostly acts through Press, which gives
 * the game time to respond before anything is checked. Tests that need a held key use the host
 * directly and must release it themselves. Where a key should do nothing, the test compares the
 * state before and after instead of looking for an error.
 */
using System.Numerics;
using Precinct.Engine.Input;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// Play by keyboard on a busy station: each letter opens what its HUD button opens and closes it
/// again, Enter answers a dialog with its first button, and keys mean nothing where a tap on
/// their button would not reach it.
/// </summary>
public class KeyboardTests
{
    private static TestGame Station(int width = 1334, int height = 750)
    {
        var game = new TestGame(width, height);
        // One step comes before the late state is applied so that it lands on a started game; the
        // five after it let the HUD and the rooms follow.
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        return game;
    }

    private static NavigationController Nav(TestGame game) => game.Game.navigationController;

    private static void Press(TestGame game, Key key)
    {
        game.Host.PressKey(key);
        game.Host.RunFor(0.3f);
    }

    /// <summary>What each key opens, named as the test finds it on the screen.</summary>
    public static TheoryData<Key, string> Opens => new()
    {
        { Key.B, "BuildVC" },
        { Key.S, "StaffOverviewVC" },
        { Key.M, "DailyMissionsVC" },
        { Key.I, "InventoryVC" },
        { Key.F1, "KeysOverlay" },
        { Key.Slash, "KeysOverlay" },
    };

    [Theory]
    [MemberData(nameof(Opens))]
    public void A_key_opens_its_screen_and_the_same_key_closes_it(Key key, string screen)
    {
        var game = Station();
        Press(game, key);
        Assert.Equal(screen, Nav(game).Top?.name);
        // The stack must hold this screen alone, so that the second press, which closes one
        // screen, leaves it empty.
        Assert.Single(Nav(game).Stack);

        Press(game, key);
        Assert.Empty(Nav(game).Stack);
    }

    [Fact]
    public void C_goes_to_the_city_map_and_back_and_its_tooltips_name_the_keys()
    {
        var game = Station();
        var g = game.Game;
        Press(game, Key.C);
        Assert.True(g.mapNode.activeSelf);
        Press(game, Key.C);
        Assert.False(g.mapNode.activeSelf);
        Assert.True(g.buildingNode.activeSelf);

        var hud = g.hudVC;
        // The map button and the way back share C, since only one of the two places is shown at a
        // time. Comparing whole arrays makes a failure show which tooltip differs.
        Assert.Equal(
            new[] { "Build a room (B)", "Staff (S)", "Daily goals and cold cases (M)", "City map (C)", "Inventory (I)", "Back to the station (C)" },
            new[] { hud.buildButton, hud.staffButton, hud.dailyMissionsButton, hud.mapButton, hud.inventoryButton, hud.backToStationButton }.Select(b => b.tooltip));
    }

    [Fact]
    public void Letters_do_nothing_while_another_screen_or_a_dialog_is_up_or_a_room_is_being_placed()
    {
        var game = Station();
        var g = game.Game;
        Press(game, Key.S);
        var staff = Nav(game).Top;
        // S is left out because it would rightly close the staff screen. The check runs after
        // every key, so that one key's effect cannot be undone unnoticed by the next.
        foreach (var key in new[] { Key.B, Key.M, Key.I, Key.C, Key.Plus, Key.Enter })
        {
            Press(game, key);
            Assert.Same(staff, Nav(game).Top);
            Assert.Single(Nav(game).Stack);
        }

        // C was among the keys pressed, and the map is not on the navigation stack, so it needs a
        // check of its own.
        Assert.False(g.mapNode.activeSelf);
        game.Host.PressBack();
        game.Host.RunFor(0.3f);

        // A dialog over the station: the letters neither open nor close anything.
        GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(g, 500);
        game.Host.RunFor(0.3f);
        Press(game, Key.B);
        Assert.IsType<GeneralDialogVC>(Nav(game).Top);
        game.Host.PressBack();
        game.Host.RunFor(0.3f);

        // Build mode hides the HUD's buttons: B cannot press what a tap could not reach.
        var room = g.roomsController.rooms.First(r => r.state == Precinct.Game.Station.Room.StateNotBuildId && !r.IsFloorRoom());
        g.SwitchToBuildMode(room);
        game.Host.RunFor(0.3f);
        Press(game, Key.B);
        Press(game, Key.S);
        Assert.Empty(Nav(game).Stack);
        // The same room is still being placed, so neither key ended build mode.
        Assert.Same(room, g.buildModeRoom);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_gives_a_dialog_its_first_answer(bool twoAnswers)
    {
        var game = Station();
        var answers = new List<bool>();
        var dialog = game.Game.hudVC.generalDialogVC;
        // The callback is the list's own Add, so the list records each answer in order. Comparing
        // it with a single true shows that Enter answered once, and with the first button.
        dialog.Setup(game.Game, "QUESTION", "Go on?", "Yes", twoAnswers ? "No" : null, answers.Add);
        Nav(game).PresentViewController(dialog);
        game.Host.RunFor(0.3f);

        Press(game, Key.Enter);
        Assert.Equal(new[] { true }, answers);
        Assert.Empty(Nav(game).Stack);
    }

    [Fact]
    public void Enter_on_the_quit_question_keeps_playing()
    {
        var game = Station();
        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        Assert.Equal(BackKey.QuitTitle, game.Game.hudVC.generalDialogVC.headerText.text);

        Press(game, Key.Enter);
        Assert.Empty(Nav(game).Stack);
        // Enter takes the first answer, so this holds only while the first button of the quit
        // question is the one that stays in the game.
        Assert.Equal(0, game.Headless.Lifecycle.QuitRequests);
    }

    [Fact]
    public void The_arrows_pan_while_held_and_plus_and_minus_zoom_but_not_under_a_screen()
    {
        var game = Station();
        var rig = game.Game.mainCamera;
        rig.zoom = 1.5f;
        // The zoom is given half a second before the starting point is read, so that its effect is
        // not mistaken for panning.
        game.Host.RunFor(0.5f);
        var start = rig.target;

        game.Host.HoldKey(Key.Right, true);
        game.Host.RunFor(0.2f);
        game.Host.HoldKey(Key.Right, false);
        game.Host.RunFor(0.1f);
        // Measured 0.1 s after the key is released. The view may still move in that time, but over
        // the next 0.3 s it has to stand still, to three decimals.
        float moved = rig.target.X - start.X;
        Assert.True(moved > 0f, "the view moves right: " + moved);
        game.Host.RunFor(0.3f);
        Assert.Equal(start.X + moved, rig.target.X, 3);

        game.Host.HoldKey(Key.Up, true);
        game.Host.RunFor(0.2f);
        game.Host.HoldKey(Key.Up, false);
        Assert.True(rig.target.Y > start.Y, "the view moves up");

        float zoom = rig.zoom;
        Press(game, Key.Plus);
        Assert.True(rig.zoom > zoom);
        // One minus might only undo the plus. The second has to bring the zoom below where it
        // began.
        Press(game, Key.Minus);
        Press(game, Key.Minus);
        Assert.True(rig.zoom < zoom);

        Press(game, Key.B);
        // Target and zoom are taken together after the build screen has opened, and must be
        // exactly equal after the arrow and the plus.
        var under = (rig.target, rig.zoom);
        game.Host.HoldKey(Key.Left, true);
        game.Host.RunFor(0.2f);
        game.Host.HoldKey(Key.Left, false);
        Press(game, Key.Plus);
        Assert.Equal(under, (rig.target, rig.zoom));
    }

    [Fact]
    public void F8_mutes_and_unmutes_everything_and_is_kept_with_the_preferences()
    {
        var game = Station();
        var audio = game.Host.Audio!;
        var sfx = game.Game.sfxController;
        Assert.True(audio.IsMusicPlaying);
        Assert.Equal(SfxController.MusicVolume, audio.MusicVolume);

        Press(game, Key.F8);
        Assert.True(game.Game.settingsController.preferences.muted);
        Assert.Equal(0f, audio.MusicVolume);
        Assert.True(audio.IsMusicPlaying, "the music runs on, silent");
        // Counts the sounds that reached the audio output. A muted click must not add to it, and
        // after unmuting exactly one more is expected, so the muted click is not played late
        // either.
        int played = audio.Played.Count;
        sfx.PlayClick();
        Assert.Equal(played, audio.Played.Count);
        // The preferences are loaded afresh from storage, which shows that the mute was saved and
        // not just set in memory.
        Assert.True(Preferences.Load(game.Stage.Context.Storage).muted);

        Press(game, Key.F8);
        Assert.Equal(SfxController.MusicVolume, audio.MusicVolume);
        sfx.PlayClick();
        Assert.Equal(played + 1, audio.Played.Count);
    }
}

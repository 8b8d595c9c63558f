/*
 * Runs a simulated game and checks what Escape does by reading the navigation stack, the logged
 * events and the played sounds. A table pairs the way to open a screen with the button that leaves
 * it, and one theory plays both ways out and compares them. The other tests cover stacked dialogs,
 * the quit question, build and move mode, the city map and raw key input. Tests that need rooms,
 * staff or missions start from Station(), while the rest use a bare new game. Counts of events and
 * sounds are taken before the press under test, so that what came earlier stays out of the result.
 */
using Precinct.Engine.Input;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>Escape steps back one thing per press, the way the player's own click would, and asks to quit only with nothing open.</summary>
public class BackKeyTests
{
    // A running live event (Double Experience, 5–7 January 2027) gives its screen something to show.
    private static readonly DateTime DuringLiveEvent = new(2027, 1, 6, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A busy station with every screen reachable: rooms built, officers hired, missions on the map.</summary>
    private static TestGame Station()
    {
        // The start time is fixed inside the live event, otherwise LiveEventButton would have no
        // running event behind it. One frame runs before the late-game state is applied and five
        // after it, before a test touches the HUD.
        var game = new TestGame(utcStart: DuringLiveEvent);
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        return game;
    }

    private static NavigationController Nav(TestGame game) => game.Game.navigationController;

    /// <summary>
    /// The quit question shares GeneralDialogVC with notices and the not-enough-coins message, so
    /// the type of the top screen is not enough and the title has to match too.
    /// </summary>
    private static bool AskedToQuit(TestGame game) =>
        Nav(game).Top is GeneralDialogVC dialog && dialog.headerText.text == BackKey.QuitTitle;

    // ----- every screen closes as its own button closes it -----

    /// <summary>Each screen, opened as the game opens it, with the button a player would press to leave it.</summary>
    private static readonly Dictionary<string, (Action<TestGame> open, string leaveButton)> Screens = new()
    {
        ["build list"] = (g => g.Host.Tap("BuildButton"), "CloseButton"),
        ["staff list"] = (g => g.Host.Tap("StaffButton"), "CloseButton"),
        ["daily goals"] = (g => g.Host.Tap("DailyMissionsButton"), "DailyMissionsCloseButton"),
        ["equipment shop"] = (g => g.Host.Tap("InventoryButton"), "InventoryCloseButton"),
        ["live event"] = (g => g.Host.Tap("LiveEventButton"), "CloseButton"),
        ["room details"] = (g => g.Game.hudVC.OpenBuildingDetails(g.Game.roomsController.rooms.First(r => r.IsBuild() && !r.IsFloorRoom())), "CloseButton"),
        ["hire officers"] = (g => Nav(g).PresentViewController(g.Game.hudVC.hireMoreStaffVC), "CloseButton"),
        ["new officer"] = (OpenNewOfficer, "ContinueButton"),
        ["mission start"] = (OpenMissionStart, "CloseButton"),
        ["thief rewards"] = (CatchThief, "ContinueButton"),
        ["mission rewards"] = (OpenMissionRewards, "ContinueButton"),
        ["rush"] = (g => OpenRush(g, 5), "NoButton"),
        ["notice"] = (g => OpenNotice(g), "ContinueButton"),
        ["not enough coins"] = (g => GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(g.Game, 500), "NoButton"),
    };

    /// <summary>
    /// Each key of Screens becomes one theory case, so a new entry there is tested without further
    /// code. Its leaveButton must name the button whose effect Escape should copy.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    /// <summary>
    /// The welcome screen gets its officer from Setup before it is presented. Index 0 needs at
    /// least one unlocked officer, which the late-game state has to supply.
    /// </summary>
    private static void OpenNewOfficer(TestGame game)
    {
        var welcome = game.Game.hudVC.newStaffUnlockedVc;
        welcome.Setup(game.Game.staffController.GetUnlockedStaff()[0]);
        Nav(game).PresentViewController(welcome);
    }

    /// <summary>
    /// Takes the first mission still in the Appeared state; First throws when there is none, so
    /// callers begin with Station(). Presenting it directly means the map need not be open.
    /// </summary>
    private static void OpenMissionStart(TestGame game)
    {
        var start = game.Game.hudVC.missionStartVC;
        start.Setup(game.Game.missionController.activeMissions.First(m => m.state == MissionState.Appeared));
        Nav(game).PresentViewController(start);
    }

    /// <summary>
    /// The thief is clicked straight after spawning, with no frame in between, so the test does not
    /// depend on where a pedestrian walks.
    /// </summary>
    private static void CatchThief(TestGame game)
    {
        var pedestrians = game.Game.pedestrianController;
        pedestrians.SpawnThief();
        pedestrians.OnSpecialGuestClicked();
    }

    /// <summary>Collects a decided mission, as its pin does.</summary>
    private static void OpenMissionRewards(TestGame game)
    {
        // Needs a mission that has already been decided, whether won or lost. ClaimMission is
        // called first because the rewards screen is set up from its result.
        var g = game.Game;
        var mission = g.missionController.activeMissions.First(m => m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        var rewards = g.hudVC.rewardsVC;
        rewards.SetupForMission(mission, g.missionController.ClaimMission(mission)!);
        Nav(game).PresentViewController(rewards);
    }

    /// <summary>
    /// The price decides what Yes leads to: the table uses 5 and leaves by No, while the stacking
    /// test uses 1,000,000 so that Yes brings up the not-enough-gems dialog instead.
    /// </summary>
    private static void OpenRush(TestGame game, int price)
    {
        var rush = game.Game.hudVC.rushDialogVC;
        rush.Setup(game.Game, "RUSH", "Finish now?", price, "Yes", "No", null);
        Nav(game).PresentViewController(rush);
    }

    /// <summary>
    /// Without a text for the second button the dialog has one answer, ContinueButton. The title
    /// can be changed so that a test can tell this notice from another message in the same dialog.
    /// </summary>
    private static void OpenNotice(TestGame game, string title = "STAFF LIMIT")
    {
        var dialog = game.Game.hudVC.generalDialogVC;
        dialog.Setup(game.Game, title, "The staff limit has been reached!", "Continue", null, null);
        Nav(game).PresentViewController(dialog);
    }

    /// <summary>Opens the screen and lets it grow in; returns it.</summary>
    private static ViewController Open(TestGame game, string screen)
    {
        // Running 0.3 seconds lets the opening animation pass before the screen is left. The null
        // check makes an entry that opens nothing fail here and not later as a puzzling
        // difference.
        Screens[screen].open(game);
        game.Host.RunFor(0.3f);
        var top = Nav(game).Top;
        Assert.NotNull(top);
        return top!;
    }

    /// <summary>What leaving the screen sent and played, by its button or by Escape.</summary>
    private static (ViewController shown, List<string> events, List<string> sounds, int open) Leave(string screen, bool byEscape)
    {
        // Every call builds its own game from the same start time and state, so the button run and
        // the Escape run can be compared item by item.
        var game = Station();
        var shown = Open(game, screen);
        // Both marks are taken after the screen has opened, so the tap and sounds that opened it
        // are not counted as part of leaving.
        int events = game.EventMark();
        int sounds = game.Host.Audio!.Played.Count;
        if (byEscape)
        {
            game.Host.PressBack();
        }
        else
        {
            game.Host.Tap(Screens[screen].leaveButton);
        }

        return (shown, game.EventNames(events), game.Host.Audio.Played.Skip(sounds).ToList(), Nav(game).Stack.Count);
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Escape_leaves_a_screen_exactly_as_its_own_close_or_cancel_button_does(string screen)
    {
        var clicked = Leave(screen, byEscape: false);
        var escaped = Leave(screen, byEscape: true);

        // Checked on its own because the comparisons below would also hold if both ways left the
        // screen open.
        Assert.Equal(0, escaped.open);
        Assert.Equal(clicked.events, escaped.events);
        Assert.Equal(clicked.sounds, escaped.sounds);
        Assert.Equal(clicked.open, escaped.open);
    }

    /// <summary>
    /// The general dialog is checked as well as the stack, since the quit question would appear
    /// there if the same press both closed the list and asked to quit.
    /// </summary>
    [Fact]
    public void Escape_on_the_build_list_closes_it_without_asking_to_quit()
    {
        var game = Station();
        game.Host.Tap("BuildButton");
        game.Host.PressBack();
        game.Host.RunFor(0.3f);

        Assert.Empty(Nav(game).Stack);
        Assert.False(game.Game.hudVC.generalDialogVC.isVisible);
    }

    [Fact]
    public void Escape_closes_only_the_top_of_stacked_dialogs_and_the_next_press_the_one_beneath()
    {
        var game = Station();
        var hud = game.Game.hudVC;
        game.Host.Tap("BuildButton");
        // A price far beyond the gems at hand turns the Yes tap into a third dialog, giving a
        // stack of build list, rush and not enough gems, listed from the bottom up.
        OpenRush(game, 1_000_000);
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);
        Assert.Equal(new ViewController[] { hud.buildVC, hud.rushDialogVC, hud.generalDialogVC }, Nav(game).Stack);
        int events = game.EventMark();

        game.Host.PressBack();
        Assert.Equal(new ViewController[] { hud.buildVC, hud.rushDialogVC }, Nav(game).Stack);
        Assert.True(hud.rushDialogVC.isVisible);
        // The mark is not moved between presses, so this list grows: one event after the first
        // press, three after the last, in closing order from top to bottom.
        Assert.Equal(new[] { "NotEnoughGemsClosed" }, Answers(game, events));

        game.Host.PressBack();
        Assert.Equal(new ViewController[] { hud.buildVC }, Nav(game).Stack);
        game.Host.PressBack();
        Assert.Empty(Nav(game).Stack);
        Assert.Equal(new[] { "NotEnoughGemsClosed", "RushNoPressed", "BuildScreenClosed" }, Answers(game, events));
    }

    /// <summary>The events since the mark, screen views aside.</summary>
    private static List<string> Answers(TestGame game, int since) => game.EventNames(since).FindAll(e => e != "ScreenView");

    // ----- the quit question -----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_nothing_open_escape_asks_to_quit_once_and_the_next_press_keeps_playing(int presses)
    {
        // Presses alternate between opening and closing the question. With 3 presses it opens,
        // closes and opens again, so 3 % 2 is 1 and one dialog is left; with 4 the stack is empty.
        // No count of presses may lead to a quit request.
        var game = new TestGame();
        for (int i = 0; i < presses; i++)
        {
            // One frame apart: the question is still growing in when the next press comes.
            game.Host.PressBack();
        }

        bool asking = presses % 2 == 1;
        Assert.Equal(asking ? 1 : 0, Nav(game).Stack.Count);
        Assert.Equal(asking, AskedToQuit(game));
        Assert.Equal(0, game.Headless.Lifecycle.QuitRequests);
    }

    [Fact]
    public void Escape_on_the_quit_question_answers_keep_playing_after_it_has_grown_in()
    {
        var game = new TestGame();
        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        // The first answer slot, yesText, holds the choice to keep playing, so a "yes" from this
        // dialog does not mean quitting.
        Assert.Equal("No, keep playing", game.Game.hudVC.generalDialogVC.yesText.text);
        int sounds = game.Host.Audio!.Played.Count;

        game.Host.PressBack();
        game.Host.RunFor(1f);
        Assert.Empty(Nav(game).Stack);
        Assert.Equal(0, game.Headless.Lifecycle.QuitRequests);
        Assert.Contains("sfx/click", game.Host.Audio.Played.Skip(sounds));
    }

    [Fact]
    public void A_notice_that_comes_up_over_the_quit_question_waits_behind_it_instead_of_stacking()
    {
        var game = new TestGame();
        // Notice and question use the same dialog object, so the stack holds one entry throughout
        // the first two checks, and only the header tells which message is showing. The second
        // press answers the question and brings up the notice; the third closes that.
        game.Host.PressBack();
        OpenNotice(game, "Training Finished");
        Assert.Single(Nav(game).Stack);
        Assert.Equal(BackKey.QuitTitle, game.Game.hudVC.generalDialogVC.headerText.text);

        game.Host.PressBack();
        Assert.Single(Nav(game).Stack);
        Assert.Equal("Training Finished", game.Game.hudVC.generalDialogVC.headerText.text);

        game.Host.PressBack();
        Assert.Empty(Nav(game).Stack);
        Assert.Equal(0, game.Headless.Lifecycle.QuitRequests);
    }

    // ----- modes and views -----

    public static TheoryData<string> Modes => new() { "build", "move" };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Escape_in_build_or_move_mode_presses_its_cancel(string mode)
    {
        var game = Station();
        var g = game.Game;
        // Move mode needs a room that is already built, build mode one that is not built yet.
        // Floor rooms are left out of both choices.
        var room = g.roomsController.rooms.First(r => r.IsBuild() && !r.IsFloorRoom());
        if (mode == "build")
        {
            g.SwitchToBuildMode(g.roomsController.rooms.First(r => r.state == Room.StateNotBuildId && !r.IsFloorRoom()));
        }
        else
        {
            g.SwitchToMoveMode(room);
        }

        Assert.True(g.hudVC.buildHudNode.activeSelf);
        int events = game.EventMark();
        game.Host.PressBack();

        Assert.Null(g.buildModeRoom);
        Assert.Null(g.moveModeRoom);
        Assert.False(g.hudVC.buildHudNode.activeSelf);
        Assert.Contains("BuildScreenBuildCanceled", game.EventNames(events));
        // Cancel goes back to the build list, as the button does; the next press closes it.
        Assert.Same(g.hudVC.buildVC, Nav(game).Top);
        game.Host.PressBack();
        Assert.Empty(Nav(game).Stack);
    }

    [Fact]
    public void Escape_on_the_city_map_goes_back_to_the_station_and_only_then_asks_to_quit()
    {
        var game = Station();
        var g = game.Game;
        game.Host.Tap("MapButton");
        Assert.True(g.mapNode.activeSelf);
        int sounds = game.Host.Audio!.Played.Count;

        // The first press must be used up by the map: the empty stack shows that it did not also
        // open the quit question, which comes with the second press.
        game.Host.PressBack();
        Assert.False(g.mapNode.activeSelf);
        Assert.True(g.buildingNode.activeSelf);
        Assert.True(game.Host.IsShown("BuildButton"));
        Assert.Empty(Nav(game).Stack);
        Assert.Contains("sfx/click", game.Host.Audio.Played.Skip(sounds));

        game.Host.PressBack();
        Assert.True(AskedToQuit(game));
    }

    [Fact]
    public void A_screen_open_over_the_map_closes_first_and_the_map_stays()
    {
        var game = Station();
        var g = game.Game;
        game.Host.Tap("MapButton");
        // The mission screen is presented while the map is showing, so one press has two things it
        // could close. The stack must empty while the map node stays active.
        OpenMissionStart(game);
        game.Host.PressBack();

        Assert.Empty(Nav(game).Stack);
        Assert.True(g.mapNode.activeSelf);
    }

    // ----- keys reach the game -----

    [Fact]
    public void A_press_and_release_inside_one_frame_counts_once()
    {
        var game = new TestGame();
        var input = game.Stage.Input;
        // Both presses arrive before the single Step. Counted twice, they would open the question
        // and close it again, so finding it open shows that they were merged into one.
        input.PressKey(Key.Escape);
        input.PressKey(Key.Escape);
        game.Host.Step();

        Assert.True(AskedToQuit(game));
        Assert.Single(Nav(game).Stack);
    }

    [Fact]
    public void Keys_the_game_gives_no_meaning_open_nothing()
    {
        // The letters, arrows, zoom and Enter have their meanings now (KeyboardTests); F11 is the window's own.
        var game = new TestGame();
        // All keys go to the same game, one after another with nothing open, and the stack is
        // checked at the end.
        foreach (var key in new[] { Key.F11, Key.Q, Key.Z, Key.Tab, Key.Space, Key.D1, Key.F5, Key.Enter })
        {
            game.Host.PressKey(key);
        }

        Assert.Empty(Nav(game).Stack);
    }
}

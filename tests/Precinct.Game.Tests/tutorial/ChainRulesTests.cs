/*
 * Plays the tutorial's chain of dialogs on a headless game and checks which dialog is current
 * after clicks, reopenings and conditions met or not. Some tests walk the real script with
 * AdvanceTo, others run a few dialogs made by Dialog. WithChain puts such a chain in place before
 * the first frame, so the game starts on it, and Reopened must do so again because a reopened game
 * has a new scene.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>How the chain starts, rests, resumes and ends, on the real script and on small chains of our own.</summary>
public class ChainRulesTests
{
    /// <summary>
    /// The defaults give a plain line that waits for a click: no trigger, no target, and -1 for no
    /// arrow. The value matters only to behaviours that use one, such as a room id to wait for.
    /// </summary>
    private static TutorialDialog Dialog(int id, TutorialTrigger trigger = TutorialTrigger.None, TutorialDialogContinueBehaviour behaviour = TutorialDialogContinueBehaviour.Click, float value = 0f, bool target = false, int arrow = -1) => new()
    {
        id = id,
        trigger = trigger,
        dialogPosition = TutorialDialogPosition.Bottom,
        dialog = "Line " + id,
        avatar = "portrait/officer_01",
        hasHighlightTarget = target,
        targetSize = 120,
        arrowAngle = arrow,
        continueBehaviour = behaviour,
        continueBehaviourValue = value,
    };

    /// <summary>A new game whose chain is <paramref name="chain"/> (ids with no built-in step), started as the player's would be.</summary>
    private static TestGame WithChain(IKeyValueStorage storage, params TutorialDialog[] chain)
    {
        var headless = HeadlessGame.Start(TestGame.Content, storage, TestGame.DefaultStart, TimeSpan.FromHours(2), 7, tutorial: true, beforeFirstFrame: scene =>
        {
            var dialogs = scene.gameController.tutorialController.dialogs;
            dialogs.Clear();
            // The caller's own objects go in, not copies, so a test can still change a dialog once
            // the game runs.
            dialogs.AddRange(chain);
        });
        return new TestGame(headless);
    }

    private static TestGame Reopened(TestGame game, params TutorialDialog[] chain)
    {
        var headless = game.Headless.Reopen(TestGame.Content, TimeSpan.FromMinutes(5), beforeFirstFrame: scene =>
        {
            var dialogs = scene.gameController.tutorialController.dialogs;
            dialogs.Clear();
            foreach (var d in chain)
            {
                // Copies keep the reopened game from sharing dialog objects with the game before
                // it.
                dialogs.Add(d.Copy());
            }
        });
        return new TestGame(headless);
    }

    [Fact]
    public void A_new_game_shows_the_first_dialog_at_once_and_a_finished_tutorial_never_again()
    {
        var game = new TestGame(tutorial: true);
        Assert.Equal(0, game.CurrentId());
        Assert.True(game.Tutorial().view.activeInHierarchy);

        // 3600 is the last dialog of the real script, so one more advance ends the chain.
        game.AdvanceTo(3600);
        game.Advance();
        Assert.Null(game.Tutorial().CurrentDialog);

        var again = game.Reopen(TimeSpan.FromHours(3));
        again.Host.RunFor(1f);
        Assert.Null(again.Tutorial().CurrentDialog);
        Assert.False(again.Tutorial().view.activeInHierarchy);
        // A finished chain keeps its last id through the save, so it is the missing CurrentDialog
        // that shows it is over.
        Assert.Equal(3600, again.Tutorial().currentId);
    }

    [Fact]
    public void Quitting_mid_dialog_shows_the_same_dialog_again_with_its_step_repeated()
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(200);
        // The build screen is open at this dialog, which is what the repeated step has to bring
        // back after the restart.
        Assert.Same(game.Game.hudVC.buildVC, game.Game.navigationController.Top);

        var again = game.Reopen(TimeSpan.FromMinutes(10));
        again.Host.RunFor(1f);

        Assert.Equal(200, again.CurrentId());
        Assert.Same(again.Game.hudVC.buildVC, again.Game.navigationController.Top);
        // The log line shows that the step for 200 ran again in the reopened game.
        Assert.Contains(TutorialController.PrepareLine + 200, again.Host.Log!.Lines);
    }

    [Fact]
    public void A_launch_dialog_that_is_not_first_waits_for_the_next_start()
    {
        // Both 10 and 20 wait for a launch, and one launch starts only one of them. 30 has no
        // trigger, so it follows 20 directly.
        var chain = new[] { Dialog(10, TutorialTrigger.GameLaunched), Dialog(20, TutorialTrigger.GameLaunched), Dialog(30) };
        var game = WithChain(new MemoryKeyValueStorage(), chain);
        Assert.Equal(10, game.CurrentId());
        game.Advance();
        game.Host.RunFor(1f);
        // The chain rests between 10 and 20, with no dialog current and the view hidden, even
        // after a second of frames.
        Assert.Null(game.Tutorial().CurrentDialog);
        Assert.False(game.Tutorial().view.activeInHierarchy);

        var again = Reopened(game, chain);
        Assert.Equal(20, again.CurrentId());
        again.Advance();
        Assert.Equal(30, again.CurrentId());
    }

    /// <summary>
    /// Each row is one run of the test. The hole's button replaces the box's only when there is
    /// both a target and an arrow.
    /// </summary>
    public static TheoryData<string, bool, int, bool, bool, bool, bool> Taps => new()
    {
        // case, target, arrow, hole button shown, dialog button shown, arrow shown, ends by the hole (else by the box)
        { "target and arrow", true, 45, true, false, true, true },
        { "no target", false, -1, false, true, false, false },
        { "target without arrow", true, -1, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_dialog_ends_through_the_one_button_it_shows(string name, bool target, int arrow, bool holeButton, bool dialogButton, bool arrowShown, bool endsByHole)
    {
        var first = Dialog(10, TutorialTrigger.GameLaunched, target: target, arrow: arrow);
        var game = WithChain(new MemoryKeyValueStorage(), first, Dialog(20));
        // The HUD button exists only once the game is built, so the target is set afterwards, on
        // the same object the chain holds.
        first.highlightTarget = game.Game.hudVC.buildButton;
        game.Host.RunFor(0.5f);
        var view = game.Tutorial().view;

        Assert.True(holeButton == view.middleCellButton.activeInHierarchy, name + ": hole button");
        Assert.True(dialogButton == view.dialogButton.activeInHierarchy, name + ": dialog button");
        Assert.True(arrowShown == view.arrow.activeInHierarchy, name + ": arrow");
        Assert.Equal(target, view.middleCell.activeInHierarchy && view.middleCell.Sprite is null);

        // The other way does nothing: the box's button is hidden under a hole with an arrow, and a hole without one lets taps through.
        (endsByHole ? view.dialogButton : view.middleCellButton).Click();
        // Still on 10 after the wrong button, so it is the next tap that moves the chain on.
        Assert.Equal(10, game.CurrentId());
        game.Host.Tap(endsByHole ? "TutorialHoleButton" : "TutorialDialogButton");
        Assert.Equal(20, game.CurrentId());
    }

    private static bool Drawn(TestGame game, string text)
    {
        // Searches the items of the last frame, so it tells what was drawn and not merely which
        // dialog is current. Items without a label never match.
        foreach (var item in game.Host.LastFrame.Items)
        {
            if (item.label?.text == text)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Waiting_for_a_room_already_built_ends_on_the_next_frame_without_being_drawn()
    {
        var game = WithChain(new MemoryKeyValueStorage(), Dialog(10, TutorialTrigger.GameLaunched), Dialog(20, behaviour: TutorialDialogContinueBehaviour.WaitForRoomIsBuild, value: Room.ReceptionId), Dialog(30));
        var g = game.Game;
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        Assert.True(g.BuildRoomAt(reception, g.roomsController.GetEmptyRoom(1, 0)!));
        // Ends the building work at once, so the room is ready before dialog 20 begins to wait for
        // it.
        reception.FinishWork(TimeUtil.GetUnixTime());

        // Called directly with no frame in between, so 20 can be seen as current before the wait
        // is checked.
        game.Tutorial().OnDialogClicked();
        Assert.Equal(20, game.CurrentId());
        game.Host.Step();

        Assert.Equal(30, game.CurrentId());
        // The frame that passes from 20 to 30 draws neither line, and 30 first appears in the
        // frame after.
        Assert.False(Drawn(game, "Line 20") || Drawn(game, "Line 30"));
        game.Host.Step();
        Assert.True(Drawn(game, "Line 30"));
    }

    [Theory]
    [InlineData("patrolhq", Room.PatrolLeftId)]
    [InlineData("PatrolHQ", Room.PatrolLeftId)]
    [InlineData("police", Room.ScooterLeftId)]
    [InlineData("patrol", Room.ScooterLeftId)]
    public void The_patrol_room_is_chosen_by_the_game_id(string gameId, int room)
    {
        var game = new TestGame(tutorial: true);
        // The id is set after the start, so the room must be worked out from the id as it is when
        // asked. Letter case makes no difference, and "patrol" alone is not enough to match.
        game.Game.GameId = gameId;
        Assert.Equal(room, game.Tutorial().PatrolRoomId);
    }

    [Theory]
    [InlineData(300, Room.ReceptionId)]
    [InlineData(1400, Room.ScooterLeftId)]
    public void A_build_step_short_of_coins_builds_nothing_keeps_build_mode_and_moves_on(int step, int roomId)
    {
        var game = new TestGame(tutorial: true);
        game.AdvanceTo(step);
        // The coins are cut only once the build step is reached, so it is this step's own building
        // that falls short.
        game.SetBalance(Currency.CoinsId, 10);
        game.Advance();

        // The chain goes on regardless, from 300 to 400 or from 1400 to 1401.
        Assert.Equal(step == 300 ? 400 : 1401, game.CurrentId());
        Assert.Equal(Room.StateNotBuildId, game.Game.roomsController.GetRoom(roomId)!.state);
        // Build mode still holds the room, so the player can place it later, and the 10 coins
        // below are untouched.
        Assert.Same(game.Game.roomsController.GetRoom(roomId), game.Game.buildModeRoom);
        Assert.Equal(10, game.Game.walletController.GetBalance(Currency.CoinsId));
    }
}

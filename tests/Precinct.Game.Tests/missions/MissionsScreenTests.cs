/*
 * Drives the daily missions screen, with its tab of cold cases and its tab of daily goals, from
 * the HUD button in a running game. Open taps its way in, the small finders fetch cells and
 * buttons by name and index, and the checks compare what the cells show with the game's own cases
 * and goals. Tests change state either by tapping or through helpers such as SolveCase and
 * SetGoals, then read the screen again. The countdown and midnight tests also place the local
 * clock, because both lists are renewed by the player's day.
 */
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Missions;
using static Precinct.Game.Tests.Missions.DailiesGame;

namespace Precinct.Game.Tests.Missions;

public class MissionsScreenTests
{
    /// <summary>Opens the missions screen from the HUD and lets it appear.</summary>
    private static DailyMissionsVC Open(DailiesGame game)
    {
        game.Wait(1);
        var host = game.Rules.Host;
        host.Tap("DailyMissionsButton");
        // Gives the screen time to appear, and the check on the top of the stack then stops a test
        // early if the button opened something else.
        host.RunFor(0.3f);
        var vc = game.Game.hudVC.dailyMissionsVc;
        Assert.Same(vc, game.Game.navigationController.Top);
        return vc;
    }

    private static UIButton IdleButton(DailiesGame game, int idx) => game.Rules.Host.Find<UIButton>("IdleMissionClaimButton" + idx);

    private static IdleMissionsCell IdleCell(DailiesGame game, int idx) => game.Rules.Host.Find<IdleMissionsCell>("IdleMissionsCell" + idx);

    private static DailyMissionsCell DailyCell(DailiesGame game, int idx) => game.Rules.Host.Find<DailyMissionsCell>("DailyMissionsCell" + idx);

    /// <summary>
    /// Relies on the label being the first child of the button; with another element there the cast
    /// would throw.
    /// </summary>
    private static string Caption(UIButton button) => ((UILabel)button.GetChild(0)).text;

    /// <summary>
    /// The count runs to 23:59:59, not to 24:00, so midnight itself gives 86399 and the last second
    /// gives 0. For 12:30:15, 45015 seconds have passed, and 86399 less 45015 is 41384.
    /// </summary>
    public static TheoryData<int, int, int, long> Countdowns => new()
    {
        { 23, 0, 0, 3599 },
        { 0, 0, 0, 86399 },
        { 12, 30, 15, 41384 },
        { 23, 59, 59, 0 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_countdown_runs_to_the_players_midnight(int hour, int minute, int second, long left)
    {
        var game = Start(local: new DateTime(2026, 5, 4, hour, minute, second));
        var vc = Open(game);
        // Opening lets more than a second go by, so a frame is placed at the exact time of the row
        // again before the label is read.
        game.FrameAtLocal(new DateTime(2026, 5, 4, hour, minute, second));
        Assert.Equal("Refreshes in: " + NumUtil.FormatRemainingTime(left), vc.remainingTimeText.text);
    }

    [Fact]
    public void A_case_started_from_its_cell_counts_down_and_holds_every_other_start()
    {
        var game = Start();
        var vc = Open(game);
        Assert.False(vc.DailyTabShown);
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(IdleButton(game, i).interactable));
        Assert.Equal("Start", Caption(IdleButton(game, 3)));
        Assert.Equal("Duration: " + NumUtil.FormatRemainingTime(1800), IdleCell(game, 3).durationLabel.text);

        game.Rules.Host.Tap("IdleMissionClaimButton3");

        Assert.Equal((int)IdleMissionState.Started, game.Cases[3].state);
        var running = IdleCell(game, 3);
        Assert.False(running.claimButton.activeSelf);
        Assert.True(running.timeRemainingBox.activeSelf);
        game.Wait(100);
        var c = game.Cases[3];
        // The expected text comes from the start, duration and present time of the case, so it
        // holds however long the steps before it took. The next check makes sure the label has
        // really moved on from the full 1800 seconds.
        Assert.Equal(NumUtil.FormatRemainingTime(c.stateStartTime + c.stateDuration - game.Now), running.timeRemainingText.text);
        Assert.NotEqual(NumUtil.FormatRemainingTime(1800), running.timeRemainingText.text);
        // The other cells keep their "Start" caption but can't be pressed. They are held back, not
        // hidden, so one case runs at a time.
        foreach (int other in new[] { 0, 1, 2, 4, 5, 6, 7 })
        {
            Assert.Equal("Start", Caption(IdleButton(game, other)));
            Assert.False(IdleButton(game, other).interactable, "case " + other + " may start beside a running one");
        }

        // The quotes around the name make the search match the whole event name and not a longer
        // one that contains it.
        Assert.Equal(1, game.Events.Count(l => l.Contains("\"DailyMissionsIdleStarted\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_solved_case_is_claimed_from_its_cell_and_then_shows_only_its_check()
    {
        var game = Start();
        var vc = Open(game);
        // The case is solved while the screen is already open, so its cell has to turn to "Claim"
        // without being opened again.
        var c = game.SolveCase(1);
        Assert.Equal("Claim", Caption(IdleButton(game, 1)));
        Assert.True(game.Game.hudVC.dailyMissionsBadge.activeSelf);
        int coins = game.Balance(Currency.CoinsId);

        game.Rules.Host.Tap("IdleMissionClaimButton1");

        Assert.Equal((int)IdleMissionState.Claimed, c.state);
        Assert.Equal(coins + 350, game.Balance(Currency.CoinsId));
        var cell = IdleCell(game, 1);
        Assert.True(cell.checkImage.activeSelf);
        Assert.False(cell.claimButton.activeSelf);
        Assert.False(cell.timeRemainingBox.activeSelf);
        // With the case claimed, nothing is running any more and the remaining cases can be
        // started again.
        Assert.All(new[] { 0, 2, 3 }, i => Assert.True(IdleButton(game, i).interactable));
        Assert.Same(vc, game.Game.navigationController.Top);
    }

    [Fact]
    public void A_claim_that_raises_the_level_presents_the_level_up()
    {
        var game = Start();
        Open(game);
        game.SolveCase(0);
        var progress = game.Game.progressController;
        // One point short of the next level, so any experience from the claim is enough to reach
        // level 2.
        progress.experience = progress.GetCurrentLevel().experienceRequired - 1;

        game.Rules.Host.Tap("IdleMissionClaimButton0");
        game.Rules.Host.RunFor(0.3f);

        var rewards = game.Game.hudVC.rewardsVC;
        Assert.Same(rewards, game.Game.navigationController.Top);
        Assert.Equal(Precinct.Game.Monetisation.RewardsVC.ModeLevelUp, rewards.mode);
        Assert.Equal(2, progress.level);
    }

    [Fact]
    public void Daily_goals_show_their_progress_then_a_claim_then_a_check()
    {
        var game = Start();
        var vc = Open(game);
        // Three goals in three stages: one at 2 of 5, one completed and ready to claim, and one
        // that counts claimed daily missions and starts at 0 of 3.
        var halfway = Goal(DailyMissionType.HireStaffs, 5);
        halfway.amount = 2;
        var reached = Goal(DailyMissionType.BuildRooms, 1, state: DailyMissionState.Completed);
        reached.amount = 1;
        game.SetGoals(halfway, reached, Goal(DailyMissionType.DailyMissions, 3));
        // The goals were replaced behind the screen's back, so the HUD count and the cells both
        // have to be told before anything is read.
        game.Game.hudVC.OnDailyMissionsUpdated();
        vc.RefreshDisplay();
        game.Rules.Host.Tap("DailyMissionsTabButton");
        Assert.True(vc.DailyTabShown);
        Assert.Equal(DailyMissionsVC.TabSelectedBg, vc.dailyMissionsTabButton.Sprite);
        Assert.Equal(DailyMissionsVC.TabUnselectedBg, vc.idleMissionsTabButton.Sprite);

        Assert.Equal("2/5", DailyCell(game, 0).statusLabel.text);
        // The amount is changed on the goal alone, with no refresh call. A single frame must be
        // enough for the cell to show 3/5.
        halfway.amount = 3;
        game.Rules.Host.Step();
        Assert.Equal("3/5", DailyCell(game, 0).statusLabel.text);
        Assert.False(DailyCell(game, 0).claimButton.activeSelf);
        Assert.False(DailyCell(game, 1).statusLabel.activeSelf);
        Assert.Equal("Claim", Caption(DailyCell(game, 1).claimButton));
        // The two backgrounds alternate by row: the first cell shows bg0 and the second bg1, never
        // both at once.
        Assert.True(DailyCell(game, 0).bg0.activeSelf && !DailyCell(game, 0).bg1.activeSelf);
        Assert.True(DailyCell(game, 1).bg1.activeSelf && !DailyCell(game, 1).bg0.activeSelf);
        // One goal to claim, and the cold cases to start.
        Assert.Equal("2", game.Game.hudVC.dailyMissionsLabel.text);
        int coins = game.Balance(Currency.CoinsId);

        game.Rules.Host.Tap("DailyMissionClaimButton1");

        Assert.Equal(coins + 400, game.Balance(Currency.CoinsId));
        var claimed = DailyCell(game, 1);
        Assert.True(claimed.checkImage.activeSelf);
        Assert.False(claimed.statusLabel.activeSelf);
        Assert.False(claimed.claimButton.activeSelf);
        // Claiming the second goal counts towards the third, which moves from 0 to 1 of 3. The HUD
        // count falls from 2 to 1, as only the cold cases are left.
        Assert.Equal("1/3", DailyCell(game, 2).statusLabel.text);
        Assert.Equal("1", game.Game.hudVC.dailyMissionsLabel.text);
        Assert.True(vc.DailyTabShown);
    }

    /// <summary>
    /// The room is filled in only for the kind that names a room, so TrainStaffs leaves {r}
    /// standing in the text. Large amounts are shortened, 12500 to 12.5k.
    /// </summary>
    public static TheoryData<DailyMissionType, string, int, string> Titles => new()
    {
        { DailyMissionType.TrainStaffsInRoom, "Finish {x} trainings in the {r}", 3, "Finish 3 trainings in the Gym" },
        { DailyMissionType.TrainStaffs, "Finish {x} trainings in the {r}", 3, "Finish 3 trainings in the {r}" },
        { DailyMissionType.CollectSoftCurrency, "Collect {x} coins", 12_500, "Collect 12.5k coins" },
        { DailyMissionType.MissionsOfType, "Close {x} {m} missions", 2, "Close 2 Speeding missions" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_goal_title_fills_in_its_amount_room_and_mission_kind(DailyMissionType type, string template, int required, string expected)
    {
        var game = Start();
        var gym = game.Game.roomsController.rooms.First(r => r.getName() == "Gym");
        var speeding = game.Game.missionController.GetMissionTemplateForType((int)PoliceMissionType.Speeding)!;
        // The target means a room id for one kind and a mission type for another; the remaining
        // kinds here don't use it and get 0.
        int target = type switch
        {
            DailyMissionType.TrainStaffsInRoom => gym.id,
            DailyMissionType.MissionsOfType => speeding.type,
            _ => 0,
        };
        var goal = Goal(type, required, target);

        string title = DailyMissionsCell.GetTitle(game.Game, goal, template);

        // The rows say "Speeding", but the title in the game's own data decides, so the word is
        // swapped for that title before comparing.
        Assert.Equal(expected.Replace("Speeding", speeding.title, StringComparison.Ordinal), title);
    }

    [Fact]
    public void Midnight_renews_the_open_lists_and_keeps_the_solved_case()
    {
        var game = Start(local: new DateTime(2026, 5, 4, 23, 50, 0));
        var vc = Open(game);
        var solved = game.SolveCase(0);

        game.FrameAtLocal(new DateTime(2026, 5, 5, 0, 0, 5));
        game.Rules.Host.Step();

        Assert.Equal("20260505", game.Idle.currentDay);
        // The same object must survive the change of day, so a solved case can still be claimed.
        // The other seven come back as fresh starts.
        Assert.Same(solved, game.Cases[0]);
        Assert.Equal("Claim", Caption(IdleButton(game, 0)));
        Assert.All(Enumerable.Range(1, 7), i => Assert.Equal("Start", Caption(IdleButton(game, i))));
        // Compares objects, not texts: a cell still bound to yesterday's case or goal would look
        // right but act on the wrong one.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Same(game.Cases[i], IdleCell(game, i).Item!.idleMission));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Same(game.Goals[i], ((DailyMissionsCell)vc.dailyMissionsContentPanel.GetChild(i)).Item!.dailyMission));
        // Eight children show that the renewed goals replaced the old cells and were not added
        // after them.
        Assert.Equal(8, vc.dailyMissionsContentPanel.ChildCount);
        Assert.Equal("Refreshes in: " + NumUtil.FormatRemainingTime(86399 - 5), vc.remainingTimeText.text);
    }

    [Fact]
    public void Reopening_shows_the_cold_cases_again_and_close_reports_itself()
    {
        var game = Start();
        var vc = Open(game);
        game.Rules.Host.Tap("DailyMissionsTabButton");
        game.Rules.Host.Tap("DailyMissionsCloseButton");
        Assert.Empty(game.Game.navigationController.Stack);

        // The screen was closed on the daily tab, and the same screen object is shown again. It
        // must go back to the cold cases and not remember the last tab.
        game.Rules.Host.Tap("DailyMissionsButton");
        game.Rules.Host.RunFor(0.3f);

        Assert.False(vc.DailyTabShown);
        Assert.Equal(DailyMissionsVC.TabSelectedBg, vc.idleMissionsTabButton.Sprite);
        foreach (var (name, count) in new[] { ("DailyMissionsOpened", 2), ("DailyMissionsDailyTabPressed", 1), ("DailyMissionsClosed", 1) })
        {
            Assert.Equal(count, game.Events.Count(l => l.Contains("\"" + name + "\"", StringComparison.Ordinal)));
        }

        Assert.Equal(0, Support.AllocationMeter.Least(() => game.Rules.Host.Step(30)));
    }
}

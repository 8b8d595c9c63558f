/*
 * Checks that the day's goals and cold cases survive a restart, and that a goal's completion
 * reaches the screen without a manual refresh. The restart test plants stale lists in a save, lets
 * one game draw new ones, then opens a second game on the same storage with another seed and
 * compares the two. Both games share the storage object, which is the only link between them. The
 * screen test drives the HUD by taps and reads the cell and badge before and after a hire.
 */
using Precinct.Engine.UI;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Missions;

/// <summary>A day's goals and cold cases are on disk the moment they are drawn, and a goal reached shows at once.</summary>
public class DayListSavedTests
{
    /// <summary>
    /// Rewards are joined into one string so that tuple equality compares their contents and order
    /// rather than the identity of a list.
    /// </summary>
    private static object GoalShape(DailyMission g) => (g.type, g.targetType, g.amountRequired, g.amount, g.state, string.Join(",", g.rewards.Select(r => (r.type, r.id, r.amount))));

    private static object CaseShape(IdleMission c) => (c.id, c.state, c.stateStartTime, string.Join(",", c.rewards.Select(r => (r.type, r.id, r.amount))));

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_list_drawn_for_a_new_day_is_saved_at_once_so_a_restart_that_day_shows_the_same_list(bool goalsOld, bool casesOld)
    {
        // A save whose goals, cold cases or both are yesterday's; its first frame draws today's.
        var yesterday = DailiesGame.Start(local: DailiesGame.MondayMorning.AddDays(-1)).Game.BuildSaveData();
        var today = DailiesGame.Start().Game.BuildSaveData();
        if (goalsOld)
        {
            // Only this half of the save goes stale, so each list has to notice the new day by
            // itself.
            today.dailyMissionController = yesterday.dailyMissionController;
        }

        if (casesOld)
        {
            today.idleMissionController = yesterday.idleMissionController;
        }

        var storage = RulesGame.StorageWith(today);
        var game = DailiesGame.Start(storage: storage, seed: 11);
        // Both lists must already belong to the current day here, or the comparison below could
        // pass on yesterday's lists.
        Assert.Equal(("20260504", "20260504"), (game.Daily.currentDay, game.Idle.currentDay));
        var goals = game.Goals.Select(GoalShape).ToList();
        var cases = game.Cases.Select(CaseShape).ToList();

        // Closed with no other save, opened again an hour later: other dice would draw other lists.
        var again = DailiesGame.Start(local: DailiesGame.MondayMorning.AddHours(1), storage: storage, seed: 12);

        Assert.Equal(goals, again.Goals.Select(GoalShape));
        Assert.Equal(cases, again.Cases.Select(CaseShape));
    }

    [Fact]
    public void A_goal_reached_while_the_missions_screen_shows_offers_its_claim_and_lights_the_hud_badge()
    {
        var game = DailiesGame.Start();
        game.Wait(1);
        var host = game.Rules.Host;
        host.Tap("DailyMissionsButton");
        host.RunFor(0.3f);
        host.Tap("DailyMissionsTabButton");
        var vc = game.Game.hudVC.dailyMissionsVc;
        Assert.True(vc.DailyTabShown);
        // One hire reaches the first goal and leaves the second open, so exactly one claim can
        // appear. The goals are swapped in from outside, hence the two refresh calls that follow.
        game.SetGoals(DailiesGame.Goal(DailyMissionType.HireStaffs, 1), DailiesGame.Goal(DailyMissionType.DailyMissions, 3));
        vc.RefreshDisplay();
        game.Game.hudVC.OnDailyMissionsUpdated();
        var cell = host.Find<DailyMissionsCell>("DailyMissionsCell0");
        Assert.False(cell.claimButton.activeSelf);
        Assert.Equal("1", game.Game.hudVC.dailyMissionsLabel.text); // a cold case to start

        game.Rules.Hire();
        host.Step();

        // Looked up again, so the check holds whether or not the update replaced the cell.
        cell = host.Find<DailyMissionsCell>("DailyMissionsCell0");
        Assert.True(cell.claimButton.activeSelf);
        Assert.Equal("Claim", ((UILabel)cell.claimButton.GetChild(0)).text);
        Assert.False(cell.statusLabel.activeSelf);
        Assert.True(game.Game.hudVC.dailyMissionsBadge.activeSelf);
        // One cold case plus the goal just reached makes 2.
        Assert.Equal("2", game.Game.hudVC.dailyMissionsLabel.text);
    }
}

/*
 * Follows cold cases from the daily draw through starting, solving and collecting, and across
 * midnight, a clock set back and a reopened game. Tests start a DailiesGame, which has its list of
 * eight as soon as it starts, then act through game.Idle and move time with Wait, FrameAt or
 * FrameAtLocal. A case goes from Appeared to Started to Completed to Claimed, and the step to
 * Completed needs a frame after its time has run out. Pay and duration follow from the place on
 * the list, so expected numbers are indexed by place. SavedDay builds records with the same
 * numbers for tests that begin from a save.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Missions;

public class ColdCaseTests
{
    /// <summary>
    /// Seconds by place on the list, from one minute to eight hours; SavedDay uses them too.
    /// </summary>
    private static readonly int[] Durations = { 60, 180, 900, 1800, 3600, 7200, 14400, 28800 };

    /// <summary>
    /// Cases hold their state as a plain int, live and saved, so the enum values are cast once
    /// here.
    /// </summary>
    private const int Started = (int)IdleMissionState.Started;
    private const int Completed = (int)IdleMissionState.Completed;
    private const int Claimed = (int)IdleMissionState.Claimed;
    private const int Appeared = (int)IdleMissionState.Appeared;

    /// <summary>
    /// Single also checks the shape of the rewards: it throws unless the case has exactly one
    /// currency reward.
    /// </summary>
    private static int Coins(IdleMission c) => c.rewards.Single(r => r.type == (int)IdleMissionRewardType.Currency).amount;

    private static int Xp(IdleMission c) => c.rewards.Single(r => r.type == (int)IdleMissionRewardType.Experience).amount;

    [Fact]
    public void A_new_game_gets_eight_cases_for_the_local_day_paying_more_the_longer_they_run()
    {
        // Half past one on Tuesday for the player is still Monday in UTC: the player's day counts.
        var game = DailiesGame.Start(local: new DateTime(2026, 5, 5, 1, 30, 0));
        game.Wait(1);

        Assert.Equal("20260505", game.Idle.currentDay);
        Assert.Equal(8, game.Cases.Count);
        // Coins are 250 + 100 * place and experience is 15 + 4 * place, with places counted from
        // 0.
        Assert.Equal(new[] { 250, 350, 450, 550, 650, 750, 850, 950 }, game.Cases.Select(Coins));
        Assert.Equal(new[] { 15, 19, 23, 27, 31, 35, 39, 43 }, game.Cases.Select(Xp));
        Assert.Equal(Durations.Select(d => (long)d), game.Cases.Select(c => c.stateDuration));
        Assert.All(game.Cases, c =>
        {
            Assert.Equal(Appeared, c.state);
            // The id is an index into missionTemplates.
            Assert.InRange(c.id, 0, game.Idle.missionTemplates.Count - 1);
            Assert.Equal(Currency.CoinsId, c.rewards[0].id);
        });
        Assert.True(game.Idle.missionTemplates.Count >= 16);
    }

    [Fact]
    public void The_cold_case_archive_shortens_every_case_by_its_place_on_the_list()
    {
        var game = DailiesGame.Start();
        game.Game.roomsController.Unlock(19);
        game.Rules.Build(19, level: 2); // the top level without staff: 1 - 0.5 * 0.25 = 0.875

        // The list was drawn at the start, before the archive stood; the durations of waiting
        // cases take up the new multiplier as the game runs.
        game.Wait(1);

        Assert.Equal(0.875f, game.Game.balanceController.GetIdleMissionDurationMultiplier());
        // Fractions are cut off, not rounded: 180 * 0.875 = 157.5 gives 157, and 900 * 0.875 =
        // 787.5 gives 787.
        Assert.Equal(new long[] { 52, 157, 787, 1575, 3150, 6300, 12600, 25200 }, game.Cases.Select(c => c.stateDuration));
    }

    [Fact]
    public void Only_one_case_runs_or_waits_to_be_collected_at_a_time()
    {
        var game = DailiesGame.Start();
        var running = game.StartCase(2);
        Assert.Equal(Started, running.state);

        // A refused start must also leave the case as it was.
        Assert.False(game.Idle.StartMission(game.Cases[0]));
        Assert.Equal(Appeared, game.Cases[0].state);
        Assert.False(game.Idle.ClaimMission(running, out _));

        game.Wait(running.stateDuration + 1);
        Assert.Equal(Completed, running.state);
        // A solved case still holds the only slot until it is collected.
        Assert.False(game.Idle.CanStartMission(game.Cases[0]));

        Assert.True(game.Idle.ClaimMission(running, out _));
        // A claimed case can be neither paid twice nor run again, but it frees the slot for
        // another.
        Assert.False(game.Idle.ClaimMission(running, out _));
        Assert.False(game.Idle.StartMission(running));
        Assert.True(game.Idle.CanStartMission(game.Cases[0]));
    }

    [Fact]
    public void A_case_is_solved_once_its_running_time_has_passed_not_at_the_second_it_ends()
    {
        var game = DailiesGame.Start();
        var c = game.StartCase(1);

        // The case at place 1 runs 180 seconds: at 180 it is still running, at 181 it is solved.
        game.Rules.FrameAt(c.stateStartTime + 180);
        Assert.Equal(Started, c.state);
        Assert.Equal(0, game.Idle.GetImportantMissionsCount());

        game.Rules.FrameAt(c.stateStartTime + 181);
        Assert.Equal(Completed, c.state);
        Assert.Equal(1, game.Idle.GetImportantMissionsCount());
        // Solving a case saves the game without being asked; the saved missions keep the list's
        // order, so index 1 is the same case.
        using var saved = System.Text.Json.JsonDocument.Parse(game.Game.LastSavedJson!);
        Assert.Equal(Completed, saved.RootElement.GetProperty("idleMissionController").GetProperty("missions")[1].GetProperty("state").GetInt32());
    }

    [Fact]
    public void Starting_fixes_the_forensics_bonus_into_the_coins_rounding_halves_to_even()
    {
        var game = DailiesGame.Start();
        game.Game.roomsController.Unlock(20);
        var lab = game.Rules.Build(20, level: 2);
        game.Rules.Seat(lab, 9); // 0.25 * 1 + 0.75 * 9 / 27 = 0.5: coins times 1.25
        Assert.Equal(1.25f, game.Game.balanceController.GetIdleMissionRewardMultiplier());

        // The two cases round in opposite directions, which tells half-to-even from always up or
        // always down: 250 * 1.25 = 312.5 becomes 312, and 350 * 1.25 = 437.5 becomes 438.
        // Experience gets no bonus.
        var first = game.StartCase(0);
        Assert.Equal(312, Coins(first)); // 312.5
        Assert.Equal(15, Xp(first));
        // The first case has to be solved and collected before the second may start.
        game.Wait(61);
        Assert.True(game.Idle.ClaimMission(first, out _));

        var second = game.StartCase(1);
        Assert.Equal(438, Coins(second)); // 437.5

        // Later changes to the lab leave a started case's pay alone.
        lab.level = 0;
        game.Wait(1);
        Assert.Equal(438, Coins(second));
        // A case not yet started still shows its base pay, because the bonus is written in only at
        // the start.
        Assert.Equal(450, Coins(game.Cases[2]));
    }

    [Fact]
    public void Collecting_a_case_pays_it_and_counts_for_the_daily_goals()
    {
        var game = DailiesGame.Start();
        // The goal asks for two, so one collected case leaves it in progress at 1.
        game.SetGoals(DailiesGame.Goal(DailyMissionType.IdleMissions, 2));
        int coins = game.Balance(Currency.CoinsId);
        int xp = game.Game.progressController.experience;

        var c = game.SolveCase(0);
        Assert.True(game.Idle.ClaimMission(c, out var levelUp));

        Assert.Null(levelUp);
        Assert.Equal(Claimed, c.state);
        // Claiming restamps stateStartTime, which now holds the time of collection.
        Assert.Equal(game.Now, c.stateStartTime);
        Assert.Equal(coins + 250, game.Balance(Currency.CoinsId));
        Assert.Equal(xp + 15, game.Game.progressController.experience);
        Assert.Equal(1, game.GoalOf(DailyMissionType.IdleMissions).amount);
        Assert.Contains(game.Events, l => l.Contains("DailyMissionsIdleStarted", StringComparison.Ordinal));
        Assert.Contains(game.Events, l => l.Contains("DailyMissionsIdleClaimed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_reached_by_a_case_is_handed_back_for_the_rewards_screen()
    {
        var game = DailiesGame.Start();
        var progress = game.Game.progressController;
        // Experience is put right at the level's requirement, so the case's 15 points bring the
        // level up.
        progress.experience = progress.GetCurrentLevel().experienceRequired;

        var c = game.SolveCase(0);
        Assert.True(game.Idle.ClaimMission(c, out var levelUp));

        Assert.NotNull(levelUp);
        // The level handed back is number 1, while progress already stands at 2.
        Assert.Equal(1, levelUp.level);
        Assert.Equal(2, progress.level);
    }

    [Fact]
    public void A_case_still_running_at_midnight_is_dropped_unpaid_with_the_rest_of_the_day()
    {
        var game = DailiesGame.Start();
        game.FrameAtLocal(new DateTime(2026, 5, 4, 23, 59, 0));
        var late = game.StartCase(1); // three minutes: due at 00:02
        int coins = game.Balance(Currency.CoinsId);

        // The new day begins at 00:00:00 exactly, two minutes before the case would have been
        // solved.
        game.FrameAtLocal(new DateTime(2026, 5, 5, 0, 0, 0));

        Assert.Equal("20260505", game.Idle.currentDay);
        Assert.DoesNotContain(late, game.Cases);
        Assert.Equal(8, game.Cases.Count);
        Assert.All(game.Cases, c => Assert.Equal(Appeared, c.state));
        Assert.False(game.Idle.HasActiveMission());
        Assert.Equal(coins, game.Balance(Currency.CoinsId));
    }

    [Fact]
    public void Solved_cases_waiting_at_midnight_stay_in_front_and_new_cases_fill_the_places_behind()
    {
        var yesterday = new DateTime(2026, 5, 3, 20, 0, 0);
        // Places 3 and 5 are solved; the other six are untouched and will be replaced.
        var save = new SaveGameData { idleMissionController = SavedDay("20260503", yesterday, (3, Completed), (5, Completed)) };
        var game = DailiesGame.Start(storage: Economy.RulesGame.StorageWith(save));

        Assert.Equal("20260504", game.Idle.currentDay);
        Assert.Equal(8, game.Cases.Count);
        Assert.Equal(new[] { Completed, Completed, Appeared, Appeared, Appeared, Appeared, Appeared, Appeared }, game.Cases.Select(c => c.state));
        Assert.Equal(new[] { 3, 5 }, game.Cases.Take(2).Select(c => c.id));
        // Kept cases bring their own pay, 250 + 300 and 250 + 500; the new ones are paid for
        // places 2 to 7, so 550 and 750 appear twice.
        Assert.Equal(new[] { 550, 750, 450, 550, 650, 750, 850, 950 }, game.Cases.Select(Coins));
        Assert.Equal(new[] { 27, 35, 23, 27, 31, 35, 39, 43 }, game.Cases.Select(Xp));

        game.Wait(1);
        // Durations go by the present place even for kept cases: the one from place 3 changes from
        // 1800 to 60 seconds.
        Assert.Equal(Durations.Select(d => (long)d), game.Cases.Select(c => c.stateDuration));
        Assert.True(game.Idle.ClaimMission(game.Cases[0], out _));
        Assert.True(game.Idle.ClaimMission(game.Cases[1], out _));
    }

    [Fact]
    public void A_case_that_ran_out_while_the_game_was_closed_over_midnight_is_solved_first_and_kept()
    {
        var yesterday = new DateTime(2026, 5, 3, 20, 0, 0);
        // Started at 20:00 with 3600 seconds to run, the case ended at 21:00, before midnight. Its
        // end must be noticed before the day changes, or it would be dropped as still running.
        var save = new SaveGameData { idleMissionController = SavedDay("20260503", yesterday, (4, Started)) };
        var game = DailiesGame.Start(storage: Economy.RulesGame.StorageWith(save));

        var kept = game.Cases[0];
        Assert.Equal(Completed, kept.state);
        Assert.Equal(4, kept.id);
        Assert.Equal(650, Coins(kept));
        Assert.Equal(new[] { 350, 450, 550, 650, 750, 850, 950 }, game.Cases.Skip(1).Select(Coins));
    }

    [Fact]
    public void Setting_the_clock_back_a_day_keeps_the_days_list()
    {
        var game = DailiesGame.Start();
        // A copy, so that changes to the live list cannot alter what it is compared with.
        var before = game.Cases.ToList();

        game.FrameAtLocal(new DateTime(2026, 5, 3, 12, 0, 0));

        Assert.Equal("20260504", game.Idle.currentDay);
        Assert.Equal(before, game.Cases);
    }

    /// <summary>
    /// The badge is 1 when a case is solved, or when none runs and one can still be started. It
    /// does not count cases: two waiting to be started still give 1. A running case, a fully
    /// claimed list or an empty one gives 0.
    /// </summary>
    public static TheoryData<int[], int> Badges => new()
    {
        { new[] { Appeared, Appeared, Claimed }, 1 },
        { new[] { Started, Appeared, Appeared }, 0 },
        { new[] { Completed, Appeared, Claimed }, 1 },
        { new[] { Claimed, Claimed, Claimed }, 0 },
        { Array.Empty<int>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_badge_asks_for_attention_when_a_case_waits_to_be_collected_or_none_runs(int[] states, int badge)
    {
        var game = DailiesGame.Start();
        // Only the fields the badge needs are filled in, and no frame runs on this list before it
        // is read.
        game.Idle.activeMissions = states.Select((s, p) => new IdleMission { id = p, state = s }).ToList();

        Assert.Equal(badge, game.Idle.GetImportantMissionsCount());
    }

    [Fact]
    public void The_days_cases_come_back_as_they_were_when_the_game_is_opened_again()
    {
        var game = DailiesGame.Start();
        var c = game.StartCase(3);
        var saved = game.Idle.GetSaveData();

        // Ten minutes is well inside the 1800 seconds of the case at place 3, so it must come back
        // still running with its old start time.
        var again = game.Reopen(TimeSpan.FromMinutes(10));

        Assert.Equal(saved.currentDay, again.Idle.currentDay);
        Assert.Equal(saved.missions!.Select(m => (m.id, m.state, m.stateStartTime, Coins: m.rewards![0].amount)),
            again.Cases.Select(m => (m.id, m.state, m.stateStartTime, Coins: Coins(m))));
        Assert.Equal(Started, again.Cases[3].state);
        Assert.Equal(c.stateStartTime, again.Cases[3].stateStartTime);
    }

    [Fact]
    public void A_saved_case_the_game_cannot_show_or_pay_is_left_out()
    {
        var today = DailiesGame.MondayMorning;
        // The record is for the day the game starts on, so it is restored rather than replaced by
        // a new draw.
        var record = SavedDay("20260504", today, (0, Appeared));
        record.missions![0].id = 10_000;
        record.missions[1].state = 9;
        record.missions[2].rewards![0].id = 77; // no such currency
        var game = DailiesGame.Start(storage: Economy.RulesGame.StorageWith(new SaveGameData { idleMissionController = record }));

        // The unknown id and the unknown state each cost a whole case, and the gaps are not
        // refilled: 8 - 2 = 6. The bad currency costs only that reward, so the third record moves
        // to the front with its experience alone.
        Assert.Equal(6, game.Cases.Count);
        Assert.Equal(new[] { (int)IdleMissionRewardType.Experience }, game.Cases[0].rewards.Select(r => r.type));
    }

    /// <summary>A saved day of eight cases, ids by place, each with its place's pay; some in the given states.</summary>
    private static IdleMissionControllerSaveData SavedDay(string day, DateTime local, params (int place, int state)[] states)
    {
        // The local time is read at the game's offset, so the saved start falls on the intended
        // local day.
        long start = new DateTimeOffset(local, DailiesGame.Offset).ToUnixTimeSeconds();
        var list = new List<IdleMissionSaveData>();
        for (int p = 0; p < 8; p++)
        {
            // A place not named in states falls back to Appeared; without DefaultIfEmpty, First
            // would throw for it.
            int state = states.Where(s => s.place == p).Select(s => s.state).DefaultIfEmpty(Appeared).First();
            list.Add(new IdleMissionSaveData
            {
                id = p,
                state = state,
                stateStartTime = start,
                stateDuration = Durations[p],
                rewards = new List<IdleMissionRewardSaveData>
                {
                    new() { type = (int)IdleMissionRewardType.Currency, id = Currency.CoinsId, amount = 250 + (100 * p) },
                    new() { type = (int)IdleMissionRewardType.Experience, id = 0, amount = 15 + (4 * p) },
                },
            });
        }

        return new IdleMissionControllerSaveData { currentDay = day, missions = list };
    }
}

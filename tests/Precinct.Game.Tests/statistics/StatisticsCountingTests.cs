/*
 * Plays building, hiring, spending, training and missions, and checks which statistics each one
 * moves. Counters turns a day into named numbers and Moved subtracts two such snapshots, so a
 * comparison also catches a counter that should have stayed still; Step wraps one action in that
 * comparison for today, the totals and the earlier days. The mission tests get a station from
 * MapStation and then settle cases one by one with PlayMission, which needs the map open. The save
 * tests write or edit the JSON under GameController.SaveKey and open another game on it to see
 * what is restored.
 */
using System.Text.Json.Nodes;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Missions;
using Precinct.Game.Tests.Support;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Statistics;

/// <summary>
/// The statistics as the player makes them: each step of play moves its own counters, and only
/// those, on the local day it happens; the figures come back with the save, a save from before
/// them opens with none, and however long the station runs only the latest days are kept.
/// </summary>
public class StatisticsCountingTests
{
    /// <summary>Every counter of a day by name, so a step can be checked for what it moved and for what it left alone.</summary>
    internal static Dictionary<string, long> Counters(StatisticsDay day)
    {
        // A counter left out of this table is invisible to the checks built on it, so a new
        // statistic has to be added here too.
        var counters = new Dictionary<string, long>
        {
            ["coins earned"] = day.coinsEarned,
            ["coins spent"] = day.coinsSpent,
            ["officers hired"] = day.officersHired,
            ["trainings done"] = day.trainingsDone,
            ["rooms built"] = day.roomsBuilt,
        };
        // The mission arrays are indexed by the numeric value of the mission type, and the cast
        // turns that index into a readable key such as "won Speeding".
        for (int kind = 0; kind < StatisticsDay.MissionKinds; kind++)
        {
            counters["won " + (PoliceMissionType)kind] = day.missionsWon[kind];
            counters["lost " + (PoliceMissionType)kind] = day.missionsLost[kind];
        }

        return counters;
    }

    /// <summary>
    /// Built afresh on each read, so counts cannot leak from one test to another; only its zero
    /// counters matter, not its date.
    /// </summary>
    private static StatisticsDay EmptyDay => new(0);

    /// <summary>What a step changed: each counter that moved, by how much.</summary>
    private static Dictionary<string, long> Moved(Dictionary<string, long> before, StatisticsDay after)
    {
        // Unchanged counters are left out, so a step without effect gives an empty dictionary.
        // Both sides need the same names, since a name missing from the earlier snapshot would
        // throw.
        var moved = new Dictionary<string, long>();
        foreach (var (name, value) in Counters(after))
        {
            if (value != before[name])
            {
                moved[name] = value - before[name];
            }
        }

        return moved;
    }

    private static StatisticsController Statistics(GameController g) => g.statisticsController;

    /// <summary>
    /// Days are compared as whole numbers in year, month, day order: 5 May 2026 is 20260505.
    /// </summary>
    private static int DateOf(DateTime local) => StatisticsDay.DateOf(local);

    private static int LocalToday(TestGame game) => DateOf(game.Host.Stage.Context.Clock.LocalNow);

    /// <summary>Runs a step and checks it moved exactly these counters of today and of the totals, and no earlier day.</summary>
    private static void Step(TestGame game, string what, Action step, Func<Dictionary<string, long>> expected)
    {
        var statistics = Statistics(game.Game);
        // Counters copies the numbers out, so these snapshots stay as they were even if the step
        // changes the day objects themselves.
        var earlier = statistics.Days.Select(d => (d.date, Counters(d))).ToList();
        var totals = Counters(statistics.totals);
        int today = LocalToday(game);
        // When the latest record is from another day, today has no record yet and its counts start
        // from zero.
        var todayBefore = statistics.Days.Count > 0 && statistics.Days[^1].date == today ? Counters(statistics.Days[^1]) : Counters(EmptyDay);
        // Worked out before the step runs, because the expectations read balances and prices that
        // the step itself can change, such as the price of the next officer.
        var want = expected();

        step();

        var day = statistics.Days[^1];
        Assert.Equal(today, day.date);
        Assert.Equal(want, Moved(todayBefore, day));
        Assert.Equal(want, Moved(totals, statistics.totals));
        // Single also requires each earlier day to be still on record exactly once, so a lost or
        // doubled day fails as well as an altered one.
        foreach (var (date, counters) in earlier.Where(e => e.date != today))
        {
            Assert.Equal(counters, Counters(statistics.Days.Single(d => d.date == date)));
        }
    }

    [Fact]
    public void Building_hiring_training_earning_and_spending_each_count_on_their_own_day()
    {
        var game = new TestGame();
        var g = game.Game;
        var wallet = g.walletController;
        Assert.Empty(Statistics(g).Days);
        // Raising the balance counts as earning only the difference, so the coins already in the
        // wallet are subtracted from the two million.
        Step(game, "coins paid in", () => game.SetBalance(Currency.CoinsId, 2_000_000), () => new() { ["coins earned"] = 2_000_000 - wallet.GetBalance(Currency.CoinsId) });

        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        // The wait lets construction finish inside the step. The price goes through Without0
        // because a free room moves no coins, and a zero entry would never match.
        Step(game, "the reception built by taps", () =>
        {
            Player.Build(game, Room.ReceptionId);
            game.Wait(TimeSpan.FromSeconds(6));
        }, () => Without0(new() { ["rooms built"] = 1, ["coins spent"] = reception.getBuildPrice() }));
        Assert.Equal(Room.StateBuildId, reception.state);

        Step(game, "an officer hired", () => Assert.NotNull(g.staffController.Hire(false)), () => new() { ["officers hired"] = 1, ["coins spent"] = g.staffController.GetNextStaffPrice() });
        Step(game, "coins earned", () => wallet.Add(Currency.CoinsId, 500), () => new() { ["coins earned"] = 500 });
        // The refused purchase must leave no trace: 200 coins are counted as spent, not the amount
        // that was asked for.
        Step(game, "coins spent, then a purchase refused", () =>
        {
            Assert.True(wallet.Subtract(Currency.CoinsId, 200));
            Assert.False(wallet.Subtract(Currency.CoinsId, int.MaxValue));
        }, () => new() { ["coins spent"] = 200 });
        // Only coins have counters, so moving the other two currencies is expected to change
        // nothing.
        Step(game, "diamonds and energy", () =>
        {
            wallet.Add(Currency.DiamondsId, 50);
            wallet.Subtract(Currency.DiamondsId, 20);
            wallet.Add(Currency.EnergyId, 5);
        }, () => new());
        // Date and level are noted before the clock and the level move on, to be compared with the
        // first day's record at the end.
        int dayOne = LocalToday(game);
        var level = g.progressController.level;

        // The next day: a training room, a training run out and collected.
        game.Wait(TimeSpan.FromDays(1));
        g.progressController.level = 30;
        // Takes the first training room that has a valid place to stand at this point, so the test
        // does not depend on a particular room id.
        var training = g.roomsController.rooms.First(r => r.type == RoomType.TrainStaff && g.GetValidBuildPositions(r, true).Count > 0);
        Step(game, "a training room built by taps", () =>
        {
            Player.Build(game, training.id);
            game.Wait(TimeSpan.FromHours(3));
        }, () => Without0(new() { ["rooms built"] = 1, ["coins spent"] = training.getBuildPrice() }));
        // Assigning and waiting happen outside Step, so its snapshot is taken with the training
        // already run out; the count is thereby shown to rise on collecting.
        var trainee = g.staffController.GetUnlockedStaff().First(s => g.staffController.CanPick(training, s));
        g.staffController.Assign(training, 0, trainee);
        game.Wait(TimeSpan.FromHours(6));
        Step(game, "a training collected", () => g.staffController.CollectTraining(training, trainee), () => new() { ["trainings done"] = 1 });

        var days = Statistics(g).Days;
        Assert.Equal(new[] { dayOne, DateOf(new DateTime(2026, 5, 5)) }, days.Select(d => d.date));
        Assert.Equal(level, days[0].level);
        Assert.Equal(30, days[1].level);
        // One room on each day, the reception and the training room, and the totals add them up
        // across the two.
        Assert.Equal(2, Statistics(g).totals.roomsBuilt);
    }

    private static Dictionary<string, long> Without0(Dictionary<string, long> counters)
    {
        // The names are gathered into a list first, so the dictionary is not changed while it is
        // being filtered. The caller's own dictionary is trimmed and handed back.
        foreach (var name in counters.Where(c => c.Value == 0).Select(c => c.Key).ToList())
        {
            counters.Remove(name);
        }

        return counters;
    }

    /// <summary>A patrol-car station with its city's road places far enough apart that no pin stands over another; its garage manned by a strong officer.</summary>
    private static (MissionGame game, int officer) MapStation()
    {
        var tables = Make(new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) }, Array.Empty<(LocationType, int)>());
        var places = new List<MapLocation>();
        // Gives the places (-18, -4), (-6, 4), (6, -4) and (18, 4): neighbours are 12 apart across
        // and 8 apart in height. Each one's single waypoint has the same X at height 0.
        for (int i = 0; i < 4; i++)
        {
            var at = new System.Numerics.Vector2(-18f + i * 12f, (i % 2) * 8f - 4f);
            places.Add(new MapLocation("Road " + i, LocationType.Road, at, new[] { new System.Numerics.Vector2(at.X, 0f) }));
        }

        // Everything but the locations is carried over from the made tables, so only the layout of
        // the map differs.
        var game = MissionGame.Start(new Precinct.Game.Content.MissionContent
        {
            Templates = tables.Templates,
            MinStrengthCurve = tables.MinStrengthCurve,
            MaxStrengthCurve = tables.MaxStrengthCurve,
            DefaultStrengthIcon = tables.DefaultStrengthIcon,
            DynamicMissionIcons = tables.DynamicMissionIcons,
            MapSize = tables.MapSize,
            StartWaypoint = tables.StartWaypoint,
            Locations = places,
        });
        game.BuildAndFill(PatrolWest);
        int officer = game.Rules.Seat(game.Rules.Room(PatrolWest), 9)[0].id;
        // The map has to be open before PlayMission can tap a pin on it.
        game.Rules.Host.Tap("MapButton");
        game.Rules.Host.RunFor(0.3f);
        return (game, officer);
    }

    /// <summary>A waiting speeding case decided as won or lost, and its result collected from its pin.</summary>
    private static void PlayMission(MissionGame game, int officer, bool won)
    {
        var m = game.Waiting(PoliceMissionType.Speeding, 10);
        // The outcome is written straight into the mission, so winning or losing does not hang on
        // the officer's strength or on chance.
        m.state = won ? MissionState.CompletedSuccess : MissionState.CompletedFailure;
        m.staffIds = new List<int> { officer };
        // The state was changed behind the map's back, so the display is told by hand before the
        // pin is tapped.
        game.Game.hudVC.OnMapMissionsUpdated();
        var host = game.Rules.Host;
        host.Step();
        host.Tap("Pin" + m.locationId);
        host.RunFor(0.3f);
        // Confirms that the tap really collected the result; otherwise the counters would be
        // checked for something that never happened.
        Assert.Equal(MissionState.ToRemove, m.state);
        // The result, and a level reached with it, are put away as the player would.
        for (int i = 0; i < 5 && game.Game.navigationController.Top is not null; i++)
        {
            host.PressBack();
            host.RunFor(0.3f);
        }

        Assert.Null(game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_map_mission_collected_from_its_pin_counts_as_won_or_lost_of_its_kind_with_the_coins_it_paid(bool won)
    {
        var (game, officer) = MapStation();
        var statistics = Statistics(game.Game);
        // Building the garage has already put a day on record, so there is a latest one to read,
        // and its earlier counts are left out by the subtraction.
        var before = Counters(statistics.Days[^1]);
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);

        PlayMission(game, officer, won);

        // The payment is measured from the wallet instead of assumed, and it has to be positive
        // for a lost case too.
        long paid = game.Game.walletController.GetBalance(Currency.CoinsId) - coins;
        Assert.True(paid > 0);
        Assert.Equal(new Dictionary<string, long> { [(won ? "won " : "lost ") + PoliceMissionType.Speeding] = 1, ["coins earned"] = paid }, Moved(before, statistics.Days[^1]));
    }

    /// <summary>
    /// In WWLWWWL the runs are two and then three, and the final loss sets the running streak to 0
    /// while the best stays 3. LWW ends on its best run, so both are 2, and LL never starts one.
    /// </summary>
    [Theory]
    [InlineData("WWLWWWL", 3, 0)]
    [InlineData("LWW", 2, 2)]
    [InlineData("LL", 0, 0)]
    public void The_best_streak_is_the_longest_run_of_missions_won_and_it_is_kept_with_the_save(string outcomes, int best, int running)
    {
        var (game, officer) = MapStation();
        foreach (char outcome in outcomes)
        {
            PlayMission(game, officer, outcome == 'W');
        }

        var statistics = Statistics(game.Game);
        Assert.Equal((best, running), (statistics.bestMissionStreak, statistics.missionStreak));
        Assert.Equal(outcomes.Count(c => c == 'W'), statistics.totals.missionsWon[(int)PoliceMissionType.Speeding]);
        Assert.Equal(outcomes.Count(c => c == 'L'), statistics.totals.missionsLost[(int)PoliceMissionType.Speeding]);

        // Both numbers must survive reopening: the best alone would not tell whether a run in
        // progress can continue.
        var reopened = Statistics(game.Reopen(3600).Game);
        Assert.Equal((best, running), (reopened.bestMissionStreak, reopened.missionStreak));
    }

    [Fact]
    public void Counts_go_to_the_local_day_they_happen_on_and_a_clock_set_back_counts_into_the_latest_day()
    {
        var game = new TestGame();
        var wallet = game.Game.walletController;
        var clock = game.Host.Clock;
        // The player is at UTC+2: 21:59:30 UTC is half a minute before local midnight.
        clock.SetUtc(new DateTime(2026, 5, 4, 21, 59, 30, DateTimeKind.Utc));
        game.Host.Step();
        wallet.Add(Currency.CoinsId, 100);
        // The minute carries local time to 00:00:30 on 5 May, so the next coins open a new day
        // although the UTC date is still 4 May.
        game.Wait(TimeSpan.FromMinutes(1));
        wallet.Add(Currency.CoinsId, 50);
        // Local time is now 14:00 on 3 May, earlier than both records. The 7 coins join the 50 of
        // the latest day, giving 57, and no day is added for 3 May.
        clock.SetUtc(new DateTime(2026, 5, 3, 12, 0, 0, DateTimeKind.Utc));
        game.Host.Step();
        wallet.Add(Currency.CoinsId, 7);

        var days = Statistics(game.Game).Days;
        Assert.Equal(new[] { (20260504, 100L), (20260505, 57L) }, days.Select(d => (d.date, d.coinsEarned)));
    }

    private static string StatisticsJson(TestGame game)
    {
        // Saves first so that the text reflects the current figures, then cuts out just the
        // statistics for comparison.
        game.Game.Save();
        return JsonNode.Parse(game.Headless.Storage.GetString(GameController.SaveKey))!["statisticsController"]!.ToJsonString();
    }

    [Fact]
    public void The_figures_come_back_with_the_save_and_go_on_counting_into_the_same_day()
    {
        var game = new TestGame();
        game.SetBalance(Currency.CoinsId, 100_000);
        game.Game.staffController.Hire(false);
        game.Game.walletController.Subtract(Currency.CoinsId, 300);
        string saved = StatisticsJson(game);
        var before = Statistics(game.Game).Days.Single();

        var reopened = game.Reopen(TimeSpan.FromHours(1));
        // The reopened game saves again to produce this text, so loading and saving must together
        // reproduce the record exactly, before anything new is counted.
        Assert.Equal(saved, StatisticsJson(reopened));
        var statistics = Statistics(reopened.Game);
        reopened.Game.walletController.Add(Currency.CoinsId, 25);
        // Single shows that the coins paid in an hour later went into the restored day and did not
        // start a second record for the same date.
        var day = statistics.Days.Single();
        Assert.Equal((before.date, before.officersHired, before.coinsEarned + 25), (day.date, day.officersHired, day.coinsEarned));
    }

    [Fact]
    public void A_save_from_before_the_statistics_opens_with_none_and_starts_counting()
    {
        var storage = new MemoryKeyValueStorage();
        var first = new TestGame(storage: storage);
        first.Game.Save();
        var node = JsonNode.Parse(storage.GetString(GameController.SaveKey))!.AsObject();
        // Has to return true: if the section had not been in the save, removing it would prove
        // nothing about older saves.
        Assert.True(node.Remove("statisticsController"));
        storage.SetString(GameController.SaveKey, node.ToJsonString());

        var game = new TestGame(storage: storage);
        // A missing section counts as an empty record, not as a damaged save.
        Assert.Null(game.Game.DamagedSaveKey);
        var statistics = Statistics(game.Game);
        Assert.Empty(statistics.Days);
        Assert.Equal(Counters(EmptyDay), Counters(statistics.totals));
        Assert.Equal(0, statistics.bestMissionStreak);

        game.Game.walletController.Add(Currency.CoinsId, 40);
        Assert.Equal(40, statistics.Days.Single().coinsEarned);
        Assert.Equal(40, statistics.totals.coinsEarned);
    }

    [Fact]
    public void After_two_hundred_days_only_the_latest_ninety_are_kept_and_the_totals_hold_them_all()
    {
        var game = new TestGame();
        var statistics = Statistics(game.Game);
        // Coins a new game may already have counted are set aside, so the final totals can be
        // checked for the 200 payments alone.
        long earnedBefore = statistics.totals.coinsEarned;
        var firstDay = DateOnly.FromDateTime(game.Host.Stage.Context.Clock.LocalNow);
        // Day 0 pays 1 coin and day 199 pays 200, so each amount identifies its day. The last wait
        // moves the clock past the final payment without adding a record.
        for (int day = 0; day < 200; day++)
        {
            game.Game.walletController.Add(Currency.CoinsId, day + 1);
            game.Wait(TimeSpan.FromDays(1));
        }

        Assert.Equal(StatisticsController.KeptDays, statistics.Days.Count);
        // Of days 0 to 199 the latest ninety are 110 to 199, so the oldest one kept is 110 days
        // after the start and earned 111 coins.
        Assert.Equal(DateOf(firstDay.AddDays(110).ToDateTime(TimeOnly.MinValue)), statistics.Days[0].date);
        Assert.Equal(DateOf(firstDay.AddDays(199).ToDateTime(TimeOnly.MinValue)), statistics.Days[^1].date);
        Assert.Equal(111, statistics.Days[0].coinsEarned);
        // The sum of 1 to 200 is 20,100, which includes the 110 days that are no longer kept one
        // by one.
        Assert.Equal(earnedBefore + (200 * 201 / 2), statistics.totals.coinsEarned);

        // The limit is checked in the saved text as well as in memory, so the save does not go on
        // growing with dropped days.
        var saved = JsonNode.Parse(StatisticsJson(game))!;
        Assert.Equal(StatisticsController.KeptDays, saved["days"]!.AsArray().Count);
        var reopened = Statistics(game.Reopen(TimeSpan.FromMinutes(5)).Game);
        Assert.Equal(StatisticsController.KeptDays, reopened.Days.Count);
        Assert.Equal(earnedBefore + (200 * 201 / 2), reopened.totals.coinsEarned);
    }

    [Fact]
    public void A_damaged_record_keeps_the_days_that_read_and_drops_the_rest()
    {
        var storage = new MemoryKeyValueStorage();
        var first = new TestGame(storage: storage);
        first.Game.Save();
        var node = JsonNode.Parse(storage.GetString(GameController.SaveKey))!;
        // Each day built here carries a negative coinsSpent and a null missionsLost, so even the
        // days that are kept have fields to be put right.
        static JsonObject Day(int date, int earned, string won) => JsonNode.Parse(
            "{\"date\":" + date + ",\"level\":4,\"coinsEarned\":" + earned + ",\"coinsSpent\":-5,\"missionsWon\":" + won
            + ",\"missionsLost\":null,\"officersHired\":1,\"trainingsDone\":0,\"roomsBuilt\":0}")!.AsObject();
        // Five entries of which two survive: 31 April does not exist, 30 April comes after 1 May
        // in the list, and one entry is null. The good day at the end shows that reading goes on
        // past the bad ones.
        node["statisticsController"] = new JsonObject
        {
            ["days"] = new JsonArray(
                Day(20260501, 10, "[1,2]"),
                Day(20260431, 20, "[]"), // no such day
                Day(20260430, 30, "[]"), // before the day above it
                null,
                Day(20260502, 40, "[0,0,0,0,0,0,0,0,0,0,0,9,9]")),
            ["totals"] = null,
            ["missionStreak"] = -3,
            ["bestMissionStreak"] = 2,
        };
        storage.SetString(GameController.SaveKey, node.ToJsonString());

        var game = new TestGame(storage: storage);
        Assert.Null(game.Game.DamagedSaveKey);
        var statistics = Statistics(game.Game);
        // The -5 coins spent are read as 0 on both days, while the earned amounts come through
        // unchanged.
        Assert.Equal(new[] { (20260501, 10L, 0L), (20260502, 40L, 0L) }, statistics.Days.Select(d => (d.date, d.coinsEarned, d.coinsSpent)));
        // The saved list had two numbers; the missing kinds are filled with zeros up to eleven.
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, statistics.Days[0].missionsWon);
        // This list had thirteen numbers, and both nines stand after the eleventh, so they are cut
        // off and the day's wins add up to 0.
        Assert.Equal(0, statistics.Days[1].MissionsWon);
        // The streaks are read separately: -3 becomes 0, while the valid best of 2 is kept.
        Assert.Equal((0, 2), (statistics.missionStreak, statistics.bestMissionStreak));
    }
}

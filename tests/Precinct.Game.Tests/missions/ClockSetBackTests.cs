using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Missions;

/// <summary>
/// A player moves the clock about, with the game running or closed in between: the day's lists
/// come once a day and no more, reached rewards stay to be claimed, timers show sane times and
/// the station keeps producing.
/// </summary>
public class ClockSetBackTests
{
    private const long Day = 24 * 3600;

    private const int CoinShop = 29;

    /// <summary>The clock's moves one after another, the day's lists they draw, and whether the reached goal outlives them.</summary>
    private static readonly (string name, long[] moves, int draws, bool goalKept)[] Cases =
    {
        // Thirty days on is a day the station had not had: its lists come (and, by the rules, yesterday's goals go).
        // Back again nothing is drawn, and the next day still brings its lists.
        ("thirty days ahead, then back", new[] { 30 * Day, -30 * Day }, 1, false),
        ("a day back, then forward again", new[] { -Day, Day }, 0, true),
        ("a day back, four minutes, then forward again", new[] { -Day, 240, Day }, 0, true),
    };

    public static TheoryData<string, bool> Moves()
    {
        var data = new TheoryData<string, bool>();
        foreach (var c in Cases)
        {
            data.Add(c.name, false);
            data.Add(c.name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_clock_moved_about_brings_no_extra_lists_keeps_rewards_and_timers_sane(string name, bool closedBetweenMoves)
    {
        var (_, moves, expectedDraws, goalKept) = Array.Find(Cases, c => c.name == name);
        var game = DailiesGame.Start();
        game.Wait(1);
        game.Rules.Build(Room.ReceptionId);
        game.Game.roomsController.Unlock(CoinShop);
        game.Rules.Build(CoinShop);
        var goal = game.Goals[0];
        goal.amount = goal.amountRequired;
        goal.state = (int)DailyMissionState.Completed;
        game.SolveCase(0);

        string goals = GoalsDrawn(game), cases = CasesDrawn(game);
        int draws = 0;
        ulong run = 100;
        foreach (long move in moves)
        {
            if (closedBetweenMoves)
            {
                // Each run draws from its own random stream, so a second draw could never repeat the first.
                game = game.Reopen(TimeSpan.FromSeconds(move), run++);
            }
            else
            {
                game.Wait(move);
            }

            game.Rules.Host.Step(2);
            string step = name + ", after " + move + " s";
            bool drawn = GoalsDrawn(game) != goals;
            Assert.True(drawn == (CasesDrawn(game) != cases), step + ": goals and cold cases were not renewed together");
            draws += drawn ? 1 : 0;
            (goals, cases) = (GoalsDrawn(game), CasesDrawn(game));
            AssertShopTimerSane(game, step);
        }

        Assert.Equal(expectedDraws, draws);
        Assert.Equal(goalKept, game.Goals[0].state == (int)DailyMissionState.Completed);
        if (goalKept)
        {
            Assert.True(game.Daily.ClaimMission(game.Goals[0], out _), name + ": the reached goal could not be claimed");
        }

        Assert.True(game.Idle.ClaimMission(game.Cases[0], out _), name + ": the solved cold case could not be collected");

        // The station still works: spent energy comes back and the shop pays.
        var wallet = game.Game.walletController;
        Assert.True(wallet.Subtract(Currency.EnergyId, 10));
        int energy = wallet.GetBalance(Currency.EnergyId), coins = wallet.GetBalance(Currency.CoinsId);
        var shop = game.Game.roomsController.GetRoom(CoinShop)!;
        game.Wait(Math.Max(game.Game.balanceController.GetCurrencyRegenDuration(Currency.EnergyId), shop.GetRoomCurrencyRegenDuration(Currency.CoinsId)) + 1);
        game.Rules.Host.Step();
        Assert.True(wallet.GetBalance(Currency.EnergyId) > energy, name + ": no energy came back");
        Assert.True(wallet.GetBalance(Currency.CoinsId) > coins, name + ": the shop paid nothing");

        // And the next local day brings its lists, once.
        var tomorrow = game.LocalNow.Date.AddDays(1);
        game.FrameAtLocal(tomorrow.AddMinutes(1));
        game.Rules.Host.Step();
        Assert.Equal(tomorrow.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), game.Daily.currentDay);
        Assert.Equal(game.Daily.currentDay, game.Idle.currentDay);
        Assert.NotEqual(goals, GoalsDrawn(game));
        goals = GoalsDrawn(game);
        game.Wait(600);
        Assert.Equal(goals, GoalsDrawn(game));
    }

    [Fact]
    public void With_the_clock_set_back_the_missions_screen_counts_down_to_when_the_lists_really_renew()
    {
        var game = new Support.TestGame();
        game.Host.Tap("DailyMissionsButton");
        var local = game.Host.Clock.LocalNow;
        long leftToday = 86399 - (long)local.TimeOfDay.TotalSeconds;
        Assert.Equal("Refreshes in: " + NumUtil.FormatRemainingTime(leftToday), game.Host.TextOf("RemainingTimeText"));

        // A day back, the lists wait for the end of the day already shown, and the screen says so.
        game.Wait(TimeSpan.FromDays(-1));
        Assert.Equal("Refreshes in: " + NumUtil.FormatRemainingTime(leftToday + Day), game.Host.TextOf("RemainingTimeText"));
    }

    [Fact]
    public void A_save_from_before_the_latest_time_was_kept_still_waits_out_a_clock_set_back()
    {
        var game = DailiesGame.Start();
        game.Wait(1);
        game.Game.Save();
        string saved = game.Rules.Headless.Storage.GetString(GameController.SaveKey);
        string old = System.Text.RegularExpressions.Regex.Replace(saved, ",\"latestTimeSeen\":[0-9]+", "");
        Assert.NotEqual(saved, old);
        var storage = new MemoryKeyValueStorage();
        storage.SetString(GameController.SaveKey, old);
        string goals = GoalsDrawn(game);

        var back = DailiesGame.Start(local: game.LocalNow.AddDays(-1), storage: storage, seed: 100);
        back.Rules.Host.Step(2);
        Assert.Null(back.Game.DamagedSaveKey);
        Assert.Equal(back.Now, back.Game.BuildSaveData().gameController!.latestTimeSeen);
        var forward = back.Reopen(TimeSpan.FromDays(1), seed: 101);
        forward.Rules.Host.Step(2);

        Assert.Equal("20260504", forward.Daily.currentDay);
        Assert.Equal(goals, GoalsDrawn(forward));
    }

    [Fact]
    public void A_flight_west_across_midnight_brings_the_day_its_lists_once()
    {
        var game = DailiesGame.Start(local: new DateTime(2026, 5, 4, 23, 30, 0));
        game.Wait(1);
        game.Wait(3600);
        Assert.Equal("20260505", game.Daily.currentDay);
        string goals = GoalsDrawn(game);

        // Landed twelve hours west: it is the afternoon of the day before, then that day's midnight comes.
        game.Rules.Clock.UtcOffset = DailiesGame.Offset - TimeSpan.FromHours(12);
        game.Wait(60);
        var local = game.LocalNow;
        game.FrameAtLocal(local.Date.AddDays(1).AddMinutes(1));
        Assert.Equal(goals, GoalsDrawn(game));

        game.FrameAtLocal(local.Date.AddDays(2).AddMinutes(1));
        Assert.Equal("20260506", game.Daily.currentDay);
        Assert.NotEqual(goals, GoalsDrawn(game));
    }

    /// <summary>The coin shop's countdown shows a time within one period: never a day too much, never below zero.</summary>
    private static void AssertShopTimerSane(DailiesGame game, string step)
    {
        var shop = game.Game.roomsController.GetRoom(CoinShop)!;
        int period = shop.GetRoomCurrencyRegenDuration(Currency.CoinsId);
        string shown = shop.statusOverlay!.cellLabels[0].text;
        bool sane = false;
        for (int s = 0; s <= period && !sane; s++)
        {
            sane = shown == NumUtil.FormatRemainingTime(s);
        }

        Assert.True(sane, step + ": the shop's timer shows " + shown + " of a " + period + " s period");
    }

    /// <summary>What a draw of goals decides; another draw gives another text.</summary>
    private static string GoalsDrawn(DailiesGame game) =>
        string.Join(";", game.Goals.Select(g => g.type + "," + g.targetType + "," + g.amountRequired + "," + string.Join(",", g.rewards.Select(r => r.amount))));

    private static string CasesDrawn(DailiesGame game) =>
        string.Join(";", game.Cases.Skip(1).Select(c => c.id + "," + string.Join(",", c.rewards.Select(r => r.amount))));
}

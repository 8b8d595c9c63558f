using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Away;

/// <summary>
/// The report of the time away is what the rules did in the catch-up, line for line: checked
/// against an independent listener of the same events, against the wallet, and for time.
/// </summary>
public class AwayReportTests
{
    public static TheoryData<double> Absences => new() { 1.0 / 24, 1, 30 };

    [Theory]
    [MemberData(nameof(Absences))]
    public void The_report_tells_what_the_rules_did_in_the_order_it_happened(double days)
    {
        var f = AwayFixture.LateGame(TimeSpan.FromDays(days));
        var report = f.Report;

        Assert.NotEmpty(f.Heard);
        Assert.Equal(Expected(f), report.Lines.Select(l => (l.kind, l.at < 0 ? report.returnedAt : l.at)).ToList());

        // The totals are the wallet's own change and the listener's counts.
        var wallet = f.Game.walletController;
        Assert.Equal(wallet.GetBalance(Currency.CoinsId) - f.CoinsLeft, report.coins);
        Assert.Equal(wallet.GetBalance(Currency.EnergyId) - f.EnergyLeft, report.energy);
        Assert.Equal(f.Heard.Count(h => h.kind == AwayReportKind.MissionWon), report.missionsWon);
        Assert.Equal(f.Heard.Count(h => h.kind == AwayReportKind.MissionLost), report.missionsLost);
        Assert.Equal(f.Heard.Count(h => h.kind == AwayReportKind.MissionExpired), report.missionsExpired);

        // The map agrees: every mission decided now and not before the player left is in the report.
        Assert.Equal(Decided(f.After.Game) - Decided(f.Before.Game), report.missionsWon + report.missionsLost);

        // Every line took place while the player was away.
        Assert.All(report.Lines, l => Assert.InRange(l.at, l.at < 0 ? -1 : report.leftAt, report.returnedAt));
        Assert.Equal((long)TimeSpan.FromDays(days).TotalSeconds, report.AwaySeconds);

        Assert.Same(f.Game.hudVC.awayReportVC, f.Game.navigationController.Top);
    }

    [Fact]
    public void A_month_away_on_the_busiest_station_builds_its_report_far_inside_a_frame()
    {
        // The least of a few starts: the first pays for compiling the report's code, and other tests share the machine.
        var least = TimeSpan.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var f = AwayFixture.LateGame(TimeSpan.FromDays(30), AwayFixture.LeaveWorkRunning);
            Assert.NotEmpty(f.Report.Lines);
            least = f.Report.BuildTime < least ? f.Report.BuildTime : least;
        }

        Assert.True(least < TimeSpan.FromMilliseconds(10), "the report took " + least.TotalMilliseconds + " ms");
    }

    private static int Decided(GameController g) => g.missionController.activeMissions.Count(m => m.state is Precinct.Game.Missions.MissionState.CompletedSuccess or Precinct.Game.Missions.MissionState.CompletedFailure);

    /// <summary>What the listener heard, in the order it happened: same-second events keep the order they came in; the untimed ones end it.</summary>
    private static List<(AwayReportKind, long)> Expected(AwayFixture f)
    {
        long returned = f.Report.returnedAt;
        var local = f.After.Host.Clock.LocalNow;
        long midnight = Math.Max(f.Report.leftAt, returned - (long)(local - local.Date).TotalSeconds);
        return f.Heard
            .Select(h => (h.kind, at: h.at == -2 ? midnight : h.at < 0 ? returned : h.at))
            .OrderBy(h => h.at)
            .ToList();
    }

    [Fact]
    public void A_coin_room_that_filled_up_says_how_much_waiting_longer_did_not_make()
    {
        var f = AwayFixture.LateGame(TimeSpan.FromDays(1));
        var coinRooms = f.Game.roomsController.rooms.Where(r => r.type == Precinct.Game.Station.RoomType.GeneratesCoins && r.state == Precinct.Game.Station.Room.StateBuildId).ToList();
        Assert.NotEmpty(coinRooms);

        var lines = f.Report.Lines.Where(l => l.kind == AwayReportKind.CoinsProduced).ToList();
        Assert.Equal(coinRooms.Count, lines.Count);
        foreach (var line in lines)
        {
            var room = line.room!;
            Assert.Equal(room.CoinStorage, line.amount);
            // Full after ten periods: from then on the day made nothing.
            int period = room.GetRoomCurrencyRegenDuration(Currency.CoinsId);
            Assert.Equal(f.Report.leftAt + (10L * period), line.at, 1.0 * period);
        }

        Assert.Equal(coinRooms.Count, f.Report.coinRoomsFull);
        Assert.True(f.Report.coinsNotMade > 0);
        f.After.Host.RunFor(0.3f);
        Assert.Contains("were not made", f.After.Host.TextOf("StorageLabel"), StringComparison.Ordinal);
    }

    public static TheoryData<int, bool> ShortAbsences => new()
    {
        { 0, false },
        { (5 * 60) - 1, false },
        { 5 * 60, true },
    };

    [Theory]
    [MemberData(nameof(ShortAbsences))]
    public void Only_an_absence_of_five_minutes_or_more_brings_the_report(int seconds, bool shown)
    {
        // Energy spent before leaving comes back every three minutes, so something always happened.
        var f = AwayFixture.LateGame(TimeSpan.FromSeconds(seconds), g => g.walletController.Subtract(Currency.EnergyId, g.walletController.GetBalance(Currency.EnergyId)));
        f.After.Host.RunFor(0.5f);

        Assert.Equal(shown, f.Game.hudVC.awayReportVC.isVisible);
        Assert.Equal(shown, f.Report.WorthShowing);
    }

    [Fact]
    public void A_first_start_has_nothing_to_report()
    {
        var game = new TestGame();
        LateGameState.Apply(game.Game);
        game.Host.RunFor(0.5f);

        Assert.Equal(0, game.Game.awayReport.leftAt);
        Assert.False(game.Game.hudVC.awayReportVC.isVisible);
    }

    [Theory]
    [InlineData(59, "under a minute", "less than a minute")]
    [InlineData(60, "1m", "1 minute")]
    [InlineData((2 * 3600) + (14 * 60) + 59, "2h 14m", "2 hours 14 minutes")]
    [InlineData(3 * 3600, "3h", "3 hours")]
    [InlineData(86400 + 3599, "1d", "1 day")]
    [InlineData((30 * 86400) + (5 * 3600), "30d 5h", "30 days 5 hours")]
    public void Times_away_read_in_their_two_largest_units(long seconds, string shortText, string words)
    {
        Assert.Equal(shortText, AwayReport.Span(seconds));
        Assert.Equal(words, AwayReport.SpanInWords(seconds));
    }
}

/*
 * Records the events of the room, wallet and staff controllers as lines of text in one shared
 * list, so that a test can check their order across controllers as well as their number. Listening
 * starts a game with a single configured room and subscribes to it; tests then clear the list
 * where earlier lines would get in the way, act, and compare.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Core;

/// <summary>
/// The rules say what changed, in the order it happened, whoever asked for the change: later
/// listeners (a guide, notices, a report of time away) hear the same as the HUD does.
/// </summary>
public class RuleEventsTests
{
    private const int Office = 50;

    /// <summary>
    /// Subscribes after Start, so whatever the start itself announces is not in the list.
    /// BalanceChanged may come without a currency, hence the null check on its id.
    /// </summary>
    private static (RulesGame game, List<string> heard) Listening()
    {
        var game = RulesContent.FromRepository()
            .WithRooms(RulesContent.Room(Office, RoomType.MoreMissions, maxLevel: 3, buildPrice: 1000))
            .Start();
        var heard = new List<string>();
        var g = game.Game;
        g.roomsController.RoomBuilt += r => heard.Add("built " + r.id);
        g.roomsController.UpgradeStarted += r => heard.Add("upgrading " + r.id);
        g.roomsController.WorkFinished += r => heard.Add("finished " + r.id + " at level " + r.level);
        g.walletController.BalanceChanged += (c, amount) => heard.Add("balance " + c?.id + " " + amount);
        g.walletController.Collected += (c, amount) => heard.Add("collected " + c.id + " " + amount);
        g.staffController.Hired += s => heard.Add("hired " + s.id);
        return (game, heard);
    }

    [Fact]
    public void A_room_built_by_its_time_and_upgraded_by_a_rush_is_announced_step_by_step()
    {
        var (game, heard) = Listening();
        long start = game.Now;
        var room = game.StartBuilding(Office);
        // This frame is one second past the build time, which completes the construction; an
        // upgrade can only start on a finished room.
        game.FrameAt(start + room.getBuildDuration() + 1);
        // Player level, the room's unlocked maximum and the coins are all set so that StartUpgrade
        // has no reason to refuse.
        game.Game.progressController.level = game.Game.progressController.GetMaxLevel();
        room.maxLevelUnlocked = 3;
        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        heard.Clear();

        Assert.True(game.Rooms.StartUpgrade(room));
        game.Game.OnRushAnswered(room, true);

        Assert.Contains("upgrading " + Office, heard);
        Assert.Equal("finished " + Office + " at level 1", heard[^1]);
        Assert.Equal(1, heard.Count(h => h.StartsWith("finished", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_construction_that_ends_while_the_game_runs_is_announced_once()
    {
        var (game, heard) = Listening();
        long start = game.Now;
        var room = game.StartBuilding(Office);
        // Runs one frame per second until five seconds past the end, so an announcement repeated
        // on later frames would show up as an extra line.
        for (int s = 0; s <= room.getBuildDuration() + 5; s++)
        {
            game.FrameAt(start + s);
        }

        Assert.Equal(new[] { "built " + Office, "finished " + Office + " at level 0" }, heard.Where(h => !h.StartsWith("balance", StringComparison.Ordinal)));
    }

    [Fact]
    public void Money_is_announced_as_it_changes_and_only_earnings_count_as_collected()
    {
        var (game, heard) = Listening();
        heard.Clear();

        game.Wallet.Add(Currency.CoinsId, 500);
        game.Wallet.Subtract(Currency.CoinsId, 200);
        Assert.False(game.Wallet.Subtract(Currency.CoinsId, 1_000_000));

        // The first number is the currency id, the second the change. Spending gives a negative
        // balance line and no collected line, and the refused subtraction leaves no line at all.
        Assert.Equal(new[] { "balance 0 500", "collected 0 500", "balance 0 -200" }, heard);
    }

    [Fact]
    public void A_hire_is_announced_after_its_price_is_paid()
    {
        var (game, heard) = Listening();
        heard.Clear();

        var member = game.Hire();

        int paid = heard.FindIndex(h => h.StartsWith("balance 0 -", StringComparison.Ordinal));
        // FindIndex gives -1 when no payment was heard, which this range rejects. With the hire as
        // the last line, the payment must have come before it.
        Assert.InRange(paid, 0, heard.Count - 1);
        Assert.Equal("hired " + member.id, heard[^1]);
    }
}

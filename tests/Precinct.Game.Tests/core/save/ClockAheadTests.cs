using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// A clock that ran ahead for one session and was put right: the station carries on from now
/// instead of standing still for as long as the clock was ahead.
/// </summary>
public class ClockAheadTests
{
    [Fact]
    public void A_session_played_thirty_days_ahead_does_not_stall_the_station_once_the_clock_is_right()
    {
        var ahead = new TestGame(utcStart: TestGame.DefaultStart.AddDays(30));
        var g = ahead.Game;
        Player.Build(ahead, Room.ReceptionId);
        Assert.True(g.walletController.Subtract(Currency.EnergyId, 10));
        g.Save();

        var back = ahead.Reopen(TimeSpan.FromDays(-30));
        var reception = back.Game.roomsController.GetRoom(Room.ReceptionId)!;
        var energy = back.Game.walletController.GetCurrency(Currency.EnergyId);
        Assert.Equal(Room.StateBuildingId, reception.state);
        Assert.InRange(TimeUtilRemaining(back, reception), 0, reception.getBuildDuration());

        back.Wait(TimeSpan.FromSeconds(reception.getBuildDuration() + 1));
        Assert.Equal(Room.StateBuildId, reception.state);

        int before = energy.balance;
        back.Wait(TimeSpan.FromSeconds(back.Game.balanceController.GetCurrencyRegenDuration(Currency.EnergyId) + 1));
        Assert.Equal(before + 1, energy.balance);
    }

    private static long TimeUtilRemaining(TestGame game, Room room) =>
        room.stateStartTime + room.getBuildDuration() - ((Precinct.Engine.Core.IClock)game.Host.Clock).UnixSeconds;
}

using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core;

/// <summary>
/// A busy station opened again after a while away: the rooms, the wallet and the mission lists
/// all catch up in the first frame, and the save written by the end of that frame holds every
/// part of it, as if each had saved on its own.
/// </summary>
public class LongAbsenceTests
{
    public static TheoryData<double> Absences => new() { 1.5 / 24, 30, 365 };

    [Theory]
    [MemberData(nameof(Absences))]
    public void The_first_frame_after_an_absence_leaves_the_whole_catch_up_saved(double days)
    {
        var before = new TestGame();
        LateGameState.Apply(before.Game);
        before.Host.Step();
        string left = before.Headless.Storage.GetString(GameController.SaveKey);
        int energyLeft = before.Game.walletController.GetBalance(Currency.EnergyId);

        var after = before.Reopen(TimeSpan.FromDays(days));
        string stored = after.Headless.Storage.GetString(GameController.SaveKey);

        // The absence changed the station (energy came back, a day or more went by)...
        Assert.NotEqual(left, stored);
        Assert.True(after.Game.walletController.GetBalance(Currency.EnergyId) > energyLeft, "no energy came back in " + days + " days");

        // ...and what the frame stored is the station as it is now, every catch-up included.
        after.Game.Save();
        Assert.Equal(after.Headless.Storage.GetString(GameController.SaveKey), stored);

        // Opened once more at once, the stored station is the same one.
        var again = after.Reopen(TimeSpan.Zero);
        Assert.Equal(after.Game.walletController.GetBalance(Currency.EnergyId), again.Game.walletController.GetBalance(Currency.EnergyId));
        Assert.Equal(after.Game.dailyMissionsController.currentDay, again.Game.dailyMissionsController.currentDay);
        Assert.Equal(after.Game.missionController.activeMissions.Count, again.Game.missionController.activeMissions.Count);
    }
}

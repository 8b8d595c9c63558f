/*
 * Follows a mission from a freshly staffed station through start, waiting and claim to the
 * refilled map, and checks that a running mission costs no memory per frame. Both tests start from
 * PatrolStation, which builds the rooms, hires the officers and runs one frame so that missions
 * appear. After that the mission controller changes the state, and game time has to pass before a
 * result can be claimed.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Missions;

/// <summary>The road of a map mission in the whole game with its real tables.</summary>
public class MissionFlowTests
{
    /// <summary>The first half hour's start: the reception and the patrol garage built, two officers in the garage.</summary>
    private static (TestGame game, List<Officer> officers) PatrolStation()
    {
        var game = new TestGame();
        var g = game.Game;
        var rooms = g.roomsController;
        foreach (int id in new[] { Room.ReceptionId, Room.PatrolLeftId })
        {
            var room = rooms.GetRoom(id)!;
            // Takes the first valid position the game offers for the room. The reception is placed
            // before the garage, and positions are asked for again on each round.
            rooms.BuildRoom(room, rooms.GetEmptyRoom(g.GetValidBuildPositions(room, true)[0].x, g.GetValidBuildPositions(room, true)[0].y)!);
            // Accepting the rush lets the setup go on without waiting for the construction.
            g.OnRushAnswered(room, true);
        }

        var officers = new List<Officer>();
        var garage = rooms.GetRoom(Room.PatrolLeftId)!;
        for (int slot = 0; slot < 2; slot++)
        {
            // Adds the price of the next officer before each hire, asked anew each time, so the
            // hire does not depend on the starting coins.
            g.walletController.Add(Currency.CoinsId, g.staffController.GetNextStaffPrice());
            var member = g.staffController.Hire(false)!;
            g.staffController.Assign(garage, slot, member);
            officers.Add(member);
        }

        game.Host.Step();
        return (game, officers);
    }

    [Fact]
    public void Patrol_officers_take_a_crime_come_back_with_the_pay_and_the_map_fills_again()
    {
        var (game, officers) = PatrolStation();
        var g = game.Game;
        var missions = g.missionController;
        Assert.Equal(3, missions.activeMissions.Count);
        Assert.All(missions.activeMissions, m => Assert.Contains(Room.PatrolLeftId, missions.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds));
        // All three are waiting and nobody is out, so each counts.
        Assert.Equal(3, missions.GetImportantMissionsCount());

        var m = missions.activeMissions[0];
        MapLocation? sentTo = null;
        // Must be attached before StartMission: the place is checked right after the call, with no
        // frame in between.
        g.mapController.vehiclesSent += (place, _) => sentTo = place;
        int energy = g.walletController.GetBalance(Currency.EnergyId);
        Assert.True(missions.StartMission(m, new[] { officers[0].id }, Item.FlashlightId));
        Assert.Same(g.mapController.GetLocation(m.locationId), sentTo);
        Assert.Equal(energy - 3, g.walletController.GetBalance(Currency.EnergyId));
        Assert.InRange(m.duration, 10, 40); // level 1
        // Two missions still wait, but waiting ones do not count while one is running.
        Assert.Equal(0, missions.GetImportantMissionsCount());

        game.Wait(TimeSpan.FromSeconds(m.duration + 1));
        // Strength and skills are not fixed here, so either outcome is accepted; both must pay
        // something.
        Assert.True(m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        // Just the finished mission counts; the two waiting ones are left out as soon as there is
        // a result.
        Assert.Equal(1, missions.GetImportantMissionsCount());

        int coins = g.walletController.GetBalance(Currency.CoinsId);
        var result = missions.ClaimMission(m)!;
        Assert.True(result.coinsGained > 0 && result.xpGained > 0);
        Assert.Equal(coins + result.coinsGained, g.walletController.GetBalance(Currency.CoinsId));
        // Compares with the total, which works because the player has earned no experience before
        // this claim.
        Assert.Equal(result.xpGained, g.progressController.experience);

        // The claimed mission leaves the list by the next frame, and that same frame brings the
        // map back to three.
        game.Host.Step();
        Assert.DoesNotContain(m, missions.activeMissions);
        Assert.Equal(3, missions.activeMissions.Count);
        Assert.False(missions.IsStaffOnMission(officers[0].id));
    }

    [Fact]
    public void A_map_with_a_mission_out_allocates_nothing_from_frame_to_frame()
    {
        var (game, officers) = PatrolStation();
        var missions = game.Game.missionController;
        var m = missions.activeMissions[0];
        Assert.True(missions.StartMission(m, new[] { officers[0].id }, -1));
        // An hour keeps the mission running through all the frames below, so its end cannot add
        // allocations.
        m.stateDuration = 3600;
        // Lets one-time work of the first frames happen before the measurement.
        game.Host.Step(60);

        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
    }
}

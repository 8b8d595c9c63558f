/*
 * Plays a new game up to level two, once from an empty station and once after the tutorial, by
 * calling the controllers and moving the test clock. Both tests repeat a cycle: step the host,
 * pick a mission the station can serve, start it, wait until it ends, claim it and let the crew
 * recover. The order matters, since a mission must have appeared before it can start and must have
 * run out before it is claimed. Both end with a check of the game's invariants.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tests.Tutorial;

namespace Precinct.Game.Tests.Core;

/// <summary>A new player's first steps, through the controllers the screens use.</summary>
public class FirstSessionTests
{
    [Fact]
    public void A_new_station_reaches_level_two_through_missions_and_then_meets_an_upgrade_and_a_floor()
    {
        var game = new TestGame();
        var g = game.Game;
        Player.Build(game, Room.ReceptionId);
        // Building takes game time, so the clock is moved before the room is used; the garage
        // below needs the longer wait, and its state is checked before officers are assigned.
        game.Wait(TimeSpan.FromSeconds(6));
        var first = g.staffController.Hire(false)!;
        var second = g.staffController.Hire(false)!;
        Player.Build(game, Room.PatrolLeftId);
        game.Wait(TimeSpan.FromSeconds(11));
        var garage = g.roomsController.GetRoom(Room.PatrolLeftId)!;
        Assert.Equal(Room.StateBuildId, garage.state);
        g.staffController.Assign(garage, 0, first);
        g.staffController.Assign(garage, 1, second);
        // Taken at the starting level, to show that the upgrade found at the end comes from
        // levelling up.
        Assert.False(g.roomsController.IsUpgradeAvailable(garage));

        // Counts claimed missions only. The limit of 30 makes the test fail at the level check if
        // missions stop giving enough experience.
        int missions = 0;
        while (g.progressController.level < 2 && missions < 30)
        {
            game.Host.Step();
            // Accepts a mission only if each room it requires is the patrol garage, the one
            // vehicle room this station has.
            var mission = g.missionController.activeMissions.FirstOrDefault(m => m.state == MissionState.Appeared
                && g.missionController.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.TrueForAll(id => id == Room.PatrolLeftId));
            Assert.NotNull(mission);
            // The list repeats a room for each officer needed, so two entries call for both
            // officers and one entry for the first alone.
            var crew = g.missionController.GetMissionTemplateForType(mission.type)!.requiredRoomUnlockIds.Count == 2
                ? new[] { first.id, second.id }
                : new[] { first.id };
            if (!g.missionController.StartMission(mission, crew, -1))
            {
                // Out of energy: wait for it to come back, as a player would.
                game.Wait(TimeSpan.FromMinutes(30));
                continue;
            }

            // The duration is read after the start, when it belongs to the running mission; the
            // extra second moves the clock past its end.
            game.Wait(TimeSpan.FromSeconds(mission.stateDuration + 1));
            game.Host.Step();
            Assert.NotNull(g.missionController.ClaimMission(mission));
            game.Host.Step();

            // Injured officers heal before the next call-out.
            game.Wait(TimeSpan.FromHours(1.1));
            missions++;
        }

        Assert.Equal(2, g.progressController.level);
        Assert.True(g.roomsController.IsUpgradeAvailable(garage));
        Assert.True(g.roomsController.GetRoom(40)!.unlocked);
        // The player must be able to afford room 40 at once from what was earned so far, not
        // merely see it unlocked.
        Assert.True(g.walletController.GetBalance(Currency.DiamondsId) >= g.roomsController.GetRoom(40)!.getBuildPrice());
        Invariants.Check(g, "after the first session");
    }

    [Fact]
    public void A_station_started_through_the_tutorial_reaches_level_two_with_its_scooter_officer()
    {
        var game = new TestGame(tutorial: true);
        var g = game.Game;
        game.PlayThrough();
        var scooter = g.roomsController.GetRoom(Room.ScooterLeftId)!;
        // The tutorial has already put an officer in the first place of the scooter room; that
        // officer serves every mission below.
        var officer = g.staffController.GetStaff(scooter.staff[0])!;
        Assert.Equal(Room.StateBuildId, g.roomsController.GetRoom(Room.ReceptionId)!.state);

        int missions = 0;
        while (g.progressController.level < 2 && missions < 40)
        {
            game.Host.Step();
            // Stricter than in the first test: the list must be exactly one scooter room, so a
            // mission needing two officers is never chosen.
            var mission = g.missionController.activeMissions.FirstOrDefault(m => m.state == MissionState.Appeared
                && g.missionController.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.SequenceEqual(new[] { Room.ScooterLeftId }));
            // Unlike the first test, having no suitable mission is allowed here and handled like a
            // lack of energy. The null check comes first, so StartMission is never called without
            // a mission.
            if (mission is null || !g.missionController.StartMission(mission, new[] { officer.id }, -1))
            {
                // No scooter call-out on the map, or out of energy: wait, as a player would.
                game.Wait(TimeSpan.FromMinutes(30));
                continue;
            }

            game.Wait(TimeSpan.FromSeconds(mission.stateDuration + 1));
            game.Host.Step();
            Assert.NotNull(g.missionController.ClaimMission(mission));
            game.Host.Step();
            game.Wait(TimeSpan.FromHours(1.1));
            missions++;
        }

        Assert.Equal(2, g.progressController.level);
        // No dialog may be left open, so the tutorial does not hold up play after level two.
        Assert.Null(g.tutorialController.CurrentDialog);
        Invariants.Check(g, "after a first session through the tutorial");
    }
}

/*
 * Checks that missions survive saving and loading: their fields come back, a collected one cannot
 * pay again, and time that passed while the game was closed is taken into account. OneRunning
 * gives a game with one started mission whose chance the test picks. Some tests go through Reopen,
 * which closes the game and opens it again the given number of seconds later; others read the
 * stored JSON or pass a record straight to LoadSaveGame. Loading only restores the missions, and
 * the first frame after it decides or replaces those whose time is up.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Missions;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

public class MissionSaveTests
{
    /// <summary>
    /// The mission carries an officer and an item, so neither field is saved at its empty value.
    /// The default chance of 1 makes its decision a sure success.
    /// </summary>
    private static (MissionGame game, Mission running) OneRunning(float chance = 1f)
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        var officer = game.Rules.Seat(game.Rules.Room(PatrolWest), 5)[0];
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 7, duration: 600);
        Assert.True(game.Missions.StartMission(m, new[] { officer.id }, Item.FlashlightId));
        // Has to follow StartMission, which sets a chance of its own.
        m.successChance = chance;
        return (game, m);
    }

    [Fact]
    public void Every_mission_comes_back_as_it_was_saved()
    {
        var (game, running) = OneRunning(0.75f);
        // Turned into text before the reopening, so later changes to the old missions cannot reach
        // it.
        var saved = game.Active.Select(Fields).ToList();

        // Ten seconds are far less than the 600 the mission runs, so it comes back still running.
        var again = game.Reopen(10);

        Assert.Equal(saved, again.Active.Select(Fields).ToList());
        Assert.Equal(running.staffIds, again.Active.Single(m => m.state == MissionState.Started).staffIds);
    }

    /// <summary>
    /// The reopened game holds new mission objects, so they are compared by value. The officers'
    /// ids are joined one by one because a list would print only its type name.
    /// </summary>
    private static string Fields(Mission m) =>
        string.Join(" ", m.type, m.strength, m.duration, m.locationId, m.state, m.stateDuration, m.stateStartTime, m.successChance, string.Join(",", m.staffIds), m.itemId);

    [Fact]
    public void A_collected_mission_is_saved_collected_so_closing_the_game_cannot_pay_it_twice()
    {
        var (game, m) = OneRunning();
        // Put in place of the day's own goals, so the first saved goal is known to count missions.
        game.Game.dailyMissionsController.activeMissions = new List<DailyMission> { DailiesGame.Goal(DailyMissionType.Missions, 5) };
        game.Missions.CompleteMissionNow(m);

        Assert.NotNull(game.Missions.ClaimMission(m));

        // What is on disk now, with no later save: the mission marked collected, the goal counted.
        var saved = SaveJsonReader.Parse(game.Rules.Headless.Storage.GetString(Precinct.Game.Core.GameController.SaveKey))!;
        // No two missions share a place, so the location id finds the right entry.
        var entry = saved.missionController!.missions!.Single(e => e.locationId == m.locationId);
        // An entry saved as merely completed could be claimed again after loading; in this state
        // ClaimMission returns null.
        Assert.Equal((int)MissionState.ToRemove, entry.state);
        Assert.Equal(1, saved.dailyMissionController!.missions![0].amount);
    }

    [Fact]
    public void A_mission_that_ended_while_the_game_was_closed_is_decided_on_the_first_frame_not_at_load()
    {
        var (game, running) = OneRunning();
        game.Game.Save();
        // Taken while the mission still runs; the frame below then moves the clock an hour past
        // its end, so the load meets a timer that has long run out.
        var record = game.Game.BuildSaveData().missionController;
        game.Rules.FrameAt(running.stateStartTime + running.stateDuration + 3600);
        // Emptied, so that the mission found afterwards can come only from the record.
        game.Missions.activeMissions = new List<Mission>();

        game.Missions.LoadSaveGame(record);

        // Still started right after the load: loading alone decides nothing, the step after it
        // does.
        var loaded = game.Active.Single(m => m.state == MissionState.Started);
        game.Step();
        Assert.Equal(MissionState.CompletedSuccess, loaded.state);

        // And the same through a real reopening: its first frame has decided it.
        var (other, _) = OneRunning();
        var reopened = other.Reopen(3600);
        Assert.Contains(reopened.Active, m => m.state == MissionState.CompletedSuccess);
        Assert.DoesNotContain(reopened.Active, m => m.state == MissionState.Started);
    }

    [Fact]
    public void Waiting_missions_whose_time_ran_out_while_away_are_gone_and_the_map_refilled()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        // A new mission may get the same place as an old one, but not with the same start time, so
        // the pair tells them apart.
        var before = game.Active.Select(m => m.locationId + "@" + m.stateStartTime).ToList();

        // A waiting mission stays for at most 7199 seconds, so after 7200 none of the old ones can
        // be left.
        var again = game.Reopen(7200);

        Assert.Equal(3, again.Active.Count);
        Assert.All(again.Active, m => Assert.Equal(again.Now, m.stateStartTime));
        Assert.Empty(again.Active.Select(m => m.locationId + "@" + m.stateStartTime).Intersect(before));
    }

    [Fact]
    public void Without_a_record_the_map_keeps_what_it_has_and_entries_the_game_cannot_show_are_skipped()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        var kept = game.Active.ToList();
        // No record means nothing to restore, which must not clear the map.
        game.Missions.LoadSaveGame(null);
        Assert.Equal(kept, game.Active);

        // The timer starts now and runs for 2000 seconds, so no entry is lost to its age; only the
        // type, place or state given decides whether it is kept.
        MissionSaveData Entry(int type, int location, int state, int item = -1) => new() { type = type, locationId = location, state = state, stateStartTime = game.Now, stateDuration = 2000, strength = 5, duration = 50, itemId = item };
        int pins = 0;
        game.Map.pinsChanged += () => pins++;
        game.Missions.LoadSaveGame(new MissionControllerSaveData
        {
            missions = new List<MissionSaveData>
            {
                Entry((int)PoliceMissionType.Speeding, 0, 1, Item.AssaultStickId), // the city's first place, the first item
                Entry((int)PoliceMissionType.Speeding, 2, 0),
                Entry((int)PoliceMissionType.Homicide, 3, 0), // no template
                Entry((int)PoliceMissionType.Speeding, 6, 0), // the city has six places
                Entry((int)PoliceMissionType.Speeding, 4, 9), // no such state
                Entry((int)PoliceMissionType.Speeding, 5, 1),
            },
        });

        // The valid entries keep the order of the record. Place 0 is accepted here, although new
        // missions are never drawn there.
        Assert.Equal(new[] { 0, 2, 5 }, game.Active.Select(m => m.locationId));
        Assert.Equal(new[] { Item.AssaultStickId, -1, -1 }, game.Active.Select(m => m.itemId));
        // The entries name no officers, and the loaded mission has an empty list for that.
        Assert.Empty(game.Active[2].staffIds);
        // The map is told once for the whole load, not once for each mission.
        Assert.Equal(1, pins);
    }
}

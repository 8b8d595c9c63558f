/*
 * Asserts rules over a running game's state, with the caller's step name in most failure messages
 * to show when a rule broke. Check goes through balances, items, rooms, free slots and officers,
 * then hands over to CheckMissions. Both collect ids and positions in sets, where an Add that
 * returns false exposes a duplicate. WithoutDate is separate: it blanks the two values that change
 * with the moment of saving, so two saves can be compared as text.
 */
using System.Text.Json;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Support;

/// <summary>What must hold after every step of play, whatever the player or a damaged save did.</summary>
public static class Invariants
{
    public static void Check(GameController g, string step)
    {
        foreach (var c in g.walletController.currencies)
        {
            Assert.True(c.balance >= 0, step + ": " + c.name + " is negative (" + c.balance + ")");
        }

        foreach (var item in g.inventoryController.items)
        {
            Assert.True(item.amount >= 0, step + ": " + item.name + " count is negative");
        }

        var seenStaff = new HashSet<int>();
        // Filled by the built rooms first and the free-slot markers after, so a marker on a room's
        // slot is caught and the final count covers both.
        var seenSlots = new HashSet<GridCoord>();
        foreach (var room in g.roomsController.rooms)
        {
            Assert.True(room.staff.Count == 3, step + ": " + room.name + " has " + room.staff.Count + " staff slots");
            foreach (int id in room.staff)
            {
                // A negative id is an empty staff slot, and several of those may repeat.
                if (id >= 0)
                {
                    Assert.True(seenStaff.Add(id), step + ": officer " + id + " sits in two slots");
                    Assert.True(g.staffController.GetStaff(id) is { unlocked: true }, step + ": slot holds officer " + id + " who is not hired");
                }
            }

            // Unbuilt rooms and floor rooms take no place on the grid, so they stay out of the
            // count below.
            if (room.state > Room.StateNotBuildId && !room.IsFloorRoom())
            {
                Assert.True(room.gridCoord.IsAssigned, step + ": built " + room.name + " stands nowhere");
                Assert.True(seenSlots.Add(room.gridCoord), step + ": two rooms stand at " + room.gridCoord);
            }
        }

        foreach (var slot in g.roomsController.emptySlots)
        {
            Assert.True(seenSlots.Add(slot.gridCoord), step + ": a free-slot marker stands on a taken slot " + slot.gridCoord);
        }

        // No slot was seen twice by now, so equal counts mean rooms and markers together fill the
        // building: 2 rooms and 4 markers need 6 positions.
        Assert.Equal(g.GetAvailableSlotPositions().Count, seenSlots.Count);
        foreach (var s in g.staffController.staffs)
        {
            // A start time of -1 means not training. An officer with any other value must sit in a
            // training room, and one with no room fails too.
            Assert.True(s.trainStartTime == -1 || g.roomsController.GetRoomWithAssignedStaff(s) is { type: RoomType.TrainStaff },
                step + ": " + s.name + " trains outside a training room");
        }

        CheckMissions(g, step);
    }

    /// <summary>Map missions stand on real, separate places with hired officers, each out once; the day's lists stay whole.</summary>
    private static void CheckMissions(GameController g, string step)
    {
        var places = new HashSet<int>();
        var riders = new HashSet<int>();
        foreach (var m in g.missionController.activeMissions)
        {
            // A mission about to be removed no longer holds its place or officers, so another may
            // already use them.
            if (m.state == Precinct.Game.Missions.MissionState.ToRemove)
            {
                continue;
            }

            Assert.True(m.locationId >= 0 && m.locationId < g.mapController.validLocations.Count, step + ": a mission stands at place " + m.locationId);
            Assert.True(places.Add(m.locationId), step + ": two missions share place " + m.locationId);
            Assert.True(g.missionController.GetMissionTemplateForType(m.type) is not null, step + ": a mission of unknown kind " + m.type);
            foreach (int id in m.staffIds)
            {
                Assert.True(g.staffController.GetStaff(id) is { unlocked: true }, step + ": a mission holds officer " + id + " who is not hired");
                // The set spans the missions, so an officer listed twice within one mission fails
                // as well.
                Assert.True(riders.Add(id), step + ": officer " + id + " is out on two missions");
            }
        }

        var cases = g.idleMissionController.activeMissions;
        Assert.True(cases.Count <= 8, step + ": " + cases.Count + " cold cases");
        // States 1 and 2 are counted together, so one case in each already breaks the rule.
        Assert.True(cases.Count(c => c.state is 1 or 2) <= 1, step + ": more than one cold case running or waiting to be collected");
        Assert.All(cases, c => Assert.InRange(c.id, 0, g.idleMissionController.missionTemplates.Count - 1));
        Assert.True(g.dailyMissionsController.activeMissions.Count <= 8, step + ": " + g.dailyMissionsController.activeMissions.Count + " daily goals");
    }

    /// <summary>The save reloads to the same text (the save date and the latest time seen, both the moment of saving, aside).</summary>
    public static string WithoutDate(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var record = doc.RootElement.GetProperty("gameController");
        string date = record.GetProperty("lastSaveDate").GetString() ?? "";
        // Rebuilt as the save writes it, with no space after the colon, since the replacement
        // below matches plain text.
        string seen = "\"latestTimeSeen\":" + record.GetProperty("latestTimeSeen").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return json.Replace(JsonSerializer.Serialize(date), "\"\"", StringComparison.Ordinal).Replace(seen, "\"latestTimeSeen\":0", StringComparison.Ordinal);
    }
}

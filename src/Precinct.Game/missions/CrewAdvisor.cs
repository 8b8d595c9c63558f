using Precinct.Game.Core;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Missions;

/// <summary>
/// The picks a careful player makes for a crime, for the scripted players that drive the game for
/// weeks (the balance simulator, the long tests): the free officer who makes the strongest crew, and
/// the item that tops a crew up.
/// </summary>
public static class CrewAdvisor
{
    /// <summary>
    /// Of the officers seated in built rooms of the slot room's kind, not yet in <paramref name="taken"/>
    /// and free (not injured, training or out), the one who gives the strongest crew with those taken;
    /// none if nobody is free.
    /// </summary>
    public static Officer? BestCandidate(GameController g, Mission kind, int roomId, List<int> taken)
    {
        var rooms = g.roomsController;
        var staff = g.staffController;
        var slotRoom = rooms.GetRoom(roomId)!;
        Officer? best = null;
        int bestStrength = -1;
        foreach (var room in rooms.GetRoomsWithMissionStaffType(slotRoom.missionStaffType))
        {
            if (!room.IsBuild())
            {
                continue;
            }

            foreach (int id in room.staff)
            {
                if (id < 0 || taken.Contains(id) || staff.GetStaff(id) is not { } s || staff.IsInjured(s) || staff.IsTraining(s) || staff.IsOnMission(s))
                {
                    continue;
                }

                var alone = new List<int>(taken) { id };
                while (alone.Count < kind.requiredRoomUnlockIds.Count)
                {
                    alone.Add(-1);
                }

                int strength = g.missionController.GetTeamStrength(kind, alone, -1);
                if (strength > bestStrength)
                {
                    best = s;
                    bestStrength = strength;
                }
            }
        }

        return best;
    }

    /// <summary>The weakest held item that makes the crew a match for the crime, else the strongest held; none (−1) when the crew is enough.</summary>
    public static int PickItem(GameController g, Mission kind, List<int> crew, int strength)
    {
        int team = g.missionController.GetTeamStrength(kind, crew, -1);
        if (team >= strength)
        {
            return -1;
        }

        var held = g.inventoryController.items.Where(i => i.amount > 0).OrderBy(i => i.power).ToList();
        if (held.Count == 0)
        {
            return -1;
        }

        return (held.FirstOrDefault(i => team + i.power >= strength) ?? held[^1]).id;
    }
}

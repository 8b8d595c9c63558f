using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Core;

/// <summary>
/// Plays a new game forward to a busy late-game station through the controllers, the way a
/// player would: three floors of rooms, thirty officers at work, the dispatch team trained to the
/// top so the map holds its most missions, some of them out on the road and two already decided.
/// Used to measure the game under load and to look at busy screens.
/// </summary>
public static class LateGameState
{
    public static void Apply(GameController g, int floors = 3, int staff = 30)
    {
        g.walletController.Add(Currency.CoinsId, 50_000_000);
        g.walletController.Add(Currency.DiamondsId, 100_000);
        g.progressController.level = g.progressController.GetMaxLevel();
        foreach (var room in g.roomsController.rooms)
        {
            g.roomsController.Unlock(room.id);
        }

        foreach (var floor in g.roomsController.rooms.Where(r => r.IsFloorRoom()).Take(floors - 1).ToList())
        {
            g.walletController.Subtract(Currency.DiamondsId, floor.getBuildPrice());
            g.AddFloor(floor);
        }

        // The vehicle rooms first, so every kind of call-out can come up; the rest while slots last.
        foreach (var room in g.roomsController.rooms.Where(r => !r.IsFloorRoom()).OrderBy(r => r.type == RoomType.StaffForMissions ? 0 : 1).ToList())
        {
            var slot = g.GetValidBuildPositions(room, true);
            if (slot.Count == 0)
            {
                continue;
            }

            var marker = g.roomsController.emptySlots.Find(s => s.gridCoord == slot[0]);
            if (marker is null || !g.walletController.Subtract(Currency.CoinsId, room.getBuildPrice()))
            {
                continue;
            }

            g.roomsController.BuildRoom(room, marker);
            room.state = Room.StateBuildId;
            room.level = Math.Max(0, room.maxLevel - 1);
        }

        for (int i = 0; i < staff && g.staffController.CanHireMore(); i++)
        {
            g.staffController.Hire(payWithDiamonds: true);
        }

        foreach (var member in g.staffController.GetUnlockedStaff())
        {
            var room = g.roomsController.rooms.Find(r => r.IsBuild() && r.type != RoomType.RecoveryStaff && r.type != RoomType.TrainStaff
                && r.staff.IndexOf(-1) is int free && free >= 0 && free < g.roomsController.GetUnlockedSlots(r));
            if (room is not null)
            {
                g.staffController.Assign(room, room.staff.IndexOf(-1), member);
            }
        }

        foreach (var dispatch in g.roomsController.GetRoomsWithType(RoomType.MoreMissions))
        {
            foreach (int id in dispatch.staff)
            {
                if (id >= 0 && g.staffController.GetStaff(id) is { } member)
                {
                    foreach (int skill in dispatch.importantStatIds)
                    {
                        member.SetSkillLevel(skill, 9);
                    }
                }
            }
        }

        SendOutMissions(g);
        g.hudVC.OnExperienceUpdated(0);
        g.hudVC.OnStaffAmountUpdated();
        g.Save();
    }

    /// <summary>
    /// Fills the map, sends a free team to five missions and calls some of those back at once with
    /// diamonds until one has succeeded and one failed (or three were called back), so the map shows
    /// waiting, running and decided pins.
    /// </summary>
    private static void SendOutMissions(GameController g)
    {
        var missions = g.missionController;
        missions.UpdateMissions();
        var waiting = missions.activeMissions.Where(m => m.state == MissionState.Appeared).Take(5).ToList();
        var sent = new List<Mission>();
        foreach (var m in waiting)
        {
            var team = PickTeam(g, m);
            if (team is not null)
            {
                // The energy the start costs, topped up like a player would wait for it to come back.
                int cost = team.Count * (missions.GetMissionTemplateForType(m.type)?.energyCost ?? 0);
                g.walletController.Add(Currency.EnergyId, Math.Max(0, cost - g.walletController.GetBalance(Currency.EnergyId)));
                if (missions.StartMission(m, team, -1))
                {
                    sent.Add(m);
                }
            }
        }

        bool won = false, lost = false;
        foreach (var m in sent.Take(3))
        {
            if (won && lost)
            {
                break;
            }

            missions.CompleteMissionNow(m);
            won |= m.state == MissionState.CompletedSuccess;
            lost |= m.state == MissionState.CompletedFailure;
        }
    }

    /// <summary>One free officer per slot from the slot's vehicle rooms, or null when a slot finds nobody.</summary>
    private static List<int>? PickTeam(GameController g, Mission m)
    {
        var template = g.missionController.GetMissionTemplateForType(m.type);
        if (template is null)
        {
            return null;
        }

        var team = new List<int>();
        foreach (int roomId in template.requiredRoomUnlockIds)
        {
            var slotRoom = g.roomsController.GetRoom(roomId);
            var member = slotRoom is null ? null : g.roomsController.GetRoomsWithMissionStaffType(slotRoom.missionStaffType)
                .Where(r => r.IsBuild())
                .SelectMany(r => r.staff)
                .Where(id => id >= 0 && !team.Contains(id))
                .Select(id => g.staffController.GetStaff(id))
                .FirstOrDefault(s => s is not null && g.missionController.IsFreeForMission(s));
            if (member is null)
            {
                return null;
            }

            team.Add(member.id);
        }

        return team;
    }
}

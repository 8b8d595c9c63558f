using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Core;

/// <summary>
/// Plays a new game forward to a busy late-game station through the controllers, the way a
/// player would: three floors of rooms, thirty officers at work. Used to measure the game under load.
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

        foreach (var room in g.roomsController.rooms.Where(r => !r.IsFloorRoom()).ToList())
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

        g.hudVC.OnExperienceUpdated(0);
        g.hudVC.OnStaffAmountUpdated();
        g.Save();
    }
}

using Precinct.Engine.Core;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Balance;

/// <summary>
/// What a player does while the game is open, through the calls the screens make: collect what
/// is done, buy a floor when the slots run short, build the cheapest room, hire, upgrade, seat
/// the officers, work the cold cases, spin the free wheel, claim the daily goals, and send the
/// strongest free crews to the best paid crimes on the map. The rusher also pays diamonds to
/// finish constructions and upgrades at once.
/// </summary>
internal sealed class ScriptedPlayer
{
    private readonly HeadlessGame game;
    private readonly bool rushes;
    private readonly Tally tally;

    public ScriptedPlayer(HeadlessGame game, bool rushes, Tally tally)
    {
        this.game = game;
        this.rushes = rushes;
        this.tally = tally;
    }

    /// <summary>Seconds of the player's own time each step takes on the screens (tap the pin, look at the offered crew, start).</summary>
    public const int SendSeconds = 8, CollectSeconds = 4, BuildSeconds = 10, UpgradeSeconds = 5, HireSeconds = 5, CaseSeconds = 4, GoalSeconds = 3, SpinSeconds = 6, RushSeconds = 4;

    private GameController G => game.Game;

    /// <summary>The seconds of handling since the last look, taken from the session's time: a player is not instant.</summary>
    public long Handling { get; set; }

    private int Coins => G.walletController.GetBalance(Currency.CoinsId);

    private int Diamonds => G.walletController.GetBalance(Currency.DiamondsId);

    private int Energy => G.walletController.GetBalance(Currency.EnergyId);

    private long Now => ((IClock)game.Clock).UnixSeconds;

    /// <summary>One look at the station: everything but the map.</summary>
    public void Round()
    {
        G.navigationController.PopAllViewController();
        ClaimMissions();
        CollectRooms();
        BuyFloor();
        BuildRooms();
        Hire();
        Upgrade();
        if (rushes)
        {
            Rush();
        }

        Seat();
        WorkColdCase();
        SpinWheel();
        ClaimGoals();
    }

    /// <summary>Sends every crew that can be found; then what was reached is claimed.</summary>
    public void Dispatch()
    {
        SendUnits();
        ClaimGoals();
    }

    /// <summary>The seconds until something the player waits for is done: a mission, a construction, a cold case; null when nothing runs.</summary>
    public long? SecondsToNextEvent()
    {
        long now = Now;
        long best = long.MaxValue;
        foreach (var m in G.missionController.activeMissions)
        {
            if (m.state == MissionState.Started)
            {
                best = Math.Min(best, m.stateStartTime + m.stateDuration - now);
            }
        }

        foreach (var r in G.roomsController.rooms)
        {
            if (r.state == Room.StateBuildingId)
            {
                best = Math.Min(best, r.stateStartTime + r.getBuildDuration() - now);
            }
            else if (r.state == Room.StateUpgradingId)
            {
                best = Math.Min(best, r.stateStartTime + r.getUpgradeDuration() - now);
            }
        }

        return best == long.MaxValue ? null : Math.Max(0, best);
    }

    /// <summary>In the evening the vehicle officers go to the training rooms that teach a skill their vehicle needs.</summary>
    public void TrainOvernight()
    {
        var rooms = G.roomsController;
        var staff = G.staffController;
        foreach (var school in rooms.rooms)
        {
            if (school.type != RoomType.TrainStaff || school.state != Room.StateBuildId)
            {
                continue;
            }

            int skill = school.importantStatIds[0];
            for (int slot = 0; slot < rooms.GetUnlockedSlots(school); slot++)
            {
                if (school.staff[slot] >= 0)
                {
                    continue;
                }

                var trainee = rooms.rooms
                    .Where(r => r.type == RoomType.StaffForMissions && r.importantStatIds.Contains(skill))
                    .SelectMany(r => r.staff.Where(id => id >= 0))
                    .Select(id => staff.GetStaff(id)!)
                    .Where(s => !staff.IsOnMission(s) && staff.CanPick(school, s))
                    .OrderBy(s => s.GetSkillLevel(skill))
                    .FirstOrDefault();
                if (trainee is not null)
                {
                    staff.Assign(school, slot, trainee);
                }
            }
        }
    }

    // ----- collecting -----

    private void ClaimMissions()
    {
        var missions = G.missionController;
        foreach (var m in missions.activeMissions.Where(m => m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure).ToList())
        {
            bool won = m.state == MissionState.CompletedSuccess;
            if (missions.ClaimMission(m) is not null)
            {
                tally.MissionsClaimed++;
                Handling += CollectSeconds;
                tally.MissionsWon += won ? 1 : 0;
            }
        }
    }

    /// <summary>Finished trainings are collected and healed officers leave the infirmary.</summary>
    private void CollectRooms()
    {
        var staff = G.staffController;
        foreach (var room in G.roomsController.rooms)
        {
            if (room.state != Room.StateBuildId)
            {
                continue;
            }

            foreach (int id in room.staff.ToList())
            {
                if (id < 0 || staff.GetStaff(id) is not { } s)
                {
                    continue;
                }

                if (room.type == RoomType.TrainStaff && staff.IsTraining(s) && staff.IsTrainingFinished(s, room))
                {
                    staff.CollectTraining(room, s);
                    G.navigationController.PopAllViewController();
                }
                else if (room.type == RoomType.RecoveryStaff && s.recoverStartTime == 1)
                {
                    staff.ReleaseFromMedBay(room, s);
                }
            }
        }
    }

    private void WorkColdCase()
    {
        var idle = G.idleMissionController;
        foreach (var solved in idle.activeMissions.Where(c => c.state == (int)IdleMissionState.Completed).ToList())
        {
            if (idle.ClaimMission(solved, out _))
            {
                tally.ColdCases++;
                Handling += CaseSeconds;
            }
        }

        var next = idle.activeMissions.FirstOrDefault(idle.CanStartMission);
        if (next is not null && idle.StartMission(next))
        {
            Handling += CaseSeconds;
        }
    }

    private void ClaimGoals()
    {
        var daily = G.dailyMissionsController;
        bool claimed = true;
        while (claimed)
        {
            claimed = false;
            foreach (var goal in daily.activeMissions.Where(m => m.state == (int)DailyMissionState.Completed).ToList())
            {
                if (daily.ClaimMission(goal, out _))
                {
                    tally.Goals++;
                    Handling += GoalSeconds;
                    claimed = true;
                }
            }
        }
    }

    /// <summary>The free spin, once it is back; the prize is paid by the spin itself.</summary>
    private void SpinWheel()
    {
        var wheel = G.fortuneWheelController;
        if (wheel.IsDailySpinAvailable() && wheel.Spin() is not null)
        {
            wheel.TakePendingSpin();
            tally.Spins++;
            Handling += SpinSeconds;
        }
    }

    // ----- the station -----

    private int FreeIndoorSlots() => G.GetValidBuildPositions(G.roomsController.GetRoom(Room.ReceptionId)!, true).Count;

    /// <summary>A floor, paid in diamonds at once, when the indoor slots run short.</summary>
    private void BuyFloor()
    {
        var floor = G.roomsController.GetBuyableRooms().FirstOrDefault(r => r.IsFloorRoom() && r.unlocked);
        if (floor is null || FreeIndoorSlots() > 1 || Diamonds < floor.getBuildPrice())
        {
            return;
        }

        if (G.walletController.Subtract(Currency.DiamondsId, floor.getBuildPrice()))
        {
            G.AddFloor(floor);
        }
    }

    /// <summary>The reception and the west patrol garage first, then the cheapest room that can be paid and placed, each in the first free slot build mode lights.</summary>
    private void BuildRooms()
    {
        var rooms = G.roomsController;
        while (true)
        {
            var choice = rooms.GetBuyableRooms()
                .Where(r => r.unlocked && !r.IsFloorRoom() && r.getBuildPrice() <= Coins && G.GetValidBuildPositions(r, true).Count > 0)
                .OrderBy(r => r.id switch { Room.ReceptionId => 0, Room.PatrolLeftId => 1, Room.PatrolRightId => 2, _ => 3 })
                .ThenBy(r => r.getBuildPrice())
                .FirstOrDefault();
            if (choice is null)
            {
                return;
            }

            G.SwitchToBuildMode(choice);
            var slot = rooms.emptySlots.FirstOrDefault(s => s.highlighted);
            if (slot is null)
            {
                G.SwitchToDefaultMode(false);
                return;
            }

            G.taps.OnRoomTapped(slot);
            if (choice.state != Room.StateBuildingId)
            {
                G.SwitchToDefaultMode(false);
                return;
            }

            Handling += BuildSeconds;
        }
    }

    private void Hire()
    {
        var staff = G.staffController;
        while (staff.CanHireMore() && Coins >= staff.GetNextStaffPrice() && staff.Hire(false) is not null)
        {
            Handling += HireSeconds;
        }
    }

    /// <summary>At most one upgrade a round, the cheapest, with the next officer's price to spare; never where someone trains.</summary>
    private void Upgrade()
    {
        var rooms = G.roomsController;
        var staff = G.staffController;
        int reserve = staff.CanHireMore() ? staff.GetNextStaffPrice() : 0;
        var choice = rooms.rooms
            .Where(r => !r.IsFloorRoom() && rooms.IsUpgradeAvailable(r) && r.getUpgradePrice() + reserve <= Coins)
            .Where(r => r.type != RoomType.TrainStaff || r.staff.TrueForAll(id => id < 0))
            .OrderBy(r => r.getUpgradePrice())
            .FirstOrDefault();
        if (choice is not null && rooms.StartUpgrade(choice))
        {
            Handling += UpgradeSeconds;
        }
    }

    /// <summary>
    /// Every construction or upgrade under way is finished at once through its rush dialog, the
    /// cheapest first, while the diamonds last and the next floor's price stays in hand.
    /// </summary>
    private void Rush()
    {
        var floor = G.roomsController.rooms.FirstOrDefault(r => r.IsFloorRoom() && r.unlocked && !r.IsBuild());
        int reserve = floor?.getBuildPrice() ?? 0;
        var working = G.roomsController.rooms
            .Where(r => !r.IsFloorRoom() && r.state is Room.StateBuildingId or Room.StateUpgradingId)
            .OrderBy(RushPrice)
            .ToList();
        foreach (var room in working)
        {
            int price = RushPrice(room);
            if (Diamonds - price < reserve)
            {
                return;
            }

            int before = Diamonds;
            G.taps.OnRoomTapped(room);
            if (ReferenceEquals(G.navigationController.Top, G.hudVC.rushDialogVC))
            {
                G.hudVC.rushDialogVC.OnYesPressed();
            }

            G.navigationController.PopAllViewController();
            tally.DiamondsOnRushes += Math.Max(0, before - Diamonds);
            Handling += RushSeconds;
        }
    }

    private static int RushPrice(Room r) => r.state == Room.StateBuildingId ? r.getBuildRushPrice() : r.getUpgradeRushPrice();

    /// <summary>
    /// The injured to the infirmary; everyone else without a seat to a vehicle room first, then to
    /// the other rooms that want staff, then to a training room that can still teach them.
    /// </summary>
    private void Seat()
    {
        var rooms = G.roomsController;
        var staff = G.staffController;
        foreach (var s in staff.GetUnlockedStaff())
        {
            if (staff.IsOnMission(s) || staff.IsTraining(s))
            {
                continue;
            }

            var seat = rooms.GetRoomWithAssignedStaff(s);
            if (staff.IsInjured(s))
            {
                if (s.recoverStartTime != 1 && seat is not { type: RoomType.RecoveryStaff } && FreeSlot(r => r.type == RoomType.RecoveryStaff, s) is var (medBay, bed))
                {
                    staff.Assign(medBay, bed, s);
                }

                continue;
            }

            if (seat is not null)
            {
                continue;
            }

            var free = FreeSlot(r => r.type == RoomType.StaffForMissions, s)
                ?? FreeSlot(r => r.type is not (RoomType.StaffForMissions or RoomType.TrainStaff or RoomType.RecoveryStaff) && r.importantStatIds.Count > 0, s)
                ?? FreeSlot(r => r.type == RoomType.TrainStaff, s);
            if (free is var (room, slot))
            {
                staff.Assign(room, slot, s);
            }
        }
    }

    private (Room room, int slot)? FreeSlot(Func<Room, bool> kind, Officer s)
    {
        var rooms = G.roomsController;
        foreach (var room in rooms.rooms)
        {
            if (room.state != Room.StateBuildId || !kind(room) || !G.staffController.CanPick(room, s))
            {
                continue;
            }

            for (int i = 0; i < rooms.GetUnlockedSlots(room) && i < room.staff.Count; i++)
            {
                if (room.staff[i] < 0)
                {
                    return (room, i);
                }
            }
        }

        return null;
    }

    // ----- the city map -----

    /// <summary>Every waiting mission, the best paid first, that a full crew and the energy can be found for; an item goes along when the crew alone is weaker than the crime.</summary>
    private void SendUnits()
    {
        var missions = G.missionController;
        var waiting = missions.activeMissions
            .Where(m => m.state == MissionState.Appeared)
            .OrderByDescending(m => missions.GetMissionTemplateForType(m.type)!.rewardMultiplier * missions.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.Count)
            .ToList();
        if (waiting.Count == 0)
        {
            tally.MapEmpty++;
        }

        foreach (var m in waiting)
        {
            var kind = missions.GetMissionTemplateForType(m.type)!;
            int cost = kind.requiredRoomUnlockIds.Count * kind.energyCost;
            if (Energy < cost)
            {
                tally.WaitedForEnergy++;
                continue;
            }

            var crew = new List<int>();
            foreach (int roomId in kind.requiredRoomUnlockIds)
            {
                var pick = BestCandidate(kind, roomId, crew);
                if (pick is null)
                {
                    break;
                }

                crew.Add(pick.id);
            }

            if (crew.Count < kind.requiredRoomUnlockIds.Count)
            {
                tally.WaitedForCrew++;
                continue;
            }

            if (missions.StartMission(m, crew, PickItem(kind, crew, m.strength)))
            {
                tally.MissionsSent++;
                Handling += SendSeconds;
            }
        }
    }

    private Officer? BestCandidate(Mission kind, int roomId, List<int> taken) => CrewAdvisor.BestCandidate(G, kind, roomId, taken);

    private int PickItem(Mission kind, List<int> crew, int strength) => CrewAdvisor.PickItem(G, kind, crew, strength);
}

/// <summary>What the player did, counted over the whole run.</summary>
internal sealed class Tally
{
    public int MissionsSent;
    public int MissionsClaimed;
    public int MissionsWon;
    public int ColdCases;
    public int Goals;
    public int Spins;
    public int DiamondsOnRushes;

    /// <summary>Looks at the map with no mission waiting; missions left waiting for energy, or for a free crew.</summary>
    public int MapEmpty, WaitedForEnergy, WaitedForCrew;
}

using System.Globalization;
using System.Runtime.ExceptionServices;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Xunit.Abstractions;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Missions;

/// <summary>
/// A month in the life of one station, played by a scripted player who opens the game several
/// times a day: builds, hires, seats and trains officers, sends them out on the city map, works
/// the cold cases, shops now and then and claims the daily goals. Most nights, and some lunch
/// breaks, the game is closed and opened again later; once a week the player stays up past
/// midnight with the game open. The month is played once for the tests of this class.
/// </summary>
public class MonthOfPlayTests : IClassFixture<MonthOfPlay>
{
    private readonly MonthOfPlay month;
    private readonly ITestOutputHelper output;

    public MonthOfPlayTests(MonthOfPlay month, ITestOutputHelper output)
    {
        this.month = month;
        this.output = output;
    }

    [Fact]
    public void Every_day_of_the_month_ends_whole_with_its_eight_goals_and_eight_cold_cases()
    {
        output.WriteLine(month.Summary);

        // The checks of every round, every day's end and every reopening ran inside the month.
        month.Failure?.Throw();
        Assert.Equal(ScriptedPlayer.Days, month.DaysChecked.Distinct().Count());
    }

    [Fact]
    public void The_scripted_player_takes_the_station_forward()
    {
        output.WriteLine(month.Summary);
        month.Failure?.Throw();
        var t = month.Tally;

        // Well below what this run reaches (level 47 to 57, about 2,000 map missions, depending on
        // the draws), so a change in the order of random draws does not fail it, while a player
        // stuck for days would.
        var reached = new (string what, int got, int least)[]
        {
            ("level", month.Level, 30),
            ("map missions collected", t.MissionsClaimed, 1000),
            ("map missions won", t.MissionsWon, 800),
            ("missions an item went along on", t.MissionsWithItem, 400),
            ("cold cases collected", t.CasesClaimed, 150),
            ("daily goals claimed", t.GoalsClaimed, 150),
            ("days the eighth goal was claimed", t.DaysEighthGoalClaimed, 20),
            ("rooms built", t.RoomsBuilt, 20),
            ("floors bought", t.FloorsBought, 4),
            ("upgrades started", t.Upgrades, 40),
            ("officers hired", t.Hired, 15),
            ("trainings collected", t.TrainingsCollected, 100),
            ("patients released", t.PatientsReleased, 20),
            ("items bought with diamonds", t.ItemsBought, 3),
            ("reopenings", t.Reopens, 20),
        };
        var shortfalls = reached.Where(r => r.got < r.least).Select(r => r.what + " " + r.got + " (at least " + r.least + ")").ToList();
        Assert.True(shortfalls.Count == 0, "the month's play fell short: " + string.Join(", ", shortfalls));
    }

    [Fact]
    public void No_day_draws_a_goal_the_station_can_never_reach()
    {
        output.WriteLine(month.Summary);
        month.Failure?.Throw();

        // A goal joins the day's draw only when the station can work on it: no hire goal once the
        // staff limit is final, no build goal once every room left has nowhere to stand.
        Assert.True(month.UnreachableGoals.Count == 0, "goals drawn that could never be reached:\n" + string.Join("\n", month.UnreachableGoals));
    }
}

/// <summary>The month, played once: what the player did, the days checked, and the first check that failed, if one did.</summary>
public sealed class MonthOfPlay
{
    public MonthOfPlay()
    {
        var player = new ScriptedPlayer(new TestGame(seed: 7));
        Tally = player.Tally;
        UnreachableGoals = player.UnreachableGoals;
        try
        {
            var firstDay = TimeUtil.GetLocalNow().Date;
            for (int day = 0; day < ScriptedPlayer.Days; day++)
            {
                var date = firstDay.AddDays(day);
                string key = date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
                player.PlayDay(day, date);
                player.CheckDay(day, key);
                DaysChecked.Add(key);
            }
        }
        catch (Exception e)
        {
            Failure = ExceptionDispatchInfo.Capture(e);
        }

        Level = player.Game.progressController.level;
        Summary = "After " + DaysChecked.Count + " days: " + Tally.Describe(player.Game);
    }

    public PlayTally Tally { get; }

    public int Level { get; }

    public string Summary { get; }

    public List<string> DaysChecked { get; } = new();

    public IReadOnlyList<string> UnreachableGoals { get; }

    public ExceptionDispatchInfo? Failure { get; }
}

/// <summary>What the scripted player did over the month.</summary>
public sealed class PlayTally
{
    public int MissionsWithItem;
    public int MissionsClaimed;
    public int MissionsWon;
    public int CasesClaimed;
    public int GoalsClaimed;
    public int DaysEighthGoalClaimed;
    public int RoomsBuilt;
    public int FloorsBought;
    public int Upgrades;
    public int Hired;
    public int TrainingsCollected;
    public int PatientsReleased;
    public int ItemsBought;
    public int Reopens;

    public string Describe(GameController g) =>
        "level " + g.progressController.level + ", " + MissionsClaimed + " map missions collected (" + MissionsWon + " won, "
        + MissionsWithItem + " with an item), " + CasesClaimed + " cold cases, " + GoalsClaimed + " daily goals (the eighth on "
        + DaysEighthGoalClaimed + " days), " + RoomsBuilt + " rooms built, " + FloorsBought + " floors, " + Upgrades + " upgrades, "
        + Hired + " officers hired, " + TrainingsCollected + " trainings, " + PatientsReleased + " patients released, "
        + ItemsBought + " items bought, " + Reopens + " reopenings; balances "
        + string.Join(", ", g.walletController.currencies.Select(c => c.name + " " + c.balance));
}

/// <summary>What must come back when the game is opened again.</summary>
internal sealed record SavedState(int Level, int Experience, int Coins, int Diamonds, string Hired, string Built, string Seats, string Items)
{
    public static SavedState Of(GameController g) => new(
        g.progressController.level,
        g.progressController.experience,
        g.walletController.GetBalance(Currency.CoinsId),
        g.walletController.GetBalance(Currency.DiamondsId),
        string.Join(",", g.staffController.GetUnlockedStaff().Select(s => s.id)),
        string.Join(",", g.roomsController.rooms.Where(r => r.IsBuild()).Select(r => r.id)),
        string.Join(" ", g.roomsController.rooms.Where(r => r.IsBuild()).Select(r => r.id + ":" + string.Join("/", r.staff))),
        string.Join(",", g.inventoryController.items.Select(i => i.id + "x" + i.amount)));
}

/// <summary>
/// The player: a few rounds a day, each through the controllers the screens call. Rooms pay
/// their income on their own, so there is nothing to collect from them.
/// </summary>
internal sealed class ScriptedPlayer
{
    public const int Days = 31;

    /// <summary>Once a week the player plays late and the next day begins after midnight with the game still open.</summary>
    private const int NightOwlDay = 4;

    private static readonly TimeSpan LateRound = new(23, 10, 0);
    private static readonly TimeSpan NoMoreWavesAfter = new(23, 15, 0);

    private TestGame game;

    /// <summary>Why no more officers can ever be hired, or why nothing is left that can ever be built, as the last day ended; null while still possible.</summary>
    private string? hiringOver, buildingOver;

    public ScriptedPlayer(TestGame game)
    {
        this.game = game;
    }

    public PlayTally Tally { get; } = new();

    /// <summary>Goals the day drew though the station could never reach them, one line each.</summary>
    public List<string> UnreachableGoals { get; } = new();

    public GameController Game => game.Game;

    private GameController G => game.Game;

    private int Coins => G.walletController.GetBalance(Currency.CoinsId);

    private int Diamonds => G.walletController.GetBalance(Currency.DiamondsId);

    private int Energy => G.walletController.GetBalance(Currency.EnergyId);

    private static long Now => TimeUtil.GetUnixTime();

    /// <summary>The local times of the day's rounds: every two and a half hours from a little after eight, plus the late ones.</summary>
    private static List<TimeSpan> RoundTimes(int day)
    {
        var times = new List<TimeSpan>();
        if (day > 0 && (day - 1) % 7 == NightOwlDay)
        {
            times.Add(new TimeSpan(0, 30, 0));
        }

        int late = (day * 17) % 45;
        for (int r = 0; r < 6; r++)
        {
            times.Add(new TimeSpan(8, late, 0) + TimeSpan.FromMinutes(150 * r));
        }

        if (day % 7 == NightOwlDay)
        {
            times.Add(LateRound);
        }

        return times;
    }

    public void PlayDay(int day, DateTime date)
    {
        var times = RoundTimes(day);
        if (day == 0)
        {
            // The first session starts the moment the game is installed.
            Round("day 1 at the start", lastOfDay: false, shopping: false);
        }

        for (int r = 0; r < times.Count; r++)
        {
            var at = date + times[r];
            var now = TimeUtil.GetLocalNow();
            if (at <= now)
            {
                continue;
            }

            string step = "day " + (day + 1) + " at " + at.ToString("HH:mm", CultureInfo.InvariantCulture);
            bool firstOfDay = r == 0 && day > 0;
            bool closedOverNight = firstOfDay && (day - 1) % 7 != NightOwlDay && day % 3 != 0;
            bool closedOverLunch = r == 2 && day % 4 == 1;
            if (closedOverNight || closedOverLunch)
            {
                Reopen(at - now, step);
            }
            else
            {
                game.Wait(at - now);
            }

            if (firstOfDay)
            {
                CheckDraw(day, date);
            }

            Round(step, lastOfDay: r == times.Count - 1, shopping: r == 1 && day % 4 == 3);
        }
    }

    // ----- one round: what a player does each time they look in -----

    private void Round(string step, bool lastOfDay, bool shopping)
    {
        game.Host.Step(3);
        CloseScreens();
        CollectEverything(step);
        BuyFloor(step);
        BuildRooms(step);
        Hire(step);
        Upgrade(step);
        Seat();
        if (shopping)
        {
            BuyItem(step);
        }

        WorkColdCase(step);
        for (int wave = 0; wave < 3 && TimeUtil.GetLocalNow().TimeOfDay < NoMoreWavesAfter; wave++)
        {
            var sent = SendUnits(step);
            if (sent.Count == 0)
            {
                break;
            }

            long end = sent.Max(m => m.stateStartTime + m.stateDuration);
            game.Wait(TimeSpan.FromSeconds(end - Now + 1));
            game.Host.Step();
            ClaimMissions(step);
            WorkColdCase(step);
            game.Host.Step();
            Seat();
        }

        if (lastOfDay)
        {
            TrainOvernight();
        }

        ClaimGoals(step);
        Invariants.Check(G, step);
    }

    private void CloseScreens() => G.navigationController.PopAllViewController();

    private void CollectEverything(string step)
    {
        ClaimMissions(step);
        var staff = G.staffController;
        foreach (var room in G.roomsController.rooms.Where(r => r.state == Room.StateBuildId).ToList())
        {
            foreach (int id in room.staff.ToList())
            {
                if (id < 0 || staff.GetStaff(id) is not { } s)
                {
                    continue;
                }

                if (room.type == RoomType.TrainStaff && staff.IsTraining(s) && staff.IsTrainingFinished(s, room))
                {
                    int skill = room.importantStatIds[0];
                    int before = s.GetSkillLevel(skill);
                    staff.CollectTraining(room, s);
                    CloseScreens();
                    Assert.True(s.GetSkillLevel(skill) == before + 1 && !room.HasStaff(s.id), step + ": collecting " + s.name + "'s training in the " + room.name + " left the skill at " + s.GetSkillLevel(skill));
                    Tally.TrainingsCollected++;
                }
                else if (room.type == RoomType.RecoveryStaff && s.recoverStartTime == 1)
                {
                    staff.ReleaseFromMedBay(room, s);
                    Tally.PatientsReleased++;
                }
            }
        }

        game.Host.Step();
        ClaimGoals(step);
    }

    private void ClaimMissions(string step)
    {
        var missions = G.missionController;
        foreach (var m in missions.activeMissions.Where(m => m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure).ToList())
        {
            bool won = m.state == MissionState.CompletedSuccess;
            var result = missions.ClaimMission(m);
            Assert.True(result is not null && result.success == won, step + ": the decided " + (PoliceMissionType)m.type + " mission could not be collected");
            Tally.MissionsClaimed++;
            Tally.MissionsWon += won ? 1 : 0;
        }
    }

    private void WorkColdCase(string step)
    {
        var idle = G.idleMissionController;
        foreach (var solved in idle.activeMissions.Where(c => c.state == (int)IdleMissionState.Completed).ToList())
        {
            Assert.True(idle.ClaimMission(solved, out _), step + ": a solved cold case could not be collected");
            Tally.CasesClaimed++;
        }

        var next = idle.activeMissions.FirstOrDefault(idle.CanStartMission);
        if (next is not null)
        {
            Assert.True(idle.StartMission(next), step + ": the next cold case could not be started");
        }
    }

    private void ClaimGoals(string step)
    {
        var daily = G.dailyMissionsController;
        bool claimed = true;
        while (claimed)
        {
            claimed = false;
            foreach (var goal in daily.activeMissions.Where(m => m.state == (int)DailyMissionState.Completed).ToList())
            {
                Assert.True(daily.ClaimMission(goal, out _), step + ": a reached " + (DailyMissionType)goal.type + " goal could not be claimed");
                Tally.GoalsClaimed++;
                claimed = true;
                if (goal.type == (int)DailyMissionType.DailyMissions)
                {
                    Tally.DaysEighthGoalClaimed++;
                }
            }
        }
    }

    // ----- the station -----

    /// <summary>How many indoor slots are still free.</summary>
    private int FreeIndoorSlots() => G.GetValidBuildPositions(G.roomsController.GetRoom(Room.ReceptionId)!, true).Count;

    /// <summary>A floor as the build screen sells it: diamonds at once, once the indoor slots run short.</summary>
    private void BuyFloor(string step)
    {
        var floor = G.roomsController.GetBuyableRooms().FirstOrDefault(r => r.IsFloorRoom() && r.unlocked);
        if (floor is null || FreeIndoorSlots() > 1 || Diamonds < floor.getBuildPrice())
        {
            return;
        }

        int floors = G.roomsController.GetNumFloorsUnlocked();
        Assert.True(G.walletController.Subtract(Currency.DiamondsId, floor.getBuildPrice()), step);
        G.AddFloor(floor);
        Assert.True(G.roomsController.GetNumFloorsUnlocked() == floors + 1, step + ": the " + floor.name + " was paid for but the building has " + G.roomsController.GetNumFloorsUnlocked() + " floors");
        Tally.FloorsBought++;
    }

    /// <summary>The reception and the west patrol garage first, then the cheapest room that can be paid and placed.</summary>
    private void BuildRooms(string step)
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
                break;
            }

            int coins = Coins;
            CloseScreens();
            Player.Build(game, choice.id);
            Assert.True(choice.state == Room.StateBuildingId && Coins == coins - choice.getBuildPrice(), step + ": tapping a free slot did not start the " + choice.name);
            Tally.RoomsBuilt++;
        }

        // A player waits for a short construction to finish before going on.
        long soonest = rooms.rooms.Where(r => r.state == Room.StateBuildingId).Select(r => r.stateStartTime + r.getBuildDuration() - Now).DefaultIfEmpty(long.MaxValue).Min();
        if (soonest <= 60)
        {
            game.Wait(TimeSpan.FromSeconds(Math.Max(0, soonest) + 1));
        }
    }

    private void Hire(string step)
    {
        var staff = G.staffController;
        while (staff.CanHireMore() && Coins >= staff.GetNextStaffPrice())
        {
            int before = staff.GetNumUnlockedStaff();
            Assert.True(staff.Hire(false) is not null && staff.GetNumUnlockedStaff() == before + 1, step + ": officer " + (before + 1) + " could not be hired");
            Tally.Hired++;
        }
    }

    /// <summary>At most one upgrade a round, the cheapest, and only with the next officer's price to spare; never where someone trains.</summary>
    private void Upgrade(string step)
    {
        var rooms = G.roomsController;
        var staff = G.staffController;
        int reserve = staff.CanHireMore() ? staff.GetNextStaffPrice() : 0;
        var choice = rooms.rooms
            .Where(r => !r.IsFloorRoom() && rooms.IsUpgradeAvailable(r) && r.getUpgradePrice() + reserve <= Coins)
            .Where(r => r.type != RoomType.TrainStaff || r.staff.TrueForAll(id => id < 0))
            .OrderBy(r => r.getUpgradePrice())
            .FirstOrDefault();
        if (choice is null)
        {
            return;
        }

        int level = choice.level;
        Assert.True(rooms.StartUpgrade(choice) && choice.state == Room.StateUpgradingId, step + ": the " + choice.name + " could not be upgraded from level " + level);
        Tally.Upgrades++;
    }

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

    /// <summary>In the evening the vehicle officers go to the training rooms that teach a skill their vehicle needs.</summary>
    private void TrainOvernight()
    {
        var rooms = G.roomsController;
        var staff = G.staffController;
        foreach (var school in rooms.rooms.Where(r => r.type == RoomType.TrainStaff && r.state == Room.StateBuildId))
        {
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
                    .Where(s => staff.CanPick(school, s))
                    .OrderBy(s => s.GetSkillLevel(skill))
                    .FirstOrDefault();
                if (trainee is not null)
                {
                    staff.Assign(school, slot, trainee);
                }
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

    /// <summary>One piece of the strongest item the diamonds pay for, keeping enough for the next floor, bought on the inventory screen.</summary>
    private void BuyItem(string step)
    {
        var inventory = G.inventoryController;
        var floor = G.roomsController.rooms.FirstOrDefault(r => r.IsFloorRoom() && r.unlocked && !r.IsBuild());
        int reserve = floor?.getBuildPrice() ?? 0;
        var item = inventory.items.Where(i => i.amount < i.maxAmount && i.price + reserve <= Diamonds).OrderByDescending(i => i.power).FirstOrDefault();
        if (item is null)
        {
            return;
        }

        int diamonds = Diamonds;
        int held = item.amount;
        CloseScreens();
        G.hudVC.OpenInventory(InventoryVC.BrowseMode);
        G.hudVC.inventoryVC.OnBuyItemPressed(new InventoryItem(item));
        CloseScreens();
        Assert.True(inventory.GetAmount(item.id) == held + 1 && Diamonds == diamonds - item.price, step + ": buying a " + item.name + " for " + item.price + " of " + diamonds + " diamonds failed");
        Tally.ItemsBought++;
    }

    // ----- the city map -----

    /// <summary>
    /// Every waiting mission, the best paid first, that a crew can be found for: per slot the
    /// strongest free officer of a room with the slot's vehicle, as the start screen offers them;
    /// an item goes along when the crew alone is weaker than the crime.
    /// </summary>
    private List<Mission> SendUnits(string step)
    {
        var missions = G.missionController;
        var sent = new List<Mission>();
        var waiting = missions.activeMissions
            .Where(m => m.state == MissionState.Appeared)
            .OrderByDescending(m => missions.GetMissionTemplateForType(m.type)!.rewardMultiplier * missions.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.Count)
            .ToList();
        foreach (var m in waiting)
        {
            var kind = missions.GetMissionTemplateForType(m.type)!;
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

            int cost = kind.requiredRoomUnlockIds.Count * kind.energyCost;
            if (crew.Count < kind.requiredRoomUnlockIds.Count || Energy < cost)
            {
                continue;
            }

            int itemId = PickItem(kind, crew, m.strength);
            int energy = Energy;
            Assert.True(missions.StartMission(m, crew, itemId), step + ": the " + (PoliceMissionType)m.type + " mission was refused with a full crew and " + energy + " energy");
            Assert.True(Energy == energy - cost, step + ": starting the " + (PoliceMissionType)m.type + " mission took " + (energy - Energy) + " energy, not " + cost);
            sent.Add(m);
            Tally.MissionsWithItem += itemId >= 0 ? 1 : 0;
        }

        return sent;
    }

    private Officer? BestCandidate(Mission kind, int roomId, List<int> taken) => CrewAdvisor.BestCandidate(G, kind, roomId, taken);

    private int PickItem(Mission kind, List<int> crew, int strength) => CrewAdvisor.PickItem(G, kind, crew, strength);

    // ----- checks -----

    /// <summary>The game closed and opened again after <paramref name="away"/>: the same station, not a new game.</summary>
    private void Reopen(TimeSpan away, string step)
    {
        var before = SavedState.Of(G);
        game = game.Reopen(away);
        var after = SavedState.Of(G);
        string what = step + ", opened again after " + away.TotalHours.ToString("0.0", CultureInfo.InvariantCulture) + " h";
        Assert.True(G.DamagedSaveKey is null, what + ": the save could not be read and a new game began");
        Assert.True(after.Level == before.Level && after.Experience == before.Experience, what + ": level " + after.Level + " with " + after.Experience + " experience, closed at level " + before.Level + " with " + before.Experience);
        Assert.True(after.Diamonds == before.Diamonds, what + ": " + after.Diamonds + " diamonds, closed with " + before.Diamonds);
        Assert.True(after.Coins >= before.Coins, what + ": " + after.Coins + " coins, closed with " + before.Coins);
        Assert.True(after.Hired == before.Hired, what + ": officers " + after.Hired + ", closed with " + before.Hired);
        Assert.True(after.Built == before.Built, what + ": rooms " + after.Built + ", closed with " + before.Built);
        Assert.True(after.Seats == before.Seats, what + ": seats " + after.Seats + ", closed with " + before.Seats);
        Assert.True(after.Items == before.Items, what + ": items " + after.Items + ", closed with " + before.Items);
        Tally.Reopens++;
    }

    /// <summary>The end of a day's play: the station whole, and today's eight cold cases and eight goals in place.</summary>
    public void CheckDay(int day, string key)
    {
        var idle = G.idleMissionController;
        var daily = G.dailyMissionsController;
        string step = "end of day " + (day + 1) + " (" + key + ")";
        Invariants.Check(G, step);
        Assert.True(TimeUtil.GetLocalDayKey() == key, step + ": the day's play ended on " + TimeUtil.GetLocalDayKey());
        Assert.True(idle.currentDay == key && daily.currentDay == key, step + ": cold cases of " + idle.currentDay + ", goals of " + daily.currentDay);
        Assert.True(idle.activeMissions.Count == IdleMissionsController.MissionsPerDay, step + ": " + idle.activeMissions.Count + " cold cases");
        Assert.True(daily.activeMissions.Count == DailyMissionsController.MissionsPerDay, step + ": " + daily.activeMissions.Count + " daily goals");
        Assert.True(daily.activeMissions[^1].type == (int)DailyMissionType.DailyMissions, step + ": the eighth goal is " + (DailyMissionType)daily.activeMissions[^1].type);
        int open = idle.activeMissions.Count(c => c.state is (int)IdleMissionState.Started or (int)IdleMissionState.Completed);
        Assert.True(open <= 1, step + ": " + open + " cold cases running or waiting at once");
        foreach (var goal in daily.activeMissions.Where(m => m.state != (int)DailyMissionState.Appeared))
        {
            Assert.True(goal.amount >= goal.amountRequired, step + ": a " + (DailyMissionType)goal.type + " goal was reached at " + goal.amount + " of " + goal.amountRequired);
        }

        hiringOver = WhyHiringIsOver();
        buildingOver = WhyBuildingIsOver();
    }

    /// <summary>
    /// The morning's new goals against the station as the night found it (nothing the player can
    /// do brings back what was over by then): a goal to hire or to build must still be reachable.
    /// </summary>
    private void CheckDraw(int day, DateTime date)
    {
        var daily = G.dailyMissionsController;
        string key = date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (daily.currentDay != key)
        {
            return;
        }

        foreach (var goal in daily.activeMissions)
        {
            string? over = goal.type switch
            {
                (int)DailyMissionType.HireStaffs => hiringOver,
                (int)DailyMissionType.BuildRooms => buildingOver,
                _ => null,
            };
            if (over is not null)
            {
                UnreachableGoals.Add("day " + (day + 1) + " (" + key + "): a " + (DailyMissionType)goal.type + " goal for " + goal.amountRequired + ", though " + over);
            }
        }
    }

    /// <summary>The staff screen's own rule: the limit is reached and no upgrade of the staff room can raise it, yet someone is left on the roster.</summary>
    private string? WhyHiringIsOver()
    {
        var staff = G.staffController;
        var staffRoom = G.roomsController.GetRoomsWithType(RoomType.MoreAndBetterStaffMembers).FirstOrDefault();
        bool final = staffRoom is not null && staffRoom.IsBuild() && staffRoom.level >= Math.Min(4, staffRoom.maxLevel - 1);
        if (staff.CanHireMore() || !final || staff.GetNextUnlockStaffMember() is null)
        {
            return null;
        }

        return "the staff limit of " + G.balanceController.GetMaxStaffMembers() + " is reached with the " + staffRoom!.name + " at its top level ("
            + staff.GetNumUnlockedStaff() + " of " + staff.staffs.Count + " on the roster hired)";
    }

    /// <summary>Every room not built is unlocked, no floor, and has no free slot it may stand in: no level or floor to come can change that.</summary>
    private string? WhyBuildingIsOver()
    {
        var left = G.roomsController.rooms.Where(r => !r.IsBuild()).ToList();
        if (left.Count == 0 || !left.TrueForAll(r => r.unlocked && !r.IsFloorRoom() && G.GetValidBuildPositions(r, true).Count == 0))
        {
            return null;
        }

        return "the rooms left (" + string.Join(", ", left.Select(r => r.name)) + ") have no free slot they may stand in";
    }
}

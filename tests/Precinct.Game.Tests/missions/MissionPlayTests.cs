/*
 * Exercises a mission from its start to its decision: the chance it gets, what the start costs,
 * when a start is refused, how the timer runs out and how a rush or fast forward changes it. Most
 * tests open the two-room station of PatrolAndDetectives, seat officers through Officer, take a
 * waiting mission from game.Waiting and hand both to StartMission. The results are read from the
 * mission's own fields and from the wallet, the inventory, the map events and the save counter.
 * Rooms must stand and officers must be seated before the start, and the start must come before
 * any decision.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;
using static Precinct.Game.Tests.Missions.MissionTables;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Missions;

public class MissionPlayTests
{
    private const int TrafficControl = 14;
    private const int Armory = 18;

    /// <summary>
    /// Offers one kind that needs only the patrol room, on roads, and one that needs both rooms, on
    /// buildings, so a test can ask for either by its type.
    /// </summary>
    private static MissionGame PatrolAndDetectives(RulesContent? content = null)
    {
        var tables = Make(
            new[]
            {
                Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest),
                Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives),
            },
            new[] { (LocationType.Road, 6), (LocationType.Building, 6) });
        var game = MissionGame.Start(tables, content);
        // The detectives come first because BuildAndFill leaves the map already filled: with both
        // rooms standing by then, the two-room kind can be drawn too.
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        return game;
    }

    /// <summary>An officer seated in the room, every skill at 9 but the ones given.</summary>
    private static Officer Officer(MissionGame game, int roomId, params (int skill, int level)[] skills)
    {
        var room = game.Rules.Room(roomId);
        // An empty slot holds -1, so each call takes the next free seat. The room needs a free
        // one; with none, IndexOf would itself give -1 as the slot.
        int slot = room.staff.IndexOf(-1);
        var member = game.Rules.Hire(9);
        game.Rules.Staff.Assign(room, slot, member);
        // Only the listed skills drop from 9, so a skill read by mistake shows up as a strength
        // that is too high.
        foreach (var (skill, level) in skills)
        {
            member.SetSkillLevel(skill, level);
        }

        return member;
    }

    /// <summary>
    /// Strength is driving plus shooting plus the item's power, divided by the mission's strength:
    /// 3 + 3 over 12 is 0.5, and 2 + 2 + 2 over 6 is 1. The 9, 9 row gives 18 / 6 = 3, which shows
    /// that the stored chance is not cut off at 1.
    /// </summary>
    public static TheoryData<int, int, int, int, float> Chances => new()
    {
        // driving, shooting of the patrol officer; the item along (none: -1); mission strength; chance
        { 3, 3, -1, 6, 1f },
        { 3, 3, -1, 12, 0.5f },
        { 2, 2, Item.FlashlightId, 6, 1f },   // the flashlight's power 2 counts
        { 9, 9, -1, 6, 3f },
        { 0, 1, -1, 4, 0.25f },
        { 0, 0, Item.AssaultStickId, 10, 0.5f }, // the first item, power 5, bought for the mission
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void The_chance_is_the_team_strength_over_the_mission_strength(int driving, int shooting, int itemId, int strength, float chance)
    {
        var game = PatrolAndDetectives();
        var inventory = game.Game.inventoryController;
        // A start with an item the player does not hold is refused, so a missing one is added
        // first. The row without an item skips this.
        if (itemId >= 0 && inventory.GetAmount(itemId) == 0)
        {
            inventory.Add(itemId, 1);
        }

        int held = inventory.GetAmount(itemId);
        var officer = Officer(game, PatrolWest, (Skill.SkillDriving, driving), (Skill.SkillShooting, shooting));
        var m = game.Waiting(PoliceMissionType.Speeding, strength);
        Assert.True(game.Missions.StartMission(m, new[] { officer.id }, itemId));
        Assert.Equal(chance, m.successChance, 5);
        Assert.Equal(itemId, m.itemId);
        if (itemId >= 0)
        {
            // The item is used up when the mission starts, not when it is decided.
            Assert.Equal(held - 1, inventory.GetAmount(itemId));
        }
    }

    [Fact]
    public void Each_slot_counts_the_first_two_skills_of_its_own_room()
    {
        var game = PatrolAndDetectives();

        // Patrol cars read driving and shooting, detectives research and communication.
        var patrol = Officer(game, PatrolWest, (Skill.SkillDriving, 1), (Skill.SkillShooting, 2));
        // Research and communication are the two that count here; driving and shooting stay at 9
        // for this officer.
        var detective = Officer(game, Detectives, (Skill.SkillResearch, 4), (Skill.SkillCommunication, 1));
        var m = game.Waiting(PoliceMissionType.Robery, strength: 16);
        // The patrol officer brings 1 + 2 and the detective 4 + 1, which makes 8; against a
        // strength of 16 the start below then gives 0.5. Any unlisted skill read in place of a
        // listed one would raise the sum, since those all stand at 9.
        Assert.Equal(8, game.Missions.GetTeamStrength(game.Missions.GetMissionTemplateForType(m.type)!, new[] { patrol.id, detective.id }, -1));
        Assert.True(game.Missions.StartMission(m, new[] { patrol.id, detective.id }, -1));
        Assert.Equal(0.5f, m.successChance);
        Assert.Equal(new[] { patrol.id, detective.id }, m.staffIds);
    }

    [Fact]
    public void Starting_pays_energy_per_room_takes_the_item_sends_the_vehicles_and_saves()
    {
        var game = PatrolAndDetectives();
        var patrol = Officer(game, PatrolWest);
        var detective = Officer(game, Detectives);
        var m = game.Waiting(PoliceMissionType.Robery, strength: 20, duration: 400);
        var wallet = game.Game.walletController;
        // Balances and counters are read after the setup and the handlers are attached last, so
        // the differences below come from the start alone.
        int energy = wallet.GetBalance(Currency.EnergyId);
        int flashlights = game.Game.inventoryController.GetAmount(Item.FlashlightId);
        int saves = game.Rules.Saves;
        var sent = new List<(MapLocation, Mission)>();
        int pins = 0;
        game.Map.vehiclesSent += (l, mission) => sent.Add((l, mission));
        game.Map.pinsChanged += () => pins++;

        // The kind has two rooms, so the third id has no slot; the mission must end up with the
        // first two ids only.
        Assert.True(game.Missions.StartMission(m, new[] { patrol.id, detective.id, 77 }, Item.FlashlightId));

        // Energy costs 3 for each room of the kind, so two rooms take 6.
        Assert.Equal(energy - 6, wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(flashlights - 1, game.Game.inventoryController.GetAmount(Item.FlashlightId));
        Assert.Equal(MissionState.Started, m.state);
        Assert.Equal(game.Now, m.stateStartTime);
        // The start replaces the timer the mission had while waiting with its own duration. No
        // traffic room is built here, so all 400 seconds stay.
        Assert.Equal(400, m.stateDuration);
        Assert.Equal(400, m.duration);
        Assert.Equal(new[] { patrol.id, detective.id }, m.staffIds);
        Assert.Equal(Item.FlashlightId, m.itemId);
        // The event is raised once and carries both the place and the mission itself.
        Assert.Equal(new[] { (game.Map.GetLocation(m.locationId), m) }, sent);
        Assert.Equal(1, pins);
        Assert.Equal(saves + 1, game.Rules.Saves);
        Assert.True(game.Missions.IsStaffOnMission(patrol.id));
        Assert.Same(m, game.Missions.GetMissionForStaffId(detective.id));

        // A second start of the running mission is refused: nothing is paid twice.
        var timer = (m.stateStartTime, m.stateDuration);
        // The clock has to move before the second try: at the same second, a timer wrongly set
        // again would look the same as the old one.
        game.Rules.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.False(game.Missions.StartMission(m, new[] { patrol.id, detective.id }, Item.FlashlightId));
        Assert.Equal(energy - 6, wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(flashlights - 1, game.Game.inventoryController.GetAmount(Item.FlashlightId));
        Assert.Equal(timer, (m.stateStartTime, m.stateDuration));
        Assert.Equal(saves + 1, game.Rules.Saves);
    }

    [Fact]
    public void The_traffic_room_shortens_the_mission_when_it_starts()
    {
        var game = PatrolAndDetectives();
        var traffic = game.Build(TrafficControl);
        traffic.level = traffic.maxLevel - 1; // R = 1, no staff: 1 - 0.5 * 0.25
        var officer = Officer(game, PatrolWest);
        // The factor is 0.875, and 401 * 0.875 = 350.875. The odd length leaves a fraction, so the
        // test tells dropping it (350) from rounding it (351).
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 5, duration: 401);
        Assert.True(game.Missions.StartMission(m, new[] { officer.id }, -1));
        Assert.Equal(350, m.stateDuration); // 350.875
        Assert.Equal(350, m.duration);
    }

    [Fact]
    public void Without_the_energy_nothing_changes()
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest);
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 5);
        var wallet = game.Game.walletController;
        // Leaves a balance of 2, one short of the 3 a one-room mission costs.
        wallet.Subtract(Currency.EnergyId, wallet.GetBalance(Currency.EnergyId) - 2);
        int saves = game.Rules.Saves;
        int sent = 0;
        game.Map.vehiclesSent += (_, _) => sent++;

        // The officer is seated and the call is otherwise complete, so the missing energy is what
        // refuses it. The checks that follow make sure that no part of the start went through: no
        // vehicles, no save, no officer bound to the mission.
        Assert.False(game.Missions.StartMission(m, new[] { officer.id }, Item.FlashlightId));

        Assert.Equal(2, wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(MissionState.Appeared, m.state);
        Assert.Empty(m.staffIds);
        Assert.Equal(-1, m.itemId);
        Assert.Equal(0, sent);
        Assert.Equal(saves, game.Rules.Saves);
        Assert.False(game.Missions.IsStaffOnMission(officer.id));
    }

    /// <summary>
    /// In the staff arrays 0 stands for the seated patrol officer and -1 for an empty slot. Each
    /// row must leave the mission waiting and the energy untouched.
    /// </summary>
    [Theory]
    [InlineData(PoliceMissionType.Speeding, new int[0], -1)]
    [InlineData(PoliceMissionType.Speeding, new[] { -1 }, -1)]
    [InlineData(PoliceMissionType.Speeding, new[] { 0 }, Item.SunGlassesId)] // the player holds no sunglasses
    [InlineData(PoliceMissionType.Speeding, new[] { 0 }, Item.AssaultStickId)] // nor assault sticks, the first item
    [InlineData(PoliceMissionType.Robery, new[] { 0 }, -1)] // a two-room mission with one officer
    [InlineData(PoliceMissionType.Robery, new[] { 0, -1 }, -1)] // and with its second slot empty
    public void A_start_without_its_officer_or_with_an_item_not_held_is_refused(PoliceMissionType kind, int[] staff, int itemId)
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest);
        var m = game.Waiting(kind, strength: 5);
        int energy = game.Game.walletController.GetBalance(Currency.EnergyId);
        // The officer's id is known only after hiring, so the placeholder 0 is swapped for it
        // here; -1 goes through unchanged.
        var ids = staff.Select(id => id == 0 ? officer.id : id).ToArray();
        Assert.False(game.Missions.StartMission(m, ids, itemId));
        Assert.Equal(MissionState.Appeared, m.state);
        Assert.Equal(energy, game.Game.walletController.GetBalance(Currency.EnergyId));
    }

    /// <summary>
    /// The chances are picked so that the draw cannot matter: 1 or more wins for certain and 0
    /// loses for certain. The first row shows that the last second still belongs to the running
    /// mission.
    /// </summary>
    public static TheoryData<float, long, MissionState> Decisions => new()
    {
        // chance, seconds past the end, state on that frame
        { 1f, 0, MissionState.Started },
        { 1f, 1, MissionState.CompletedSuccess },
        { 5f, 1, MissionState.CompletedSuccess },
        { 0f, 1, MissionState.CompletedFailure },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_running_mission_is_decided_once_its_time_is_past(float chance, long past, MissionState expected)
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest);
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 5, duration: 100);
        game.Missions.StartMission(m, new[] { officer.id }, -1);
        // StartMission has just worked out a chance from the officer's skills, so the row's value
        // can be set only after it.
        m.successChance = chance;
        int saves = game.Rules.Saves;
        game.Rules.FrameAt(m.stateStartTime + 100 + past);
        Assert.Equal(expected, m.state);
        // The deciding frame saves once; a frame on which the mission is still running saves
        // nothing.
        Assert.Equal(past > 0 ? saves + 1 : saves, game.Rules.Saves);
    }

    [Fact]
    public void Half_the_strength_wins_about_half_the_time()
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest, (Skill.SkillDriving, 3), (Skill.SkillShooting, 3));
        int wins = 0;
        for (int i = 0; i < 200; i++)
        {
            var m = game.Waiting(PoliceMissionType.Speeding, strength: 12, duration: 1);
            // Pays for this round's one-room start, so the energy never runs out over the 200
            // rounds.
            game.Game.walletController.Add(Currency.EnergyId, 3);
            Assert.True(game.Missions.StartMission(m, new[] { officer.id }, -1));
            Assert.True(game.Missions.CompleteMissionNow(m));
            wins += m.state == MissionState.CompletedSuccess ? 1 : 0;
            // The officer counts as on a mission until it has left the map. Marking it and running
            // a frame frees the officer and makes room for the next one.
            m.state = MissionState.ToRemove;
            game.Step();
        }

        // With 6 against 12 the chance is 0.5, so 200 draws average 100 wins with a standard
        // deviation of about 7. The bounds lie some four deviations out on either side.
        Assert.InRange(wins, 70, 130);
    }

    [Fact]
    public void A_paid_rush_decides_at_once_and_leaves_the_timer()
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest);
        // A strength of 1 against skills of 9 gives a chance far above 1, so the rush must end in
        // success.
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 1, duration: 3600);
        // A mission that has not started cannot be rushed, nor can one already decided, as the
        // last line checks.
        Assert.False(game.Missions.CompleteMissionNow(m));
        game.Missions.StartMission(m, new[] { officer.id }, -1);
        // Moves the clock off the start time, so a start time rewritten by the rush would be
        // noticed.
        game.Rules.Wait(1);
        (long start, long length) = (m.stateStartTime, m.stateDuration);
        int saves = game.Rules.Saves;
        int pins = 0;
        game.Map.pinsChanged += () => pins++;

        Assert.True(game.Missions.CompleteMissionNow(m));

        Assert.Equal(MissionState.CompletedSuccess, m.state);
        Assert.Equal((start, length), (m.stateStartTime, m.stateDuration));
        Assert.Equal(saves + 1, game.Rules.Saves);
        Assert.Equal(1, pins);
        Assert.False(game.Missions.CompleteMissionNow(m));
    }

    /// <summary>
    /// The division drops the fraction: 3599 / 20 = 179.95 costs 179. Ten seconds would come to 0
    /// and an overdue mission to less, so both are lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(3599, 179)]
    [InlineData(10, 1)]
    [InlineData(0, 1)]
    [InlineData(-50, 1)]
    public void The_rush_price_is_a_diamond_per_twenty_seconds_left_at_least_one(long remaining, int price)
    {
        var game = PatrolAndDetectives();
        var m = game.Active[0];
        // Started 100 seconds ago with 100 + remaining in all, so exactly the row's remaining
        // seconds are left, or the mission is overdue when that is negative.
        m.stateStartTime = game.Now - 100;
        m.stateDuration = 100 + remaining;
        Assert.Equal(price, m.GetRushPrice());
    }

    [Fact]
    public void Fast_forward_halves_what_is_left_to_wait()
    {
        var game = PatrolAndDetectives();
        var officer = Officer(game, PatrolWest);
        var running = game.Waiting(PoliceMissionType.Speeding, strength: 5, duration: 600);
        game.Missions.StartMission(running, new[] { officer.id }, -1);
        // Set apart from the duration of 600, so the two halvings can be told apart, and odd, to
        // show that half a second is dropped: 401 / 2 gives 200.
        running.stateDuration = 401;
        var waiting = game.Waiting(PoliceMissionType.Robery, strength: 5, duration: 301);
        long waitingTime = waiting.stateDuration;
        // The third mission on the map plays the decided one; its values are set by hand because
        // it never ran.
        var decided = game.Active.First(m => m != running && m != waiting);
        decided.state = MissionState.CompletedSuccess;
        decided.duration = 500;
        decided.stateDuration = 500;

        game.Missions.OnFastForwardStarted();

        Assert.Equal((300, 200L), (running.duration, running.stateDuration));
        // A waiting mission will run for half as long, 301 / 2 = 150, but the time it stays on the
        // map to be picked up is not shortened.
        Assert.Equal((150, waitingTime), (waiting.duration, waiting.stateDuration));
        Assert.Equal((500, 500L), (decided.duration, decided.stateDuration));
    }
}

/*
 * Pins the numbers BalanceController and the rooms give: chances, multipliers, missions on the
 * map, regeneration periods and the staff limit. Each test describes its rooms and live events
 * with RulesContent, starts a game from that, then builds rooms, seats officers and reads the
 * result. Room levels count from 0, so level 2 of 3 is the top. In the comments and tables, R is
 * the room's share, (level + 1) / maxLevel, and S the staff's share, the seated skill levels
 * divided by 9 for every usable slot.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Economy;

public class BalanceTests
{
    private const int EnergyPeriod = 300;

    /// <summary>
    /// The order fixes the room ids through RuleRoomId, and each type listed here gets a room in
    /// Each_rule_follows_its_own_room_type_and_no_other.
    /// </summary>
    private static readonly RoomType[] RuleTypes =
    {
        RoomType.MoreMissions, RoomType.LowerMissionsDuration, RoomType.MoreXpFromMissions, RoomType.MoreCoinsFromMissions,
        RoomType.MoreItemsFromMissions, RoomType.LowerIdleMissionsDuration, RoomType.MoreCoinsFromIdleMissions,
        RoomType.MoreAndBetterStaffMembers, RoomType.RegenerateEnergyFaster,
    };

    /// <summary>
    /// MoreMissions gets 60 and RegenerateEnergyFaster, the ninth, gets 68. A type missing from the
    /// table would get 59, an id with no room.
    /// </summary>
    private static int RuleRoomId(RoomType type) => 60 + Array.IndexOf(RuleTypes, type);

    /// <summary>One room of every type a balance rule reads: two levels, two usable slots, shooting as its skill.</summary>
    private static RulesContent OneRoomPerRule() =>
        RulesContent.FromRepository()
            .WithEnergy(EnergyPeriod, 30)
            .WithRooms(RuleTypes.Select(t => RulesContent.Room(RuleRoomId(t), t, maxLevel: 2, staffSlotsPerLevel: new[] { 2, 2 })).ToArray())
            .WithFloorRooms(2);

    /// <summary>
    /// Turns the names in the test data into calls. An unknown name throws, so a typing error
    /// cannot pass as a value.
    /// </summary>
    private static float Rule(BalanceController balance, string rule) => rule switch
    {
        "item chance" => balance.GetMissionItemChance(),
        "diamond chance" => balance.GetMissionGemsChance(),
        "coin reward" => balance.GetMissionCoinsRewardMultiplier(),
        "xp reward" => balance.GetMissionXpRewardMultiplier(),
        "mission duration" => balance.GetMissionDurationMultiplier(),
        "cold case duration" => balance.GetIdleMissionDurationMultiplier(),
        "cold case reward" => balance.GetIdleMissionRewardMultiplier(),
        "recruit skill" => balance.GetNewStaffSkillMultiplier(),
        "energy regen" => balance.GetCurrencyRegenMultiplier(),
        "missions on map" => balance.GetNumSimultaniousMissions(),
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, null),
    };

    // With the room at level 0 of 2 (R = 0.5) and one level-9 officer in two usable slots (S = 0.5).
    [Theory]
    [InlineData(RoomType.MoreItemsFromMissions, "item chance", 0.5f, 0.75f)]
    [InlineData(RoomType.MoreItemsFromMissions, "diamond chance", 0.5f, 0.75f)]
    [InlineData(RoomType.MoreCoinsFromMissions, "coin reward", 1f, 1.25f)]
    [InlineData(RoomType.MoreXpFromMissions, "xp reward", 1f, 1.25f)]
    [InlineData(RoomType.LowerMissionsDuration, "mission duration", 1f, 0.75f)]
    [InlineData(RoomType.LowerIdleMissionsDuration, "cold case duration", 1f, 0.75f)]
    [InlineData(RoomType.MoreCoinsFromIdleMissions, "cold case reward", 1f, 1.25f)]
    [InlineData(RoomType.MoreAndBetterStaffMembers, "recruit skill", 0f, 0.5f)]
    [InlineData(RoomType.RegenerateEnergyFaster, "energy regen", 0f, 0.25f)]
    [InlineData(RoomType.MoreMissions, "missions on map", 3f, 8f)]
    public void Each_rule_follows_its_own_room_type_and_no_other(RoomType type, string rule, float baseline, float withRoom)
    {
        // The expected values fit one room effect, e = 0.25R + 0.75S, here 0.125 + 0.375 = 0.5. So
        // the map holds 3 + 10e = 8 missions, the coin reward is 1 + 0.5e = 1.25, the mission
        // duration 1 - 0.5e = 0.75 and the item chance 0.5 + 0.5e = 0.75.
        var game = OneRoomPerRule().Start();
        var balance = game.Game.balanceController;
        Assert.Equal(baseline, Rule(balance, rule), 5);

        // Three floors: room for all nine.
        game.AddFloor();
        game.AddFloor();

        // The eight other rooms are built at their top level and fully staffed, so any of them
        // leaking into this rule would move it off its baseline.
        foreach (var other in RuleTypes.Where(t => t != type))
        {
            var room = game.Build(RuleRoomId(other), level: 1);
            game.Seat(room, 9, 9);
        }

        Assert.Equal(baseline, Rule(balance, rule), 5);

        // Built last, so that the change from the baseline can come only from this room.
        var own = game.Build(RuleRoomId(type), level: 0);
        game.Seat(own, 9);

        Assert.Equal(withRoom, Rule(balance, rule), 5);
    }

    /// <summary>
    /// The count is 3 plus 10 times (0.25R + 0.75S), rounded, and the event doubles the sum after
    /// rounding. With R = 1 and S = 0 that is 3 + 2 = 5, then 10; doubling before rounding would
    /// have given 11. With R = 1 and S = 1 it is 3 + 10 = 13, then 26.
    /// </summary>
    public static TheoryData<bool, int, int, int[], bool, int> MissionCounts => new()
    {
        // built, maxLevel, level, skills seated (one usable slot per officer), double-missions event, missions
        { false, 3, 0, Array.Empty<int>(), false, 3 },
        { false, 3, 0, Array.Empty<int>(), true, 6 },
        { true, 1, 0, Array.Empty<int>(), false, 5 }, // R = 1, S = 0: 2.5 rounds to 2
        { true, 1, 0, Array.Empty<int>(), true, 10 },
        { true, 1, 0, new[] { 2 }, false, 7 }, // R = 1, S = 2/9: 4.17 rounds to 4
        { true, 3, 2, new[] { 9, 9, 9 }, false, 13 },
        { true, 3, 2, new[] { 9, 9, 9 }, true, 26 },
    };

    [Theory]
    [MemberData(nameof(MissionCounts))]
    public void The_dispatch_room_decides_how_many_missions_wait_on_the_map(bool built, int maxLevel, int level, int[] skills, bool doubleMissions, int missions)
    {
        // One slot per officer leaves none empty, so S depends on the skill levels alone. With
        // nobody seated there is still one slot, which stays empty and gives S = 0.
        int slots = Math.Max(1, skills.Length);
        var content = RulesContent.FromRepository()
            .WithRooms(RulesContent.Room(60, RoomType.MoreMissions, maxLevel, staffSlotsPerLevel: Enumerable.Repeat(slots, maxLevel).ToArray()));
        if (doubleMissions)
        {
            // Scheduled on the content before Start, from the date the game begins, so the event
            // is already running when the count is read.
            content.Schedule(LiveEventType.DoubleMissionsOnMap, RulesGame.DefaultStart.Date, runningDays: 1);
        }

        var game = content.Start();
        if (built)
        {
            var room = game.Build(60, level);
            game.Seat(room, skills);
        }

        Assert.Equal(missions, game.Game.balanceController.GetNumSimultaniousMissions());
    }

    [Theory]
    [InlineData(300, false, false, 300)]
    [InlineData(300, true, false, 225)] // m = 0.5: a quarter off
    [InlineData(300, false, true, 150)]
    [InlineData(300, true, true, 112)] // 112.5 truncated
    [InlineData(303, true, false, 227)] // the quarter off, 75.75, rounds to 76
    public void The_break_room_and_the_double_energy_event_shorten_the_energy_period(int templateSeconds, bool breakRoomFull, bool doubleEnergy, int period)
    {
        // The saving is rounded to whole seconds before it is taken off: 303 - 76 = 227, where
        // truncating it to 75 would leave 228.
        var game = BreakRoomGame(breakRoomFull, doubleEnergy, templateSeconds);

        Assert.Equal(period, game.Game.balanceController.GetCurrencyRegenDuration(Currency.EnergyId));
    }

    [Fact]
    public void The_wallet_regenerates_on_the_shortened_period()
    {
        var game = BreakRoomGame(breakRoomFull: true, doubleEnergy: false);
        var energy = game.Wallet.GetCurrency(Currency.EnergyId);
        // Takes the balance from 30 to 25, which starts a regeneration period; its start is read
        // only afterwards.
        game.Wallet.Subtract(Currency.EnergyId, 5);
        long start = energy.regenStartTime;

        // With the full break room a period is 225 seconds, and it must be passed, not just
        // reached: the unit arrives at second 226.
        game.FrameAt(start + 225);
        Assert.Equal(25, energy.balance);

        game.FrameAt(start + 226);
        Assert.Equal(26, energy.balance);
        // The next period counts from the end of the last one and not from the frame that noticed
        // it, so the extra second is not lost.
        Assert.Equal(start + 225, energy.regenStartTime);
    }

    private static RulesGame BreakRoomGame(bool breakRoomFull, bool doubleEnergy, int templateSeconds = EnergyPeriod)
    {
        var content = RulesContent.FromRepository()
            .WithEnergy(templateSeconds, 30)
            .WithRooms(RulesContent.Room(68, RoomType.RegenerateEnergyFaster, maxLevel: 3));
        if (doubleEnergy)
        {
            content.Schedule(LiveEventType.DoubleEnergyRegeneration, RulesGame.DefaultStart.Date, runningDays: 1);
        }

        var game = content.Start();
        if (breakRoomFull)
        {
            var room = game.Build(68, level: 2);
            // Three level-9 officers in a top-level room bring the regeneration rule to 0.5, which
            // takes a quarter off the period.
            game.Seat(room, 9, 9, 9);
        }

        return game;
    }

    [Theory]
    [InlineData("not built", 6)]
    [InlineData("under construction", 12)]
    [InlineData("built at level 0", 12)]
    [InlineData("built at level 2", 26)]
    [InlineData("upgrading from level 1", 19)]
    [InlineData("only a second reception built", 6)]
    public void The_reception_sets_the_staff_limit(string reception, int limit)
    {
        // Two rooms of the same type show which one counts: room 61 sets the limit, and room 62
        // alone leaves it at 6.
        var game = RulesContent.FromRepository()
            .WithRooms(
                RulesContent.Room(61, RoomType.MoreAndBetterStaffMembers, maxLevel: 3),
                RulesContent.Room(62, RoomType.MoreAndBetterStaffMembers, maxLevel: 3))
            .Start();
        // The limit is 6 without the room and 12 + 7 x level with it: 12, 19 and 26. Building
        // already counts as level 0, and an upgrade keeps the current level's limit until it is
        // done. "not built" has no case because the station is left as it started.
        switch (reception)
        {
            case "under construction":
                game.StartBuilding(61);
                break;
            case "built at level 0":
                game.Build(61);
                break;
            case "built at level 2":
                game.Build(61, level: 2);
                break;
            case "upgrading from level 1":
                var room = game.Build(61, level: 1);
                // The price has to be in the wallet before StartUpgrade; the assertion makes sure
                // the limit is read during a real upgrade.
                game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
                Assert.True(game.Rooms.StartUpgrade(room));
                break;
            case "only a second reception built":
                game.Build(62, level: 2);
                break;
        }

        Assert.Equal(limit, game.Game.balanceController.GetMaxStaffMembers());
    }

    [Theory]
    [InlineData("not built", Currency.EnergyId, false, 300)]
    [InlineData("level 0 of 3, nobody inside", Currency.EnergyId, false, 290)]
    [InlineData("level 0 of 3, nobody inside", Currency.CoinsId, false, 290)]
    [InlineData("top level, three level-9 officers", Currency.EnergyId, false, 150)]
    [InlineData("top level, three level-9 officers", Currency.EnergyId, true, 75)]
    [InlineData("top level, three level-9 officers", Currency.CoinsId, true, 150)]
    [InlineData("top level, three level-9 officers", Currency.DiamondsId, false, 1)]
    public void A_producing_rooms_period_shrinks_with_its_level_and_its_staff(string room, int currencyId, bool doubleEnergy, int period)
    {
        // The room is set up to generate energy, yet the period is asked for by currency, so the
        // same room answers for coins and diamonds too.
        var content = RulesContent.FromRepository().WithRooms(RulesContent.Room(70, RoomType.GeneratesEnergy, maxLevel: 3, generateAmount: 1));
        if (doubleEnergy)
        {
            content.Schedule(LiveEventType.DoubleEnergyRegeneration, RulesGame.DefaultStart.Date, runningDays: 1);
        }

        var game = content.Start();
        if (room != "not built")
        {
            // The wording of the case picks the setup: "top" means level 2 and "level-9" seats
            // three officers, so rewording a case can change what it tests.
            var built = game.Build(70, level: room.StartsWith("top", StringComparison.Ordinal) ? 2 : 0);
            if (room.Contains("level-9", StringComparison.Ordinal))
            {
                game.Seat(built, 9, 9, 9);
            }
        }

        // The room can be asked before it is built and then gives the full 300 seconds. The event
        // halves the energy period, 150 to 75, and leaves the coin period at 150.
        Assert.Equal(period, game.Room(70).GetRoomCurrencyRegenDuration(currencyId));
    }
}

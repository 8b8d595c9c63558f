/*
 * Checks what ClaimMission hands out for a decided mission: coins, experience, items, diamonds, a
 * level-up and injuries, and how the mission then leaves the map. AtLevelTen fixes the base pay so
 * that the amounts can be worked out by hand, and SureDrops takes the chance out of the finds. A
 * test asks game.Decided for a won or lost mission, claims it, and compares the returned result
 * with the change in the wallet, the progress, the inventory or the officers. Content such as
 * levels, items and live events has to be changed before the game starts on it.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

public class MissionRewardTests
{
    private const int Armory = 18;
    private const int Handcuffs = Item.HandcuffsId;

    /// <summary>
    /// Level 10, where the rewards read the row at position 10 (base coins 100, base experience 20);
    /// one two-room kind with a reward multiplier of 1; nothing raises the coin or experience pay.
    /// </summary>
    private static MissionGame AtLevelTen(LiveEventType? liveEvent = null, Action<RulesContent>? change = null, float kindMultiplier = 1f)
    {
        // All edits go into this content before the game is started with it; the caller's change
        // runs last and so has the final word.
        var content = RulesContent.FromRepository();
        content.Levels[10].missionBaseCoins = 100;
        content.Levels[10].missionBaseXP = 20;
        if (liveEvent is { } type)
        {
            content.Schedule(type, RulesGame.DefaultStart.Date, 3);
        }

        change?.Invoke(content);
        var kind = Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives);
        kind.rewardMultiplier = kindMultiplier;
        var game = MissionGame.Start(Make(new[] { kind }, new[] { (LocationType.Building, 6) }), content);
        // Set before the rooms go up, because the first missions are drawn as soon as both rooms
        // of the kind stand.
        game.Game.progressController.level = 10;
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        return game;
    }

    /// <summary>A fully upgraded armory with two top officers: items and diamonds come with every success.</summary>
    private static void SureDrops(MissionGame game)
    {
        var armory = game.Build(Armory);
        armory.level = armory.maxLevel - 1;
        game.Rules.Seat(armory, 9, 9);
        // Stops here if the armory no longer makes an item certain, instead of letting the tests
        // that count on one fail now and then.
        Assert.Equal(1f, game.Game.balanceController.GetMissionItemChance());
    }

    /// <summary>
    /// A failure pays 0.33 of the success, not an exact third: 10,500 * 0.33 = 3,465. Fractions are
    /// dropped only at the end: doubled experience on a failure is 60 * 0.33 = 19.8, so 19, where
    /// doubling the plain failure's 9 would give 18.
    /// </summary>
    public static TheoryData<bool, LiveEventType?, int, int> Pay => new()
    {
        // success, live event, coins (100 * 35 * 2 rooms, plus 50 % at level 10), experience (20 * 1.5)
        { true, null, 10_500, 30 },
        { false, null, 3_465, 9 },
        { true, LiveEventType.DoubleMoney, 21_000, 30 },
        { false, LiveEventType.DoubleMoney, 6_930, 9 },
        { true, LiveEventType.DoubleXP, 10_500, 60 },
        { false, LiveEventType.DoubleXP, 3_465, 19 },
    };

    [Theory]
    [MemberData(nameof(Pay))]
    public void A_mission_pays_by_level_rooms_and_events_and_a_failure_a_third(bool success, LiveEventType? liveEvent, int coins, int xp)
    {
        var game = AtLevelTen(liveEvent);
        var m = game.Decided(PoliceMissionType.Robery, success);
        var wallet = game.Game.walletController;
        int before = wallet.GetBalance(Currency.CoinsId);
        int xpBefore = game.Game.progressController.experience;
        int saves = game.Rules.Saves;

        var result = game.Missions.ClaimMission(m)!;

        Assert.Equal(success, result.success);
        Assert.Equal(coins, result.coinsGained);
        // The result is what the player is shown and the wallet is what was paid; the two must
        // agree, and the same goes for the experience.
        Assert.Equal(before + coins, wallet.GetBalance(Currency.CoinsId));
        Assert.Equal(xp, result.xpGained);
        Assert.Equal(xpBefore + xp, game.Game.progressController.experience);
        Assert.Null(result.levelUp);
        // One event is logged for each claim, under the name that fits the outcome, and none under
        // the other.
        Assert.Equal(1, game.Events(success ? "MissionCompleted" : "MissionFailed"));
        Assert.Equal(0, game.Events(success ? "MissionFailed" : "MissionCompleted"));
        Assert.Equal(MissionState.ToRemove, m.state);
        Assert.True(game.Rules.Saves > saves);
    }

    private const int ExperienceRoom = 16;
    private const int CoinRoom = 17;

    /// <summary>
    /// The kind's multiplier scales coins and experience alike, while each bonus room raises only
    /// its own. They multiply with each other: 10,500 * 2 * 1.25 = 26,250. The experience room
    /// turns 30 into 37.5, and the half is dropped.
    /// </summary>
    public static TheoryData<float, int, int, int> Raised => new()
    {
        // the kind's multiplier; a bonus room (none: 0) at its top level with one level-9 officer in
        // three slots: R = 1, S = 1/3, so it pays 1.25 times; coins; experience
        { 2f, 0, 21_000, 60 },
        { 0.5f, 0, 5_250, 15 },
        { 1f, CoinRoom, 13_125, 30 },
        { 1f, ExperienceRoom, 10_500, 37 }, // 37.5
        { 2f, CoinRoom, 26_250, 60 },
    };

    [Theory]
    [MemberData(nameof(Raised))]
    public void The_kinds_multiplier_and_the_coin_and_experience_rooms_raise_the_pay(float kindMultiplier, int bonusRoom, int coins, int xp)
    {
        var game = AtLevelTen(kindMultiplier: kindMultiplier);
        if (bonusRoom != 0)
        {
            var room = game.Build(bonusRoom);
            // Levels count from zero, so the top one is maxLevel - 1.
            room.level = room.maxLevel - 1;
            game.Rules.Seat(room, 9);
        }

        int before = game.Game.walletController.GetBalance(Currency.CoinsId);
        int xpBefore = game.Game.progressController.experience;

        var result = game.Missions.ClaimMission(game.Decided(PoliceMissionType.Robery, true))!;

        Assert.Equal(before + coins, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(xpBefore + xp, game.Game.progressController.experience);
        Assert.Equal((coins, xp), (result.coinsGained, result.xpGained));
    }

    [Fact]
    public void The_level_up_the_experience_brings_is_handed_back()
    {
        var game = AtLevelTen();
        var progress = game.Game.progressController;
        // Five points short of the next level, so the 30 this mission pays carry the player over.
        progress.experience = progress.GetCurrentLevel().experienceRequired - 5;
        var result = game.Missions.ClaimMission(game.Decided(PoliceMissionType.Robery, true))!;
        // The level handed back is the row just completed, 10, while the progress itself already
        // stands at 11.
        Assert.Equal(10, result.levelUp!.level);
        Assert.Equal(11, progress.level);
    }

    /// <summary>
    /// The cap is compared with what is held before the find, not with the sum: 2 held plus a
    /// doubled find gives 4, past the cap of 3. At 3 nothing is added, and a stock of 5 is not cut
    /// down.
    /// </summary>
    public static TheoryData<int, bool, int, int> Drops => new()
    {
        // handcuffs held (at most 3), double-items event, shown as won, held afterwards
        { 0, false, 1, 1 },
        { 2, false, 1, 3 },
        { 3, false, 1, 3 }, // at the cap: shown, not added
        { 5, false, 1, 5 },
        { 2, true, 2, 4 },
        { 3, true, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_found_item_is_shown_as_won_and_added_only_below_the_cap(int held, bool doubleItems, int shown, int after)
    {
        // With handcuffs as the only item in the content, the draw can give nothing else.
        var game = AtLevelTen(doubleItems ? LiveEventType.DoubleItems : null, c => c.Items = new List<Item>
        {
            new() { id = Handcuffs, name = "Handcuffs", icon = "item/handcuffs", maxAmount = 3, price = 12, power = 4 },
        });
        SureDrops(game);
        var inventory = game.Game.inventoryController;
        // Written straight to the item, since a row may start above the cap.
        inventory.GetItem(Handcuffs)!.amount = held;

        var result = game.Missions.ClaimMission(game.Decided(PoliceMissionType.Robery, true))!;

        Assert.Equal(Handcuffs, result.itemIdGained);
        Assert.Equal(shown, result.itemAmountGained);
        Assert.Equal(after, inventory.GetAmount(Handcuffs));
    }

    [Theory]
    [InlineData(false, 1, 3)]
    [InlineData(true, 2, 6)]
    public void A_success_can_pay_one_to_three_diamonds_doubled_by_the_event(bool doubleGems, int least, int most)
    {
        var game = AtLevelTen(doubleGems ? LiveEventType.DoubleGems : null);
        SureDrops(game);
        var seen = new HashSet<int>();
        // One claim shows only one amount; twelve claims give every amount the chance to turn up.
        for (int i = 0; i < 12; i++)
        {
            int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
            var result = game.Missions.ClaimMission(game.Decided(PoliceMissionType.Robery, true))!;
            Assert.InRange(result.gemsGained, least, most);
            Assert.Equal(before + result.gemsGained, game.Game.walletController.GetBalance(Currency.DiamondsId));
            seen.Add(result.gemsGained);
            // Drops the collected mission and lets the map refill, so the next round has a mission
            // to decide.
            game.Step();
        }

        // Three different amounts must appear: 1, 2 and 3, or 2, 4 and 6 with the event.
        Assert.Equal(3, seen.Count);
        // With the event, least is 2, so each amount must be even: the drawn number is doubled,
        // not drawn anew between 2 and 6. Without it the check holds for any amount.
        Assert.All(seen, g => Assert.Equal(0, g % least));
    }

    [Fact]
    public void A_failure_never_finds_an_item_or_diamonds()
    {
        var game = AtLevelTen();
        // Drops are made certain for a success, so finding none here is due to the failure and not
        // to luck.
        SureDrops(game);
        int diamonds = game.Game.walletController.GetBalance(Currency.DiamondsId);
        // The amounts are copied into a list now; left as a lazy query they would be read after
        // the claim and could show no change.
        var items = game.Game.inventoryController.items.Select(i => i.amount).ToList();

        var result = game.Missions.ClaimMission(game.Decided(PoliceMissionType.Robery, false))!;

        // No item is written as id -1 with an amount of 0.
        Assert.Equal((-1, 0, 0), (result.itemIdGained, result.itemAmountGained, result.gemsGained));
        Assert.Equal(diamonds, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(items, game.Game.inventoryController.items.Select(i => i.amount).ToList());
    }

    /// <summary>
    /// Injuries need both a failure and the switch on the mission controller; the rows take away
    /// one of the two in turn.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_failure_injures_the_officers_who_went(bool success, bool injureOnFailure, bool injured)
    {
        var game = AtLevelTen();
        game.Missions.injureStaffAfterFailedMission = injureOnFailure;
        var patrol = game.Rules.Seat(game.Rules.Room(PatrolWest), 3)[0];
        var detective = game.Rules.Seat(game.Rules.Room(Detectives), 3)[0];
        // Hired but not sent, to show that only the mission's own officers are hurt.
        var bystander = game.Rules.Hire(3);
        var m = game.Decided(PoliceMissionType.Robery, success, patrol.id, detective.id);

        var result = game.Missions.ClaimMission(m)!;

        // A healthy officer has a recovery start of -1; an injured one starts recovering at the
        // current time.
        long expected = injured ? game.Now : -1;
        Assert.Equal((expected, expected), (patrol.recoverStartTime, detective.recoverStartTime));
        Assert.Equal(-1, bystander.recoverStartTime);
        Assert.Equal(injured ? new[] { patrol.id, detective.id } : Array.Empty<int>(), result.injuredStaffIds);
    }

    [Fact]
    public void A_collected_mission_pays_once_and_its_officers_are_free_once_it_has_left_the_map()
    {
        var game = AtLevelTen();
        var patrol = game.Rules.Seat(game.Rules.Room(PatrolWest), 3)[0];
        // The second id belongs to no officer this test seats; the claim has to work with it all
        // the same.
        var m = game.Decided(PoliceMissionType.Robery, true, patrol.id, 99);
        int pins = 0;
        game.Map.pinsChanged += () => pins++;
        Assert.NotNull(game.Missions.ClaimMission(m));
        Assert.Equal(1, pins);
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);

        Assert.Null(game.Missions.ClaimMission(m));
        Assert.Equal(coins, game.Game.walletController.GetBalance(Currency.CoinsId));
        // Claiming only marks the mission for removal. It stays in the list until the next frame,
        // and its officers stay bound to it as long.
        Assert.True(game.Missions.IsStaffOnMission(patrol.id));

        game.Step();
        Assert.DoesNotContain(m, game.Active);
        Assert.False(game.Missions.IsStaffOnMission(patrol.id));
    }

    [Theory]
    [InlineData(MissionState.Appeared)]
    [InlineData(MissionState.Started)]
    public void Only_a_decided_mission_can_be_collected(MissionState state)
    {
        var game = AtLevelTen();
        var m = game.Active[0];
        // The state is forced onto a mission from the map; a refused claim must leave it as it is
        // and log no outcome.
        m.state = state;
        Assert.Null(game.Missions.ClaimMission(m));
        Assert.Equal(state, m.state);
        Assert.Equal(0, game.Events("MissionCompleted") + game.Events("MissionFailed"));
    }
}

/*
 * Pins down how long a room's construction, upgrade and training take, what they and a rush cost,
 * and what a finished room yields. A typical test makes a small rule set, starts a game from it,
 * brings one room into the wanted state, moves the time on and reads the room, wallet, HUD or save
 * counter. Timed work is settled by frames, so the tests put the clock on exact seconds around a
 * boundary. No state is shared between tests, because each one starts its own game. The start time
 * has to be read before the action whose duration is measured.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Station;

public class RoomTests
{
    private const int Office = 50;
    private const int CoinShop = 71;
    private const int Canteen = 70;
    private const int Storage = 80;
    private const int Reception = 81;

    /// <summary>
    /// Keeps the expected numbers small and independent of the shipped room list: the energy
    /// maximum is 30, and one office with three levels and a price of 1,000 is present from the
    /// beginning. Rooms passed in are added to it. Content has to be complete before Start is
    /// called on it.
    /// </summary>
    private static RulesContent SmallStation(params RoomTemplate[] extra) =>
        RulesContent.FromRepository()
            .WithEnergy(0, 30)
            .WithRooms(RulesContent.Room(Office, RoomType.MoreMissions, maxLevel: 3, buildPrice: 1000))
            .AddRooms(extra);

    /// <summary>
    /// Normal rooms take price / 25 seconds plus a part that grows with the unlock level, and fast
    /// forward halves the sum: 400 becomes 200. The four rows with a price of 50,000 would give at
    /// least 2,000 seconds by that rule, so their 10 and 5 prove the fixed times, which fast
    /// forward leaves alone. A price of 10 gives 0.4 seconds and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(Room.PatrolLeftId, 50000, 9, false, 10)] // the first garages and the reception ignore price and unlock level
    [InlineData(Room.ScooterLeftId, 50000, 9, false, 10)]
    [InlineData(Room.PatrolLeftId, 50000, 9, true, 10)]
    [InlineData(Room.ReceptionId, 50000, 9, false, 5)]
    [InlineData(Room.PatrolRightId, 1000, 4, false, 400)] // unlocks at 4, so U = 3: 360 + 1000 / 25
    [InlineData(Room.PatrolRightId, 1000, 4, true, 200)]
    [InlineData(60, 1000, 1, false, 40)] // buildable from the start: U = 0
    [InlineData(60, 10, 1, false, 1)] // never less than a second
    public void A_construction_takes_its_time_and_completes_one_second_after_it(int roomId, int buildPrice, int unlockLevel, bool fastForward, int seconds)
    {
        var game = SmallStation(RulesContent.Room(roomId, RoomType.StaffForMissions, maxLevel: 3, buildPrice: buildPrice, unlockLevel: unlockLevel, unlocked: unlockLevel == 1)).Start();
        if (fastForward)
        {
            game.StartFastForward(100_000);
        }

        // Read after fast forward has started and before building, so that both frame times below
        // count from the moment the construction begins.
        long start = game.Now;
        var room = game.StartBuilding(roomId);
        Assert.Equal(Room.StateBuildingId, room.state);
        Assert.Equal(seconds, room.getBuildDuration());

        // The comparison is strict: with exactly the full duration elapsed the room is still under
        // construction, and one more second is needed.
        game.FrameAt(start + seconds);
        Assert.Equal(Room.StateBuildingId, room.state);

        game.FrameAt(start + seconds + 1);
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(0, room.level);
        // The two times differ on purpose. The state is dated to the moment the work was due,
        // while the production period starts at the frame that noticed it, so a late frame gives
        // no production for the time before it.
        Assert.Equal(start + seconds, room.stateStartTime);
        Assert.Equal(start + seconds + 1, room.regenStartTime);
    }

    [Fact]
    public void A_construction_started_before_fast_forward_finishes_sooner_once_it_begins()
    {
        // This room needs 400 seconds at normal speed: 360 for unlock level 4 and 1,000 / 25 = 40
        // for the price.
        var game = SmallStation(RulesContent.Room(60, RoomType.MoreMissions, buildPrice: 1000, unlockLevel: 4, unlocked: false)).Start();
        long start = game.Now;
        var room = game.StartBuilding(60);

        game.FrameAt(start + 150);
        // The duration is worked out anew while the work runs, not fixed at the start. With fast
        // forward on it is 200 for the whole construction, including the 150 seconds already spent
        // at normal speed, so 201 elapsed seconds are enough.
        game.StartFastForward(3600);
        game.FrameAt(start + 201);

        Assert.Equal(Room.StateBuildId, room.state);
    }

    /// <summary>
    /// The construction lasts 400 seconds. With 123 left, 123 / 20 = 6.15 costs 6, so a started
    /// block of twenty is not charged in full, yet 10 seconds left still cost 1 and not nothing.
    /// </summary>
    [Theory]
    [InlineData(277, 6)] // 123 s left
    [InlineData(390, 1)] // 10 s left
    [InlineData(0, 20)]
    public void Rushing_a_construction_costs_a_diamond_per_twenty_seconds_left(int secondsIn, int diamonds)
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.MoreMissions, buildPrice: 1000, unlockLevel: 4, unlocked: false)).Start();
        long start = game.Now;
        var room = game.StartBuilding(60);
        // Only the clock moves here and no frame is run, so the room is still under construction
        // when it is tapped and the dialog computes its price from the new time.
        game.Clock.SetUtc(DateTime.UnixEpoch.AddSeconds(start + secondsIn));

        game.Game.OnRoomTapped(room);

        Assert.Equal(diamonds, game.Game.hudVC.rushDialogVC.cost);
    }

    /// <summary>
    /// The duration uses the upgrade price, not the build price: level 0 of 3 costs 2,000 coins,
    /// which gives 80 seconds. The rush price follows the time really left, so fast forward makes
    /// it cheaper as well: 220 / 20 = 11 in place of 440 / 20 = 22.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, 80, 4)] // buildable from the start: U = 0, 2,000 coins / 25
    [InlineData(4, false, 0, 440, 22)] // unlocks at 4, so U = 3: 360 + 80
    [InlineData(4, false, 300, 440, 7)] // 140 s left
    [InlineData(4, false, 430, 440, 1)] // 10 s left
    [InlineData(4, true, 0, 220, 11)]
    public void An_upgrade_takes_longer_the_later_the_room_unlocks_and_a_rush_costs_a_diamond_per_twenty_seconds_left(int unlockLevel, bool fastForward, int secondsIn, int seconds, int diamonds)
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.StaffForMissions, maxLevel: 3, buildPrice: 1000, unlockLevel: unlockLevel, unlocked: unlockLevel == 1)).Start();
        var room = game.Build(60);
        // The upgrade is paid when it starts, and StartUpgrade returns false without enough coins,
        // so the price is added first.
        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        if (fastForward)
        {
            game.StartFastForward(100_000);
        }

        long start = game.Now;
        Assert.True(game.Rooms.StartUpgrade(room));
        Assert.Equal(seconds, room.getUpgradeDuration());
        game.Clock.SetUtc(DateTime.UnixEpoch.AddSeconds(start + secondsIn));

        game.Game.OnRoomTapped(room);

        Assert.Equal(diamonds, game.Game.hudVC.rushDialogVC.cost);
        // The rush dialog was opened but not answered, and the upgrade still runs to its normal
        // end, again one second after its full duration.
        game.FrameAt(start + seconds);
        Assert.Equal(Room.StateUpgradingId, room.state);
        game.FrameAt(start + seconds + 1);
        Assert.Equal((Room.StateBuildId, 1), (room.state, room.level));
    }

    [Fact]
    public void A_paid_rush_finishes_a_construction_at_level_0_and_an_upgrade_one_level_up()
    {
        var game = SmallStation().Start();
        // One dialog object serves both rushes below; each tap on a working room prepares it for
        // that room.
        var rush = game.Game.hudVC.rushDialogVC;
        game.Wallet.Add(Currency.DiamondsId, 1000);
        var room = game.StartBuilding(Office);

        game.Game.OnRoomTapped(room);
        // Read after the tap and before the answer: opening the dialog is not what costs diamonds,
        // pressing yes is.
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        rush.OnYesPressed();
        Assert.Equal(diamonds - rush.cost, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(Room.StateBuildId, room.state);
        // Construction ends at level 0, the first real level. Only a finished upgrade adds one, as
        // the second half of the test shows.
        Assert.Equal(0, room.level);

        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        Assert.True(game.Rooms.StartUpgrade(room));
        game.Game.OnRoomTapped(room);
        rush.OnYesPressed();
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(1, room.level);
        // A rushed upgrade starts a fresh production period at the moment of the rush, so time
        // spent upgrading is not paid out afterwards.
        Assert.Equal(game.Now, room.regenStartTime);
    }

    [Fact]
    public void A_rush_answered_after_the_work_finished_by_itself_costs_nothing_and_changes_nothing()
    {
        var game = SmallStation().Start();
        var rush = game.Game.hudVC.rushDialogVC;
        game.Wallet.Add(Currency.DiamondsId, 1000);
        var room = game.Build(Office, level: 1);
        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        game.Rooms.StartUpgrade(room);
        long start = game.Now;

        // The dialog is opened while the upgrade is running and stays open while the next frame
        // completes the work. Its answer therefore arrives for a room that has nothing left to
        // rush.
        game.Game.OnRoomTapped(room);
        game.FrameAt(start + room.getUpgradeDuration() + 1);
        Assert.Equal(2, room.level);
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        // The answer has to check the room's state again. Without that check the player would pay
        // for finished work, or the room would rise from level 2 to a level beyond its last. The
        // dialog must still close.
        rush.OnYesPressed();

        Assert.Equal(diamonds, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.DoesNotContain(rush, game.Game.navigationController.Stack);
        Assert.Equal(2, room.level);
        Assert.Equal(Room.StateBuildId, room.state);
    }

    /// <summary>
    /// The price is the build price times (level + 1) times a factor that depends on the number of
    /// levels: 3 for two levels, 2 for three, and 1.5 for four and five. For example, level 3 of 5
    /// costs 1,000 x 4 x 1.5 = 6,000.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1000, 2000)]
    [InlineData(3, 1, 1000, 4000)]
    [InlineData(2, 0, 1000, 3000)]
    [InlineData(4, 0, 1000, 1500)]
    [InlineData(4, 1, 1000, 3000)]
    [InlineData(4, 2, 1000, 4500)]
    [InlineData(5, 3, 1000, 6000)]
    [InlineData(4, 0, 1001, 1502)] // 1501.5: halves go to the even number
    [InlineData(4, 0, 1003, 1504)] // 1504.5
    public void The_upgrade_price_grows_with_the_level_and_depends_on_how_many_levels_there_are(int maxLevel, int level, int buildPrice, int price)
    {
        var game = RulesContent.FromRepository().WithRooms(RulesContent.Room(Office, RoomType.MoreMissions, maxLevel, buildPrice)).Start();
        var room = game.Build(Office, level);
        // The wallet is emptied and then given the price plus 7, so a remainder of exactly 7
        // proves that the sum taken equals the sum shown.
        game.Wallet.Subtract(Currency.CoinsId, game.Wallet.GetBalance(Currency.CoinsId));
        game.Wallet.Add(Currency.CoinsId, price + 7);

        Assert.Equal(price, room.getUpgradePrice());
        Assert.True(game.Rooms.StartUpgrade(room));
        Assert.Equal(7, game.Wallet.GetBalance(Currency.CoinsId));
    }

    [Fact]
    public void An_upgrade_sends_the_staff_out_and_ends_one_second_after_its_time_one_level_up()
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.TrainStaff, maxLevel: 3, buildPrice: 1000)).Start();
        var room = game.Build(60);
        var trainees = game.Seat(room, 1, 2);
        // A start time of -1 means that nobody is training. This check makes sure that training
        // really began, otherwise the same check after the upgrade would prove nothing.
        Assert.All(trainees, t => Assert.NotEqual(-1, t.trainStartTime));
        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        long start = game.Now;

        Assert.True(game.Rooms.StartUpgrade(room));

        Assert.Equal(Room.StateUpgradingId, room.state);
        // The staff list keeps its three places whatever the level; -1 marks an empty one. Leaving
        // the room also ends the training, which is why the trainees' start times go back to -1.
        Assert.Equal(new[] { -1, -1, -1 }, room.staff);
        Assert.All(trainees, t => Assert.Equal(-1, t.trainStartTime));
        Assert.Equal(80, room.getUpgradeDuration()); // 2,000 coins / 25, no unlock level

        game.FrameAt(start + 80);
        Assert.Equal(Room.StateUpgradingId, room.state);
        Assert.Equal(0, room.level);

        game.FrameAt(start + 81);
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(1, room.level);
        Assert.Equal(start + 80, room.stateStartTime);
    }

    [Fact]
    public void An_upgrade_that_cannot_be_paid_changes_nothing()
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.TrainStaff, maxLevel: 3, buildPrice: 1000)).Start();
        var room = game.Build(60);
        var trainee = game.Seat(room, 1)[0];
        game.Wallet.Subtract(Currency.CoinsId, game.Wallet.GetBalance(Currency.CoinsId));
        // One coin short is the tightest failing case. Payment has to be settled before the staff
        // is sent out, or a refused upgrade would still empty the room and break off the training.
        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice() - 1);

        Assert.False(game.Rooms.StartUpgrade(room));

        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(trainee.id, room.staff[0]);
        Assert.NotEqual(-1, trainee.trainStartTime);
        Assert.Equal(room.getUpgradePrice() - 1, game.Wallet.GetBalance(Currency.CoinsId));
    }

    // The shop is at level 0 of 3 with nobody inside: one period is 290 s.
    [Theory]
    [InlineData(289, 0)]
    [InlineData(290, 50)] // the period ends now: it pays
    [InlineData(435, 50)]
    [InlineData(580, 100)]
    [InlineData(25 * 290, 500)] // after a long absence at most ten periods
    public void A_coin_shop_pays_its_whole_periods_up_to_ten_at_a_time(int secondsLater, int coins)
    {
        var game = SmallStation(RulesContent.Room(CoinShop, RoomType.GeneratesCoins, maxLevel: 3, generateAmount: 50)).Start();
        var shop = game.Build(CoinShop);
        // Periods count from the regeneration time set when the room was finished, not from the
        // start of the game or of the construction.
        long start = shop.regenStartTime;
        int before = game.Wallet.GetBalance(Currency.CoinsId);

        // All the time passes in a single frame, as after an absence. 435 seconds are one and a
        // half periods and pay 50; 25 periods are cut to ten and pay 500. Unlike construction, a
        // period is complete at exactly its last second.
        game.FrameAt(start + secondsLater);
        game.Host.Step(3);

        Assert.Equal(coins, game.Wallet.GetBalance(Currency.CoinsId) - before);
        if (coins > 0)
        {
            // The overlay shows each payout once and then clears it, as the player sees it.
            Assert.Equal("+" + Precinct.Game.Core.NumUtil.Format(coins), shop.statusOverlay!.generateFloaterLabel.text);
            // The new period starts at the frame that paid, and not at the end of the last whole
            // period or of the tenth one.
            Assert.Equal(start + secondsLater, shop.regenStartTime);
        }
    }

    [Fact]
    public void The_part_of_a_period_left_at_a_payout_is_dropped()
    {
        var game = SmallStation(RulesContent.Room(CoinShop, RoomType.GeneratesCoins, maxLevel: 3, generateAmount: 50)).Start();
        var shop = game.Build(CoinShop);
        long start = shop.regenStartTime;
        int before = game.Wallet.GetBalance(Currency.CoinsId);

        // 435 seconds hold one whole period and 145 seconds more. The payout resets the start to
        // 435, so those 145 are lost and the next payout falls at 435 + 290 = 725.
        game.FrameAt(start + 435);
        game.FrameAt(start + 580); // a whole period after the start, but only 145 s after the payout
        Assert.Equal(50, game.Wallet.GetBalance(Currency.CoinsId) - before);

        game.FrameAt(start + 435 + 290);
        Assert.Equal(100, game.Wallet.GetBalance(Currency.CoinsId) - before);
    }

    [Fact]
    public void A_room_still_under_construction_or_upgrading_produces_nothing()
    {
        // The high price keeps the work going through the waits: 100,000 / 25 makes 4,000 seconds
        // of construction, and the first upgrade costs 200,000 coins and lasts 8,000. Each wait of
        // 1,500 seconds would hold five periods of a working shop.
        var game = SmallStation(RulesContent.Room(CoinShop, RoomType.GeneratesCoins, maxLevel: 3, buildPrice: 100_000, generateAmount: 50)).Start();
        var shop = game.StartBuilding(CoinShop);
        int before = game.Wallet.GetBalance(Currency.CoinsId);

        game.Wait(5 * 300);
        Assert.Equal(Room.StateBuildingId, shop.state);
        Assert.Equal(before, game.Wallet.GetBalance(Currency.CoinsId));

        game.Game.OnRushAnswered(shop, true);
        // Adds exactly what the upgrade then takes, so the balance read at the top stays the right
        // one to compare with.
        game.Wallet.Add(Currency.CoinsId, shop.getUpgradePrice());
        game.Rooms.StartUpgrade(shop);
        game.Wait(5 * 300);

        Assert.Equal(Room.StateUpgradingId, shop.state);
        Assert.Equal(before, game.Wallet.GetBalance(Currency.CoinsId));
    }

    [Fact]
    public void A_canteen_fills_only_the_free_energy_and_a_full_store_wastes_the_periods()
    {
        var content = SmallStation(RulesContent.Room(Canteen, RoomType.GeneratesEnergy, maxLevel: 3, generateAmount: 2));
        // The starting balance is read from the template when the game starts, so it has to be set
        // before Start.
        content.CurrencyTemplate(Currency.EnergyId).initialValue = 27;
        var game = content.Start();
        var canteen = game.Build(Canteen);
        long start = canteen.regenStartTime;

        // Three periods would give 6 energy, but only 3 are free below the maximum. The floater
        // shows what was really added, not what was produced.
        game.FrameAt(start + (3 * 290));
        Assert.Equal(30, game.Wallet.GetBalance(Currency.EnergyId));
        Assert.Equal("+3", canteen.statusOverlay!.generateFloaterLabel.text);

        game.FrameAt(start + (6 * 290));
        Assert.Equal(30, game.Wallet.GetBalance(Currency.EnergyId));
        // The period restarts even though nothing could be added. Otherwise a full store would
        // save up periods and refill at once as soon as energy was spent.
        Assert.Equal(start + (6 * 290), canteen.regenStartTime);

        game.Wallet.Subtract(Currency.EnergyId, 2);
        // After the restart at six periods the next payout is due at seven: one second earlier the
        // balance is still 28, and then one period brings its 2 units.
        game.FrameAt(start + (7 * 290) - 1);
        Assert.Equal(28, game.Wallet.GetBalance(Currency.EnergyId));
        game.FrameAt(start + (7 * 290));
        Assert.Equal(30, game.Wallet.GetBalance(Currency.EnergyId));
    }

    [Fact]
    public void A_canteen_with_room_for_one_more_unit_pays_that_last_unit_and_the_game_saves()
    {
        var content = SmallStation(RulesContent.Room(Canteen, RoomType.GeneratesEnergy, maxLevel: 3, generateAmount: 2));
        content.CurrencyTemplate(Currency.EnergyId).initialValue = 29;
        var game = content.Start();
        var canteen = game.Build(Canteen);
        long start = canteen.regenStartTime;
        // Taken after the room is built, so that only the payout's own save is counted. A payout
        // cut from 2 to 1 still counts as one and must be saved.
        int saves = game.Saves;

        game.FrameAt(start + 290);

        Assert.Equal(30, game.Wallet.GetBalance(Currency.EnergyId));
        Assert.Equal("+1", canteen.statusOverlay!.generateFloaterLabel.text);
        Assert.Equal("30/30", game.Game.hudVC.energyLabel.text);
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void The_game_saves_when_a_construction_and_an_upgrade_finish_by_their_time()
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.MoreMissions, buildPrice: 1000)).Start();
        long start = game.Now;
        var room = game.StartBuilding(60);
        // The price of 1,000 gives 40 seconds. The counter is read after the construction has
        // started, so the single extra save belongs to its completion at 41.
        int saves = game.Saves;

        game.FrameAt(start + 40);
        Assert.Equal(saves, game.Saves);
        game.FrameAt(start + 41);
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(saves + 1, game.Saves);

        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        Assert.True(game.Rooms.StartUpgrade(room));
        // Read again after the upgrade has started, so that a save made by starting it cannot be
        // mistaken for the one at its end.
        saves = game.Saves;
        game.FrameAt(room.stateStartTime + room.getUpgradeDuration() + 1);
        Assert.Equal(1, room.level);
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void The_hud_shows_the_higher_staff_limit_once_the_reception_upgrade_finishes_by_its_time()
    {
        var game = SmallStation(RulesContent.Room(Reception, RoomType.MoreAndBetterStaffMembers, maxLevel: 3, buildPrice: 1000)).Start();
        var reception = game.Build(Reception);
        game.Hire();
        Assert.Equal("1/12", game.Game.hudVC.staffLabel.text);

        game.Wallet.Add(Currency.CoinsId, reception.getUpgradePrice());
        Assert.True(game.Rooms.StartUpgrade(reception));
        // The label has to change in the very frame that completes the upgrade, since no further
        // frame is run before it is read: the limit goes from 12 at level 0 to 19 at level 1.
        game.FrameAt(reception.stateStartTime + reception.getUpgradeDuration() + 1);

        Assert.Equal(1, reception.level);
        Assert.Equal("1/19", game.Game.hudVC.staffLabel.text);
    }

    /// <summary>
    /// Durations come from a table by the member's present skill, and fast forward halves them. A
    /// skill of 10 lies outside the table and gets 300 seconds, the same as skill 1, instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(0, false, 60)]
    [InlineData(1, false, 300)]
    [InlineData(4, false, 2100)]
    [InlineData(4, true, 1050)]
    [InlineData(8, false, 14400)]
    [InlineData(9, false, 18000)]
    [InlineData(10, false, 300)] // above the table
    public void Training_takes_longer_the_higher_the_skill(int skillLevel, bool fastForward, int seconds)
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.TrainStaff, maxLevel: 5)).Start();
        var member = game.Hire(skillLevel);
        if (fastForward)
        {
            game.StartFastForward(3600);
        }

        // The room is asked directly and does not have to be built, because the duration depends
        // on the member and the skill trained.
        Assert.Equal(seconds, game.Room(60).GetTrainingDuration(member, game.Room(60).importantStatIds[0]));
    }

    /// <summary>
    /// The caps belong to a room with five levels, the last of which reaches 9. A level of -1 also
    /// gives 9, so it does not act as a level below the first.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(3, 8)]
    [InlineData(4, 9)]
    [InlineData(-1, 9)]
    public void A_training_rooms_level_caps_the_skill_it_can_teach(int roomLevel, int highestSkill)
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.TrainStaff, maxLevel: 5)).Start();

        Assert.Equal(highestSkill, game.Room(60).GetMaxTrainingSkillLevel(roomLevel));
    }

    [Theory]
    [InlineData(0, 19)]
    [InlineData(1, 15)] // only the officer in the first slot counts
    public void The_supply_room_raises_the_energy_maximum_by_its_level_and_its_first_officer(int slot, int bonus)
    {
        var game = SmallStation(RulesContent.Room(Storage, RoomType.AdditionalEnergyStorage, maxLevel: 4, importantStatIds: new[] { 2 })).Start();
        var room = game.Build(Storage, level: 2);
        var member = game.Hire(9);
        // The member is hired at 9 and then set to 4 in the one skill this room uses. Level 2
        // gives 15, and the first slot adds that 4 to make 19; in the second slot nothing is
        // added.
        member.SetSkillLevel(2, 4);
        game.Staff.Assign(room, slot, member);

        // The maximum is brought up to date by a frame, not by the assignment itself. The balance
        // stays at 30, because a larger store does not fill itself.
        game.Host.Step();

        Assert.Equal(30 + bonus, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);
        Assert.Equal("30/" + (30 + bonus), game.Game.hudVC.energyLabel.text);
    }

    [Fact]
    public void The_energy_maximum_keeps_its_value_while_the_supply_room_upgrades_and_survives_a_restart()
    {
        var game = SmallStation(RulesContent.Room(Storage, RoomType.AdditionalEnergyStorage, maxLevel: 4, buildPrice: 100, importantStatIds: new[] { 2 })).Start();
        Assert.Equal(30, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);
        var room = game.Build(Storage, level: 1);
        game.Host.Step();
        Assert.Equal(40, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);

        game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
        game.Rooms.StartUpgrade(room);
        // An upgrading room still counts with its old level here, unlike production, which stops.
        // Dropping to 30 during the upgrade would take away room for energy the player already
        // holds.
        game.Host.Step();
        Assert.Equal(40, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);

        game.FrameAt(room.stateStartTime + room.getUpgradeDuration() + 1);
        game.Host.Step();
        // Each level is worth 5, starting with 5 at level 0: level 1 gives 10 and level 2 gives 15
        // on top of 30.
        Assert.Equal(45, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);

        var reopened = game.Reopen(60);
        Assert.Equal(45, reopened.Wallet.GetCurrency(Currency.EnergyId).maxBalance);
    }
}

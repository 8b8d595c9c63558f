/*
 * Checks the staff rules on a small station of four rooms: hiring and its price, slots, training,
 * injury and recovery, and the save. SmallStation supplies the content and StationWith builds one
 * room in a started game; the tests then move the clock and compare timers, wallet and number of
 * saves. In trainStartTime and recoverStartTime, -1 means that no work is running, 1 that it is
 * finished and waiting, and other values are the start in Unix seconds. Work ends once more than
 * its full length has passed, hence the checks at the exact end and one second later.
 */
using Precinct.Game.Content;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Staff;

public class StaffControllerTests
{
    private const int School = 50; // trains driving (skill 1)
    private const int Infirmary = 51;
    private const int Garage = 52;
    private const int Reception = 53;
    /// <summary>
    /// A skill id, not a level. It is the school's one entry in importantStatIds, and so the skill
    /// that trainees there gain.
    /// </summary>
    private const int Driving = 1;

    // Energy does not regenerate here, so the only saves are the staff's own.
    private static RulesContent SmallStation() =>
        RulesContent.FromRepository()
            .WithEnergy(0, 30)
            .WithRooms(
                RulesContent.Room(School, RoomType.TrainStaff, maxLevel: 5, staffSlotsPerLevel: new[] { 1, 1, 2, 2, 3 }, importantStatIds: new[] { Driving }),
                RulesContent.Room(Infirmary, RoomType.RecoveryStaff, maxLevel: 5, staffSlotsPerLevel: new[] { 1, 2, 2, 3, 3 }, importantStatIds: new[] { 2 }),
                RulesContent.Room(Garage, RoomType.StaffForMissions, maxLevel: 3, importantStatIds: new[] { 1, 0 }),
                RulesContent.Room(Reception, RoomType.MoreAndBetterStaffMembers, maxLevel: 1, staffSlotsPerLevel: new[] { 1 }, importantStatIds: new[] { 3 }));

    /// <summary>
    /// The level counts from 0, so the default is a room at its lowest level.
    /// </summary>
    private static (RulesGame game, Room room) StationWith(int roomId, int level = 0)
    {
        var game = SmallStation().Start();
        return (game, game.Build(roomId, level));
    }

    // ----- hiring -----

    [Fact]
    public void A_new_game_starts_with_nobody_hired_and_the_first_hire_at_1000_coins()
    {
        var game = SmallStation().Start();

        Assert.All(game.Staff.staffs, s => Assert.False(s.unlocked));
        Assert.Equal(0, game.Staff.GetNumUnlockedStaff());
        Assert.Equal(1000, game.Staff.GetNextStaffPrice());
        Assert.Empty(game.Staff.GetUnlockedStaff());
    }

    /// <summary>
    /// The price is 1,000 plus 249,000 times x squared, cut down to whole thousands, with x = hired
    /// / 30 for this roster of 31. One hire gives 249 / 900 = 0.28, so still 1,000; 15 give 249 / 4
    /// = 62.25, so 63,000; 30 give x = 1 and the full 250,000.
    /// </summary>
    [Theory]
    [InlineData(0, 1_000)]
    [InlineData(1, 1_000)]
    [InlineData(10, 28_000)] // x = 1/3: 249 / 9 = 27.67, so 27,000 on top of the first 1,000
    [InlineData(15, 63_000)]
    [InlineData(30, 250_000)]
    public void Each_hire_costs_more_on_a_curve_over_the_roster(int hired, int price)
    {
        var game = SmallStation().WithRoster(31).Start();
        for (int i = 0; i < hired; i++)
        {
            game.Hire();
        }

        Assert.Equal(hired, game.Staff.GetNumUnlockedStaff());
        Assert.Equal(price, game.Staff.GetNextStaffPrice());
    }

    [Fact]
    public void Hiring_takes_the_price_gives_the_next_officer_skills_and_saves()
    {
        var game = SmallStation().Start();
        int coins = game.Wallet.GetBalance(Currency.CoinsId);
        int saves = game.Saves;
        // Read before the hire, since the hire itself moves the next officer on.
        var expected = game.Staff.GetNextUnlockStaffMember()!;

        var hired = game.Staff.Hire(false);

        Assert.Same(expected, hired);
        Assert.True(hired!.unlocked);
        Assert.Equal(coins - 1000, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.All(hired.skills, s => Assert.InRange(s.level, 1, 2));
        Assert.Equal(1, game.Staff.GetNumUnlockedStaff());
        Assert.Equal(1, game.Game.dailyMissionsController.staffHired);
        // Payment and officer go into one save; a save for each step would show up here as a
        // higher count.
        Assert.Equal(saves + 1, game.Saves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hire_that_cannot_be_paid_changes_nothing(bool withDiamonds)
    {
        var game = SmallStation().Start();
        int currency = withDiamonds ? Currency.DiamondsId : Currency.CoinsId;
        int price = withDiamonds ? 100 : 1000;
        // Empties the currency first, whatever a new game starts with, so that the balance ends
        // exactly one short: 999 coins or 99 diamonds.
        game.Wallet.Subtract(currency, game.Wallet.GetBalance(currency));
        game.Wallet.Add(currency, price - 1);
        int saves = game.Saves;

        Assert.Null(game.Staff.Hire(withDiamonds));

        Assert.All(game.Staff.staffs, s => Assert.False(s.unlocked));
        Assert.Equal(price - 1, game.Wallet.GetBalance(currency));
        Assert.Equal(saves, game.Saves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_whole_roster_hired_a_hire_takes_no_money_and_changes_nothing(bool withDiamonds)
    {
        var game = SmallStation().WithRoster(2).Start();
        game.Hire();
        game.Hire();
        // Both currencies are filled so that the null result comes from the used-up roster and not
        // from a lack of money.
        game.Wallet.Add(Currency.DiamondsId, 500);
        game.Wallet.Add(Currency.CoinsId, game.Staff.GetNextStaffPrice()); // enough for the price the next place would have
        int coins = game.Wallet.GetBalance(Currency.CoinsId);
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        int saves = game.Saves;

        Assert.Null(game.Staff.Hire(withDiamonds));

        Assert.Equal((coins, diamonds), (game.Wallet.GetBalance(Currency.CoinsId), game.Wallet.GetBalance(Currency.DiamondsId)));
        Assert.Equal(2, game.Staff.GetNumUnlockedStaff());
        Assert.Equal(saves, game.Saves);
    }

    [Fact]
    public void A_diamond_hire_costs_100_diamonds_and_brings_skills_of_4_to_8()
    {
        var game = SmallStation().Start();
        game.Wallet.Add(Currency.DiamondsId, 1000);
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        int coins = game.Wallet.GetBalance(Currency.CoinsId);

        // Levels are gathered over five hires and compared as a set, so each value from 4 to 8 has
        // to turn up at least once and nothing outside may. Fewer hires would give less chance to
        // meet the full range.
        var levels = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            levels.AddRange(game.Staff.Hire(true)!.skills.Select(s => s.level));
        }

        Assert.Equal(diamonds - 500, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(coins, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, levels.Distinct().Order());
    }

    [Theory]
    [InlineData(false, 1, 2)] // nobody at the reception: m = 0
    [InlineData(true, 4, 8)] // a finished reception with a level-9 desk officer: m = 1
    public void The_reception_makes_new_recruits_better(bool staffedReception, int lowest, int highest)
    {
        var game = SmallStation().Start();
        if (staffedReception)
        {
            game.Seat(game.Build(Reception), 9);
        }

        var levels = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Adds the current price before each hire, because the price climbs with the number
            // hired and the starting coins need not last.
            game.Wallet.Add(Currency.CoinsId, game.Staff.GetNextStaffPrice());
            var hired = game.Staff.Hire(false)!;
            // A recruit gets a level in every skill the game has, not just in those some room asks
            // for.
            Assert.Equal(game.Game.skillController.skills.Count, hired.skills.Count);
            levels.AddRange(hired.skills.Select(s => s.level));
        }

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), levels.Distinct().Order());
    }

    [Fact]
    public void Without_a_reception_hiring_stops_at_six_officers()
    {
        var game = SmallStation().Start();
        // CanHireMore is asked before each hire, which pins the limit from both sides: with five
        // hired it still says yes, with six it says no.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(game.Staff.CanHireMore());
            game.Hire();
        }

        Assert.False(game.Staff.CanHireMore());

        // Starting the construction is enough to lift the limit; no time passes before it is asked
        // again.
        game.StartBuilding(Reception);
        Assert.True(game.Staff.CanHireMore());
    }

    /// <summary>
    /// Two officers share position 0, nobody holds 2 or 3, and 7 lies beyond a roster of four.
    /// Officers sharing a position are hired in roster order, 101 before 102, and hiring does not
    /// get to 103.
    /// </summary>
    [Fact]
    public void Hiring_follows_the_unlock_order_and_passes_over_positions_nobody_holds()
    {
        var content = SmallStation();
        content.Roster = new List<StaffEntry>
        {
            new() { id = 100, name = "Second", unlockOrder = 1 },
            new() { id = 101, name = "First", unlockOrder = 0 },
            new() { id = 102, name = "Also first", unlockOrder = 0 },
            new() { id = 103, name = "Out of range", unlockOrder = 7 },
        };
        var game = content.Start();
        var hiredIds = new List<int>();
        var counts = new List<int>();

        for (int i = 0; i < 3; i++)
        {
            hiredIds.Add(game.Hire().id);
            counts.Add(game.Staff.GetNumUnlockedStaff());
        }

        Assert.Equal(new[] { 101, 102, 100 }, hiredIds);
        // These are not plain head counts. They equal the unlockOrder of the officer who is next,
        // 0 for 102 and then 1 for 100, and the roster's size of 4 once nobody is next.
        Assert.Equal(new[] { 0, 1, 4 }, counts);
        Assert.Null(game.Staff.GetNextUnlockStaffMember());
        Assert.Null(game.Staff.Hire(false));

        // Unlocked by hand, as no hire gets there. The list still leaves 103 out and keeps to the
        // unlock order.
        game.Staff.GetStaff(103)!.unlocked = true;
        Assert.Equal(new[] { 101, 102, 100 }, game.Staff.GetUnlockedStaff().Select(s => s.id));
    }

    // ----- assignment -----

    [Fact]
    public void An_officer_sits_in_one_slot_only_and_a_replaced_officer_is_in_no_room()
    {
        var game = SmallStation().Start();
        var garage = game.Build(Garage);
        var reception = game.Build(Reception);
        var (a, b) = (game.Hire(3), game.Hire(3));

        game.Staff.Assign(garage, 0, a);
        // Moving to a second room has to clear the slot in the first, which then holds -1, the
        // mark of an empty one.
        game.Staff.Assign(reception, 0, a);
        Assert.Equal(-1, garage.staff[0]);
        Assert.Same(reception, game.Rooms.GetRoomWithAssignedStaff(a));

        game.Staff.Assign(reception, 0, b);
        Assert.Null(game.Rooms.GetRoomWithAssignedStaff(a));
        // The array has three places although this reception is given one slot, so the unused
        // places read -1.
        Assert.Equal(new[] { b.id, -1, -1 }, reception.staff);
    }

    /// <summary>
    /// The infirmary takes the injured and refuses the healthy; the garage and the school refuse
    /// the injured. Being in training bars an officer from the garage, but does not keep an injured
    /// one out of the infirmary. The school also looks at the skill: with a limit of 3, a driver at
    /// 2 still has something to learn and one at 3 has not.
    /// </summary>
    [Theory]
    [InlineData(Garage, "idle", true)]
    [InlineData(Garage, "training", false)]
    [InlineData(Garage, "injured", false)]
    [InlineData(Garage, "already here", false)]
    [InlineData(Garage, "on a mission", false)]
    [InlineData(Infirmary, "idle", false)]
    [InlineData(Infirmary, "injured", true)]
    [InlineData(Infirmary, "training and injured", true)]
    [InlineData(School, "driving 2", true)] // a level-0 school teaches up to 3
    [InlineData(School, "driving 3", false)]
    [InlineData(School, "injured", false)]
    public void Who_may_be_picked_for_a_room(int roomId, string officer, bool canPick)
    {
        var (game, room) = StationWith(roomId);
        // A second room for the officer to be busy in. It is the school unless the school itself
        // is under test, so that the training rows have somewhere to train.
        var other = game.Build(roomId == School ? Garage : School);
        // In the driving rows the last character is the skill level to hire with; the other
        // officers are hired at 1.
        var member = game.Hire(officer.StartsWith("driving", StringComparison.Ordinal) ? int.Parse(officer[^1..], System.Globalization.CultureInfo.InvariantCulture) : 1);
        if (officer.Contains("training", StringComparison.Ordinal))
        {
            // The training starts before the injury below, which gives the officer both states in
            // the combined row.
            game.Staff.Assign(other.type == RoomType.TrainStaff ? other : room, 0, member);
        }

        if (officer.Contains("injured", StringComparison.Ordinal))
        {
            game.Staff.Injure(new[] { member.id });
        }

        if (officer == "already here")
        {
            game.Staff.Assign(room, 0, member);
        }

        if (officer == "on a mission")
        {
            // The mission goes straight into the active list, because being named in its staffIds
            // is what bars the pick.
            game.Game.missionController.activeMissions.Add(new global::Precinct.Game.Missions.Mission { staffIds = new List<int> { member.id } });
        }

        Assert.Equal(canPick, game.Staff.CanPick(room, member));
    }

    [Fact]
    public void The_infirmary_list_offers_only_the_injured_and_other_rooms_everybody_not_already_inside()
    {
        var (game, infirmary) = StationWith(Infirmary);
        var garage = game.Build(Garage);
        var (healthy, hurt, inside) = (game.Hire(1), game.Hire(1), game.Hire(1));
        game.Staff.Injure(new[] { hurt.id, inside.id });
        game.Staff.Assign(infirmary, 0, inside);
        game.Staff.Assign(garage, 0, healthy);

        // The garage's list is wider than CanPick: it offers both injured officers, whom CanPick
        // refuses for a garage, and leaves out just the one already sitting there.
        Assert.Equal(new[] { hurt }, game.Staff.GetCandidates(infirmary));
        Assert.Equal(new[] { hurt, inside }, game.Staff.GetCandidates(garage));
    }

    // ----- training -----

    [Fact]
    public void A_finished_training_waits_to_be_collected_and_then_raises_the_skill_by_one()
    {
        var (game, school) = StationWith(School);
        var trainee = game.Hire(0);
        long start = game.Now;
        game.Staff.Assign(school, 0, trainee);
        Assert.Equal(start, trainee.trainStartTime);

        // From skill 0 the training lasts 60 s. At exactly 60 it is still running, and 61 is the
        // first second that counts as past the end.
        game.FrameAt(start + 60);
        Assert.False(game.Staff.IsTrainingFinished(trainee, school));
        Assert.Equal(start, trainee.trainStartTime);

        game.FrameAt(start + 61);
        Assert.Equal(1, trainee.trainStartTime);
        Assert.True(game.Staff.IsTrainingFinished(trainee, school));
        // The finish alone does not raise the skill. CollectTraining does, and it also empties the
        // slot and puts the timer back to -1.
        Assert.Equal(0, trainee.GetSkillLevel(Driving));

        int saves = game.Saves;
        int successes = game.Host.Audio!.Played.Count(s => s == "sfx/success");
        game.Staff.CollectTraining(school, trainee);

        Assert.Equal(successes + 1, game.Host.Audio.Played.Count(s => s == "sfx/success"));
        Assert.Equal(1, trainee.GetSkillLevel(Driving));
        Assert.Equal(0, trainee.GetSkillLevel(0));
        Assert.Equal(-1, trainee.trainStartTime);
        Assert.Equal(new[] { -1, -1, -1 }, school.staff);
        Assert.Equal(saves + 1, game.Saves);
        Assert.Equal(1, game.Game.dailyMissionsController.trainingsFinished);
        var dialog = game.Game.hudVC.generalDialogVC;
        Assert.Same(dialog, game.Game.navigationController.Top);
        Assert.Equal(trainee.name + " did finish training, the " + game.Game.skillController.GetSkill(Driving)!.name + " skill increased to 1.", dialog.descriptionText.text);
    }

    /// <summary>
    /// The training needs 2,100 s of work and fast forward does two seconds of it per second, so in
    /// the first row it is over after 1,050 s. Judged by plain elapsed time at 1,100 it would then
    /// look about half done. In the second row 1,000 x 2 + 100 reaches 2,100 exactly at 1,100,
    /// which is not yet past the end.
    /// </summary>
    [Theory]
    [InlineData(100_000, true)] // ran out during fast forward: pinned as finished
    [InlineData(1_000, false)] // fast forward ended first: 2,000 s of work in its 1,000 s, the last 100 s at normal speed end after 1,100 s
    public void A_training_that_ran_out_during_fast_forward_stays_finished_after_it(long fastForwardSeconds, bool finished)
    {
        var (game, school) = StationWith(School, level: 2);
        var trainee = game.Hire(4);
        game.StartFastForward(fastForwardSeconds);
        long start = game.Now;
        game.Staff.Assign(school, 0, trainee);

        // This frame has to run while fast forward is still on, because in the first row it is
        // where the finished mark gets set.
        game.FrameAt(start + 1051);
        game.StopFastForward();
        game.FrameAt(start + 1100);

        Assert.Equal(finished, game.Staff.IsTrainingFinished(trainee, school));
    }

    [Fact]
    public void A_rushed_training_counts_as_finished_but_the_skill_rises_only_when_collected()
    {
        var (game, school) = StationWith(School);
        // Needed as a second room that CanPick can be asked about after the rush.
        game.Build(Garage);
        var trainee = game.Hire(2);
        game.Wallet.Add(Currency.DiamondsId, 100);
        long start = game.Now;
        game.Staff.Assign(school, 0, trainee);
        game.FrameAt(start + 100); // 500 of 600 s left

        game.Game.staffDialogs.OfferTrainingRush(school, trainee);
        var rush = game.Game.hudVC.rushDialogVC;
        // One diamond for 20 s left: 500 / 20 = 25.
        Assert.Equal(25, rush.cost);
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        rush.OnYesPressed();

        Assert.Equal(diamonds - 25, game.Wallet.GetBalance(Currency.DiamondsId));
        // A rush leaves the timer at -1, not at 1. IsTrainingFinished therefore has to accept an
        // officer who sits in the school with no timer running, or the paid training could not be
        // collected.
        Assert.Equal(-1, trainee.trainStartTime);
        Assert.Equal(trainee.id, school.staff[0]);
        Assert.Equal(2, trainee.GetSkillLevel(Driving));
        Assert.True(game.Staff.IsTrainingFinished(trainee, school));
        Assert.True(game.Staff.CanPick(game.Room(Garage), trainee));

        game.Staff.CollectTraining(school, trainee);
        Assert.Equal(3, trainee.GetSkillLevel(Driving));
    }

    // ----- injury and recovery -----

    [Theory]
    [InlineData(false, 3600)]
    [InlineData(true, 1800)]
    public void An_injured_officer_outside_the_infirmary_heals_where_they_are(bool fastForward, int seconds)
    {
        var (game, garage) = StationWith(Garage);
        var member = game.Hire(3);
        game.Staff.Assign(garage, 0, member);
        if (fastForward)
        {
            game.StartFastForward(100_000);
        }

        long start = game.Now;
        game.Staff.Injure(new[] { member.id });

        // At the exact end the officer is still hurt. One second later the timer goes straight to
        // -1, without the waiting state the infirmary has, and the change is saved once. Fast
        // forward halves the 3,600 s to 1,800.
        game.FrameAt(start + seconds);
        Assert.Equal(start, member.recoverStartTime);
        int saves = game.Saves;

        game.FrameAt(start + seconds + 1);
        Assert.Equal(-1, member.recoverStartTime);
        Assert.Equal(member.id, garage.staff[0]);
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void A_patient_healed_in_the_infirmary_waits_there_until_released()
    {
        var (game, infirmary) = StationWith(Infirmary);
        var member = game.Hire(3);
        game.Staff.Injure(new[] { member.id });
        game.Staff.Assign(infirmary, 0, member);
        // 85 percent of the 3,600 s that an officer needs outside the infirmary.
        Assert.Equal(3060, game.Staff.GetTotalRecoveryTime(member));
        long start = game.Now;

        game.FrameAt(start + 3061);
        // The second, much later frame shows that time alone neither clears the mark of 1 nor puts
        // the patient out of the slot.
        game.FrameAt(start + 9000);
        Assert.Equal(1, member.recoverStartTime);
        Assert.Equal(member.id, infirmary.staff[0]);

        game.Staff.ReleaseFromMedBay(infirmary, member);
        Assert.Equal(-1, member.recoverStartTime);
        Assert.Equal(-1, infirmary.staff[0]);
    }

    [Fact]
    public void Moving_a_half_healed_officer_into_the_infirmary_keeps_the_share_already_done()
    {
        var (game, infirmary) = StationWith(Infirmary);
        var member = game.Hire(3);
        long injured = game.Now;
        game.Staff.Injure(new[] { member.id });
        game.FrameAt(injured + 1800);

        game.Staff.Assign(infirmary, 0, member);

        Assert.Equal(3060, game.Staff.GetTotalRecoveryTime(member));
        // Half of the 3,600 s was done, so half of 3,060 has to count as done and the start moves
        // to 1,530 s ago. An unchanged start would credit the full 1,800 s and leave just 1,260.
        Assert.Equal(game.Now - 1530, member.recoverStartTime);
        Assert.Equal(1530, game.Staff.GetRemainingRecoveryTime(member));
    }

    [Fact]
    public void The_infirmary_heals_faster_with_each_level()
    {
        var game = SmallStation().Start();
        Assert.Equal(0.3f, game.Staff.GetMedBayMultiplier(), 5); // an infirmary never built counts as level 1
        var infirmary = game.Build(Infirmary, level: 2);

        Assert.Equal(0.45f, game.Staff.GetMedBayMultiplier(), 5);
        // The same value as a whole percentage, rounded because a float product a hair under 45
        // would otherwise be cut to 44.
        Assert.Equal(45, (int)MathF.Round(game.Staff.GetMedBayMultiplier() * 100f));
        var outside = game.Hire(1);
        // An officer who is not in the infirmary gets 1, so the full 3,600 s stand however good
        // the infirmary is.
        Assert.Equal(1f, game.Staff.GetMedBayMultiplier(outside));
        Assert.Equal(3600, game.Staff.GetTotalRecoveryTime(outside));
        Assert.Equal(Room.StateBuildId, infirmary.state);
    }

    [Fact]
    public void Upgrading_the_infirmary_puts_its_patients_out_without_rebasing_their_recovery()
    {
        var (game, infirmary) = StationWith(Infirmary);
        var (waiting, healing) = (game.Hire(1), game.Hire(1));
        long start = game.Now;
        game.Staff.Injure(new[] { waiting.id });
        game.Staff.Assign(infirmary, 0, waiting);
        // Past the 3,060 s of a treatment, so this patient is healed and waiting when the second
        // one comes in.
        game.FrameAt(start + 3100);
        Assert.Equal(1, waiting.recoverStartTime);

        game.Staff.Injure(new[] { healing.id });
        game.Staff.Assign(infirmary, 1, healing);
        game.FrameAt(start + 3100 + 1530);
        long left = game.Staff.GetRemainingRecoveryTime(healing);
        Assert.Equal(1530, left);

        game.Wallet.Add(Currency.CoinsId, infirmary.getUpgradePrice());
        Assert.True(game.Rooms.StartUpgrade(infirmary));

        // Once put out, the officer needs the full 3,600 s and keeps the 1,530 already spent, so
        // 2,070 remain. Scaling the share, as a move into the infirmary does, would give 1,800.
        Assert.Equal(3600 - 1530, game.Staff.GetRemainingRecoveryTime(healing));
        // A frame runs before the timers are read again: the healed patient, now in no room, has
        // nothing to wait for and drops to -1, while the other one goes on healing.
        game.Host.Step();
        Assert.Equal(-1, waiting.recoverStartTime);
        Assert.NotEqual(-1, healing.recoverStartTime);
        Assert.Null(game.Rooms.GetRoomWithAssignedStaff(healing));
    }

    /// <summary>
    /// The price is the seconds left divided by 20 and rounded down, but at least one diamond:
    /// 3,059 / 20 = 152.95 gives 152, and 10 / 20 gives 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 152)] // 3,059 s of the infirmary's 3,060 left
    [InlineData(2060, 50)] // 1,000 s left
    [InlineData(3050, 1)] // 10 s left
    public void Rushing_a_treatment_costs_a_diamond_per_twenty_seconds_left(int secondsIn, int diamonds)
    {
        var (game, infirmary) = StationWith(Infirmary);
        var patient = game.Hire(1);
        game.Wallet.Add(Currency.DiamondsId, 500);
        long start = game.Now;
        game.Staff.Injure(new[] { patient.id });
        game.Staff.Assign(infirmary, 0, patient);
        game.Clock.SetUtc(DateTime.UnixEpoch.AddSeconds(start + secondsIn));

        game.Game.staffDialogs.OfferHealingRush(infirmary, patient);
        var rush = game.Game.hudVC.rushDialogVC;
        Assert.Equal(diamonds, rush.cost);
        // The second argument is taken as the seconds left, whatever the patient's own timer says:
        // 3,599 / 20 = 179.95, so 179.
        Assert.Equal(179, game.Staff.GetRecoveryRushPrice(patient, 3599));
        int before = game.Wallet.GetBalance(Currency.DiamondsId);
        rush.OnYesPressed();

        Assert.Equal(before - diamonds, game.Wallet.GetBalance(Currency.DiamondsId));
        // Unlike a rushed training, which keeps the officer seated until it is collected, a rushed
        // treatment frees the slot at once.
        Assert.Equal(-1, patient.recoverStartTime);
        Assert.Equal(-1, infirmary.staff[0]);
    }

    /// <summary>
    /// The ways of ending an officer's stay in a room that the helpers and tests below are run for.
    /// </summary>
    public enum Finish
    {
        TrainingRush,
        HealingRush,
        Release,
    }

    /// <summary>An officer 100 s into a training in the school or a treatment in the infirmary; for a release, a patient healed and waiting there.</summary>
    private static (RulesGame game, Room room, Precinct.Game.Staff.Staff member) OfficerInside(Finish finish)
    {
        var (game, room) = StationWith(finish == Finish.TrainingRush ? School : Infirmary);
        var member = game.Hire(2);
        game.Wallet.Add(Currency.DiamondsId, 500);
        long start = game.Now;
        if (finish != Finish.TrainingRush)
        {
            game.Staff.Injure(new[] { member.id });
        }

        game.Staff.Assign(room, 0, member);
        // 3,061 is the first second past the 3,060 of a treatment, which leaves the patient healed
        // and waiting. 100 s is well inside both the treatment and the 600 s that a training from
        // skill 2 takes.
        game.FrameAt(start + (finish == Finish.Release ? 3061 : 100));
        return (game, room, member);
    }

    private static void Offer(RulesGame game, Finish finish, Room room, Precinct.Game.Staff.Staff member)
    {
        if (finish == Finish.TrainingRush)
        {
            game.Game.staffDialogs.OfferTrainingRush(room, member);
        }
        else
        {
            game.Game.staffDialogs.OfferHealingRush(room, member);
        }
    }

    /// <summary>
    /// The question is null for Release because that path goes straight to ReleaseFromMedBay, with
    /// no dialog and no payment.
    /// </summary>
    [Theory]
    [InlineData(Finish.TrainingRush, "Do you want to finish the {skill} training of {name} now?")]
    [InlineData(Finish.HealingRush, "Do you want to finish the medical treatment of {name} now?")]
    [InlineData(Finish.Release, null)]
    public void A_paid_rush_or_a_release_plays_the_success_sound_and_saves(Finish finish, string? question)
    {
        var (game, room, member) = OfficerInside(finish);
        var rush = game.Game.hudVC.rushDialogVC;
        int successes = game.Host.Audio!.Played.Count(s => s == "sfx/success");
        if (finish == Finish.Release)
        {
            int saves = game.Saves;
            game.Staff.ReleaseFromMedBay(room, member);
            Assert.Equal(saves + 1, game.Saves);
        }
        else
        {
            Offer(game, finish, room, member);
            Assert.Same(rush, game.Game.navigationController.Top);
            Assert.Equal("RUSH", rush.headerText.text);
            string skill = game.Game.skillController.GetSkill(Driving)!.name;
            Assert.Equal(question!.Replace("{skill}", skill).Replace("{name}", member.name), rush.descriptionText.text);
            // Taken once the dialog is open, so the single save counted below covers payment and
            // finish together.
            int saves = game.Saves;
            rush.OnYesPressed();
            Assert.Equal(saves + 1, game.Saves);
        }

        // The rush dialog's own payment sound and the finish's each count once.
        int expected = finish == Finish.Release ? 1 : 2;
        Assert.Equal(successes + expected, game.Host.Audio.Played.Count(s => s == "sfx/success"));
        Assert.Equal(-1, finish == Finish.TrainingRush ? member.trainStartTime : member.recoverStartTime);
    }

    [Theory]
    [InlineData(Finish.TrainingRush)]
    [InlineData(Finish.HealingRush)]
    public void A_rush_answered_after_the_work_finished_by_itself_costs_nothing(Finish finish)
    {
        var (game, room, member) = OfficerInside(finish);
        var rush = game.Game.hudVC.rushDialogVC;
        Offer(game, finish, room, member);
        // The dialog was opened 100 s in and stays open past the end: 600 s more than cover the
        // 500 left of the training, and 3,600 the 2,960 left of the treatment.
        game.Wait(finish == Finish.TrainingRush ? 600 : 3600);
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);

        rush.OnYesPressed();

        // The answer has to go by the state at the time of the answer and not by that of the
        // offer, or the player would pay for work already done.
        Assert.Equal(diamonds, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.DoesNotContain(rush, game.Game.navigationController.Stack);
        Assert.Equal(1, finish == Finish.TrainingRush ? member.trainStartTime : member.recoverStartTime); // finished, waiting as before
        Assert.Equal(member.id, room.staff[0]);
    }

    // ----- save game -----

    [Fact]
    public void Officers_come_back_from_the_save_with_their_skills_and_timers()
    {
        var (game, school) = StationWith(School);
        var trainee = game.Hire(2);
        // A second skill at a level of its own shows that the levels come back under the right
        // ids.
        trainee.SetSkillLevel(0, 7);
        var patient = game.Hire(1);
        game.Staff.Assign(school, 0, trainee);
        game.Staff.Injure(new[] { patient.id });
        long now = game.Now;

        var reopened = game.Reopen(30);

        var t = reopened.Staff.GetStaff(trainee.id)!;
        Assert.True(t.unlocked);
        Assert.Equal(7, t.GetSkillLevel(0));
        Assert.Equal(2, t.GetSkillLevel(Driving));
        // The timer is saved as an absolute start time, so the time spent closed does not shift it
        // and counts towards the work.
        Assert.Equal(now, t.trainStartTime);
        Assert.Equal(now, reopened.Staff.GetStaff(patient.id)!.recoverStartTime);
        Assert.Equal(trainee.id, reopened.Room(School).staff[0]);
        Assert.Equal(2, reopened.Staff.GetNumUnlockedStaff());
    }

    [Fact]
    public void A_saved_officer_the_roster_no_longer_has_is_ignored()
    {
        // The roster has no officer 4242 but does have 100. The unknown entry comes first, so
        // loading has to skip it without losing the one behind it.
        var save = new SaveGameData
        {
            staffController = new StaffControllerSaveData
            {
                staffs = new List<StaffSaveData>
                {
                    new() { id = 4242, unlocked = true, trainStartTime = -1, recoverStartTime = -1 },
                    new() { id = 100, unlocked = true, trainStartTime = -1, recoverStartTime = -1, skills = new List<SkillSaveData> { new() { id = Driving, level = 5 } } },
                },
            },
        };

        var game = SmallStation().WithRoster(3).Start(storage: RulesGame.StorageWith(save));

        Assert.Equal(new[] { 100 }, game.Staff.GetUnlockedStaff().Select(s => s.id));
        Assert.Equal(5, game.Staff.GetStaff(100)!.GetSkillLevel(Driving));
        // The roster decides who exists: still three officers, with no fourth added from the save.
        Assert.Equal(3, game.Staff.staffs.Count);
        Assert.Null(game.Staff.GetStaff(4242));
    }
}

/*
 * Plays the details screen of a built room through real taps and label texts: upgrades, training,
 * healing, removing staff, moving, browsing, effect texts and payouts. Rooms get into the station
 * either through Build, which goes through construction, or through Place, which sets a finished
 * room at a chosen level. Open then taps the room and confirms that its details are on top. Slot
 * labels alternate with the clock between a name and a timer, so tests that read them first move
 * to a suitable second with WaitForTimerSecond or WaitForNameSecond. Room levels are counted from
 * 0 in the code and from 1 on the screen.
 */
using System.Numerics;
using System.Text.Json;
using Precinct.Engine.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using StaffMember = Precinct.Game.Staff.Staff;
using static Precinct.Game.Tests.Station.DetailsFixture;

namespace Precinct.Game.Tests.Station;

/// <summary>The details of a built room as the player meets them: tapped in the building, read, and used.</summary>
public class DetailsScreenTests
{
    private const int ShootingRangeId = 1; // trains shooting, slots [1, 1, 2, 2, 3]
    private const int InfirmaryId = 7;
    private const int SouvenirShopId = 29;
    private const int CanteenId = 27;
    /// <summary>
    /// The skill's index, as passed to SetSkillLevel and reported as SkillId in the training event.
    /// </summary>
    private const int Shooting = 0;

    // ----- a station to play with -----

    /// <summary>Puts the room straight onto a free slot at <paramref name="level"/>, finished.</summary>
    private static Room Place(TestGame game, int roomId, int level)
    {
        var g = game.Game;
        var room = g.roomsController.GetRoom(roomId)!;
        // Takes the first free slot the room may stand in, and fails with an index error when
        // there is none. BuildRoom wants the marker and not the coordinate, hence the search in
        // emptySlots.
        var slot = g.GetValidBuildPositions(room, true)[0];
        g.roomsController.BuildRoom(room, g.roomsController.emptySlots.Find(s => s.gridCoord == slot)!);
        // State and level are set after BuildRoom, so the room counts as finished without waiting
        // for builders. Nothing here checks the player level or unlocks the room.
        room.state = Room.StateBuildId;
        room.level = level;
        game.Host.Step();
        return room;
    }

    /// <summary>
    /// Goes through a real tap in the building, so the room must be in view and not covered by
    /// another screen. The two checks make a missed tap fail here and not later in a misleading
    /// place.
    /// </summary>
    private static BuildingDetailsVC Open(TestGame game, Room room)
    {
        Player.Tap(game, room);
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.buildingDetailsVc;
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Same(room, vc.room);
        return vc;
    }

    /// <summary>Hires the next officer, with a shooting level of 1 so the first training room can still train them (300 s).</summary>
    private static StaffMember Hire(TestGame game)
    {
        // Costs diamonds, so the balance must cover it; tests that need an exact balance set it
        // after hiring.
        var member = game.Game.staffController.Hire(payWithDiamonds: true);
        Assert.NotNull(member);
        member!.SetSkillLevel(Shooting, 1);
        return member;
    }

    /// <summary>What the staff list does when the player picks <paramref name="member"/> for the slot it was opened for.</summary>
    private static void PickInList(TestGame game, StaffMember member)
    {
        // The list must already have been opened from a slot, because room and staffIdx are read
        // from it. It is closed before the assignment, and no row is tapped, so this does not
        // cover the list's own selection code.
        var list = game.Game.hudVC.staffOverviewVC;
        Assert.Same(list, game.Game.navigationController.Top);
        game.Game.navigationController.PopTopMostViewController();
        game.Game.staffController.Assign(list.room!, list.staffIdx, member);
        game.Host.RunFor(0.3f);
    }

    /// <summary>Moves the clock to the next second in which the slot labels show the timer (every third second).</summary>
    private static void WaitForTimerSecond(TestGame game)
    {
        // Waits two seconds at most: a clock at 100 (remainder 1) goes on to 102. The step
        // afterwards lets the labels redraw for that second.
        while (TimeUtilNow(game) % 3 != 0)
        {
            game.Wait(TimeSpan.FromSeconds(1));
        }

        game.Host.Step();
    }

    /// <summary>
    /// The opposite of WaitForTimerSecond. One second is enough, since the second after a multiple
    /// of three never is one.
    /// </summary>
    private static void WaitForNameSecond(TestGame game)
    {
        while (TimeUtilNow(game) % 3 == 0)
        {
            game.Wait(TimeSpan.FromSeconds(1));
        }

        game.Host.Step();
    }

    private static long TimeUtilNow(TestGame game) => ((IClock)game.Host.Clock).UnixSeconds;

    /// <summary>
    /// Works out the label from the room's own start time and the current clock, so it must be
    /// called at the moment the label is read. A 292 s period that began 10 s ago leaves 282 s.
    /// </summary>
    private static string NextPayout(TestGame game, Room room, int period) =>
        "Next: " + Precinct.Game.Core.NumUtil.FormatRemainingTime(room.regenStartTime + period - TimeUtilNow(game));

    /// <summary>
    /// One diamond per 20 s, cut down to a whole number and never below 1: 300 s cost 15, while 39
    /// s give 1.95 and cost 1.
    /// </summary>
    private static int RushPrice(long secondsLeft) => (int)Math.Max(1f, secondsLeft * 0.05f);

    // ----- opening -----

    [Fact]
    public void Tapping_a_built_room_opens_its_details_with_its_slots_and_the_camera_on_it()
    {
        var game = RichStation(playerLevel: 5);
        var rig = game.Game.mainCamera;
        // Noted before any screen opens, so that closing can be checked to restore exactly this
        // view.
        var framedTarget = rig.target;
        float framedZoom = rig.zoom;
        var garage = Build(game, Room.PatrolLeftId); // slots [2, 2, 3, 3], skills driving and shooting
        // Events are counted from this mark on, which keeps those caused by building the room out
        // of the counts.
        int mark = game.EventMark();

        Open(game, garage);

        var host = game.Host;
        Assert.Equal("Patrol Garage West", host.TextOf("HeaderText"));
        Assert.Equal("Level 1", host.TextOf("LevelText"));
        Assert.Equal("Assigned staff:", host.TextOf("AssignStaffLabel"));
        Assert.Equal("Assign staff to send them out to missions on the map. Assign better staff members to increase the chance to win the missions.", host.TextOf("DescriptionText"));
        Assert.Equal(1, game.CountEvents("BuildingDetailsOpened", mark));

        // Two open slots wait for an officer (red marks, a dash for each skill); the third opens at room level 3.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(host.IsShown("StaffWarning" + i));
            Assert.False(host.IsShown("StaffYellowWarning" + i));
            Assert.False(host.IsShown("StaffTimeLabel" + i));
            Assert.False(host.IsShown("StaffPhoto" + i));
            Assert.False(host.IsShown("StaffRemoveButton" + i));
            // Each slot owns two skill labels: slot 0 has 0 and 1, slot 1 has 2 and 3.
            Assert.Equal("-", host.TextOf("StatLabel" + (2 * i)));
            Assert.Equal("-", host.TextOf("StatLabel" + (2 * i + 1)));
        }

        // The slot list counts open slots by room level: 2, 2, 3, 3. The third slot therefore
        // opens at level index 2, which the player reads as level 3.
        Assert.Equal("<color=#FFE678>Level 3</color>", host.TextOf("StaffTimeLabel2"));
        Assert.False(host.IsShown("StaffWarning2"));
        Assert.False(host.IsShown("StatSlot4"));
        Assert.False(host.IsShown("StatSlot5"));
        Assert.Equal("ui/button_grey", game.Game.hudVC.buildingDetailsVc.staffDefaultButtonImages[2].Sprite);

        // The two important skills, and no payout panel for a room that produces nothing.
        Assert.False(host.IsShown("Skill0Icon"));
        Assert.Equal("skill/driving", host.Find<Precinct.Engine.UI.UIImage>("Skill1Icon").Sprite);
        Assert.Equal("skill/shooting", host.Find<Precinct.Engine.UI.UIImage>("Skill2Icon").Sprite);
        Assert.False(host.IsShown("NextPayoutPanel"));

        // The world camera looks at the room while the screen is open, and goes back when it closes.
        Assert.Equal(garage.WorldPosition, rig.target);
        Assert.True(rig.zoom > framedZoom);
        host.Tap("CloseButton");
        host.Step(2);
        Assert.Null(game.Game.navigationController.Top);
        Assert.Equal(1, game.CountEvents("BuildingDetailsClosed", mark));
        Assert.Equal(framedTarget, rig.target);
        Assert.Equal(framedZoom, rig.zoom);
        // Fails if a picture that the screen asked for could not be found.
        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void The_camera_stays_on_the_room_under_a_dialog_opened_from_the_screen()
    {
        var game = RichStation(playerLevel: 6);
        var garage = Build(game, Room.PatrolLeftId);
        Open(game, garage);
        // With no coins the upgrade button leads to the shortfall dialog, which covers the details
        // without closing them.
        game.SetBalance(Currency.CoinsId, 0);

        game.Host.Tap("UpgradeButton");
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        // The details are no longer on top here, so camera framing must not depend on their being
        // the top screen.
        Assert.Equal(garage.WorldPosition, game.Game.mainCamera.target);
    }

    // ----- the upgrade offer -----

    [Theory]
    [InlineData(1, false, "Next upgrade at level <color=#FFE678>2</color>")] // level 1 of the garage opens at player level 2
    [InlineData(2, true, null)]
    public void The_next_level_is_offered_once_the_player_level_has_reached_it(int playerLevel, bool available, string? lockText)
    {
        var game = RichStation(playerLevel);
        var garage = Build(game, Room.PatrolLeftId);
        var vc = Open(game, garage);

        // The offer (button, arrow, price, icon) and the lock (icon, label) exclude each other, so
        // both groups are checked against the same flag.
        Assert.Equal(available, game.Host.IsShown("UpgradeButton"));
        Assert.Equal(available, game.Host.IsShown("UpgradeArrow"));
        Assert.Equal(available, game.Host.IsShown("UpgradePriceLabel"));
        Assert.Equal(available, game.Host.IsShown("UpgradeIcon"));
        Assert.Equal(!available, game.Host.IsShown("LockIcon"));
        Assert.Equal(!available, game.Host.IsShown("LockLabel"));
        if (available)
        {
            Assert.True(vc.upgradeButton.interactable);
            Assert.Equal("450", game.Host.TextOf("UpgradePriceLabel")); // 1.5 x 300 for a room of four levels
        }
        else
        {
            Assert.Equal(lockText, game.Host.TextOf("LockLabel"));
        }
    }

    [Fact]
    public void A_room_at_its_top_level_says_so_and_greys_the_upgrade_without_a_price()
    {
        var game = RichStation(playerLevel: 60);
        var garage = Build(game, Room.PatrolLeftId);
        // maxLevel is a count and level starts at 0, so the top of four levels is index 3, shown
        // as Level 4.
        garage.level = garage.maxLevel - 1;
        var vc = Open(game, garage);

        Assert.Equal("Level 4", game.Host.TextOf("LevelText"));
        // The message uses the same label as the lock text, but without the lock icon.
        Assert.Equal("Max level reached!", game.Host.TextOf("LockLabel"));
        // Unlike an upgrade locked by player level, which hides the button, the top level keeps it
        // visible but disabled.
        Assert.True(game.Host.IsShown("UpgradeButton"));
        Assert.False(vc.upgradeButton.interactable);
        Assert.False(game.Host.IsShown("UpgradePriceLabel"));
        Assert.False(game.Host.IsShown("UpgradeIcon"));
        Assert.False(game.Host.IsShown("UpgradeArrow"));
        Assert.False(game.Host.IsShown("LockIcon"));
    }

    [Fact]
    public void Upgrading_takes_the_coins_sends_the_staff_out_and_closes_the_screen()
    {
        var game = RichStation(playerLevel: 6);
        var garage = Build(game, Room.PatrolLeftId);
        var a = Hire(game);
        var b = Hire(game);
        game.Game.staffController.Assign(garage, 0, a);
        game.Game.staffController.Assign(garage, 1, b);
        // Set after hiring so that the sum is exact: 1000 - 450 leaves 550.
        game.SetBalance(Currency.CoinsId, 1000);
        Open(game, garage);
        Assert.Equal(a.name, game.Host.TextOf("StaffTimeLabel0"));
        int mark = game.EventMark();
        // Kept as a reference, since the later check only asks whether a new save string was made,
        // not what it contains.
        string? saved = game.Game.LastSavedJson;

        game.Host.Tap("UpgradeButton");
        game.Host.Step(2);

        Assert.Equal(550, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(Room.StateUpgradingId, garage.state);
        // -1 marks an empty slot, so both officers have been taken out.
        Assert.Equal(new[] { -1, -1, -1 }, garage.staff);
        Assert.Null(game.Game.navigationController.Top);
        var pressed = Assert.Single(game.Events(mark), e => e.name == "BuildingDetailsUpgradePressed");
        // The key is spelled RoomdId in the event itself. GetProperty throws if the name differs,
        // so correcting the spelling on one side only breaks this test.
        Assert.Equal(Room.PatrolLeftId, pressed.parameters.GetProperty("RoomdId").GetInt32());
        Assert.NotSame(saved, game.Game.LastSavedJson);
    }

    [Fact]
    public void Upgrading_without_the_coins_asks_for_the_shortfall_and_changes_nothing()
    {
        var game = RichStation(playerLevel: 6);
        var garage = Build(game, Room.PatrolLeftId);
        var a = Hire(game);
        game.Game.staffController.Assign(garage, 0, a);
        // The price is 450, so 100 coins leave the 350 named in the dialog.
        game.SetBalance(Currency.CoinsId, 100);
        var vc = Open(game, garage);

        game.Host.Tap("UpgradeButton");
        game.Host.RunFor(0.3f);

        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        Assert.Equal("OOPS", game.Host.TextOf("HeaderText"));
        Assert.Equal("You do not have enough Coins, you need 350 more! Do you want to go to the store to buy more?", game.Host.TextOf("DescriptionText"));
        Assert.Equal(100, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(Room.StateBuildId, garage.state);
        // The officer is still in the slot, so the staff must not be sent out before the payment
        // has succeeded.
        Assert.Equal(a.id, garage.staff[0]);

        game.Host.Tap("NoButton");
        game.Host.RunFor(0.3f);
        // Declining returns to the same screen object that was open before, not to a new one.
        Assert.Same(vc, game.Game.navigationController.Top);
    }

    [Fact]
    public void Upgrading_a_training_room_loses_a_finished_training_that_was_not_collected()
    {
        var game = RichStation(playerLevel: 9); // level 1 of the shooting range opens at player level 9
        var range = Build(game, ShootingRangeId);
        var member = Hire(game);
        int before = member.GetSkillLevel(Shooting);
        game.Game.staffController.Assign(range, 0, member);
        // The extra 5 s take the clock safely past the end. The training is then finished but not
        // collected, which the checkmark confirms below.
        game.Wait(TimeSpan.FromSeconds(range.GetTrainingDuration(member, Shooting) + 5));
        Open(game, range);
        Assert.True(game.Host.IsShown("StaffCheckmark0"));

        game.Host.Tap("UpgradeButton");
        game.Host.Step(2);

        Assert.Equal(Room.StateUpgradingId, range.state);
        Assert.Equal(-1, range.staff[0]);
        // -1 means no training is running. Together with the unchanged skill level this shows that
        // the finished training was dropped and not paid out.
        Assert.Equal(-1, member.trainStartTime);
        Assert.Equal(before, member.GetSkillLevel(Shooting));
    }

    // ----- training -----

    [Fact]
    public void A_training_started_from_the_slot_runs_out_and_is_collected_with_a_skill_point()
    {
        var game = RichStation();
        var range = Build(game, ShootingRangeId);
        var member = Hire(game);
        int before = member.GetSkillLevel(Shooting);
        var vc = Open(game, range);
        // A training room marks an empty slot in yellow, where the patrol garage uses the red
        // mark.
        Assert.True(game.Host.IsShown("StaffYellowWarning0"));
        Assert.False(game.Host.IsShown("StaffWarning0"));
        Assert.Equal("<color=#FFE678>Level 3</color>", game.Host.TextOf("StaffTimeLabel1")); // slots [1, 1, 2, 2, 3]

        // An empty slot opens the staff list for it.
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        var list = game.Game.hudVC.staffOverviewVC;
        // The list has to remember the room and the slot it was opened for, as PickInList assigns
        // from these two values.
        Assert.Equal(Precinct.Game.Staff.StaffOverviewVC.Mode.SelectStaffForRoom, list.mode);
        Assert.Same(range, list.room);
        Assert.Equal(0, list.staffIdx);
        PickInList(game, member);
        Assert.Same(vc, game.Game.navigationController.Top);

        // Two seconds of three show the name, the third the time left.
        int d = range.GetTrainingDuration(member, Shooting);
        var seen = new List<string>();
        // Three seconds in a row contain exactly one multiple of three, so this sees two names and
        // one timer whatever second it starts on.
        for (int s = 0; s < 3; s++)
        {
            seen.Add(game.Host.TextOf("StaffTimeLabel0"));
            game.Wait(TimeSpan.FromSeconds(1));
        }

        Assert.Equal(2, seen.Count(t => t == member.name));
        var timer = Assert.Single(seen, t => t != member.name);
        // The timer may come up on any of the three samples, so a few seconds may have passed
        // since the start; both 5m0s and the 4m50s range are accepted.
        Assert.Matches("^(4m5[0-9]s|5m0s)$", timer); // 300 s at shooting level 1
        Assert.False(game.Host.IsShown("StaffYellowWarning0"));
        // A trainee gets no remove button while the training runs.
        Assert.False(game.Host.IsShown("StaffRemoveButton0"));
        Assert.Equal(member.GetSkillLevel(Shooting).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.TextOf("StatLabel0"));

        // Run out: the slot says so and the ring is full.
        game.Wait(TimeSpan.FromSeconds(d));
        WaitForTimerSecond(game);
        Assert.Equal("Level Up!", game.Host.TextOf("StaffTimeLabel0"));
        Assert.True(game.Host.IsShown("StaffCheckmark0"));
        Assert.Equal(1f, vc.staffCellSlots[0].ring.fillAmount);

        // Placed after the tap that opened the staff list, so only the collecting tap is counted
        // below.
        int mark = game.EventMark();
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);

        // Collecting is what grants the point: the same tap raises the skill, frees the slot and
        // opens the dialog.
        Assert.Equal(before + 1, member.GetSkillLevel(Shooting));
        Assert.Equal(-1, range.staff[0]);
        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        Assert.Equal("Training Finished", game.Host.TextOf("HeaderText"));
        Assert.Equal(member.name + " did finish training, the Shooting skill increased to " + (before + 1) + ".", game.Host.TextOf("DescriptionText"));
        Assert.Equal("Continue", game.Host.TextOf("ContinueButtonLabel"));
        var finished = Assert.Single(game.Events(mark), e => e.name == "TrainingFinished");
        Assert.Equal(Shooting, finished.parameters.GetProperty("SkillId").GetInt32());
        Assert.Equal(1, game.CountEvents("BuildingDetailsStaffPressed", mark));

        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.False(game.Host.IsShown("StaffPhoto0"));
    }

    [Fact]
    public void A_running_training_can_be_rushed_for_diamonds_and_then_collected()
    {
        var game = RichStation();
        var range = Build(game, ShootingRangeId);
        var member = Hire(game);
        int before = member.GetSkillLevel(Shooting);
        game.Game.staffController.Assign(range, 0, member);
        // Leaves about 280 of the 300 s, so the price is about 14 diamonds.
        game.Wait(TimeSpan.FromSeconds(20));
        var vc = Open(game, range);
        // Set after hiring has taken its diamonds, so that the balance after the rush is exactly
        // 500 - price.
        game.SetBalance(Currency.DiamondsId, 500);

        game.Host.Tap("StaffButton0");
        // Read right after the tap and before more time runs. The dialog may have fixed its price
        // up to a second earlier, which is why the range below also accepts left + 1.
        long left = game.Game.staffController.GetRemainingTrainingTime(member, range);
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.rushDialogVC, game.Game.navigationController.Top);
        Assert.Equal("RUSH", game.Host.TextOf("HeaderText"));
        Assert.Equal("Do you want to finish the Shooting training of " + member.name + " now?", game.Host.TextOf("DescriptionText"));
        int price = game.Game.hudVC.rushDialogVC.cost;
        Assert.InRange(price, RushPrice(left), RushPrice(left + 1)); // one diamond per 20 s left
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.TextOf("CostLabel"));

        int mark = game.EventMark();
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);

        Assert.Equal(500 - price, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(1, game.CountEvents("BuildingDetailsStaffRushTrainingFinished", mark));
        Assert.Same(vc, game.Game.navigationController.Top);
        // Rushing ends the waiting but does not collect: the officer keeps the slot and the old
        // skill level until the slot is tapped again.
        Assert.Equal(member.id, range.staff[0]);
        Assert.Equal(before, member.GetSkillLevel(Shooting));
        WaitForTimerSecond(game);
        Assert.Equal("Level Up!", game.Host.TextOf("StaffTimeLabel0"));

        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        Assert.Equal(before + 1, member.GetSkillLevel(Shooting));
        Assert.Equal("Training Finished", game.Host.TextOf("HeaderText"));
    }

    // ----- the medical room -----

    [Fact]
    public void A_patient_keeps_the_share_already_healed_heals_and_is_released_from_the_slot()
    {
        var game = RichStation();
        var infirmary = Build(game, InfirmaryId);
        var member = Hire(game);
        var staff = game.Game.staffController;
        // Recovery starts at the injury, without any room, so the half hour that follows already
        // counts before the patient is assigned.
        staff.Injure(new[] { member.id });
        game.Wait(TimeSpan.FromSeconds(1800));

        var vc = Open(game, infirmary);
        Assert.False(game.Host.IsShown("StaffWarning0")); // the medical room waits for patients without a mark
        Assert.False(game.Host.IsShown("StaffYellowWarning0"));
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        PickInList(game, member);

        // Half of the hour was healed; at level 0 the stay takes 0.85 of it, so 1,530 s are left of 3,060.
        Assert.InRange(staff.GetRemainingRecoveryTime(member), 1529, 1530);
        WaitForTimerSecond(game);
        // 1,530 s are 25m30s, and moving to a timer second can take another two, so both the 20s
        // and the 30s are accepted.
        Assert.Matches("^25m[23][0-9]s$", game.Host.TextOf("StaffTimeLabel0"));
        // The ring starts half full and not empty, because the share healed before the assignment
        // is carried over: 1 - 1530 / 3060 = 0.5.
        Assert.InRange(vc.staffCellSlots[0].ring.fillAmount, 0.49f, 0.52f);
        WaitForNameSecond(game);
        Assert.Equal(member.name, game.Host.TextOf("StaffTimeLabel0"));

        // One second more than was left when the patient was assigned.
        game.Wait(TimeSpan.FromSeconds(1531));
        WaitForTimerSecond(game);
        Assert.Equal("Recovered!", game.Host.TextOf("StaffTimeLabel0"));
        Assert.True(game.Host.IsShown("StaffCheckmark0"));
        Assert.Equal(member.id, infirmary.staff[0]); // healed patients wait to be let out

        // Releasing a patient opens no dialog, unlike collecting a training, so the details stay
        // on top.
        game.Host.Tap("StaffButton0");
        game.Host.Step(2);
        Assert.Equal(-1, infirmary.staff[0]);
        Assert.Equal(-1, member.recoverStartTime);
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.False(game.Host.IsShown("StaffPhoto0"));
    }

    [Fact]
    public void A_treatment_can_be_rushed_which_lets_the_patient_out_at_once()
    {
        var game = RichStation();
        var infirmary = Build(game, InfirmaryId);
        var member = Hire(game);
        var staff = game.Game.staffController;
        staff.Injure(new[] { member.id });
        // Assigned right after the injury, so nearly the whole 3,060 s remain, which comes to
        // about 153 diamonds and fits the balance of 500.
        staff.Assign(infirmary, 0, member);
        Open(game, infirmary);
        game.SetBalance(Currency.DiamondsId, 500);

        game.Host.Tap("StaffButton0");
        long left = staff.GetRemainingRecoveryTime(member);
        game.Host.RunFor(0.3f);
        Assert.Equal("Do you want to finish the medical treatment of " + member.name + " now?", game.Host.TextOf("DescriptionText"));
        int price = game.Game.hudVC.rushDialogVC.cost;
        Assert.InRange(price, RushPrice(left), RushPrice(left + 1));
        int mark = game.EventMark();
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);

        Assert.Equal(500 - price, game.Game.walletController.GetBalance(Currency.DiamondsId));
        // Unlike a rushed training, a rushed treatment needs no second tap: the slot is free and
        // the recovery is cleared at once.
        Assert.Equal(-1, infirmary.staff[0]);
        Assert.Equal(-1, member.recoverStartTime);
        Assert.Equal(1, game.CountEvents("BuildingDetailsStaffRushHealingFinished", mark));
    }

    // ----- other rooms' slots -----

    [Fact]
    public void In_a_vehicle_room_an_officer_out_on_a_mission_stays_and_one_at_home_can_be_removed()
    {
        var game = RichStation();
        var garage = Build(game, Room.PatrolLeftId);
        var away = Hire(game);
        var home = Hire(game);
        var staff = game.Game.staffController;
        staff.Assign(garage, 0, away);
        staff.Assign(garage, 1, home);
        away.recoverStartTime = TimeUtilNow(game); // hurt earlier, still out
        // The officer counts as away because a started mission lists their id. Its hour of
        // duration keeps it running for the whole test.
        game.Game.missionController.activeMissions.Add(new global::Precinct.Game.Missions.Mission { state = global::Precinct.Game.Missions.MissionState.Started, stateStartTime = TimeUtilNow(game), stateDuration = 3600, staffIds = new List<int> { away.id } });
        var vc = Open(game, garage);

        Assert.Equal(away.name, game.Host.TextOf("StaffTimeLabel0"));
        Assert.Equal(away.icon, vc.staffCellPhotos[0].Sprite);
        Assert.False(game.Host.IsShown("StaffRemoveButton0"));
        Assert.True(game.Host.IsShown("StaffHealthWarning0"));
        Assert.True(game.Host.IsShown("StaffRemoveButton1"));
        Assert.False(game.Host.IsShown("StaffHealthWarning1"));
        // The labels follow the room's skill order, driving (1) and then shooting (0), not the
        // order of the skill numbers. Labels 2 and 3 belong to slot 1.
        Assert.Equal(home.GetSkillLevel(1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.TextOf("StatLabel2"));
        Assert.Equal(home.GetSkillLevel(0).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.TextOf("StatLabel3"));

        // Tapping the slot of an officer on a mission explains the refusal and must not open the
        // staff list.
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        Assert.Equal("OOPS", game.Host.TextOf("HeaderText"));
        Assert.Equal("It's not possible to replace staff members who are assigned to a map mission!", game.Host.TextOf("DescriptionText"));
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Equal(away.id, garage.staff[0]);

        string? saved = game.Game.LastSavedJson;
        game.Host.Tap("StaffRemoveButton1");
        game.Host.Step(2);
        Assert.Equal(-1, garage.staff[1]);
        // A different string object shows that removing an officer saves the game.
        Assert.NotSame(saved, game.Game.LastSavedJson);
        // Removal only empties the slot; the officer stays unlocked.
        Assert.True(home.unlocked);
        Assert.True(game.Host.IsShown("StaffWarning1"));

        // A member at home is replaced through the staff list.
        game.Game.missionController.activeMissions.Clear();
        game.Host.Tap("StaffButton0");
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.staffOverviewVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void A_locked_slot_does_nothing_when_tapped()
    {
        var game = RichStation();
        var garage = Build(game, Room.PatrolLeftId);
        var vc = Open(game, garage);
        int mark = game.EventMark();
        // The number of sounds played so far, used to show that the tap below makes no click
        // either.
        int clicks = game.Host.Audio!.Played.Count;

        // The third slot is closed until room level 3, and this garage is at level 1.
        game.Host.Tap("StaffButton2");
        // A few frames give a wrongly opened screen or a late event time to show up.
        game.Host.Step(5);

        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Equal(0, game.CountEvents("BuildingDetailsStaffPressed", mark));
        Assert.Equal(clicks, game.Host.Audio!.Played.Count);
    }

    // ----- moving and browsing -----

    [Fact]
    public void Move_leaves_the_screen_for_move_mode_with_the_room_chosen()
    {
        var game = RichStation();
        // Taken before the details open, because leaving for move mode has to bring the camera
        // back to this view.
        var framedTarget = game.Game.mainCamera.target;
        var garage = Build(game, Room.PatrolLeftId);
        Open(game, garage);
        int mark = game.EventMark();

        game.Host.Tap("MoveButton");
        game.Host.Step(2);

        Assert.Null(game.Game.navigationController.Top);
        // Move mode takes over the room that the closed screen was showing, so it must be handed
        // on before the screen lets go of it.
        Assert.Same(garage, game.Game.moveModeRoom);
        Assert.True(garage.highlighted);
        Assert.Equal("Select a highlighted room where you want to move the Patrol Garage West to.", game.Host.TextOf("BuildDescriptionLabel"));
        Assert.Equal(1, game.CountEvents("BuildingDetailsMovePressed", mark));
        Assert.Equal(framedTarget, game.Game.mainCamera.target);
    }

    [Fact]
    public void Next_and_previous_browse_the_built_rooms_in_list_order_and_wrap_around()
    {
        var game = RichStation();
        var reception = Build(game, Room.ReceptionId);
        var garage = Build(game, Room.PatrolLeftId);
        var school = Build(game, 2);
        Open(game, garage);
        int mark = game.EventMark();
        var rig = game.Game.mainCamera;

        // The rooms list runs reception, patrol garage west, four rooms not built, the driving school, then more rooms not built and the floors.
        var steps = new (string button, Room room)[]
        {
            ("NextButton", school), ("NextButton", reception), ("PrevButton", school), ("PrevButton", garage), ("PrevButton", reception),
        };
        foreach (var (button, room) in steps)
        {
            game.Host.Tap(button);
            // A single frame is enough: the header and the camera target change together, without
            // a transition.
            game.Host.Step();
            Assert.Equal(room.name, game.Host.TextOf("HeaderText"));
            Assert.Equal(room.WorldPosition, rig.target);
        }

        Assert.Equal(2, game.CountEvents("BuildingDetailsNextPressed", mark));
        Assert.Equal(3, game.CountEvents("BuildingDetailsPreviousPressed", mark));
        // Browsing changes the room within the open screen, so it must not be reported as another
        // opening.
        Assert.Equal(0, game.CountEvents("BuildingDetailsOpened", mark));
    }

    // ----- what each room does -----

    public static TheoryData<int, int, string> Effects => new()
    {
        { ShootingRangeId, 0, "Assign staff members to improve their <color=#FFE678>Shooting</color> skill. The current train limit is <color=#FFE678>3</color>, upgrade to increase it to <color=#FFE678>5</color>." },
        { ShootingRangeId, 4, "Assign staff members to improve their <color=#FFE678>Shooting</color> skill. The current train limit is <color=#FFE678>9</color>." },
        { InfirmaryId, 0, "Assign injured staff members to heal them faster. At this level staff heal <color=#FFE678>15%</color> faster." },
        { InfirmaryId, 2, "Assign injured staff members to heal them faster. At this level staff heal <color=#FFE678>45%</color> faster." },
        { Room.HelipadId, 0, "Assign staff to send them out to missions on the map. Assign better staff members to increase the chance to win the missions." },
        // A third of the way up: 0.08 x 10 rounds to 1; at the top 2.5 rounds to even, 2.
        { 11, 0, "Assign staff to unlock more missions on the map to choose from. Currently there are <color=#FFE678>4</color> missions to choose from." },
        { 11, 2, "Assign staff to unlock more missions on the map to choose from. Currently there are <color=#FFE678>5</color> missions to choose from." },
        // Top-level rooms of three levels with nobody in them: a quarter of the bonus, 12.5 % rounded to even.
        { 14, 2, "Assign staff to lower the duration of missions on the map. Currently map missions finish <color=#FFE678>12%</color> faster." },
        { 16, 2, "Assign staff to receive more xp from missions on the map. Currently you receive a <color=#FFE678>12%</color> xp bonus." },
        { 17, 2, "Assign staff to receive more money from missions on the map. Currently you receive a <color=#FFE678>12%</color> money bonus." },
        { 18, 2, "Assign staff to increase the chance to receive items from missions on the map. Currently you receive a <color=#FFE678>12%</color> higher chance to receive an item." },
        { 19, 2, "Assign staff to lower the duration of cold cases. Currently cold cases finish <color=#FFE678>12%</color> faster." },
        { 20, 2, "Assign staff to receive more money from cold cases. Currently you receive a <color=#FFE678>12%</color> money bonus." },
        { Room.ReceptionId, 0, "Assign staff to hire better new staff members. Currently you can hire new staff members with skills between <color=#FFE678>1</color> and <color=#FFE678>2</color>, upgrade to hire <color=#FFE678>7</color> additional staff members." },
        { Room.ReceptionId, 2, "Assign staff to hire better new staff members. Currently you can hire new staff members with skills between <color=#FFE678>2</color> and <color=#FFE678>4</color>." },
        { 21, 2, "Assign staff to regenerate Energy faster. Currently Energy regenerates <color=#FFE678>10%</color> faster." },
        // Producing rooms at the top of four levels: 300 s less a tenth.
        { CanteenId, 3, "Assign staff to generate <color=#FFE678>Energy</color> faster. Currently <color=#FFE678>2 Energy</color> finish every <color=#FFE678>4m30s</color>." },
        { 28, 0, "Assign staff to increase the max <color=#FFE678>Energy</color> storage amount. Currently <color=#FFE678>35</color> pizzas can be stored, an assigned staff member allows to store additional <color=#FFE678>Energy</color> based on the staff skill level." },
        { SouvenirShopId, 3, "Assign staff to generate <color=#FFE678>Coins</color> faster. Currently <color=#FFE678>200 Coins</color> generate every <color=#FFE678>4m30s</color>. The room will generate max <color=#FFE678>2000</color> while the app is not active." },
        { 26, 0, "-" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_kind_of_room_tells_what_it_does_with_its_live_numbers(int roomId, int level, string text)
    {
        var game = RichStation(playerLevel: 60);
        // Nobody is assigned, so the numbers in the text come from the room level alone.
        var room = Place(game, roomId, level);
        Open(game, room);

        Assert.Equal(text, game.Host.TextOf("DescriptionText"));
    }

    [Fact]
    public void The_effect_text_follows_the_staff_while_the_screen_is_open()
    {
        var game = RichStation(playerLevel: 60);
        var dispatch = Place(game, 11, 0); // three slots at level 2, communication counts
        // Raised after placing, which opens all three slots and gives the full share of the bonus
        // that comes from the room level.
        dispatch.level = 2;
        Open(game, dispatch);
        // The starting value with nobody assigned: 2.5 rounds to 2, on top of a base of 3.
        Assert.Contains("there are <color=#FFE678>5</color> missions", game.Host.TextOf("DescriptionText"));

        var member = Hire(game);
        member.SetSkillLevel(3, 9);
        game.Game.staffController.Assign(dispatch, 0, member);
        // The screen is not reopened; a single frame has to be enough for the new text.
        game.Host.Step();

        // R = 1, S = 9 / 27: (0.25 + 0.25) x 10 = 5, so 8.
        Assert.Contains("there are <color=#FFE678>8</color> missions", game.Host.TextOf("DescriptionText"));
    }

    // ----- next payout -----

    [Fact]
    public void A_coins_room_counts_down_to_its_next_payout()
    {
        var game = RichStation(playerLevel: 60);
        var shop = Place(game, SouvenirShopId, 0);
        Open(game, shop);

        // Level 0 of 4 with nobody in it: 300 s less a fortieth, 292 s.
        Assert.Equal(NextPayout(game, shop, 292), game.Host.TextOf("NextPayoutLabel"));
        Assert.Equal("icon/coins", game.Host.Find<Precinct.Engine.UI.UIImage>("NextPayoutIcon").Sprite);
        game.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(NextPayout(game, shop, 292), game.Host.TextOf("NextPayoutLabel"));
        // Checks against a fixed text, because NextPayout would hide a mistake it shared with the
        // game. About 282 s are left, which is 4m42s.
        Assert.StartsWith("Next: 4m4", game.Host.TextOf("NextPayoutLabel"));
    }

    [Fact]
    public void An_energy_room_says_when_the_store_is_full_and_counts_down_otherwise()
    {
        var game = RichStation(playerLevel: 60);
        var canteen = Place(game, CanteenId, 0);
        var wallet = game.Game.walletController;
        // Adds just what is missing up to the maximum, whatever energy the new game started with.
        wallet.Add(Currency.EnergyId, wallet.GetCurrency(Currency.EnergyId).maxBalance - wallet.GetBalance(Currency.EnergyId));
        Open(game, canteen);
        Assert.Equal("Max Reached", game.Host.TextOf("NextPayoutLabel"));
        Assert.Equal("icon/energy", game.Host.Find<Precinct.Engine.UI.UIImage>("NextPayoutIcon").Sprite);

        // Once the balance is below the maximum, the countdown has to return on the next frame.
        Assert.True(wallet.Subtract(Currency.EnergyId, 5));
        game.Host.Step();
        Assert.StartsWith("Next: 4m", game.Host.TextOf("NextPayoutLabel"));
    }

    [Fact]
    public void During_double_energy_a_coins_room_still_counts_the_coins_period()
    {
        // The date is chosen to fall in a double energy event. The check that follows makes this
        // precondition fail clearly if the event calendar changes.
        var game = new TestGame(utcStart: new DateTime(2027, 1, 29, 12, 0, 0, DateTimeKind.Utc));
        Assert.True(game.Game.liveEventsController.IsTypeActive(LiveEventType.DoubleEnergyRegeneration));
        game.Game.progressController.level = 60;
        var shop = Place(game, SouvenirShopId, 0);
        var canteen = Place(game, CanteenId, 0);
        Open(game, shop);
        // The event must not shorten the period of a room that produces coins.
        Assert.Equal(NextPayout(game, shop, 292), game.Host.TextOf("NextPayoutLabel"));

        game.Host.Tap("NextButton");
        game.Host.Step();
        // The canteen is the next finished room in the list, so one tap on the next button reaches
        // it.
        Assert.Same(canteen, game.Game.hudVC.buildingDetailsVc.room);
        // The canteen's usual 292 s are halved to 146 s, which is 2m26s.
        Assert.Contains("finish every <color=#FFE678>2m26s</color>", game.Host.TextOf("DescriptionText"));
    }

    [Fact]
    public void On_a_tall_station_every_room_tapped_opens_its_own_details()
    {
        // Bought floors have no place in the building; their objects must never catch a tap.
        var game = new TestGame();
        game.Host.Step();
        Precinct.Game.Core.LateGameState.Apply(game.Game, floors: 6);
        var g = game.Game;
        // Floor rooms are also in the list but have no place to tap, so only finished rooms with
        // an assigned slot are tried.
        foreach (var room in g.roomsController.rooms.Where(r => r.state == Room.StateBuildId && !r.IsFloorRoom() && r.gridCoord.IsAssigned).ToList())
        {
            // The building as the game frames it: no room may sit under the HUD either.
            game.Scene.FrameBuilding();
            // Taps directly and not through Open, so that a failure can name the room, the point
            // tapped and the screen found on top.
            Player.Tap(game, room);
            Assert.True(g.navigationController.Top == g.hudVC.buildingDetailsVc, "a tap on " + room.name + " at " + Player.ScreenPointOf(game, room) + " opened no details; top " + g.navigationController.Top?.name);
            Assert.Same(room, g.hudVC.buildingDetailsVc.room);
            // The details must be gone before the next room is tried, or the tap would land on the
            // screen and not on the building.
            g.navigationController.PopAllViewController();
        }
    }

    // ----- the look -----

    [Fact]
    public void Every_room_of_a_busy_station_fits_its_texts_in_their_boxes()
    {
        var game = new TestGame();
        Precinct.Game.Core.LateGameState.Apply(game.Game, floors: 7);
        foreach (var r in game.Game.roomsController.rooms)
        {
            // Level 0 gives the long texts that also name the next level.
            r.level = r.state > 0 && !r.IsFloorRoom() ? 0 : r.level;
        }

        var first = game.Game.roomsController.rooms.First(r => r.state == Room.StateBuildId && !r.IsFloorRoom());
        var vc = Open(game, first);
        var seen = new HashSet<int>();
        // The next button wraps around, so the walk ends when a room comes up a second time and
        // Add returns false.
        while (seen.Add(vc.room!.id))
        {
            foreach (var label in new[] { vc.headerText, vc.levelText, vc.descriptionText, vc.lockLabel, vc.energyLabel }
                .Concat(vc.staffCellTimeLabel).Concat(vc.statLabels))
            {
                // Hidden labels are skipped, as their text is not on the screen.
                if (label.activeInHierarchy)
                {
                    Assert.False(label.EnsureLayout().Overflows, vc.room.name + ": '" + label.text + "' does not fit its " + label.name);
                }
            }

            game.Host.Tap("NextButton");
            game.Host.Step();
        }

        // Shows that browsing reached each finished room exactly once round the list, so none
        // escaped the overflow check.
        Assert.Equal(game.Game.roomsController.rooms.Count(r => r.state == Room.StateBuildId && !r.IsFloorRoom()), seen.Count);
        // Keeps the test from passing on a station with too few rooms to mean anything.
        Assert.True(seen.Count > 25, seen.Count + " rooms seen");
        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void An_open_screen_allocates_nothing_from_frame_to_frame()
    {
        // The reception's effect text is made from live numbers, and nothing in it ticks.
        var game = RichStation();
        var reception = Build(game, Room.ReceptionId);
        // With an officer assigned, the effect text depends on staff as well as on the room level.
        game.Game.staffController.Assign(reception, 0, Hire(game));
        Open(game, reception);
        // Lets the opening finish and one-time work such as the first text layout happen before
        // the measurement.
        game.Host.Step(60);

        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
    }
}

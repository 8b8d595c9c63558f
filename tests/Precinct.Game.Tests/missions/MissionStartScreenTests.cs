/*
 * Drives the mission start screen through a headless game: taps go to named buttons, and the
 * checks read labels, the navigation stack, balances and event counts. A test builds rooms, seats
 * officers with known skills, puts a mission on the map, and then opens the screen on it with
 * Open. Pick fills a slot by way of the staff list, so slots are filled as a player would fill
 * them. Officers must be seated before they are picked, and energy must be set before a start that
 * depends on it. The cases cover browsing, team strength, slots and items, starting, rushing and
 * closing on timeout.
 */
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Tests.Missions;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using static Precinct.Game.Tests.Missions.MissionTables;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Missions;

public class MissionStartScreenTests
{
    /// <summary>A speeding kind for one patrol car and a robbery kind for a patrol car and detectives.</summary>
    private static MissionGame PatrolAndDetectives()
    {
        // Speeding has one vehicle, so its screen has one slot. Robbery has two, filled in this
        // order: slot 0 takes an officer from PatrolWest and slot 1 one from Detectives. Tests
        // that pick by slot number depend on that order.
        var tables = Make(
            new[]
            {
                Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest),
                Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives),
            },
            new[] { (LocationType.Road, 6), (LocationType.Building, 6) });
        var game = MissionGame.Start(tables);
        game.Build(Detectives);
        // The rooms stand without officers after this. The test of the empty vehicle room relies
        // on it, and the others call Seat for the officers they need.
        game.BuildAndFill(PatrolWest);
        return game;
    }

    /// <summary>An officer seated in the room, every skill at 9 but the ones given.</summary>
    private static Officer Seat(MissionGame game, int roomId, params (int skill, int level)[] skills)
    {
        var room = game.Rules.Room(roomId);
        var member = game.Rules.Hire(9);
        // IndexOf(-1) finds the first free place, since -1 marks an empty one. The room must still
        // have such a place; in a full room the index itself would be -1.
        game.Rules.Staff.Assign(room, room.staff.IndexOf(-1), member);
        // Levels are set after hiring, so the given skills overwrite the 9 from Hire while the
        // rest keep it. A strength that wrongly counted another skill would come out far too high.
        foreach (var (skill, level) in skills)
        {
            member.SetSkillLevel(skill, level);
        }

        return member;
    }

    /// <summary>
    /// Opens the screen on a given mission without going through the map. Setup comes before
    /// presenting so the mission is already in place when the screen appears, and the frames after
    /// it let the presentation settle before a test taps or reads anything.
    /// </summary>
    private static MissionStartVC Open(MissionGame game, Mission m)
    {
        var vc = game.Game.hudVC.missionStartVC;
        vc.Setup(m);
        game.Game.navigationController.PresentViewController(vc);
        game.Step(15);
        return vc;
    }

    /// <summary>Taps the slot, then the officer's "Select" on the staff list it opens.</summary>
    private static void Pick(MissionGame game, int slot, Officer officer)
    {
        var host = game.Rules.Host;
        host.Tap("Slot" + slot + "Button");
        // The staff list needs this time to come up. The check after it makes a slot that opened
        // nothing fail here, and not later as a missing select button. The second run below lets
        // the list go away again.
        host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.staffOverviewVC, game.Game.navigationController.Top);
        host.Tap("SelectButton" + officer.id);
        host.RunFor(0.3f);
    }

    /// <summary>A speeding call-out of strength 10 with one patrol officer on the road.</summary>
    private static (MissionGame game, Mission m) OnePatrolOut(int duration)
    {
        var game = PatrolAndDetectives();
        var patrol = Seat(game, PatrolWest);
        var m = game.Waiting(PoliceMissionType.Speeding, 10, duration: duration);
        SetEnergy(game, 20);
        // The mission starts through the controller, not the screen, so no start-button events or
        // sounds come from it. The -1 stands for no item, the same value the screen holds for an
        // empty item slot.
        Assert.True(game.Missions.StartMission(m, new[] { patrol.id }, -1));
        return (game, m);
    }

    /// <summary>
    /// Writes the balance directly instead of earning or spending, so a test knows the exact amount
    /// before it starts a mission.
    /// </summary>
    private static void SetEnergy(MissionGame game, int amount) => game.Rules.Wallet.GetCurrency(Currency.EnergyId).balance = amount;

    /// <summary>
    /// Five missions on the map in list order: waiting, decided (success), running, decided
    /// (failure), waiting. The screen opens on the first; the last waits only a minute.
    /// </summary>
    private static (MissionGame game, Mission[] missions) FiveOnTheMap()
    {
        var game = PatrolAndDetectives();
        game.Waiting(PoliceMissionType.Speeding, 10);
        var template = game.Active[0];
        // Only the first mission comes from the game. The rest are copies of its type and place,
        // added straight to the list, so their order and times are known.
        while (game.Active.Count < 5)
        {
            game.Active.Add(new Mission { type = template.type, strength = 10, duration = 400, locationId = template.locationId });
        }

        var missions = game.Active.Take(5).ToArray();
        var states = new[] { MissionState.Appeared, MissionState.CompletedSuccess, MissionState.Started, MissionState.CompletedFailure, MissionState.Appeared };
        for (int i = 0; i < 5; i++)
        {
            missions[i].state = states[i];
            missions[i].stateStartTime = game.Now;
            // The times are chosen to end apart: 60 seconds for the last waiting mission, 300 for
            // the running one and 3600 for the first. A jump of 301 seconds therefore ends two of
            // them and leaves the first waiting.
            missions[i].stateDuration = states[i] switch
            {
                MissionState.Started => 300,
                MissionState.CompletedSuccess or MissionState.CompletedFailure => 0,
                _ => i == 4 ? 60 : 3600,
            };
        }

        // Trims anything past the five, as an extra waiting mission would become another stop for
        // the arrows. With exactly five in the list this removes nothing.
        game.Active.RemoveRange(5, game.Active.Count - 5);
        return (game, missions);
    }

    /// <summary>
    /// The numbers are positions in the list of FiveOnTheMap, where 1 and 3 are decided. Next goes
    /// from 0 over 1 to 2, over 3 to 4, then wraps to 0. Previous wraps from 0 to 4 at once, then
    /// goes over 3 to 2 and over 1 to 0.
    /// </summary>
    public static TheoryData<string, int[]> Browsing => new()
    {
        // arrow tapped again and again from the first mission; the missions shown in turn
        { "NextButton", new[] { 2, 4, 0, 2 } },
        { "PrevButton", new[] { 4, 2, 0, 4 } },
    };

    [Theory]
    [MemberData(nameof(Browsing))]
    public void The_arrows_step_through_the_waiting_and_running_missions_and_pass_over_the_decided_ones(string arrow, int[] shown)
    {
        var (game, missions) = FiveOnTheMap();
        var vc = Open(game, missions[0]);
        var host = game.Rules.Host;

        foreach (int expected in shown)
        {
            host.Tap(arrow);
            host.Step(2);
            Assert.Same(vc, game.Game.navigationController.Top);
            Assert.Same(missions[expected], vc.mission);
            // The caption shows that the screen was set up anew for the mission reached: a waiting
            // one offers a start, the running one at position 2 offers a rush.
            Assert.Equal(missions[expected].state == MissionState.Appeared ? "Start Mission" : "Complete Now!", vc.startButtonLabel.text);
        }

        // One event is expected per tap, four in all, even though some taps pass over a decided
        // mission on the way.
        Assert.Equal(shown.Length, game.Events(arrow == "NextButton" ? "MissionStartNextPressed" : "MissionStartPreviousPressed"));
    }

    /// <summary>
    /// Covers expiry both under the open screen and among the missions the arrows could reach.
    /// Afterwards 1, 2 and 3 are decided and 4 has left the list, so only the first mission can be
    /// shown.
    /// </summary>
    [Fact]
    public void Missions_whose_time_runs_out_while_browsing_are_passed_over_and_the_screen_stays()
    {
        var (game, missions) = FiveOnTheMap();
        var vc = Open(game, missions[0]);
        var host = game.Rules.Host;
        host.Tap("NextButton");
        host.Step(2);
        Assert.Same(missions[2], vc.mission);

        // The last one stops waiting and the running one finishes, while the running one is shown:
        // that screen closes by itself, as the mission it shows is decided.
        host.Clock.Advance(TimeSpan.FromSeconds(301));
        host.Step(2);
        Assert.Empty(game.Game.navigationController.Stack);
        Assert.DoesNotContain(missions[4], game.Active);
        Assert.True(missions[2].state is MissionState.CompletedSuccess or MissionState.CompletedFailure);

        // Opened again on the first, nothing else can be shown: the arrows go, and a tap does nothing.
        Open(game, missions[0]);
        Assert.False(host.IsShown("NextButton"));
        // The handlers are called directly because the hidden buttons can't be tapped. With no
        // other mission to go to, they must leave both the screen and its mission as they were.
        vc.OnNextButtonPressed();
        vc.OnPrevButtonPressed();
        host.Step(2);
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Same(missions[0], vc.mission);
    }

    [Fact]
    public void A_mission_whose_waiting_ran_out_since_the_screen_opened_is_passed_over()
    {
        var (game, missions) = FiveOnTheMap();
        var vc = Open(game, missions[2]);

        // Still in the list at the moment of the tap (the map clears it on its next frame), but over.
        missions[4].stateStartTime = game.Now - 120;
        vc.OnNextButtonPressed();
        game.Step(2);

        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Same(missions[0], vc.mission);
    }

    /// <summary>
    /// The team column is the sum of the first two. Colour and opponent both follow team against
    /// mission: 3 of 10 is low, 5 of 10 medium, and 10 or 20 of 10 high. The portrait changes
    /// between even and twice as strong, though the colour doesn't.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string> Strengths => new()
    {
        // patrol driving+shooting, detective research+communication, mission strength; team, colour, opponent
        { 2, 3, 10, 5, "medium", "portrait/officer_01" },   // 5 of 10: half, quotient 0
        { 10, 10, 10, 20, "high", "portrait/officer_05" },  // twice as strong
        { 5, 5, 10, 10, "high", "portrait/officer_04" },    // even
        { 1, 2, 10, 3, "low", "portrait/officer_01" },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void Two_filled_slots_show_each_officers_skills_and_the_team_against_the_crime(int patrolEach, int detectiveEach, int strength, int team, string colour, string opponent)
    {
        var game = PatrolAndDetectives();
        // The total is split over the two skills that count for the room, and the remainder goes
        // to the second so nothing is lost in the division. A detective total of 3 becomes 1 and
        // 2, and the slot must show 3 again.
        var patrol = Seat(game, PatrolWest, (Skill.SkillDriving, patrolEach / 2), (Skill.SkillShooting, patrolEach - patrolEach / 2));
        var detective = Seat(game, Detectives, (Skill.SkillResearch, detectiveEach / 2), (Skill.SkillCommunication, detectiveEach - detectiveEach / 2));
        var vc = Open(game, game.Waiting(PoliceMissionType.Robery, strength));
        var host = game.Rules.Host;

        Assert.Equal("-", host.TextOf("Staff0Strength"));
        Assert.True(host.IsShown("Slot0StaffWarningIcon"));
        Assert.False(vc.startButton.interactable);

        Pick(game, 0, patrol);
        // One filled slot out of two isn't enough to start; the button opens only after the second
        // pick.
        Assert.False(vc.startButton.interactable);
        Pick(game, 1, detective);

        Assert.Equal(patrolEach.ToString(), host.TextOf("Staff0Strength"));
        Assert.Equal(detectiveEach.ToString(), host.TextOf("Staff1Strength"));
        Assert.False(host.IsShown("Slot0StaffWarningIcon"));
        Assert.False(host.IsShown("Slot1StaffWarningIcon"));
        Assert.Equal(team.ToString(), host.TextOf("TeamStrengthLabel"));
        Assert.Equal(strength.ToString(), host.TextOf("MissionStrengthLabel"));
        // The colours are read from the screen itself, so the test fixes which of the three is
        // used and not its shade.
        var expected = colour switch { "high" => vc.highWinChanceColor, "medium" => vc.mediumWinChanceColor, _ => vc.lowWinChanceColor };
        Assert.Equal(expected, vc.teamStrengthLabel.color);
        Assert.Equal(opponent, vc.missionEnemyIcon.Sprite);
        Assert.True(vc.startButton.interactable);
        Assert.Equal("6", host.TextOf("EnergyCostLabel"));

        // Removing an officer closes the door again.
        host.Tap("Slot1RemoveButton");
        Assert.False(vc.startButton.interactable);
        Assert.Equal("-", host.TextOf("Staff1Strength"));
    }

    [Fact]
    public void A_slot_lists_the_officers_of_its_vehicle_rooms_and_lets_only_free_ones_go()
    {
        var game = PatrolAndDetectives();
        var strong = Seat(game, PatrolWest, (Skill.SkillDriving, 9), (Skill.SkillShooting, 9));
        var injured = Seat(game, PatrolWest, (Skill.SkillDriving, 9), (Skill.SkillShooting, 9));
        // Marks the officer as recovering from now on. He keeps the same skills as the strong one,
        // so the list must still show him among the first two but not let him be selected.
        injured.recoverStartTime = game.Now;
        var weak = Seat(game, PatrolWest, (Skill.SkillDriving, 1), (Skill.SkillShooting, 1));
        var detective = Seat(game, Detectives);
        var vc = Open(game, game.Waiting(PoliceMissionType.Speeding, 10));
        var host = game.Rules.Host;
        var list = game.Game.hudVC.staffOverviewVC;

        // Speeding needs a single vehicle, so the second slot must not show at all.
        Assert.False(host.IsShown("MissionSlot1"));
        host.Tap("Slot0Button");
        host.RunFor(0.3f);

        Assert.Equal(StaffOverviewVC.Mode.SelectStaffForMission, list.mode);
        Assert.Equal("Select Staff", host.TextOf("HeaderText"));
        var listed = list.itemList.Select(i => i.staff).ToList();
        Assert.DoesNotContain(detective, listed);
        // The expected order is worked out with the list's own importantStatIds. OrderByDescending
        // keeps equal officers in their given order, so strong comes before injured when their
        // power is the same.
        Assert.Equal(new[] { strong, injured, weak }.OrderByDescending(o => o.GetPower(list.importantStatIds)).Take(2), listed.Take(2));
        Assert.Contains(weak, listed);
        Assert.False(host.Find<UIButton>("SelectButton" + injured.id).interactable);
        Assert.True(host.Find<UIButton>("SelectButton" + weak.id).interactable);
        Assert.False(host.IsShown("MoreStaffButton"));
        Assert.Equal("Open " + game.Rules.Room(PatrolWest).getName(), host.TextOf("GotoRoomButtonLabel"));
        Assert.Equal("Available", host.Find<StaffCell>("StaffCell" + weak.id).assignLabel.text);

        host.Tap("SelectButton" + weak.id);
        host.RunFor(0.3f);
        // Selecting closes the list and returns to the same screen, with the officer's id in slot
        // 0. That fills the only slot, so the start opens.
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Equal(weak.id, vc.slot0staffId);
        Assert.True(vc.startButton.interactable);
        Assert.Equal(1, game.Events("StaffOverviewSelectForMissionPressed"));
    }

    [Fact]
    public void An_officer_out_on_a_mission_or_in_the_other_slot_cannot_be_picked_again()
    {
        // Both robbery slots draw on PatrolWest here, so the two slots list the same officers.
        // With the usual tables the second slot would list detectives, and the clash could not
        // arise.
        var tables = Make(
            new[] { Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, PatrolWest), Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) },
            new[] { (LocationType.Road, 6), (LocationType.Building, 6) });
        var game = MissionGame.Start(tables);
        game.BuildAndFill(PatrolWest);
        var away = Seat(game, PatrolWest);
        var first = Seat(game, PatrolWest);
        SetEnergy(game, 30);
        // The long duration keeps this officer away for the whole test. The energy set above has
        // to cover this start, or StartMission would not return true.
        Assert.True(game.Missions.StartMission(game.Waiting(PoliceMissionType.Speeding, 10, duration: 4000), new[] { away.id }, -1));
        var vc = Open(game, game.Waiting(PoliceMissionType.Robery, 10));
        var host = game.Rules.Host;

        Pick(game, 0, first);
        host.Tap("Slot1Button");
        host.RunFor(0.3f);

        var list = game.Game.hudVC.staffOverviewVC;
        // The officer on another mission stands at the very end of the list, although his skills
        // equal those of the one already picked.
        Assert.Equal(away, list.itemList[^1].staff);
        Assert.Equal("Assigned to another mission", host.Find<StaffCell>("StaffCell" + away.id).assignLabel.text);
        Assert.Equal("Selected for the other slot", host.Find<StaffCell>("StaffCell" + first.id).assignLabel.text);
        Assert.False(host.Find<UIButton>("SelectButton" + away.id).interactable);
        Assert.False(host.Find<UIButton>("SelectButton" + first.id).interactable);
        // Opening the list without selecting anyone leaves the second slot empty, which is -1.
        Assert.Equal(-1, vc.slot1staffId);
    }

    [Fact]
    public void A_slot_whose_vehicle_room_holds_nobody_names_the_room_and_opens_it()
    {
        var game = PatrolAndDetectives();
        var m = game.Waiting(PoliceMissionType.Speeding, 10);
        // Starts from the map so that the last check means something: going to the room must also
        // leave the map, which shows as mapNode being inactive.
        game.Game.SwitchToMap();
        Open(game, m);
        var host = game.Rules.Host;
        host.Tap("Slot0Button");
        host.RunFor(0.3f);

        var patrol = game.Rules.Room(PatrolWest);
        Assert.True(host.IsShown("NoStaffLabel"));
        Assert.Equal("No staff is assigned to the <color=#FFE678>" + patrol.getName() + "</color> room", host.TextOf("NoStaffLabel"));

        host.Tap("GotoRoomButton");
        host.RunFor(0.3f);
        var details = game.Game.hudVC.buildingDetailsVc;
        // The room's details are the only thing left on the stack. The mission screen and the
        // staff list must both be gone, not merely covered.
        Assert.Equal(new ViewController[] { details }, game.Game.navigationController.Stack);
        Assert.Same(patrol, details.room);
        Assert.False(game.Game.mapNode.activeSelf);
        Assert.Equal(1, game.Events("StaffOverviewGotoRoomPressed"));
    }

    [Theory]
    [InlineData(Item.FlashlightId)]
    [InlineData(Item.AssaultStickId)] // the first item of the list
    public void The_item_slot_picks_a_held_item_from_the_inventory_and_adds_its_power(int itemId)
    {
        var game = PatrolAndDetectives();
        var officer = Seat(game, PatrolWest, (Skill.SkillDriving, 1), (Skill.SkillShooting, 1));
        var inventory = game.Game.inventoryController;
        // Clears the whole inventory first, so the item under test is the only one held and its
        // amount is exactly one.
        foreach (var held in inventory.items)
        {
            held.amount = 0;
        }

        inventory.Add(itemId, 1);
        var vc = Open(game, game.Waiting(PoliceMissionType.Speeding, 10));
        var host = game.Rules.Host;
        Pick(game, 0, officer);
        Assert.Equal("-", host.TextOf("ItemStrength"));

        host.Tap("ItemButton");
        host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.inventoryVC, game.Game.navigationController.Top);
        Assert.Equal("Select", host.Find<InventoryCell>("InventoryCell" + itemId).buttonLabel.text);
        // The inventory screen uses its buy button for selecting when it is opened from the item
        // slot, and only the caption differs. Hence the check for "Select" before the tap.
        host.Tap("InventoryBuyButton" + itemId);
        host.RunFor(0.3f);

        Assert.Same(vc, game.Game.navigationController.Top);
        var item = inventory.GetItem(itemId)!;
        Assert.Equal(itemId, vc.itemId);
        Assert.Equal(item.power.ToString(), host.TextOf("ItemStrength"));
        var picture = host.Find<UIImage>("ItemImage");
        Assert.Equal((true, item.icon), (picture.activeSelf, picture.Sprite));
        // The officer brings 1 driving and 1 shooting, so the team is 2 plus the power of the
        // item. After the item is removed the label must fall back to 2 and the id to -1.
        Assert.Equal((2 + item.power).ToString(), host.TextOf("TeamStrengthLabel"));

        host.Tap("ItemRemoveButton");
        Assert.Equal(-1, vc.itemId);
        Assert.Equal("2", host.TextOf("TeamStrengthLabel"));
    }

    [Fact]
    public void Starting_takes_the_energy_sends_the_team_and_closes_the_screen()
    {
        var game = PatrolAndDetectives();
        var patrol = Seat(game, PatrolWest);
        var detective = Seat(game, Detectives);
        var m = game.Waiting(PoliceMissionType.Robery, 10);
        var vc = Open(game, m);
        SetEnergy(game, 20);
        var host = game.Rules.Host;
        Pick(game, 0, patrol);
        Pick(game, 1, detective);
        var played = host.Audio!.Played;
        // Opening and picking have already played sounds, so only those after this count belong to
        // the start.
        int before = played.Count;

        host.Tap("StartButton");

        // The start is heard as the mission-start sound alone, not also as a click.
        Assert.Equal(new[] { "sfx/mission_start" }, played.Skip(before));
        // The robbery costs 6 energy, so 20 becomes 14. The ids in the mission follow the slot
        // order, patrol before detective.
        Assert.Equal(14, game.Rules.Wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(MissionState.Started, m.state);
        Assert.Equal(new[] { patrol.id, detective.id }, m.staffIds);
        Assert.DoesNotContain(vc, game.Game.navigationController.Stack);
        Assert.Equal(1, game.Events("MissionStartOpened"));
        Assert.Equal(1, game.Events("MissionStartStartPressed"));
    }

    /// <summary>
    /// The start costs 6 and only 2 are held, so the dialog asks for 4 more. It lies over the
    /// mission screen, which stays on the stack with the mission still waiting and the 2 energy
    /// untouched.
    /// </summary>
    [Fact]
    public void Short_energy_asks_for_the_shortfall_and_leaves_the_mission_waiting()
    {
        var game = PatrolAndDetectives();
        var patrol = Seat(game, PatrolWest);
        var detective = Seat(game, Detectives);
        var m = game.Waiting(PoliceMissionType.Robery, 10);
        var vc = Open(game, m);
        SetEnergy(game, 2);
        var host = game.Rules.Host;
        Pick(game, 0, patrol);
        Pick(game, 1, detective);

        host.Tap("StartButton");

        Assert.Equal(MissionState.Appeared, m.state);
        Assert.Equal(2, game.Rules.Wallet.GetBalance(Currency.EnergyId));
        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        Assert.Contains("you need 4 more", game.Game.hudVC.generalDialogVC.descriptionText.text);
        Assert.Contains(vc, game.Game.navigationController.Stack);
        Assert.Equal(1, game.Events("MissionStartStartNotEnoughCurrency"));
    }

    [Fact]
    public void A_running_mission_shows_its_rush_price_and_a_paid_rush_decides_it()
    {
        var (game, m) = OnePatrolOut(duration: 400);
        var vc = Open(game, m);
        var host = game.Rules.Host;

        Assert.Equal("Complete Now!", host.TextOf("StartButtonLabel"));
        Assert.Equal("Finished in:", host.TextOf("ExpireLabelStatic"));
        // Read from the mission, so the test doesn't depend on how the price is worked out, only
        // on the label and the charge agreeing with it.
        int price = m.GetRushPrice();
        Assert.Equal(price.ToString(), host.TextOf("RushPriceLabel"));
        Assert.False(vc.slot0Button.interactable);
        Assert.False(host.IsShown("Slot0RemoveButton"));

        // Holding 5 more than the price makes the charge visible: exactly 5 must remain after the
        // rush.
        game.Rules.Wallet.GetCurrency(Currency.DiamondsId).balance = price + 5;
        host.Tap("StartButton");
        Assert.Same(game.Game.hudVC.rushDialogVC, game.Game.navigationController.Top);
        int before = host.Audio!.Played.Count;
        host.Tap("YesButton");

        Assert.Equal(new[] { "sfx/success" }, host.Audio.Played.Skip(before));
        // The rush only decides the mission, and either result is accepted. The expected sound and
        // event are the same for both.
        Assert.True(m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        Assert.Equal(5, game.Rules.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Empty(game.Game.navigationController.Stack);
        Assert.Equal(1, game.Events("MissionStartRushCompleted"));
    }

    [Fact]
    public void A_mission_that_ends_while_the_rush_dialog_is_open_costs_no_diamonds()
    {
        var (game, m) = OnePatrolOut(duration: 400);
        Open(game, m);
        var host = game.Rules.Host;
        game.Rules.Wallet.GetCurrency(Currency.DiamondsId).balance = 500;
        host.Tap("StartButton");
        Assert.Same(game.Game.hudVC.rushDialogVC, game.Game.navigationController.Top);

        // Waits out the full duration and a second more, so the mission ends by its own clock
        // while the question is still open. The late yes must close the dialog without taking any
        // of the 500 diamonds or counting a rush.
        game.Rules.Wait(m.stateDuration + 1);
        Assert.True(m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        host.Tap("YesButton");

        Assert.Equal(500, game.Rules.Wallet.GetBalance(Currency.DiamondsId));
        Assert.DoesNotContain(game.Game.hudVC.rushDialogVC, game.Game.navigationController.Stack);
        Assert.Equal(0, game.Events("MissionStartRushCompleted"));
    }

    [Fact]
    public void A_decided_mission_reached_by_next_offers_no_rush()
    {
        var (game, m) = OnePatrolOut(duration: 4000);
        Assert.True(game.Missions.CompleteMissionNow(m));
        var vc = Open(game, m);

        // Rushing decides the mission early, so most of its 4000 seconds still remain. Time left
        // alone therefore can't tell the screen that a rush is possible; it has to look at the
        // state as well.
        Assert.True(m.GetRemainingTime() > 0);
        Assert.False(vc.startButton.interactable);
    }

    /// <summary>
    /// Saying no must only take the dialog away: the mission is still started and the same screen
    /// is on top again.
    /// </summary>
    [Fact]
    public void A_refused_rush_keeps_the_mission_running_and_the_screen_open()
    {
        var (game, m) = OnePatrolOut(duration: 400);
        var vc = Open(game, m);
        var host = game.Rules.Host;

        host.Tap("StartButton");
        host.Tap("NoButton");

        Assert.Equal(MissionState.Started, m.state);
        Assert.Same(vc, game.Game.navigationController.Top);
    }

    [Fact]
    public void The_screen_closes_everything_when_the_waiting_time_runs_out()
    {
        var game = PatrolAndDetectives();
        var m = game.Waiting(PoliceMissionType.Speeding, 10);
        var vc = Open(game, m);
        var host = game.Rules.Host;
        long left = m.GetRemainingTime();
        Assert.Equal(Precinct.Game.Core.NumUtil.FormatRemainingTime(left), host.TextOf("ExpireLabel"));

        // The time left is read from the mission, and two seconds are added so that it has surely
        // passed. The frames after it give the screen the chance to notice and close.
        game.Rules.Wait(left + 2);
        game.Step(2);

        Assert.Empty(game.Game.navigationController.Stack);
        Assert.False(vc.isVisible);
    }

    [Fact]
    public void An_open_screen_with_a_running_mission_allocates_nothing_from_frame_to_frame()
    {
        // Within one second nothing shown changes, so nothing may be made anew.
        var (game, m) = OnePatrolOut(duration: 4000);
        Open(game, m);
        // Lets the work of opening finish first, so that it doesn't count in the measurement. The
        // long mission can't end during the measured frames.
        game.Step(60);

        Assert.Equal(0, AllocationMeter.Least(() => game.Step(120)));
    }
}

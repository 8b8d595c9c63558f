/*
 * Plays the staff screens through a simulated host: buttons are tapped by object name, time is run
 * forward, and the results are read from labels, the navigation stack, the controllers and the
 * event log. The private helpers put officers, rooms and the list into a known state, often by
 * writing fields directly, so that random skill rolls cannot sway a result. The tests then cover
 * the roster and hiring, followed by the list opened for a room slot, where the kind of room
 * decides who is listed and who can be picked. The last test measures memory allocated while the
 * cells refresh.
 */
using System.Text.Json;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Staff;

/// <summary>The staff list, the hire screen and the welcome of a new officer, as the player uses them.</summary>
public class StaffScreensTests
{
    private const int DrivingSchoolId = 2;
    private const int InfirmaryId = 7;
    /// <summary>
    /// These are skill ids, not positions in a list. To reach a cell's label for a skill, the id
    /// must first be turned into an index in the skill controller's list.
    /// </summary>
    private const int Driving = 1;
    private const int Communication = 3;

    private static StaffOverviewVC List(TestGame game) => game.Game.hudVC.staffOverviewVC;

    private static ViewController? Top(TestGame game) => game.Game.navigationController.Top;

    private static void OpenRoster(TestGame game)
    {
        game.Host.Tap("StaffButton");
        game.Host.RunFor(0.3f);
        Assert.Same(List(game), Top(game));
    }

    /// <summary>Opens the list to fill a slot of the room, as the room's details screen does.</summary>
    private static void OpenForRoom(TestGame game, Room room, int slot = 0)
    {
        var vc = List(game);
        // Mode, room and slot are set before the list is presented, so that it opens with them in
        // place. The controller is shared and keeps old values, so a caller that skipped one would
        // open the list with what the last opening left.
        vc.mode = StaffOverviewVC.Mode.SelectStaffForRoom;
        vc.room = room;
        vc.staffIdx = slot;
        game.Game.navigationController.PresentViewController(vc);
        game.Host.RunFor(0.3f);
    }

    private static List<StaffCell> Cells(TestGame game)
    {
        // Cells are returned in the child order of the content panel, which the tests take as the
        // order on screen. The cast throws if the panel ever holds a child of another type.
        var content = List(game).contentPanel;
        var cells = new List<StaffCell>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            cells.Add((StaffCell)content.GetChild(i));
        }

        return cells;
    }

    /// <summary>
    /// Looks the cell up by the officer's id in its name, so a test can reach it without knowing
    /// where sorting has put it.
    /// </summary>
    private static StaffCell Cell(TestGame game, Officer member) => game.Host.Find<StaffCell>("StaffCell" + member.id);

    /// <summary>Turns the mouse wheel over the list: negative notches scroll down.</summary>
    private static void Scroll(TestGame game, float notches)
    {
        // The wheel is turned at a point on the screen, so the pointer has to be over the scroll
        // area for the list to receive it.
        game.Host.Wheel(List(game).scrollRect.ScreenCenter, notches);
        game.Host.Step();
    }

    /// <summary>
    /// Relies on the label being the button's first child; an icon placed before it would make the
    /// cast throw.
    /// </summary>
    private static string Caption(UIButton button) => ((UILabel)button.GetChild(0)).text;

    /// <summary>Hires through the controller with diamonds given for it, then sets every skill to the levels given (cycled).</summary>
    private static Officer Hire(TestGame game, params int[] levels)
    {
        // The price is added just before it is spent, so the hire succeeds from a balance of zero
        // and leaves the balance as it was. The staff limit can still refuse it, so callers must
        // keep room for one more.
        game.Game.walletController.Add(Currency.DiamondsId, StaffController.DiamondHirePrice);
        var member = game.Game.staffController.Hire(true)!;
        // One level is given to all skills, while two levels alternate: 9 and 1 give 9, 1, 9, 1
        // and so on. With no levels the loop does not run, which keeps the rolled skills and
        // avoids a remainder by zero.
        for (int i = 0; i < member.skills.Count && levels.Length > 0; i++)
        {
            member.skills[i].level = levels[i % levels.Length];
        }

        return member;
    }

    private static Officer HireWith(TestGame game, int skillId, int level, int others = 1)
    {
        // The other skills are levelled first and the chosen one afterwards, since the first call
        // overwrites them all. HireWith(game, Communication, 9) gives communication 9 and 1
        // everywhere else.
        var member = Hire(game, others);
        member.SetSkillLevel(skillId, level);
        return member;
    }

    /// <summary>A room built and finished on the first free slot for it, at the given level.</summary>
    private static Room Built(TestGame game, int roomId, int level = 0)
    {
        var g = game.Game;
        var room = g.roomsController.GetRoom(roomId)!;
        // The first valid position is taken, so an index error here means that the station has no
        // place left for this room.
        var at = g.GetValidBuildPositions(room, true)[0];
        g.roomsController.BuildRoom(room, g.roomsController.GetEmptyRoom(at.x, at.y)!);
        // Answering the rush question with true finishes the construction at once. The level is
        // written afterwards, straight into the field, so no upgrade is paid for or waited on.
        g.OnRushAnswered(room, true);
        room.level = level;
        return room;
    }

    // ----- the roster and hiring -----

    [Fact]
    public void Hiring_two_officers_for_coins_welcomes_each_and_lists_them_strongest_first()
    {
        var game = new TestGame();
        // Pays for two hires at 1,000 coins and leaves 500, the balance checked after the loop.
        game.SetBalance(Currency.CoinsId, 2500);
        OpenRoster(game);
        Assert.Equal("Staff", game.Host.TextOf("HeaderText"));
        Assert.Equal("No staff available", game.Host.TextOf("NoStaffLabel"));
        Assert.Empty(Cells(game));
        Assert.Contains("StaffOverviewOpened", game.EventNames());

        var hired = new List<Officer>();
        for (int i = 0; i < 2; i++)
        {
            game.Host.Tap("MoreStaffButton");
            game.Host.RunFor(0.3f);
            Assert.Same(game.Game.hudVC.hireMoreStaffVC, Top(game));
            Assert.Equal("1,000", game.Host.TextOf("CoinsPriceLabel"));
            Assert.Equal("100", game.Host.TextOf("DiamondsPriceLabel"));
            Assert.Equal("Receive a random employee with stats between <color=#FFE678>1</color> and <color=#FFE678>2</color>", game.Host.TextOf("RegularStaffDescriptionLabel"));
            Assert.Equal("Receive a random employee with stats between <color=#FFE678>4</color> and <color=#FFE678>8</color>", game.Host.TextOf("DiamondStaffDescriptionLabel"));

            // The list of played sounds keeps growing through both rounds, so the count is taken
            // before the hire and compared as a difference of one.
            int collects = game.Host.Audio!.Played.Count(s => s == "sfx/collect");
            game.Host.Tap("CoinsButton");
            game.Host.RunFor(0.3f);

            // The welcome takes the hire screen's place: closing it goes straight back to the list.
            var welcome = game.Game.hudVC.newStaffUnlockedVc;
            Assert.Same(welcome, Top(game));
            // The stack reads from bottom to top. The hire screen must be gone from it, or closing
            // the welcome would show that screen again.
            Assert.Equal(new ViewController[] { List(game), welcome }, game.Game.navigationController.Stack);
            var member = welcome.staff!;
            Assert.True(member.unlocked);
            hired.Add(member);
            Assert.Equal("Congratulations! " + member.name + " joined your staff.", game.Host.TextOf("DescriptionText"));
            Assert.Equal(member.name + "'s stats:", game.Host.TextOf("StatsText"));
            Assert.Equal(member.icon, welcome.icon.Sprite);
            var skills = game.Game.skillController.skills;
            Assert.Equal(skills.Count, welcome.statLabels.Length);
            for (int k = 0; k < skills.Count; k++)
            {
                Assert.Equal(member.GetSkillLevel(skills[k].id).ToString(), welcome.statLabels[k].text);
                Assert.InRange(member.GetSkillLevel(skills[k].id), 1, 2);
                Assert.Equal(skills[k].icon, welcome.statImages[k].Sprite);
            }

            Assert.Equal(collects + 1, game.Host.Audio.Played.Count(s => s == "sfx/collect"));
            game.Host.Tap("ContinueButton");
            game.Host.RunFor(0.3f);
            Assert.Same(List(game), Top(game));
        }

        Assert.Equal(500, game.Game.walletController.GetBalance(Currency.CoinsId));
        // Two hired out of a limit of six, which is the limit while no reception has been built.
        Assert.Equal("2/6", game.Host.TextOf("StaffLabel"));
        Assert.False(game.Host.IsShown("NoStaffLabel"));
        Assert.Equal(2, Cells(game).Count);
        // The list was opened once and uncovered twice when a welcome closed. Coming back to it
        // must not be logged as another opening, whereas the hire screen was really opened twice.
        Assert.Equal(1, game.EventNames().Count(e => e == "StaffOverviewOpened"));
        Assert.Equal(2, game.EventNames().Count(e => e == "HireStaffOpened"));
        Assert.Equal(2, game.EventNames().Count(e => e == "HireStaffMoneyPressed"));

        // The first hire made the weaker one: the list, opened again, puts the second on top.
        foreach (var skill in hired[0].skills)
        {
            skill.level = 1;
        }

        // Rolled coin skills are 1 or 2 and could tie. With all ones for the first officer and a 5
        // here, the second leads by at least 4 in total whatever was rolled.
        hired[1].skills[0].level = 5;
        game.Host.Tap("CloseButton");
        Assert.Null(Top(game));
        Assert.Contains("StaffOverviewClosed", game.EventNames());
        OpenRoster(game);
        var cells = Cells(game);
        Assert.Equal(new[] { hired[1].name, hired[0].name }, cells.Select(c => c.nameLabel.text));
        foreach (var cell in cells)
        {
            var member = cell.item!.staff;
            Assert.Equal(member.icon, cell.iconImage.Sprite);
            Assert.Equal("Not assigned to any room", cell.assignLabel.text);
            Assert.Equal("Find", Caption(cell.trainButton));
            // An officer without a room gives "Find" nowhere to go, so the button keeps its
            // caption but cannot be pressed.
            Assert.False(cell.trainButton.interactable);
            Assert.False(cell.injuredText.activeInHierarchy);
            for (int k = 0; k < cell.statLabels.Length; k++)
            {
                var skill = game.Game.skillController.skills[k];
                Assert.Equal(skill.icon, cell.statImages[k].Sprite);
                Assert.Equal(member.GetSkillLevel(skill.id).ToString(), cell.statLabels[k].text);

                // The roster highlights no skill: every level reads alike.
                Assert.Equal(Rgba.White, cell.statLabels[k].color);
            }
        }

        // These two fields follow the order shown, not the order of hiring: staff0Button belongs
        // to the strongest officer, who was hired second.
        Assert.Same(cells[0].trainButton, List(game).staff0Button);
        Assert.Same(cells[1].trainButton, List(game).staff1Button);
        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void A_diamond_hire_gives_skills_of_4_to_8()
    {
        var game = new TestGame();
        game.SetBalance(Currency.DiamondsId, 150);
        OpenRoster(game);
        game.Host.Tap("MoreStaffButton");
        game.Host.Tap("DiamondsButton");
        game.Host.RunFor(0.3f);

        var member = game.Game.hudVC.newStaffUnlockedVc.staff!;
        Assert.Same(game.Game.hudVC.newStaffUnlockedVc, Top(game));
        Assert.All(member.skills, s => Assert.InRange(s.level, 4, 8));
        // 150 diamonds less the price of 100.
        Assert.Equal(50, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Contains("HireStaffGemsPressed", game.EventNames());
    }

    /// <summary>
    /// The shortfall is the price less the balance: 1,000 - 600 = 400 coins, and 100 - 25 = 75
    /// diamonds, which the message calls Gems.
    /// </summary>
    [Theory]
    [InlineData("CoinsButton", Currency.CoinsId, 600, "You do not have enough Coins, you need 400 more! Do you want to go to the store to buy more?")]
    [InlineData("DiamondsButton", Currency.DiamondsId, 25, "You do not have enough Gems, you need 75 more! Do you want to go to the store to buy more?")]
    public void A_hire_short_of_money_hires_nobody_and_names_the_shortfall(string button, int currencyId, int balance, string message)
    {
        var game = new TestGame();
        game.SetBalance(currencyId, balance);
        OpenRoster(game);
        game.Host.Tap("MoreStaffButton");
        // Remembers how many events were logged so far. EventNames(mark) then returns just the
        // later ones, so events from opening the screens cannot satisfy the checks.
        int mark = game.EventNames().Count;
        game.Host.Tap(button);
        game.Host.RunFor(0.3f);

        Assert.Same(game.Game.hudVC.generalDialogVC, Top(game));
        Assert.Equal("OOPS", game.Host.TextOf("HeaderText"));
        Assert.Equal(message, game.Host.TextOf("DescriptionText"));
        Assert.Equal(0, game.Game.staffController.GetNumUnlockedStaff());
        Assert.Equal(balance, game.Game.walletController.GetBalance(currencyId));
        Assert.Contains("HireStaffNotEnoughCurrency", game.EventNames(mark));

        // "Back" returns to the hire screen, which closes back to the list.
        game.Host.Tap("NoButton");
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.hireMoreStaffVC, Top(game));
        game.Host.Tap("CloseButton");
        Assert.Same(List(game), Top(game));
        Assert.Contains("HireStaffClosed", game.EventNames(mark));
    }

    /// <summary>
    /// A level of -1 means that no reception is built, which gives a limit of 6. Level 0 raises it
    /// to 12 and level 2 to 26, where the message drops the advice to upgrade because no higher
    /// level is left.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, "The staff limit has been reached, upgrade the Human Resources room to be able to hire more staff!")]
    [InlineData(0, 12, "The staff limit has been reached, upgrade the Human Resources room to be able to hire more staff!")]
    [InlineData(2, 26, "The staff limit has been reached!")] // the reception's top level
    public void At_the_staff_limit_the_hire_button_explains_instead_of_selling(int receptionLevel, int limit, string message)
    {
        var game = new TestGame();
        if (receptionLevel >= 0)
        {
            Built(game, Room.ReceptionId, receptionLevel);
        }

        // Checked before hiring, because the loop below fills the staff to exactly this number. A
        // changed balance table then fails here and not in a confusing way further on.
        Assert.Equal(limit, game.Game.balanceController.GetMaxStaffMembers());
        for (int i = 0; i < limit; i++)
        {
            Hire(game);
        }

        OpenRoster(game);
        game.Host.Tap("MoreStaffButton");
        game.Host.RunFor(0.3f);

        Assert.Same(game.Game.hudVC.generalDialogVC, Top(game));
        Assert.Equal("STAFF LIMIT", game.Host.TextOf("HeaderText"));
        Assert.Equal(message, game.Host.TextOf("DescriptionText"));
        Assert.Equal("Continue", game.Host.TextOf("ContinueButtonLabel"));
        // The press is logged even though the limit turns it into a dialog and the hire screen
        // does not open.
        Assert.Contains("StaffOverviewMoreStaffPressed", game.EventNames());
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(List(game), Top(game));
        Assert.Equal(limit, game.Game.staffController.GetNumUnlockedStaff());
    }

    [Fact]
    public void Find_opens_the_room_the_officer_works_in()
    {
        var game = new TestGame();
        var reception = Built(game, Room.ReceptionId);
        var member = Hire(game);
        game.Game.staffController.Assign(reception, 0, member);
        OpenRoster(game);

        var cell = Cell(game, member);
        Assert.Equal("Assigned to the <color=#FFE678>Reception</color>", cell.assignLabel.text);
        Assert.True(cell.trainButton.interactable);
        game.Host.Tap("SelectButton" + member.id);
        game.Host.RunFor(0.3f);

        var details = game.Game.hudVC.buildingDetailsVc;
        Assert.Same(details, Top(game));
        Assert.Same(reception, details.room);
        // The list must leave the stack when the room opens, so that closing the details does not
        // lead back to it. The cast makes the element type match the stack's.
        Assert.DoesNotContain((ViewController)List(game), game.Game.navigationController.Stack);
        Assert.Contains("StaffOverviewFindPressed", game.EventNames());
    }

    // ----- picking for a room slot -----

    [Fact]
    public void For_a_room_slot_only_idle_officers_can_be_picked_and_a_pick_fills_the_slot_and_closes_the_list()
    {
        var game = new TestGame();
        var reception = Built(game, Room.ReceptionId, 1);
        var school = Built(game, DrivingSchoolId);
        var staff = game.Game.staffController;
        // The three officers who are not idle get the highest communication levels, so an order
        // made by skill alone would differ from the expected one.
        var sitting = HireWith(game, Communication, 9);
        var trainee = HireWith(game, Communication, 8);
        var patient = HireWith(game, Communication, 7);
        var idleWeak = HireWith(game, Communication, 2);
        var idleStrong = HireWith(game, Communication, 5);
        staff.Assign(reception, 1, sitting);
        staff.Assign(school, 0, trainee);
        staff.Injure(new[] { patient.id });

        OpenForRoom(game, reception, 0);
        Assert.Equal("Select Staff", game.Host.TextOf("HeaderText"));
        Assert.True(game.Host.IsShown("MoreStaffButton"));

        // Who is already in the room is not offered; officers in no room come first, then by communication.
        Assert.Equal(new[] { patient, idleStrong, idleWeak, trainee }, Cells(game).Select(c => c.item!.staff));
        Assert.False(game.Host.IsShown("StaffCell" + sitting.id));

        var strong = Cell(game, idleStrong);
        Assert.Equal("Assign", Caption(strong.trainButton));
        Assert.True(strong.trainButton.interactable);
        Assert.False(strong.injuredText.activeInHierarchy);

        var training = Cell(game, trainee);
        Assert.Equal("Reassign", Caption(training.trainButton));
        Assert.False(training.trainButton.interactable);
        Assert.Equal("Training: 5m0s", training.injuredText.text);
        Assert.Equal("Assigned to the <color=#FFE678>Driving School</color>", training.assignLabel.text);

        var injured = Cell(game, patient);
        Assert.False(injured.trainButton.interactable);
        Assert.Equal("Injured: 1h0m", injured.injuredText.text);

        // Communication is the reception's skill: its level is gold, the others step back.
        int communication = game.Game.skillController.skills.FindIndex(s => s.id == Communication);
        Assert.Equal(StaffCell.ImportantStatColor, strong.statLabels[communication].color);
        Assert.True(strong.statLabels[communication].outlineWidth > 0f);
        // Takes the next skill as the sample of an unimportant one. The remainder wraps to the
        // first label when communication is the last.
        Assert.Equal(0.5f, strong.statLabels[(communication + 1) % strong.statLabels.Length].color.a);
        Assert.Equal(0f, strong.statLabels[(communication + 1) % strong.statLabels.Length].outlineWidth);

        // A disabled button does nothing; the countdowns run on while the list is open.
        Scroll(game, -10f);
        game.Host.Tap("SelectButton" + trainee.id);
        Assert.Same(List(game), Top(game));
        game.Wait(TimeSpan.FromSeconds(90));
        // Ninety seconds off 5m0s leave 3m30s, and off one hour leave 58m30s. The second text also
        // passes from hours and minutes to minutes and seconds. The cell objects fetched earlier
        // are read again, so the open list must update them in place.
        Assert.Equal("Training: 3m30s", training.injuredText.text);
        Assert.Equal("Injured: 58m30s", injured.injuredText.text);

        // Once healed (outside the medical room) the patient can be picked: the buttons follow every frame.
        game.Wait(TimeSpan.FromHours(1));
        Assert.True(injured.trainButton.interactable);
        Assert.False(injured.injuredText.activeInHierarchy);

        int mark = game.EventNames().Count;
        // Scrolls back up, since the officer to be picked stands near the top and was moved away
        // by the earlier scroll.
        Scroll(game, 10f);
        game.Host.Tap("SelectButton" + idleStrong.id);
        game.Host.RunFor(0.3f);
        Assert.Equal(idleStrong.id, reception.staff[0]);
        // The officer in the second slot must stay where he was: a pick fills the requested slot
        // and leaves its neighbour alone.
        Assert.Equal(sitting.id, reception.staff[1]);
        Assert.DoesNotContain((ViewController)List(game), game.Game.navigationController.Stack);
        Assert.Same(reception, game.Game.hudVC.buildingDetailsVc.room);
        Assert.Contains("StaffOverviewSelectForRoomPressed", game.EventNames(mark));
        // Shows that the pick was saved and not just held in memory. Spaces are removed first so
        // that the formatting of the JSON does not matter, but the order of the fields does.
        Assert.Contains("\"id\":" + idleStrong.id + ",\"level\":0,\"unlocked\":true", game.Game.LastSavedJson!.Replace(" ", ""));
    }

    [Fact]
    public void A_training_room_lists_those_it_can_still_train_first_and_marks_the_others()
    {
        var game = new TestGame();
        var school = Built(game, DrivingSchoolId); // trains driving up to level 3
        // The capped officer is far stronger overall, with 9 in the other skills, but his driving
        // is already at the school's limit of 3. Sorting by strength would put him first, so the
        // order below shows that being trainable counts for more.
        var capped = HireWith(game, Driving, 3, others: 9);
        var learner = HireWith(game, Driving, 2, others: 1);

        OpenForRoom(game, school);
        Assert.Equal(new[] { learner, capped }, Cells(game).Select(c => c.item!.staff));

        var high = Cell(game, capped);
        Assert.Equal("Skill level too high", high.injuredText.text);
        Assert.False(high.trainButton.interactable);
        Assert.True(Cell(game, learner).trainButton.interactable);
        Assert.False(Cell(game, learner).injuredText.activeInHierarchy);

        game.Host.Tap("SelectButton" + learner.id);
        Assert.Equal(learner.id, school.staff[0]);
        // Seating an officer in the school is enough to start the training; no further call is
        // made.
        Assert.True(game.Game.staffController.IsTraining(learner));
    }

    [Fact]
    public void The_medical_room_lists_only_the_injured()
    {
        var game = new TestGame();
        var infirmary = Built(game, InfirmaryId);
        // Someone healthy is hired before the first opening, so the empty list comes from the
        // filter and not from having no staff.
        var healthy = Hire(game);
        OpenForRoom(game, infirmary);
        Assert.Equal("No injured staff", game.Host.TextOf("NoStaffLabel"));
        Assert.Empty(Cells(game));
        // The list is closed and opened again because the patient is hired and injured in between,
        // and the cells are checked as a new opening builds them.
        game.Host.Tap("CloseButton");

        var patient = Hire(game);
        game.Game.staffController.Injure(new[] { patient.id });
        OpenForRoom(game, infirmary);
        var cell = Assert.Single(Cells(game));
        Assert.Same(patient, cell.item!.staff);
        Assert.False(game.Host.IsShown("NoStaffLabel"));
        // An injury disables the button for other rooms, but here it is the condition for being
        // picked.
        Assert.True(cell.trainButton.interactable);
        Assert.False(game.Host.IsShown("StaffCell" + healthy.id));

        game.Host.Tap("SelectButton" + patient.id);
        Assert.Equal(patient.id, infirmary.staff[0]);
    }

    [Fact]
    public void An_open_list_refreshes_its_cells_without_allocating()
    {
        var game = new TestGame();
        var reception = Built(game, Room.ReceptionId, 1);
        var school = Built(game, DrivingSchoolId);
        var trainee = Hire(game);
        var patient = Hire(game);
        // The third officer stays idle, so the measured cells cover three states: a training
        // countdown, an injury countdown and no status text.
        Hire(game);
        game.Game.staffController.Assign(school, 0, trainee);
        game.Game.staffController.Injure(new[] { patient.id });
        OpenForRoom(game, reception);
        var cells = Cells(game);
        // One pass before measuring lets the cells do their first-time work, such as building a
        // text or filling a cache, outside the measured part.
        foreach (var cell in cells)
        {
            cell.Refresh();
        }

        // Each run makes 100 passes over three cells, so an allocation in a single refresh would
        // show up many times over. The loops add none of their own, because foreach over a List
        // uses a struct enumerator.
        Assert.Equal(0, AllocationMeter.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                foreach (var cell in cells)
                {
                    cell.Refresh();
                }
            }
        }));
    }
}

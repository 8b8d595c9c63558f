/*
 * Each test starts a headless game, moves a simulated pointer onto a widget, lets time run, and
 * reads the tooltip panel and its text by widget name. RestOn turns a widget into its screen
 * centre and hands it to RestAt, which moves the pointer and runs the half second the tooltip
 * needs; Shown and Text then read the result. Tests that need a patrol mission build on
 * MissionGame, the others on TestGame. Every test makes its own game, so no pointer position or
 * tooltip is carried from one to the next.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Tests.Missions;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.UI;

/// <summary>The hover tooltip as a player with a mouse meets it: rest on an icon, read its name.</summary>
public class TooltipTests
{
    private static bool Shown(HeadlessHost host) => host.IsShown("TooltipPanel");

    private static string Text(HeadlessHost host) => host.TextOf("TooltipText");

    /// <summary>The pointer moved onto the point and left there for half a second.</summary>
    private static void RestAt(HeadlessHost host, Vector2 screenPoint)
    {
        // The move has to come first: the half second counts as rest only if the pointer is
        // already on the point.
        host.MovePointer(screenPoint);
        host.RunFor(0.5f);
    }

    /// <summary>
    /// The centre is read once, at the call, so the widget must already be laid out where the
    /// player would see it.
    /// </summary>
    private static void RestOn(HeadlessHost host, UIObject widget) => RestAt(host, widget.ScreenCenter);

    /// <summary>
    /// An icon and its label may share a name, as EnergyIcon and EnergyLabel do; each still needs
    /// its own row, since each is found and hovered separately.
    /// </summary>
    public static TheoryData<string, string> HudNames => new()
    {
        { "CoinsIcon", "Coins" },
        { "DiamondsIcon", "Diamonds" },
        { "EnergyIcon", "Energy" },
        { "EnergyLabel", "Energy" },
        { "ExperienceIcon", "Experience" },
        { "LevelLabel", "Station level" },
        { "StaffIcon", "Staff hired / staff limit" },
        { "BuildButton", "Build a room (B)" },
        { "StaffButton", "Staff (S)" },
        { "DailyMissionsButton", "Daily goals and cold cases (M)" },
        { "MapButton", "City map (C)" },
        { "InventoryButton", "Inventory (I)" },
    };

    [Theory]
    [MemberData(nameof(HudNames))]
    public void Resting_on_the_HUD_names_what_is_under_the_pointer(string widget, string name)
    {
        var game = new TestGame();
        var host = game.Host;
        host.MovePointer(host.Find<UIObject>(widget).ScreenCenter);
        // Two quarter seconds bracket the delay: nothing may show after 0.25 s, and the name must
        // be there once 0.5 s have passed.
        host.RunFor(0.25f);
        Assert.False(Shown(host), "not before the pointer has rested");
        host.RunFor(0.25f);
        Assert.True(Shown(host));
        Assert.Equal(name, Text(host));

        // Down on the building, where nothing is named, it goes at once.
        host.MovePointer(new Vector2(667f, 500f));
        // No RunFor stands between the move and this check, so a tooltip that lingered for a delay
        // after the pointer left would fail here.
        Assert.False(Shown(host));
    }

    [Fact]
    public void The_currency_names_come_from_the_currency_table()
    {
        var game = new TestGame();
        var host = game.Host;
        // The position in this array is used as the currency id, so the order must follow the
        // currency table: 0 for coins, 1 for diamonds, 2 for energy.
        string[] icons = { "CoinsIcon", "DiamondsIcon", "EnergyIcon" };
        for (int id = 0; id < icons.Length; id++)
        {
            RestOn(host, host.Find<UIObject>(icons[id]));
            Assert.Equal(game.Game.walletController.GetCurrencyTemplate(id).name, Text(host));
            // Leaving the icon for the bare building makes the next icon earn its tooltip with a
            // rest of its own.
            host.MovePointer(new Vector2(667f, 500f));
            host.RunFor(0.5f);
        }
    }

    [Fact]
    public void A_badge_says_what_its_number_counts()
    {
        var game = new TestGame();
        var host = game.Host;
        game.Host.Step(2);
        var badge = game.Game.hudVC.roomsRemainingBadge;
        Assert.True(badge.activeInHierarchy, "a new station has rooms to build");
        RestOn(host, badge);
        // The expected text is built from the number the badge itself shows, so a change in the
        // starting rooms does not break the test. A "1" expects "1 room you can build", a "3"
        // expects "3 rooms you can build".
        string count = game.Host.TextOf("RoomsRemainingLabel");
        Assert.Equal(count == "1" ? "1 room you can build" : count + " rooms you can build", Text(host));

        // The badge only names itself: a tap on it still opens the build screen.
        host.TapAt(badge.ScreenCenter);
        // The screen gets 0.3 s to open before the top of the navigation stack is compared.
        host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.buildVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void The_map_badge_says_whether_it_counts_missions_to_start_or_results_to_collect()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        var hud = game.Game.hudVC;
        var host = game.Rules.Host;
        int waiting = game.Active.Count(m => m.state == MissionState.Appeared);
        // The wording expected below is the plural, so a single waiting mission would make the
        // test meaningless.
        Assert.True(waiting > 1);
        RestOn(host, hud.mapMissionsBadge);
        Assert.Equal(waiting + " missions waiting to start", Text(host));

        game.Decided(PoliceMissionType.Speeding, true);
        // The HUD is told by hand to recount. The pointer stays where it was, so the tooltip
        // already on screen must change its text in place within one step.
        hud.OnMapMissionsUpdated();
        host.Step();
        Assert.Equal("1 mission result to collect", Text(host));
    }

    [Fact]
    public void The_missions_badge_names_the_goals_to_claim_and_the_cold_case()
    {
        var game = new TestGame();
        var host = game.Host;
        var hud = game.Game.hudVC;
        host.Step(2);
        RestOn(host, hud.dailyMissionsBadge);
        // A new station has no completed goal yet, so the text holds the cold case alone, without
        // a leading "0 daily goals".
        Assert.Equal("a cold case to start", Text(host));

        // The state is written straight into the mission, which is why the HUD's update method is
        // called by hand on the next line.
        game.Game.dailyMissionsController.activeMissions[0].state = (int)DailyMissionState.Completed;
        hud.OnDailyMissionsUpdated();
        host.Step();
        // The badge adds both kinds: one goal to claim and one cold case make 2, and the tooltip
        // below must split that sum again.
        Assert.Equal("2", host.TextOf("DailyMissionsLabel"));
        Assert.Equal("1 daily goal to claim, a cold case to start", Text(host));
    }

    public static TheoryData<int> SkillIds => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(SkillIds))]
    public void A_skill_icon_in_the_staff_list_names_its_skill(int skillId)
    {
        var game = new TestGame();
        // The wallet gets exactly the price of one diamond hire, so that the hire below can be
        // paid for.
        game.Game.walletController.Add(Currency.DiamondsId, StaffController.DiamondHirePrice);
        var member = game.Game.staffController.Hire(true)!;
        game.Host.Tap("StaffButton");
        game.Host.RunFor(0.3f);
        var cell = game.Host.Find<StaffCell>("StaffCell" + member.id);
        // The icons of a cell are indexed by the skill's position in the controller's list, not by
        // its id. An id missing from the list gives -1, and the lookup in statImages then fails
        // the test.
        int index = game.Game.skillController.skills.FindIndex(s => s.id == skillId);

        RestOn(game.Host, cell.statImages[index]);
        Assert.Equal(TestGame.Content.Skills.First(s => s.id == skillId).name, Text(game.Host));
    }

    [Fact]
    public void A_waiting_pin_names_the_strength_beside_its_number()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        game.Game.SwitchToMap();
        // The steps after the switch let the map view run before its pin is looked up; a missing
        // pin would fail at the first use below.
        game.Step(2);
        var host = game.Rules.Host;
        var pin = ((MapView)game.Game.mapNode.FindChild("MapView")!).GetPinForMission(game.Active[0])!;

        RestOn(host, pin.powerIcon);
        Assert.Equal("Crime strength", Text(host));

        // The pin itself is a button with no name of its own: resting there shows nothing.
        RestOn(host, pin.icon);
        Assert.False(Shown(host));
    }

    [Fact]
    public void An_item_in_the_inventory_names_itself()
    {
        var game = new TestGame();
        game.Host.Tap("InventoryButton");
        game.Host.RunFor(0.3f);
        // The first child of the panel must be an inventory cell holding an item: the cast and the
        // lookup of the expected name both depend on it.
        var cell = (InventoryCell)game.Game.hudVC.inventoryVC.contentPanel.GetChild(0);
        RestOn(game.Host, cell.iconImage);
        Assert.Equal(TestGame.Content.Items.First(i => i.id == cell.item!.item.id).name, Text(game.Host));
    }

    /// <summary>A patrol room built and seated, its mission waiting on the map: the screens with skills, strength and energy.</summary>
    private static MissionGame Patrolling()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        game.Rules.Seat(game.Rules.Room(PatrolWest), 3);
        game.Step();
        return game;
    }

    /// <summary>
    /// Throws when no skill has the id, so a wrong id in a test ends as an error and not as a
    /// comparison with an empty name.
    /// </summary>
    private static string SkillName(int id) => TestGame.Content.Skills.First(s => s.id == id).name;

    /// <summary>Screen, widget, and its name; "important N" stands for the name of the patrol room's N-th important skill.</summary>
    public static TheoryData<string, string, string> ScreenNames => new()
    {
        { "details", "Skill1Icon", "important 0" },
        { "details", "Skill2Icon", "important 1" },
        { "mission", "EnergyCostImage", "Energy" },
        { "mission", "MissionStrengthLabel", "Crime strength" },
        { "mission", "Staff0Stat0Icon", "important 0" },
        { "mission", "Staff0Stat1Icon", "important 1" },
        { "hire", "CoinsButtonIcon", "Coins" },
        { "hire", "ExpertCardIcon", "Diamonds" },
        { "build", "PriceIcon", "Coins" },
    };

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Resting_on_an_icon_of_a_screen_names_it(string screen, string widget, string name)
    {
        var game = Patrolling();
        var g = game.Game;
        var host = game.Rules.Host;
        // Each case opens one screen in the way its widgets need. The mission screen is given its
        // mission by Setup before it is presented, so its cost, strength and staff icons have
        // something to show.
        switch (screen)
        {
            case "details":
                g.hudVC.OpenBuildingDetails(game.Rules.Room(PatrolWest));
                break;
            case "mission":
                g.hudVC.missionStartVC.Setup(game.Active[0]);
                g.navigationController.PresentViewController(g.hudVC.missionStartVC);
                break;
            case "hire":
                g.navigationController.PresentViewController(g.hudVC.hireMoreStaffVC);
                break;
            case "build":
                g.navigationController.PresentViewController(g.hudVC.buildVC);
                break;
        }

        host.RunFor(0.3f);
        RestOn(host, host.Find<UIObject>(widget));
        Assert.True(Shown(host), widget);
        // The last character of the name is the index: for "important 1", '1' - '0' is 1, so the
        // expected text is the name of the skill whose id is importantStatIds[1]. This works for
        // one digit only; other names are compared as written.
        Assert.Equal(name.StartsWith("important ", StringComparison.Ordinal) ? SkillName(game.Rules.Room(PatrolWest).importantStatIds[name[^1] - '0']) : name, Text(host));
    }

    [Fact]
    public void The_tooltip_goes_when_its_icon_is_hidden()
    {
        var game = new TestGame();
        var host = game.Host;
        RestOn(host, host.Find<UIObject>("MapButton"));
        Assert.True(Shown(host));

        // The pointer is left alone here, so the tooltip can only go because the button under it
        // is no longer shown.
        game.Game.SwitchToMap();
        host.Step();
        Assert.False(Shown(host));
    }

    [Fact]
    public void No_tooltip_shows_while_the_pointer_is_pressed()
    {
        var game = new TestGame();
        var host = game.Host;
        var at = host.Find<UIObject>("CoinsIcon").ScreenCenter;
        host.Stage.Input.SetPointer(at, true);
        // One second is twice the usual rest, so the missing tooltip is due to the press and not
        // to a short wait.
        host.RunFor(1f);
        Assert.False(Shown(host));

        host.Stage.Input.SetPointer(at, false);
        host.Step();
        // The detour over the bare building starts a new rest, so what follows does not depend on
        // how the earlier press was counted.
        RestAt(host, new Vector2(667f, 500f));
        RestAt(host, at);
        Assert.True(Shown(host));
        // The second half covers the other order: a tooltip already showing must go within one
        // step of the press.
        host.Stage.Input.SetPointer(at, true);
        host.Step();
        Assert.False(Shown(host));
        host.Stage.Input.SetPointer(at, false);
        host.Step();
    }

    public static TheoryData<int, int> Windows => new() { { 1334, 750 }, { 1024, 768 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_tooltip_stays_inside_the_window_at_its_right_and_bottom_edges(int width, int height)
    {
        var game = new TestGame(width, height);
        var host = game.Host;
        // A named corner piece, as the last thing on the HUD.
        var corner = game.Game.hudVC.defaultHudNode.AddChild(new UIImage("CornerIcon", "ui/white") { raycastTarget = false, tooltip = "A name long enough to need the room" });
        Ui.Place(corner, Ui.BottomRight, Vector2.Zero, new Vector2(40f, 40f));
        var energy = host.Find<UIObject>("EnergyPill");
        host.Step();

        // Two points lie in the bottom right corner, for a 1334 by 750 window at (1331, 747) and
        // (1304, 730). The third lies 4 local units inside the right end of the energy pill,
        // turned into screen pixels by its matrix.
        foreach (var at in new[] { new Vector2(width - 3f, height - 3f), new Vector2(width - 30f, height - 20f), energy.ScreenMatrix.Transform(new Vector2(energy.LocalRectangle.xMax - 4f, 0f)) })
        {
            RestAt(host, at);
            Assert.True(Shown(host), "at " + at);
            var panel = host.Find<UIImage>("TooltipPanel");
            var rect = panel.LocalRectangle;
            // Two opposite corners are taken to screen space. Min and Max below sort them, so the
            // check holds whichever corner ends up left or on top.
            var a = panel.ScreenMatrix.Transform(new Vector2(rect.x, rect.y));
            var b = panel.ScreenMatrix.Transform(new Vector2(rect.xMax, rect.yMax));
            Assert.InRange(MathF.Min(a.X, b.X), 0f, width);
            Assert.InRange(MathF.Max(a.X, b.X), 0f, width);
            Assert.InRange(MathF.Min(a.Y, b.Y), 0f, height);
            Assert.InRange(MathF.Max(a.Y, b.Y), 0f, height);
            host.MovePointer(new Vector2(width * 0.5f, height * 0.6f));
            host.RunFor(0.5f);
        }
    }

    [Fact]
    public void Hovering_allocates_nothing_per_frame()
    {
        var game = new TestGame();
        var host = game.Host;
        var coins = host.Find<UIObject>("CoinsIcon").ScreenCenter;
        var build = host.Find<UIObject>("BuildButton").ScreenCenter;
        // Both tooltips are shown once before measuring, so work done only on a first showing is
        // not counted.
        RestAt(host, coins);
        RestAt(host, build);
        RestAt(host, coins);
        Assert.True(Shown(host));

        Assert.Equal(0, AllocationMeter.Least(() =>
        {
            // The offsets stay within 6 pixels across and 4 down, so these moves keep to the coins
            // icon. The moves after the loop cover a change of text, and ending on the coins
            // leaves the pointer where the action began.
            for (int i = 0; i < 60; i++)
            {
                host.MovePointer(coins + new Vector2(i % 7, i % 5));
            }

            host.MovePointer(build);
            host.RunFor(0.5f);
            host.MovePointer(coins);
            host.RunFor(0.5f);
        }));
        // A tooltip still on screen shows that the measured moves really drove it, and that zero
        // was not the cost of doing nothing.
        Assert.True(Shown(host));
    }
}

/*
 * Checks the rewards screen in its three uses: a mission's result, a level-up and a bundle of
 * goods. Present sets the screen up, puts it on the navigation stack and runs frames; the tests
 * then read its cells through Lines and its texts through the host. The screen only shows what was
 * paid elsewhere, so several tests compare Balances before and after. ContinueButton closes it, or
 * goes on to a level-up that the mission brought, and closing the level-five screen leads to the
 * rating popup.
 */
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Xunit;

namespace Precinct.Game.Tests.Monetisation;

public sealed class RewardsScreenTests
{
    private static RewardsVC Screen(TestGame game) => game.Game.hudVC.rewardsVC;

    /// <summary>
    /// The screen needs the mission's type to find its messages. This one is never added to the
    /// active missions, so nothing can be claimed or paid through it.
    /// </summary>
    private static Mission AnyMission(TestGame game)
    {
        var template = game.Game.missionController.missionTemplates[0];
        return new Mission { type = template.type, state = MissionState.ToRemove };
    }

    /// <summary>
    /// The defaults describe a plain result: -1 stands for no item, and a missing list of injured
    /// staff becomes an empty one, so the screen is not handed a null list. A test names only what
    /// it cares about.
    /// </summary>
    private static MissionResult Result(bool success, int coins, int xp, int itemId = -1, int itemAmount = 0, int gems = 0, LevelUp? levelUp = null, IReadOnlyList<int>? injured = null) => new()
    {
        success = success,
        coinsGained = coins,
        xpGained = xp,
        levelUp = levelUp,
        itemIdGained = itemId,
        itemAmountGained = itemAmount,
        gemsGained = gems,
        injuredStaffIds = injured ?? Array.Empty<int>(),
    };

    /// <summary>
    /// Set-up comes before presenting, so the screen opens with its content in place. The 20 frames
    /// let it come up before a test reads lines or taps a button.
    /// </summary>
    private static void Present(TestGame game, Mission mission, MissionResult result)
    {
        var vc = Screen(game);
        vc.SetupForMission(mission, result);
        game.Game.navigationController.PresentViewController(vc);
        game.Host.Step(20);
    }

    /// <summary>The kinds and texts of the shown lines, in order.</summary>
    private static List<(int kind, string text)> Lines(TestGame game) =>
        Screen(game).Cells.Select(c => (c.mode, c.label.text)).ToList();

    /// <summary>
    /// A tuple compares by value, so one Assert.Equal covers currencies, experience, level and
    /// items together. Items are counted as a single total over the whole inventory.
    /// </summary>
    private static (int coins, int gems, int energy, int xp, int level, int items) Balances(GameController g) =>
        (g.walletController.GetBalance(Currency.CoinsId), g.walletController.GetBalance(Currency.DiamondsId), g.walletController.GetBalance(Currency.EnergyId),
         g.progressController.experience, g.progressController.level, g.inventoryController.items.Sum(i => i.amount));

    /// <summary>Coins, experience, whether an item (two of it) was found, diamonds.</summary>
    public static TheoryData<int, int, bool, int> SuccessCases => new()
    {
        { 1234, 56, true, 3 },
        { 0, 0, false, 0 },
        { 70, 9, true, 0 },
        { 70, 9, false, 2 },
    };

    /// <summary>
    /// Built from the loaded content, so an item added to the game gets its own case, and a name
    /// too long for the tile is caught without touching this test.
    /// </summary>
    public static TheoryData<int> EveryItem()
    {
        var data = new TheoryData<int>();
        foreach (var item in TestGame.Content.Items)
        {
            data.Add(item.id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryItem))]
    public void An_item_won_shows_its_name_under_its_picture_and_the_amount_under_the_tile(int itemId)
    {
        var game = new TestGame();
        var item = game.Game.inventoryController.GetItemTemplate(itemId)!;

        Present(game, AnyMission(game), Result(true, 70, 9, item.id, 1));

        // Single also checks that the item takes exactly one line.
        var cell = Screen(game).Cells.Single(c => c.mode == RewardCell.Item);
        Assert.Equal("+1", cell.label.text);
        Assert.True(cell.itemNameLabel.activeInHierarchy);
        Assert.Equal(item.name, cell.itemNameLabel.text);
        // The whole name fits in the tile, below the picture, and the amount stays below the tile.
        var name = cell.itemNameLabel.EnsureLayout();
        Assert.False(name.Overflows, item.name + " does not fit the tile");
        var tile = ScreenBox(cell.itemBg);
        var nameBox = ScreenBox(cell.itemNameLabel);
        Assert.True(tile.x <= nameBox.x && nameBox.xMax <= tile.xMax && tile.y <= nameBox.y && nameBox.yMax <= tile.yMax, "the name leaves the tile");
        // With y running down, the picture's lower edge must not lie below the name's upper edge.
        // Half a pixel is allowed for rounding, here and for the amount under the tile.
        Assert.True(ScreenBox(cell.itemNodeIcon).yMax <= nameBox.y + 0.5f, "the name covers the picture");
        Assert.True(tile.yMax <= ScreenBox(cell.label).y + 0.5f, "the amount covers the tile");

        // Another line in the same (pooled) cell shows no item name.
        Screen(game).SetupForMission(AnyMission(game), Result(true, 70, 9));
        game.Host.Step(2);
        // The screen was set up again while still open, so its cells are used anew; a name label
        // left on from the item would be found here.
        Assert.DoesNotContain(Screen(game).Cells, c => c.itemNameLabel.activeInHierarchy);
    }

    /// <summary>A widget's rectangle on screen (y down).</summary>
    private static RectF ScreenBox(UIObject widget)
    {
        var rect = widget.LocalRectangle;
        var m = widget.ScreenMatrix;
        var a = m.Transform(rect.x, rect.y);
        var b = m.Transform(rect.xMax, rect.yMax);
        // Minimum and absolute difference keep the width and height positive even if the matrix
        // mirrors an axis.
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Theory]
    [MemberData(nameof(SuccessCases))]
    public void A_success_shows_what_the_mission_paid_and_pays_nothing_itself(int coins, int xp, bool withItem, int gems)
    {
        var game = new TestGame();
        var g = game.Game;
        var item = g.inventoryController.itemTemplates[1];
        var mission = AnyMission(game);
        var before = Balances(g);
        // The number of sounds so far; skipping that many later leaves only those played by this
        // screen.
        int played = game.Host.Audio!.Played.Count;

        Present(game, mission, Result(true, coins, xp, withItem ? item.id : -1, withItem ? 2 : 0, gems));

        // Coins and experience have their lines even at zero, so the case 0, 0, no item, 0 still
        // expects two. An item comes next, and diamonds last and only above zero.
        var expected = new List<(int, string)> { (RewardCell.Coins, "+" + NumUtil.Format(coins)), (RewardCell.XP, "+" + NumUtil.Format(xp)) };
        if (withItem)
        {
            expected.Add((RewardCell.Item, "+2"));
        }

        if (gems > 0)
        {
            // The order of the list matters, as Assert.Equal below compares line by line.
            expected.Add((RewardCell.Diamonds, "+" + NumUtil.Format(gems)));
        }

        Assert.Equal(expected, Lines(game));
        Assert.Equal("Mission Complete!", game.Host.TextOf("HeaderText"));
        Assert.Equal("Rewards:", game.Host.TextOf("RewardsText"));
        Assert.Equal(g.missionController.GetMissionTemplateForType(mission.type)!.successMessage, game.Host.TextOf("DescriptionText"));
        Assert.True(game.Host.IsShown("SuccessBG"));
        Assert.False(game.Host.IsShown("FailedBG"));
        if (withItem)
        {
            var cell = Screen(game).Cells.Single(c => c.mode == RewardCell.Item);
            Assert.Equal(item.icon, cell.itemNodeIcon.Sprite);
            Assert.True(cell.itemNodeIcon.activeInHierarchy);
            // A cell can show several kinds of line, so the picture of another kind must be off as
            // well as its own on.
            Assert.False(cell.coinsIcon.activeInHierarchy);
        }

        Assert.Contains(SfxController.Collect, game.Host.Audio.Played.Skip(played));
        // The result is made by hand and was never claimed, so any change in the balances could
        // come only from the screen.
        Assert.Equal(before, Balances(g));

        game.Host.Tap("ContinueButton");
        Assert.False(Screen(game).isVisible);
        // With no level-up in the result, Continue leaves nothing on the stack.
        Assert.Empty(g.navigationController.Stack);
        // Compared again after closing, in case the payment were tied to the button and not to the
        // opening.
        Assert.Equal(before, Balances(g));
    }

    [Fact]
    public void A_failure_shows_the_failure_message_and_every_injured_officer()
    {
        var game = new TestGame();
        var g = game.Game;
        var officers = g.staffController.staffs.Take(2).ToList();
        // Makes sure there really are two officers, as Take would quietly return fewer.
        Assert.Equal(2, officers.Count);
        var mission = AnyMission(game);
        int played = game.Host.Audio!.Played.Count;

        // A failed mission may still pay a little, so the coins and experience lines are expected
        // along with the injuries.
        Present(game, mission, Result(false, 40, 3, injured: officers.Select(o => o.id).ToArray()));

        Assert.Equal("Mission Failed", game.Host.TextOf("HeaderText"));
        Assert.Equal("Rewards and injuries:", game.Host.TextOf("RewardsText"));
        Assert.Equal(g.missionController.GetMissionTemplateForType(mission.type)!.failureMessage, game.Host.TextOf("DescriptionText"));
        Assert.True(game.Host.IsShown("FailedBG"));
        Assert.False(game.Host.IsShown("SuccessBG"));
        var expected = new List<(int, string)> { (RewardCell.Coins, "+40"), (RewardCell.XP, "+3") };
        // One line per officer, after the rewards, all with the same text; the portraits below
        // tell them apart.
        expected.AddRange(officers.Select(_ => (RewardCell.Injured, "Injured!")));
        Assert.Equal(expected, Lines(game));
        var portraits = Screen(game).Cells.Where(c => c.mode == RewardCell.Injured).Select(c => c.injuredStaffIcon.Sprite).ToList();
        // The order counts too: the portraits must follow the order of the ids in the result.
        Assert.Equal(officers.Select(o => o.icon), portraits);
        // The collect sound belongs to success and level-up; a failure must stay without it.
        Assert.DoesNotContain(SfxController.Collect, game.Host.Audio.Played.Skip(played));
    }

    [Fact]
    public void A_failure_without_injuries_says_only_rewards()
    {
        var game = new TestGame();
        // With injuries switched off and none in the result, the heading is the bare "Rewards",
        // without the colon that the other headings carry.
        game.Game.missionController.injureStaffAfterFailedMission = false;
        Present(game, AnyMission(game), Result(false, 5, 1));
        Assert.Equal("Rewards", game.Host.TextOf("RewardsText"));
        Assert.Equal([RewardCell.Coins, RewardCell.XP], Screen(game).Cells.Select(c => c.mode));
    }

    [Fact]
    public void Reopening_for_another_mission_shows_only_the_new_lines()
    {
        var game = new TestGame();
        var g = game.Game;
        // The first showing fills four lines: coins, experience, item and diamonds. The second
        // needs only two, so leftovers would be easy to see.
        Present(game, AnyMission(game), Result(true, 10, 2, g.inventoryController.itemTemplates[0].id, 1, 2));
        game.Host.Tap("ContinueButton");
        Present(game, AnyMission(game), Result(true, 11, 3));
        Assert.Equal([(RewardCell.Coins, "+11"), (RewardCell.XP, "+3")], Lines(game));
        // Counting the children, and not just the listed cells, shows that the two spare cells
        // have left the content root.
        Assert.Equal(2, Screen(game).contentRoot.ChildCount);
    }

    [Fact]
    public void A_mission_that_levelled_up_shows_the_level_up_after_continue()
    {
        var game = new TestGame();
        var g = game.Game;
        // The row is that of the level being left, so the text names row.level + 1: leaving level
        // 1 reads "you reached level 2".
        var row = g.progressController.GetLevelUpData(1);
        var before = Balances(g);

        Present(game, AnyMission(game), Result(true, 100, 20, levelUp: row));
        Assert.Equal("Mission Complete!", game.Host.TextOf("HeaderText"));
        // Counted after the mission's screen has played its sound, so the collect sound found
        // later must come from the level-up.
        int played = game.Host.Audio!.Played.Count;

        game.Host.Tap("ContinueButton");
        game.Host.Step(20);

        var vc = Screen(game);
        Assert.True(vc.isVisible);
        // It is the same screen object shown a second time in another mode, not a second screen on
        // the stack.
        Assert.Same(vc, g.navigationController.Top);
        Assert.Equal(RewardsVC.ModeLevelUp, vc.mode);
        Assert.Equal("Level Up!", game.Host.TextOf("HeaderText"));
        Assert.Equal("Congratulations you reached level " + (row.level + 1), game.Host.TextOf("DescriptionText"));
        Assert.True(game.Host.IsShown("LevelUpBG"));
        Assert.False(game.Host.IsShown("SuccessBG"));
        // Works out the expected lines from the content row: a room unlock and a room upgrade show
        // the room's name, and anything else is a currency with its amount, where an id that is
        // neither coins nor diamonds counts as energy.
        var expected = row.rewards.Select(r => r.type switch
        {
            LevelRewardType.RoomUnlock => (RewardCell.Build, g.roomsController.GetRoom(r.id)!.name),
            LevelRewardType.RoomLevelUnlock => (RewardCell.Upgrade, g.roomsController.GetRoom(r.id)!.name),
            _ => (r.id switch { Currency.CoinsId => RewardCell.Coins, Currency.DiamondsId => RewardCell.Diamonds, _ => RewardCell.Energy }, "+" + NumUtil.Format(r.amount)),
        }).ToList();
        // Guards the content row itself: if it held nothing but new rooms, the comparison below
        // would test only one kind of line.
        Assert.Contains(expected, l => l.Item1 != RewardCell.Build);
        Assert.Equal(expected, Lines(game));
        Assert.Contains(SfxController.Collect, game.Host.Audio.Played.Skip(played));

        game.Host.Tap("ContinueButton");
        Assert.False(vc.isVisible);
        Assert.Empty(g.navigationController.Stack);
        // Showing a level-up pays nothing either; the row was only passed in the result and never
        // granted.
        Assert.Equal(before, Balances(g));
    }

    [Fact]
    public void Level_up_lines_name_unlocked_rooms_and_show_their_picture()
    {
        var game = new TestGame();
        var g = game.Game;
        // Rooms with a preview picture are picked because the picture is compared below; first and
        // last are taken so that the two lines can name different rooms.
        var room = g.roomsController.rooms.First(r => r.previewImage.Length > 0);
        var other = g.roomsController.rooms.Last(r => r.previewImage.Length > 0);
        // A row made by hand holds one reward of each type, whatever the game's own level table
        // contains.
        var row = new LevelUp
        {
            level = 6,
            rewards = { new LevelReward(LevelRewardType.RoomUnlock, room.id, 0), new LevelReward(LevelRewardType.RoomLevelUnlock, other.id, 0), new LevelReward(LevelRewardType.Currency, Currency.DiamondsId, 5) },
        };
        var vc = Screen(game);
        vc.SetupForLevelUp(row);
        g.navigationController.PresentViewController(vc);
        game.Host.Step(20);

        Assert.Equal([(RewardCell.Build, room.name), (RewardCell.Upgrade, other.name), (RewardCell.Diamonds, "+5")], Lines(game));
        var build = vc.Cells[0];
        Assert.Equal(room.previewImage, build.roomIcon.Sprite);
        // The two room lines differ only in their badge: "new" for an unlocked room, "upgrade" for
        // an unlocked room level, and never both on one cell.
        Assert.True(build.newIcon.activeInHierarchy);
        Assert.False(build.upgradeIcon.activeInHierarchy);
        Assert.True(vc.Cells[1].upgradeIcon.activeInHierarchy);
        Assert.False(vc.Cells[1].newIcon.activeInHierarchy);
        Assert.Equal("Congratulations you reached level 7", game.Host.TextOf("DescriptionText"));
    }

    /// <summary>
    /// The level given is the one being left: 4 and 9 reach 5 and 10, which open the offer, while 3
    /// and 10 reach 4 and 11, which do not.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    public void Reaching_every_fifth_level_opens_the_level_up_offer_for_twelve_hours(int levelLeft, bool opens)
    {
        var game = new TestGame();
        var g = game.Game;
        var vc = Screen(game);
        // Setting the screen up is enough to open the offer; it is never presented in this test.
        vc.SetupForLevelUp(new LevelUp { level = levelLeft });
        if (opens)
        {
            Assert.Equal(levelLeft + 1, g.promotionsController.levelUpPromotionLevel);
            // 43200 seconds are 12 hours of 3600 seconds, counted from the moment of set-up.
            Assert.Equal(TimeUtil.GetUnixTime() + 43200, g.promotionsController.levelUpPromotionExpireTime);
        }
        else
        {
            // Zero is the value while no level-up offer has been opened.
            Assert.Equal(0, g.promotionsController.levelUpPromotionLevel);
        }
    }

    /// <summary>
    /// Leaving level 4, and so reaching 5, is the one case that asks. 9 is included because
    /// reaching level 10 opens the offer too but must not ask for a rating.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    public void Closing_the_level_five_screen_and_only_that_one_asks_to_rate_the_game(int levelLeft, bool asks)
    {
        var game = new TestGame();
        var g = game.Game;
        var vc = Screen(game);
        vc.SetupForLevelUp(new LevelUp { level = levelLeft });
        g.navigationController.PresentViewController(vc);
        game.Host.Step(20);
        Assert.Equal("Congratulations you reached level " + (levelLeft + 1), game.Host.TextOf("DescriptionText"));
        // Marks the event list just before closing, so the later counts cover only what the
        // closing sets off.
        int events = game.EventMark();
        game.Host.Tap("ContinueButton");
        game.Host.Step(20);
        Assert.False(vc.isVisible);
        if (!asks)
        {
            Assert.Empty(g.navigationController.Stack);
            Assert.DoesNotContain("ShowReviewPopup", game.EventNames(events));
            return;
        }

        // The popup is the only screen left on the stack: the rewards screen is gone and not
        // waiting underneath.
        Assert.Equal(new ViewController[] { g.hudVC.rateAppVC }, g.navigationController.Stack);
        Assert.Equal(1, game.CountEvents("ShowReviewPopup", events));
        Assert.Equal(1, game.CountEvents("RatePopupOpened", events));

        // Answered, it is gone; the level-five screen shown again (a second look at it) asks no more.
        game.Host.Tap("RateNoButton");
        // Presented again without a new set-up, so it still holds level five, and closing it would
        // ask again if the game did not remember having asked.
        g.navigationController.PresentViewController(vc);
        game.Host.Step(20);
        game.Host.Tap("ContinueButton");
        game.Host.Step(20);
        Assert.Empty(g.navigationController.Stack);
        // Counted from the same mark as before, so 1 means that the second closing added nothing.
        Assert.Equal(1, game.CountEvents("ShowReviewPopup", events));
    }

    [Fact]
    public void A_claimed_mission_is_paid_and_reported_once_however_the_screen_is_closed()
    {
        var game = new TestGame();
        var g = game.Game;
        var template = g.missionController.missionTemplates[0];
        // Unlike AnyMission, this one is finished, has a location and goes into the active
        // missions, so that ClaimMission can really pay it.
        var mission = new Mission { type = template.type, state = MissionState.CompletedSuccess, locationId = 0 };
        g.missionController.activeMissions.Add(mission);
        // One experience short of the next level, so the mission's experience levels up.
        g.progressController.experience = g.progressController.GetLevelUpData(g.progressController.level).experienceRequired;
        int mark = game.Headless.AppEvents.Lines.Count;

        var result = g.missionController.ClaimMission(mission)!;
        // Checks the set-up: if the claim did not raise the level, the second screen that the test
        // relies on would not come.
        Assert.NotNull(result.levelUp);
        // Taken after the claim, so it already holds everything the claim paid; from here on
        // neither screen may change it.
        var paid = Balances(g);

        Present(game, mission, result);
        game.Host.Tap("ContinueButton");
        game.Host.Step(20);
        Assert.Equal(RewardsVC.ModeLevelUp, Screen(game).mode);
        game.Host.Tap("ContinueButton");
        game.Host.Step(5);

        Assert.Equal(paid, Balances(g));
        var lines = game.Headless.AppEvents.Lines.Skip(mark).ToList();
        // Only log lines written since the mark are looked at. The claim reports the mission, and
        // showing and closing two screens must not report it again.
        Assert.Single(lines, l => l.Contains("MissionCompleted", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("MissionFailed", StringComparison.Ordinal));
        Assert.Empty(g.navigationController.Stack);
    }

    [Fact]
    public void A_bundle_shows_its_currencies_and_items_and_skips_officers()
    {
        var game = new TestGame();
        var g = game.Game;
        var item = g.inventoryController.itemTemplates[0];
        var before = Balances(g);
        var vc = Screen(game);
        // Five lines go in and four come out: the staff line is dropped and the rest keep the
        // order in which they were given, not the coins-first order of a mission.
        vc.SetupForBundle(
            [new RewardLine(RewardLine.ItemType, item.id, 3), new RewardLine(RewardLine.CurrencyType, Currency.CoinsId, 250), new RewardLine(RewardLine.StaffType, 1, 1), new RewardLine(RewardLine.CurrencyType, Currency.EnergyId, 20), new RewardLine(RewardLine.CurrencyType, Currency.DiamondsId, 2)],
            "You captured the thief!");
        g.navigationController.PresentViewController(vc);
        game.Host.Step(20);

        Assert.Equal([(RewardCell.Item, "+3"), (RewardCell.Coins, "+250"), (RewardCell.Energy, "+20"), (RewardCell.Diamonds, "+2")], Lines(game));
        Assert.Equal("You captured the thief!", game.Host.TextOf("DescriptionText"));
        // With no level-up waiting, Continue closes the screen at once and leaves the stack empty.
        Assert.Null(vc.PendingLevelUp);
        game.Host.Tap("ContinueButton");
        Assert.Empty(g.navigationController.Stack);
        // The bundle is only displayed here; whoever hands it over has to pay it.
        Assert.Equal(before, Balances(g));
    }

    [Fact]
    public void The_double_reward_button_stays_hidden()
    {
        var game = new TestGame();
        Present(game, AnyMission(game), Result(true, 10, 2));
        // Checked on a success with coins. ContinueButton is checked as well, so a screen that
        // failed to open cannot pass as a hidden button.
        Assert.False(game.Host.IsShown("DoubleRewardButton"));
        Assert.True(game.Host.IsShown("ContinueButton"));
    }
}

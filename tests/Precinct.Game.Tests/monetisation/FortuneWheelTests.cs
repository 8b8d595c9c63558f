/*
 * Plays the fortune wheel through a headless game and checks the controller's state (spin times,
 * pending spin, what was paid and saved) against what the screen shows. A typical test builds a
 * TestGame, opens the wheel with OpenWheel, taps SpinButton and reads pendingSpin for the slot
 * drawn; the press pays, and the turn and the rewards screen only show the result. Host.Step and
 * Host.RunFor play frames, while Wait and Reopen cover the hours the spin timers need. The closing
 * tests check the HUD button's place on screen and the loading of wheel.json.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Engine.UI;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Monetisation;

/// <summary>
/// The fortune wheel as a player uses it: the HUD button and its mark, the free spin's countdown,
/// a spin that pays its slot once whatever happens to the wheel while it turns, and the table's checks.
/// </summary>
public class FortuneWheelTests
{
    /// <summary>
    /// Goes through the real HUD button, so the opening event and the screen's own set-up happen as
    /// they do for a player. The visibility check makes a failed opening show up here and not as an
    /// odd failure later in the calling test.
    /// </summary>
    private static FortuneWheelVC OpenWheel(TestGame game)
    {
        game.Host.Step(5);
        game.Host.Tap("FortuneWheelButton");
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.fortuneWheelVC;
        Assert.True(vc.isVisible);
        return vc;
    }

    /// <summary>
    /// Whole Unix seconds, the unit of the controller's spin times, so a test can add or subtract
    /// seconds directly.
    /// </summary>
    private static long Now(TestGame game) => TimeUtil.GetUnixTime();

    /// <summary>What the player owns of each slot's goods, in slot order.</summary>
    private static int[] Holdings(GameController g) =>
        g.fortuneWheelController.slots.Select(s => s.type == FortuneWheelObjectType.ITEM ? g.inventoryController.GetAmount(s.id) : g.walletController.GetBalance(s.id)).ToArray();

    /// <summary>The balance of a slot's goods summed over the slots that hold the same thing.</summary>
    private static Dictionary<(FortuneWheelObjectType, int), int> Goods(GameController g)
    {
        // The key is type and id together, because an item and a currency may have the same id.
        var goods = new Dictionary<(FortuneWheelObjectType, int), int>();
        foreach (var s in g.fortuneWheelController.slots)
        {
            // This assigns and does not add: the value is the player's whole balance, so a second
            // slot with the same goods writes the same number again. With 100 coins and two coin
            // slots the entry is 100, not 200.
            goods[(s.type, s.id)] = s.type == FortuneWheelObjectType.ITEM ? g.inventoryController.GetAmount(s.id) : g.walletController.GetBalance(s.id);
        }

        return goods;
    }

    [Fact]
    public void A_new_player_can_spin_at_once_the_hud_marks_it_and_the_video_button_is_hidden()
    {
        var game = new TestGame();
        var vc = OpenWheel(game);
        Assert.True(game.Game.hudVC.spinWheelUpdateIcon.activeSelf);
        Assert.Equal("Available", vc.regenTimeLabel.text);
        Assert.True(vc.spinButton.activeSelf);
        Assert.Equal("Spin Wheel!", vc.spinButtonLabel.text);
        Assert.False(vc.rvButton.activeSelf);
        Assert.Equal("Not Available", vc.rvButtonLabel.text);
        Assert.Contains("FortuneWheelOpened", game.EventNames());
    }

    [Fact]
    public void After_the_free_spin_the_countdown_runs_16_hours_the_mark_goes_and_at_zero_it_is_available_again()
    {
        var game = new TestGame();
        var vc = OpenWheel(game);
        game.Host.Tap("SpinButton");
        game.Host.Step();
        // One frame after the press the label still shows the full interval. The text is built
        // from DailySpinInterval, so the check follows the constant and not the 16 hours in the
        // test's name.
        Assert.Equal(NumUtil.FormatRemainingTime(FortuneWheelController.DailySpinInterval), vc.regenTimeLabel.text);
        // During a spin the back key ends the turn and leads to the rewards screen; it does not
        // close the wheel, which is visible again after ContinueButton.
        game.Host.PressBack(); // the spin ends at once
        game.Host.Step(3);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.True(vc.isVisible);
        Assert.False(vc.spinButton.activeSelf);
        Assert.False(game.Game.hudVC.spinWheelUpdateIcon.activeSelf);

        // Waiting for the remaining time less one second leaves exactly one second on the
        // countdown, whatever the frames above have used up.
        game.Wait(TimeSpan.FromSeconds(game.Game.fortuneWheelController.GetDailySpinTimeRemaining() - 1));
        Assert.Equal(NumUtil.FormatRemainingTime(1), vc.regenTimeLabel.text);
        // Two seconds, not one, so the clock stands a second past zero and the check does not hang
        // on the boundary itself.
        game.Wait(TimeSpan.FromSeconds(2));
        Assert.Equal("Available", vc.regenTimeLabel.text);
        Assert.True(vc.spinButton.activeSelf);
        Assert.True(game.Game.hudVC.spinWheelUpdateIcon.activeSelf);
    }

    /// <summary>
    /// The three cases stand around the limit of 1800 seconds: one second before it, on it and one
    /// after it. The wait counts as over only when the remaining time is below zero, so exactly
    /// 1800 seconds is still too early.
    /// </summary>
    [Theory]
    [InlineData(1799, false)]
    [InlineData(1800, false)]
    [InlineData(1801, true)]
    public void A_video_spin_waits_30_minutes_after_the_last_one_and_needs_a_loaded_video(int secondsSince, bool intervalOver)
    {
        var game = new TestGame();
        game.Host.Step();
        var wheel = game.Game.fortuneWheelController;
        // The time of the last video spin is written straight into the controller, which saves
        // playing a video spin and waiting half an hour.
        wheel.lastVideoSpinUsedTime = Now(game) - secondsSince;
        Assert.Equal(intervalOver, wheel.GetVideoSpinTimeRemaining() < 0);
        // No ad network gives videos yet, so the interval alone never offers one.
        Assert.False(wheel.IsVideoAvailable());
    }

    /// <summary>
    /// Eight slots of 45 degrees, with slot 0 centred on angle 0, so it reaches from 337.5 round to
    /// just under 22.5, and a border angle belongs to the next slot. Angles outside one turn wrap:
    /// -10 is 350, which is slot 0, and 765 is two turns plus 45, which is slot 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(22.5f, 1)]
    [InlineData(67.4f, 1)]
    [InlineData(337.4f, 7)]
    [InlineData(337.5f, 0)]
    [InlineData(359.9f, 0)]
    [InlineData(-10f, 0)]
    [InlineData(720f + 45f, 1)]
    public void The_slot_under_the_pointer_follows_the_wheel_angle(float degrees, int slot) =>
        Assert.Equal(slot, FortuneWheelController.SlotIndexForAngle(degrees));

    [Fact]
    public void A_spin_pays_its_slot_once_saved_with_the_used_spin_and_the_wheel_lands_on_it()
    {
        // The test keeps its own storage so that it can read the saved text itself; the game's
        // objects in memory would not prove that anything was written.
        var storage = new MemoryKeyValueStorage();
        var game = new TestGame(storage: storage);
        var g = game.Game;
        var vc = OpenWheel(game);
        var before = Goods(g);
        // Taken before the tap, so it is the earliest time the spin can be stamped with.
        long pressedAt = Now(game);
        game.Host.Tap("SpinButton");

        // Paid and saved in the frame of the press, before the wheel has turned.
        var spin = g.fortuneWheelController.pendingSpin!;
        Assert.NotNull(spin);
        var slot = g.fortuneWheelController.slots[spin.slotIndex];
        var after = Goods(g);
        foreach (var (key, amount) in after)
        {
            // Only the entry with the won slot's type and id may grow, and by what the spin says
            // it paid. Comparing by goods and not by slot keeps this right when several slots hold
            // the same thing.
            int expected = before[key] + (key == (slot.type, slot.id) ? spin.amountPaid : 0);
            Assert.Equal(expected, amount);
        }

        // A new player has room for the whole prize; the case where the item's maximum cuts it is
        // tested separately.
        Assert.Equal(slot.amount, spin.amountPaid);
        var saved = SaveJsonReader.Parse(storage.GetString(SaveGameStore.SaveKey))!;
        // The extra second allows for the clock ticking over between the reading above and the
        // press.
        Assert.InRange(saved.fortuneWheelController!.lastDefaultSpinUsedTime, pressedAt, pressedAt + 1);
        // The saved balance is compared for a currency prize; for an item the check of the
        // holdings above has to do.
        if (slot.type == FortuneWheelObjectType.CURRENCY)
        {
            Assert.Contains(saved.walletController!.currencies!, c => c.id == slot.id && c.balance == after[(slot.type, slot.id)]);
        }

        Assert.True(vc.isSpinning);
        Assert.False(vc.closeButton.activeSelf);
        Assert.Equal("Spinning!", vc.spinButtonLabel.text);
        // While it turns, the button stays on screen to carry the "Spinning!" text but takes no
        // press, so a second spin cannot be started from it.
        Assert.True(vc.spinButton.activeInHierarchy);
        Assert.False(vc.spinButton.interactable);
        Assert.Contains("FortuneWheelSpinPressed", game.EventNames());

        // The whole turn, in seconds: wind-up, spin, slow-down, the 2 s look at the prize.
        game.Host.RunFor(FortuneWheelVC.WindUpSeconds + spin.spinTime + FortuneWheelVC.SlowDownSeconds + 0.2f);
        // The 0.2 s added to the run puts this check after the wheel has stopped and before
        // ResultWaitSeconds is over, the only stretch in which the winning slot bounces.
        Assert.Equal(spin.slotIndex, FortuneWheelController.SlotIndexForAngle(vc.wheelInnerNode.localRotation));
        Assert.True(vc.slots[spin.slotIndex].isBouncing);
        // The rest of the look at the prize, with 0.3 s to spare, brings up the rewards screen.
        game.Host.RunFor(FortuneWheelVC.ResultWaitSeconds + 0.3f);

        var rewards = g.hudVC.rewardsVC;
        Assert.Same(rewards, g.navigationController.Top);
        Assert.Equal(FortuneWheelVC.RewardDescription, rewards.descriptionText.text);
        Assert.Single(rewards.Cells);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(vc, g.navigationController.Top);
        Assert.False(vc.isSpinning);
        Assert.True(vc.closeButton.activeSelf);
        Assert.Equal(after, Goods(g)); // the rewards screen paid nothing more
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)] // catch-up frames of a slow machine
    public void The_prize_and_the_length_of_the_turn_do_not_follow_the_frame_rate(float frameStep)
    {
        (int slot, float angle, float seconds) Play(float step)
        {
            // The fixed seed makes both plays draw the same slot and the same spin time; without
            // it their angles and lengths could not be compared.
            var game = new TestGame(seed: 11);
            var vc = OpenWheel(game);
            game.Host.Tap("SpinButton");
            var spin = game.Game.fortuneWheelController.pendingSpin!;
            // Changed only after the press, so opening the wheel runs the same way in both plays
            // and just the turn sees the other frame length.
            game.Host.FrameStep = step;
            float seconds = 0f;
            // The time is summed from the steps until the rewards screen is on top. The 30 second
            // limit ends the loop if that never happens.
            while (!ReferenceEquals(game.Game.navigationController.Top, game.Game.hudVC.rewardsVC) && seconds < 30f)
            {
                game.Host.Step();
                seconds += step;
            }

            Assert.Equal(spin.slotIndex, FortuneWheelController.SlotIndexForAngle(vc.wheelInnerNode.localRotation));
            return (spin.slotIndex, vc.wheelInnerNode.localRotation, seconds);
        }

        var reference = Play(HeadlessHost.DefaultFrameStep);
        var other = Play(frameStep);
        Assert.Equal(reference.slot, other.slot);
        // The angles must agree to three decimals, while the time may differ by two frames plus
        // 0.05 s: 0.25 s either way at a step of 0.1, about 0.064 s at 1/144.
        Assert.Equal(reference.angle, other.angle, 3);
        // Within a frame or two: the turn ends in the frame that reaches its end, and so does the look at the prize.
        Assert.InRange(other.seconds, reference.seconds - 2f * frameStep - 0.05f, reference.seconds + 2f * frameStep + 0.05f);
    }

    /// <summary>
    /// These texts are also the case labels of the switch in the test below. A new entry needs its
    /// own case there, or the spin goes on with nothing interrupting it.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "back key", "dialog over the wheel", "every screen closed" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_spin_cut_short_is_paid_once_and_the_wheel_can_be_closed(string interruption)
    {
        var game = new TestGame();
        var g = game.Game;
        var vc = OpenWheel(game);
        var before = Goods(g);
        game.Host.Tap("SpinButton");
        var spin = g.fortuneWheelController.pendingSpin!;
        // Kept for the comparison at the end, which runs when the spin is long over.
        var slot = spin.slot;
        // Far enough in for the wheel to be turning, and well before the turn would end by itself.
        game.Host.RunFor(1.5f);
        var navigation = g.navigationController;
        switch (interruption)
        {
            case "back key":
                game.Host.PressBack();
                break;
            // With another screen on top the spin stays unfinished, even after its time has run
            // out, so the rewards screen does not push itself over the dialog. Once the dialog is
            // answered the result follows within half a second.
            case "dialog over the wheel":
                g.hudVC.generalDialogVC.Setup(g, "QUIT GAME", "Do you really want to quit?", "Yes", "No", null);
                navigation.PresentViewController(g.hudVC.generalDialogVC);
                game.Host.RunFor(10f); // long past the end of the turn
                Assert.Same(g.hudVC.generalDialogVC, navigation.Top);
                Assert.True(vc.isSpinning);
                game.Host.Tap("NoButton");
                break;
            // Here the wheel itself is taken off the stack in mid-spin. Opening it again has to
            // pick up the pending spin and finish it, not offer a new one.
            case "every screen closed":
                navigation.PopAllViewController();
                game.Host.RunFor(10f);
                vc.Open();
                break;
        }

        game.Host.RunFor(0.5f);
        Assert.Same(g.hudVC.rewardsVC, navigation.Top);
        // However it was cut short, the wheel must still come to rest on the slot that was paid.
        Assert.Equal(spin.slotIndex, FortuneWheelController.SlotIndexForAngle(vc.wheelInnerNode.localRotation));
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(vc, navigation.Top);
        Assert.False(vc.isSpinning);
        game.Host.Tap("FortuneWheelCloseButton");
        game.Host.Step(3);
        Assert.Null(navigation.Top);
        Assert.Contains("FortuneWheelClosed", game.EventNames());

        var after = Goods(g);
        foreach (var (key, amount) in after)
        {
            // Checked after the rewards screen and the wheel are both closed, so a second payment
            // anywhere along the way would show as twice the amount.
            Assert.Equal(before[key] + (key == (slot.type, slot.id) ? spin.amountPaid : 0), amount);
        }
    }

    [Fact]
    public void The_free_spin_is_used_first_and_a_watched_video_spin_waits_through_a_restart()
    {
        var game = new TestGame();
        var g = game.Game;
        game.Host.Step();
        // Granted while the free spin is still unused, so both kinds are on offer and the next
        // press shows which one goes first.
        g.fortuneWheelController.GrantVideoSpin();
        var vc = OpenWheel(game);
        Assert.True(vc.rvAvailableLabel.activeSelf);
        game.Host.Tap("SpinButton");
        Assert.True(g.fortuneWheelController.didWatchVideoForSpin);
        Assert.False(g.fortuneWheelController.IsDailySpinAvailable());
        game.Host.PressBack();
        game.Host.Step(3);

        // One hour is less than the free spin's interval, so after the restart only the saved
        // video spin can make a spin available.
        var again = game.Reopen(TimeSpan.FromHours(1));
        var wheel = again.Game.fortuneWheelController;
        Assert.True(wheel.didWatchVideoForSpin);
        Assert.True(wheel.IsSpinAvailable());
        var reopened = OpenWheel(again);
        Assert.True(reopened.spinButton.activeSelf);
        again.Host.Tap("SpinButton");
        // The second press uses up the video spin: the flag is cleared and the wait for the next
        // video starts from now.
        Assert.False(wheel.didWatchVideoForSpin);
        Assert.InRange(wheel.lastVideoSpinUsedTime, TimeUtil.GetUnixTime() - 1, TimeUtil.GetUnixTime());
    }

    [Fact]
    public void An_item_slot_adds_no_more_than_the_item_holds_and_the_rewards_screen_shows_what_went_in()
    {
        var game = new TestGame();
        var g = game.Game;
        game.Host.Step();
        var inventory = g.inventoryController;
        // One short of the maximum: an item prize of more than one adds just the one that fits.
        foreach (var item in inventory.items)
        {
            item.amount = item.maxAmount - 1;
        }

        var vc = OpenWheel(game);
        // The slot is drawn by chance, so the loop spins once per free-spin interval until an item
        // comes up, checks that one and returns.
        for (int day = 0; day < 40; day++)
        {
            game.Host.Tap("SpinButton");
            var spin = g.fortuneWheelController.pendingSpin!;
            game.Host.PressBack();
            game.Host.Step(3);
            var rewards = g.hudVC.rewardsVC;
            if (spin.slot.type == FortuneWheelObjectType.ITEM)
            {
                var item = inventory.GetItem(spin.slot.id)!;
                Assert.Equal(item.maxAmount, item.amount);
                // The amount paid is what fitted, not what the slot offers. With a maximum of 10
                // and 9 held, a prize of 3 pays 1, and the rewards screen says "+1".
                Assert.Equal(1, spin.amountPaid);
                Assert.Equal("+1", Assert.Single(rewards.Cells).label.text);
                return;
            }

            game.Host.Tap("ContinueButton");
            game.Host.RunFor(0.3f);
            // One second past the interval makes the next free spin available for the coming
            // round.
            game.Wait(TimeSpan.FromSeconds(FortuneWheelController.DailySpinInterval + 1));
            game.Host.RunFor(0.2f);
            Assert.True(vc.spinButton.activeSelf);
        }

        // Without this the test would pass without having checked a single item prize.
        Assert.Fail("no item slot won in 40 spins");
    }

    [Fact]
    public void A_spin_time_left_ahead_by_a_clock_set_back_counts_from_now()
    {
        var ahead = new TestGame(utcStart: TestGame.DefaultStart.AddDays(3));
        ahead.Host.Step();
        ahead.Game.fortuneWheelController.ResetDailySpin();
        ahead.Game.Save();
        // Going back three days leaves the stored spin time in the future. Counted plainly, the
        // wait would be three days plus the interval; the label must show the interval alone.
        var back = ahead.Reopen(TimeSpan.FromDays(-3));
        var vc = OpenWheel(back);
        Assert.Equal(NumUtil.FormatRemainingTime(FortuneWheelController.DailySpinInterval), vc.regenTimeLabel.text);
    }

    [Fact]
    public void The_wheel_allocates_nothing_per_frame_idle_or_spinning()
    {
        var game = new TestGame();
        OpenWheel(game);
        // These frames let one-time work after the opening settle, so that the measured ones show
        // the steady state.
        game.Host.Step(30);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(30)));
        game.Host.Tap("SpinButton");
        // The press pays, saves and sets up the turn, which may allocate; ten frames later only
        // the turning itself is measured.
        game.Host.Step(10);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(30)));
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_wheel_button_covers_no_outside_slot_and_no_other_button(int width, int height)
    {
        var game = new TestGame(width, height);
        game.Host.Step(5);
        var g = game.Game;
        var hud = g.hudVC;
        var button = ScreenRect(hud.fortuneWheelButton);
        foreach (var other in new UIObject[] { hud.inventoryButton, hud.savesButton, hud.liveEventButton, hud.buildButton, hud.staffButton, hud.dailyMissionsButton, hud.mapButton })
        {
            Assert.False(Overlaps(button, ScreenRect(other)), other.name + " at " + width + "x" + height);
        }

        var camera = g.mainCamera.Camera;
        // Only outdoor rooms with an assigned grid place are checked, as the others have no slot
        // outside that the button could cover.
        foreach (var room in g.roomsController.rooms.Where(r => r.IsOutdoor() && r.gridCoord.IsAssigned))
        {
            // WorldPosition is taken as the middle of the slot, so half its size on either side
            // gives two opposite corners.
            var half = new Vector2(Precinct.Game.Station.BuildingGeometry.SlotWidth, Precinct.Game.Station.BuildingGeometry.SlotHeight) / 2f;
            var p = new Vector2(room.WorldPosition.X, room.WorldPosition.Y);
            var a = camera.WorldToScreenPoint(p - half);
            var b = camera.WorldToScreenPoint(p + half);
            // Sorting the corners by minimum and maximum keeps the rectangle upright even if an
            // axis runs the other way on screen than in the world.
            var slot = RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            Assert.False(Overlaps(button, slot), room.name + " " + slot + " under the wheel button " + button + " at " + width + "x" + height);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 10 and one from 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Maps two opposite corners to the screen and sorts them, which gives the true box for a
    /// widget that is moved, scaled or mirrored, but not for one at a slant.
    /// </summary>
    private static RectF ScreenRect(UIObject o)
    {
        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        var a = m.Transform(new Vector2(r.x, r.y));
        var b = m.Transform(new Vector2(r.xMax, r.yMax));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Each entry breaks one rule and is paired with a piece of the message expected for it. The
    /// first is written out in full because Wheel gives eight slots; 14 lights is one below the
    /// least allowed.
    /// </summary>
    public static TheoryData<string, string> BrokenWheels => new()
    {
        { "{ \"lights\": 24, \"slots\": [ { \"type\": \"CURRENCY\", \"id\": 0, \"amount\": 5 } ] }", "exactly 8 slots" },
        { Wheel(24, "{ \"type\": \"CURRENCY\", \"id\": 9, \"amount\": 5 }"), "currency id 9" },
        { Wheel(24, "{ \"type\": \"ITEM\", \"id\": 99, \"amount\": 5 }"), "item id 99" },
        { Wheel(24, "{ \"type\": \"CURRENCY\", \"id\": 0, \"amount\": 0 }"), "above 0" },
        { Wheel(14, "{ \"type\": \"CURRENCY\", \"id\": 0, \"amount\": 5 }"), "at least 15 lights" },
        { Wheel(24, "{ \"type\": \"CURRENCY\", \"id\": 0, \"amount\": 5, \"weight\": 2 }"), "weight" },
    };

    /// <summary>A wheel whose first slot is <paramref name="first"/> and the other seven sound.</summary>
    private static string Wheel(int lights, string first) =>
        "{ \"lights\": " + lights + ", \"slots\": [ " + first + string.Concat(Enumerable.Repeat(", { \"type\": \"CURRENCY\", \"id\": 1, \"amount\": 2 }", 7)) + " ] }";

    [Theory]
    [MemberData(nameof(BrokenWheels))]
    public void A_broken_wheel_table_is_a_content_problem(string text, string ruleFragment)
    {
        var report = new ContentReport();
        // Only wheel.json is replaced and the other tables stay the game's own, so the ids in the
        // broken table are checked against real currencies and items.
        ContentLoader.Load(MemoryContentSource.FromRepository().With("wheel.json", text), report);
        // The piece may stand in the rule or in the entry's name, so both are searched; other
        // problems in the report do not matter.
        Assert.Contains(report.Problems, p => p.file == "wheel.json" && (p.rule.Contains(ruleFragment, StringComparison.Ordinal) || p.entry.Contains(ruleFragment, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_wheel_table_of_the_game_reads_clean()
    {
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository(), report);
        Assert.DoesNotContain(report.Problems, p => p.file == "wheel.json");
        Assert.Equal(8, TestGame.Content.Wheel.slots.Count);
    }
}

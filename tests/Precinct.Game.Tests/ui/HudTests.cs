/*
 * Checks what the HUD shows for live events, balances and the top level by driving a headless
 * game. Each test builds its own TestGame, and the event tests choose a UTC start inside, before
 * or after Double Experience. The host then steps, runs or taps a button by name, and the test
 * reads hudVC, the top of the navigation stack and the logged events. Time moves only through the
 * host, so a step or a run has to come between a change and a check that depends on it.
 */
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.UI;

public class HudTests
{
    // The player is at UTC+2 (TestGame); Double Experience runs 5–7 January 2027, announced two days before.
    private static readonly DateTime DuringDoubleXp = new(2027, 1, 6, 10, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime BeforeDoubleXp = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Three days after the event's last day, so there is neither a running event nor an announced
    /// one.
    /// </summary>
    private static readonly DateTime QuietDay = new(2027, 1, 10, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_running_event_shows_its_button_with_the_time_left_and_opens_its_screen()
    {
        var game = new TestGame(utcStart: DuringDoubleXp);
        game.Host.Step();
        var hud = game.Game.hudVC;
        Assert.True(hud.liveEventButton.activeInHierarchy);
        Assert.True(hud.liveEventActiveIcon.activeInHierarchy);
        Assert.Equal("event/double_xp", hud.liveEventButton.Sprite);
        // Compared with the controller's own string instead of a literal, with no step in between,
        // so the countdown cannot move between the two readings.
        Assert.Equal(game.Game.liveEventsController.GetLiveEventRemainingTimeString(), hud.liveEventTimeLabel.text);

        game.Host.Tap("LiveEventButton");
        game.Host.RunFor(0.3f);
        var screen = hud.liveEventVc;
        Assert.Same(screen, game.Game.navigationController.Top);
        Assert.Equal("Double Experience", screen.titleLabel.text);
        Assert.StartsWith("This event will remain active for <color=#FFE678>", screen.expireLabel.text, StringComparison.Ordinal);
        Assert.True(game.Game.liveEventsController.IsTypeActive(LiveEventType.DoubleXP));
        Assert.Contains(game.Headless.AppEvents.Lines, l => l.Contains("LiveEventOpened", StringComparison.Ordinal));
    }

    [Fact]
    public void An_announced_event_shows_the_time_until_it_starts_and_its_own_screen()
    {
        var game = new TestGame(utcStart: BeforeDoubleXp);
        game.Host.Step();
        var hud = game.Game.hudVC;
        Assert.True(hud.liveEventButton.activeInHierarchy);
        Assert.False(hud.liveEventActiveIcon.activeInHierarchy);

        game.Host.Tap("LiveEventButton");
        Assert.Same(hud.liveEventAnnouncementVc, game.Game.navigationController.Top);
        // The 5th, 6th and 7th of January are counted inclusively, which gives 3.
        Assert.Equal("This upcoming event will run for <color=#FFE678>3</color> days!", hud.liveEventAnnouncementVc.expireLabel.text);
    }

    [Theory]
    [InlineData(true, "OkButton")]
    [InlineData(true, "CloseButton")]
    [InlineData(false, "OkButton")]
    [InlineData(false, "CloseButton")]
    public void Continue_and_the_close_button_each_close_the_event_screen(bool running, string button)
    {
        var game = new TestGame(utcStart: running ? DuringDoubleXp : BeforeDoubleXp);
        var navigation = game.Game.navigationController;
        game.Host.Tap("LiveEventButton");
        game.Host.RunFor(0.3f);
        var hud = game.Game.hudVC;
        Assert.Same(running ? hud.liveEventVc : hud.liveEventAnnouncementVc, navigation.Top);
        // Taken once the screen is up, so the count below covers only what the closing tap logs.
        // Exactly one event is expected, which also rules out a double close.
        int mark = game.EventMark();

        game.Host.Tap(button);
        game.Host.RunFor(0.5f);

        Assert.Null(navigation.Top);
        Assert.Equal(1, game.CountEvents(running ? "LiveEventClosed" : "LiveEventAnnouncementClosed", mark));
        Assert.True(hud.liveEventButton.activeInHierarchy);
    }

    [Fact]
    public void No_event_hides_the_button_and_an_open_event_screen_closes_itself_when_the_event_ends()
    {
        var quiet = new TestGame(utcStart: QuietDay);
        quiet.Host.Step();
        Assert.False(quiet.Game.hudVC.liveEventButton.activeInHierarchy);

        var game = new TestGame(utcStart: DuringDoubleXp);
        game.Host.Tap("LiveEventButton");
        // The clock jumps from the 6th to the 10th while the screen is open. Nothing is tapped
        // afterwards, so only the game's own steps can empty the stack.
        game.Host.Clock.SetUtc(QuietDay);
        game.Host.Step(2);
        Assert.Null(game.Game.navigationController.Top);
    }

    [Fact]
    public void Spending_and_earning_play_the_burst_at_that_balance()
    {
        var game = new TestGame();
        var hud = game.Game.hudVC;
        var wallet = game.Game.walletController;
        // The result is asserted because a refused payment would leave the balance alone and make
        // the burst check below meaningless.
        Assert.True(wallet.Subtract(Currency.CoinsId, 50));
        Assert.True(hud.Effects[Currency.CoinsId].IsPlaying);
        Assert.False(hud.Effects[Currency.DiamondsId].IsPlaying);

        // Adding zero leaves the balance as it was, so it must not start a burst.
        wallet.Add(Currency.DiamondsId, 0);
        Assert.False(hud.Effects[Currency.DiamondsId].IsPlaying);
        game.Host.RunFor(1f);
        Assert.False(hud.Effects[Currency.CoinsId].IsPlaying);
    }

    [Fact]
    public void At_the_top_level_the_experience_label_says_so_while_the_level_shows_its_number()
    {
        var game = new TestGame();
        var progress = game.Game.progressController;
        progress.level = progress.GetMaxLevel();
        // The handler is called by hand with no experience gained, so that the labels are
        // refreshed for the level just set.
        game.Game.hudVC.OnExperienceUpdated(0);
        Assert.Equal("Max level", game.Host.TextOf("ExperienceLabel"));
        Assert.Equal(progress.GetMaxLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.TextOf("LevelLabel"));
    }
}

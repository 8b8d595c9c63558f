/*
 * Drives the game to the rate popup and checks what its answers do: the popup closes, an event is
 * recorded, and yes opens the store page where the platform has one. Both tests start from
 * AtRatePopup and take an event mark before they act, so events recorded on the way there stay out
 * of the comparison.
 */
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Settings;

/// <summary>The rate popup that follows the level-five screen: its two answers.</summary>
public class RatePopupTests
{
    /// <summary>
    /// The level counts from zero, so 4 is the level-five screen. The closing assert stops a test
    /// here if the popup did not open.
    /// </summary>
    private static TestGame AtRatePopup(string platform)
    {
        var game = new TestGame();
        var g = game.Game;
        g.Platform = platform;
        var rewards = g.hudVC.rewardsVC;
        rewards.SetupForLevelUp(new LevelUp { level = 4 });
        g.navigationController.PresentViewController(rewards);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(g.hudVC.rateAppVC, g.navigationController.Top);
        return game;
    }

    [Theory]
    [InlineData("google", "RateYesButton", "RatePopupYes", "https://play.google.com/store/apps/details?id=games.precinct.station")]
    [InlineData("ios", "RateYesButton", "RatePopupYes", null)]
    [InlineData("google", "RateNoButton", "RatePopupNo", null)]
    public void Each_answer_closes_the_popup_and_yes_opens_the_store_page(string platform, string button, string eventName, string? opened)
    {
        var game = AtRatePopup(platform);
        int events = game.EventMark();
        int sounds = game.Host.Audio!.Played.Count;
        game.Host.Tap(button);
        Assert.Empty(game.Game.navigationController.Stack);
        Assert.Equal(new[] { eventName }, game.EventNames(events).Where(n => n.StartsWith("RatePopup", StringComparison.Ordinal)));
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, game.Headless.Links!.Opened);
        Assert.Equal(new[] { Precinct.Game.UI.SfxController.Click }, game.Host.Audio.Played.Skip(sounds));
    }

    /// <summary>
    /// Runs on google, which has a store page, so an empty list of opened links shows that back was
    /// not taken for yes.
    /// </summary>
    [Fact]
    public void The_back_key_answers_not_now()
    {
        var game = AtRatePopup("google");
        int events = game.EventMark();
        game.Host.PressBack();
        Assert.Empty(game.Game.navigationController.Stack);
        Assert.Contains("RatePopupNo", game.EventNames(events));
        Assert.Empty(game.Headless.Links!.Opened);
    }
}

/*
 * Plays the linking of a social sign-in, its undoing and its failure through the real screens, by
 * tapping buttons on headless games. Games started from the same fixture share one simulated
 * cloud, so what one device links another can reach. Tests tap first and then let time and the
 * cloud advance together, which lets them look at the state both before and after the cloud has
 * answered.
 */
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Online;

/// <summary>The settings screen's links through the cloud account and the simulated sign-ins.</summary>
public sealed class AccountLinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so accounts linked in one test don't
    /// exist in the next.
    /// </summary>
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Settles the cloud after each quarter second, so an answer reaches the game while its clock
    /// is still running. Time rounds up to whole steps: 2 s is 8 steps, 0.3 s would be 2.
    /// </summary>
    private static void Play(HeadlessGame game, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.25f)
        {
            game.Host.RunFor(0.25f);
            game.SettleCloud();
        }
    }

    /// <summary>
    /// Runs the host but never settles the cloud, so the link is still under way on return; the
    /// first test needs that to see connecting set. The settings screen stays open afterwards.
    /// </summary>
    private static void AskToLink(HeadlessGame game)
    {
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("FacebookButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.1f);
    }

    [Fact]
    public void A_link_from_settings_shows_the_account_id_and_counts_only_once_the_cloud_made_it_and_logout_undoes_it()
    {
        var game = cloud.Start("device-link");
        var settings = game.Game.hudVC.settingsVC;
        AskToLink(game);
        Assert.Contains(game.Game.playfabController.uid, settings.uidLabel.text);
        Assert.True(settings.connecting);
        Assert.False(game.Game.facebookLinked);

        Play(game, 2f);
        Assert.False(settings.connecting);
        Assert.True(game.Game.facebookLinked);
        // Spaces are stripped so the check doesn't hang on how the JSON is laid out.
        Assert.Contains("\"facebookLinked\":true", game.Game.LastSavedJson!.Replace(" ", ""));

        // The account is now reached through the social sign-in from any computer.
        var other = cloud.Start("device-other", chooseNewGame: false);
        other.Game.hudVC.newGameVC.facebookButton.Click();
        Play(other, 3f);
        Assert.Equal(game.Game.playfabController.uid, other.Game.playfabController.uid);

        // Settings is still open from the link, so its button can be tapped directly.
        game.Host.Tap("FacebookButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        Play(game, 1f);
        Assert.False(game.Game.facebookLinked);
    }

    [Fact]
    public void A_cancelled_sign_in_from_settings_ends_connecting_and_says_so()
    {
        var game = cloud.Start("device-cancel");
        // Must be set before the link is asked for, as the sign-in runs during the steps that
        // follow.
        CloudFixture.Social(game).fail = true;
        AskToLink(game);
        Play(game, 2f);

        var dialog = game.Game.hudVC.generalDialogVC;
        Assert.False(game.Game.hudVC.settingsVC.connecting);
        Assert.Same(dialog, game.Game.navigationController.Top);
        Assert.Equal(("OOPS", "Failed to connect to Facebook, please try again later or check your internet connection!"), (dialog.headerText.text, dialog.descriptionText.text));
        Assert.False(game.Game.facebookLinked);
    }

    [Fact]
    public void The_account_screen_tells_a_failed_sync_from_a_saved_one()
    {
        // Wraps the fixture's own cloud service, so the connection can be cut while the account
        // stays in place.
        var flaky = new FlakyBackend(new Cloud.Core.Client.InProcessCloudBackend(cloud.Service));
        var game = cloud.Start("device-acc", backend: flaky);
        var screen = game.Game.hudVC.accountVC;
        game.Game.Save();
        Play(game, Game.Online.PlayFabController.AutoSaveSeconds + 0.5f);
        // Counted before the screen opens, so the checks below look just at the lines this visit
        // added.
        int events = game.AppEvents.Lines.Count;
        game.Host.Tap("AccountButton");
        game.Host.RunFor(0.3f);
        Assert.Same(screen, game.Game.navigationController.Top);
        Assert.Equal("Account: " + game.Game.playfabController.uid, screen.accountLabel.text);
        Assert.StartsWith("Saved to the cloud at ", screen.syncLabel.text);
        Assert.Equal("Facebook: not linked", screen.facebookLabel.text);
        game.Host.Tap("AccountCloseButton");
        game.Host.RunFor(0.3f);
        Assert.Contains(game.AppEvents.Lines.Skip(events), l => l.Contains("AccountScreenOpened"));
        Assert.Contains(game.AppEvents.Lines.Skip(events), l => l.Contains("AccountScreenClosed"));

        // Cut after a good sync, so the label has to move from the saved text to the failure.
        flaky.down = true;
        game.Game.Save();
        Play(game, Game.Online.PlayFabController.AutoSaveSeconds + 0.5f);
        game.Host.Tap("AccountButton");
        game.Host.RunFor(0.3f);
        Assert.Equal("Not synced: The service could not be reached: connection refused", screen.syncLabel.text);
    }
}

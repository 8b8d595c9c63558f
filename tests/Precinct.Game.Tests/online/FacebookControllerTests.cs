/*
 * Drives the social sign-in through a headless game and checks what reaches the app-event log, the
 * host log, the access token and the facebookLinked flag. Two tests build a game without the cloud
 * fixture and toggle the host's focus to watch the client start. The others take a game from
 * CloudFixture, press the sign-in button on the new-game or settings screen, and let Settle
 * alternate game time with cloud work before asserting. The simulated client's switches have to be
 * set before the step that reads them, so each test sets them ahead of the click or the focus
 * change.
 */
using System.Text.Json;
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Online;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using static Precinct.Game.Tests.Online.CloudSteps;

namespace Precinct.Game.Tests.Online;

/// <summary>The social sign-in: the client started with the scene, its activations, the sign-in's lines, and the link flag set only by the cloud.</summary>
public sealed class FacebookControllerTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Reads the "event" property of each logged JSON line. Passing an earlier Lines.Count as since
    /// leaves only what was logged after that moment; a line without the property throws and fails
    /// the test.
    /// </summary>
    private static List<string> EventNames(HeadlessGame game, int since = 0) =>
        game.AppEvents.Lines.Skip(since).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();

    /// <summary>
    /// Six rounds of 1.2 s, 7.2 s of game time in all, with the cloud settled after each, so a
    /// sign-in that goes back and forth between frames and cloud calls can finish.
    /// </summary>
    private static void Settle(HeadlessGame game)
    {
        for (int i = 0; i < 6; i++)
        {
            game.Host.RunFor(1.2f);
            game.SettleCloud();
        }
    }

    [Fact]
    public void The_client_starts_with_the_scene_and_a_return_to_the_foreground_only_reports_an_activation()
    {
        var game = new TestGame().Headless;
        game.Host.RunFor(0.5f);
        var client = (SimulatedSocialClient)game.Game.hudVC.newGameVC.facebook!.client;
        Assert.True(client.IsInitialized);
        Assert.Equal(1, EventNames(game).Count(e => e == SimulatedSocialClient.ActivateAppEvent));

        // Taken after the start's own activation, so the checks below see only what the focus
        // changes add.
        int mark = game.AppEvents.Lines.Count;
        game.Host.SetFocused(false);
        game.Host.RunFor(0.5f);
        Assert.Empty(EventNames(game, mark));

        game.Host.SetFocused(true);
        game.Host.RunFor(0.5f);
        Assert.Equal(new[] { SimulatedSocialClient.ActivateAppEvent }, EventNames(game, mark));
        // Still one: regaining focus reports an activation without initializing a client that is
        // already up.
        Assert.Equal(1, client.initCalls);
    }

    [Fact]
    public void A_failed_start_is_logged_and_the_event_log_takes_nothing_until_a_return_to_the_foreground_starts_it()
    {
        // The client starts with the scene, so failInit has to be set before the first frame;
        // later it could no longer make that first start fail.
        var game = HeadlessGame.Start(TestGame.Content, new MemoryKeyValueStorage(), TestGame.DefaultStart, TimeSpan.FromHours(2), 7,
            beforeFirstFrame: scene => ((SimulatedSocialClient)scene.hud.newGameVC.facebook!.client).failInit = true);
        var client = (SimulatedSocialClient)game.Game.hudVC.newGameVC.facebook!.client;
        game.Host.RunFor(0.5f);

        Assert.Contains("Failed to Initialize the Facebook SDK", game.Host.Log!.Lines);
        Assert.False(client.IsInitialized);
        // An event tracked while the client is down is dropped, not queued: after the later start
        // the log holds a single "StationLooked", the one from the second Track.
        game.Game.analyticsController.Track("StationLooked");
        Assert.Empty(game.AppEvents.Lines);

        client.failInit = false;
        // The start is tried again on regaining focus, so focus must be lost first and failInit
        // already cleared.
        game.Host.SetFocused(false);
        game.Host.SetFocused(true);
        game.Host.RunFor(0.5f);
        game.Game.analyticsController.Track("StationLooked");
        Assert.Equal(new[] { SimulatedSocialClient.ActivateAppEvent, "StationLooked" }, EventNames(game));
    }

    [Theory]
    [InlineData(false, new[] { "public_profile", "email" })]
    [InlineData(true, new[] { "public_profile" })]
    public void A_sign_in_asks_for_the_profile_and_the_email_and_logs_the_user_id_and_each_granted_permission(bool declineEmail, string[] granted)
    {
        var game = cloud.Start("device-perm", chooseNewGame: false, account: "sam");
        var client = CloudFixture.Social(game);
        client.declineEmail = declineEmail;
        game.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(game);

        var lines = game.Host.Log!.Lines;
        Assert.Contains("Facebook User Id: social:sam", lines);
        // Compares whole sequences, so a declined permission, a repeated line or another order
        // fails as well as a missing line.
        Assert.Equal(granted.Select(p => "Permission granted: " + p), lines.Where(l => l.StartsWith("Permission granted: ", StringComparison.Ordinal)));
        Assert.Equal(granted, client.AccessToken!.permissions);
        // The user id may be logged, but the token string must not appear in any line.
        Assert.DoesNotContain(lines, l => l.Contains(client.AccessToken.tokenString, StringComparison.Ordinal));
        Assert.Equal(1, game.Game.state);
        Assert.True(game.Game.facebookLinked);
    }

    [Fact]
    public void On_the_sheet_the_player_can_decline_the_email_and_still_sign_in()
    {
        var game = cloud.Start("device-sheet-mail", chooseNewGame: false, account: "ash");
        var client = CloudFixture.Social(game);
        client.asksOnSheet = true;
        game.Game.hudVC.newGameVC.facebookButton.Click();
        game.Host.Step();
        var sheet = Assert.IsType<Game.UI.SignInSheetOverlay>(game.Game.hudVC.overlayLayer.Current);
        // Sharing is on when the sheet opens, which is why the single toggle click below turns it
        // off.
        Assert.True(sheet.emailRow.activeSelf && sheet.emailShared);

        sheet.emailToggle.Click();
        sheet.continueButton.Click();
        Settle(game);
        Assert.Equal(new[] { "public_profile" }, client.AccessToken!.permissions);
        Assert.Equal(1, game.Game.state);
    }

    /// <summary>
    /// Each row breaks the sign-in at another point: in the client by cancelling, in the client by
    /// failing, or after a good login when the cloud can't be reached for the link.
    /// </summary>
    [Theory]
    [InlineData("cancelled")]
    [InlineData("network failure")]
    [InlineData("cloud refused the link")]
    public void From_settings_the_flag_comes_only_with_the_cloud_link_and_a_failure_unlocks_the_screen_with_the_dialog(string how)
    {
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service));
        var game = cloud.Start("device-set", backend: flaky);
        var client = CloudFixture.Social(game);
        client.cancel = how == "cancelled";
        client.fail = how == "network failure";
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("FacebookButton");
        game.Host.RunFor(0.3f);
        // Goes down only once the confirmation is open, so start-up has had a working cloud and it
        // is the link that fails.
        flaky.down = how == "cloud refused the link";
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.5f);
        // Checked before the cloud has settled: confirming alone must not set the flag.
        Assert.False(game.Game.facebookLinked);
        Settle(game);

        Assert.False(game.Game.facebookLinked);
        Assert.False(game.Game.hudVC.settingsVC.connecting);
        var dialog = Dialog(game);
        Assert.Equal((true, "OOPS", FacebookController.FailedText, "Continue"), (dialog.up, dialog.title, dialog.text, dialog.yes));
        Assert.Contains("User cancelled login", game.Host.Log!.Lines);
        // One login for one confirmation; a failure does not start another by itself.
        Assert.Equal(1, client.logins);
    }
}

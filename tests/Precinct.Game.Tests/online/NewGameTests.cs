/*
 * Plays the first-start screen from its buttons to the resulting game state, where 0 means no
 * station has been started and 1 that one is running. Games come from CloudFixture with
 * chooseNewGame off, which leaves the screen up for the test to choose. Most tests click a button,
 * call Settle so frames and cloud work can alternate, then look at the state, the navigation stack
 * and the dialog. All computers in one test share the fixture's cloud, which is how a station
 * saved on one is found from another.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Online;

namespace Precinct.Game.Tests.Online;

/// <summary>The first start's screen: a new game, or an account's station through a sign-in.</summary>
public sealed class NewGameTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Ten rounds of 1.2 s, 12 s of game time, with the cloud settled after each; a sign-in
    /// followed by loading a station needs several such exchanges.
    /// </summary>
    private static void Settle(HeadlessGame game)
    {
        for (int i = 0; i < 10; i++)
        {
            game.Host.RunFor(1.2f);
            game.SettleCloud();
        }
    }

    [Theory]
    [InlineData("google", false, true)]
    [InlineData("ios", true, false)]
    [InlineData("amazon", false, false)]
    [InlineData("samsung", false, false)]
    public void The_platform_decides_which_games_service_is_offered(string platform, bool gameCenter, bool googlePlay)
    {
        var game = cloud.Start("device-p", chooseNewGame: false);
        var screen = game.Game.hudVC.newGameVC;
        // The platform changes after the screen was first set up, so Setup has to run again for
        // the buttons to follow it.
        game.Game.Platform = platform;
        screen.Setup(game.Game);

        Assert.Equal((gameCenter, googlePlay), (screen.gcButton.activeSelf, screen.gpgButton.activeSelf));
        Assert.True(screen.newGameButton.activeSelf && screen.facebookButton.activeSelf);
    }

    [Fact]
    public void Nothing_reaches_the_cloud_before_the_choice_and_new_game_starts_a_fresh_station()
    {
        // Wraps the real in-process backend only to count calls; it is not taken down here.
        var flaky = new FlakyBackend(new Cloud.Core.Client.InProcessCloudBackend(cloud.Service));
        var game = cloud.Start("device-n", backend: flaky, chooseNewGame: false);
        // Two seconds of waiting give any call made without a choice the time to show up in the
        // count.
        game.Host.RunFor(2f);

        Assert.True(game.Game.hudVC.newGameVC.activeInHierarchy);
        Assert.Equal(0, flaky.calls);
        Assert.Equal(0, game.Game.state);

        game.Game.hudVC.newGameVC.newGameButton.Click();
        Settle(game);
        Assert.Equal(1, game.Game.state);
        Assert.False(game.Game.hudVC.newGameVC.activeInHierarchy);
    }

    [Fact]
    public void A_failed_sign_in_brings_the_screen_back_with_the_dialog_on_top()
    {
        var game = cloud.Start("device-f", chooseNewGame: false);
        // Must be set before the click, which starts the sign-in.
        game.SignIn!.fail = true;
        game.Game.hudVC.newGameVC.gpgButton.Click();
        Settle(game);

        var dialog = game.Game.hudVC.generalDialogVC;
        var stack = game.Game.navigationController.Stack;
        // The stack runs from bottom to top: the screen is back underneath and the dialog lies
        // over it.
        Assert.Equal(new Game.UI.ViewController[] { game.Game.hudVC.newGameVC, dialog }, stack);
        Assert.True(dialog.activeInHierarchy);
        Assert.Equal(("OOPS", NewGameVC.GooglePlayFailedText), (dialog.headerText.text, dialog.descriptionText.text));
        Assert.Equal(0, game.Game.state);
    }

    [Fact]
    public void A_new_social_account_starts_a_new_game_linked_and_an_existing_one_brings_its_station_to_another_computer()
    {
        var first = cloud.Start("computer-1", chooseNewGame: false, account: "sam");
        first.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(first);
        Assert.Equal(1, first.Game.state);
        Assert.True(first.Game.facebookLinked);
        // Adds the difference to the current balance, so the result is exactly 4,321 whatever a
        // new station starts with.
        first.Game.walletController.Add(Currency.CoinsId, 4_321 - first.Game.walletController.GetBalance(Currency.CoinsId));
        first.Game.Save();
        // One second past the auto-save interval lets a pass come due; SettleCloud then completes
        // the upload that the second computer depends on.
        first.Host.RunFor(PlayFabController.AutoSaveSeconds + 1);
        first.SettleCloud();
        Assert.Contains("Playfab save success!", first.Host.Log!.Lines);

        // Empty storage and another device id leave the cloud as the only place the 4,321 coins
        // can come from; the shared account "sam" is the link between the two.
        var storage = new MemoryKeyValueStorage();
        var second = cloud.Start("computer-2", storage, chooseNewGame: false, account: "sam");
        second.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(second);

        Assert.Contains("Loading user data from PlayFab", second.Host.Log!.Lines);
        Assert.Equal(1, second.Game.state);
        Assert.Equal(4_321, second.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.True(second.Game.facebookLinked);
        // Equal ids show that the second computer joined the first one's cloud account instead of
        // creating its own.
        Assert.Equal(first.Game.playfabController.uid, second.Game.playfabController.uid);
    }

    [Fact]
    public void The_sign_in_sheet_asks_for_the_account_and_its_cancel_brings_the_screen_back_with_the_dialog()
    {
        var game = cloud.Start("device-sheet", chooseNewGame: false, account: "alex");
        // Without this the client would not bring up the sheet, so it is set before the button is
        // clicked.
        CloudFixture.Social(game).asksOnSheet = true;
        game.Game.hudVC.newGameVC.facebookButton.Click();
        game.Host.Step();

        var sheet = Assert.IsType<Game.UI.SignInSheetOverlay>(game.Game.hudVC.overlayLayer.Current);
        Assert.Equal(("Sign in with Facebook", "Continue as alex"), (sheet.headerText.text, sheet.accountText.text));
        sheet.cancelButton.Click();
        Settle(game);

        var dialog = game.Game.hudVC.generalDialogVC;
        // Cancelling has to close the sheet too, or it would stay over the dialog.
        Assert.Null(game.Game.hudVC.overlayLayer.Current);
        Assert.Equal(new Game.UI.ViewController[] { game.Game.hudVC.newGameVC, dialog }, game.Game.navigationController.Stack);
        Assert.Equal(NewGameVC.SocialFailedText, dialog.descriptionText.text);

        // Continue this time: a new account, a new game, linked.
        dialog.continueButton.Click();
        // Gives the dialog time to leave the stack; the sign-in button is clicked only once its
        // screen is on top again.
        game.Host.RunFor(0.5f);
        Assert.Same(game.Game.hudVC.newGameVC, game.Game.navigationController.Top);
        game.Game.hudVC.newGameVC.facebookButton.Click();
        game.Host.RunFor(0.5f);
        ((Game.UI.SignInSheetOverlay)game.Game.hudVC.overlayLayer.Current!).continueButton.Click();
        Settle(game);
        Assert.Equal(1, game.Game.state);
        Assert.True(game.Game.facebookLinked);
    }
}

using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Online;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using static Precinct.Game.Tests.Online.CloudSteps;

namespace Precinct.Game.Tests.Online;

/// <summary>The account steps that could lose a station: moving a device to another account, taking an empty station, and an unlink the cloud has not confirmed.</summary>
public sealed class AccountSafetyTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>A station of <paramref name="coins"/> coins kept in the cloud by the device's own account.</summary>
    private MemoryKeyValueStorage DeviceStation(string deviceId, int coins)
    {
        var storage = new MemoryKeyValueStorage();
        var a = cloud.Start(deviceId, storage);
        SetCoins(a, coins);
        Advance(a, PlayFabController.AutoSaveSeconds);
        a.Host.Stage.TearDown();
        return storage;
    }

    private static void Settle(HeadlessGame game)
    {
        for (int i = 0; i < 8; i++)
        {
            game.Host.RunFor(1.2f);
            game.SettleCloud();
        }
    }

    [Fact]
    public void A_device_whose_own_account_holds_a_station_asks_before_it_moves_to_a_social_account_and_cancel_keeps_it()
    {
        DeviceStation("device-own", 777);
        var game = cloud.Start("device-own", new MemoryKeyValueStorage(), chooseNewGame: false, account: "robin");
        game.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(game);

        var question = Dialog(game);
        Assert.True(question.up);
        Assert.Equal((PlayFabController.MoveDeviceTitle, "Continue", "Cancel"), (question.title, question.yes, question.no));
        Assert.Contains("Coins: 777", question.text);
        Assert.Contains("Facebook", question.text);

        Answer(game, first: false);
        Assert.Equal(new ViewController[] { game.Game.hudVC.newGameVC }, game.Game.navigationController.Stack);
        Assert.Equal(0, game.Game.state);
        Assert.False(game.Game.facebookLinked);
        // The device still reaches its own station.
        Assert.Equal(777, cloud.Start("device-own", new MemoryKeyValueStorage()).Game.mergeConflictVc!.remote.coins);

        // Asked again and answered "Continue": the device plays the social account's new station, linked.
        game.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(game);
        Assert.Equal(PlayFabController.MoveDeviceTitle, Dialog(game).title);
        Answer(game, first: true);
        Settle(game);
        Assert.Equal(1, game.Game.state);
        Assert.True(game.Game.facebookLinked);
        Assert.NotEqual(777, game.Game.walletController.GetBalance(Currency.CoinsId));
    }

    [Fact]
    public void A_device_whose_own_account_is_empty_moves_to_the_social_account_without_a_question()
    {
        // The device's account exists (a new game was started on it) and holds nothing yet.
        var first = cloud.Start("device-empty", new MemoryKeyValueStorage());
        first.Host.Stage.TearDown();
        var game = cloud.Start("device-empty", new MemoryKeyValueStorage(), chooseNewGame: false, account: "kim");
        game.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(game);

        Assert.False(Dialog(game).up);
        Assert.Equal(1, game.Game.state);
        Assert.True(game.Game.facebookLinked);
    }

    [Fact]
    public void Choosing_an_empty_station_on_the_merge_screen_asks_again_from_either_side()
    {
        // B keeps 500 coins at version 1; A, the same device reinstalled, holds a new game.
        var storageB = DeviceStation("device-e", 500);
        var a = cloud.Start("device-e", new MemoryKeyValueStorage());
        Assert.Equal(MergeConflictVC.Title, Dialog(a).title);

        // A takes its fresh station: a second question, whose "Back" returns to the choice.
        Answer(a, first: true);
        var second = Dialog(a);
        Assert.Equal((MergeConflictVC.EmptyTitle, MergeConflictVC.ReplaceButton, MergeConflictVC.BackButton), (second.title, second.yes, second.no));
        Assert.Contains("Coins: 500", second.text);
        Answer(a, first: false);
        Assert.Equal(MergeConflictVC.Title, Dialog(a).title);
        Answer(a, first: true);
        Answer(a, first: true);
        Assert.False(Dialog(a).up);
        Assert.Equal(3000, cloud.Start("device-e", new MemoryKeyValueStorage()).Game.mergeConflictVc!.remote.coins);

        // B comes back with its 500 coins and finds the empty station in the cloud: taking it asks again.
        var b = cloud.Start("device-e", storageB);
        Assert.Equal(MergeConflictVC.Title, Dialog(b).title);
        Answer(b, first: false);
        Assert.Equal(MergeConflictVC.EmptyTitle, Dialog(b).title);
        Answer(b, first: false);
        Answer(b, first: true);
        Assert.Equal(500, b.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(500, cloud.Start("device-e", new MemoryKeyValueStorage()).Game.mergeConflictVc!.remote.coins);
    }

    [Fact]
    public void A_logout_stays_unlinking_until_the_cloud_confirms_across_a_restart_and_then_the_account_is_unlinked()
    {
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service));
        var game = cloud.Start("device-out", backend: flaky, account: "lee");
        var settings = game.Game.hudVC.settingsVC;
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("FacebookButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        Settle(game);
        Assert.True(game.Game.facebookLinked);
        string linkedAccount = game.Game.playfabController.uid;

        flaky.down = true;
        game.Host.Tap("FacebookButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);
        game.SettleCloud();

        Assert.False(game.Game.facebookLinked);
        Assert.Contains("\"facebookLinked\":false", game.Game.LastSavedJson!.Replace(" ", ""));
        Assert.Equal(SettingsVC.UnlinkingText, settings.facebookButtonLabel.text);
        Assert.False(settings.facebookButton.interactable);
        Assert.Equal("social", game.Storage.GetString(PlayFabController.PendingUnlinksKey));
        game.Host.Tap("SettingsCloseButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("AccountButton");
        game.Host.RunFor(0.3f);
        Assert.Equal("Facebook: unlinking…", game.Game.hudVC.accountVC.facebookLabel.text);
        game.Host.Tap("AccountCloseButton");
        game.Host.RunFor(0.3f);

        // Sent again after 5 s, then 10 s: the waits grow.
        int calls = flaky.calls;
        Advance(game, PlayFabController.FirstUnlinkRetrySeconds + 0.5);
        Assert.Equal(calls + 1, flaky.calls);
        Advance(game, PlayFabController.FirstUnlinkRetrySeconds + 0.5);
        Assert.Equal(calls + 1, flaky.calls);
        Advance(game, PlayFabController.FirstUnlinkRetrySeconds);
        Assert.Equal(calls + 2, flaky.calls);

        // Closed and opened again with the service back: the mark is still there, and the unlink goes through.
        game.Host.Stage.TearDown();
        flaky.down = false;
        var again = game.Reopen(TestGame.Content, TimeSpan.FromMinutes(5));
        Settle(again);
        Assert.False(again.Game.playfabController.IsUnlinkPending(Cloud.Core.IdentityKind.Social));
        Assert.Equal("", again.Storage.GetString(PlayFabController.PendingUnlinksKey, ""));
        again.Host.Tap("SettingsButton");
        again.Host.RunFor(0.3f);
        Assert.Equal("Login with Facebook", again.Game.hudVC.settingsVC.facebookButtonLabel.text);

        // The social sign-in now reaches a new account, not the one it left.
        var other = cloud.Start("device-elsewhere", chooseNewGame: false, account: "lee");
        other.Game.hudVC.newGameVC.facebookButton.Click();
        Settle(other);
        Assert.Equal(1, other.Game.state);
        Assert.NotEqual(linkedAccount, other.Game.playfabController.uid);
    }
}

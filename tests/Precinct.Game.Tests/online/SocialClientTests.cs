/*
 * Exercises the simulated social client from two sides. The account tests put a computer at the
 * new-game screen with Computer, bring up the sheet with OpenSheet, pick a row and let Settle
 * carry the sign-in through; the client's account list lives in key-value storage, so handing that
 * storage or just its account entry to another game carries the accounts along. The purchase tests
 * use a ready shop game instead, and compare the client's purchases list with the number of
 * purchase events tracked.
 */
using Precinct.Engine.Storage;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;
using Precinct.Game.Online;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Purchases;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Online;

/// <summary>
/// The simulated social client as the player meets it: the accounts kept in the data folder and
/// listed on the sign-in sheet (the one used last first, "New account" adding "Player 2"…), each
/// reaching a cloud account of its own; and every granted purchase handed to its purchase log once.
/// </summary>
public sealed class SocialClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so accounts and stations are shared by the
    /// computers within a test but not between tests.
    /// </summary>
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Six rounds of 1.2 s with the cloud settled after each, enough for picking an account,
    /// signing in and loading or starting a station.
    /// </summary>
    private static void Settle(HeadlessGame game)
    {
        for (int i = 0; i < 6; i++)
        {
            game.Host.RunFor(1.2f);
            game.SettleCloud();
        }
    }

    /// <summary>A computer at the new-game screen whose social sign-in asks on the sheet; the player on the sign-in services is "sam".</summary>
    private HeadlessGame Computer(string deviceId, IKeyValueStorage storage)
    {
        var game = cloud.Start(deviceId, storage, chooseNewGame: false, account: "sam");
        CloudFixture.Social(game).asksOnSheet = true;
        return game;
    }

    /// <summary>Taps the new-game screen's social sign-in: the sheet comes up.</summary>
    private static SignInSheetOverlay OpenSheet(HeadlessGame game)
    {
        game.Game.hudVC.newGameVC.facebookButton.Click();
        game.Host.Step();
        return Assert.IsType<SignInSheetOverlay>(game.Game.hudVC.overlayLayer.Current);
    }

    /// <summary>
    /// Walks the listed rows from index 0 and reads each row's first child, which must be its
    /// caption label. The order matters to the tests, since they pick rows by index.
    /// </summary>
    private static List<string> RowCaptions(SignInSheetOverlay sheet) =>
        Enumerable.Range(0, sheet.RowsListed).Select(i => ((UILabel)sheet.AccountRow(i).GetChild(0)).text).ToList();

    /// <summary>A fresh station on another install that keeps the same data folder's simulated accounts (and nothing else).</summary>
    private static MemoryKeyValueStorage WithAccountsOf(IKeyValueStorage from)
    {
        // Copies only the account list. With no save or cloud version carried over, a station that
        // comes back can only have come from the cloud.
        var storage = new MemoryKeyValueStorage();
        storage.SetString(SimulatedSocialClient.AccountsKey, from.GetString(SimulatedSocialClient.AccountsKey));
        return storage;
    }

    [Fact]
    public void Each_account_on_the_sheet_reaches_a_cloud_account_of_its_own_and_the_one_used_last_is_listed_first()
    {
        var firstDisk = new MemoryKeyValueStorage();
        var first = Computer("computer-1", firstDisk);
        var sheet = OpenSheet(first);
        Assert.Equal(new[] { "Continue as sam" }, RowCaptions(sheet));
        sheet.newAccountButton.Click();
        // The added account goes in front of "sam", so row 0 below is "Player 2".
        Assert.Equal(new[] { "Continue as Player 2", "Continue as sam" }, RowCaptions(sheet));
        sheet.AccountRow(0).Click();
        Settle(first);
        Assert.Equal(1, first.Game.state);
        string player2Cloud = first.Game.playfabController.uid;
        Assert.NotEqual("", player2Cloud);
        // Sets the balance to exactly 4,321, a marker that tells this station from a new one on
        // the other computers.
        first.Game.walletController.Add(Currency.CoinsId, 4_321 - first.Game.walletController.GetBalance(Currency.CoinsId));
        first.Game.Save();
        // Runs past one auto-save so the marker is in the cloud before another computer looks for
        // it.
        first.Host.RunFor(PlayFabController.AutoSaveSeconds + 1);
        first.SettleCloud();

        // The other account: another cloud account, with a new station.
        var secondDisk = WithAccountsOf(firstDisk);
        var second = Computer("computer-2", secondDisk);
        sheet = OpenSheet(second);
        Assert.Equal(new[] { "Continue as Player 2", "Continue as sam" }, RowCaptions(sheet));
        // Row 1 is "sam". Picking it also moves it to the front of the list kept in secondDisk,
        // and the third computer's order relies on that.
        sheet.AccountRow(1).Click();
        Settle(second);
        Assert.Equal(1, second.Game.state);
        Assert.NotEqual(player2Cloud, second.Game.playfabController.uid);
        Assert.NotEqual(4_321, second.Game.walletController.GetBalance(Currency.CoinsId));

        // "Player 2" again, now second on the list: the same cloud account, and its station comes back.
        var third = Computer("computer-3", WithAccountsOf(secondDisk));
        sheet = OpenSheet(third);
        Assert.Equal(new[] { "Continue as sam", "Continue as Player 2" }, RowCaptions(sheet));
        sheet.AccountRow(1).Click();
        Settle(third);
        // The same uid although the row moved: the account is found by its kept user id, not by
        // its place on the sheet.
        Assert.Equal(player2Cloud, third.Game.playfabController.uid);
        Assert.Equal(4_321, third.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.True(third.Game.facebookLinked);
    }

    [Fact]
    public void The_accounts_and_their_user_ids_survive_a_restart_of_the_game()
    {
        var disk = new MemoryKeyValueStorage();
        var game = Computer("device-keep", disk);
        var sheet = OpenSheet(game);
        sheet.newAccountButton.Click();
        sheet.newAccountButton.Click();
        // Read before any sign-in, in list order: "Player 3", "Player 2", "sam". The cancel that
        // follows must not drop the added accounts.
        var ids = CloudFixture.Social(game).Accounts.Select(a => a.userId).ToList();
        sheet.cancelButton.Click();
        Settle(game);

        // Same device id and same storage, so this is the same install started again.
        var again = Computer("device-keep", disk);
        var client = CloudFixture.Social(again);
        Assert.Equal(new[] { "Continue as Player 3", "Continue as Player 2", "Continue as sam" }, RowCaptions(OpenSheet(again)));
        Assert.Equal(ids, client.Accounts.Select(a => a.userId));
        Assert.Equal(3, ids.Distinct().Count());

        // The token carries the kept id of the account picked.
        Assert.IsType<SignInSheetOverlay>(again.Game.hudVC.overlayLayer.Current).AccountRow(1).Click();
        Settle(again);
        // Row 1 and ids[1] are both "Player 2", since the order is unchanged by the restart.
        Assert.Equal(ids[1], client.AccessToken!.userId);
        Assert.Contains("Facebook User Id: " + ids[1], again.Host.Log!.Lines);
        Assert.DoesNotContain(again.Host.Log.Lines, l => l.Contains(client.AccessToken.tokenString, StringComparison.Ordinal));
    }

    /// <summary>
    /// Numbering starts at 2 and skips names already taken. With "Player 3" and "Player 5" kept,
    /// the first click takes 2; the second finds 2 and 3 taken and takes 4.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "Player 2", "Player 3" })]
    [InlineData(new[] { "Player 2" }, new[] { "Player 3", "Player 4" })]
    [InlineData(new[] { "Player 3", "Player 5" }, new[] { "Player 2", "Player 4" })]
    public void New_account_adds_the_first_player_number_not_taken_listed_first_with_an_id_of_its_own(string[] kept, string[] added)
    {
        var disk = new MemoryKeyValueStorage();
        // The kept format is one line per account: user id, a tab, the name and a newline.
        disk.SetString(SimulatedSocialClient.AccountsKey, string.Concat(kept.Select(name => "social:kept-" + name.Replace(' ', '-') + "\t" + name + "\n")));
        var game = Computer("device-new", disk);
        var sheet = OpenSheet(game);
        foreach (var name in added)
        {
            sheet.newAccountButton.Click();
            Assert.Equal("Continue as " + name, sheet.accountText.text);
        }

        var accounts = CloudFixture.Social(game).Accounts;
        // Each addition goes to the front, so the added names are reversed: the last row gives 4,
        // 2, 3, 5. With nothing kept, the list begins with the sign-in player "sam".
        var expected = added.Reverse().Concat(kept.Length == 0 ? new[] { "sam" } : kept).ToList();
        Assert.Equal(expected, accounts.Select(a => a.name));
        Assert.Equal(expected.Select(n => "Continue as " + n), RowCaptions(sheet));
        Assert.Equal(accounts.Count, accounts.Select(a => a.userId).Distinct().Count());
        // The new account is written to storage when it is added, before anyone signs in with it.
        Assert.Contains(accounts[0].userId, disk.GetString(SimulatedSocialClient.AccountsKey), StringComparison.Ordinal);
    }

    [Fact]
    public void More_accounts_than_the_sheet_shows_at_once_scroll_and_the_oldest_can_still_be_picked()
    {
        var game = Computer("device-many", new MemoryKeyValueStorage());
        var sheet = OpenSheet(game);
        // MaxRows additions on top of "sam" make one row more than fits, and leave "sam" at the
        // last index, MaxRows.
        for (int i = 0; i < SignInSheetOverlay.MaxRows; i++)
        {
            sheet.newAccountButton.Click();
        }

        Assert.Equal(SignInSheetOverlay.MaxRows + 1, sheet.RowsListed);
        Assert.True(sheet.AccountList.scrollingEnabled);
        Assert.Equal("Continue as sam", ((UILabel)sheet.AccountRow(SignInSheetOverlay.MaxRows).GetChild(0)).text);
        sheet.AccountRow(SignInSheetOverlay.MaxRows).Click();
        Settle(game);
        Assert.Equal("social:sam", CloudFixture.Social(game).AccessToken!.userId);
        // Signing in moves the account from the end of the list to the front.
        Assert.Equal("sam", CloudFixture.Social(game).Accounts[0].name);
        Assert.Equal(1, game.Game.state);
    }

    private static SimulatedSocialClient Client(TestGame game) => (SimulatedSocialClient)game.Game.hudVC.newGameVC.facebook!.client;

    [Fact]
    public void A_granted_purchase_reaches_the_purchase_log_once_with_the_price_and_currency_the_store_lists()
    {
        // The expected price and currency are taken from the store's product, so the test holds
        // whatever the listing says.
        var game = Shopping.ReadyGame();
        var product = game.Store().GetProduct(Shopping.GemsSku)!;
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);
        // Closing the result and waiting again gives a second report the chance to appear before
        // the count is checked.
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(Shopping.AnswerWait);

        Assert.Equal(new[] { ((double)product.localizedPrice, product.isoCurrencyCode) }, Client(game).purchases);
        Assert.Equal(1, game.CountEvents(IAPController.SocialPurchaseEvent));
    }

    [Fact]
    public void A_purchase_the_store_delivers_again_after_its_grant_is_not_logged_again()
    {
        var storage = new MemoryKeyValueStorage();
        var game = Shopping.ReadyGame(storage);
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        // The grant is kept in memory but the store is not told: it brings the purchase again at the next start.
        storage.FailWrites = "no space left on the disk";
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Single(Client(game).purchases);
        // Writing works again before Save, so the grant is on disk when the game reopens; that
        // record is what lets the next start recognise the delivered purchase.
        storage.FailWrites = null;
        game.Game.Save();

        var reopened = game.Reopen(TimeSpan.FromMinutes(1));
        reopened.Host.RunFor(Shopping.AnswerWait * 2);
        Assert.Contains(reopened.Host.Log!.Lines, l => l.Contains("was granted before; confirmed again without a grant", StringComparison.Ordinal));
        // The reopened game has a new client with an empty list, so any entry here would come from
        // the repeated delivery.
        Assert.Empty(Client(reopened).purchases);
        Assert.Equal(0, reopened.CountEvents(IAPController.SocialPurchaseEvent));
    }

    [Fact]
    public void A_purchase_granted_before_the_client_has_started_is_not_logged_and_one_after_it_starts_is()
    {
        var ready = Shopping.ReadyGame();
        // A first game gets the shop ready, then a reopened one fails the client's start; failInit
        // has to be set before the first frame to have that effect.
        var game = ready.Reopen(TimeSpan.FromMinutes(1), scene => ((SimulatedSocialClient)scene.hud.newGameVC.facebook!.client).failInit = true);
        game.Host.RunFor(3.5f);
        var client = Client(game);
        Assert.False(client.IsInitialized);
        var gems = Shopping.SellerNamed("gems");
        // The counter is a function read after each purchase: 1, then 2. It shows that goods are
        // granted whether or not the client is up.
        var granted = gems.counter(game);

        game.OpenAndBuy(gems);
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal(1, granted());
        Assert.Empty(client.purchases);

        // Back in the foreground the client starts; the next purchase is logged, the earlier one is not.
        client.failInit = false;
        game.Host.SetFocused(false);
        game.Host.SetFocused(true);
        game.Host.RunFor(0.5f);
        Assert.True(client.IsInitialized);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.5f);
        // Back on the shop: buy again there.
        game.Host.Tap(gems.buyButton);
        game.Host.Step();
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal(2, granted());
        // Two grants but one logged purchase: the one made while the client was down is not kept
        // for later.
        Assert.Single(client.purchases);
        Assert.Equal(1, game.CountEvents(IAPController.SocialPurchaseEvent));
    }
}

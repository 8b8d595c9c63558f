/*
 * Runs whole purchases in a headless game and interrupts them at chosen moments. OpenAndBuy brings
 * up the payment sheet, PayOnSheet pays, and the store's answer arrives only while the host runs
 * for AnswerWait, so whatever a test does between those calls happens with the payment in flight.
 * The outcome is read from three places: the balance or grant counter, the store's count of
 * pending purchases, and the controller's ledger of processed transaction ids, which lets it
 * recognise a purchase delivered again.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Purchases;

/// <summary>
/// Every purchase paid is granted exactly once: whatever screen is up when the store answers, when
/// the game dies between the grant and the save or between the save and the store's confirmation,
/// when the store delivers it again, and across a scene restart.
/// </summary>
public class ExactlyOnceTests
{
    /// <summary>
    /// Pairs each of the three sellers with each of the three screen states, giving nine cases.
    /// </summary>
    public static TheoryData<string, string> SellersAndScreens()
    {
        var data = new TheoryData<string, string>();
        foreach (var seller in new[] { "gems", "levelup", "fastforward" })
        {
            foreach (var screen in new[] { "on top", "covered by a dialog", "closed" })
            {
                data.Add(seller, screen);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SellersAndScreens))]
    public void A_paid_purchase_is_granted_once_whatever_is_on_screen_when_the_store_answers(string sellerName, string screen)
    {
        var game = Shopping.ReadyGame();
        var seller = Shopping.SellerNamed(sellerName);
        var granted = seller.counter(game);
        game.OpenAndBuy(seller);
        // Kept now because the rewards screen will have replaced it by the time its type is needed
        // to choose the expected event name.
        var sellingScreen = game.Game.navigationController.Top;
        game.PayOnSheet();
        var dialog = game.Game.hudVC.generalDialogVC;
        // The screen changes after the payment but before the host runs, so the answer meets the
        // new state.
        switch (screen)
        {
            case "covered by a dialog":
                dialog.Setup(game.Game, "NOTICE", "Something else to read.", "Continue", null, null);
                game.Game.navigationController.PresentViewController(dialog);
                break;
            case "closed":
                game.Host.PressBack();
                break;
        }

        game.Host.RunFor(Shopping.AnswerWait);
        // The grant does not wait for the dialog; only the reward screen does.
        Assert.Equal(1, granted());
        var top = game.Game.navigationController.Top;
        if (screen == "covered by a dialog")
        {
            // The reward waits for the dialog to go, then shows over the screen below it.
            Assert.Same(dialog, top);
            game.Host.Tap("ContinueButton");
            game.Host.RunFor(0.3f);
        }

        Assert.Same(game.Game.hudVC.rewardsVC, game.Game.navigationController.Top);
        Assert.Equal(IAPController.PaymentCompletedText, game.Game.hudVC.rewardsVC.descriptionText.text);
        // The finished event is expected only when the selling screen was on top as the answer
        // came; a covered or closed screen logs none, though the purchase is granted.
        Assert.Equal(screen == "on top" ? 1 : 0, game.CountEvents(sellingScreen is BuyGemsVC ? "GemsShopIAPFinished" : sellingScreen is LevelUpPromotionVC ? "LevelUpPromotionIAPFinished" : "FastForwardIAPFinished"));
        Assert.Equal(0, game.Store().PendingCount);

        // Nothing is left with the store to come again.
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal(1, granted());
    }

    /// <summary>
    /// The two keys mark the two gaps. Dying at the game's save loses the grant, so the next start
    /// must make it. Dying at the store's own write leaves the grant saved but the purchase
    /// pending, so the next start must only confirm it.
    /// </summary>
    [Theory]
    [InlineData(GameController.SaveKey, "after the grant, before the save")]
    [InlineData(SimulatedPurchaseStore.StorageKey, "after the save, before the store's confirmation")]
    public void Killed_around_the_grant_the_purchase_is_granted_exactly_once_after_reopening(string killedAtWriteOf, string moment)
    {
        var disk = new MemoryKeyValueStorage();
        var storage = new KillableStorage(disk);
        var game = Shopping.ReadyGame(storage);
        int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
        // Puts the starting balance on the disk, so the reopened game can be compared with the
        // same figure.
        game.Game.Save();
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        // The sheet's payment is with the store now; the next write of the key is the one the process dies at.
        storage.KillAtNextWriteOf(killedAtWriteOf);
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.True(storage.IsDead, moment);
        // The dying game has granted in memory in both cases, even where nothing of it reached the
        // disk.
        Assert.Equal(before + Shopping.GemsAmount, game.Game.walletController.GetBalance(Currency.DiamondsId));

        // A new KillableStorage over the same disk can write again, and the clock continues a
        // minute after the old one so that time does not run backwards.
        var reopened = Shopping.ReadyGame(new KillableStorage(disk), new DateTime(game.Host.Clock.UtcTicks, DateTimeKind.Utc).AddMinutes(1));
        reopened.Host.RunFor(Shopping.AnswerWait);

        Assert.Equal(before + Shopping.GemsAmount, reopened.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(0, reopened.Store().PendingCount);
        Assert.Single(reopened.Iap().processedTransactionIds);
        // A third start shows that the second one saved its result and that nothing is delivered
        // once more.
        var again = Shopping.ReadyGame(new KillableStorage(disk), new DateTime(reopened.Host.Clock.UtcTicks, DateTimeKind.Utc).AddMinutes(1));
        again.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal(before + Shopping.GemsAmount, again.Game.walletController.GetBalance(Currency.DiamondsId));
    }

    [Fact]
    public void A_purchase_whose_save_failed_stays_with_the_store_and_comes_again_to_be_confirmed_without_a_second_grant()
    {
        var storage = new MemoryKeyValueStorage();
        var game = Shopping.ReadyGame(storage);
        int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        storage.FailWrites = "no space left on the disk";
        game.Host.RunFor(Shopping.AnswerWait);
        // A failed save must hold back the confirmation, because a confirmed purchase would not be
        // delivered again if the grant were lost.
        Assert.Equal(1, game.Store().PendingCount);
        Assert.Contains(game.Host.Log!.Lines, l => l.Contains("stays unconfirmed", StringComparison.Ordinal));

        // Writes work again before the game is reopened. The log line expected below shows that
        // the transaction id had reached the ledger by then.
        storage.FailWrites = null;
        var reopened = game.Reopen(TimeSpan.FromMinutes(1));
        reopened.Host.RunFor(Shopping.AnswerWait * 2);

        Assert.Equal(before + Shopping.GemsAmount, reopened.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(0, reopened.Store().PendingCount);
        Assert.Contains(reopened.Host.Log!.Lines, l => l.Contains("was granted before; confirmed again without a grant", StringComparison.Ordinal));
        // A confirmation without a grant must not show the reward screen a second time.
        Assert.NotSame(reopened.Game.hudVC.rewardsVC, reopened.Game.navigationController.Top);
    }

    [Fact]
    public void A_receipt_not_signed_by_the_store_grants_nothing_and_stays_unconfirmed()
    {
        var game = Shopping.ReadyGame();
        int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
        var product = game.Store().GetProduct(Shopping.GemsSku)!;
        // Hands the receipt straight to the controller, without a payment sheet, so that only the
        // signature check decides.
        game.Iap().OnPurchaseToProcess(product, new PurchaseReceipt("T1-1", Shopping.GemsSku, game.Now(), "00FF"));

        Assert.Equal(before, game.Game.walletController.GetBalance(Currency.DiamondsId));
        // A refused receipt must stay out of the ledger, or a valid delivery with the same id
        // would later be taken as already granted.
        Assert.Empty(game.Iap().processedTransactionIds);
    }

    [Fact]
    public void A_fast_forward_delivered_twice_halves_the_missions_once()
    {
        var game = Shopping.ReadyGame();
        var seller = Shopping.SellerNamed("fastforward");
        var granted = seller.counter(game);
        game.OpenAndBuy(seller);
        // The held button: a second press while the first purchase is on its way starts nothing.
        Assert.False(game.Iap().CanPurchase(game.Game.promotionsController.fastForwardSkuId));
        Assert.False(game.Iap().Purchase(game.Game.promotionsController.fastForwardSkuId));
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);
        var product = game.Store().GetProduct(game.Game.promotionsController.fastForwardSkuId)!;
        // Single also fails if the refused second press had led to another transaction.
        string id = game.Iap().processedTransactionIds.Single();

        // The same transaction once more, as a store would after a lost confirmation.
        game.Iap().OnPurchaseToProcess(product, new PurchaseReceipt(id, product.id, game.Now(), ReceiptSignature.Sign(game.Game.iapController.receiptKey, id, product.id, game.Now())));

        // The repeated receipt is correctly signed, so it is the ledger, not the signature check,
        // that has to stop a second halving.
        Assert.Equal(1, granted());
    }

    [Fact]
    public void A_purchase_answered_across_a_scene_restart_is_granted_once_by_the_new_scene()
    {
        var game = Shopping.ReadyGame();
        int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
        game.Game.Save();
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        // Held separately because game.Game gives the new scene's objects after the restart.
        var oldWallet = game.Game.walletController;
        // Restarts before the host runs, so the answer is still outstanding when the old scene
        // goes.
        game.Headless.Lifecycle.RestartScene();
        game.Host.RunFor(Shopping.AnswerWait * 2);

        // An unchanged old wallet shows that the answer did not reach the discarded scene, where
        // the grant would be lost.
        Assert.Equal(before, oldWallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(before + Shopping.GemsAmount, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(0, game.Store().PendingCount);
        Assert.Same(game.Game.hudVC.rewardsVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void The_ledger_keeps_the_latest_200_transactions_and_an_old_save_without_one_loads()
    {
        var game = Shopping.ReadyGame();
        var iap = game.Iap();
        // The ids run from T0 to T229, oldest first. Keeping 200 of the 230 drops the first 30, so
        // T30 to T229 must remain in order.
        var ids = Enumerable.Range(0, 230).Select(i => "T" + i).ToList();
        iap.LoadSaveGame(new Precinct.Game.Core.Save.IAPControllerSaveData { processedTransactionIds = ids });
        Assert.Equal(ids.Skip(30), iap.processedTransactionIds);

        // Loading null must also clear the ids already held, not leave the previous ledger in
        // place.
        iap.LoadSaveGame(null);
        Assert.Empty(iap.processedTransactionIds);
    }
}

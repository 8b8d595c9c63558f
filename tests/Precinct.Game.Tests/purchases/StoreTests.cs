/*
 * Tests the simulated purchase store at two levels. The first half drives the store through
 * Fixture, which acts as its listener and payment sheet surface and moves a manual clock and queue
 * by hand, so an answer is heard only while Run is stepping. Two fixtures given the same storage
 * stand for two starts of the game. The second half runs a whole TestGame through the Shopping
 * steps and checks wallet, screens, event names and log lines. In both, a failure or deferral must
 * be set up before the answer it should shape.
 */
using System.Globalization;
using Precinct.Engine.Core;
using Precinct.Engine.Storage;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Purchases;

/// <summary>
/// Our store on its own, as a real one would be seen from the game: answers that come later on the
/// main thread, every way a start or a payment can end, signed receipts, and what it keeps for the
/// next start. Then the same cases as the player meets them in the diamonds shop.
/// </summary>
public class StoreTests
{
    /// <summary>
    /// Signs the receipts of the stores built here; the receipt checks must use the same bytes to
    /// succeed.
    /// </summary>
    private static readonly byte[] Key = { 1, 2, 3, 4, 5, 6, 7, 8 };

    private static readonly StoreListing[] Catalogue =
    {
        new() { sku = "gems", title = "Pouch of Gems", priceMinor = 499, currency = "USD" },
        new() { sku = "week", title = "Fast Forward", priceMinor = 299, currency = "EUR" },
    };

    /// <summary>The store with a clock, its queue drained as frames would, and a listener writing down every answer.</summary>
    private sealed class Fixture : IPurchaseStoreListener, IPaymentSheetSurface
    {
        /// <summary>
        /// Each fixture's clock begins at this same moment, whatever an earlier fixture has run
        /// through, so a test that needs time to pass between two starts must advance the later
        /// clock itself.
        /// </summary>
        public readonly ManualClock clock = new(new DateTime(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc), TimeSpan.Zero);
        public readonly MemoryKeyValueStorage storage = new();
        public readonly List<string> heard = new();
        public readonly MainThreadQueue queue;
        public readonly SimulatedPurchaseStore store;
        public PurchaseReceipt? receipt;
        public PaymentSheet? shown;

        public Fixture(MemoryKeyValueStorage? storage = null, string culture = "en-US")
        {
            // The field initialiser has already made an empty storage, kept when none is passed.
            // Passing another fixture's storage carries over what that store had kept.
            this.storage = storage ?? this.storage;
            queue = new MainThreadQueue(clock, new MemoryLog());
            store = new SimulatedPurchaseStore(clock, this.storage, Catalogue, Key, CultureInfo.GetCultureInfo(culture), 11);
            // The fixture is both the listener and the sheet surface, so answers land in heard and
            // the open sheet in shown.
            store.Attach(queue, this, this);
        }

        public void Run(float seconds)
        {
            // The bound is inclusive, so one step more than seconds / 0.1 is made: Run(0.4f) steps
            // at 0, 0.1, 0.2, 0.3 and 0.4, moving the clock about 0.5 s.
            for (float t = 0f; t <= seconds; t += 0.1f)
            {
                // The clock moves before the queue drains, so an answer falling due in this step
                // is delivered in it.
                clock.Step(0.1f);
                queue.Drain();
            }
        }

        public void Start(params string[] skus)
        {
            // With no arguments both catalogue products are asked for; the run after it is long
            // enough for the start to be answered.
            store.Initialize(skus.Length == 0 ? new[] { "gems", "week" } : skus);
            Run(2.1f);
        }

        public void OnInitialized() => heard.Add("initialized");

        public void OnInitializeFailed(InitializationFailureReason reason) => heard.Add("start failed: " + reason);

        public void OnPurchaseToProcess(StoreProduct product, PurchaseReceipt r)
        {
            // Only recorded, never confirmed here: a paid purchase stays pending until a test
            // calls Confirm.
            receipt = r;
            heard.Add("paid: " + product.id);
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => heard.Add("failed: " + product.id + " " + reason);

        public void OnPurchaseDeferred(StoreProduct product) => heard.Add("deferred: " + product.id);

        public void Present(PaymentSheet sheet) => shown = sheet;

        public void Dismiss(PaymentSheet sheet) => shown = null;
    }

    public static TheoryData<string, string> Purchases => new()
    {
        { "buy", "paid: gems" },
        { "cancel", "failed: gems UserCancelled" },
        { "decline", "failed: gems PaymentDeclined" },
        { "store error", "failed: gems StoreError" },
        { "unknown product", "failed: nope ProductUnavailable" },
        { "before the start", "failed: gems PurchasingUnavailable" },
        { "deferred", "deferred: gems" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Each_way_a_payment_ends_is_answered_later_on_the_main_thread(string answer, string expected)
    {
        var f = new Fixture();
        if (answer != "before the start")
        {
            f.Start();
            // Drops "initialized", so that heard holds only what the purchase brings.
            f.heard.Clear();
        }

        if (answer == "store error")
        {
            f.store.Script(PurchaseScript.StoreError);
        }

        // Opens the sheet for a listed product once started. The two cases without a branch below,
        // an unknown product and a purchase before the start, never touch shown, which may be null
        // there.
        f.store.Purchase(answer == "unknown product" ? "nope" : "gems");
        switch (answer)
        {
            case "buy" or "store error":
                f.shown!.Buy();
                break;
            case "cancel":
                f.shown!.Cancel();
                break;
            case "decline":
                f.shown!.Decline();
                break;
            case "deferred":
                // Scripted while the sheet is already up: the choice has to be in place before
                // Buy, not before Purchase.
                f.store.Script(PurchaseScript.Defer);
                f.shown!.Buy();
                break;
        }

        // Never during the call that asked, and never sooner than half a second.
        Assert.Empty(f.heard);
        // Five steps, about half a second, must still bring nothing; the 1.7 s run after it takes
        // the total to about 2.3 s, by when the answer must be in.
        f.Run(0.4f);
        Assert.Empty(f.heard);
        f.Run(1.7f);
        Assert.Equal(new[] { expected }, f.heard);
        // Only a paid purchase is left pending, since the fixture doesn't confirm it; failed and
        // deferred ones don't count.
        Assert.Equal(answer is "buy" ? 1 : 0, f.store.PendingCount);
        if (f.receipt is { } r)
        {
            // Reached only in the "buy" case. The signature must hold for the right key, and break
            // for another key or when the product is swapped, which shows that productId is
            // covered by it.
            Assert.True(ReceiptSignature.Verify(Key, r));
            Assert.False(ReceiptSignature.Verify(new byte[] { 9 }, r));
            Assert.False(ReceiptSignature.Verify(Key, r with { productId = "week" }));
        }
    }

    /// <summary>
    /// A null failure lets the start run normally. One listed product among those asked for is
    /// enough, as with "gems" and "nope"; asking for "nope" alone ends in NoProductsAvailable.
    /// </summary>
    public static TheoryData<InitializationFailureReason?, string[], string> Starts => new()
    {
        { null, new[] { "gems", "nope" }, "initialized" },
        { InitializationFailureReason.PurchasingUnavailable, new[] { "gems" }, "start failed: PurchasingUnavailable" },
        { InitializationFailureReason.AppNotKnown, new[] { "gems" }, "start failed: AppNotKnown" },
        { null, new[] { "nope" }, "start failed: NoProductsAvailable" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_succeeds_only_with_products_to_sell_and_can_be_made_to_fail(InitializationFailureReason? failure, string[] skus, string expected)
    {
        var f = new Fixture();
        f.store.InitializeFailure = failure;
        f.Start(skus);

        Assert.Equal(new[] { expected }, f.heard);
        // Products can be looked up only after a successful start, and an unlisted one stays null
        // even then.
        Assert.Equal(expected == "initialized", f.store.GetProduct("gems") is not null);
        Assert.Null(f.store.GetProduct("nope"));
    }

    [Fact]
    public void What_was_paid_and_never_confirmed_comes_again_at_every_start_until_it_is_confirmed()
    {
        var storage = new MemoryKeyValueStorage();
        var f = new Fixture(storage);
        f.Start();
        f.store.Purchase("gems");
        f.shown!.Buy();
        f.Run(2.1f);
        string id = f.receipt!.transactionId;

        // A new store over the same storage plays the next start. The unconfirmed purchase must
        // follow "initialized" and carry the same transaction id, so that the game can recognise
        // it as the same payment.
        var next = new Fixture(storage);
        next.Start();
        Assert.Equal(new[] { "initialized", "paid: gems" }, next.heard);
        Assert.Equal(id, next.receipt!.transactionId);
        // Confirming removes the purchase from what is kept, which is why the third start hears
        // only "initialized".
        next.store.Confirm(id);

        var third = new Fixture(storage);
        third.Start();
        Assert.Equal(new[] { "initialized" }, third.heard);
    }

    [Fact]
    public void A_deferred_payment_is_approved_a_minute_later_in_the_same_run_or_at_a_later_start()
    {
        var storage = new MemoryKeyValueStorage();
        var f = new Fixture(storage);
        f.Start();
        // One scripted answer is used up per purchase: the first Defer goes to "gems", the second
        // to "week".
        f.store.Script(PurchaseScript.Defer, PurchaseScript.Defer);
        f.store.Purchase("gems");
        f.shown!.Buy();
        f.Run(2.1f);
        f.Run(SimulatedPurchaseStore.DeferredApprovalSeconds);
        Assert.Equal(new[] { "initialized", "deferred: gems", "paid: gems" }, f.heard);
        // Without this confirmation "gems" would still be pending and would be delivered again to
        // the later fixture, spoiling its expected list.
        f.store.Confirm(f.receipt!.transactionId);

        f.store.Purchase("week");
        f.shown!.Buy();
        f.Run(2.1f);
        Assert.Equal(1, f.store.DeferredCount);

        // The game is closed before the approval; the next start, five minutes on, delivers it.
        var later = new Fixture(storage);
        // The new clock is back at the common starting moment, earlier than the deferred purchase,
        // so it must be moved past the approval time before the store starts.
        later.clock.Advance(TimeSpan.FromMinutes(5));
        later.Start();
        Assert.Equal(new[] { "initialized", "paid: week" }, later.heard);
        Assert.Equal(0, later.store.DeferredCount);
    }

    [Fact]
    public void A_new_scene_attached_takes_the_answers_and_the_old_one_hears_nothing_more()
    {
        var f = new Fixture();
        f.Start();
        f.store.Purchase("gems");
        f.shown!.Buy();
        var other = new Fixture();
        // Attached while the answer to Buy is still on its way, the case where a late answer could
        // reach a listener that is gone.
        f.store.Attach(other.queue, other, other);
        f.Run(2.1f);
        // Both queues are run, so an answer left in either would show. The old listener keeps its
        // earlier "initialized", hence the narrower check on f.heard.
        other.Run(2.1f);

        Assert.DoesNotContain("paid: gems", f.heard);
        Assert.Empty(other.heard);
        // The payment isn't lost: starting the store again hands the pending purchase to the new
        // listener, after "initialized".
        f.store.Initialize(new[] { "gems" });
        other.Run(2.1f);
        Assert.Equal(new[] { "initialized", "paid: gems" }, other.heard);
    }

    /// <summary>
    /// Prices are held in minor units, so 1999 is 19.99. The culture decides separator and symbol
    /// position, the currency decides the symbol: de-DE with USD gives "19,99 $".
    /// </summary>
    public static TheoryData<string, string, long, string> Prices => new()
    {
        { "en-US", "USD", 499, "$4.99" },
        { "de-DE", "EUR", 499, "4,99 €" },
        { "de-DE", "USD", 1999, "19,99 $" },
        { "en-US", "EUR", 299, "€2.99" },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Prices_are_written_as_the_players_culture_writes_money(string culture, string currency, long minor, string expected)
    {
        var listing = new StoreListing { sku = "p", title = "P", priceMinor = minor, currency = currency };
        var f = new Fixture(culture: culture);
        // A separate store with a single listing; the fixture lends its clock, queue and listener,
        // and its own store is never started.
        var store = new SimulatedPurchaseStore(f.clock, new MemoryKeyValueStorage(), new[] { listing }, Key, CultureInfo.GetCultureInfo(culture), 1);
        store.Attach(f.queue, f, f);
        store.Initialize(new[] { "p" });
        f.Run(2.1f);

        var product = store.GetProduct("p")!;
        // Culture data may put a no-break space between amount and symbol, so both sides are
        // brought to the same kind of space before comparing.
        Assert.Equal(expected.Replace(' ', '\u00A0'), product.localizedPriceString.Replace(' ', '\u00A0'));
        // Dividing by a decimal keeps the cents: 499 / 100m is 4.99, where integer division would
        // give 4.
        Assert.Equal(minor / 100m, product.localizedPrice);
        Assert.Equal(currency, product.isoCurrencyCode);
    }

    // ----- as the player meets them -----

    public static TheoryData<string, string?> ShopPurchases => new()
    {
        { "PaymentBuyButton", null },
        { "PaymentCancelButton", "UserCancelled" },
        { "PaymentDeclineButton", "PaymentDeclined" },
        { "PaymentBuyButton", "StoreError" },
    };

    [Theory]
    [MemberData(nameof(ShopPurchases))]
    public void In_the_diamonds_shop_a_paid_pack_shows_the_rewards_and_any_other_end_the_payment_dialog(string pressed, string? failure)
    {
        var game = Shopping.ReadyGame();
        if (failure == "StoreError")
        {
            // The buy button is pressed in this row as in the paid one; only the scripted answer
            // makes it fail.
            game.Store().Script(PurchaseScript.StoreError);
        }

        int diamonds = game.Game.walletController.GetBalance(Currency.DiamondsId);
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        var sheet = (PaymentSheetOverlay)game.Game.hudVC.overlayLayer.Current!;
        Assert.Equal("Handful of Gems", sheet.titleText.text);
        Assert.Equal("$0.99", sheet.priceText.text);
        // Taken with the sheet already open, so the event lists below start at the press and leave
        // out those of opening the shop.
        int mark = game.EventMark();
        game.Host.Tap(pressed);
        game.Host.RunFor(Shopping.AnswerWait);

        var top = game.Game.navigationController.Top;
        if (failure is null)
        {
            Assert.Equal(diamonds + Shopping.GemsAmount, game.Game.walletController.GetBalance(Currency.DiamondsId));
            Assert.Same(game.Game.hudVC.rewardsVC, top);
            // The social client's purchase log comes between the store's report and the shop's.
            Assert.Equal(new[] { "PurchaseCompleted", "LogPurchase", "GemsShopIAPFinished" }, game.EventNames(mark).Where(e => e.Contains("Purchase") || e.Contains("IAP")));
            // The logged amount sits under the currency code as its key, in whole units: 0.99
            // under "USD", not 99.
            var logged = game.Events(mark).Single(e => e.name == IAPController.SocialPurchaseEvent);
            Assert.Equal(0.99, logged.parameters.GetProperty("USD").GetDouble(), 3);
            Assert.Contains("ProcessPurchase: PASS. Product: 'precinct.gems.small'", game.Host.Log!.Lines);
        }
        else
        {
            Assert.Equal(diamonds, game.Game.walletController.GetBalance(Currency.DiamondsId));
            Assert.Same(game.Game.hudVC.generalDialogVC, top);
            Assert.Equal(PaymentDialog.Text, game.Game.hudVC.generalDialogVC.descriptionText.text);
            Assert.Equal(new[] { "PurchaseFailed", "GemsShopIAPFailed" }, game.EventNames(mark).Where(e => e.Contains("Purchase") || e.Contains("IAP")));
            Assert.Contains("OnPurchaseFailed: FAIL. Product: 'precinct.gems.small', PurchaseFailureReason: " + failure, game.Host.Log!.Lines);
        }

        // The button is usable again once the answer is in.
        Assert.True(game.Iap().CanPurchase(Shopping.GemsSku));
    }

    [Theory]
    [InlineData(InitializationFailureReason.PurchasingUnavailable)]
    [InlineData(InitializationFailureReason.NoProductsAvailable)]
    [InlineData(InitializationFailureReason.AppNotKnown)]
    public void When_the_store_does_not_start_every_store_price_reads_not_available_and_no_buy_button_works(InitializationFailureReason reason)
    {
        var game = new TestGame();
        // Must be set before the frames run, because the store answers its start during them.
        game.Store().InitializeFailure = reason;
        game.Host.RunFor(3.5f);
        Assert.Contains("OnInitializeFailed InitializationFailureReason:" + reason, game.Host.Log!.Lines);

        game.Host.Tap("BuyGemsButton");
        game.Host.RunFor(0.3f);
        var shop = game.Game.hudVC.buyGemsVC;
        // The shop also lists items with other price types, so only the cells priced through the
        // store are kept; there must be four.
        var storeCells = Enumerable.Range(0, shop.contentPanel.ChildCount).Select(i => (ShopCell)shop.contentPanel.GetChild(i)).Where(c => c.item!.priceType == PriceType.IAP).ToList();
        Assert.Equal(4, storeCells.Count);
        Assert.All(storeCells, c =>
        {
            Assert.Equal("Not Available", c.priceLabel.text);
            Assert.Equal("Not Available", c.buyButtonLabel.text);
            Assert.False(c.buyButton.interactable);
        });

        // Leaves the shop so that the fast forward button on the HUD can be tapped.
        game.Host.PressBack();
        game.Host.Tap("FastForwardButton");
        game.Host.RunFor(0.3f);
        Assert.Equal("Not Available", game.Game.hudVC.fastForwardVC.buyButtonText.text);
        Assert.False(game.Game.hudVC.fastForwardVC.buyButton.interactable);

        // A purchase asked for anyway is refused at once and the player is told.
        game.Game.hudVC.fastForwardVC.OnBuyButtonPressed();
        game.Host.Step();
        Assert.Contains("BuyProductID FAIL. Not initialized.", game.Host.Log.Lines);
        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void Before_the_store_answers_its_start_every_price_is_not_available()
    {
        var game = new TestGame();
        var iap = game.Iap();
        // No frame has run yet, so the start can't have been answered.
        Assert.False(iap.IsInitialized());
        Assert.Equal("Not Available", iap.GetIAPPrice(Shopping.GemsSku));
        Assert.False(iap.CanPurchase(Shopping.GemsSku));

        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal("$0.99", iap.GetIAPPrice(Shopping.GemsSku));
        // A product the store doesn't list reads the same even after a successful start.
        Assert.Equal("Not Available", iap.GetIAPPrice("precinct.not.sold"));
    }

    [Fact]
    public void A_deferred_pack_waits_for_approval_and_is_granted_after_the_game_is_opened_again()
    {
        var game = Shopping.ReadyGame();
        int diamonds = game.Game.walletController.GetBalance(Currency.DiamondsId);
        game.Store().BuyAnswer = PurchaseScript.Defer;
        game.OpenAndBuy(Shopping.SellerNamed("gems"));
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);
        Assert.Equal("AWAITING APPROVAL", game.Game.hudVC.generalDialogVC.headerText.text);
        // A deferral is neither a payment nor a failure: the player sees a dialog, and the balance
        // stays as it was.
        Assert.Equal(diamonds, game.Game.walletController.GetBalance(Currency.DiamondsId));

        // The new game runs over the same save two minutes on, past the approval time, so its
        // start delivers the purchase.
        var reopened = game.Reopen(TimeSpan.FromMinutes(2));
        reopened.Host.RunFor(3.5f);

        Assert.Equal(diamonds + Shopping.GemsAmount, reopened.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Same(reopened.Game.hudVC.rewardsVC, reopened.Game.navigationController.Top);
        // Both counts must be zero, which shows that the game confirmed the purchase after
        // granting it and the next start won't grant it again.
        Assert.Equal(0, reopened.Store().DeferredCount + reopened.Store().PendingCount);
    }

    [Fact]
    public void A_pack_bought_from_the_not_enough_dialog_takes_the_shops_place_and_closing_the_rewards_leads_back()
    {
        var game = Shopping.ReadyGame();
        // With no diamonds, the first inventory buy button leads to the not-enough dialog, whose
        // "YesButton" opens the shop.
        game.SetBalance(Currency.DiamondsId, 0);
        game.Host.Tap("InventoryButton");
        game.Host.RunFor(0.3f);
        var inventory = game.Game.hudVC.inventoryVC;
        game.Host.Tap(((Precinct.Game.Missions.InventoryCell)inventory.contentPanel.GetChild(0)).buyButton.name);
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);
        var navigation = game.Game.navigationController;
        Assert.Same(game.Game.hudVC.buyGemsVC, navigation.Top);

        game.Host.Tap("BuyGemsVCBuyButton0");
        game.Host.Step();
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);

        // The balance began at zero, so it equals exactly one pack; a double grant would read 160.
        Assert.Equal(Shopping.GemsAmount, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Same(game.Game.hudVC.rewardsVC, navigation.Top);
        // The shop must be gone from the stack and not merely covered, or closing the rewards
        // would uncover it instead of the inventory.
        Assert.DoesNotContain(game.Game.hudVC.buyGemsVC, navigation.Stack);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(inventory, navigation.Top);
    }
}

using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Platform;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// The game's side of the store: registers what the game sells, starts purchases and takes every
/// answer. A paid purchase is granted here, by its sku, whatever is on screen: the receipt is
/// checked, the goods granted and the transaction written into the ledger, the game saved, and only
/// then is the store told it may forget the purchase. A transaction the ledger already holds (a
/// purchase delivered again after a crash) is confirmed without a second grant. The selling screen
/// shows the result when it is on top; otherwise the rewards screen comes as soon as nothing modal is up.
/// </summary>
public sealed class IAPController : SceneObject, IPurchaseStoreListener
{
    /// <summary>The ledger keeps this many of the latest transaction ids.</summary>
    public const int LedgerSize = 200;

    public const string NotAvailableText = "Not Available";
    public const string PaymentCompletedText = "The payment was completed!";

    /// <summary>The app-event log's name for a purchase, as the simulated social client writes it (the game itself writes it only through the client).</summary>
    public const string SocialPurchaseEvent = "LogPurchase";

    public IAPController()
        : base("IAPController")
    {
    }

    public GameController gameController = null!;

    /// <summary>The store of the game's services; this scene attaches to it when play begins.</summary>
    public IPurchaseStore store = null!;

    /// <summary>Where the store draws its payment sheet.</summary>
    public IPaymentSheetSurface paymentSurface = null!;

    /// <summary>The social client: every granted purchase goes to its purchase log once it has started.</summary>
    public ISocialClient social = null!;

    /// <summary>The key receipts are signed with: a setting of the services, never a value in the code.</summary>
    public byte[] receiptKey = Array.Empty<byte>();

    /// <summary>The store once it has answered that it is ready; none before, or when it failed to start (for the whole run).</summary>
    public IPurchaseStore? storeController { get; private set; }

    /// <summary>The products to register, in order: the diamonds shop's, then the promotions'.</summary>
    public readonly List<string> skuIds = new();

    /// <summary>The transaction ids already granted, oldest first, at most <see cref="LedgerSize"/>.</summary>
    public readonly List<string> processedTransactionIds = new();

    /// <summary>The sku whose purchase is on its way (sheet open or answer awaited); its buy buttons hold meanwhile.</summary>
    public string? purchaseInFlight { get; private set; }

    /// <summary>Why the store would not start, once it has said so.</summary>
    public InitializationFailureReason? initializeFailure { get; private set; }

    private readonly Queue<Granted> waitingToShow = new();
    private bool initializing;

    private ILog Log => stage!.Context.Log;

    /// <summary>Appends products to register; called once, at start-up, before the controller wakes.</summary>
    public void RegisterSKUIds(List<string> newSkuIds) => skuIds.AddRange(newSkuIds);

    public bool IsInitialized() => storeController is not null;

    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            Log.Info("IAP already initialized");
            return;
        }

        if (initializing || initializeFailure is not null)
        {
            return;
        }

        initializing = true;
        Log.Info("IAP InitializePurchasing with num products " + skuIds.Count);
        store.Initialize(skuIds);
    }

    /// <summary>The store's price of the product, written in the player's culture; "Not Available" while the store is not ready or does not sell it.</summary>
    public string GetIAPPrice(string skuId) => storeController?.GetProduct(skuId) is { availableToPurchase: true } product ? product.localizedPriceString : NotAvailableText;

    /// <summary>Whether a buy button for the product may be pressed: the store is ready, sells it, and no purchase is on its way.</summary>
    public bool CanPurchase(string skuId) => purchaseInFlight is null && storeController?.GetProduct(skuId) is { availableToPurchase: true };

    /// <summary>
    /// Starts a purchase. False when the store refuses it here (not ready, product unknown, another
    /// purchase on its way): the screen then shows the payment dialog, as nothing will answer.
    /// </summary>
    public bool Purchase(string skuId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return false;
        }

        gameController.analyticsController.Track("PurchaseStarted", skuId);
        if (purchaseInFlight is null && storeController!.GetProduct(skuId) is { availableToPurchase: true } product)
        {
            Log.Info("Purchasing product asychronously: '" + product.id + "'");
            purchaseInFlight = skuId;
            storeController.Purchase(skuId);
            return true;
        }

        Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        return false;
    }

    /// <summary>Restoring is for stores that keep non-consumable goods; ours sells none.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }

        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = Desktop");
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public IAPControllerSaveData GetSaveData(IAPControllerSaveData? into = null)
    {
        var record = into ?? new IAPControllerSaveData();
        record.processedTransactionIds = SaveRecords.Copy(record.processedTransactionIds, processedTransactionIds);
        return record;
    }

    public void LoadSaveGame(IAPControllerSaveData? data)
    {
        processedTransactionIds.Clear();
        if (data?.processedTransactionIds is { } ids)
        {
            for (int i = 0; i < ids.Count; i++)
            {
                if (!string.IsNullOrEmpty(ids[i]))
                {
                    processedTransactionIds.Add(ids[i]);
                }
            }
        }

        TrimLedger();
    }

    /// <summary>Each scene attaches its own listener, so answers after a restart reach this scene and never the one before.</summary>
    protected override void OnStart()
    {
        store.Attach(stage!.MainThread, paymentSurface, this);
        InitializePurchasing();
    }

    protected override void Update()
    {
        if (waitingToShow.Count > 0 && !IsModalUp())
        {
            Show(waitingToShow.Dequeue());
        }
    }

    // ----- the store's answers -----

    public void OnInitialized()
    {
        initializing = false;
        Log.Info("OnInitialized: PASS");
        storeController = store;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        initializing = false;
        initializeFailure = reason;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public void OnPurchaseToProcess(StoreProduct product, PurchaseReceipt receipt)
    {
        var analytics = gameController.analyticsController;
        analytics.Track("PurchaseCompleted", product.id);
        Log.Info("ProcessPurchase: PASS. Product: '" + product.id + "'");
        if (purchaseInFlight == product.id)
        {
            purchaseInFlight = null;
        }

        if (receipt.productId != product.id || !ReceiptSignature.Verify(receiptKey, receipt))
        {
            // Not the store's receipt: nothing is granted, and it is left unconfirmed.
            Log.Warning("ProcessPurchase: FAIL. The receipt of transaction '" + receipt.transactionId + "' is not signed by the store.");
            ReportFailure(product.id, PurchaseFailureReason.SignatureInvalid);
            return;
        }

        if (processedTransactionIds.Contains(receipt.transactionId))
        {
            Log.Info("ProcessPurchase: transaction '" + receipt.transactionId + "' was granted before; confirmed again without a grant.");
            store.Confirm(receipt.transactionId);
            return;
        }

        var granted = Grant(product.id);
        if (granted is null)
        {
            Log.Warning("ProcessPurchase: the game sells nothing as '" + product.id + "'; the purchase stays with the store.");
            return;
        }

        processedTransactionIds.Add(receipt.transactionId);
        TrimLedger();
        gameController.Save();
        var storage = stage!.Context.Storage;
        storage.WaitForWrites();
        if (social.IsInitialized)
        {
            // The social network's purchase log, once per granted transaction: the price the store lists, under its ISO currency.
            social.LogPurchase((double)product.localizedPrice, product.isoCurrencyCode);
        }

        if (storage.WriteProblem is { } problem)
        {
            // The grant is not on disk yet: the store keeps the purchase and brings it again at the next start.
            Log.Warning("ProcessPurchase: the save was not written (" + problem + "); transaction '" + receipt.transactionId + "' stays unconfirmed.");
        }
        else
        {
            store.Confirm(receipt.transactionId);
        }

        var seller = SellerOf(product.id);
        if (seller is not null && ReferenceEquals(gameController.navigationController.Top, seller) && !IsOverlayUp())
        {
            seller.OnPurchaseCompleted(true, product.id);
        }
        else
        {
            waitingToShow.Enqueue(granted);
        }
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        gameController.analyticsController.Track("PurchaseFailed", product.id);
        Log.Info("OnPurchaseFailed: FAIL. Product: '" + product.storeSpecificId + "', PurchaseFailureReason: " + reason);
        if (purchaseInFlight == product.id)
        {
            purchaseInFlight = null;
        }

        ReportFailure(product.id, reason);
    }

    public void OnPurchaseDeferred(StoreProduct product)
    {
        gameController.analyticsController.Track("PurchaseDeferred", product.id);
        Log.Info("OnPurchaseDeferred: Product: '" + product.id + "' is awaiting approval");
        if (purchaseInFlight == product.id)
        {
            purchaseInFlight = null;
        }

        var seller = SellerOf(product.id);
        if (seller is not null && ReferenceEquals(gameController.navigationController.Top, seller))
        {
            var dialog = gameController.hudVC.generalDialogVC;
            dialog.Setup(gameController, "AWAITING APPROVAL", "Your payment is waiting for approval. The purchase is delivered as soon as it is approved, even if you close the game.", "Continue", null, null);
            gameController.navigationController.PresentViewController(dialog);
        }
    }

    // ----- granting -----

    /// <summary>What a purchase granted, for the rewards screen: a bundle, or the fast-forward week.</summary>
    private sealed record Granted(Bundle? bundle);

    /// <summary>Grants the product by its sku; null for a sku the game does not sell.</summary>
    private Granted? Grant(string sku)
    {
        var promotions = gameController.promotionsController;
        if (sku.Length > 0 && sku == promotions.levelUpPromotionSkuId)
        {
            var reward = promotions.levelUpReward;
            GrantEveryEntry(reward);
            promotions.levelUpPromotionExpireTime = 0;
            promotions.levelUpPromotionLevel = 0;
            return new Granted(reward);
        }

        if (sku.Length > 0 && sku == promotions.fastForwardSkuId)
        {
            promotions.StartFastForward(TimeUtil.GetUnixTime());
            return new Granted(null);
        }

        Bundle? matched = null;
        var offers = gameController.hudVC.buyGemsVC.itemList;
        for (int i = 0; i < offers.Count; i++)
        {
            if (offers[i].priceType == PriceType.IAP && string.Equals(offers[i].iapSku, sku, StringComparison.Ordinal))
            {
                ShopVC.GrantCurrencies(gameController, offers[i]);
                matched ??= offers[i];
            }
        }

        return matched is null ? null : new Granted(matched);
    }

    /// <summary>Every entry the offer shows is granted: currencies to the wallet, items up to their maximum.</summary>
    private void GrantEveryEntry(Bundle bundle)
    {
        var entries = bundle.bundleEntries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.objectType)
            {
                case ObjectType.Currency:
                    gameController.walletController.Add(e.objectId, e.objectAmount);
                    break;
                case ObjectType.Item:
                    gameController.inventoryController.AddUpToMax(e.objectId, e.objectAmount);
                    break;
            }
        }
    }

    private void TrimLedger()
    {
        if (processedTransactionIds.Count > LedgerSize)
        {
            processedTransactionIds.RemoveRange(0, processedTransactionIds.Count - LedgerSize);
        }
    }

    // ----- the screens -----

    private IStoreSellingScreen? SellerOf(string sku)
    {
        var hud = gameController.hudVC;
        var promotions = gameController.promotionsController;
        if (sku.Length > 0 && sku == promotions.levelUpPromotionSkuId)
        {
            return hud.levelUpPromotionVC;
        }

        if (sku.Length > 0 && sku == promotions.fastForwardSkuId)
        {
            return hud.fastForwardVC;
        }

        return hud.buyGemsVC;
    }

    private void ReportFailure(string sku, PurchaseFailureReason reason)
    {
        var seller = SellerOf(sku);
        if (seller is not null && ReferenceEquals(gameController.navigationController.Top, seller))
        {
            seller.OnPurchaseCompleted(false, sku);
        }
    }

    /// <summary>The rewards screen for a purchase granted while its screen was covered or closed.</summary>
    private void Show(Granted granted)
    {
        gameController.sfxController.PlayCollect();
        var rewards = gameController.hudVC.rewardsVC;
        if (granted.bundle is null)
        {
            rewards.SetupFastForward(PaymentCompletedText);
        }
        else
        {
            rewards.SetupForBundle(granted.bundle, PaymentCompletedText);
        }

        gameController.navigationController.PresentViewController(rewards);
    }

    private bool IsOverlayUp() => gameController.hudVC.overlayLayer.IsBlocking;

    /// <summary>A dialog, an overlay or the rewards screen itself is up: a reward waits until it is gone.</summary>
    private bool IsModalUp()
    {
        if (IsOverlayUp())
        {
            return true;
        }

        var hud = gameController.hudVC;
        var stack = gameController.navigationController.Stack;
        for (int i = 0; i < stack.Count; i++)
        {
            if (ReferenceEquals(stack[i], hud.rewardsVC) || ReferenceEquals(stack[i], hud.generalDialogVC) || ReferenceEquals(stack[i], hud.rushDialogVC))
            {
                return true;
            }
        }

        return gameController.hudVC.generalDialogVC.WaitingCount > 0;
    }
}

namespace Precinct.Game.Platform;

/// <summary>The store's answers, each delivered on the main thread through the attached queue.</summary>
public interface IPurchaseStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A purchase was paid (now, or in an earlier run and never confirmed): grant it, save, then confirm it.</summary>
    void OnPurchaseToProcess(StoreProduct product, PurchaseReceipt receipt);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);

    /// <summary>The purchase waits for someone's approval; if approved, it comes later as a purchase to process, maybe in a later run.</summary>
    void OnPurchaseDeferred(StoreProduct product);
}

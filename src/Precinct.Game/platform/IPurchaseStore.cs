using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The store that sells the game's products for real money, as the game talks to it: one
/// scene at a time is attached (its main-thread queue, its overlay for the payment sheet, its
/// listener), initialised once with the products it sells, then asked to buy them. Every answer
/// comes back later through the attached queue, never during the call that asked. A purchase
/// stays pending, and is delivered again at the next initialisation, until it is confirmed.
/// </summary>
public interface IPurchaseStore
{
    /// <summary>
    /// Binds the store to a scene. A new scene's attach replaces the old one: the old listener
    /// hears nothing more, and a payment sheet still open for it is withdrawn without a charge.
    /// </summary>
    void Attach(MainThreadQueue queue, IPaymentSheetSurface surface, IPurchaseStoreListener listener);

    /// <summary>Starts the store with every product the game sells, each a consumable; it answers initialised or failed.</summary>
    void Initialize(IReadOnlyList<string> skus);

    /// <summary>The product as the store knows it once initialised; null for a sku it does not sell.</summary>
    StoreProduct? GetProduct(string sku);

    /// <summary>Opens the payment sheet for the product; the answer is a purchase to process, a failure, or a deferral.</summary>
    void Purchase(string sku);

    /// <summary>The game has granted and durably saved the purchase: the store forgets it and delivers it no more.</summary>
    void Confirm(string transactionId);
}

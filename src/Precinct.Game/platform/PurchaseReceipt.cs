namespace Precinct.Game.Platform;

/// <summary>The store's proof of a payment: which transaction, which product, when (Unix seconds), signed by the store over the three.</summary>
public sealed record PurchaseReceipt(string transactionId, string productId, long purchaseTime, string signature);

namespace Precinct.Game.Platform;

/// <summary>Why a purchase was not paid.</summary>
public enum PurchaseFailureReason
{
    /// <summary>The store is not started, or cannot take payments now.</summary>
    PurchasingUnavailable,

    /// <summary>The product is unknown to the store or not on sale.</summary>
    ProductUnavailable,

    /// <summary>Another purchase is still on its payment sheet.</summary>
    ExistingPurchasePending,

    /// <summary>The player closed the payment sheet.</summary>
    UserCancelled,

    /// <summary>The payment method was refused.</summary>
    PaymentDeclined,

    /// <summary>The store itself failed on the way.</summary>
    StoreError,

    /// <summary>The receipt did not carry the store's signature, so nothing was granted.</summary>
    SignatureInvalid,
}

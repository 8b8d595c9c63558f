namespace Precinct.Game.Platform;

/// <summary>Why the store would not start.</summary>
public enum InitializationFailureReason
{
    /// <summary>Purchases are switched off on this device, or the store cannot be reached.</summary>
    PurchasingUnavailable,

    /// <summary>None of the products asked for is sold.</summary>
    NoProductsAvailable,

    /// <summary>The store does not know this game.</summary>
    AppNotKnown,
}

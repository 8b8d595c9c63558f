namespace Precinct.Game.Platform;

/// <summary>How the simulated store answers a payment sheet: scripted by tests and the launch option, else as the player presses.</summary>
public enum PurchaseScript
{
    /// <summary>Paid: a purchase to process, with its receipt.</summary>
    Pay,

    /// <summary>The player closes the sheet.</summary>
    Cancel,

    /// <summary>The payment method is refused.</summary>
    Decline,

    /// <summary>The store fails on the way.</summary>
    StoreError,

    /// <summary>The payment waits for approval ("Ask to buy"), and is approved a while later.</summary>
    Defer,
}

namespace Precinct.Game.Platform;

/// <summary>One product of the store's catalogue: its sku, the title on the payment sheet, and its price in minor units (cents) of an ISO currency.</summary>
public sealed class StoreListing
{
    public string sku = "";
    public string title = "";
    public long priceMinor;
    public string currency = "";

    /// <summary>How many digits the currency has after the point: 2 for most, 0 for the yen.</summary>
    public int minorDigits = 2;
}

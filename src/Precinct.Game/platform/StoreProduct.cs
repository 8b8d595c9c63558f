namespace Precinct.Game.Platform;

/// <summary>A product as the store reports it: its price written in the player's culture, the decimal price and its ISO currency.</summary>
public sealed record StoreProduct(string id, string storeSpecificId, string title, string localizedPriceString, decimal localizedPrice, string isoCurrencyCode, bool availableToPurchase);

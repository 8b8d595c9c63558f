namespace Precinct.Game.Monetisation;

/// <summary>How an offer is paid.</summary>
public enum PriceType
{
    /// <summary>With a currency of the wallet.</summary>
    Currency = 0,

    /// <summary>Through the platform store.</summary>
    IAP = 1,

    /// <summary>Free after watching a video.</summary>
    RewardedVideo = 2,
}

/// <summary>What a bundle entry grants.</summary>
public enum ObjectType
{
    Currency = 0,
    Staff = 1,
    Item = 2,
}

/// <summary>One thing a bundle grants: a currency (0 coins, 1 diamonds, 2 energy) or an item, and how many.</summary>
public sealed class BundleEntry
{
    public ObjectType objectType;
    public int objectId;
    public int objectAmount;
}

/// <summary>
/// An offer: what the player gets (the first entry is the headline amount) and how it is paid,
/// with a currency, through the store or by watching a video.
/// </summary>
public sealed class Bundle
{
    public int id;
    public List<BundleEntry> bundleEntries = new();
    public PriceType priceType;
    public int priceObjectId;
    public int priceObjectAmount;
    public string iapSku = "";
    public string title = "";
    public string description = "";
    public string iconSprite = "";

    /// <summary>A store offer's discount badge; a video offer's price text.</summary>
    public string discountLabel = "";
    public bool isMostPopular;
    public bool isBestValue;

    /// <summary>A one-entry currency bundle, as the rewards screen shows a single amount.</summary>
    public static Bundle OfCurrency(int currencyId, int amount) => new()
    {
        bundleEntries = { new BundleEntry { objectType = ObjectType.Currency, objectId = currencyId, objectAmount = amount } },
    };
}

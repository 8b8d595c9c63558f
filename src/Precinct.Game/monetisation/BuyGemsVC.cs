namespace Precinct.Game.Monetisation;

/// <summary>The diamonds shop (gems on screen): store packs and one free pack for a video.</summary>
public sealed class BuyGemsVC : ShopVC
{
    public const string VideoEventPrefix = "GemsShopRewardedVideo";

    public BuyGemsVC()
        : base("BuyGemsVC", "GemsShop", "Gems")
    {
    }

    protected override bool ListsVideoOffers => true;

    protected override ShopCell NewCell() => new BuyGemsCell();

    public override long VideoCooldownStart => gameController.adController.lastShopRewardedVideoAdShown;

    protected override void StartVideoCooldown(long now) => gameController.adController.lastShopRewardedVideoAdShown = now;

    /// <summary>The store products this shop sells, in list order, for the store to know at start-up.</summary>
    public List<string> GetIAPSKUs()
    {
        var skus = new List<string>();
        for (int i = 0; i < itemList.Count; i++)
        {
            if (itemList[i].priceType == PriceType.IAP)
            {
                skus.Add(itemList[i].iapSku);
            }
        }

        return skus;
    }

    public override void OnBuyItemPressed(Bundle item)
    {
        gameController.sfxController.PlayClick();
        switch (item.priceType)
        {
            case PriceType.RewardedVideo:
                StartVideo(item, VideoEventPrefix);
                break;
            case PriceType.IAP:
                // The store packs stay disabled until the station has a store to sell them.
                break;
        }
    }

    public override void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
        gameController.analyticsController.Track("GemsShopClosed");
    }
}

namespace Precinct.Game.Monetisation;

/// <summary>The diamonds shop (gems on screen): store packs and one free pack for a video.</summary>
public sealed class BuyGemsVC : ShopVC, IStoreSellingScreen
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
                gameController.analyticsController.Track("GemsShopIAPStarted", item.iapSku);
                if (!gameController.iapController.Purchase(item.iapSku))
                {
                    PaymentDialog.Show(gameController);
                }

                break;
        }
    }

    /// <summary>
    /// The store controller has granted the pack (or the payment failed); on top, this shop shows the
    /// outcome: the rewards screen in its place when another screen opened it, over it when the HUD did.
    /// </summary>
    public void OnPurchaseCompleted(bool success, string skuId)
    {
        if (!PaymentDialog.TakeResult(this, gameController, "GemsShop", success, skuId))
        {
            return;
        }

        var navigation = gameController.navigationController;
        Bundle? matched = null;
        for (int i = 0; i < itemList.Count && matched is null; i++)
        {
            if (itemList[i].priceType == PriceType.IAP && string.Equals(itemList[i].iapSku, skuId, StringComparison.Ordinal))
            {
                matched = itemList[i];
            }
        }

        if (matched is null)
        {
            return;
        }

        var rewards = gameController.hudVC.rewardsVC;
        if (navigation.Stack.Count > 1)
        {
            navigation.ReplaceTopViewController(rewards);
        }
        else
        {
            navigation.PresentViewController(rewards);
        }

        rewards.SetupForBundle(matched, IAPController.PaymentCompletedText);
    }

    public override void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
        gameController.analyticsController.Track("GemsShopClosed");
    }
}

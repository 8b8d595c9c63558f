/*
 * Sells coin packs for a wallet currency, leaving the list and the payment to ShopVC and supplying
 * the cell type, the event names and the closing steps.
 */
namespace Precinct.Game.Monetisation;

/// <summary>The coins shop: coins for diamonds, every offer always listed.</summary>
public sealed class BuyMoneyVC : ShopVC
{
    public BuyMoneyVC()
        : base("BuyMoneyVC", "MoneyShop", "Coins")
    {
    }

    protected override bool RebuildsWhenShown => false;

    protected override ShopCell NewCell() => new BuyMoneyCell();

    public override void OnBuyItemPressed(Bundle item)
    {
        // An offer priced any other way is ignored here, without an event.
        if (item.priceType == PriceType.Currency)
        {
            BuyWithCurrency(item, "MoneyShopBought", "MoneyShopNotEnoughCurrency");
        }
    }

    public override void OnCloseButtonPressed()
    {
        gameController.analyticsController.Track("MoneyShopClosed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
    }
}

using Precinct.Engine.UI;

namespace Precinct.Game.Monetisation;

/// <summary>A coins pack: always "Buy", its price in diamonds.</summary>
public sealed class BuyMoneyCell : ShopCell
{
    public BuyMoneyCell()
        : base("BuyMoneyCell")
    {
    }

    public UIImage coinsImage => iconImage;

    protected override string Description(Bundle offer) => Amount(offer) + "coins";
}

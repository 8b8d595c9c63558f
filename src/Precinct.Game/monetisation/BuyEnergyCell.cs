using Precinct.Engine.UI;

namespace Precinct.Game.Monetisation;

/// <summary>An energy pack; its second line names the currency it grants in lower case.</summary>
public sealed class BuyEnergyCell : ShopCell
{
    public BuyEnergyCell()
        : base("BuyEnergyCell")
    {
    }

    public UIImage energyImage => iconImage;

    protected override string Description(Bundle offer)
    {
        int id = offer.bundleEntries.Count > 0 ? offer.bundleEntries[0].objectId : Economy.Currency.EnergyId;
        return Amount(offer) + gameController.walletController.GetCurrencyTemplate(id).name.ToLowerInvariant();
    }
}

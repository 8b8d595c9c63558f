/*
 * Draws one diamonds pack as a shop cell. The constructor builds the two ribbons and the discount
 * badge once; after that only their text and visibility change. Setup fills the badge from the
 * offer it is given, while Refresh sets the ribbons from the cell's current item, so both must run
 * before the cell shows a pack fully.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>A diamonds pack: the most-popular and best-value ribbons and a store pack's discount badge.</summary>
public sealed class BuyGemsCell : ShopCell
{
    public BuyGemsCell()
        : base("BuyGemsCell")
    {
        mostPopularIcon = Ribbon("MostPopularIcon", "shop/badge_popular", "Most Popular");
        bestValueIcon = Ribbon("BestValueIcon", "shop/badge_value", "Best Value");
        discountBadge = Ui.Decor(this, "DiscountBadge", "ui/pill", Ui.BottomLeft, new Vector2(22f, 6f), new Vector2(110f, 40f), ImageType.Sliced);
        discountLabel = Ui.Label(discountBadge, "DiscountLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(100f, 34f), 24f, Palette.Gold, bold: true);
    }

    public readonly UIImage mostPopularIcon;
    public readonly UIImage bestValueIcon;
    public readonly UIImage discountBadge;
    public readonly UILabel discountLabel;

    public UIImage gemsImage => iconImage;

    public override void Setup(Core.GameController controller, Bundle offer, ShopVC owner, int index)
    {
        base.Setup(controller, offer, owner, index);
        // A video offer keeps its price text in the same field, so only store packs pass it on;
        // for the others the empty string also hides the badge.
        string discount = offer.priceType == PriceType.IAP ? offer.discountLabel : "";
        discountLabel.text = discount;
        discountBadge.SetActive(discount.Length > 0);
    }

    protected override string Description(Bundle offer) => Amount(offer) + "gems";

    protected override void Refresh()
    {
        base.Refresh();
        // Without an item the ribbons keep their last state, which is hidden from construction
        // until an offer is first applied.
        if (item is not null)
        {
            mostPopularIcon.SetActive(item.isMostPopular);
            bestValueIcon.SetActive(item.isBestValue);
        }
    }

    private UIImage Ribbon(string objectName, string sprite, string text)
    {
        // Over the cell's top edge, above the price, so the list's spacing leaves it room.
        var ribbon = Ui.Decor(this, objectName, sprite, Ui.TopRight, new Vector2(-258f, 16f), new Vector2(200f, 44f));
        var label = Ui.Label(ribbon, objectName + "Label", text, Ui.Center, new Vector2(0f, 1f), new Vector2(170f, 34f), 22f, Rgba.White, bold: true);
        label.outlineWidth = 1.5f;
        // Starts hidden, so a cell with no offer yet shows neither ribbon.
        ribbon.SetActive(false);
        return ribbon;
    }
}

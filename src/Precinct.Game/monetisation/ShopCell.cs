using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// One offer of a shop: its picture, title, what it grants, its price and the buy button. The
/// button follows the offer every frame: "Buy"; for a video offer the rest time on a disabled
/// button, then "Watch Ad" while a video is ready or "Not Available"; a store offer shows the
/// store's price, and is "Not Available" until the store is ready. Labels change only when their text does.
/// </summary>
public abstract class ShopCell : UIImage
{
    public const float Width = 900f;
    public const float Height = 150f;

    public const string BuyText = "Buy";
    public const string WatchAdText = "Watch Ad";
    public const string NotAvailableText = "Not Available";
    public const string BuyingText = "Buying...";

    protected ShopCell(string name)
        : base(name, "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);

        iconImage = Ui.Decor(this, "IconImage", "shop/video", Ui.Left, new Vector2(14f, 0f), new Vector2(128f, 128f), preserveAspect: true);
        titleLabel = Ui.Label(this, "TitleLabel", "", Ui.TopLeft, new Vector2(160f, -22f), new Vector2(380f, 44f), 30f, Palette.Ink, TextAlignment.Left, bold: true);
        // The amount is written in gold, so it sits on a dark pill to stay readable.
        var pill = Ui.Decor(this, "DescriptionPill", "ui/pill", Ui.TopLeft, new Vector2(154f, -74f), new Vector2(270f, 46f), ImageType.Sliced);
        descriptionLabel = Ui.Label(pill, "DescriptionLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(244f, 38f), 26f, Rgba.White, bold: true);

        pricePanel = Ui.Box(this, "PricePanel", Ui.Right, new Vector2(-262f, 0f), new Vector2(200f, 60f));
        priceIcon = Ui.Decor(pricePanel, "PriceIcon", "icon/diamonds", Ui.Left, new Vector2(0f, 0f), new Vector2(46f, 46f), preserveAspect: true);
        priceLabel = Ui.Label(pricePanel, "PriceLabel", "", Ui.Right, new Vector2(0f, 0f), new Vector2(146f, 50f), 32f, Palette.Ink, TextAlignment.Left, bold: true);

        buyButton = new UIButton("BuyButton", "ui/button_green") { type = ImageType.Sliced, playsClickSound = false };
        Ui.Place(buyButton, Ui.Right, new Vector2(-18f, 0f), new Vector2(230f, 88f));
        AddChild(buyButton);
        buyButton.onClick += OnBuyButtonPressed;
        buyButtonLabel = Ui.Label(buyButton, "BuyButtonLabel", BuyText, Ui.Center, new Vector2(0f, 1f), new Vector2(214f, 60f), 27f, Rgba.White, bold: true);
        buyButtonLabel.outlineWidth = 2f;
    }

    public readonly UIButton buyButton;
    public readonly UILabel buyButtonLabel;
    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UILabel descriptionLabel;
    public readonly UIObject pricePanel;
    public readonly UIImage priceIcon;
    public readonly UILabel priceLabel;

    public GameController gameController = null!;
    public Bundle? item;
    /// <summary>The shop the cell is listed in.</summary>
    public ShopVC? shop;

    /// <summary>Fills the cell for <paramref name="offer"/>, the <paramref name="index"/>th of its shop's list.</summary>
    public virtual void Setup(GameController controller, Bundle offer, ShopVC owner, int index)
    {
        gameController = controller;
        item = offer;
        shop = owner;
        string n = index.ToString(CultureInfo.InvariantCulture);
        name = owner.name + "Cell" + n;
        buyButton.name = owner.name + "BuyButton" + n;
        titleLabel.text = offer.title;
        iconImage.Sprite = offer.iconSprite;
        iconImage.tooltip = offer.title;
        bool currencyPrice = offer.priceType == PriceType.Currency;
        priceIcon.SetActive(currencyPrice);
        if (currencyPrice)
        {
            var priceCurrency = controller.walletController.GetCurrencyTemplate(offer.priceObjectId);
            priceIcon.Sprite = priceCurrency.icon;
            priceIcon.tooltip = priceCurrency.name;
        }

        Place(priceLabel, currencyPrice);
        SetPrice(offer.priceType switch
        {
            PriceType.Currency => NumUtil.Format(offer.priceObjectAmount),
            PriceType.RewardedVideo => offer.discountLabel,
            // A store pack's price comes from the store, every frame.
            _ => gameController.iapController.GetIAPPrice(offer.iapSku),
        });
        descriptionLabel.text = Description(offer);
        Refresh();
    }

    /// <summary>The gold amount and what it is, as the cell's second line.</summary>
    protected abstract string Description(Bundle offer);

    protected static string Amount(Bundle offer) =>
        "<color=#FFE678>" + NumUtil.Format(offer.bundleEntries.Count > 0 ? offer.bundleEntries[0].objectAmount : 0) + "</color> ";

    protected override void Update() => Refresh();

    /// <summary>The button of this frame.</summary>
    protected virtual void Refresh()
    {
        if (item is null || shop is null)
        {
            return;
        }

        switch (item.priceType)
        {
            case PriceType.RewardedVideo:
                long rest = shop.VideoCooldownRemaining(TimeUtil.GetUnixTime());
                if (rest >= 0)
                {
                    SetButton(NumUtil.FormatRemainingTime(rest), false);
                }
                else if (gameController.adController.IsRewardedVideoLoaded)
                {
                    SetButton(WatchAdText, true);
                }
                else
                {
                    SetButton(NotAvailableText, false);
                }

                break;
            case PriceType.IAP:
                // The store's own price; the button waits for the store, and holds while a purchase is on its way.
                var iap = gameController.iapController;
                SetPrice(iap.GetIAPPrice(item.iapSku));
                if (iap.CanPurchase(item.iapSku))
                {
                    SetButton(BuyText, true);
                }
                else
                {
                    SetButton(iap.purchaseInFlight is null || !iap.IsInitialized() ? NotAvailableText : BuyingText, false);
                }

                break;
            default:
                SetButton(BuyText, true);
                break;
        }
    }

    protected void SetButton(string text, bool usable)
    {
        if (!ReferenceEquals(buyButtonLabel.text, text))
        {
            buyButtonLabel.text = text;
        }

        if (buyButton.interactable != usable)
        {
            buyButton.interactable = usable;
            buyButton.Sprite = usable ? "ui/button_green" : "ui/button_grey";
        }
    }

    protected void SetPrice(string text)
    {
        if (!ReferenceEquals(priceLabel.text, text))
        {
            priceLabel.text = text;
        }
    }

    private static void Place(UILabel label, bool besideIcon)
    {
        label.anchoredPosition = Vector2.Zero;
        label.sizeDelta = besideIcon ? new Vector2(146f, 50f) : new Vector2(200f, 50f);
        label.alignment = besideIcon ? TextAlignment.Left : TextAlignment.Center;
    }

    private void OnBuyButtonPressed()
    {
        if (item is not null)
        {
            shop?.OnBuyItemPressed(item);
        }
    }
}

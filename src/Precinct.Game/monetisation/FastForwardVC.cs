/*
 * Sells the timed fast forward bonus and shows whether it is running. The constructor lays the
 * controls out once, and Refresh, run on enabling and again at each update, brings them in line
 * with the promotions and store controllers. A press on the buy button starts a store purchase;
 * its outcome comes back later through OnPurchaseCompleted, which swaps this screen for the
 * rewards screen on success. The bonus itself is not granted here, only read.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// Fast forward: a week in which constructions, upgrades, training, recovery and missions take
/// half the time. While it runs the screen shows the time left inside a glowing circle and no buy
/// button; otherwise the store's price is on the button.
/// </summary>
public sealed class FastForwardVC : ViewController, IStoreSellingScreen
{
    public const float PanelWidth = 820f;
    public const float PanelHeight = 600f;

    public const string InactiveText = "This bonus will remain active for <color=#FFE678>7 days</color>!";

    /// <summary>Where <see cref="x2Text"/> sits under the icon: lower while the circle is round it.</summary>
    public static readonly Vector2 X2ActivePosition = new(0f, -80.3f);
    public static readonly Vector2 X2InactivePosition = new(0f, -54.5f);

    /// <summary>
    /// The last time string put on screen, or InactiveText while the bonus is off; null until the
    /// first Refresh, so that one writes the label.
    /// </summary>
    private string? shownTime;
    /// <summary>
    /// The last price string put on the button, kept apart from the time because the two change
    /// independently.
    /// </summary>
    private string? shownPrice;

    public FastForwardVC()
        : base("FastForwardVC", "FastForward")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "FAST FORWARD", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        // The handler plays the click itself, so the button's own sound is off; with both on it
        // would sound twice.
        closeButton = AddCloseButton(panel, "FastForwardCloseButton", OnCloseButtonPressed, playsClickSound: false);

        var card = Ui.Image(panel, "OfferPanel", "shop/offer_panel", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);
        var iconBox = Ui.Box(card, "IconBox", Ui.Top, new Vector2(0f, -24f), new Vector2(190f, 190f));
        overlayCircle = Ui.Decor(iconBox, "OverlayCircle", "ui/overlay_circle", Ui.Center, Vector2.Zero, new Vector2(190f, 190f));
        Ui.Decor(iconBox, "FastForwardIcon", "icon/fast_forward", Ui.Center, new Vector2(0f, 12f), new Vector2(120f, 120f), preserveAspect: true);
        x2Text = Ui.Label(iconBox, "X2Text", "x2", Ui.Center, X2InactivePosition, new Vector2(120f, 50f), 40f, Palette.Gold, bold: true);
        x2Text.outlineWidth = 2.5f;
        x2Text.outlineColor = Palette.Navy;

        descriptionText = Ui.Label(card, "DescriptionText", "Constructions, upgrades, training, recovery and missions take half the time.", Ui.Center, new Vector2(0f, -36f), new Vector2(700f, 70f), 27f, Rgba.White, bold: true);
        descriptionText.wrap = true;
        timeRemainingText = Ui.Label(card, "TimeRemainingText", "", Ui.Bottom, new Vector2(0f, 128f), new Vector2(740f, 44f), 27f, Rgba.White, bold: true);
        buyButton = Ui.TextButton(card, "FastForwardBuyButton", "ui/button_green", IAPController.NotAvailableText, Ui.Bottom, new Vector2(0f, 22f), new Vector2(320f, 96f), 36f);
        buyButton.playsClickSound = false;
        buyButton.onClick += OnBuyButtonPressed;
        // Relies on the label being the button's first child; a change to that order would break
        // this cast or pick the wrong element.
        buyButtonText = (UILabel)buyButton.GetChild(0);
    }

    public GameController gameController = null!;

    public readonly UILabel descriptionText;
    public readonly UILabel timeRemainingText;
    public readonly UILabel buyButtonText;
    public readonly UILabel x2Text;
    public readonly UIButton buyButton;
    public readonly UIButton closeButton;
    public readonly UIImage overlayCircle;

    /// <summary>
    /// Read afresh at each use, so the price, the purchase check and the purchase follow the
    /// promotions controller's current product.
    /// </summary>
    private string Sku => gameController.promotionsController.fastForwardSkuId;

    public void Open() => gameController.navigationController.PresentViewController(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>
    /// Writes a control only when its value differs from what is shown, since this runs at each
    /// update.
    /// </summary>
    private void Refresh()
    {
        var promotions = gameController.promotionsController;
        bool active = promotions.IsFastForwardActive();
        string time = active ? NumUtil.FormatRemainingTime(TimeUtil.GetTimeRemaining(promotions.fastForwardExpireTime)) : InactiveText;
        // Compares instances, not characters. InactiveText is a constant and so the same instance
        // each time; an equal string in a new instance only costs one extra write, and a changed
        // time is not missed.
        if (!ReferenceEquals(time, shownTime))
        {
            shownTime = time;
            timeRemainingText.text = active ? "This bonus will keep remaining active for <color=#FFE678>" + time + "</color>!" : InactiveText;
        }

        // Equal flags mean the button is wrong, as it must show exactly when the bonus is off:
        // with active true and the button visible, true == true, and it gets hidden.
        if (buyButton.activeSelf == active)
        {
            buyButton.SetActive(!active);
        }

        if (overlayCircle.activeSelf != active)
        {
            overlayCircle.SetActive(active);
        }

        var x2 = active ? X2ActivePosition : X2InactivePosition;
        if (x2Text.anchoredPosition != x2)
        {
            x2Text.anchoredPosition = x2;
        }

        var iap = gameController.iapController;
        string price = iap.GetIAPPrice(Sku);
        if (!ReferenceEquals(price, shownPrice))
        {
            shownPrice = price;
            buyButtonText.text = price;
        }

        // The sprite changes together with interactable, so green means the pack can be bought now
        // and grey that it cannot.
        bool usable = !active && iap.CanPurchase(Sku);
        if (buyButton.interactable != usable)
        {
            buyButton.interactable = usable;
            buyButton.Sprite = usable ? "ui/button_green" : "ui/button_grey";
        }
    }

    public void OnBuyButtonPressed()
    {
        gameController.sfxController.PlayClick();
        // Checked again at the press, because the bonus may have started since the last Refresh;
        // the click still sounds, but no event is sent and no purchase starts.
        if (gameController.promotionsController.IsFastForwardActive())
        {
            return;
        }

        gameController.analyticsController.Track("FastForwardIAPStarted");
        // False means the purchase did not start, so the payment dialog opens at once; otherwise
        // the result arrives in OnPurchaseCompleted. The started event above is sent in both
        // cases.
        if (!gameController.iapController.Purchase(Sku))
        {
            PaymentDialog.Show(gameController);
        }
    }

    public void OnCloseButtonPressed()
    {
        gameController.analyticsController.Track("FastForwardClosed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
    }

    /// <summary>The store controller has started the week and halved the missions (or the payment failed); this screen shows the outcome.</summary>
    public void OnPurchaseCompleted(bool success, string skuId)
    {
        // A false result ends the handling here, leaving this screen in place without opening the
        // rewards.
        if (!PaymentDialog.TakeResult(this, gameController, "FastForward", success, skuId))
        {
            return;
        }

        var navigation = gameController.navigationController;
        var rewards = gameController.hudVC.rewardsVC;
        // The rewards screen takes this one's place in the stack first and is then filled with the
        // fast forward outcome.
        navigation.ReplaceTopViewController(rewards);
        rewards.SetupFastForward(IAPController.PaymentCompletedText);
    }
}

/*
 * Builds its widgets once in the constructor and later only rewrites their texts, pictures and
 * states from the controllers reached through gameController, which must be set before the screen
 * is enabled. Enabling fills the plates and runs the first refresh, and Update repeats that
 * refresh, so the level, amounts, countdown, price and button follow the controllers while the
 * screen stays open. A buy press passes the sku to the store controller; the answer returns
 * through OnPurchaseCompleted, which on success puts the rewards screen in this one's place. The
 * shown fields remember what the labels last displayed.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// The level-up offer: for 12 hours after every fifth level, a bundle of diamonds, coins and
/// equipment at a reduced price. It names the level that opened it, counts down to its end and
/// shows the store's price on its buy button. At the end the button closes for good, even with the
/// screen left open; a purchase paid before then is still granted, by the store controller.
/// </summary>
public sealed class LevelUpPromotionVC : ViewController, IStoreSellingScreen
{
    public const float PanelWidth = 900f;
    public const float PanelHeight = 620f;
    /// <summary>
    /// Changing this count also means changing the three start values of shownAmounts, the three
    /// item label fields and the plate positions, which are centred for exactly three.
    /// </summary>
    public const int ShownEntries = 3;

    private readonly UIImage[] entryIcons = new UIImage[ShownEntries];
    private readonly UILabel[] entryLabels = new UILabel[ShownEntries];
    /// <summary>
    /// The start value is one no real amount is expected to have, so the first pass writes every
    /// shown label, even for an amount of 0.
    /// </summary>
    private readonly int[] shownAmounts = { int.MinValue, int.MinValue, int.MinValue };
    private int shownLevel = int.MinValue;
    /// <summary>
    /// Null matches no returned string, so the first refresh writes both the countdown and the
    /// price.
    /// </summary>
    private string? shownTime;
    private string? shownPrice;

    public LevelUpPromotionVC()
        : base("LevelUpPromotionVC", "LevelUpPromotion")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "SPECIAL OFFER", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        // The handler plays the click itself, so the button's own sound is off to avoid hearing it
        // twice; the buy button is set up the same way.
        closeButton = AddCloseButton(panel, "LevelUpPromotionCloseButton", OnCloseButtonPressed, playsClickSound: false);

        // Gold writing needs the dark offer card under it.
        var card = Ui.Image(panel, "OfferPanel", "shop/offer_panel", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);
        discountInfoLabel = Ui.Label(card, "DiscountInfoLabel", "", Ui.Top, new Vector2(0f, -22f), new Vector2(780f, 80f), 28f, Rgba.White, bold: true);
        discountInfoLabel.wrap = true;

        var entries = Ui.Box(card, "Entries", Ui.Center, new Vector2(0f, 44f), new Vector2(780f, 190f));
        // Plates sit at x = -250, 0 and 250; at 210 wide they leave gaps of 40 and span 710 of the
        // box's 780.
        for (int i = 0; i < ShownEntries; i++)
        {
            var plate = Ui.Image(entries, "Entry" + i, "ui/panel_body", Ui.Center, new Vector2((i - 1) * 250f, 0f), new Vector2(210f, 190f), ImageType.Sliced);
            entryIcons[i] = Ui.Decor(plate, "Entry" + i + "Icon", "icon/diamonds", Ui.Top, new Vector2(0f, -14f), new Vector2(110f, 110f), preserveAspect: true);
            entryLabels[i] = Ui.Label(plate, "Item" + i + "Label", "", Ui.Bottom, new Vector2(0f, 12f), new Vector2(190f, 50f), 36f, Palette.Ink, bold: true);
        }

        // These fields point to the same label objects as the array, so a text written through
        // entryLabels shows here too.
        item0label = entryLabels[0];
        item1label = entryLabels[1];
        item2label = entryLabels[2];

        var ribbon = Ui.Decor(card, "ExtraValueBadge", "shop/badge_popular", Ui.TopRight, new Vector2(-30f, -104f), new Vector2(200f, 44f));
        extraValueLabel = Ui.Label(ribbon, "ExtraValueLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(180f, 34f), 24f, Rgba.White, bold: true);
        extraValueLabel.outlineWidth = 1.5f;
        ribbon.localRotation = -8f;
        extraValueBadge = ribbon;

        expiresLabel = Ui.Label(card, "ExpiresLabel", "", Ui.Bottom, new Vector2(0f, 128f), new Vector2(780f, 44f), 28f, Rgba.White, bold: true);
        buyButton = Ui.TextButton(card, "LevelUpPromotionBuyButton", "ui/button_green", IAPController.NotAvailableText, Ui.Bottom, new Vector2(0f, 22f), new Vector2(320f, 96f), 36f);
        buyButton.playsClickSound = false;
        buyButton.onClick += OnBuyPressed;
        // The cast relies on the text label being the button's first child; anything else there
        // throws while the screen is being built.
        priceLabel = (UILabel)buyButton.GetChild(0);
    }

    public GameController gameController = null!;

    public readonly UILabel discountInfoLabel;
    public readonly UILabel item0label;
    public readonly UILabel item1label;
    public readonly UILabel item2label;
    public readonly UILabel expiresLabel;
    public readonly UILabel extraValueLabel;
    public readonly UIImage extraValueBadge;
    public readonly UILabel priceLabel;
    public readonly UIButton buyButton;
    public readonly UIButton closeButton;

    /// <summary>What the offer grants: the promotions' bundle.</summary>
    public Bundle reward => gameController.promotionsController.levelUpReward;

    private string Sku => gameController.promotionsController.levelUpPromotionSkuId;

    public void Open() => gameController.navigationController.PresentViewController(this);

    /// <summary>
    /// Pictures and the badge are set only here, so a bundle whose entries change kind while the
    /// screen is open shows them at the next enable. The refresh follows at once so the labels are
    /// filled before the first Update.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowEntries();
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Every frame: the level, the countdown, the price and the button; a text is made only when it changes.</summary>
    private void Refresh()
    {
        var promotions = gameController.promotionsController;
        if (promotions.levelUpPromotionLevel != shownLevel)
        {
            shownLevel = promotions.levelUpPromotionLevel;
            discountInfoLabel.text = "You've reached <color=#FFE678>level " + shownLevel.ToString(CultureInfo.InvariantCulture) + "</color>, this special offer will help you to progress even faster!";
        }

        ShowAmounts();
        string time = NumUtil.FormatRemainingTime(TimeUtil.GetTimeRemaining(promotions.levelUpPromotionExpireTime));
        // Compares instances, not characters: strings are immutable, so the same instance cannot
        // hide a change, and a new instance with equal text only costs one more write.
        if (!ReferenceEquals(time, shownTime))
        {
            shownTime = time;
            expiresLabel.text = "This special offer expires in <color=#FFE678>" + time + "!</color>";
        }

        var iap = gameController.iapController;
        bool running = promotions.IsLevelUpDiscountAvailable();
        // The literal is one shared instance, so an ended offer writes "Expired" once and then
        // passes the check below without further work.
        string price = running ? iap.GetIAPPrice(Sku) : "Expired";
        if (!ReferenceEquals(price, shownPrice))
        {
            shownPrice = price;
            priceLabel.text = price;
        }

        // The offer's own clock is asked first, so the button closes at the expiry even if the
        // store could still sell the sku.
        bool usable = running && iap.CanPurchase(Sku);
        // The sprite changes only together with interactable, which keeps the green or grey look
        // in step with whether a press counts.
        if (buyButton.interactable != usable)
        {
            buyButton.interactable = usable;
            buyButton.Sprite = usable ? "ui/button_green" : "ui/button_grey";
        }
    }

    private void ShowEntries()
    {
        var entries = reward.bundleEntries;
        for (int i = 0; i < ShownEntries; i++)
        {
            bool shown = i < entries.Count;
            // The parent is the whole plate, so picture and amount vanish together; with two
            // entries, index 2 fails the test and the third plate is hidden.
            entryIcons[i].parent!.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var e = entries[i];
            // An item without a template fails the pattern and is no currency either, so its plate
            // keeps the picture it already had.
            if (e.objectType == ObjectType.Item && gameController.inventoryController.GetItemTemplate(e.objectId) is { } item)
            {
                entryIcons[i].Sprite = item.icon;
                entryIcons[i].tooltip = item.name;
            }
            else if (e.objectType == ObjectType.Currency)
            {
                var currency = gameController.walletController.GetCurrencyTemplate(e.objectId);
                entryIcons[i].Sprite = currency.icon;
                entryIcons[i].tooltip = currency.name;
            }
        }

        string extra = gameController.promotionsController.extraValueText;
        extraValueLabel.text = extra;
        // The text label is a child of the ribbon, so an empty text hides both.
        extraValueBadge.SetActive(extra.Length > 0);
    }

    /// <summary>
    /// Runs from Refresh and stops at three entries or the end of the bundle, whichever comes
    /// first. It compares numbers before formatting, so an unchanged amount builds no string.
    /// </summary>
    private void ShowAmounts()
    {
        var entries = reward.bundleEntries;
        for (int i = 0; i < ShownEntries && i < entries.Count; i++)
        {
            int amount = entries[i].objectAmount;
            if (amount != shownAmounts[i])
            {
                shownAmounts[i] = amount;
                entryLabels[i].text = "+" + NumUtil.Format(amount);
            }
        }
    }

    public void OnBuyPressed()
    {
        gameController.sfxController.PlayClick();
        // The offer can run out between the last refresh and the press, so the expiry is checked
        // again before anything is tracked or bought.
        if (!gameController.promotionsController.IsLevelUpDiscountAvailable())
        {
            return;
        }

        gameController.analyticsController.Track("LevelUpPromotionIAPStarted");
        // False means the purchase did not start and no outcome should be awaited, so the dialog
        // is shown here; otherwise the result arrives in OnPurchaseCompleted. The start event is
        // tracked before the call and so counts both cases.
        if (!gameController.iapController.Purchase(Sku))
        {
            PaymentDialog.Show(gameController);
        }
    }

    public void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        // Pops whatever is topmost, so this handler must run only while this screen is on top.
        gameController.navigationController.PopTopMostViewController();
        gameController.analyticsController.Track("LevelUpPromotionClosed");
    }

    /// <summary>The store controller has granted the bundle and ended the offer (or the payment failed); this screen shows the outcome.</summary>
    public void OnPurchaseCompleted(bool success, string skuId)
    {
        // False covers two cases, another screen on top or a failed payment whose dialog is
        // already presented; neither leaves anything to do here.
        if (!PaymentDialog.TakeResult(this, gameController, "LevelUpPromotion", success, skuId))
        {
            return;
        }

        var navigation = gameController.navigationController;
        var rewards = gameController.hudVC.rewardsVC;
        // Replacing instead of presenting takes this ended offer off the stack, so leaving the
        // rewards does not lead back to it.
        navigation.ReplaceTopViewController(rewards);
        rewards.SetupForBundle(reward, IAPController.PaymentCompletedText);
    }
}

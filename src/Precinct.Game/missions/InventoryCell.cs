using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// One item on the inventory screen: its picture, name with the count owned, the power it adds
/// to a mission and a button that buys one more for diamonds or, when picking, selects it.
/// </summary>
public sealed class InventoryCell : UIImage
{
    public const float Width = 900f;
    public const float Height = 150f;

    private Item? shown;
    private int shownAmount = -1;
    private int shownMax = -1;

    public InventoryCell()
        : base("InventoryCell", "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);

        iconImage = Ui.Decor(this, "IconImage", "item/flashlight", Ui.Left, new Vector2(12f, 0f), new Vector2(128f, 128f), preserveAspect: true);

        titleLabel = Ui.Label(this, "TitleLabel", "", Ui.TopLeft, new Vector2(156f, -24f), new Vector2(520f, 44f), 30f, Palette.Ink, TextAlignment.Left, bold: true);
        // The power figure is written in gold, so it sits on a dark pill to stay readable.
        var powerPill = Ui.Decor(this, "PowerPill", "ui/pill", Ui.TopLeft, new Vector2(150f, -74f), new Vector2(380f, 46f), ImageType.Sliced);
        descriptionLabel = Ui.Label(powerPill, "DescriptionLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(350f, 38f), 24f, Rgba.White, bold: true);

        buyButton = new UIButton("BuyButton", "ui/button_green") { type = ImageType.Sliced, playsClickSound = false };
        Ui.Place(buyButton, Ui.Right, new Vector2(-16f, 0f), new Vector2(220f, 88f));
        AddChild(buyButton);
        buyButton.onClick += OnBuyButtonPressed;

        // The button's first child is its caption.
        buttonLabel = Ui.Label(buyButton, "ButtonLabel", "Buy", Ui.Top, new Vector2(0f, -6f), new Vector2(200f, 40f), 28f, Rgba.White, bold: true);
        buttonLabel.outlineWidth = 2f;
        priceIcon = Ui.Decor(buyButton, "PriceIcon", "icon/diamonds", Ui.BottomLeft, new Vector2(40f, 6f), new Vector2(38f, 38f), preserveAspect: true);
        priceLabel = Ui.Label(buyButton, "PriceLabel", "", Ui.Bottom, new Vector2(22f, 6f), new Vector2(110f, 38f), 26f, Rgba.White, bold: true);
        priceLabel.outlineWidth = 2f;
    }

    public readonly UIButton buyButton;
    public readonly UILabel buttonLabel;
    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UILabel descriptionLabel;
    public readonly UIImage priceIcon;
    public readonly UILabel priceLabel;

    public InventoryItem? item;
    public InventoryVC? vc;

    public void Setup(GameController gameController, InventoryItem listItem, InventoryVC owner)
    {
        item = listItem;
        vc = owner;
        var record = listItem.item;
        string id = record.id.ToString(CultureInfo.InvariantCulture);
        name = "InventoryCell" + id;
        buyButton.name = "InventoryBuyButton" + id;
        // Every item picture is drawn on the same square, so they share one frame size.
        iconImage.Sprite = record.icon;
        iconImage.tooltip = record.name;
        priceIcon.tooltip = gameController.walletController.GetCurrencyTemplate(Currency.DiamondsId).name;
        descriptionLabel.text = "<color=#FFE678>+" + record.power.ToString(CultureInfo.InvariantCulture) + "</color> power during missions";
        priceLabel.text = NumUtil.Format(record.price);
        shown = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Reads the live count: the title, whether a price shows, the caption and whether the button works.</summary>
    public void Refresh()
    {
        if (item is null || vc is null)
        {
            return;
        }

        var record = item.item;
        bool selecting = vc.mode != 0;
        bool owned = record.amount != 0;
        if (!ReferenceEquals(shown, record) || shownAmount != record.amount || shownMax != record.maxAmount)
        {
            shown = record;
            shownAmount = record.amount;
            shownMax = record.maxAmount;
            titleLabel.text = record.name + " (" + record.amount.ToString(CultureInfo.InvariantCulture) + "/" + record.maxAmount.ToString(CultureInfo.InvariantCulture) + ")";
        }

        bool select = selecting && owned;
        priceLabel.SetActive(!select);
        priceIcon.SetActive(!select);
        buttonLabel.text = select ? "Select" : "Buy";
        buttonLabel.anchoredPosition = select ? new Vector2(0f, -24f) : new Vector2(0f, -6f);
        bool usable = selecting || record.amount < record.maxAmount;
        buyButton.interactable = usable;
        buyButton.Sprite = !usable ? "ui/button_grey" : select ? "ui/button_blue" : "ui/button_green";
    }

    public void OnBuyButtonPressed()
    {
        if (item is not null)
        {
            vc?.OnBuyItemPressed(item);
        }
    }
}

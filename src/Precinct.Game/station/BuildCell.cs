using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// One room on the build list: its picture, name and description, and on the right either the
/// price to build it or, while the player's level doesn't allow it yet, the level that unlocks it.
/// </summary>
public sealed class BuildCell : UIImage
{
    public const float Width = 900f;
    public const float Height = 140f;

    private const string BuyableButtonSprite = "ui/button_green";
    private const string LockedButtonSprite = "ui/button_grey";

    // Locked rooms show their picture faded, so the list reads "not yet" at a glance.
    private static readonly Rgba LockedPictureTint = new(0.78f, 0.78f, 0.8f, 0.6f);
    private static readonly Rgba DescriptionInk = Palette.Ink.WithAlpha(0.82f);

    private BuildVC? vc;

    public BuildCell()
        : base("BuildCell", "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);

        // The room pictures bring their own rounded frame.
        iconImage = Ui.Decor(this, "IconImage", "room/reception", Ui.Left, new Vector2(12f, 0f), new Vector2(112f, 112f), preserveAspect: true);

        titleLabel = Ui.Label(this, "TitleLabel", "", Ui.TopLeft, new Vector2(138f, -12f), new Vector2(520f, 40f), 30f, Palette.Ink, TextAlignment.Left, bold: true);
        descriptionLabel = Ui.Label(this, "DescriptionLabel", "", Ui.TopLeft, new Vector2(138f, -52f), new Vector2(520f, 80f), 20f, DescriptionInk, TextAlignment.TopLeft);
        descriptionLabel.wrap = true;
        descriptionLabel.minFontSize = 16f;

        buyButton = new UIButton("BuyButton", BuyableButtonSprite) { type = ImageType.Sliced };
        Ui.Place(buyButton, Ui.Right, new Vector2(-16f, 0f), new Vector2(206f, 88f));
        AddChild(buyButton);
        buyButton.onClick += OnBuyButtonPressed;

        priceIcon = Ui.Decor(buyButton, "PriceIcon", "icon/coins", Ui.Left, new Vector2(14f, 3f), new Vector2(54f, 54f), preserveAspect: true);
        priceLabel = Ui.Label(buyButton, "PriceLabel", "", Ui.Right, new Vector2(-14f, 3f), new Vector2(118f, 50f), 34f, Rgba.White, bold: true);
        priceLabel.outlineWidth = 2f;

        // The lock art is still to come; the level badge stands for it, since the lock names a level.
        lockIcon = Ui.Decor(buyButton, "LockIcon", "icon/lock", Ui.Left, new Vector2(12f, 3f), new Vector2(52f, 52f), preserveAspect: true);
        lockLabel = Ui.Label(buyButton, "LockLabel", "", Ui.Right, new Vector2(-10f, 3f), new Vector2(128f, 66f), 23f, Rgba.White, bold: true);
        lockLabel.wrap = true;
        lockLabel.minFontSize = 16f;
        lockLabel.outlineWidth = 1.5f;
    }

    public readonly UILabel titleLabel;
    public readonly UILabel descriptionLabel;
    public readonly UIButton buyButton;
    public readonly UILabel priceLabel;
    public readonly UIImage priceIcon;
    public readonly UILabel lockLabel;
    public readonly UIImage lockIcon;
    public readonly UIImage iconImage;

    public BuildVCListItem? item;

    /// <summary>Fills the cell for the item's room, on behalf of <paramref name="owner"/>.</summary>
    public void Setup(BuildVCListItem listItem, BuildVC owner)
    {
        item = listItem;
        vc = owner;
        var room = listItem.buildableRoom;
        var gameController = owner.gameController;
        string id = room.id.ToString(CultureInfo.InvariantCulture);
        name = "BuildCell" + id;
        buyButton.name = "BuyButton" + id;

        titleLabel.text = room.name;
        descriptionLabel.text = room.buildDescription;
        priceLabel.text = NumUtil.Format(room.getBuildPrice());
        iconImage.Sprite = room.previewImage;
        priceIcon.Sprite = gameController.walletController.GetCurrencyTemplate(room.buildCurrencyId).icon;
        priceIcon.tooltip = gameController.walletController.GetCurrencyTemplate(room.buildCurrencyId).name;

        int unlockLevel = gameController.progressController.GetRoomUnlockLevel(room);
        // A room whose only slot is taken (the outside and roof slots each take one of two rooms) cannot be placed.
        bool placeable = gameController.roomsController.CanBePlaced(room);
        bool open = room.unlocked && placeable;
        buyButton.interactable = open;
        buyButton.Sprite = open ? BuyableButtonSprite : LockedButtonSprite;
        iconImage.color = open ? Rgba.White : LockedPictureTint;
        lockIcon.SetActive(!open);
        lockLabel.SetActive(!open);
        priceIcon.SetActive(open);
        priceLabel.SetActive(open);
        if (!open)
        {
            lockLabel.text = !room.unlocked
                ? "Unlocks at level " + Palette.Highlight + (unlockLevel + 1).ToString(CultureInfo.InvariantCulture) + Palette.EndHighlight
                : "No free slot";
        }
    }

    public void OnBuyButtonPressed() => vc?.OnBuildButtonPressed(this);
}

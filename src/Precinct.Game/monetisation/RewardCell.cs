/*
 * Creates the pictures for all reward kinds once, stacked in one tile, and shows a reward by
 * switching them on or off. The Setup that takes a text is the common base: it sets the mode, the
 * visibility of every kind's picture, the colours and the text. The room, officer and item
 * overloads call it first and then add their own picture, name or colours, an order they depend on
 * because the base resets the colours. A cell can therefore be set up again for another kind.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>One line of the rewards screen: a tile with the reward's picture and the amount or name under it.</summary>
public sealed class RewardCell : UIObject
{
    /// <summary>
    /// Setup compares the mode with these numbers to pick the pictures; a value outside 0 to 8
    /// matches none and leaves a bare tile with its text.
    /// </summary>
    public const int Coins = 0;
    public const int Diamonds = 1;
    public const int XP = 2;
    public const int Build = 3;
    public const int Upgrade = 4;
    /// <summary>
    /// Shares its name with the type Item: in an expression the name means this constant, while in
    /// a parameter's type it means the class.
    /// </summary>
    public const int Item = 5;
    public const int Injured = 6;
    public const int Energy = 7;
    public const int FastForward = 8;

    public const float Width = 124f;
    /// <summary>
    /// Holds the 112 tile at the top and the 54 high label at the bottom, with 6 left between them.
    /// </summary>
    public const float Height = 172f;
    private const float TileSize = 112f;

    public RewardCell()
        : base("RewardCell")
    {
        sizeDelta = new Vector2(Width, Height);
        itemBg = Ui.Image(this, "ItemBg", "ui/panel_body", Ui.Top, Vector2.Zero, new Vector2(TileSize, TileSize), ImageType.Sliced);
        itemBg.raycastTarget = false;

        coinsIcon = Icon("CoinsIcon", "icon/coins", 84f);
        diamondsIcon = Icon("DiamondsIcon", "icon/diamonds", 84f);
        energyIcon = Icon("EnergyIcon", "icon/energy", 84f);
        xpIcon = Icon("XpIcon", "icon/experience", 84f);

        // A room unlock shows the room's own picture, with the build mark and "new" badge on it.
        roomIcon = Icon("RoomIcon", "room/reception", 96f);
        // The build, upgrade and new marks are siblings of the room picture, not its children, so
        // hiding the room does not hide them and Setup must switch each one.
        buildIcon = Ui.Image(itemBg, "BuildIcon", "icon/build", Ui.BottomLeft, new Vector2(2f, 2f), new Vector2(40f, 40f));
        buildIcon.preserveAspect = true;
        buildIcon.raycastTarget = false;
        upgradeIcon = Ui.Image(itemBg, "UpgradeIcon", "mark/upgrade_arrow", Ui.BottomRight, new Vector2(-2f, 2f), new Vector2(40f, 40f));
        upgradeIcon.preserveAspect = true;
        upgradeIcon.raycastTarget = false;
        newIcon = Ui.Image(itemBg, "NewIcon", "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(56f, 32f), ImageType.Sliced);
        newIcon.color = Palette.Red;
        newIcon.raycastTarget = false;
        var newLabel = Ui.Label(newIcon, "NewLabel", "NEW", Ui.Center, new Vector2(0f, 1f), new Vector2(50f, 26f), 18f, Rgba.White, bold: true);
        newLabel.outlineWidth = 1f;

        fastForwardIcon = Icon("FastForwardIcon", "icon/fast_forward", 84f);

        // A box around the portrait and the cross lets one SetActive show or hide both.
        injuredNode = Ui.Box(itemBg, "InjuredNode", Ui.Center, Vector2.Zero, new Vector2(TileSize, TileSize));
        injuredStaffIcon = Ui.Image(injuredNode, "InjuredStaffIcon", "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(96f, 96f));
        injuredStaffIcon.preserveAspect = true;
        injuredStaffIcon.raycastTarget = false;
        var cross = Ui.Image(injuredNode, "InjuredMark", "mark/health", Ui.BottomRight, new Vector2(-2f, 2f), new Vector2(40f, 40f));
        cross.preserveAspect = true;
        cross.raycastTarget = false;

        // An item's picture alone does not say which it is: its name sits under it, inside the tile.
        itemNode = Ui.Box(itemBg, "ItemNode", Ui.Center, Vector2.Zero, new Vector2(TileSize, TileSize));
        // The picture takes 6 to 72 from the tile's top and the name starts at 74 (112 - 4 - 34),
        // so enlarging either by more than 2 makes them overlap.
        itemNodeIcon = Ui.Image(itemNode, "ItemNodeIcon", "icon/coins", Ui.Top, new Vector2(0f, -6f), new Vector2(66f, 66f));
        itemNodeIcon.preserveAspect = true;
        itemNodeIcon.raycastTarget = false;
        itemNameLabel = Ui.Label(itemNode, "ItemNameLabel", "", Ui.Bottom, new Vector2(0f, 4f), new Vector2(TileSize - 8f, 34f), 17f, Palette.Ink, bold: true);
        itemNameLabel.wrap = true;
        itemNameLabel.minFontSize = 12f;

        // This label is 132 wide, so it reaches 4 past the cell on each side; cells laid side by
        // side need room for that.
        label = Ui.Label(this, "Label", "", Ui.Bottom, Vector2.Zero, new Vector2(Width + 8f, 54f), 26f, Palette.Ink, bold: true);
        label.wrap = true;
        label.minFontSize = 14f;
    }

    public readonly UIImage itemBg;
    public readonly UIImage coinsIcon;
    public readonly UIImage diamondsIcon;
    public readonly UIImage energyIcon;
    public readonly UIImage xpIcon;
    public readonly UIImage roomIcon;
    public readonly UIImage buildIcon;
    public readonly UIImage upgradeIcon;
    public readonly UIImage newIcon;
    public readonly UIImage fastForwardIcon;
    public readonly UIObject injuredNode;
    public readonly UIImage injuredStaffIcon;
    public readonly UIObject itemNode;
    public readonly UIImage itemNodeIcon;
    public readonly UILabel itemNameLabel;
    public readonly UILabel label;

    /// <summary>The kind shown, one of the constants above.</summary>
    public int mode { get; private set; }

    /// <summary>A currency, experience, room or bonus line: exactly the kind's picture and the text under it.</summary>
    public void Setup(RewardsVC rewardVc, GameController gameController, int mode, string text)
    {
        this.mode = mode;
        // Put back on every call, because an injured line leaves its own colour on the tile; the
        // label's colour is reset below for the same reason.
        itemBg.color = rewardVc.itemBgColor;
        coinsIcon.SetActive(mode == Coins);
        diamondsIcon.SetActive(mode == Diamonds);
        energyIcon.SetActive(mode == Energy);
        // Only energy takes its picture from the currency template; coins and diamonds keep the
        // sprites given in the constructor.
        if (mode == Energy)
        {
            energyIcon.Sprite = gameController.walletController.GetCurrencyTemplate(Currency.EnergyId).icon;
        }

        xpIcon.SetActive(mode == XP);
        var wallet = gameController.walletController;
        // All three names are read whatever the mode, so even a room or injured line needs the
        // coins, diamonds and energy templates to exist.
        coinsIcon.tooltip = wallet.GetCurrencyTemplate(Currency.CoinsId).name;
        diamondsIcon.tooltip = wallet.GetCurrencyTemplate(Currency.DiamondsId).name;
        energyIcon.tooltip = wallet.GetCurrencyTemplate(Currency.EnergyId).name;
        xpIcon.tooltip = "Experience";
        // Both room kinds show the room and the build mark. Build (3) adds the "NEW" badge and
        // Upgrade (4) adds the arrow, never both.
        roomIcon.SetActive(mode is Build or Upgrade);
        buildIcon.SetActive(mode is Build or Upgrade);
        upgradeIcon.SetActive(mode == Upgrade);
        newIcon.SetActive(mode == Build);
        injuredNode.SetActive(mode == Injured);
        itemNode.SetActive(mode == Item);
        fastForwardIcon.SetActive(mode == FastForward);
        label.color = Palette.Ink;
        label.text = text;
    }

    /// <summary>A room line: the room's picture under the build (and upgrade) marks, its name under it.</summary>
    public void Setup(RewardsVC rewardVc, GameController gameController, int mode, Station.Room room)
    {
        // The room's name is a string, so this call picks the text overload. The mode must be
        // Build or Upgrade, or the room picture set below stays hidden.
        Setup(rewardVc, gameController, mode, room.name);
        // A room without a preview keeps the sprite already there, which in a fresh cell is the
        // reception.
        if (room.previewImage.Length > 0)
        {
            roomIcon.Sprite = room.previewImage;
        }
    }

    /// <summary>An officer the mission left injured: the portrait and "Injured!".</summary>
    public void Setup(RewardsVC rewardVc, GameController gameController, int mode, Staff.Staff staff)
    {
        // Passes the Injured constant whatever mode the caller gave, so the portrait node is the
        // one shown. The two colours must be set after this call, which would otherwise overwrite
        // them.
        Setup(rewardVc, gameController, Injured, "Injured!");
        itemBg.color = rewardVc.injuredBgColor;
        label.color = Palette.Red;
        if (staff.icon.Length > 0)
        {
            // Reached only with a portrait path; without one the cell keeps its present portrait,
            // at first the constructor's officer.
            injuredStaffIcon.Sprite = staff.icon;
        }
    }

    /// <summary>An item won: its picture with its name, and "+" and the amount under the tile.</summary>
    public void Setup(RewardsVC rewardVc, GameController gameController, int mode, Item item, int amount)
    {
        // The mode argument is ignored here too, in favour of the Item constant. The amount is
        // written in full without group separators, so 1200 gives "+1200".
        Setup(rewardVc, gameController, Item, "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        itemNameLabel.text = item.name;
        if (item.icon.Length > 0)
        {
            itemNodeIcon.Sprite = item.icon;
        }

        // Set even when the item has no picture of its own, so the tooltip always names the item
        // from the latest call.
        itemNodeIcon.tooltip = item.name;
    }

    /// <summary>
    /// Makes a centred picture in the tile. These pictures overlap one another, which works because
    /// Setup shows at most one of them; a size of 84 leaves a 14 margin on each side of the 112
    /// tile, and 96 leaves 8.
    /// </summary>
    private UIImage Icon(string name, string sprite, float size)
    {
        var image = Ui.Image(itemBg, name, sprite, Ui.Center, Vector2.Zero, new Vector2(size, size));
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}

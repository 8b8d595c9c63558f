using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The overlay that is always there: level with its experience ring and the three balances
/// along the top, the station button at the bottom right. Labels are rewritten only when a
/// value changes, so an idle frame builds no text.
/// </summary>
public sealed class Hud : UIObject
{
    private int shownCoins = int.MinValue, shownDiamonds = int.MinValue, shownEnergy = int.MinValue, shownLevel = int.MinValue;

    public Hud()
        : base("Hud")
    {
        Stretch();
        defaultHudNode = new UIObject("DefaultHud");
        defaultHudNode.Stretch();
        AddChild(defaultHudNode);

        var bar = new UIImage("TopBar", "ui/hud_bar") { type = ImageType.Sliced, color = Rgba.White.WithAlpha(0.9f) };
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, 78f);
        defaultHudNode.AddChild(bar);

        var levelBox = Ui.Box(defaultHudNode, "LevelBox", Ui.TopLeft, new Vector2(16f, -4f), new Vector2(96f, 96f));
        Ui.Image(levelBox, "ExperienceBack", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(96f, 96f)).raycastTarget = false;
        experienceCircle = Ui.Image(levelBox, "ExperienceCircle", "ui/ring", Ui.Center, Vector2.Zero, new Vector2(96f, 96f), ImageType.Radial);
        experienceCircle.color = Palette.Gold;
        experienceCircle.raycastTarget = false;
        Ui.Image(levelBox, "LevelBadge", "icon/level", Ui.Center, Vector2.Zero, new Vector2(62f, 62f)).raycastTarget = false;
        levelLabel = Ui.Label(levelBox, "LevelLabel", "1", Ui.Center, new Vector2(0f, 1f), new Vector2(44f, 34f), 26f, Rgba.White, bold: true);
        levelLabel.outlineWidth = 2f;

        coinsLabel = AddBalance("Coins", "icon/coins", new Vector2(-520f, -15f));
        diamondsLabel = AddBalance("Diamonds", "icon/diamonds", new Vector2(-290f, -15f));
        energyLabel = AddBalance("Energy", "icon/energy", new Vector2(-60f, -15f));

        buildingNode = new UIObject("BuildingHud");
        buildingNode.Stretch();
        defaultHudNode.AddChild(buildingNode);
        rightBar = Ui.Box(buildingNode, "RightBar", Ui.TopRight, new Vector2(-20f, -104f), new Vector2(112f, 360f));
        stationButton = Ui.IconButton(rightBar, "StationButton", "ui/button_blue", Ui.Top, Vector2.Zero, new Vector2(112f, 112f));
        stationButton.preserveAspect = false;
        stationButton.type = ImageType.Sliced;
        Ui.Image(stationButton, "StationIcon", "icon/build", Ui.Center, new Vector2(0f, 12f), new Vector2(58f, 58f)).raycastTarget = false;
        var caption = Ui.Label(stationButton, "StationCaption", "Station", Ui.Bottom, new Vector2(0f, 10f), new Vector2(100f, 28f), 22f, Rgba.White, bold: true);
        caption.outlineWidth = 1.5f;
    }

    public readonly UIObject defaultHudNode;

    public readonly UIObject buildingNode;

    public readonly UILabel coinsLabel;

    public readonly UILabel diamondsLabel;

    public readonly UILabel energyLabel;

    public readonly UILabel levelLabel;

    public readonly UIImage experienceCircle;

    public readonly UIButton stationButton;

    /// <summary>The column of buttons at the right edge.</summary>
    public readonly UIObject rightBar;

    private UILabel AddBalance(string name, string icon, Vector2 rightOffset)
    {
        var pill = Ui.Image(defaultHudNode, name + "Pill", "ui/pill", Ui.TopRight, rightOffset, new Vector2(200f, 48f), ImageType.Sliced);
        var iconImage = Ui.Image(pill, name + "Icon", icon, Ui.Left, new Vector2(-22f, 0f), new Vector2(60f, 60f));
        iconImage.raycastTarget = false;
        var label = Ui.Label(pill, name + "Label", "0", Ui.Right, new Vector2(-18f, 1f), new Vector2(140f, 40f), 28f, Rgba.White, TextAlignment.Center, bold: true);
        return label;
    }

    /// <summary>Shows the balances, rewriting only the labels whose amount changed.</summary>
    public void ShowBalances(int coins, int diamonds, int energy)
    {
        if (coins != shownCoins)
        {
            shownCoins = coins;
            coinsLabel.text = NumUtil.Format(coins);
        }

        if (diamonds != shownDiamonds)
        {
            shownDiamonds = diamonds;
            diamondsLabel.text = NumUtil.Format(diamonds);
        }

        if (energy != shownEnergy)
        {
            shownEnergy = energy;
            energyLabel.text = NumUtil.Format(energy);
        }
    }

    public void ShowLevel(int level, float experienceFraction)
    {
        if (level != shownLevel)
        {
            shownLevel = level;
            levelLabel.text = level.ToString(CultureInfo.InvariantCulture);
        }

        experienceCircle.fillAmount = Math.Clamp(experienceFraction, 0f, 1f);
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// The parts the cold-case and daily-goal cells share: the two row backgrounds, the icon, the
/// title, the two reward figures, the claim button and the check mark of a finished row.
/// </summary>
internal static class MissionsCellParts
{
    public const float Width = 940f;
    public const float Height = 120f;

    public static readonly Rgba EvenRow = Rgba.FromRgb(0xFFFBF2);
    public static readonly Rgba OddRow = Rgba.FromRgb(0xE6EEFA);

    public static (UIImage bg0, UIImage bg1) Backgrounds(UIObject cell)
    {
        var bg0 = Ui.Decor(cell, "Bg0", "ui/panel_body", Ui.Center, Vector2.Zero, new Vector2(Width, Height), ImageType.Sliced);
        bg0.color = EvenRow;
        var bg1 = Ui.Decor(cell, "Bg1", "ui/panel_body", Ui.Center, Vector2.Zero, new Vector2(Width, Height), ImageType.Sliced);
        bg1.color = OddRow;
        return (bg0, bg1);
    }

    /// <summary>The even-row background for an even place on the list, the odd-row one otherwise.</summary>
    public static void ShowRow(UIImage bg0, UIImage bg1, int cellIdx)
    {
        bool even = cellIdx % 2 == 0;
        bg0.SetActive(even);
        bg1.SetActive(!even);
    }

    /// <summary>Shows a reward's pill with its amount, and its picture when one is given (the experience pill keeps its own).</summary>
    public static void ShowReward(UIImage icon, UILabel text, string? sprite, int amount)
    {
        icon.parent!.SetActive(true);
        if (sprite is not null)
        {
            icon.Sprite = sprite;
        }

        text.text = Core.NumUtil.Format(amount);
    }

    public static UIImage Icon(UIObject cell)
    {
        var icon = Ui.Decor(cell, "IconImage", "icon/missions", Ui.Left, new Vector2(14f, 0f), new Vector2(92f, 92f), preserveAspect: true);
        return icon;
    }

    public static UILabel Title(UIObject cell)
    {
        var title = Ui.Label(cell, "TitleLabel", "", Ui.TopLeft, new Vector2(122f, -14f), new Vector2(580f, 40f), 27f, Palette.Ink, TextAlignment.Left, bold: true);
        title.minFontSize = 18f;
        return title;
    }

    /// <summary>A reward: its icon and amount on a dark pill, at <paramref name="x"/> from the cell's left.</summary>
    public static (UIImage icon, UILabel text) Reward(UIObject cell, string name, string sprite, float x)
    {
        var pill = Ui.Decor(cell, name + "Pill", "ui/pill", Ui.BottomLeft, new Vector2(x, 14f), new Vector2(150f, 42f), ImageType.Sliced);
        var icon = Ui.Decor(pill, name + "Icon", sprite, Ui.Left, new Vector2(-8f, 0f), new Vector2(48f, 48f), preserveAspect: true);
        var text = Ui.Label(pill, name + "Text", "", Ui.Right, new Vector2(-12f, 1f), new Vector2(96f, 34f), 24f, Rgba.White, bold: true);
        text.minFontSize = 16f;
        return (icon, text);
    }

    public static UIButton ClaimButton(UIObject cell)
    {
        var button = Ui.TextButton(cell, "ClaimButton", "ui/button_green", "Claim", Ui.Right, new Vector2(-18f, 0f), new Vector2(190f, 78f), 28f);
        // Starting plays the click, claiming the success sound: the screen chooses.
        button.playsClickSound = false;
        return button;
    }

    public static UIImage Check(UIObject cell)
    {
        var check = Ui.Decor(cell, "CheckImage", "mark/done", Ui.Right, new Vector2(-70f, 0f), new Vector2(78f, 78f), preserveAspect: true);
        return check;
    }
}

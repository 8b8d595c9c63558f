/*
 * Builds one officer card for the mission start screen and keeps no state beyond its nodes. The
 * constructor lays out the tree once with placeholder pictures and dashes; MissionStartVC then
 * attaches the click handlers and, on each refresh, writes sprites, texts and visibility through
 * the public fields. The index goes only into the node names.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// One officer card of the mission start screen: the kind of officer the slot needs, the chosen
/// officer's portrait, their levels of the room's two important skills and the sum, the warning
/// while nobody is chosen and the small remove button.
/// </summary>
public sealed class MissionStartSlot : UIObject
{
    /// <summary>
    /// MissionStartVC spaces its cards and places the item cell from this width: two cards with a
    /// gap of 12 after each put the item at 2 * (224 + 12) = 472.
    /// </summary>
    public const float Width = 224f;
    public const float Height = 380f;

    private const float RingSize = 140f;

    public MissionStartSlot(int index)
        : base("MissionSlot" + index.ToString(CultureInfo.InvariantCulture))
    {
        string n = index.ToString(CultureInfo.InvariantCulture);
        sizeDelta = new Vector2(Width, Height);

        button = new UIButton("Slot" + n + "Button", "ui/panel_body") { type = ImageType.Sliced };
        button.Stretch();
        AddChild(button);

        // Narrow enough to stay clear of the remove button in the top corner; long titles shrink.
        classLabel = Ui.Label(button, "Staff" + n + "Class", "", Ui.Top, new Vector2(0f, -10f), new Vector2(Width - 66f, 34f), 24f, Palette.Ink, bold: true);
        classLabel.minFontSize = 14f;

        var ringBox = Ui.Box(button, "Staff" + n + "RingBox", Ui.Top, new Vector2(0f, -56f), new Vector2(RingSize, RingSize));
        Ui.Decor(ringBox, "Staff" + n + "RingBack", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize));
        // The empty and the filled portrait share the ring's centre, so only one may show at a
        // time; MissionStartVC switches them together, by whether an officer is chosen.
        emptyIcon = Ui.Decor(ringBox, "Staff" + n + "EmptyIcon", "icon/staff", Ui.Center, Vector2.Zero, new Vector2(76f, 76f), preserveAspect: true);
        emptyIcon.color = Rgba.White.WithAlpha(0.45f);
        icon = Ui.Decor(ringBox, "Staff" + n + "Icon", "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(104f, 104f), preserveAspect: true);
        warningIcon = Ui.Decor(ringBox, "Slot" + n + "StaffWarningIcon", "mark/warning", Ui.TopRight, new Vector2(14f, 8f), new Vector2(44f, 44f), preserveAspect: true);

        for (int j = 0; j < 2; j++)
        {
            string k = j.ToString(CultureInfo.InvariantCulture);
            // Two pills of 96 centred at -52 and 52 cover -100 to -4 and 4 to 100, which leaves a
            // gap of 8 and fits the card's width of 224.
            var pill = Ui.Decor(button, "Staff" + n + "Stat" + k + "Slot", "ui/pill", Ui.Top, new Vector2(j == 0 ? -52f : 52f, -222f), new Vector2(96f, 40f), ImageType.Sliced);
            var statIcon = Ui.Decor(pill, "Staff" + n + "Stat" + k + "Icon", "skill/shooting", Ui.Left, new Vector2(2f, 0f), new Vector2(38f, 38f), preserveAspect: true);
            // The icon's parent is the pill, and MissionStartVC hides a whole unused pill through
            // that parent, so the icon must stay its direct child.
            statIcons[j] = statIcon;
            statLabels[j] = Ui.Label(pill, "Staff" + n + "Stat" + k, "-", Ui.Right, new Vector2(-8f, 1f), new Vector2(46f, 34f), 24f, Rgba.White, bold: true);
        }

        var total = Ui.Decor(button, "Staff" + n + "StrengthPill", "ui/pill", Ui.Bottom, new Vector2(0f, 26f), new Vector2(160f, 50f), ImageType.Sliced);
        total.color = Palette.PoliceBlue;
        total.tooltip = "Officer strength: the two skills added up";
        Ui.Label(total, "Staff" + n + "StrengthStatic", "Total", Ui.Left, new Vector2(14f, 1f), new Vector2(70f, 34f), 22f, Rgba.White, bold: true).alignment = Precinct.Engine.Text.TextAlignment.Left;
        strengthLabel = Ui.Label(total, "Staff" + n + "Strength", "-", Ui.Right, new Vector2(-14f, 1f), new Vector2(56f, 36f), 28f, Palette.Gold, bold: true);

        removeButton = Ui.IconButton(button, "Slot" + n + "RemoveButton", "ui/button_close", Ui.TopRight, new Vector2(20f, 20f), new Vector2(52f, 52f));
    }

    /// <summary>The whole card: tapping it picks an officer for the slot.</summary>
    public readonly UIButton button;
    public readonly UILabel classLabel;
    public readonly UIImage icon;
    public readonly UIImage emptyIcon;
    public readonly UIImage warningIcon;
    /// <summary>
    /// Entry j of both arrays belongs to entry j of the room's important skills. The field
    /// initialisers run before the constructor body, so the loop there can fill them.
    /// </summary>
    public readonly UIImage[] statIcons = new UIImage[2];
    public readonly UILabel[] statLabels = new UILabel[2];
    public readonly UILabel strengthLabel;
    public readonly UIButton removeButton;
}

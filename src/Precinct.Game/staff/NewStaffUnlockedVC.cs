/*
 * Shows one officer with portrait, welcome text and a strip of skill levels, and closes on
 * Continue. The constructor builds the fixed widgets, the first activation adds one icon and label
 * per skill, and each appearance fills them from the current officer. Setup must therefore run
 * before the screen is presented. The skill widgets wait for the first activation because their
 * number comes from the skill controller, which is out of reach until the game controller is
 * assigned.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>Presents a newly hired officer: the portrait large, a welcome and the skills they bring.</summary>
public sealed class NewStaffUnlockedVC : ViewController
{
    public const float PanelWidth = 720f;
    public const float PanelHeight = 640f;

    /// <summary>
    /// Sets both the strip's drawn width and the division into skill slots in OnFirstActivate, so
    /// the two stay in step.
    /// </summary>
    private const float StripWidth = 620f;

    /// <summary>
    /// Kept as a field because its children are added later, in OnFirstActivate.
    /// </summary>
    private readonly UIImage statsStrip;

    public NewStaffUnlockedVC()
        : base("NewStaffUnlockedVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "New Staff", Ui.Top, new Vector2(0f, -16f), new Vector2(560f, 52f), 38f, Rgba.White, bold: true);
        headerText.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        // The portrait sits in a gold ring, the station's mark of something new.
        var frame = Ui.Box(body, "PortraitFrame", Ui.Top, new Vector2(0f, -14f), new Vector2(188f, 188f));
        Ui.Decor(frame, "RingBack", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(188f, 188f));
        var ring = Ui.Decor(frame, "Ring", "ui/ring", Ui.Center, Vector2.Zero, new Vector2(188f, 188f), ImageType.Radial);
        ring.color = Palette.Gold;
        // The sprite named here only fills the frame until OnWillAppear puts in the officer's own
        // portrait.
        icon = Ui.Decor(frame, "Icon", "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(150f, 150f), preserveAspect: true);

        descriptionText = Ui.Label(body, "DescriptionText", "", Ui.Top, new Vector2(0f, -210f), new Vector2(620f, 76f), 28f, Palette.Ink, bold: true);
        // Officer names vary in length, so the welcome may wrap and its font may shrink from 28
        // down to 20.
        descriptionText.wrap = true;
        descriptionText.minFontSize = 20f;
        statsText = Ui.Label(body, "StatsText", "", Ui.Top, new Vector2(0f, -290f), new Vector2(620f, 34f), 24f, Palette.Ink.WithAlpha(0.85f));

        statsStrip = Ui.Decor(body, "StatsStrip", "ui/panel_body", Ui.Top, new Vector2(0f, -330f), new Vector2(StripWidth, 64f), ImageType.Sliced);
        statsStrip.color = Palette.Navy;

        continueButton = Ui.TextButton(body, "ContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 20f), new Vector2(270f, 80f), 32f);
        continueButton.onClick += OnContinueButtonPressed;
        // The officer is hired before this screen opens: Continue only closes it.
        backButton = continueButton;
    }

    public GameController gameController = null!;

    /// <summary>The officer to present, set by the hire before presenting.</summary>
    public Staff? staff;

    public readonly UILabel headerText;
    public readonly UILabel descriptionText;
    public readonly UILabel statsText;
    public readonly UIImage icon;
    public readonly UIButton continueButton;

    /// <summary>One icon and level per skill, in the skill table's order; made when the screen first opens.</summary>
    public UIImage[] statImages = Array.Empty<UIImage>();

    public UILabel[] statLabels = Array.Empty<UILabel>();

    /// <summary>
    /// Only stores the officer; the widgets change at the next OnWillAppear, so calling this while
    /// the screen is showing does not redraw it.
    /// </summary>
    public void Setup(Staff member) => staff = member;

    protected override void OnFirstActivate()
    {
        var skills = gameController.skillController.skills;
        int n = skills.Count;
        statImages = new UIImage[n];
        statLabels = new UILabel[n];
        // Shares the strip among the skills after taking 14 off each end. With 4 skills a slot is
        // (620 - 28) / 4 = 148 wide, so icons start at 14, 162, 310 and 458. With no skills the
        // loop below does not run and the strip stays empty.
        float slot = n > 0 ? (StripWidth - 28f) / n : 0f;
        for (int i = 0; i < n; i++)
        {
            float x = 14f + slot * i;
            string index = i.ToString(CultureInfo.InvariantCulture);
            var image = Ui.Decor(statsStrip, "StatImage" + index, skills[i].icon, Ui.Left, new Vector2(x, 0f), new Vector2(40f, 40f), preserveAspect: true);
            statImages[i] = image;
            // The label starts 42 into the slot, just past the 40-wide icon, and ends 2 short of
            // the next slot.
            var label = Ui.Label(statsStrip, "StatLabel" + index, "0", Ui.Left, new Vector2(x + 42f, 1f), new Vector2(slot - 44f, 40f), 28f, Rgba.White, TextAlignment.Left, bold: true);
            label.outlineWidth = 1.5f;
            statLabels[i] = label;
        }
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        if (staff is null)
        {
            // With no officer set, the widgets keep whatever they last showed and no sound plays.
            return;
        }

        icon.Sprite = staff.icon;
        descriptionText.text = "Congratulations! " + staff.name + " joined your staff.";
        statsText.text = staff.name + "'s stats:";
        var skills = gameController.skillController.skills;
        // Bounded by both counts, since the widgets are made once while the skill list is read
        // afresh: a skill added later gets no slot, and a shorter list leaves the last slots as
        // they were.
        for (int i = 0; i < statLabels.Length && i < skills.Count; i++)
        {
            statImages[i].Sprite = skills[i].icon;
            statImages[i].tooltip = skills[i].name;
            statLabels[i].text = staff.GetSkillLevel(skills[i].id).ToString(CultureInfo.InvariantCulture);
        }

        // The sound marks a fresh presentation; other appearances refresh the texts silently.
        if (newlyPresented)
        {
            gameController.sfxController.PlayCollect();
        }
    }

    public void OnContinueButtonPressed() => gameController.navigationController.PopTopMostViewController();
}

using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// One staff slot card of the building details: the portrait inside a progress ring, the name
/// or timer label, the marks, the officer's two skill readouts and the card's button.
/// </summary>
public sealed class BuildingDetailsStaffSlot : UIObject
{
    public const float Width = 220f;
    public const float Height = 286f;

    private const float RingSize = 116f;
    private const float RingCentreY = -70f;

    // Skill readouts sit side by side under the label; a room with one important skill centres its only one.
    private const float ReadoutTop = -170f;
    private const float ReadoutSpacing = 50f;

    public BuildingDetailsStaffSlot(int index)
        : base("StaffSlot" + index.ToString(CultureInfo.InvariantCulture))
    {
        string n = index.ToString(CultureInfo.InvariantCulture);
        sizeDelta = new Vector2(Width, Height);

        // The whole card is the slot's button; its picture tells an open slot from a locked one.
        button = new UIButton("StaffButton" + n, "ui/panel_body") { type = ImageType.Sliced, playsClickSound = false };
        button.Stretch();
        AddChild(button);

        var ringBox = Ui.Box(button, "StaffRingBox" + n, Ui.Top, new Vector2(0f, RingCentreY + RingSize * 0.5f), new Vector2(RingSize, RingSize));
        ringBack = Ui.Image(ringBox, "StaffRingBack" + n, "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize));
        ringBack.raycastTarget = false;
        ring = Ui.Image(ringBox, "StaffRing" + n, "ui/ring", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize), ImageType.Radial);
        ring.raycastTarget = false;
        photo = Ui.Image(ringBox, "StaffPhoto" + n, "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(80f, 80f));
        photo.preserveAspect = true;
        photo.raycastTarget = false;

        // An open slot invites an officer; a locked one shows its lock.
        emptyIcon = Ui.Image(ringBox, "StaffEmptyIcon" + n, "icon/staff", Ui.Center, Vector2.Zero, new Vector2(64f, 64f));
        emptyIcon.preserveAspect = true;
        emptyIcon.raycastTarget = false;
        emptyIcon.color = Rgba.White.WithAlpha(0.45f);
        lockIcon = Ui.Image(ringBox, "StaffLockIcon" + n, "icon/lock", Ui.Center, Vector2.Zero, new Vector2(58f, 58f));
        lockIcon.preserveAspect = true;
        lockIcon.raycastTarget = false;

        checkmark = Mark(ringBox, "StaffCheckmark" + n, "mark/done", true);
        staffWarning = Mark(ringBox, "StaffWarning" + n, "mark/warning", true);
        staffYellowWarning = Mark(ringBox, "StaffYellowWarning" + n, "mark/warning_yellow", true);
        healthWarning = Mark(ringBox, "StaffHealthWarning" + n, "mark/health", false);

        timeLabel = Ui.Label(button, "StaffTimeLabel" + n, "", Ui.Top, new Vector2(0f, -132f), new Vector2(Width - 16f, 34f), 24f, Palette.Ink, bold: true);
        timeLabel.minFontSize = 15f;

        for (int j = 0; j < 2; j++)
        {
            string k = (index * 2 + j).ToString(CultureInfo.InvariantCulture);
            var slot = Ui.Image(button, "StatSlot" + k, "ui/pill", Ui.Top, new Vector2(0f, ReadoutTop), new Vector2(94f, 38f), ImageType.Sliced);
            slot.raycastTarget = false;
            var icon = Ui.Image(slot, "StatIcon" + k, "skill/shooting", Ui.Left, new Vector2(2f, 0f), new Vector2(38f, 38f));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            var label = Ui.Label(slot, "StatLabel" + k, "-", Ui.Right, new Vector2(-8f, 1f), new Vector2(46f, 32f), 24f, Rgba.White, bold: true);
            statSlots[j] = slot;
            statIcons[j] = icon;
            statLabels[j] = label;
        }

        removeButton = Ui.TextButton(button, "StaffRemoveButton" + n, "ui/button_red", "Remove", Ui.Bottom, new Vector2(0f, 12f), new Vector2(180f, 56f), 24f);
        actionButton = Ui.TextButton(button, "StaffActionButton" + n, "ui/button_green", "Assign", Ui.Bottom, new Vector2(0f, 12f), new Vector2(180f, 56f), 24f);
        actionButton.playsClickSound = false;
        actionLabel = (UILabel)actionButton.GetChild(0);
    }

    /// <summary>The warning art is red; tinted it reads as the milder "could train someone here" hint.</summary>

    public readonly UIButton button;
    public readonly UIImage ringBack;
    public readonly UIImage ring;
    public readonly UIImage photo;
    public readonly UIImage emptyIcon;
    public readonly UIImage lockIcon;
    public readonly UIImage checkmark;
    public readonly UIImage healthWarning;
    public readonly UIImage staffWarning;
    public readonly UIImage staffYellowWarning;
    public readonly UILabel timeLabel;
    public readonly UIButton removeButton;

    /// <summary>Does what a tap on the card does, named for what that is right now (assign, collect, rush, release).</summary>
    public readonly UIButton actionButton;

    public readonly UILabel actionLabel;
    public readonly UIImage[] statSlots = new UIImage[2];
    public readonly UIImage[] statIcons = new UIImage[2];
    public readonly UILabel[] statLabels = new UILabel[2];

    /// <summary>Places the readouts for a room with <paramref name="count"/> important skills.</summary>
    public void ArrangeReadouts(int count)
    {
        for (int j = 0; j < 2; j++)
        {
            float x = count >= 2 ? (j == 0 ? -ReadoutSpacing : ReadoutSpacing) : 0f;
            statSlots[j].anchoredPosition = new Vector2(x, ReadoutTop);
        }
    }

    private static UIImage Mark(UIObject ringBox, string name, string sprite, bool right)
    {
        var mark = Ui.Image(ringBox, name, sprite, right ? Ui.TopRight : Ui.TopLeft, new Vector2(right ? 14f : -14f, 8f), new Vector2(44f, 44f));
        mark.preserveAspect = true;
        mark.raycastTarget = false;
        return mark;
    }
}

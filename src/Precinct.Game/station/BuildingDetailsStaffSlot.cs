using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// One staff slot card of the building details: the portrait inside a progress ring, the name
/// or timer label, the marks, the officer's two skill readouts and the card's button. Each frame
/// it shows its slot of the room; a label is rewritten only when what it shows changed.
/// </summary>
public sealed class BuildingDetailsStaffSlot : UIObject
{
    public const float Width = 220f;
    public const float Height = 286f;

    public const string OpenSprite = "ui/panel_body";
    public const string LockedSprite = "ui/button_grey";

    /// <summary>Over the level a locked slot opens at: that level is the room's.</summary>
    public const string LockCaptionText = "Opens at room";

    /// <summary>Under the red mark of an open slot in a room that works only with officers seated.</summary>
    public const string NeedsOfficerText = "Needs officer";

    private static readonly Rgba LockedTint = Rgba.White.WithAlpha(0.9f);
    private static readonly Rgba EmptyRingColor = new(0.82f, 0.85f, 0.9f, 1f);
    private static readonly Rgba LockedRingColor = new(0.6f, 0.63f, 0.68f, 1f);
    private static readonly Rgba FinishedInk = Palette.GreenInk;

    private readonly int index;
    private readonly int[] shownStatLevels = { int.MinValue, int.MinValue };
    private int shownLockLevel = int.MinValue;
    private string lockText = "";

    private const float RingSize = 116f;
    private const float RingCentreY = -70f;

    // Skill readouts sit side by side under the label; a room with one important skill centres its only one.
    private const float ReadoutTop = -170f;
    private const float ReadoutSpacing = 50f;

    // A locked slot's level sits a line lower, under its caption, where the readouts of an open slot go.
    private static readonly Vector2 LabelAt = new(0f, -132f), LockedLabelAt = new(0f, -166f);

    public BuildingDetailsStaffSlot(int index)
        : base("StaffSlot" + index.ToString(CultureInfo.InvariantCulture))
    {
        this.index = index;
        string n = index.ToString(CultureInfo.InvariantCulture);
        sizeDelta = new Vector2(Width, Height);

        // The whole card is the slot's button; its picture tells an open slot from a locked one.
        button = new UIButton("StaffButton" + n, OpenSprite) { type = ImageType.Sliced, playsClickSound = false };
        button.Stretch();
        AddChild(button);

        var ringBox = Ui.Box(button, "StaffRingBox" + n, Ui.Top, new Vector2(0f, RingCentreY + RingSize * 0.5f), new Vector2(RingSize, RingSize));
        ringBack = Ui.Decor(ringBox, "StaffRingBack" + n, "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize));
        ring = Ui.Decor(ringBox, "StaffRing" + n, "ui/ring", Ui.Center, Vector2.Zero, new Vector2(RingSize, RingSize), ImageType.Radial);
        photo = Ui.Decor(ringBox, "StaffPhoto" + n, "portrait/officer_01", Ui.Center, Vector2.Zero, new Vector2(80f, 80f), preserveAspect: true);

        // An open slot invites an officer; a locked one shows its lock.
        emptyIcon = Ui.Decor(ringBox, "StaffEmptyIcon" + n, "icon/staff", Ui.Center, Vector2.Zero, new Vector2(64f, 64f), preserveAspect: true);
        emptyIcon.color = Rgba.White.WithAlpha(0.45f);
        lockIcon = Ui.Decor(ringBox, "StaffLockIcon" + n, "icon/lock", Ui.Center, Vector2.Zero, new Vector2(58f, 58f), preserveAspect: true);

        checkmark = Mark(ringBox, "StaffCheckmark" + n, "mark/done", true);
        staffWarning = Mark(ringBox, "StaffWarning" + n, "mark/warning", true);
        staffYellowWarning = Mark(ringBox, "StaffYellowWarning" + n, "mark/warning_yellow", true);
        healthWarning = Mark(ringBox, "StaffHealthWarning" + n, "mark/health", false);

        timeLabel = Ui.Label(button, "StaffTimeLabel" + n, "", Ui.Top, LabelAt, new Vector2(Width - 16f, 34f), 24f, Palette.Ink, bold: true);
        timeLabel.minFontSize = 15f;
        lockCaption = Ui.Label(button, "StaffLockCaption" + n, LockCaptionText, Ui.Top, LabelAt, new Vector2(Width - 16f, 30f), 21f, Rgba.White, bold: true);
        lockCaption.outlineWidth = 1.5f;
        lockCaption.SetActive(false);
        needsOfficerLabel = Ui.Label(button, "StaffNeedsOfficerLabel" + n, NeedsOfficerText, Ui.Top, new Vector2(0f, -132f), new Vector2(Width - 16f, 34f), 24f, Palette.RedInk, bold: true);
        needsOfficerLabel.SetActive(false);

        for (int j = 0; j < 2; j++)
        {
            string k = (index * 2 + j).ToString(CultureInfo.InvariantCulture);
            var slot = Ui.Decor(button, "StatSlot" + k, "ui/pill", Ui.Top, new Vector2(0f, ReadoutTop), new Vector2(94f, 38f), ImageType.Sliced);
            var icon = Ui.Decor(slot, "StatIcon" + k, "skill/shooting", Ui.Left, new Vector2(2f, 0f), new Vector2(38f, 38f), preserveAspect: true);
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

    /// <summary>"Opens at room" over a locked slot's level.</summary>
    public readonly UILabel lockCaption;

    /// <summary>Says in words what the red mark of an open slot means: the room does nothing for it until an officer sits there.</summary>
    public readonly UILabel needsOfficerLabel;
    public readonly UIButton removeButton;

    /// <summary>Does what a tap on the card does, named for what that is right now (assign, collect, rush, release).</summary>
    public readonly UIButton actionButton;

    public readonly UILabel actionLabel;
    public readonly UIImage[] statSlots = new UIImage[2];
    public readonly UIImage[] statIcons = new UIImage[2];
    public readonly UILabel[] statLabels = new UILabel[2];

    /// <summary>Forgets what the labels show, so the next refresh writes them for a new room.</summary>
    public void Forget()
    {
        shownLockLevel = int.MinValue;
        shownStatLevels[0] = shownStatLevels[1] = int.MinValue;
    }

    /// <summary>
    /// Shows this slot of <paramref name="target"/>: the officer with their timer, or the open or
    /// locked slot. <paramref name="blinkTime"/> is the Unix time; in one second of three the label
    /// of a training or a healing shows the time left instead of the officer's name.
    /// </summary>
    public void Refresh(GameController gameController, Room target, int unlockedSlots, long blinkTime)
    {
        bool shown = index < target.maxStaffAmount;
        SetActive(shown);
        if (!shown)
        {
            return;
        }

        var staff = gameController.staffController;
        int id = index < target.staff.Count ? target.staff[index] : -1;
        var member = id >= 0 ? staff.GetStaff(id) : null;
        bool usable = index < unlockedSlots;

        string? text = null;
        string? action = null;
        bool done = false, remove = false, injured = false, redMark = false, yellowMark = false;
        bool locked = false, finishedText = false;
        float fill = 1f;
        Rgba ringColor = gameController.roomsController.progressRingColor;

        if (member is null)
        {
            if (usable)
            {
                redMark = (int)target.type >= (int)RoomType.StaffForMissions;
                yellowMark = target.type == RoomType.TrainStaff;
                action = "Assign";
                ringColor = EmptyRingColor;
            }
            else
            {
                locked = true;
                text = LockText(gameController, target);
                ringColor = LockedRingColor;
            }
        }
        else if (target.type == RoomType.TrainStaff && target.importantStatIds.Count > 0)
        {
            long r = staff.GetRemainingTrainingTime(member, target);
            bool finished = r < 0;
            bool showName = blinkTime % 3 != 0;
            text = showName ? member.name : finished ? "Level Up!" : NumUtil.FormatRemainingTime(r);
            finishedText = !showName && finished;
            done = finished;
            fill = finished ? 1f : target.GetTrainingProgress(member, target.importantStatIds[0], TimeUtil.GetUnixTime());
            ringColor = finished ? Palette.Green : ringColor;
            action = finished ? "Collect" : "Rush";
        }
        else if (target.type == RoomType.RecoveryStaff)
        {
            long r = staff.GetRemainingRecoveryTime(member);
            bool finished = r < 0;
            bool showName = blinkTime % 3 != 0;
            text = showName ? member.name : finished ? "Recovered!" : NumUtil.FormatRemainingTime(r);
            finishedText = !showName && finished;
            done = finished;
            fill = finished ? 1f : staff.GetRecoveryProgress(member);
            ringColor = finished ? Palette.Green : ringColor;
            action = finished ? "Release" : "Rush";
        }
        else
        {
            text = member.name;
            remove = !staff.IsOnMission(member);
            injured = member.recoverStartTime >= 0;
            ringColor = Palette.Sky;
        }

        photo.SetActive(member is not null);
        if (member is not null)
        {
            photo.Sprite = member.icon;
        }

        emptyIcon.SetActive(member is null && usable);
        lockIcon.SetActive(locked);
        timeLabel.SetActive(text is not null);
        if (text is not null && !ReferenceEquals(timeLabel.text, text))
        {
            timeLabel.text = text;
        }

        // Locked slots are grey, so their label goes white with an outline there; finished work reads green.
        timeLabel.color = locked ? Rgba.White : finishedText ? FinishedInk : Palette.Ink;
        timeLabel.outlineWidth = locked ? 1.5f : 0f;
        timeLabel.anchoredPosition = locked ? LockedLabelAt : LabelAt;
        lockCaption.SetActive(locked);
        needsOfficerLabel.SetActive(redMark);
        checkmark.SetActive(done);
        healthWarning.SetActive(injured);
        staffWarning.SetActive(redMark);
        staffYellowWarning.SetActive(yellowMark);
        removeButton.SetActive(remove);
        actionButton.SetActive(action is not null && !remove);
        if (action is not null && !ReferenceEquals(actionLabel.text, action))
        {
            actionLabel.text = action;
        }

        actionButton.Sprite = action == "Rush" ? "ui/button_blue" : "ui/button_green";
        ring.fillAmount = Math.Clamp(fill, 0f, 1f);
        ring.color = ringColor;
        button.Sprite = locked ? LockedSprite : OpenSprite;
        button.color = locked ? LockedTint : Rgba.White;

        RefreshReadouts(target, member, usable);
    }

    private string LockText(GameController gameController, Room target)
    {
        int level = gameController.roomsController.GetSlotUnlockLevel(target, index);
        if (shownLockLevel != level)
        {
            shownLockLevel = level;
            lockText = Palette.Highlight + "Level " + level.ToString(CultureInfo.InvariantCulture) + Palette.EndHighlight;
        }

        return lockText;
    }

    /// <summary>The officer's level of each important skill, a dash while the open slot waits, nothing on a locked one.</summary>
    private void RefreshReadouts(Room target, Staff.Staff? member, bool usable)
    {
        var ids = target.importantStatIds;
        for (int j = 0; j < 2; j++)
        {
            bool shown = j < ids.Count && (member is not null || usable);
            statSlots[j].SetActive(shown);
            if (!shown)
            {
                continue;
            }

            int level = member is not null ? member.GetSkillLevel(ids[j]) : -1;
            if (shownStatLevels[j] != level)
            {
                shownStatLevels[j] = level;
                statLabels[j].text = level >= 0 ? level.ToString(CultureInfo.InvariantCulture) : "-";
            }
        }
    }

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
        var mark = Ui.Decor(ringBox, name, sprite, right ? Ui.TopRight : Ui.TopLeft, new Vector2(right ? 14f : -14f, 8f), new Vector2(44f, 44f), preserveAspect: true);
        return mark;
    }
}

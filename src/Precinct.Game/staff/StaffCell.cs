/*
 * Draws one officer's card and keeps it current by polling, with no event subscription to the
 * officer's state. The constructor builds the widgets once from the skill templates; Setup then
 * binds an officer and an owning list, clears the remembered state and refreshes at once. From
 * there Update calls Refresh every frame, which looks up the officer's room and passes it to
 * separate steps for the assignment line, the button and the status line. Each step works out what
 * should be visible and compares it with the shown fields before rewriting a label. A button press
 * goes to the owning list; the cell changes nothing on the officer itself.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>
/// One officer on the staff list: portrait, name, where they work, their skill levels, what they
/// are busy with, and the button that finds them or picks them for a room. The button and the
/// lines follow the officer every frame; a label is rewritten only when what it shows changed.
/// </summary>
public sealed class StaffCell : UIImage
{
    public const float Width = 900f;
    public const float Height = 160f;

    /// <summary>
    /// The strip's size also sets the width of the assignment label and of the skill slots, so a
    /// change here shifts them too.
    /// </summary>
    private const float StripWidth = 548f;
    private const float StripHeight = 96f;

    /// <summary>The gold of the skills that matter for the room being filled.</summary>
    public static readonly Rgba ImportantStatColor = new(0.99607843f, 0.8980392f, 0.49803922f, 1f);

    private static readonly Rgba HalfWhite = Rgba.White.WithAlpha(0.5f);

    /// <summary>
    /// Static, so one instance per prefix serves all cells; each call passes in the seconds to
    /// show.
    /// </summary>
    private static readonly CountdownLine InjuredLine = new("Injured: ");
    private static readonly CountdownLine TrainingLine = new("Training: ");
    private static readonly CountdownLine OnMissionLine = new("On Mission: ");

    // Darker than the palette's green, so "done" texts stay readable on the cream card.
    private static readonly Rgba DoneInk = Palette.GreenInk;

    /// <summary>
    /// ShowStatus picks one of these per frame, and the first matching condition wins. None is the
    /// default value, which matches a cell that shows no status.
    /// </summary>
    private enum Status
    {
        None,
        Injured,
        Recovered,
        Training,
        TrainingComplete,
        OnMission,
        MissionComplete,
        SkillTooHigh,
    }

    private readonly UILabel trainButtonLabel;

    /// <summary>
    /// Null until Setup runs; until then Refresh returns early and a button press does nothing.
    /// </summary>
    private StaffOverviewVC? vc;

    // What the cell shows now; the labels change only when one of these does.
    private Room? shownRoom;
    /// <summary>
    /// Needed because a null shownRoom is ambiguous: it can mean "no room" or "nothing written
    /// yet". Without this flag an unassigned officer would never get the "Not assigned" text after
    /// Setup.
    /// </summary>
    private bool assignmentShown;
    /// <summary>
    /// Holds 0, 1 or 2 once written; -1 matches none of them, so the first refresh after Setup
    /// writes the label.
    /// </summary>
    private int shownMissionLine = -1;
    private string? shownCaption;
    private Status shownStatus;
    /// <summary>
    /// The formatted time last shown, null when the status has no countdown.
    /// </summary>
    private string? shownTime;

    /// <summary>
    /// The templates fix the number of skill columns for the cell's lifetime; Setup only refills
    /// them.
    /// </summary>
    public StaffCell(IReadOnlyList<Skill> skillTemplates)
        : base("StaffCell", "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);

        iconImage = Ui.Decor(this, "IconImage", "portrait/officer_01", Ui.Left, new Vector2(12f, 0f), new Vector2(124f, 124f), preserveAspect: true);

        nameLabel = Ui.Label(this, "NameLabel", "", Ui.TopLeft, new Vector2(150f, -12f), new Vector2(390f, 38f), 29f, Palette.Ink, TextAlignment.Left, bold: true);

        // The assignment and the skills sit on a dark strip, where the gold highlights read well.
        var strip = Ui.Decor(this, "InfoStrip", "ui/panel_body", Ui.TopLeft, new Vector2(150f, -54f), new Vector2(StripWidth, StripHeight), ImageType.Sliced);
        strip.color = Palette.Navy;
        assignLabel = Ui.Label(strip, "AssignLabel", "", Ui.TopLeft, new Vector2(16f, -6f), new Vector2(StripWidth - 32f, 34f), 21f, Rgba.White, TextAlignment.Left);

        int n = skillTemplates.Count;
        statImages = new UIImage[n];
        statLabels = new UILabel[n];
        // With eight templates a slot is (548 - 20) / 8 = 66 wide: icons start at 10, 76, 142 and
        // so on, and the level beside each gets 66 - 40 = 26. With no templates the slot is 0 and
        // the loop does not run.
        float slot = n > 0 ? (StripWidth - 20f) / n : 0f;
        for (int i = 0; i < n; i++)
        {
            float x = 10f + slot * i;
            var icon = Ui.Decor(strip, "StatImage" + i.ToString(CultureInfo.InvariantCulture), skillTemplates[i].icon, Ui.BottomLeft, new Vector2(x, 10f), new Vector2(36f, 36f), preserveAspect: true);
            statImages[i] = icon;
            var level = Ui.Label(strip, "StatLabel" + i.ToString(CultureInfo.InvariantCulture), "0", Ui.BottomLeft, new Vector2(x + 38f, 10f), new Vector2(slot - 40f, 36f), 26f, Rgba.White, TextAlignment.Left, bold: true);
            statLabels[i] = level;
        }

        statusIcon = Ui.Decor(this, "StatusIcon", "mark/health", Ui.TopRight, new Vector2(-14f, -10f), new Vector2(34f, 34f), preserveAspect: true);
        injuredText = Ui.Label(this, "InjuredText", "", Ui.TopRight, new Vector2(-54f, -10f), new Vector2(260f, 34f), 22f, Palette.RedInk, TextAlignment.Right, bold: true);
        injuredText.minFontSize = 16f;

        trainButton = Ui.TextButton(this, "SelectButton", "ui/button_blue", "Find", Ui.BottomRight, new Vector2(-16f, 18f), new Vector2(172f, 80f), 28f);
        // The cast requires the button's first child to be its label; any other child order throws
        // here.
        trainButtonLabel = (UILabel)trainButton.GetChild(0);
        // Subscribed once, in the constructor, so calling Setup again does not make one click fire
        // twice.
        trainButton.onClick += OnTrainButtonPressed;
    }

    public readonly UILabel nameLabel;
    public readonly UILabel assignLabel;
    public readonly UIImage iconImage;

    /// <summary>The pick button: "Find" on the roster, "Assign" or "Reassign" for a room slot. Its first child carries the caption.</summary>
    public readonly UIButton trainButton;

    public readonly UIImage[] statImages;
    public readonly UILabel[] statLabels;

    /// <summary>The status line: injured, training, on a mission, or a skill too high for the training room.</summary>
    public readonly UILabel injuredText;

    public readonly UIImage statusIcon;

    public StaffVCListItem? item;

    public StaffOverviewVC.Mode mode;

    /// <summary>Fills the cell for the item's officer, on behalf of <paramref name="owner"/>.</summary>
    public void Setup(StaffVCListItem listItem, StaffOverviewVC owner)
    {
        item = listItem;
        vc = owner;
        // Copied at setup, whereas the room being filled is read from the owner on each refresh. A
        // change of the owner's mode reaches the cell only through another Setup.
        mode = owner.mode;
        var member = listItem.staff;
        string id = member.id.ToString(CultureInfo.InvariantCulture);
        name = "StaffCell" + id;
        trainButton.name = "SelectButton" + id;

        nameLabel.text = member.name;
        iconImage.Sprite = member.icon;

        var templates = owner.gameController.skillController.skills;
        bool highlight = mode != StaffOverviewVC.Mode.StaffOverviewList;
        // Stops at the shorter of the two lists, since the columns were counted at construction
        // and the skill table is read now. Levels are written here alone, so a level that changes
        // later appears after the next Setup.
        for (int i = 0; i < statLabels.Length && i < templates.Count; i++)
        {
            int skillId = templates[i].id;
            statImages[i].Sprite = templates[i].icon;
            statImages[i].tooltip = templates[i].name;
            var label = statLabels[i];
            label.text = member.GetSkillLevel(skillId).ToString(CultureInfo.InvariantCulture);
            // On the plain roster every skill counts as important, giving white outlined levels.
            // In the picking modes the item's list decides: listed skills turn gold with an
            // outline, the others fade.
            bool important = !highlight || listItem.importantStatIds.Contains(skillId);
            label.color = !highlight ? Rgba.White : important ? ImportantStatColor : HalfWhite;
            label.outlineWidth = important ? 1.5f : 0f;

            // Faded icons next to faded levels, so the skills that matter stand out as a group.
            statImages[i].color = important ? Rgba.White : HalfWhite;
        }

        // Forgets what the previous officer showed, so that the Refresh below rewrites the lines
        // even if the new officer happens to be in the same room.
        shownRoom = null;
        assignmentShown = false;
        shownMissionLine = -1;
        shownCaption = null;
        shownStatus = Status.None;
        shownTime = null;
        // Cleared and hidden by hand because ShowStatus returns early when the new status is None,
        // which equals the reset value, and would leave the old officer's text up.
        injuredText.text = "";
        injuredText.SetActive(false);
        statusIcon.SetActive(false);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the assignment line, the button and the status line up to date with the officer.</summary>
    public void Refresh()
    {
        if (vc is null || item is null)
        {
            return;
        }

        var gameController = vc.gameController;
        var member = item.staff;
        var holder = gameController.roomsController.GetRoomWithAssignedStaff(member);
        // Both branches write the same label but remember it in different fields; the mode stays
        // fixed between setups, so the two never compete.
        if (mode == StaffOverviewVC.Mode.SelectStaffForMission)
        {
            ShowMissionAssignment(gameController, member);
        }
        else
        {
            ShowAssignment(holder);
        }

        ShowButton(gameController.staffController, member, holder);
        ShowStatus(gameController, member, holder);
    }

    private void ShowAssignment(Room? holder)
    {
        // Compares room objects, so the name is read again only when the officer moves to another
        // room or leaves one.
        if (assignmentShown && ReferenceEquals(holder, shownRoom))
        {
            return;
        }

        assignmentShown = true;
        shownRoom = holder;
        if (holder is null)
        {
            assignLabel.text = "Not assigned to any room";
            assignLabel.color = HalfWhite;
        }
        else
        {
            assignLabel.text = "Assigned to the " + Palette.Highlight + holder.getName() + Palette.EndHighlight;
            assignLabel.color = Rgba.White;
        }
    }

    /// <summary>Picking for a mission: free, out on another mission, or already riding in this mission's other slot.</summary>
    private void ShowMissionAssignment(GameController gameController, Staff member)
    {
        // Being out on a mission takes precedence over sitting in the other slot of the mission
        // being prepared.
        int line = gameController.missionController.GetMissionForStaffId(member.id) is not null ? 1 : vc!.IsInOtherMissionSlot(member) ? 2 : 0;
        if (line == shownMissionLine)
        {
            return;
        }

        shownMissionLine = line;
        assignLabel.text = line switch
        {
            1 => "Assigned to another mission",
            2 => "Selected for the other slot",
            _ => "Available",
        };
        assignLabel.color = line == 0 ? HalfWhite : Rgba.White;
    }

    private void ShowButton(StaffController staffController, Staff member, Room? holder)
    {
        string caption;
        bool enabled;
        string sprite;
        if (mode == StaffOverviewVC.Mode.SelectStaffForMission)
        {
            caption = "Select";
            enabled = vc!.CanPickForMission(member);
            sprite = "ui/button_green";
        }
        else if (mode == StaffOverviewVC.Mode.SelectStaffForRoom && vc!.room is { } target)
        {
            caption = holder is null ? "Assign" : "Reassign";
            // Asked every frame, so an officer who becomes injured or starts training while the
            // list is open turns unpickable without a new Setup. If the owner has no room, the
            // "Find" branch below applies instead.
            enabled = staffController.CanPick(target, member);
            sprite = "ui/button_green";
        }
        else
        {
            caption = "Find";
            // There is only somewhere to go when the officer holds a room slot.
            enabled = holder is not null;
            sprite = "ui/button_blue";
        }

        // A reference check is enough because the captions are literals, and equal literals here
        // are the same string object.
        if (!ReferenceEquals(caption, shownCaption))
        {
            shownCaption = caption;
            trainButtonLabel.text = caption;
        }

        trainButton.interactable = enabled;
        trainButton.Sprite = enabled ? sprite : "ui/button_grey";
    }

    private void ShowStatus(GameController gameController, Staff member, Room? holder)
    {
        var staffController = gameController.staffController;
        var status = Status.None;
        string? time = null;
        long secondsLeft = 0;
        // Injury is tested first, so it hides a training or mission that is also running.
        if (staffController.IsInjured(member))
        {
            long left = staffController.GetRemainingRecoveryTime(member);
            secondsLeft = left;
            // Zero seconds left still counts as injured; only -1 and below is recovered, the same
            // limit StaffController.Update uses. A patient marked with start time 1 lands far
            // below zero and reads as recovered until released.
            status = left < 0 ? Status.Recovered : Status.Injured;
            time = left < 0 ? null : NumUtil.FormatRemainingTime(left);
        }
        else if (staffController.IsTraining(member) && holder is not null)
        {
            // The duration depends on the training room, which is why an officer without a room
            // skips this branch. A finished training returns -1.
            long left = staffController.GetRemainingTrainingTime(member, holder);
            secondsLeft = left;
            status = left < 0 ? Status.TrainingComplete : Status.Training;
            time = left < 0 ? null : NumUtil.FormatRemainingTime(left);
        }
        else if (MissionTimeLeft(gameController, member.id) is long left)
        {
            secondsLeft = left;
            status = left < 0 ? Status.MissionComplete : Status.OnMission;
            time = left < 0 ? null : NumUtil.FormatRemainingTime(left);
        }
        else if (mode == StaffOverviewVC.Mode.SelectStaffForRoom && vc!.room is { type: RoomType.TrainStaff } trainingRoom
            && trainingRoom.importantStatIds.Count > 0
            && trainingRoom.GetMaxTrainingSkillLevel(trainingRoom.level) < member.GetSkillLevel(trainingRoom.importantStatIds[0]) + 1)
        {
            // Mirrors the limit in StaffController.CanPick: with a room maximum of 5, level 4 can
            // still rise to 5, but level 5 would need 6 and is refused.
            status = Status.SkillTooHigh;
        }

        // The time is compared by reference, so a new string object counts as a change even if its
        // text is equal.
        if (status == shownStatus && ReferenceEquals(time, shownTime))
        {
            return;
        }

        shownStatus = status;
        shownTime = time;
        bool shown = status != Status.None;
        injuredText.SetActive(shown);
        statusIcon.SetActive(shown);
        switch (status)
        {
            case Status.Injured:
                Show(InjuredLine.For(secondsLeft), Palette.RedInk, "mark/health");
                break;
            case Status.Recovered:
                Show("Recovered!", DoneInk, "mark/done");
                break;
            case Status.Training:
                Show(TrainingLine.For(secondsLeft), Palette.BlueInk, "mark/upgrade_arrow");
                break;
            case Status.TrainingComplete:
                Show("Training Complete!", DoneInk, "mark/done");
                break;
            case Status.OnMission:
                Show(OnMissionLine.For(secondsLeft), Palette.BlueInk, "icon/map");
                break;
            case Status.MissionComplete:
                Show("Mission Complete!", DoneInk, "mark/done");
                break;
            case Status.SkillTooHigh:
                Show("Skill level too high", Palette.RedInk, "mark/warning");
                break;
            default:
                injuredText.text = "";
                break;
        }
    }

    private void Show(string text, Rgba color, string icon)
    {
        injuredText.text = text;
        injuredText.color = color;
        statusIcon.Sprite = icon;
    }

    /// <summary>Seconds until the map mission holding the officer ends (negative once it has), or null when they are on none.</summary>
    private static long? MissionTimeLeft(GameController gameController, int staffId) =>
        gameController.missionController.GetMissionForStaffId(staffId) is { } mission ? mission.stateStartTime + mission.stateDuration - TimeUtil.GetUnixTime() : null;

    public void OnTrainButtonPressed() => vc?.OnStaffButtonPressed(this);
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>
/// The staff list: the whole roster, strongest first, or the officers to pick for a room slot or
/// a mission slot. Picking for a room lists everyone not already there (only the injured for the
/// medical room), idle officers in no room first, and lets only those pick who may go there now.
/// Picking for a mission lists the officers of the slot's vehicle rooms, those not out on a
/// mission first, and offers to open the vehicle room itself.
/// </summary>
public sealed class StaffOverviewVC : ViewController
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 620f;

    public enum Mode
    {
        StaffOverviewList = 0,
        SelectStaffForRoom = 1,
        SelectStaffForMission = 2,
    }

    // The go-to-room button names a whole room ("Open Patrol Garage West"): in the header band it
    // takes the width up to the title; on an empty list it is the one thing to do, big under the note.
    private static readonly Vector2 GotoRoomAtTop = new(26f, -12f), GotoRoomSizeAtTop = new(350f, 66f);
    private static readonly Vector2 GotoRoomAtEmpty = new(0f, -176f), GotoRoomSizeAtEmpty = new(540f, 88f);
    private const float GotoRoomFontAtTop = 22f, GotoRoomFontAtEmpty = 30f;

    private readonly Comparison<Staff> byPower;
    private readonly Comparison<Staff> forRoom;
    private readonly Comparison<Staff> forMission;
    private readonly UILabel gotoRoomLabel;
    private SimpleObjectPool cellsObjectPool = null!;

    public StaffOverviewVC()
        : base("StaffOverviewVC", "StaffOverview")
    {
        byPower = CompareByPower;
        forRoom = CompareForRoom;
        forMission = CompareForMission;

        var (panel, header, body, scroll) = Ui.ListScreenFrame(this, "Staff", new Vector2(PanelWidth, PanelHeight), 440f);
        headerText = header;
        scrollRect = scroll;
        contentPanel = scrollRect.content;

        noStaffIcon = Ui.Decor(body, "NoStaffIcon", "icon/staff", Ui.Center, new Vector2(0f, 56f), new Vector2(120f, 120f), preserveAspect: true);
        noStaffIcon.color = Rgba.White.WithAlpha(0.55f);
        noStaffLabel = Ui.Label(body, "NoStaffLabel", "No staff available", Ui.Center, new Vector2(0f, -44f), new Vector2(760f, 60f), 32f, Palette.Ink, bold: true);
        // The room it names is highlighted in gold, which needs the navy outline to read on the cream body.
        noStaffLabel.outlineWidth = 2f;
        noStaffIcon.SetActive(false);
        noStaffLabel.SetActive(false);

        moreStaffButton = new UIButton("MoreStaffButton", "ui/button_green") { type = ImageType.Sliced };
        Ui.Place(moreStaffButton, Ui.TopLeft, new Vector2(26f, -12f), new Vector2(236f, 66f));
        panel.AddChild(moreStaffButton);
        var moreIcon = Ui.Decor(moreStaffButton, "MoreStaffIcon", "icon/staff", Ui.Left, new Vector2(10f, 3f), new Vector2(48f, 48f), preserveAspect: true);
        var moreLabel = Ui.Label(moreStaffButton, "MoreStaffLabel", "Hire Staff", Ui.Right, new Vector2(-14f, 3f), new Vector2(160f, 44f), 27f, Rgba.White, TextAlignment.Center, bold: true);
        moreLabel.outlineColor = Palette.Navy.WithAlpha(0.75f);
        moreLabel.outlineWidth = 1.5f;
        moreStaffButton.onClick += OnMoreStaffButtonPressed;

        gotoRoomButton = Ui.TextButton(panel, "GotoRoomButton", "ui/button_blue", "Open", Ui.TopLeft, GotoRoomAtTop, GotoRoomSizeAtTop, GotoRoomFontAtTop);
        gotoRoomLabel = (UILabel)gotoRoomButton.GetChild(0);
        gotoRoomButton.onClick += OnGotoRoomButtonPressed;
        gotoRoomButton.SetActive(false);

        closeButton = AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);
    }

    public GameController gameController = null!;

    /// <summary>What the list is for; set with the screen's way in (<see cref="ShowRoster"/>, <see cref="ShowForRoom"/>, <see cref="ShowForMission"/>).</summary>
    public Mode mode;

    /// <summary>The room whose slot is being filled (picking for a room), or none.</summary>
    public Room? room;

    /// <summary>The mission whose slot is being filled (picking for a mission), or none.</summary>
    public Missions.Mission? mission;

    /// <summary>The slot being filled.</summary>
    public int staffIdx;

    /// <summary>The skills to highlight and to sort by; picking for a room takes the room's own.</summary>
    public List<int> importantStatIds = new();

    /// <summary>The vehicle rooms a mission slot may draw from, set by the mission screen.</summary>
    public List<int> allowedRoomIds = new();

    /// <summary>The officers shown, in display order; rebuilt each time the screen becomes visible.</summary>
    public readonly List<StaffVCListItem> itemList = new();

    public readonly UILabel headerText;
    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UILabel noStaffLabel;
    public readonly UIImage noStaffIcon;
    public readonly UIButton moreStaffButton;

    /// <summary>Picking for a mission: opens the slot's vehicle room. Its first child is the caption.</summary>
    public readonly UIButton gotoRoomButton;
    public readonly UIButton closeButton;

    /// <summary>The buttons of the first two cells, which the tutorial points at; none while the list is shorter.</summary>
    public UIButton? staff0Button, staff1Button;

    /// <summary>Opens the whole roster.</summary>
    public void ShowRoster() => Present(Mode.StaffOverviewList, null, null, 0);

    /// <summary>Opens the list to pick an officer for slot <paramref name="slot"/> of <paramref name="target"/>.</summary>
    public void ShowForRoom(Room target, int slot) => Present(Mode.SelectStaffForRoom, target, null, slot);

    /// <summary>
    /// Opens the list to pick an officer for slot <paramref name="slot"/> of <paramref name="target"/>, sorted by
    /// <paramref name="skillIds"/>, from the vehicle rooms <paramref name="roomIds"/> (every room of the kind when empty).
    /// </summary>
    public void ShowForMission(Missions.Mission target, int slot, List<int> skillIds, List<int> roomIds)
    {
        importantStatIds = new List<int>(skillIds);
        allowedRoomIds = new List<int>(roomIds);
        Present(Mode.SelectStaffForMission, null, target, slot);
    }

    // Every way in sets every field, so nothing of the last opening lingers into the next.
    private void Present(Mode listMode, Room? target, Missions.Mission? forMission, int slot)
    {
        mode = listMode;
        room = target;
        mission = forMission;
        staffIdx = slot;
        gameController.navigationController.PresentViewController(this);
    }

    protected override void OnFirstActivate()
    {
        // Our cells are built in code, so the pool's template is the recipe for a fresh cell.
        cellsObjectPool = AddChild(new SimpleObjectPool("StaffCells", () => new StaffCell(gameController.skillController.skills)));
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        bool forRoomSlot = mode == Mode.SelectStaffForRoom && room is not null;
        bool forMissionSlot = mode == Mode.SelectStaffForMission;
        headerText.text = mode == Mode.StaffOverviewList ? "Staff" : "Select Staff";
        if (forRoomSlot)
        {
            importantStatIds = new List<int>(room!.importantStatIds);
        }

        var staffController = gameController.staffController;
        var slotRoom = forMissionSlot ? GetMissionSlotRoom() : null;
        List<Staff> members;
        if (forRoomSlot)
        {
            members = staffController.GetCandidates(room!);
            members.Sort(forRoom);
        }
        else if (forMissionSlot)
        {
            members = GetMissionCandidates(slotRoom);
            members.Sort(forMission);
        }
        else
        {
            members = staffController.GetUnlockedStaff();
            members.Sort(byPower);
        }

        itemList.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            itemList.Add(new StaffVCListItem(members[i], importantStatIds));
        }

        bool empty = itemList.Count == 0;
        noStaffLabel.text = forMissionSlot
            ? "No staff is assigned to the " + Palette.Highlight + (slotRoom?.getName() ?? "") + Palette.EndHighlight + " room"
            : forRoomSlot && room!.type == RoomType.RecoveryStaff ? "No injured staff" : "No staff available";
        noStaffLabel.SetActive(empty);
        noStaffIcon.SetActive(empty);
        moreStaffButton.SetActive(!forMissionSlot);
        gotoRoomButton.SetActive(forMissionSlot);
        if (forMissionSlot)
        {
            bool built = slotRoom is { state: Room.StateBuildId };
            gotoRoomButton.interactable = built;
            gotoRoomButton.Sprite = built ? "ui/button_blue" : "ui/button_grey";
            gotoRoomLabel.text = "Open " + (slotRoom?.getName() ?? "");
            PlaceGotoRoomButton(empty);
        }

        RefreshDisplay();
        scrollRect.HoldAtTop();
    }

    private void PlaceGotoRoomButton(bool emptyList)
    {
        if (emptyList)
        {
            Ui.Place(gotoRoomButton, Ui.Center, GotoRoomAtEmpty, GotoRoomSizeAtEmpty);
        }
        else
        {
            Ui.Place(gotoRoomButton, Ui.TopLeft, GotoRoomAtTop, GotoRoomSizeAtTop);
        }

        gotoRoomLabel.fontSize = emptyList ? GotoRoomFontAtEmpty : GotoRoomFontAtTop;
        gotoRoomLabel.minFontSize = gotoRoomLabel.fontSize * 0.6f;
    }

    /// <summary>The room a mission slot draws its officers from: the mission kind's required room for the slot.</summary>
    public Room? GetMissionSlotRoom()
    {
        if (mission is null || gameController.missionController.GetMissionTemplateForType(mission.type) is not { } template
            || staffIdx < 0 || staffIdx >= template.requiredRoomUnlockIds.Count)
        {
            return null;
        }

        return gameController.roomsController.GetRoom(template.requiredRoomUnlockIds[staffIdx]);
    }

    /// <summary>The officers sitting in the first two rooms (in room order) of the slot room's vehicle kind.</summary>
    private List<Staff> GetMissionCandidates(Room? slotRoom)
    {
        var list = new List<Staff>();
        if (slotRoom is null)
        {
            return list;
        }

        var vehicleRooms = new List<Room>(2);
        foreach (var r in gameController.roomsController.rooms)
        {
            if (r.missionStaffType == slotRoom.missionStaffType && (allowedRoomIds.Count == 0 || allowedRoomIds.Contains(r.id)))
            {
                vehicleRooms.Add(r);
                if (vehicleRooms.Count == 2)
                {
                    break;
                }
            }
        }

        foreach (var member in gameController.staffController.GetUnlockedStaff())
        {
            foreach (var r in vehicleRooms)
            {
                if (r.HasStaff(member.id))
                {
                    list.Add(member);
                    break;
                }
            }
        }

        return list;
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        scrollRect.scrollingEnabled = true;
    }

    /// <summary>Puts every cell back in the pool and lays the list out again from <see cref="itemList"/>.</summary>
    public void RefreshDisplay()
    {
        for (int i = contentPanel.ChildCount - 1; i >= 0; i--)
        {
            cellsObjectPool.ReturnObject(contentPanel.GetChild(i));
        }

        staff0Button = null;
        staff1Button = null;
        for (int i = 0; i < itemList.Count; i++)
        {
            var cell = cellsObjectPool.GetObject<StaffCell>();
            contentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            cell.Setup(itemList[i], this);
            if (i == 0)
            {
                staff0Button = cell.trainButton;
            }
            else if (i == 1)
            {
                staff1Button = cell.trainButton;
            }
        }

        scrollRect.Restack();
    }

    /// <summary>A cell's button: picks the officer for the room slot, or on the roster finds the room they work in.</summary>
    public void OnStaffButtonPressed(StaffCell cell)
    {
        var member = cell.item!.staff;
        var navigation = gameController.navigationController;
        var details = gameController.hudVC.buildingDetailsVc;
        if (mode == Mode.SelectStaffForMission)
        {
            gameController.analyticsController.Track("StaffOverviewSelectForMissionPressed");
            if (!CanPickForMission(member))
            {
                return;
            }

            navigation.PopTopMostViewController();
            gameController.hudVC.missionStartVC.OnSelectStaffClosed(staffIdx, member.id);
            return;
        }

        if (mode == Mode.SelectStaffForRoom && room is { } target)
        {
            gameController.analyticsController.Track("StaffOverviewSelectForRoomPressed");
            if (!gameController.staffController.CanPick(target, member) || staffIdx < 0 || staffIdx >= target.staff.Count)
            {
                return;
            }

            gameController.staffController.Assign(target, staffIdx, member);
            navigation.PopTopMostViewController();
            details.Refresh(gameController, target);
            return;
        }

        gameController.analyticsController.Track("StaffOverviewFindPressed");
        if (gameController.roomsController.GetRoomWithAssignedStaff(member) is { } holder)
        {
            details.Refresh(gameController, holder);
            navigation.ReplaceTopViewController(details);
        }
    }

    /// <summary>
    /// Whether an officer may be picked for the mission slot: not injured, not training, not out on
    /// a mission, and not already chosen for the mission's other slot (one officer cannot ride twice).
    /// </summary>
    public bool CanPickForMission(Staff member)
    {
        return gameController.missionController.IsFreeForMission(member) && !IsInOtherMissionSlot(member);
    }

    /// <summary>Whether the mission start screen holds the officer in the slot not being filled.</summary>
    public bool IsInOtherMissionSlot(Staff member)
    {
        var start = gameController.hudVC.missionStartVC;
        return mode == Mode.SelectStaffForMission && ReferenceEquals(start.mission, mission)
            && (staffIdx == 1 ? start.slot0staffId : start.slot1staffId) == member.id;
    }

    /// <summary>Picking for a mission: closes every screen, goes back to the station and opens the slot's vehicle room.</summary>
    public void OnGotoRoomButtonPressed()
    {
        gameController.analyticsController.Track("StaffOverviewGotoRoomPressed");
        var slotRoom = GetMissionSlotRoom();
        var log = gameController.stage?.Context.Log;
        if (log is not null && mission is not null && gameController.missionController.GetMissionTemplateForType(mission.type) is { } template)
        {
            log.Info("unlockids: " + string.Join(",", template.requiredRoomUnlockIds));
            log.Info("staffIdx " + staffIdx.ToString(System.Globalization.CultureInfo.InvariantCulture));
            log.Info("room: " + (slotRoom?.getName() ?? "none"));
        }

        if (slotRoom is null || !slotRoom.IsBuild())
        {
            return;
        }

        gameController.navigationController.PopAllViewController();
        gameController.SwitchBackFromMap();
        gameController.hudVC.buildingDetailsVc.ShowFor(gameController, slotRoom);
    }

    /// <summary>Opens the hire screen, or says why no one more can be hired.</summary>
    public void OnMoreStaffButtonPressed()
    {
        gameController.analyticsController.Track("StaffOverviewMoreStaffPressed");
        var staffController = gameController.staffController;
        if (staffController.CanHireMore())
        {
            gameController.navigationController.PresentViewController(gameController.hudVC.hireMoreStaffVC);
            return;
        }

        var dialog = gameController.hudVC.generalDialogVC;
        string text = IsStaffLimitFinal()
            ? "The staff limit has been reached!"
            : "The staff limit has been reached, upgrade the Human Resources room to be able to hire more staff!";
        dialog.Setup(gameController, "STAFF LIMIT", text, "Continue", null, null);
        gameController.navigationController.PresentViewController(dialog);
    }

    public void OnCloseButtonPressed() => CloseFromButton();

    /// <summary>
    /// Whether no upgrade can raise the limit: the staff room is at level 4, or at its own top level
    /// when it has fewer (our reception tops out at level 2), or the whole roster is hired.
    /// </summary>
    private bool IsStaffLimitFinal() =>
        gameController.staffController.GetNextUnlockStaffMember() is null || !gameController.staffController.CanStaffLimitRise();

    private static int CompareByPower(Staff a, Staff b) => b.GetPower().CompareTo(a.GetPower());

    /// <summary>For a room slot: those a training room can still train first, then those in no room, then by the room's skills.</summary>
    private int CompareForRoom(Staff a, Staff b)
    {
        var target = room!;
        if (target.type == RoomType.TrainStaff && target.importantStatIds.Count > 0)
        {
            bool trainA = CanStillTrain(target, a), trainB = CanStillTrain(target, b);
            if (trainA != trainB)
            {
                return trainA ? -1 : 1;
            }
        }

        var rooms = gameController.roomsController;
        bool freeA = rooms.GetRoomWithAssignedStaff(a) is null, freeB = rooms.GetRoomWithAssignedStaff(b) is null;
        if (freeA != freeB)
        {
            return freeA ? -1 : 1;
        }

        return b.GetPower(importantStatIds).CompareTo(a.GetPower(importantStatIds));
    }

    /// <summary>For a mission slot: officers not out on a mission first, then by the slot room's skills.</summary>
    private int CompareForMission(Staff a, Staff b)
    {
        var missions = gameController.missionController;
        bool awayA = missions.GetMissionForStaffId(a.id) is not null, awayB = missions.GetMissionForStaffId(b.id) is not null;
        if (awayA != awayB)
        {
            return awayA ? 1 : -1;
        }

        return b.GetPower(importantStatIds).CompareTo(a.GetPower(importantStatIds));
    }

    private static bool CanStillTrain(Room trainingRoom, Staff s) =>
        trainingRoom.GetMaxTrainingSkillLevel(trainingRoom.level) >= s.GetSkillLevel(trainingRoom.importantStatIds[0]) + 1;
}

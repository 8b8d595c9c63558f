using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Tutorial;

/// <summary>
/// The steps built in for each dialog id: where the camera looks, which screen opens, what the
/// tutorial builds, hires, assigns and sends out on the player's tap, and what each dialog points at.
/// </summary>
public partial class TutorialController
{
    /// <summary>The game whose first mission is a patrol car's; every other station starts with a scooter.</summary>
    public const string PatrolGameId = "patrolhq";

    /// <summary>The guided mission's strength and length: sure to be won, over in seconds.</summary>
    public const int GuidedStrength = 2;
    public const int GuidedSeconds = 5;

    public static readonly GridCoord ReceptionSlot = new(1, 0);
    public static readonly GridCoord PatrolSlot = new(-1, 0);

    /// <summary>The ids of the officers hired by the tour's two hires (steps 600 and 1700), -1 until hired here.</summary>
    private readonly int[] hired = { -1, -1 };
    private int lastHired = -1;

    /// <summary>The vehicle room of the first mission: 12 for the patrol station, else 30.</summary>
    public int PatrolRoomId => string.Equals(gameController.GameId, PatrolGameId, StringComparison.OrdinalIgnoreCase) ? Room.PatrolLeftId : Room.ScooterLeftId;

    private RoomsController Rooms => gameController.roomsController;

    private Hud Hud => gameController.hudVC;

    private void OnHired(Staff.Staff member) => lastHired = member.id;

    // ----- entering a dialog -----

    protected virtual void PrepareDialog(TutorialDialog dialog)
    {
        Log.Info(PrepareLine + dialog.id);
        var navigation = gameController.navigationController;
        switch (dialog.id)
        {
            case 200:
                OpenBuildScreen();
                break;
            case 300:
                Reset(-0.25f, ReceptionSlot);
                EnterBuildMode(Room.ReceptionId);
                break;
            case 400:
            case 500:
                Camera(-0.25f, 6f, ReceptionSlot);
                break;
            case 600:
                Reset(-0.25f, ReceptionSlot);
                navigation.PresentViewController(Hud.hireMoreStaffVC);
                break;
            case 700:
                Reset(-0.25f, ReceptionSlot);
                ShowNewOfficer(0);
                break;
            case 800:
                navigation.PopAllViewController();
                Camera(-0.25f, 6f, ReceptionSlot);
                break;
            case 900:
                Reset(-0.25f, ReceptionSlot);
                if (Rooms.GetRoom(Room.ReceptionId) is { } reception)
                {
                    Hud.buildingDetailsVc.ShowFor(gameController, reception);
                }

                break;
            case 1000:
                Reset(-0.25f, ReceptionSlot);
                PickForRoom(Room.ReceptionId);
                break;
            case 1100:
            case 2100:
                Camera(0f, 8f, null);
                break;
            case 1300:
                navigation.PopAllViewController();
                OpenBuildScreen();
                break;
            case 1400:
                Reset(-1f, PatrolSlot);
                EnterBuildMode(PatrolRoomId);
                break;
            case 1401:
            case 1500:
            case 1600:
                Camera(-1f, 6f, PatrolSlot);
                break;
            case 1700:
                Reset(-1f, PatrolSlot);
                navigation.PresentViewController(Hud.hireMoreStaffVC);
                break;
            case 1800:
                Reset(-1f, PatrolSlot);
                ShowNewOfficer(1);
                break;
            case 1900:
                Camera(-1f, 6f, PatrolSlot);
                navigation.PopAllViewController();
                break;
            case 2000:
                Reset(-1f, PatrolSlot);
                PickForRoom(PatrolRoomId);
                break;
            case 2200:
                EnsureGuidedMission();
                break;
            case 2300:
                EnsureGuidedMission();
                gameController.SwitchToMap();
                break;
            case 2400:
                gameController.SwitchToMap();
                if (EnsureGuidedMission() is { } first)
                {
                    first.duration = GuidedSeconds;
                    navigation.PopAllViewController();
                    Hud.missionStartVC.Setup(first);
                    navigation.PresentViewController(Hud.missionStartVC);
                }

                break;
            case 2500:
                gameController.SwitchToMap();
                navigation.PopAllViewController();
                if (EnsureGuidedMission() is { } mission && Rooms.GetRoom(PatrolRoomId) is { } patrol)
                {
                    Hud.staffOverviewVC.ShowForMission(mission, 0, patrol.importantStatIds, new List<int> { patrol.id });
                }

                break;
            case 2600:
            case 2700:
            case 2800:
                gameController.SwitchToMap();
                OpenMissionWithOfficer();
                break;
            case 2900:
                navigation.PopAllViewController();
                gameController.SwitchToMap();
                break;
            case 3000:
                gameController.SwitchToMap();
                break;
            case 3100:
                gameController.SwitchToMap();
                if (FirstMission() is { } decided && mapView.GetPinForMission(decided) is { } pin)
                {
                    pin.OnPinPressed();
                }

                break;
            case 3200:
                gameController.SwitchToMap();
                navigation.PopAllViewController();
                break;
            case 3300:
                gameController.SwitchBackFromMap();
                break;
            case 3400:
                navigation.PresentViewController(Hud.dailyMissionsVc);
                break;
            case 3500:
                navigation.PresentViewController(Hud.dailyMissionsVc);
                Hud.dailyMissionsVc.OnDailyMissionsTabPressed();
                break;
            case 3600:
                navigation.PopAllViewController();
                break;
        }
    }

    // ----- leaving a dialog -----

    /// <summary>
    /// Whether a tap may end the dialog: the hires must have hired someone (a refused hire stays on
    /// its step, with the not-enough dialog shown), and the mission steps need their mission.
    /// </summary>
    protected virtual bool CanFinish(TutorialDialog dialog)
    {
        switch (dialog.id)
        {
            case 600:
                gameController.sfxController.PlayClick();
                return TryHire(0);
            case 1700:
                return TryHire(1);
            case >= 2200 and <= 2800:
                return EnsureGuidedMission() is not null;
            default:
                return true;
        }
    }

    protected virtual void DialogFinished(TutorialDialog dialog)
    {
        Log.Info(FinishedLine + dialog.id);
        var sfx = gameController.sfxController;
        var navigation = gameController.navigationController;
        switch (dialog.id)
        {
            case 300:
                sfx.PlayClick();
                BuildWhereTheTourSays(Room.ReceptionId, ReceptionSlot);
                break;
            case 400:
            case 1401:
            case 3000:
                sfx.PlaySuccess();
                break;
            case 1000:
                sfx.PlayClick();
                navigation.PopAllViewController();
                Seat(0, Room.ReceptionId);
                break;
            case 1400:
                BuildWhereTheTourSays(PatrolRoomId, PatrolSlot);
                break;
            case 600:
            case 1700:
                // The hire was the tap itself (see CanFinish).
                break;
            case 2000:
                sfx.PlayClick();
                navigation.PopAllViewController();
                Seat(1, PatrolRoomId);
                break;
            case 2800:
                sfx.PlayClick();
                if (FirstMission() is { } mission && HiredOfficer(1) is { } officer)
                {
                    gameController.missionController.StartGuidedMission(mission, officer.id, GuidedSeconds);
                }

                break;
            default:
                // Every other step of the script ends with a click; an id outside it ends silently.
                if (dialog.id is >= 0 and <= 3600 && dialog.id % 100 == 0)
                {
                    sfx.PlayClick();
                }

                break;
        }
    }

    // ----- what each dialog points at -----

    protected virtual SceneObject? GetCustomHighlightTarget(TutorialDialog dialog)
    {
        var hud = Hud;
        switch (dialog.id)
        {
            case 200:
                return BuildButtonFor(Room.ReceptionId);
            case 300:
                return TourSlot(Room.ReceptionId, ReceptionSlot) is { } receptionSlot ? Rooms.GetEmptyRoom(receptionSlot.x, receptionSlot.y) : null;
            case 400:
            case 800:
                return Placed(Room.ReceptionId);
            case 1000:
            case 2000:
            case 2500:
                return hud.staffOverviewVC.staff0Button;
            case 1300:
                return BuildButtonFor(PatrolRoomId);
            case 1400:
                return TourSlot(PatrolRoomId, PatrolSlot) is { } patrolSlot ? Rooms.GetEmptyRoom(patrolSlot.x, patrolSlot.y) : null;
            case 1401:
            case 1900:
                return Placed(PatrolRoomId);
            case 2300:
                return FirstMission() is { } waiting ? mapView.GetPinForMission(waiting) : null;
            case 2400:
                return hud.missionStartVC.slot0Button;
            case 2600:
                return hud.missionStartVC.versusLabel;
            case 2700:
                return hud.missionStartVC.itemButton;
            case 2800:
                return hud.missionStartVC.startButton;
            case 2900:
            case 3000:
                return FirstMission() is { } running ? mapView.GetPinForMission(running) : null;
            default:
                return null;
        }
    }

    /// <summary>The room a <see cref="TutorialDialogContinueBehaviour.WaitForRoomIsBuild"/> dialog waits for: a patrol room named in the table stands for this station's own.</summary>
    protected virtual int RoomToWaitFor(TutorialDialog dialog)
    {
        int id = dialog.ContinueValue;
        return id is Room.ScooterLeftId or Room.PatrolLeftId ? PatrolRoomId : id;
    }

    /// <summary>The guided mission is held still while the player reads about it: it keeps its place and strength and cannot run out.</summary>
    private void HoldGuidedMission(TutorialDialog dialog)
    {
        if (dialog.id is < 2300 or > 2800 || FirstMission() is not { state: MissionState.Appeared } mission)
        {
            return;
        }

        Fix(mission);
        if (dialog.id >= 2400)
        {
            mission.stateStartTime = TimeUtil.GetUnixTime();
        }
    }

    // ----- the steps -----

    private void OpenBuildScreen() => Hud.OpenBuildScreen();

    /// <summary>Sends the camera back to the station's view and closes every screen.</summary>
    private void Reset(float x, GridCoord? keep)
    {
        Camera(x, 6f, keep);
        gameController.navigationController.PopAllViewController();
    }

    /// <summary>
    /// Frames the building, then moves the view <paramref name="x"/> slot widths sideways and zooms
    /// in as an orthographic size of <paramref name="z"/> would (8 shows the whole building). The
    /// slot <paramref name="keep"/> stays on screen, clear of the dialog box, whatever the window's shape.
    /// </summary>
    protected void Camera(float x, float z, GridCoord? keep)
    {
        if (gameController is PoliceGameController police)
        {
            police.onBuildingResized?.Invoke();
        }

        var rig = gameController.mainCamera;
        if (rig is null)
        {
            return;
        }

        rig.zoom = Math.Clamp(8f / z, rig.minZoom, rig.maxZoom);
        rig.offset = new Vector2(x * BuildingGeometry.SlotWidth, 0f);
        if (keep is not { } slot)
        {
            return;
        }

        var world = gameController.GetSlotPosition(slot);
        var camera = rig.Camera;
        float halfH = rig.baseOrthographicSize / rig.zoom;
        float halfW = halfH * camera.ScreenSize.X / camera.ScreenSize.Y;
        // The slot stays in the middle part of the view: the dialog box takes a band at the top or the bottom.
        float roomX = BuildingGeometry.SlotWidth * 0.5f, roomY = 1.2f;
        var goal = rig.Goal;
        float maxX = halfW - roomX - halfW * 0.1f, maxY = halfH * 0.45f - roomY * 0.5f;
        float dx = world.X - goal.X, dy = world.Y - goal.Y;
        var shift = new Vector2(
            dx > maxX ? dx - maxX : dx < -maxX ? dx + maxX : 0f,
            dy > maxY ? dy - maxY : dy < -maxY ? dy + maxY : 0f);
        rig.offset += shift;
    }

    private void EnterBuildMode(int roomId)
    {
        if (Rooms.GetRoom(roomId) is { state: Room.StateNotBuildId } room)
        {
            gameController.SwitchToBuildMode(room);
        }
    }

    /// <summary>
    /// Builds the room where the tour placed it: the room and the free slot are checked first and
    /// the coins taken after, so a room already built (a resumed step) or a slot already taken
    /// costs nothing. Short of coins, nothing is built and build mode stays for the player.
    /// </summary>
    private void BuildWhereTheTourSays(int roomId, GridCoord at)
    {
        var room = Rooms.GetRoom(roomId);
        if (room is null || room.state != Room.StateNotBuildId)
        {
            if (gameController.buildModeRoom is not null)
            {
                gameController.SwitchToDefaultMode(false);
            }

            return;
        }

        if (TourSlot(roomId, at) is not { } free || Rooms.GetEmptyRoom(free.x, free.y) is not { } slot)
        {
            Log.Warning("Tutorial: no free slot for room " + roomId + "; nothing is built.");
            return;
        }

        if (gameController.BuildRoomAt(room, slot))
        {
            gameController.SwitchToDefaultMode(false);
        }
    }

    /// <summary>The free slot the tour builds the room in: the one it names, or when that is taken (a resumed game) the room's first free place.</summary>
    private GridCoord? TourSlot(int roomId, GridCoord preferred)
    {
        if (Rooms.GetEmptyRoom(preferred.x, preferred.y) is not null)
        {
            return preferred;
        }

        if (Rooms.GetRoom(roomId) is not { } room)
        {
            return null;
        }

        var places = gameController.GetValidBuildPositions(room, true);
        for (int i = 0; i < places.Count; i++)
        {
            if (Rooms.GetEmptyRoom(places[i].x, places[i].y) is not null)
            {
                return places[i];
            }
        }

        return null;
    }

    /// <summary>The room where it stands (built or being built), or none.</summary>
    private Room? Placed(int roomId) => Rooms.GetRoom(roomId) is { state: not Room.StateNotBuildId } room && room.gridCoord.IsAssigned ? room : null;

    /// <summary>Presses the hire screen's coin button; true once someone was actually hired, whose id is kept for the steps after.</summary>
    private bool TryHire(int which)
    {
        if (HiredOfficer(which) is { } already && hired[which] >= 0)
        {
            return already.unlocked;
        }

        lastHired = -1;
        if (!ReferenceEquals(gameController.navigationController.Top, Hud.hireMoreStaffVC))
        {
            gameController.navigationController.PresentViewController(Hud.hireMoreStaffVC);
        }

        Hud.hireMoreStaffVC.OnCoinsButtonPressed();
        if (lastHired < 0)
        {
            return false;
        }

        hired[which] = lastHired;
        return true;
    }

    /// <summary>
    /// The officer hired by the tour's first or second hire. After a restart (the ids are not
    /// saved) they are the first and second officers of the roster the station has hired.
    /// </summary>
    public Staff.Staff? HiredOfficer(int which)
    {
        var staff = gameController.staffController;
        if (hired[which] >= 0)
        {
            return staff.GetStaff(hired[which]);
        }

        var unlocked = staff.GetUnlockedStaff();
        unlocked.Sort(static (a, b) => a.unlockOrder.CompareTo(b.unlockOrder));
        return which < unlocked.Count ? unlocked[which] : null;
    }

    private void ShowNewOfficer(int which)
    {
        if (HiredOfficer(which) is { } officer)
        {
            Hud.newStaffUnlockedVc.Setup(officer);
            gameController.navigationController.PresentViewController(Hud.newStaffUnlockedVc);
        }
    }

    private void PickForRoom(int roomId)
    {
        if (Rooms.GetRoom(roomId) is { } room)
        {
            Hud.staffOverviewVC.ShowForRoom(room, 0);
        }
    }

    /// <summary>Seats the tour's officer in the room's first slot, through the staff controller, which takes them out of any other.</summary>
    private void Seat(int which, int roomId)
    {
        if (HiredOfficer(which) is { } officer && Rooms.GetRoom(roomId) is { staff.Count: > 0 } room && room.staff[0] != officer.id)
        {
            gameController.staffController.Assign(room, 0, officer);
        }
    }

    private Engine.UI.UIButton? BuildButtonFor(int roomId)
    {
        var list = Hud.buildVC.contentPanel;
        for (int i = 0; i < list.ChildCount; i++)
        {
            if (list.GetChild(i) is BuildCell { item.buildableRoom.id: var id } cell && id == roomId)
            {
                return cell.buyButton;
            }
        }

        return null;
    }

    private void OpenMissionWithOfficer()
    {
        var navigation = gameController.navigationController;
        if (EnsureGuidedMission() is not { } mission)
        {
            return;
        }

        var start = Hud.missionStartVC;
        if (!ReferenceEquals(navigation.Top, start))
        {
            navigation.PopAllViewController();
            start.Setup(mission);
            navigation.PresentViewController(start, animated: false);
        }

        if (HiredOfficer(1) is { } officer && start.slot0staffId != officer.id)
        {
            start.slot0staffId = officer.id;
            start.Refresh();
        }
    }

    // ----- the guided mission -----

    /// <summary>
    /// Whether <paramref name="mission"/> is the one the tour is about to send out, which starts free
    /// of energy: the first mission while the tour holds it (from the pin at 2300, whose end opens
    /// its start screen, to the start at 2800).
    /// </summary>
    public bool IsGuidedMission(Mission mission) => currentDialog is { id: >= 2300 and <= 2800 } && ReferenceEquals(FirstMission(), mission);

    /// <summary>The active map mission at index 0, or none.</summary>
    public Mission? FirstMission()
    {
        var missions = gameController.missionController.activeMissions;
        return missions.Count > 0 ? missions[0] : null;
    }

    /// <summary>The kind of mission the patrol room alone can serve whose first place comes earliest on the map.</summary>
    private Mission? GuidedKind()
    {
        var missions = gameController.missionController;
        Mission? best = null;
        int bestPlace = int.MaxValue;
        for (int i = 0; i < missions.missionTemplates.Count; i++)
        {
            var t = missions.missionTemplates[i];
            if (t.requiredRoomUnlockIds.Count == 1 && t.requiredRoomUnlockIds[0] == PatrolRoomId && GuidedPlace(t) is var place and >= 0 && place < bestPlace)
            {
                best = t;
                bestPlace = place;
            }
        }

        return best;
    }

    /// <summary>The first place of the kind's sort on the map: the map never puts a mission there by itself, it is kept for this one.</summary>
    private int GuidedPlace(Mission kind)
    {
        var locations = gameController.mapController.validLocations;
        for (int i = 0; i < locations.Count; i++)
        {
            if (locations[i].missionType == kind.locationType)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Makes sure the first map mission is one the patrol room can serve, waiting at its kept
    /// place: a waiting mission of that kind is moved to the front, or one is added; a mission on
    /// the place is moved to a free one. None while the kind can't be made (no such kind on the map).
    /// </summary>
    protected Mission? EnsureGuidedMission()
    {
        var controller = gameController.missionController;
        var missions = controller.activeMissions;
        if (missions.Count > 0 && missions[0].state != MissionState.Appeared && missions[0].state != MissionState.ToRemove && IsGuidedKind(missions[0]))
        {
            // Started or decided: it is the guided mission on its way; nothing is moved under it.
            return missions[0];
        }

        if (GuidedKind() is not { } kind)
        {
            return null;
        }

        int found = -1;
        for (int i = 0; i < missions.Count && found < 0; i++)
        {
            if (missions[i].type == kind.type && missions[i].state == MissionState.Appeared)
            {
                found = i;
            }
        }

        Mission guided;
        if (found < 0)
        {
            guided = new Mission
            {
                type = kind.type,
                state = MissionState.Appeared,
                stateStartTime = TimeUtil.GetUnixTime(),
                stateDuration = 3600,
                duration = GuidedSeconds,
                itemId = -1,
                successChance = 1f,
            };
            missions.Insert(0, guided);
        }
        else
        {
            guided = missions[found];
            if (found > 0)
            {
                missions.RemoveAt(found);
                missions.Insert(0, guided);
            }
        }

        int place = GuidedPlace(kind);
        var map = gameController.mapController;
        for (int i = 1; i < missions.Count; i++)
        {
            if (missions[i].locationId == place && controller.GetMissionTemplateForType(missions[i].type) is { } other)
            {
                var free = map.GetRandomUnusedLocation(other.locationType);
                missions[i].locationId = free is null ? -1 : map.GetLocationId(free);
                if (free is null && missions[i].state == MissionState.Appeared)
                {
                    missions[i].state = MissionState.ToRemove;
                }
            }
        }

        if (guided.locationId != place || guided.strength != GuidedStrength || found != 0)
        {
            guided.locationId = place;
            guided.strength = GuidedStrength;
            map.UpdatePins();
            Hud.OnMapMissionsUpdated();
        }

        return guided;
    }

    private bool IsGuidedKind(Mission mission) => GuidedKind() is { } kind && mission.type == kind.type;

    /// <summary>Puts the guided mission back on its place and strength, redrawing the pins only when something moved.</summary>
    private void Fix(Mission mission)
    {
        if (GuidedKind() is not { } kind)
        {
            return;
        }

        int place = GuidedPlace(kind);
        if (mission.locationId != place || mission.strength != GuidedStrength)
        {
            mission.locationId = place;
            mission.strength = GuidedStrength;
            gameController.mapController.UpdatePins();
        }
    }

    // ----- skipping -----

    /// <summary>
    /// Ends the tour at once and leaves the station as the tour would have: the reception and the
    /// patrol room built and paid for, two officers hired with coins and seated in them.
    /// </summary>
    public void Skip()
    {
        var navigation = gameController.navigationController;
        navigation.PopAllViewController();
        if (gameController.buildModeRoom is not null || gameController.moveModeRoom is not null)
        {
            gameController.SwitchToDefaultMode(false);
        }

        long now = TimeUtil.GetUnixTime();
        BuildAndFinish(Room.ReceptionId, ReceptionSlot, now);
        BuildAndFinish(PatrolRoomId, PatrolSlot, now);
        // The tour's two officers, hired for coins as its steps would; they are the roster's first two.
        var staff = gameController.staffController;
        for (int missing = 2 - staff.GetNumUnlockedStaff(); missing > 0; missing--)
        {
            staff.Hire(false);
        }

        Seat(0, Room.ReceptionId);
        Seat(1, PatrolRoomId);
        Log.Info("Tutorial skipped at dialog " + currentId);
        CompleteChain();
        Camera(0f, 8f, null);
        gameController.Save();
    }

    private void BuildAndFinish(int roomId, GridCoord at, long now)
    {
        BuildWhereTheTourSays(roomId, at);
        if (Rooms.GetRoom(roomId) is { state: Room.StateBuildingId } room)
        {
            room.FinishWork(now);
        }
    }
}

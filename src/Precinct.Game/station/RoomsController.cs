using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Station;

/// <summary>
/// Every room kind of the station and the markers of its free slots: loading and saving, building,
/// floors, moving, highlighting, the lookups the game needs and the two multipliers behind every
/// balance rule.
/// </summary>
public sealed class RoomsController : SceneObject
{
    public RoomsController(IReadOnlyList<RoomTemplate> templates, SceneObject roomsParent)
        : base("RoomsController")
    {
        this.roomsParent = roomsParent;
        foreach (var t in templates)
        {
            var room = new Room(t);
            room.SetActive(false);
            roomsParent.AddChild(room);
            rooms.Add(room);
        }
    }

    public GameController gameController = null!;

    /// <summary>A room (or a floor) was placed in the building: construction has begun, or the floor stands.</summary>
    public event Action<Room>? RoomBuilt;

    /// <summary>A room's construction or upgrade finished, by its time or by a rush.</summary>
    public event Action<Room>? WorkFinished;

    public void AnnounceWorkFinished(Room room) => WorkFinished?.Invoke(room);

    /// <summary>A producing room paid what it made since its period began into the wallet.</summary>
    public event Action<RoomProduction>? Produced;

    public void AnnounceProduced(in RoomProduction production) => Produced?.Invoke(production);

    /// <summary>A bought floor was added on top of the building.</summary>
    public event Action<Room>? FloorAdded;

    /// <summary>A room's upgrade has begun; its officers have left it.</summary>
    public event Action<Room>? UpgradeStarted;
    public readonly SceneObject roomsParent;
    public readonly List<Room> rooms = new();
    public readonly List<EmptySlotRoom> emptySlots = new();
    public Engine.Core.Rgba progressRingColor = Engine.Core.Rgba.FromRgb(0x2F6FD6);
    public Engine.Core.Rgba progressRingGenerateColor = Engine.Core.Rgba.FromRgb(0x4CC46A);

    // ----- lookups -----

    public Room? GetRoom(int roomId)
    {
        foreach (var r in rooms)
        {
            if (r.id == roomId)
            {
                return r;
            }
        }

        return null;
    }

    public Room? GetRoom(int gridX, int gridY) => GetRoom(new GridCoord(gridX, gridY));

    public Room? GetRoom(GridCoord gridCoord)
    {
        foreach (var r in rooms)
        {
            if (r.gridCoord == gridCoord)
            {
                return r;
            }
        }

        return null;
    }

    public EmptySlotRoom? GetEmptyRoom(int gridX, int gridY)
    {
        var c = new GridCoord(gridX, gridY);
        foreach (var s in emptySlots)
        {
            if (s.gridCoord == c)
            {
                return s;
            }
        }

        return null;
    }

    public Room? GetRoomWithAssignedStaff(Staff.Staff member)
    {
        foreach (var r in rooms)
        {
            if (r.HasStaff(member.id))
            {
                return r;
            }
        }

        return null;
    }

    public List<Room> GetRoomsWithType(RoomType roomType) => rooms.FindAll(r => r.type == roomType);

    public List<Room> GetRoomsWithMissionStaffType(MissionStaffType missionStaffType) => rooms.FindAll(r => r.missionStaffType == missionStaffType);

    public List<int> GetRoomIdsWithMissionStaffType(MissionStaffType missionStaffType) => GetRoomsWithMissionStaffType(missionStaffType).ConvertAll(r => r.id);

    public List<Room> GetBuyableRooms() => rooms.FindAll(r => r.state == Room.StateNotBuildId && DependenciesStand(r));

    /// <summary>
    /// How many rooms the build screen offers to build now: unlocked, not built, the rooms they
    /// need built, and a free slot for them. A room that needs another first, or whose only slot
    /// another room holds (the outside and roof slots each take one of two rooms), or that finds
    /// every floor full, is not counted: the badge would otherwise promise more than the build
    /// screen lists, and the daily build goal would ask for what cannot be done.
    /// </summary>
    public int GetBuidableRoomsAmount()
    {
        int n = 0;
        foreach (var r in rooms)
        {
            if (r.unlocked && r.state == Room.StateNotBuildId && DependenciesStand(r) && CanBePlaced(r))
            {
                n++;
            }
        }

        return n;
    }

    private bool DependenciesStand(Room room) => room.dependsOnBuildingIds.TrueForAll(id => GetRoom(id) is { } dep && dep.IsBuild());

    /// <summary>Whether the room has a free slot to be built in now; a floor always has its place on top.</summary>
    public bool CanBePlaced(Room room) => room.IsFloorRoom() || gameController.GetValidBuildPositions(room, true).Count > 0;

    public int GetNumFloorsUnlocked()
    {
        int floors = 1;
        foreach (var r in rooms)
        {
            if (r.type == RoomType.AddsExtraFloor && r.state == Room.StateBuildId)
            {
                floors++;
            }
        }

        return floors;
    }

    public int GetUnlockedSlots(Room room) =>
        room.staffSlotsPerLevel.Count == 0 ? 0 : room.staffSlotsPerLevel[Math.Clamp(room.level, 0, room.staffSlotsPerLevel.Count - 1)];

    public int GetSlotUnlockLevel(Room room, int slotIdx)
    {
        for (int p = 0; p < room.staffSlotsPerLevel.Count; p++)
        {
            if (room.staffSlotsPerLevel[p] == slotIdx + 1)
            {
                return p + 1;
            }
        }

        return 5;
    }

    public Room GetNextRoom(Room room) => Browse(room, 1);

    public Room GetPrevRoom(Room room) => Browse(room, -1);

    private Room Browse(Room room, int step)
    {
        int start = rooms.FindLastIndex(r => r.id == room.id);
        if (start < 0)
        {
            return room;
        }

        for (int k = 1; k <= rooms.Count; k++)
        {
            var candidate = rooms[((start + step * k) % rooms.Count + rooms.Count) % rooms.Count];
            if (candidate.state == Room.StateBuildId && candidate.type != RoomType.AddsExtraFloor)
            {
                return candidate;
            }
        }

        return room;
    }

    // ----- multipliers -----

    public float GetRoomMultiplier(RoomType roomType)
    {
        int n = 0;
        foreach (var r in rooms)
        {
            n += r.type == roomType ? 1 : 0;
        }

        float sum = 0f;
        foreach (var r in rooms)
        {
            if (r.type == roomType && r.state == Room.StateBuildId)
            {
                sum += (r.level + 1) / (float)r.maxLevel * (1f / n);
            }
        }

        return sum;
    }

    public float GetRoomMultiplier(int roomId)
    {
        var r = GetRoom(roomId);
        return r is not null && r.state == Room.StateBuildId ? (r.level + 1) / (float)r.maxLevel : 0f;
    }

    public float GetStaffMultiplier(RoomType roomType)
    {
        int n = 0;
        foreach (var r in rooms)
        {
            n += r.type == roomType ? 1 : 0;
        }

        float sum = 0f;
        foreach (var r in rooms)
        {
            if (r.type == roomType && r.state == Room.StateBuildId)
            {
                sum += StaffShare(r) * (1f / n);
            }
        }

        return sum;
    }

    public float GetStaffMultiplier(int roomId)
    {
        var r = GetRoom(roomId);
        return r is not null && r.state == Room.StateBuildId ? StaffShare(r) : 0f;
    }

    private float StaffShare(Room r)
    {
        int slots = GetUnlockedSlots(r);
        if (slots <= 0 || r.importantStatIds.Count == 0)
        {
            return 0f;
        }

        int power = gameController.staffController.getAssignedStaffSkillPower(r.id, r.importantStatIds[0]);
        return power / (slots * 9f);
    }

    // ----- changes -----

    public void Unlock(int roomId)
    {
        foreach (var r in rooms)
        {
            if (r.id == roomId)
            {
                r.unlocked = true;
            }
        }
    }

    public void UnlockLevel(int roomId, int level)
    {
        foreach (var r in rooms)
        {
            if (r.id == roomId)
            {
                r.maxLevelUnlocked = level;
            }
        }
    }

    public EmptySlotRoom SpawnEmptySlot(GridCoord gridCoord)
    {
        var slot = new EmptySlotRoom { gameController = gameController };
        roomsParent.AddChild(slot);
        slot.localPosition = gameController.GetSlotPosition(gridCoord);
        slot.SetType(gameController.GetEmptySlotType(gridCoord));
        slot.gridCoord = gridCoord;
        emptySlots.Add(slot);
        slot.OnRepositioned();
        return slot;
    }

    public void BuildRoom(Room room, Room emptySlot)
    {
        long now = TimeUtil.GetUnixTime();
        room.gridCoord = emptySlot.gridCoord;
        room.state = Room.StateBuildingId;
        room.stateStartTime = now;
        room.regenStartTime = now;
        room.level = 0;
        room.SetActive(true);
        room.localPosition = gameController.GetSlotPosition(room.gridCoord);
        if (emptySlot is EmptySlotRoom marker)
        {
            emptySlots.Remove(marker);
            marker.Destroy();
        }

        RoomBuilt?.Invoke(room);
        room.OnRepositioned();
    }

    public void BuildFloorRoom(Room floorRoom)
    {
        long now = TimeUtil.GetUnixTime();
        floorRoom.gridCoord = GridCoord.None;
        floorRoom.state = Room.StateBuildId;
        floorRoom.stateStartTime = now;
        floorRoom.level = 0;
        floorRoom.SetActive(true);
        floorRoom.localPosition = System.Numerics.Vector3.Zero;
        int floors = GetNumFloorsUnlocked();
        foreach (var r in rooms)
        {
            if (r.state > Room.StateNotBuildId && r.gridCoord.IsAssigned && r.gridCoord.y > floors - 2)
            {
                r.gridCoord = r.gridCoord with { y = r.gridCoord.y + 1 };
                r.localPosition = gameController.GetSlotPosition(r.gridCoord);
                r.OnRepositioned();
            }
        }

        foreach (var s in emptySlots)
        {
            if (s.gridCoord.y > floors - 2)
            {
                s.gridCoord = s.gridCoord with { y = s.gridCoord.y + 1 };
                s.localPosition = gameController.GetSlotPosition(s.gridCoord);
                s.OnRepositioned();
            }
        }

        for (int x = 0; x < BuildingGeometry.SlotsPerFloor; x++)
        {
            SpawnEmptySlot(new GridCoord(x, floors - 1));
        }

        RoomBuilt?.Invoke(floorRoom);
        FloorAdded?.Invoke(floorRoom);
    }

    public void MoveRoom(Room room, Room newPos)
    {
        (room.gridCoord, newPos.gridCoord) = (newPos.gridCoord, room.gridCoord);
        room.localPosition = gameController.GetSlotPosition(room.gridCoord);
        newPos.localPosition = gameController.GetSlotPosition(newPos.gridCoord);
        room.OnRepositioned();
        newPos.OnRepositioned();
    }

    public void SwitchToBuildMode(Room room)
    {
        var valid = gameController.GetValidBuildPositions(room, true);
        foreach (var s in emptySlots)
        {
            if (valid.Contains(s.gridCoord))
            {
                s.Highlight(Room.HighlightRed, target: true);
            }
        }
    }

    public void SwitchToMoveMode(Room roomToSwitch)
    {
        var valid = gameController.GetValidBuildPositions(roomToSwitch, false);
        foreach (var s in emptySlots)
        {
            if (valid.Contains(s.gridCoord))
            {
                s.Highlight(Room.HighlightRed, target: true);
            }
        }

        foreach (var r in rooms)
        {
            if (valid.Contains(r.gridCoord))
            {
                r.Highlight(r == roomToSwitch ? Room.HighlightGreen : Room.HighlightRed, target: r != roomToSwitch);
            }
        }
    }

    public void SwitchToDefaultMode()
    {
        foreach (var s in emptySlots)
        {
            s.UnHighlight();
        }

        foreach (var r in rooms)
        {
            r.UnHighlight();
        }
    }

    /// <summary>Whether the room's next level may be bought now: not at the top, and unlocked by the player's level.</summary>
    public bool IsUpgradeAvailable(Room room)
    {
        if (room.state != Room.StateBuildId || room.level >= room.maxLevel - 1)
        {
            return false;
        }

        int u = gameController.progressController.GetNextRoomLevelUnlockLevel(room, room.level + 1);
        return u < gameController.progressController.level;
    }

    /// <summary>
    /// Buys the room's next level: the coins are taken, the staff leave (a training running here
    /// is lost) and the upgrade starts. False, with nothing changed, when the coins do not suffice.
    /// </summary>
    public bool StartUpgrade(Room room)
    {
        if (!gameController.walletController.Subtract(Economy.Currency.CoinsId, room.getUpgradePrice()))
        {
            return false;
        }

        for (int i = 0; i < room.staff.Count; i++)
        {
            if (room.staff[i] >= 0 && gameController.staffController.GetStaff(room.staff[i]) is { } member)
            {
                member.trainStartTime = -1;
            }

            room.staff[i] = -1;
        }

        long now = TimeUtil.GetUnixTime();
        room.state = Room.StateUpgradingId;
        room.stateStartTime = now;
        room.regenStartTime = now;
        UpgradeStarted?.Invoke(room);
        gameController.Save();
        return true;
    }

    // ----- save game -----

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public RoomsControllerSaveData GetSaveData(RoomsControllerSaveData? into = null)
    {
        var record = into ?? new RoomsControllerSaveData();
        var list = record.rooms = SaveRecords.Sized(record.rooms, rooms.Count);
        for (int i = 0; i < rooms.Count; i++)
        {
            var r = rooms[i];
            var saved = list[i];
            saved.id = r.id;
            saved.level = r.level;
            saved.state = r.state;
            saved.stateStartTime = r.stateStartTime;
            saved.gridCoordX = r.gridCoord.x;
            saved.gridCoordY = r.gridCoord.y;
            saved.staff = r.staff;
            saved.unlocked = r.unlocked;
            saved.maxLevelUnlocked = r.maxLevelUnlocked;
            saved.regenStartTime = r.regenStartTime;
        }

        return record;
    }

    public void LoadSaveGame(RoomsControllerSaveData? data)
    {
        long now = TimeUtil.GetUnixTime();
        foreach (var s in emptySlots)
        {
            s.Destroy();
        }

        emptySlots.Clear();
        foreach (var r in rooms)
        {
            r.gameController = gameController;
            r.SetActive(false);
            r.gridCoord = GridCoord.None;
            r.state = Room.StateNotBuildId;
            r.staff = new List<int> { -1, -1, -1 };
            r.level = 1;
            r.maxLevelUnlocked = 1;
            r.regenStartTime = now;
            r.unlocked = r.contentUnlocked;
            r.UnHighlight();
        }

        if (data?.rooms is not null)
        {
            foreach (var entry in data.rooms)
            {
                var r = GetRoom(entry.id);
                if (r is null)
                {
                    continue;
                }

                r.level = entry.level;
                r.state = entry.state;
                r.stateStartTime = entry.stateStartTime;
                r.regenStartTime = entry.regenStartTime;
                r.gridCoord = new GridCoord(entry.gridCoordX, entry.gridCoordY);
                r.staff = entry.staff ?? new List<int>();
                r.unlocked = entry.unlocked;
                r.maxLevelUnlocked = entry.maxLevelUnlocked;
            }

            RepairLoadedRooms(now);
        }

        foreach (var r in rooms)
        {
            if (r.state > Room.StateNotBuildId)
            {
                r.SetActive(true);
                r.localPosition = gameController.GetSlotPosition(r.gridCoord);
                r.OnRepositioned();
            }
        }

        foreach (var slot in gameController.GetAvailableSlotPositions())
        {
            if (GetRoom(slot) is null)
            {
                SpawnEmptySlot(slot);
            }
        }
    }

    /// <summary>
    /// A save written by this game always holds together; one damaged on disk may not. Whatever
    /// cannot stand is put right so the station stays playable: unknown states become "not built",
    /// levels stay in range, times stay sane, every room has three slots with each officer in at
    /// most one, floors stand nowhere, and a room whose slot is impossible or taken moves to a
    /// free valid slot, or is taken down when there is none.
    /// </summary>
    private void RepairLoadedRooms(long now)
    {
        var seenStaff = new HashSet<int>();
        foreach (var r in rooms)
        {
            if (r.state is < Room.StateNotBuildId or > Room.StateUpgradingId)
            {
                r.state = Room.StateNotBuildId;
            }

            int top = Math.Max(0, r.maxLevel - 1);
            r.level = r.state == Room.StateNotBuildId ? Math.Clamp(r.level, 0, Math.Max(1, top)) : Math.Clamp(r.level, 0, r.state == Room.StateUpgradingId ? Math.Max(0, top - 1) : top);
            r.stateStartTime = SaneTime.OrNow(r.stateStartTime, now);
            r.regenStartTime = SaneTime.OrNow(r.regenStartTime, now);
            var slots = new List<int> { -1, -1, -1 };
            for (int i = 0; i < 3 && i < r.staff.Count; i++)
            {
                int id = r.staff[i];
                if (id >= 0 && seenStaff.Add(id))
                {
                    slots[i] = id;
                }
            }

            r.staff = slots;
            if (r.IsFloorRoom())
            {
                r.gridCoord = GridCoord.None;
                if (r.state > Room.StateNotBuildId)
                {
                    r.state = Room.StateBuildId;
                }
            }
        }

        var taken = new HashSet<GridCoord>();
        var misplaced = new List<Room>();
        foreach (var r in rooms)
        {
            if (r.IsFloorRoom())
            {
                continue;
            }

            if (r.state == Room.StateNotBuildId)
            {
                r.gridCoord = GridCoord.None;
                continue;
            }

            bool valid = gameController.IsValidPosition(r, r.gridCoord);
            if (valid && taken.Add(r.gridCoord))
            {
                continue;
            }

            misplaced.Add(r);
        }

        foreach (var r in misplaced)
        {
            var options = gameController.GetValidBuildPositions(r, false);
            int free = options.FindIndex(c => !taken.Contains(c));
            if (free >= 0)
            {
                r.gridCoord = options[free];
                taken.Add(options[free]);
            }
            else
            {
                r.gridCoord = GridCoord.None;
                r.state = Room.StateNotBuildId;
                r.staff = new List<int> { -1, -1, -1 };
            }
        }
    }
}

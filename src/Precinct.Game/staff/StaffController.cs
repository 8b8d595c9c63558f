using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Staff;

/// <summary>
/// The roster and everything that happens to an officer: hiring, room slots, training, injury
/// and recovery. Every frame it marks finished trainings and recoveries.
/// </summary>
public sealed class StaffController : SceneObject
{
    public const int DiamondHirePrice = 100;

    public StaffController(IReadOnlyList<Staff> roster)
        : base("StaffController")
    {
        staffs = new List<Staff>(roster);
    }

    public GameController gameController = null!;

    /// <summary>An officer joined the station.</summary>
    public event Action<Staff>? Hired;

    /// <summary>A finished training was collected: the skill has risen and the officer has left the room.</summary>
    public event Action<TrainingResult>? TrainingCollected;

    /// <summary>A training was finished for diamonds; it waits to be collected.</summary>
    public event Action<Staff>? TrainingRushed;

    /// <summary>A healed patient left the medical room.</summary>
    public event Action<Staff>? PatientReleased;

    /// <summary>A treatment was finished for diamonds and the patient left the medical room.</summary>
    public event Action<Staff>? HealingRushed;

    /// <summary>A training's time ran out (at the second given): the officer waits in the room for it to be collected.</summary>
    public event Action<Staff, long>? TrainingFinished;

    /// <summary>
    /// An injured officer's recovery ran out (at the second given): one in the infirmary waits to be
    /// released, one elsewhere is fit again at once.
    /// </summary>
    public event Action<Staff, long>? RecoveryFinished;

    public readonly List<Staff> staffs;

    private static long Now => TimeUtil.GetUnixTime();

    // ----- roster -----

    public Staff? GetStaff(int staffId)
    {
        foreach (var s in staffs)
        {
            if (s.id == staffId)
            {
                return s;
            }
        }

        return null;
    }

    public Staff? GetNextUnlockStaffMember()
    {
        for (int p = 0; p < staffs.Count; p++)
        {
            foreach (var s in staffs)
            {
                if (s.unlockOrder == p && !s.unlocked)
                {
                    return s;
                }
            }
        }

        return null;
    }

    public int GetNumUnlockedStaff()
    {
        for (int p = 0; p < staffs.Count; p++)
        {
            foreach (var s in staffs)
            {
                if (s.unlockOrder == p && !s.unlocked)
                {
                    return p;
                }
            }
        }

        return staffs.Count;
    }

    public int GetNextStaffPrice()
    {
        int n = GetNumUnlockedStaff();
        float x = staffs.Count > 1 ? n / (float)(staffs.Count - 1) : 1f;
        return (int)(x * x * 249f) * 1000 + 1000;
    }

    public List<Staff> GetUnlockedStaff()
    {
        var list = new List<Staff>();
        for (int p = 0; p < staffs.Count; p++)
        {
            foreach (var s in staffs)
            {
                if (s.unlockOrder == p && s.unlocked)
                {
                    list.Add(s);
                }
            }
        }

        return list;
    }

    public int getAssignedStaffSkillPower(int roomId, int skillId)
    {
        var room = gameController.roomsController.GetRoom(roomId);
        if (room is null)
        {
            return 0;
        }

        int sum = 0;
        foreach (int id in room.staff)
        {
            if (id >= 0 && GetStaff(id) is { } member)
            {
                sum += member.GetSkillLevel(skillId);
            }
        }

        return sum;
    }

    // ----- hiring -----

    /// <summary>The range of skill levels a new officer gets: better with the reception's staff, fixed 4 to 8 when paid in diamonds.</summary>
    public (int low, int high) GetNewStaffSkillRange(bool paidWithDiamonds)
    {
        if (paidWithDiamonds)
        {
            return (4, 8);
        }

        float m = gameController.balanceController.GetNewStaffSkillMultiplier();
        return ((int)MathF.Round(m * 3f, MidpointRounding.ToEven) + 1, (int)MathF.Round(m * 6f, MidpointRounding.ToEven) + 2);
    }

    public bool CanHireMore() => GetNumUnlockedStaff() < gameController.balanceController.GetMaxStaffMembers() && GetNextUnlockStaffMember() is not null;

    /// <summary>
    /// Whether an upgrade can still raise the staff limit: the staff room is not yet at level 4 (or
    /// at its own top level when it has fewer).
    /// </summary>
    public bool CanStaffLimitRise()
    {
        foreach (var r in gameController.roomsController.rooms)
        {
            if (r.type == RoomType.MoreAndBetterStaffMembers)
            {
                return !r.IsBuild() || r.level < Math.Min(4, r.maxLevel - 1);
            }
        }

        return false;
    }

    /// <summary>Whether someone can still be hired today or after an upgrade of the staff room.</summary>
    public bool CanEverHireMore() => CanHireMore() || (GetNextUnlockStaffMember() is not null && CanStaffLimitRise());

    /// <summary>
    /// Hires the next officer of the roster for coins or diamonds. Null, with nothing paid, when
    /// the price cannot be paid or the whole roster is already hired.
    /// </summary>
    public Staff? Hire(bool payWithDiamonds)
    {
        var member = GetNextUnlockStaffMember();
        if (member is null)
        {
            return null;
        }

        bool paid = payWithDiamonds
            ? gameController.walletController.Subtract(Currency.DiamondsId, DiamondHirePrice)
            : gameController.walletController.Subtract(Currency.CoinsId, GetNextStaffPrice());
        if (!paid)
        {
            return null;
        }

        member.unlocked = true;
        var (low, high) = GetNewStaffSkillRange(payWithDiamonds);
        foreach (var template in gameController.skillController.skills)
        {
            member.SetSkillLevel(template.id, RandomUtil.Range(low, high + 1));
        }

        Hired?.Invoke(member);
        gameController.Save();
        return member;
    }

    // ----- assignment -----

    public bool IsInjured(Staff s) => s.recoverStartTime != -1;

    public bool IsTraining(Staff s) => s.trainStartTime != -1;

    public bool IsOnMission(Staff s) => gameController.missionController.IsStaffOnMission(s.id);

    /// <summary>Whether the officer can be put into the room: the medical room takes the injured; other rooms the idle, and a training room only those it can still train.</summary>
    public bool CanPick(Room room, Staff s)
    {
        if (!s.unlocked || room.HasStaff(s.id))
        {
            return false;
        }

        if (room.type == RoomType.RecoveryStaff)
        {
            return IsInjured(s);
        }

        if (IsTraining(s) || IsInjured(s) || IsOnMission(s))
        {
            return false;
        }

        return room.type != RoomType.TrainStaff || room.importantStatIds.Count == 0
            || room.GetMaxTrainingSkillLevel(room.level) >= s.GetSkillLevel(room.importantStatIds[0]) + 1;
    }

    /// <summary>The officers the selection list offers for the room (pickable or not).</summary>
    public List<Staff> GetCandidates(Room room)
    {
        var list = new List<Staff>();
        foreach (var s in GetUnlockedStaff())
        {
            if (room.HasStaff(s.id))
            {
                continue;
            }

            if (room.type == RoomType.RecoveryStaff && !IsInjured(s))
            {
                continue;
            }

            list.Add(s);
        }

        return list;
    }

    /// <summary>Puts the officer into slot <paramref name="slot"/> of the room, out of any other slot; training starts, and a patient keeps the share of the recovery already done.</summary>
    public void Assign(Room room, int slot, Staff s)
    {
        foreach (var r in gameController.roomsController.rooms)
        {
            for (int i = 0; i < r.staff.Count; i++)
            {
                if (r.staff[i] == s.id)
                {
                    r.staff[i] = -1;
                }
            }
        }

        if (room.type == RoomType.TrainStaff)
        {
            s.trainStartTime = Now;
        }

        if (room.type == RoomType.RecoveryStaff && s.recoverStartTime >= 0)
        {
            var promotions = gameController.promotionsController;
            long before = GetRecoveryWork(s);
            long done = promotions.GetWorkDone(s.recoverStartTime, Now);
            room.staff[slot] = s.id;
            long after = GetRecoveryWork(s);
            s.recoverStartTime = promotions.GetWorkStartFor(before > 0 ? (long)(done / (float)before * after) : 0, Now);
        }

        room.staff[slot] = s.id;
        gameController.Save();
    }

    // ----- training -----

    public long GetRemainingTrainingTime(Staff s, Room room)
    {
        if (s.trainStartTime == 1 || room.importantStatIds.Count == 0)
        {
            return -1;
        }

        return s.trainStartTime + room.GetTrainingDuration(s, room.importantStatIds[0]) - Now;
    }

    public bool IsTrainingFinished(Staff s, Room room) => GetRemainingTrainingTime(s, room) < 0;

    /// <summary>Collects a finished training: the skill rises by one and the officer leaves the room.</summary>
    public void CollectTraining(Room room, Staff s)
    {
        int skillId = room.importantStatIds[0];
        int newLevel = s.GetSkillLevel(skillId) + 1;
        s.SetSkillLevel(skillId, newLevel);
        s.trainStartTime = -1;
        ClearSlot(room, s);
        TrainingCollected?.Invoke(new TrainingResult(s, room, skillId, newLevel));
        gameController.Save();
    }

    /// <summary>A paid training rush: the training counts as finished and waits to be collected.</summary>
    public void OnTrainingRushPaid(Staff s)
    {
        TrainingRushed?.Invoke(s);
        s.trainStartTime = -1;
        gameController.Save();
    }

    // ----- injury and recovery -----

    public void Injure(IEnumerable<int> staffIds)
    {
        long now = Now;
        foreach (int id in staffIds)
        {
            if (GetStaff(id) is { } s)
            {
                s.recoverStartTime = now;
            }
        }
    }

    public float GetMedBayMultiplier()
    {
        foreach (var r in gameController.roomsController.rooms)
        {
            if (r.type == RoomType.RecoveryStaff)
            {
                return (r.level + 1) * 0.15f;
            }
        }

        return 0.15f;
    }

    public float GetMedBayMultiplier(Staff? s)
    {
        if (s is not null && gameController.roomsController.GetRoomWithAssignedStaff(s) is not { type: RoomType.RecoveryStaff })
        {
            return 1f;
        }

        return 1f - GetMedBayMultiplier();
    }

    /// <summary>The recovery's length at normal speed: an hour, shortened in the infirmary.</summary>
    public long GetRecoveryWork(Staff s) => (long)(3600f * GetMedBayMultiplier(s));

    /// <summary>How long the recovery takes from the injury (from now for an officer not injured): its work, counted double while fast forward runs.</summary>
    public long GetTotalRecoveryTime(Staff s)
    {
        long start = RecoveryStart(s);
        return gameController.promotionsController.GetWorkEndTime(start, GetRecoveryWork(s)) - start;
    }

    /// <summary>The share of the recovery that is done, for its progress ring.</summary>
    public float GetRecoveryProgress(Staff s) =>
        BoostedWork.Share(gameController.promotionsController.GetWorkDone(RecoveryStart(s), Now), GetRecoveryWork(s));

    /// <summary>A recovery counts from the injury (1 marks one finished long ago); without one, from now.</summary>
    private long RecoveryStart(Staff s) => s.recoverStartTime >= 0 ? s.recoverStartTime : Now;

    public long GetRemainingRecoveryTime(Staff s) => s.recoverStartTime + GetTotalRecoveryTime(s) - Now;

    public int GetRecoveryRushPrice(Staff s, long remainingTime) => Room.RushPrice(remainingTime);

    /// <summary>Lets a healed patient leave the medical room.</summary>
    public void ReleaseFromMedBay(Room room, Staff s)
    {
        PatientReleased?.Invoke(s);
        s.recoverStartTime = -1;
        ClearSlot(room, s);
        gameController.Save();
    }

    public void OnHealingRushPaid(Room room, Staff s)
    {
        HealingRushed?.Invoke(s);
        s.recoverStartTime = -1;
        ClearSlot(room, s);
        gameController.Save();
    }

    private static void ClearSlot(Room room, Staff s)
    {
        for (int i = 0; i < room.staff.Count; i++)
        {
            if (room.staff[i] == s.id)
            {
                room.staff[i] = -1;
            }
        }
    }

    // ----- every frame -----

    protected override void Update()
    {
        bool healedOutside = false;
        long now = Now;
        for (int i = 0; i < staffs.Count; i++)
        {
            var s = staffs[i];
            if (!s.unlocked)
            {
                continue;
            }

            if (s.recoverStartTime >= 0 && s.recoverStartTime + GetTotalRecoveryTime(s) - now < 0)
            {
                long healedAt = s.recoverStartTime + GetTotalRecoveryTime(s);
                if (gameController.roomsController.GetRoomWithAssignedStaff(s) is { type: RoomType.RecoveryStaff })
                {
                    s.recoverStartTime = 1;
                }
                else
                {
                    s.recoverStartTime = -1;
                    healedOutside = true;
                }

                RecoveryFinished?.Invoke(s, healedAt);
            }

            if (s.trainStartTime >= 0 && s.trainStartTime != 1 && gameController.roomsController.GetRoomWithAssignedStaff(s) is { } room
                && room.importantStatIds.Count > 0 && s.trainStartTime + room.GetTrainingDuration(s, room.importantStatIds[0]) - now < 0)
            {
                long trainedAt = s.trainStartTime + room.GetTrainingDuration(s, room.importantStatIds[0]);
                s.trainStartTime = 1;
                TrainingFinished?.Invoke(s, trainedAt);
            }
        }

        if (healedOutside)
        {
            gameController.Save();
        }
    }

    // ----- save game -----

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public StaffControllerSaveData GetSaveData(StaffControllerSaveData? into = null)
    {
        var record = into ?? new StaffControllerSaveData();
        var list = record.staffs = SaveRecords.Sized(record.staffs, staffs.Count);
        for (int i = 0; i < staffs.Count; i++)
        {
            var s = staffs[i];
            var saved = list[i];
            saved.id = s.id;
            saved.level = s.level;
            saved.unlocked = s.unlocked;
            saved.trainStartTime = s.trainStartTime;
            saved.recoverStartTime = s.recoverStartTime;
            var skills = saved.skills = SaveRecords.Sized(saved.skills, s.skills.Count);
            for (int k = 0; k < s.skills.Count; k++)
            {
                skills[k].id = s.skills[k].id;
                skills[k].level = s.skills[k].level;
            }
        }

        return record;
    }

    public void LoadSaveGame(StaffControllerSaveData? data)
    {
        foreach (var s in staffs)
        {
            s.gameController = gameController;
            s.level = 0;
            s.unlocked = false;
            s.trainStartTime = -1;
            s.recoverStartTime = -1;
            s.skills = new List<Skill>(gameController.skillController.skills.Count);
            foreach (var t in gameController.skillController.skills)
            {
                s.skills.Add(new Skill(t.id, 0));
            }
        }

        if (data?.staffs is null)
        {
            DropStaffNotHired();
            return;
        }

        long now = Now;
        foreach (var entry in data.staffs)
        {
            var s = GetStaff(entry.id);
            if (s is null)
            {
                continue;
            }

            s.level = entry.level;
            s.unlocked = entry.unlocked;
            s.trainStartTime = SaneTime.TimerOrOff(entry.trainStartTime, now);
            s.recoverStartTime = SaneTime.TimerOrOff(entry.recoverStartTime, now);
            if (entry.skills is null)
            {
                continue;
            }

            foreach (var k in entry.skills)
            {
                // Skill levels stay within what the game can reach, so a damaged save cannot break the tables.
                s.SetSkillLevel(k.id, Math.Clamp(k.level, 0, 99));
            }
        }

        DropStaffNotHired();
        DropTrainingsWithoutRoom();
    }

    /// <summary>
    /// A training lives in a training room's slot; one whose officer sits in none (a damaged save, or
    /// a room the load had to take down) is dropped, or the officer would stay "training" for good.
    /// </summary>
    private void DropTrainingsWithoutRoom()
    {
        foreach (var s in staffs)
        {
            if (s.trainStartTime != -1 && gameController.roomsController.GetRoomWithAssignedStaff(s) is not { type: RoomType.TrainStaff })
            {
                s.trainStartTime = -1;
            }
        }
    }

    /// <summary>Slots hold hired officers only; an id that names no hired member (a damaged save) is cleared.</summary>
    private void DropStaffNotHired()
    {
        foreach (var r in gameController.roomsController.rooms)
        {
            for (int i = 0; i < r.staff.Count; i++)
            {
                if (r.staff[i] >= 0 && GetStaff(r.staff[i]) is not { unlocked: true })
                {
                    r.staff[i] = -1;
                }
            }
        }
    }
}

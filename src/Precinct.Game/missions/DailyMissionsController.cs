using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>
/// The day's eight goals: drawn at the first frame of a local day from the goals the station
/// can work on, advanced by the game's events, claimed on the missions screen.
/// </summary>
public class DailyMissionsController : SceneObject
{
    /// <summary>How many goals a day holds; the last asks for the others to be claimed.</summary>
    public const int MissionsPerDay = 8;

    /// <summary>The coins of a day's first seven goals, from this up to <see cref="MaxCoinsReward"/> - 1.</summary>
    public const int MinCoinsReward = 250;

    public const int MaxCoinsReward = 1000;

    /// <summary>The diamonds of the eighth goal.</summary>
    public const int DiamondsReward = 3;

    /// <summary>The experience of every goal, from this up to <see cref="MaxExperienceReward"/> - 1.</summary>
    public const int MinExperienceReward = 15;

    public const int MaxExperienceReward = 45;

    /// <summary>A skill below this level can still be trained somewhere.</summary>
    private const int TopSkillLevel = 9;

    /// <summary>The skills the training rooms teach.</summary>
    private const int LastTrainedSkillId = 4;

    private LocalDayWatch dayWatch;

    public DailyMissionsController(DailyContent tables)
        : base("DailyMissionsController")
    {
        Tables = tables;
        missionTemplates = tables.dailyMissionTemplates;
    }

    public DailyContent Tables { get; }

    public GameController gameController = null!;

    /// <summary>The goal kinds; the first template of a type is the one used.</summary>
    public readonly List<DailyMission> missionTemplates;

    /// <summary>The local day ("yyyyMMdd") of the current goals; empty before the first list.</summary>
    public string currentDay = "";

    public List<DailyMission> activeMissions = new();

    /// <summary>Raised after the goals changed in a way a showing missions screen must redraw: a new day, a goal reached or claimed.</summary>
    public event Action? MissionsChanged;

    /// <summary>A reached goal is being claimed; its rewards are about to be paid.</summary>
    public event Action<DailyMission>? Claiming;

    /// <summary>The station reached a local day it had not had: the day's new goals are drawn.</summary>
    public event Action? NewDay;

    /// <summary>How many actions of each kind were reported since the game started (not saved).</summary>
    public int roomsBuilt, roomsUpgraded, staffHired, trainingsFinished, itemsCollected;

    public long coinsCollected;

    protected override void Update() => UpdateMissions();

    /// <summary>
    /// At the first frame of a local day the station has not had, yesterday's goals give way to
    /// eight new ones; a clock set back brings none and leaves reached goals to be claimed.
    /// </summary>
    public virtual void UpdateMissions()
    {
        if (!dayWatch.Renews(ref currentDay, gameController.latestTimeSeen))
        {
            return;
        }

        Log("new day");
        activeMissions = CreateMissions(TimeUtil.GetUnixTime());
        gameController.SaveAtFrameEnd();
        NewDay?.Invoke();
        MissionsChanged?.Invoke();
    }

    // ----- the day's draw -----

    private List<DailyMission> CreateMissions(long now)
    {
        var qualifying = GetQualifyingTypes();
        var pool = new List<int>(qualifying);
        var list = new List<DailyMission>(MissionsPerDay);
        for (int p = 0; p < MissionsPerDay; p++)
        {
            int type = (int)DailyMissionType.DailyMissions;
            if (p < MissionsPerDay - 1)
            {
                // Should the station qualify for fewer than seven goals, the day repeats some rather than show fewer.
                if (pool.Count == 0)
                {
                    pool.AddRange(qualifying);
                }

                if (pool.Count == 0)
                {
                    continue;
                }

                type = pool[RandomUtil.Range(0, pool.Count)];
                pool.Remove(type);
            }

            var template = GetMissionTemplateForType(type);
            if (template is null)
            {
                continue;
            }

            bool last = p == MissionsPerDay - 1;
            list.Add(new DailyMission
            {
                type = type,
                targetType = DrawTarget(template),
                amountRequired = RandomUtil.Range(template.rndMinAmount, template.rndMaxAmount + 1),
                rewards = new List<DailyMissionReward>
                {
                    last
                        ? new((int)DailyMissionRewardType.Currency, Currency.DiamondsId, DiamondsReward)
                        : new((int)DailyMissionRewardType.Currency, Currency.CoinsId, RandomUtil.Range(MinCoinsReward, MaxCoinsReward)),
                    new((int)DailyMissionRewardType.Experience, 0, RandomUtil.Range(MinExperienceReward, MaxExperienceReward)),
                },
                amount = 0,
                state = (int)DailyMissionState.Appeared,
                stateStartTime = now,
                stateDuration = 0,
            });
        }

        return list;
    }

    /// <summary>The goal types the station can work on today, one entry per qualifying template, in template order.</summary>
    public List<int> GetQualifyingTypes()
    {
        var pool = new List<int>();
        foreach (var template in missionTemplates)
        {
            if (Qualifies(template))
            {
                pool.Add(template.type);
            }
        }

        return pool;
    }

    /// <summary>
    /// Whether a goal can be worked on today. A goal about a training room or a map mission
    /// kind also needs a target it can name, or the player would be asked for the impossible.
    /// </summary>
    private bool Qualifies(DailyMission template)
    {
        switch ((DailyMissionType)template.type)
        {
            case DailyMissionType.DailyMissions:
                return false;
            case DailyMissionType.MissionsOfType:
                return AnyBuiltRoomWithTwoSkills() && (template.validTargetTypes.Count > 0 || AnyMissionKindReady());
            case DailyMissionType.BuildRooms:
                return gameController.roomsController.GetBuidableRoomsAmount() != 0;
            case DailyMissionType.HireStaffs:
                // Someone left on the roster, and room for them now or after an upgrade.
                return gameController.staffController.CanEverHireMore();
            case DailyMissionType.TrainStaffs:
                return CanTrain();
            case DailyMissionType.TrainStaffsInRoom:
                return CanTrain() && AnyUnlockedRoom(template.validTargetTypes);
            case DailyMissionType.UpgradeRooms:
                return AnyUnlockedRoomBelowMaxLevel();
            default:
                return Enum.IsDefined((DailyMissionType)template.type);
        }
    }

    private int DrawTarget(DailyMission template)
    {
        var choices = new List<int>();
        if (template.validTargetTypes.Count > 0)
        {
            foreach (int id in template.validTargetTypes)
            {
                if (template.type != (int)DailyMissionType.TrainStaffsInRoom || gameController.roomsController.GetRoom(id) is { unlocked: true })
                {
                    choices.Add(id);
                }
            }
        }
        else if (template.type == (int)DailyMissionType.MissionsOfType)
        {
            foreach (var kind in gameController.missionController.missionTemplates)
            {
                if (AllBuilt(kind.requiredRoomUnlockIds))
                {
                    choices.Add(kind.type);
                }
            }

            int drawn = choices.Count == 0 ? 0 : choices[RandomUtil.Range(0, choices.Count)];
            Log("[DAILY] mission.targetType " + drawn.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return drawn;
        }

        return choices.Count == 0 ? 0 : choices[RandomUtil.Range(0, choices.Count)];
    }

    private bool AnyBuiltRoomWithTwoSkills()
    {
        foreach (var room in gameController.roomsController.rooms)
        {
            if (room.importantStatIds.Count == 2 && room.IsBuild())
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyMissionKindReady()
    {
        foreach (var kind in gameController.missionController.missionTemplates)
        {
            if (AllBuilt(kind.requiredRoomUnlockIds))
            {
                return true;
            }
        }

        return false;
    }

    private bool AllBuilt(List<int> roomIds)
    {
        foreach (int id in roomIds)
        {
            if (gameController.roomsController.GetRoom(id) is not { } room || !room.IsBuild())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A training room is unlocked and someone on the roster, hired or not, still has a trainable skill to learn.</summary>
    private bool CanTrain()
    {
        bool roomUnlocked = false;
        foreach (var room in gameController.roomsController.rooms)
        {
            roomUnlocked |= room.unlocked && room.type == RoomType.TrainStaff;
        }

        if (!roomUnlocked)
        {
            return false;
        }

        foreach (var member in gameController.staffController.staffs)
        {
            for (int skillId = 0; skillId <= LastTrainedSkillId; skillId++)
            {
                if (member.GetSkillLevel(skillId) < TopSkillLevel)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool AnyUnlockedRoom(List<int> roomIds)
    {
        foreach (int id in roomIds)
        {
            if (gameController.roomsController.GetRoom(id) is { unlocked: true })
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyUnlockedRoomBelowMaxLevel()
    {
        foreach (var room in gameController.roomsController.rooms)
        {
            // The top level is maxLevel - 1; a room not built yet counts when it could be built.
            if (room.unlocked && room.level < room.maxLevel - 1 && (room.IsBuild() || gameController.roomsController.CanBePlaced(room)))
            {
                return true;
            }
        }

        return false;
    }

    public DailyMission? GetMissionTemplateForType(int type)
    {
        foreach (var template in missionTemplates)
        {
            if (template.type == type)
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>The daily goals' share of the HUD badge: how many wait to be claimed.</summary>
    public int GetImportantMissionsCount()
    {
        int n = 0;
        foreach (var m in activeMissions)
        {
            n += m.state == (int)DailyMissionState.Completed ? 1 : 0;
        }

        return n;
    }

    // ----- claiming -----

    /// <summary>
    /// Claims a reached goal: pays its coins (diamonds for the eighth) and experience. False, with
    /// nothing changed, unless the goal is reached. <paramref name="levelUp"/> is the level the
    /// experience reached, which the caller presents on the rewards screen.
    /// </summary>
    public bool ClaimMission(DailyMission mission, out LevelUp? levelUp)
    {
        levelUp = null;
        if (mission.state != (int)DailyMissionState.Completed)
        {
            return false;
        }

        Claiming?.Invoke(mission);
        foreach (var reward in mission.rewards)
        {
            if (reward.type == (int)DailyMissionRewardType.Currency)
            {
                gameController.walletController.Add(reward.id, reward.amount);
            }
            else if (reward.type == (int)DailyMissionRewardType.Experience)
            {
                levelUp = gameController.progressController.AddExperience(reward.amount) ?? levelUp;
            }
        }

        mission.state = (int)DailyMissionState.Claimed;
        OnDailyMissionClaimed(mission);
        gameController.Save();
        MissionsChanged?.Invoke();
        return true;
    }

    // ----- progress: the game reports its events here; the action that caused one saves -----

    public void OnIdleMissionClaimed(IdleMission idleMission) => Count(DailyMissionType.IdleMissions, 1);

    public void OnDailyMissionClaimed(DailyMission claimedDailyMission) => Count(DailyMissionType.DailyMissions, 1);

    public void OnRoomBuild(Room room)
    {
        roomsBuilt++;
        Count(DailyMissionType.BuildRooms, 1);
    }

    public void OnRoomUpgraded(Room room)
    {
        roomsUpgraded++;
        Count(DailyMissionType.UpgradeRooms, 1);
    }

    public void OnStaffMemberHired(Staff.Staff member)
    {
        staffHired++;
        Count(DailyMissionType.HireStaffs, 1);
    }

    public void OnStaffFinishedTraining(Staff.Staff member, Room room)
    {
        trainingsFinished++;
        Count(DailyMissionType.TrainStaffs, 1);
        CountTarget(DailyMissionType.TrainStaffsInRoom, room.id, 1);
    }

    /// <summary>Every coin, diamond and energy unit paid into the wallet, whatever paid it.</summary>
    public void OnCurrencyCollected(Currency currency, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        if (currency.id == Currency.CoinsId)
        {
            coinsCollected += amount;
        }

        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            if (m.type is (int)DailyMissionType.CollectSoftCurrency or (int)DailyMissionType.CollectHardCurrency or (int)DailyMissionType.CollectEnergy
                && GetMissionTemplateForType(m.type) is { validTargetTypes.Count: > 0 } template
                && template.validTargetTypes[0] == currency.id)
            {
                Progress(m, amount);
            }
        }
    }

    public void OnItemCollected(Item item, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        itemsCollected += amount;
        Count(DailyMissionType.CollectItems, amount);
    }

    public void OnMissionClaimed(Mission mission)
    {
        Count(DailyMissionType.Missions, 1);
        CountTarget(DailyMissionType.MissionsOfType, mission.type, 1);
    }

    private void Count(DailyMissionType type, int increment)
    {
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            if (m.type == (int)type && (type != DailyMissionType.DailyMissions || m.state != (int)DailyMissionState.Claimed))
            {
                Progress(m, increment);
            }
        }
    }

    private void CountTarget(DailyMissionType type, int targetType, int increment)
    {
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            if (m.type == (int)type && m.targetType == targetType)
            {
                Progress(m, increment);
            }
        }
    }

    /// <summary>Progress keeps counting past the goal (also once claimed); reaching it makes the goal claimable.</summary>
    private void Progress(DailyMission m, int increment)
    {
        m.amount = (int)Math.Min((long)m.amount + increment, int.MaxValue);
        if (m.amount >= m.amountRequired && m.state == (int)DailyMissionState.Appeared)
        {
            m.state = (int)DailyMissionState.Completed;
            MissionsChanged?.Invoke();
        }
    }

    private void Log(string line) => stage?.Context.Log.Info(line);

    // ----- save game -----

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public DailyMissionControllerSaveData GetSaveData(DailyMissionControllerSaveData? into = null)
    {
        var record = into ?? new DailyMissionControllerSaveData();
        record.currentDay = currentDay;
        var list = record.missions = SaveRecords.Sized(record.missions, activeMissions.Count);
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            var saved = list[i];
            saved.type = m.type;
            saved.targetType = m.targetType;
            saved.amountRequired = m.amountRequired;
            saved.amount = m.amount;
            saved.state = m.state;
            saved.stateStartTime = m.stateStartTime;
            saved.stateDuration = m.stateDuration;
            var rewards = saved.rewards = SaveRecords.Sized(saved.rewards, m.rewards.Count);
            for (int k = 0; k < m.rewards.Count; k++)
            {
                var r = m.rewards[k];
                rewards[k].type = r.type;
                rewards[k].id = r.id;
                rewards[k].amount = r.amount;
            }
        }

        return record;
    }

    /// <summary>
    /// Restores the day's goals as saved. A goal of a type the content has no template for, or
    /// in a state the game does not know, is left out; without a record the first frame makes
    /// the day's goals.
    /// </summary>
    public void LoadSaveGame(DailyMissionControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        long now = TimeUtil.GetUnixTime();
        currentDay = data.currentDay ?? "";
        activeMissions = new List<DailyMission>();
        foreach (var saved in data.missions ?? new List<DailyMissionSaveData>())
        {
            if (saved is null || GetMissionTemplateForType(saved.type) is null || !Enum.IsDefined((DailyMissionState)saved.state))
            {
                continue;
            }

            var m = new DailyMission
            {
                type = saved.type,
                targetType = saved.targetType,
                amountRequired = saved.amountRequired,
                amount = Math.Max(0, saved.amount),
                state = saved.state,
                stateStartTime = SaneTime.OrNow(saved.stateStartTime, now),
                stateDuration = saved.stateDuration,
            };
            foreach (var r in saved.rewards ?? new List<DailyMissionRewardSaveData>())
            {
                if (r is not null && IsKnownReward(r.type, r.id))
                {
                    m.rewards.Add(new DailyMissionReward(r.type, r.id, Math.Max(0, r.amount)));
                }
            }

            activeMissions.Add(m);
        }

        gameController.mapController.UpdatePins();
    }

    private bool IsKnownReward(int type, int id) =>
        type == (int)DailyMissionRewardType.Experience || (type == (int)DailyMissionRewardType.Currency && gameController.walletController.currencyTemplates.Exists(c => c.id == id));
}

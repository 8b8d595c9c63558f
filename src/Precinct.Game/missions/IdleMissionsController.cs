using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;

namespace Precinct.Game.Missions;

/// <summary>
/// The day's eight cold cases: drawn at the first frame of a local day, timed one at a time by
/// their place on the list, started and collected from the missions screen.
/// </summary>
public class IdleMissionsController : SceneObject
{
    /// <summary>How many cases a day's list holds.</summary>
    public const int MissionsPerDay = 8;

    private LocalDayWatch dayWatch;

    public IdleMissionsController(DailyContent tables)
        : base("IdleMissionsController")
    {
        Tables = tables;
        missionTemplates = tables.idleMissionTemplates;
    }

    public DailyContent Tables { get; }

    public GameController gameController = null!;

    /// <summary>The case kinds; a case's <see cref="IdleMission.id"/> is an index into this list.</summary>
    public readonly List<IdleMission> missionTemplates;

    /// <summary>The local day ("yyyyMMdd") the list was made for; empty before the first list.</summary>
    public string currentDay = "";

    /// <summary>The day's cases; a case's place decides its running time and pay.</summary>
    public List<IdleMission> activeMissions = new();

    /// <summary>
    /// Raised after the list changed in a way a showing missions screen must redraw: a new day's
    /// list, a case solved, started or collected.
    /// </summary>
    public event Action? MissionsChanged;

    /// <summary>A cold case is being started.</summary>
    public event Action<IdleMission>? Starting;

    /// <summary>A solved case is being claimed; its rewards are about to be paid.</summary>
    public event Action<IdleMission>? Claiming;

    /// <summary>A solved case was claimed and paid.</summary>
    public event Action<IdleMission>? Claimed;

    /// <summary>A running case's time ran out: it is solved and waits to be claimed.</summary>
    public event Action<IdleMission>? Solved;

    protected override void Update() => UpdateMissions();

    /// <summary>Times the running case and renews the list when the station reaches a local day it has not had.</summary>
    public virtual void UpdateMissions()
    {
        long now = TimeUtil.GetUnixTime();
        float m = gameController.balanceController.GetIdleMissionDurationMultiplier();
        bool changed = false;
        for (int p = activeMissions.Count - 1; p >= 0; p--)
        {
            var mission = activeMissions[p];
            mission.stateDuration = (long)(GetMissionDuration(p) * m);
            if (mission.state == (int)IdleMissionState.Started && mission.stateStartTime + mission.stateDuration < now)
            {
                mission.state = (int)IdleMissionState.Completed;
                Log("mark done");
                Solved?.Invoke(mission);
                changed = true;
            }
        }

        if (dayWatch.Renews(ref currentDay, gameController.latestTimeSeen))
        {
            RenewMissions(now);
            changed = true;
        }

        if (changed)
        {
            gameController.SaveAtFrameEnd();
            MissionsChanged?.Invoke();
        }
    }

    /// <summary>A new day: solved cases waiting to be collected stay at the front, every other case goes, new ones fill up to eight.</summary>
    private void RenewMissions(long now)
    {
        activeMissions.RemoveAll(c => c.state != (int)IdleMissionState.Completed);
        if (missionTemplates.Count == 0)
        {
            return;
        }

        for (int p = activeMissions.Count; p < MissionsPerDay; p++)
        {
            activeMissions.Add(new IdleMission
            {
                id = RandomUtil.Range(0, missionTemplates.Count),
                state = (int)IdleMissionState.Appeared,
                stateStartTime = now,
                stateDuration = GetMissionDuration(p),
                rewards = new List<IdleMissionReward>
                {
                    new((int)IdleMissionRewardType.Currency, Currency.CoinsId, 250 + (100 * p)),
                    new((int)IdleMissionRewardType.Experience, 0, 15 + (4 * p)),
                },
            });
        }
    }

    /// <summary>Running time in seconds of the case at a place on the list, before the rooms that shorten cold cases.</summary>
    public int GetMissionDuration(int idx) => idx switch
    {
        1 => 180,
        2 => 900,
        3 => 1800,
        4 => 3600,
        5 => 7200,
        6 => 14400,
        7 => 28800,
        _ => 60,
    };

    public IdleMission GetMissionTemplateForType(int id) => missionTemplates[id];

    /// <summary>Whether a case is running or waiting to be collected: only one at a time.</summary>
    public bool HasActiveMission()
    {
        foreach (var c in activeMissions)
        {
            if (c.state is (int)IdleMissionState.Started or (int)IdleMissionState.Completed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The cold cases' share of the HUD badge: 1 for a case to collect, 0 while one runs, 1 for a case to start.</summary>
    public int GetImportantMissionsCount()
    {
        bool started = false;
        bool appeared = false;
        foreach (var c in activeMissions)
        {
            switch (c.state)
            {
                case (int)IdleMissionState.Completed:
                    return 1;
                case (int)IdleMissionState.Started:
                    started = true;
                    break;
                case (int)IdleMissionState.Appeared:
                    appeared = true;
                    break;
            }
        }

        return !started && appeared ? 1 : 0;
    }

    /// <summary>Whether the missions screen's "Start" may be pressed for this case.</summary>
    public bool CanStartMission(IdleMission mission) => mission.state == (int)IdleMissionState.Appeared && !HasActiveMission();

    /// <summary>
    /// Starts a case: its coins take the cold-case coin bonus as it stands now (experience never
    /// does), so later changes to the bonus rooms leave a running case's pay alone. False, with
    /// nothing changed, when the case cannot be started. The button's click is the only sound.
    /// </summary>
    public bool StartMission(IdleMission mission)
    {
        if (!CanStartMission(mission))
        {
            return false;
        }

        Starting?.Invoke(mission);
        mission.state = (int)IdleMissionState.Started;
        mission.stateStartTime = TimeUtil.GetUnixTime();
        float multiplier = gameController.balanceController.GetIdleMissionRewardMultiplier();
        foreach (var reward in mission.rewards)
        {
            if (reward.type == (int)IdleMissionRewardType.Currency)
            {
                reward.amount = GetRewardWithMultiplier(reward.amount, multiplier);
            }
        }

        OnChanged();
        return true;
    }

    /// <summary>A coin amount with the reward bonus, to the nearest whole coin (halves to even).</summary>
    public static int GetRewardWithMultiplier(int amount, float multiplier) => (int)MathF.Round(amount * multiplier, MidpointRounding.ToEven);

    /// <summary>
    /// Collects a solved case: pays its rewards and counts it for the daily goals. False, with
    /// nothing changed, unless the case is solved. <paramref name="levelUp"/> is the level the
    /// experience reached, which the caller presents on the rewards screen.
    /// </summary>
    public bool ClaimMission(IdleMission mission, out LevelUp? levelUp)
    {
        levelUp = null;
        if (mission.state != (int)IdleMissionState.Completed)
        {
            return false;
        }

        Claiming?.Invoke(mission);
        foreach (var reward in mission.rewards)
        {
            if (reward.type == (int)IdleMissionRewardType.Currency)
            {
                gameController.walletController.Add(reward.id, reward.amount);
            }
            else if (reward.type == (int)IdleMissionRewardType.Experience)
            {
                levelUp = gameController.progressController.AddExperience(reward.amount) ?? levelUp;
            }
        }

        mission.state = (int)IdleMissionState.Claimed;
        mission.stateStartTime = TimeUtil.GetUnixTime();
        Claimed?.Invoke(mission);
        OnChanged();
        return true;
    }

    private void OnChanged()
    {
        gameController.Save();
        MissionsChanged?.Invoke();
    }

    private bool IsKnownReward(int type, int id) =>
        type == (int)IdleMissionRewardType.Experience || (type == (int)IdleMissionRewardType.Currency && gameController.walletController.currencyTemplates.Exists(c => c.id == id));

    private void Log(string line) => stage?.Context.Log.Info(line);

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public IdleMissionControllerSaveData GetSaveData(IdleMissionControllerSaveData? into = null)
    {
        var record = into ?? new IdleMissionControllerSaveData();
        record.currentDay = currentDay;
        var list = record.missions = SaveRecords.Sized(record.missions, activeMissions.Count);
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var c = activeMissions[i];
            var saved = list[i];
            saved.id = c.id;
            saved.state = c.state;
            saved.stateStartTime = c.stateStartTime;
            saved.stateDuration = c.stateDuration;
            var rewards = saved.rewards = SaveRecords.Sized(saved.rewards, c.rewards.Count);
            for (int k = 0; k < c.rewards.Count; k++)
            {
                var r = c.rewards[k];
                rewards[k].type = r.type;
                rewards[k].id = r.id;
                rewards[k].amount = r.amount;
            }
        }

        return record;
    }

    /// <summary>
    /// Restores the day's list as saved. A case of a kind the content no longer has, or in a
    /// state the game does not know, is left out; without a record a new game's list is made on
    /// the first frame.
    /// </summary>
    public void LoadSaveGame(IdleMissionControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        long now = TimeUtil.GetUnixTime();
        currentDay = data.currentDay ?? "";
        activeMissions = new List<IdleMission>();
        foreach (var saved in data.missions ?? new List<IdleMissionSaveData>())
        {
            if (saved is null || saved.id < 0 || saved.id >= missionTemplates.Count || !Enum.IsDefined((IdleMissionState)saved.state))
            {
                continue;
            }

            var c = new IdleMission { id = saved.id, state = saved.state, stateStartTime = SaneTime.OrNow(saved.stateStartTime, now), stateDuration = Math.Max(0, saved.stateDuration) };
            foreach (var r in saved.rewards ?? new List<IdleMissionRewardSaveData>())
            {
                if (r is not null && IsKnownReward(r.type, r.id))
                {
                    c.rewards.Add(new IdleMissionReward(r.type, r.id, Math.Max(0, r.amount)));
                }
            }

            activeMissions.Add(c);
        }

        gameController.mapController.UpdatePins();
    }
}

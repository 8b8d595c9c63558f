using System.Globalization;
using System.Runtime.InteropServices;
using Precinct.Engine.Animation;
using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>
/// The crimes on the city map and the officers out on them: every frame it decides the missions
/// whose time is up, clears the expired and collected ones and fills the map up to the station's
/// limit; it applies starting, rushing and collecting a mission, and saves the missions.
/// </summary>
public class MissionController : SceneObject
{
    /// <summary>Strength grows with the level up to this one, then stays.</summary>
    public const int StrengthTopLevel = 50;

    /// <summary>A failure pays this share of the coins and experience.</summary>
    public const float FailureShare = 0.33f;

    private readonly List<Mission> candidates = new();

    public MissionController(MissionContent tables)
        : base("MissionController")
    {
        Tables = tables;
        missionTemplates = new List<Mission>(tables.Templates);
        missionMinStrengthCurve = tables.MinStrengthCurve;
        missionMaxStrengthCurve = tables.MaxStrengthCurve;
        defaultMissionStrengthIcon = tables.DefaultStrengthIcon;
        dynamicMissionIcons = new List<string>(tables.DynamicMissionIcons);
    }

    public MissionContent Tables { get; }

    public GameController gameController = null!;

    /// <summary>Missions came onto the map, started, were decided or left it.</summary>
    public event Action? MissionsChanged;

    /// <summary>A decided mission's pin was tapped: its result (success or not) is about to be paid.</summary>
    public event Action<Mission, bool>? Collecting;

    /// <summary>A mission was collected and is leaving the map.</summary>
    public event Action<Mission>? Collected;

    /// <summary>A running mission's time ran out and its outcome was drawn; it waits on the map to be collected.</summary>
    public event Action<Mission>? Decided;

    /// <summary>A waiting mission nobody took left the map when its time ran out.</summary>
    public event Action<Mission>? Expired;

    /// <summary>The mission kinds (content), in file order.</summary>
    public readonly List<Mission> missionTemplates;

    /// <summary>Lowest strength per required room, divided by 20, over the level's share of <see cref="StrengthTopLevel"/>.</summary>
    public Curve missionMinStrengthCurve;

    /// <summary>Highest strength per required room, divided by 20.</summary>
    public Curve missionMaxStrengthCurve;

    /// <summary>Picture next to the strength on waiting pins.</summary>
    public string defaultMissionStrengthIcon;

    /// <summary>Opponent pictures the start screen chooses by the strength ratio.</summary>
    public readonly List<string> dynamicMissionIcons;

    /// <summary>Whether a failed mission injures the officers who went.</summary>
    public bool injureStaffAfterFailedMission = true;

    /// <summary>The missions on the map, in the order they appeared.</summary>
    public List<Mission> activeMissions = new();

    private static long Now => TimeUtil.GetUnixTime();

    private MapController Map => gameController.mapController;

    private BalanceController Balance => gameController.balanceController;

    private bool EventActive(LiveEventType type) => gameController.liveEventsController.IsTypeActive(type);

    private static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    protected override void Update() => UpdateMissions();

    // ----- the per-frame pass -----

    /// <summary>
    /// Decides the running missions whose time is up, removes the expired waiting ones and the
    /// collected ones, and spawns new ones up to the limit. Whatever changed is shown and saved.
    /// The first pass after loading is also where the time spent away is caught up.
    /// </summary>
    public virtual void UpdateMissions()
    {
        long now = Now;
        bool changed = false;
        for (int i = activeMissions.Count - 1; i >= 0; i--)
        {
            var m = activeMissions[i];
            if (m.state == MissionState.Started && m.stateStartTime + m.stateDuration < now)
            {
                DrawOutcome(m);
                Decided?.Invoke(m);
                changed = true;
            }
        }

        for (int i = activeMissions.Count - 1; i >= 0; i--)
        {
            var m = activeMissions[i];
            bool expired = m.state == MissionState.Appeared && m.stateStartTime + m.stateDuration < now;
            if (expired || m.state == MissionState.ToRemove)
            {
                activeMissions.RemoveAt(i);
                if (expired)
                {
                    Expired?.Invoke(m);
                }

                changed = true;
            }
        }

        int spawns = Balance.GetNumSimultaniousMissions() - activeMissions.Count;
        for (int i = 0; i < spawns; i++)
        {
            changed |= SpawnMission(now);
        }

        if (changed)
        {
            MissionsChanged?.Invoke();
            Map.UpdatePins();
            gameController.SaveAtFrameEnd();
        }
    }

    private static void DrawOutcome(Mission m)
    {
        float r = RandomUtil.Range(0f, 1f);
        m.state = r < m.successChance ? MissionState.CompletedSuccess : MissionState.CompletedFailure;
    }

    /// <summary>Adds one mission of a kind whose rooms stand and that has a free place; false when no kind qualifies.</summary>
    private bool SpawnMission(long now)
    {
        candidates.Clear();
        for (int i = 0; i < missionTemplates.Count; i++)
        {
            var t = missionTemplates[i];
            if (RoomsStand(t) && Map.GetRandomUnusedLocation(t.locationType) is not null)
            {
                candidates.Add(t);
            }
        }

        if (candidates.Count == 0)
        {
            return false;
        }

        var kind = candidates[RandomUtil.Range(0, candidates.Count)];
        var m = new Mission
        {
            type = kind.type,
            state = MissionState.Appeared,
            stateStartTime = now,
        };
        m.duration = CalcMissionDuration(m);
        m.stateDuration = RandomUtil.Range(1800, 7200);
        m.strength = DrawStrength(kind);
        m.successChance = 1f;
        m.itemId = -1;
        m.locationId = Map.GetLocationId(Map.GetRandomUnusedLocation(kind.locationType)!);
        activeMissions.Add(m);
        return true;
    }

    /// <summary>Every room the kind needs is built (or being upgraded, which keeps it working).</summary>
    private bool RoomsStand(Mission template)
    {
        var ids = template.requiredRoomUnlockIds;
        for (int i = 0; i < ids.Count; i++)
        {
            var room = gameController.roomsController.GetRoom(ids[i]);
            if (room is null || (room.state != Room.StateBuildId && room.state != Room.StateUpgradingId))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Seconds a new mission will take: 10 to 40 per player level, halved by fast forward and again by the faster-missions event.</summary>
    public int CalcMissionDuration(Mission mission)
    {
        int level = gameController.progressController.level;
        float r = RandomUtil.Range(0.5f, 2.0f);
        float f = gameController.promotionsController.IsFastForwardActive() ? 0.5f : 1f;
        float e = EventActive(LiveEventType.MissionsFinishFaster) ? 0.5f : 1f;
        return RoundHalfEven(e * (f * (r * 20f * level)));
    }

    private int DrawStrength(Mission template)
    {
        float t = Math.Min(gameController.progressController.level, StrengthTopLevel) / (float)StrengthTopLevel;
        float lo = missionMinStrengthCurve.Evaluate(t) * 20f;
        float hi = missionMaxStrengthCurve.Evaluate(t) * 20f;
        float s = RandomUtil.Range(lo, hi);
        int strength = RoundHalfEven(s * template.requiredRoomUnlockIds.Count);
        stage?.Context.Log.Info("min strength: " + Show(lo) + " max strength: " + Show(hi) + " strength: " + Show(s));
        return strength;
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    // ----- lookups -----

    public Mission? GetMissionTemplateForType(int type)
    {
        for (int i = 0; i < missionTemplates.Count; i++)
        {
            if (missionTemplates[i].type == type)
            {
                return missionTemplates[i];
            }
        }

        return null;
    }

    public Mission? GetMissionWithLocation(MapLocation location)
    {
        int id = Map.GetLocationId(location);
        for (int i = 0; i < activeMissions.Count; i++)
        {
            if (activeMissions[i].locationId == id)
            {
                return activeMissions[i];
            }
        }

        return null;
    }

    /// <summary>The mission an officer went on, in any state: they count as out until the mission leaves the map.</summary>
    public Mission? GetMissionForStaffId(int staffId)
    {
        for (int i = 0; i < activeMissions.Count; i++)
        {
            if (activeMissions[i].staffIds.Contains(staffId))
            {
                return activeMissions[i];
            }
        }

        return null;
    }

    public bool IsStaffOnMission(int staffId) => GetMissionForStaffId(staffId) is not null;

    /// <summary>Whether an officer may go out now: not training, not injured, not out on a mission.</summary>
    public bool IsFreeForMission(Staff.Staff member)
    {
        var staff = gameController.staffController;
        return !staff.IsTraining(member) && !staff.IsInjured(member) && !IsStaffOnMission(member.id);
    }

    /// <summary>The mission before this one, the last after the first.</summary>
    public Mission GetPrevMission(Mission mission)
    {
        int i = Math.Max(0, activeMissions.LastIndexOf(mission));
        return i == 0 ? activeMissions[^1] : activeMissions[i - 1];
    }

    /// <summary>The mission after this one, the first after the last.</summary>
    public Mission GetNextMission(Mission mission)
    {
        int i = Math.Max(0, activeMissions.LastIndexOf(mission));
        return i + 1 == activeMissions.Count ? activeMissions[0] : activeMissions[i + 1];
    }

    /// <summary>
    /// What the map button's badge counts: the results waiting to be collected; when there are
    /// none and nobody is out, the missions waiting to be started.
    /// </summary>
    public int GetImportantMissionsCount()
    {
        int decided = 0, running = 0, waiting = 0;
        for (int i = 0; i < activeMissions.Count; i++)
        {
            switch (activeMissions[i].state)
            {
                case MissionState.CompletedSuccess or MissionState.CompletedFailure:
                    decided++;
                    break;
                case MissionState.Started:
                    running++;
                    break;
                case MissionState.Appeared:
                    waiting++;
                    break;
            }
        }

        return decided == 0 && running == 0 ? waiting : decided;
    }

    // ----- the player's moves -----

    /// <summary>
    /// Sends the officers (slot 0, then slot 1 for a two-room mission) and the item (-1 for none)
    /// on a waiting mission. False, and nothing changes, when the mission is not waiting, a slot it
    /// needs is empty, the item is not held, or the energy cannot be paid (the screen then shows
    /// its not-enough dialog).
    /// </summary>
    public bool StartMission(Mission m, IReadOnlyList<int> staffIds, int itemId)
    {
        var template = GetMissionTemplateForType(m.type);
        if (template is null || m.state != MissionState.Appeared)
        {
            return false;
        }

        int n = template.requiredRoomUnlockIds.Count;
        if (staffIds.Count < n || (n > 0 && staffIds[0] < 0) || (n > 1 && staffIds[1] < 0))
        {
            return false;
        }

        var inventory = gameController.inventoryController;
        if (itemId >= 0 && inventory.GetAmount(itemId) < 1)
        {
            return false;
        }

        if (!gameController.walletController.Subtract(Currency.EnergyId, n * template.energyCost))
        {
            return false;
        }

        m.state = MissionState.Started;
        m.stateStartTime = Now;
        m.stateDuration = (long)(Balance.GetMissionDurationMultiplier() * m.duration);
        m.duration = (int)m.stateDuration;
        m.successChance = GetTeamStrength(template, staffIds, itemId) / (float)m.strength;
        m.staffIds = new List<int> { staffIds[0] };
        if (n > 1)
        {
            m.staffIds.Add(staffIds[1]);
        }

        m.itemId = itemId;
        Map.SendVehicles(Map.GetLocation(m.locationId), m);
        if (itemId >= 0)
        {
            inventory.Subtract(itemId, 1);
        }

        gameController.Save();
        Map.UpdatePins();
        MissionsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// The tutorial's guided mission: started with one officer, no energy taken, sure to succeed,
    /// over in <paramref name="seconds"/>. False, and nothing changes, when the mission is not
    /// waiting or the officer is not hired.
    /// </summary>
    public bool StartGuidedMission(Mission m, int staffId, int seconds)
    {
        if (GetMissionTemplateForType(m.type) is null || m.state != MissionState.Appeared || gameController.staffController.GetStaff(staffId) is not { unlocked: true })
        {
            return false;
        }

        m.state = MissionState.Started;
        m.stateStartTime = Now;
        m.duration = seconds;
        m.stateDuration = seconds;
        m.successChance = 1f;
        m.staffIds = new List<int> { staffId };
        m.itemId = -1;
        Map.SendVehicles(Map.GetLocation(m.locationId), m);
        gameController.Save();
        Map.UpdatePins();
        MissionsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// The team's strength: for every slot the mission needs, the officer's levels of the first two
    /// important skills of that slot's room; plus the item's power.
    /// </summary>
    public int GetTeamStrength(Mission template, IReadOnlyList<int> staffIds, int itemId)
    {
        int sum = 0;
        var rooms = template.requiredRoomUnlockIds;
        for (int slot = 0; slot < rooms.Count && slot < staffIds.Count; slot++)
        {
            var member = gameController.staffController.GetStaff(staffIds[slot]);
            var room = gameController.roomsController.GetRoom(rooms[slot]);
            if (member is null || room is null)
            {
                continue;
            }

            for (int k = 0; k < room.importantStatIds.Count && k < 2; k++)
            {
                sum += member.GetSkillLevel(room.importantStatIds[k]);
            }
        }

        if (itemId >= 0 && gameController.inventoryController.GetItem(itemId) is { } item)
        {
            sum += item.power;
        }

        return sum;
    }

    /// <summary>
    /// A running mission finished at once, after the rush dialog took <see cref="Mission.GetRushPrice"/>
    /// diamonds: the outcome is drawn now; the timer stays as it was. False when the mission is not running.
    /// </summary>
    public bool CompleteMissionNow(Mission m)
    {
        if (m.state != MissionState.Started)
        {
            return false;
        }

        DrawOutcome(m);
        gameController.Save();
        Map.UpdatePins();
        MissionsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Collects a decided mission (its pin was tapped): pays coins and experience (a third on a
    /// failure), on a success perhaps an item and diamonds, on a failure injures the officers;
    /// saves; marks the mission to leave the map on the next frame. Null when the mission is not
    /// decided, so a second tap does nothing.
    /// </summary>
    public MissionResult? ClaimMission(Mission m)
    {
        var template = GetMissionTemplateForType(m.type);
        if (template is null || m.state is not (MissionState.CompletedSuccess or MissionState.CompletedFailure))
        {
            return null;
        }

        var g = gameController;
        bool success = m.state == MissionState.CompletedSuccess;
        Collecting?.Invoke(m, success);

        int level = g.progressController.level;
        var row = g.progressController.GetLevelUpData(level);
        int n = template.requiredRoomUnlockIds.Count;

        float c = row.missionBaseCoins * 35f * Balance.GetMissionCoinsRewardMultiplier() * template.rewardMultiplier * n;
        c += c * (level * 0.05f);
        if (EventActive(LiveEventType.DoubleMoney))
        {
            c *= 2f;
        }

        int coins = success ? (int)c : (int)(c * FailureShare);
        g.walletController.Add(Currency.CoinsId, coins);

        float x = row.missionBaseXP * 1.5f * Balance.GetMissionXpRewardMultiplier() * template.rewardMultiplier;
        if (EventActive(LiveEventType.DoubleXP))
        {
            x *= 2f;
        }

        int xp = success ? (int)x : (int)(x * FailureShare);
        var levelUp = g.progressController.AddExperience(xp);

        int itemId = -1, itemAmount = 0, gems = 0;
        if (success)
        {
            if (RandomUtil.Range(0f, 1f) <= Balance.GetMissionItemChance())
            {
                var item = g.inventoryController.GetRandomItem();
                itemId = item.id;
                itemAmount = EventActive(LiveEventType.DoubleItems) ? 2 : 1;
                if (item.amount < item.maxAmount)
                {
                    g.inventoryController.Add(item.id, itemAmount);
                }
            }

            if (RandomUtil.Range(0f, 1f) <= Balance.GetMissionGemsChance())
            {
                gems = RandomUtil.Range(1, 4);
                if (EventActive(LiveEventType.DoubleGems))
                {
                    gems *= 2;
                }

                g.walletController.Add(Currency.DiamondsId, gems);
            }
        }

        IReadOnlyList<int> injured = Array.Empty<int>();
        if (!success && injureStaffAfterFailedMission)
        {
            g.staffController.Injure(m.staffIds);
            injured = m.staffIds.ToArray();
        }

        // Saved once the mission is marked collected and counted for the daily goals: a save made
        // before that would, if the game closed right after, hand the same result out again.
        m.state = MissionState.ToRemove;
        Collected?.Invoke(m);
        g.Save();
        Map.UpdatePins();
        MissionsChanged?.Invoke();

        return new MissionResult
        {
            success = success,
            coinsGained = coins,
            xpGained = xp,
            levelUp = levelUp,
            itemIdGained = itemId,
            itemAmountGained = itemAmount,
            gemsGained = gems,
            injuredStaffIds = injured,
        };
    }

    /// <summary>
    /// Pays a collected mission's haul a second time (the double reward of a watched video), with
    /// the rules of the first payment: coins, experience, the item while below its maximum, and
    /// diamonds, each only when the first payment had some. Returns the level-up the extra
    /// experience reached, or null. The caller saves.
    /// </summary>
    public LevelUp? PayAgain(MissionResult first)
    {
        var g = gameController;
        if (first.coinsGained > 0)
        {
            g.walletController.Add(Currency.CoinsId, first.coinsGained);
        }

        LevelUp? levelUp = null;
        if (first.xpGained > 0)
        {
            levelUp = g.progressController.AddExperience(first.xpGained);
        }

        if (first.itemIdGained >= 0 && first.itemAmountGained > 0 && g.inventoryController.GetItemTemplate(first.itemIdGained) is { } item && item.amount < item.maxAmount)
        {
            g.inventoryController.Add(item.id, first.itemAmountGained);
        }

        if (first.gemsGained > 0)
        {
            g.walletController.Add(Currency.DiamondsId, first.gemsGained);
        }

        return levelUp;
    }

    /// <summary>Fast forward was just bought: every waiting mission will take half as long, and every running one has half its time.</summary>
    public void OnFastForwardStarted()
    {
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            if (m.state == MissionState.Appeared)
            {
                m.duration = (int)(m.duration * 0.5f);
            }
            else if (m.state == MissionState.Started)
            {
                m.duration = (int)(m.duration * 0.5f);
                m.stateDuration = (long)(m.stateDuration * 0.5);
            }
        }
    }

    // ----- save game -----

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public MissionControllerSaveData GetSaveData(MissionControllerSaveData? into = null)
    {
        var record = into ?? new MissionControllerSaveData();
        var list = record.missions = SaveRecords.Sized(record.missions, activeMissions.Count);
        for (int i = 0; i < activeMissions.Count; i++)
        {
            var m = activeMissions[i];
            var saved = list[i];
            saved.type = m.type;
            saved.strength = m.strength;
            saved.duration = m.duration;
            saved.locationId = m.locationId;
            saved.state = (int)m.state;
            saved.stateDuration = m.stateDuration;
            saved.stateStartTime = m.stateStartTime;
            saved.successChance = m.successChance;
            saved.staffIds = SaveRecords.Copy(saved.staffIds, CollectionsMarshal.AsSpan(m.staffIds));
            saved.itemId = m.itemId;
        }

        return record;
    }

    /// <summary>
    /// Rebuilds the map's missions from the save. The time spent away is not caught up here but by
    /// the next per-frame pass. Entries this game cannot show (a kind without a template, a place
    /// the city lacks or another mission already holds, an unknown state) are skipped; a damaged
    /// entry is repaired so the map stays playable: only hired officers go out, each on one
    /// mission; times outside the game's range become now; the chance stays between 0 and 1; an
    /// item the game does not know is dropped.
    /// </summary>
    public void LoadSaveGame(MissionControllerSaveData? data)
    {
        if (data?.missions is null)
        {
            return;
        }

        long now = TimeUtil.GetUnixTime();
        var places = new HashSet<int>();
        var riders = new HashSet<int>();
        activeMissions = new List<Mission>(data.missions.Count);
        foreach (var saved in data.missions)
        {
            if (saved is null || GetMissionTemplateForType(saved.type) is null || saved.locationId < 0 || saved.locationId >= Map.validLocations.Count
                || !Enum.IsDefined((MissionState)saved.state)
                || ((MissionState)saved.state != MissionState.ToRemove && !places.Add(saved.locationId)))
            {
                continue;
            }

            var staffIds = new List<int>();
            foreach (int id in saved.staffIds ?? new List<int>())
            {
                if (gameController.staffController.GetStaff(id) is { unlocked: true } && riders.Add(id))
                {
                    staffIds.Add(id);
                }
            }

            float chance = float.IsNaN(saved.successChance) ? 0f : Math.Clamp(saved.successChance, 0f, 1f);
            activeMissions.Add(new Mission
            {
                type = saved.type,
                strength = Math.Max(0, saved.strength),
                duration = Math.Max(0, saved.duration),
                locationId = saved.locationId,
                state = (MissionState)saved.state,
                stateDuration = Math.Max(0, saved.stateDuration),
                stateStartTime = SaneTime.OrNow(saved.stateStartTime, now),
                successChance = chance,
                staffIds = staffIds,
                itemId = saved.itemId >= 0 && gameController.inventoryController.GetItemTemplate(saved.itemId) is not null ? saved.itemId : -1,
            });
        }

        Map.UpdatePins();
    }
}

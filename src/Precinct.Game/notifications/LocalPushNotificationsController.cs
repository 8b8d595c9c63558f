using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Platform;
using Precinct.Game.Station;

namespace Precinct.Game.Notifications;

/// <summary>
/// Keeps the computer's notifications in step with the station: one for every room being built
/// or upgraded, every mission and cold case under way, every officer in training, the moment the
/// energy is full again, and a reminder three days after the player was last here. Once a second
/// it works out the wanted list, keeps what is already scheduled (one wanted notification for one
/// scheduled one), cancels what is no longer wanted and schedules what is new. Due times are
/// absolute, so a late or missed check changes nothing that still holds.
/// </summary>
public sealed class LocalPushNotificationsController : SceneObject
{
    /// <summary>The reminder comes three days after the player was last in the game.</summary>
    public const int ReminderDelay = 259200;

    /// <summary>Energy at this balance or below is worth a notification when it is full again.</summary>
    public const int LowEnergy = 5;

    public const string ReminderTitle = "Hey come back!";
    public const string RewardMessage = "Come check your reward!";
    public const string TrainingHeader = "Staff training finished!";
    public const string ConstructionFinished = " finished construction.";
    public const string UpgradeFinished = " finished upgrading.";

    private readonly List<LocalPushNotificationData> wantedPool = new();
    private readonly List<LocalPushNotificationData> spare = new();
    private readonly List<bool> matched = new();
    private long nextUpdate = long.MaxValue;

    public LocalPushNotificationsController(ILocalNotificationService service)
        : base("LocalPushNotificationsController")
    {
        this.service = service;
    }

    public GameController gameController = null!;
    public readonly ILocalNotificationService service;

    public string inactivityMessage = "Let's fight some crime in the city!";
    public string idleHeader = "Cold case completed!";
    public string energyRestoredHeader = "Energy fully restored!";
    public string energyRestoredMessage = "Let's send officers on patrol!";
    public string roomFinishedHeader = "Departement finished!";
    public string missionFinishedPostMessage = " mission finished.";

    /// <summary>What is scheduled with the service now.</summary>
    public readonly List<LocalPushNotificationData> activeNotifications = new();

    /// <summary>What should be scheduled, rebuilt at every check.</summary>
    public readonly List<LocalPushNotificationData> pendingNotifications = new();

    protected override void OnFirstActivate() => gameController.settingsController.NotificationsChanged += OnNotificationsSwitched;

    protected override void OnDestroy() => gameController.settingsController.NotificationsChanged -= OnNotificationsSwitched;

    protected override void OnStart()
    {
        activeNotifications.Clear();
        service.Initialize();
        CancelAll();
        nextUpdate = TimeUtil.GetUnixTime() + 1;
    }

    protected override void Update()
    {
        long now = TimeUtil.GetUnixTime();
        if (now >= nextUpdate)
        {
            // One check however long the gap since the last: the due times are absolute, so a single check reconciles them.
            nextUpdate = now + 1;
            UpdateSchedule();
        }
    }

    private void OnNotificationsSwitched(bool on)
    {
        if (!on)
        {
            CancelAll();
        }
    }

    /// <summary>
    /// Clears the badge and every notification with the service. The active list goes too: the
    /// service no longer holds any of them, so a switch turned off and on again within a second
    /// schedules them all anew.
    /// </summary>
    public void CancelAll()
    {
        service.SetBadge(0);
        service.CancelAll();
        for (int i = activeNotifications.Count - 1; i >= 0; i--)
        {
            spare.Add(activeNotifications[i]);
        }

        activeNotifications.Clear();
    }

    public void UpdateSchedule()
    {
        long now = TimeUtil.GetUnixTime();
        BuildWanted(now);

        // Each scheduled notification keeps at most one wanted one, the nearest in time: two rooms
        // of one name finishing together are two notifications, not one.
        matched.Clear();
        for (int i = 0; i < pendingNotifications.Count; i++)
        {
            matched.Add(false);
        }

        for (int i = activeNotifications.Count - 1; i >= 0; i--)
        {
            var active = activeNotifications[i];
            int match = FindMatch(active);
            if (match < 0)
            {
                // One whose time has come is being shown: a cancel now would take it away unseen.
                if (active.dueTime > now)
                {
                    service.Cancel(active.id);
                }

                spare.Add(active);
                activeNotifications.RemoveAt(i);
                continue;
            }

            matched[match] = true;
            var wanted = pendingNotifications[match];
            if (active.isReminder && active.dueTime != wanted.dueTime)
            {
                // The reminder follows the player along: the scheduled one moves, nothing is cancelled or shown.
                active.dueTime = wanted.dueTime;
                service.Reschedule(active.id, wanted.dueTime - now);
            }

            active.durationTillTrigger = ClampSeconds(active.dueTime - now);
        }

        for (int i = pendingNotifications.Count - 1; i >= 0; i--)
        {
            if (matched[i])
            {
                pendingNotifications.RemoveAt(i);
                matched.RemoveAt(i);
            }
        }

        foreach (var wanted in pendingNotifications)
        {
            var active = spare.Count > 0 ? spare[^1] : new LocalPushNotificationData();
            if (spare.Count > 0)
            {
                spare.RemoveAt(spare.Count - 1);
            }

            active.CopyFrom(wanted);
            active.id = GetNextAvailableNotId();
            service.Schedule(active.durationTillTrigger, active.title, active.description, active.id, 1);
            activeNotifications.Add(active);
        }
    }

    /// <summary>The smallest id, 0 or more, that no scheduled notification has.</summary>
    public int GetNextAvailableNotId()
    {
        for (int candidate = 0; ; candidate++)
        {
            bool used = false;
            foreach (var n in activeNotifications)
            {
                if (n.id == candidate)
                {
                    used = true;
                    break;
                }
            }

            if (!used)
            {
                return candidate;
            }
        }
    }

    private int FindMatch(LocalPushNotificationData active)
    {
        int best = -1;
        long bestGap = long.MaxValue;
        for (int j = 0; j < pendingNotifications.Count; j++)
        {
            var wanted = pendingNotifications[j];
            if (matched[j])
            {
                continue;
            }

            bool same = active.isReminder ? wanted.isReminder : !wanted.isReminder && active.Equals(wanted);
            long gap = Math.Abs(active.dueTime - wanted.dueTime);
            if (same && gap < bestGap)
            {
                best = j;
                bestGap = gap;
            }
        }

        return best;
    }

    // ----- the wanted list -----

    private void BuildWanted(long now)
    {
        pendingNotifications.Clear();
        if (!gameController.settingsController.notificationsEnabled)
        {
            return;
        }

        var reminder = Want(now, now + ReminderDelay)!;
        reminder.isReminder = true;
        reminder.SetTitle(ReminderTitle, "");
        reminder.SetDescription(inactivityMessage);

        var rooms = gameController.roomsController.rooms;
        foreach (var room in rooms)
        {
            if (room.state == Room.StateBuildingId)
            {
                WantRoom(now, room, room.stateStartTime + room.getBuildDuration(), ConstructionFinished);
            }
        }

        foreach (var room in rooms)
        {
            if (room.state == Room.StateUpgradingId)
            {
                WantRoom(now, room, room.stateStartTime + room.getUpgradeDuration(), UpgradeFinished);
            }
        }

        var missions = gameController.missionController;
        foreach (var mission in missions.activeMissions)
        {
            if (mission.state == MissionState.Started && missions.GetMissionTemplateForType(mission.type) is { } template
                && Want(now, mission.stateStartTime + mission.stateDuration) is { } n)
            {
                n.SetTitle(template.title, missionFinishedPostMessage);
                n.SetDescription(RewardMessage);
            }
        }

        WantTraining(now);

        foreach (var coldCase in gameController.idleMissionController.activeMissions)
        {
            if (coldCase.state == (int)IdleMissionState.Started && Want(now, coldCase.stateStartTime + coldCase.stateDuration) is { } n)
            {
                n.SetTitle(idleHeader, "");
                n.SetDescription(RewardMessage);
            }
        }

        if (EnergyFullTime(now) is long full && Want(now, full) is { } energy)
        {
            energy.SetTitle(energyRestoredHeader, "");
            energy.SetDescription(energyRestoredMessage);
        }
    }

    private void WantRoom(long now, Room room, long endTime, string what)
    {
        if (Want(now, endTime) is { } n)
        {
            n.SetTitle(roomFinishedHeader, "");
            n.SetDescription(room.name, what);
        }
    }

    private void WantTraining(long now)
    {
        var rooms = gameController.roomsController;
        foreach (var member in gameController.staffController.staffs)
        {
            if (!member.unlocked || member.trainStartTime < 0 || rooms.GetRoomWithAssignedStaff(member) is not { importantStatIds.Count: > 0 } room)
            {
                continue;
            }

            int skillId = room.importantStatIds[0];
            if (Want(now, member.trainStartTime + room.GetTrainingDuration(member, skillId)) is { } n)
            {
                n.SetTitle(TrainingHeader, "");
                n.SetDescription(member.name, " finished ", gameController.skillController.GetSkill(skillId)?.name ?? "", " training.");
            }
        }
    }

    /// <summary>The next wanted entry (reused from the last check's list) due at <paramref name="dueTime"/>, or none when that is not ahead.</summary>
    private LocalPushNotificationData? Want(long now, long dueTime)
    {
        if (dueTime - now <= 0)
        {
            return null;
        }

        int index = pendingNotifications.Count;
        if (index == wantedPool.Count)
        {
            wantedPool.Add(new LocalPushNotificationData());
        }

        var n = wantedPool[index];
        n.id = -1;
        n.isReminder = false;
        n.dueTime = dueTime;
        n.durationTillTrigger = ClampSeconds(dueTime - now);
        pendingNotifications.Add(n);
        return n;
    }

    /// <summary>
    /// When the energy is full again, from where its regeneration stands: the wallet's period
    /// under way and its actual length (rooms and events make it shorter), and every energy room's
    /// own output. Null when the energy is above the low mark, already full, or nothing refills it.
    /// </summary>
    public long? EnergyFullTime(long now)
    {
        var wallet = gameController.walletController;
        var energy = wallet.GetCurrency(Currency.EnergyId);
        long missing = (long)energy.maxBalance - energy.balance;
        if (energy.balance > LowEnergy || missing <= 0)
        {
            return null;
        }

        var balance = gameController.balanceController;
        long walletPeriod = wallet.GetCurrencyTemplate(Currency.EnergyId).regenDuration >= 1 ? Math.Max(1, balance.GetCurrencyRegenDuration(Currency.EnergyId)) : 0;
        // The latest it can be: the wallet alone, or else the quickest energy room alone.
        long latest = walletPeriod > 0 ? energy.regenStartTime + missing * walletPeriod : long.MaxValue;
        foreach (var room in gameController.roomsController.rooms)
        {
            if (IsEnergySource(room, out long period))
            {
                long batches = (missing + room.generateAmount - 1) / room.generateAmount;
                latest = Math.Min(latest, room.regenStartTime + batches * period);
            }
        }

        if (latest == long.MaxValue)
        {
            return null;
        }

        // The first second by which wallet and rooms together have made up what is missing.
        long lo = now, hi = Math.Max(now, latest);
        while (lo < hi)
        {
            long mid = lo + (hi - lo) / 2;
            if (EnergyMadeBy(mid, energy.regenStartTime, walletPeriod) >= missing)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    private long EnergyMadeBy(long time, long walletStart, long walletPeriod)
    {
        long made = walletPeriod > 0 && time > walletStart ? (time - walletStart) / walletPeriod : 0;
        foreach (var room in gameController.roomsController.rooms)
        {
            if (IsEnergySource(room, out long period) && time > room.regenStartTime)
            {
                made += (time - room.regenStartTime) / period * room.generateAmount;
            }
        }

        return made;
    }

    private static bool IsEnergySource(Room room, out long period)
    {
        period = room.state == Room.StateBuildId && room.type == RoomType.GeneratesEnergy && room.generateAmount > 0
            ? room.GetRoomCurrencyRegenDuration(Currency.EnergyId)
            : 0;
        return period > 0;
    }

    private static int ClampSeconds(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Economy;

/// <summary>
/// Which live event runs today and which is announced, read from the schedule on the local
/// calendar every time it is asked; nothing is kept between calls.
/// </summary>
public sealed class LiveEventsController : SceneObject
{
    public LiveEventsController(IReadOnlyList<LiveEventConfig> configs, IReadOnlyList<LiveEventSchedule> schedules)
        : base("LiveEventsController")
    {
        liveEventConfigs = new List<LiveEventConfig>(configs);
        liveEventSchedules = new List<LiveEventSchedule>(schedules);
    }

    public GameController gameController = null!;
    public readonly List<LiveEventConfig> liveEventConfigs;
    public readonly List<LiveEventSchedule> liveEventSchedules;

    private static DateTime Now => TimeUtil.GetLocalNow();

    /// <summary>00:00:00 of the start day; false for a date that does not exist.</summary>
    public static bool TryGetStart(LiveEventSchedule s, out DateTime start)
    {
        start = default;
        if (s.startDateYear is < 1 or > 9998 || s.startDateMonth is < 1 or > 12 || s.startDateDay < 1
            || s.startDateDay > DateTime.DaysInMonth(s.startDateYear, s.startDateMonth))
        {
            return false;
        }

        start = new DateTime(s.startDateYear, s.startDateMonth, s.startDateDay, 0, 0, 0, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>23:59:59 of the last running day.</summary>
    public static DateTime GetEnd(DateTime start, LiveEventSchedule s) => start.AddHours(23).AddMinutes(59).AddSeconds(59).AddDays(s.runningDays - 1);

    private static bool IsRunning(LiveEventSchedule s, DateTime now) =>
        TryGetStart(s, out var start) && start <= now && now <= GetEnd(start, s);

    private static bool IsAnnounced(LiveEventSchedule s, DateTime now) =>
        TryGetStart(s, out var start) && start.AddDays(-s.preAnnouncementDays) <= now && now <= start;

    public LiveEventSchedule? GetCurrentLiveEvent()
    {
        var now = Now;
        foreach (var s in liveEventSchedules)
        {
            if (IsRunning(s, now))
            {
                return s;
            }
        }

        return null;
    }

    public LiveEventSchedule? GetUpcomingLiveEvent()
    {
        var now = Now;
        foreach (var s in liveEventSchedules)
        {
            if (IsAnnounced(s, now))
            {
                return s;
            }
        }

        return null;
    }

    public LiveEventConfig? GetLiveEventConfig(int configId)
    {
        foreach (var c in liveEventConfigs)
        {
            if (c.id == configId)
            {
                return c;
            }
        }

        return null;
    }

    public bool IsTypeActive(LiveEventType type)
    {
        var current = GetCurrentLiveEvent();
        return current is not null && GetLiveEventConfig(current.configId) is { } config && config.type == type;
    }

    public string GetLiveEventRemainingTimeString()
    {
        var current = GetCurrentLiveEvent();
        if (current is null || !TryGetStart(current, out var start))
        {
            return "0s";
        }

        return NumUtil.FormatRemainingTime((int)(GetEnd(start, current) - Now).TotalSeconds);
    }

    public string GetUpcomingLiveEventTimeString()
    {
        var upcoming = GetUpcomingLiveEvent();
        if (upcoming is null || !TryGetStart(upcoming, out var start))
        {
            return "0s";
        }

        return NumUtil.FormatRemainingTime((int)(start - Now).TotalSeconds);
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public LiveEventsControllerSaveData GetSaveData(LiveEventsControllerSaveData? into = null)
    {
        var record = into ?? new LiveEventsControllerSaveData();
        record.id = 0;
        record.progress = 0;
        return record;
    }

    public void LoadSaveGame(LiveEventsControllerSaveData? data)
    {
        // The schedule is content and the clock decides; a save holds nothing to restore.
    }
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;

namespace Precinct.Game.Economy;

/// <summary>
/// The station's statistics, counted as the rules announce what happened, on the local day it
/// happened: the level reached, coins earned and spent, map missions won and lost by kind,
/// officers hired, trainings done and rooms built, and the longest run of map missions won. A day
/// is added when something is first counted in it, and only the last <see cref="KeptDays"/> are
/// kept, so the save stays small however long the station runs; the totals go back to the first day.
/// </summary>
public sealed class StatisticsController : SceneObject
{
    public const int KeptDays = 90;

    private readonly List<StatisticsDay> days = new();

    public StatisticsController()
        : base("StatisticsController")
    {
    }

    public GameController gameController = null!;

    /// <summary>The days kept, oldest first.</summary>
    public IReadOnlyList<StatisticsDay> Days => days;

    /// <summary>Everything counted since the first day (its level is the highest reached).</summary>
    public StatisticsDay totals = new(0);

    /// <summary>Map missions won in a row, up to now; a mission lost starts it again.</summary>
    public int missionStreak;

    public int bestMissionStreak;

    /// <summary>Rises with every change, so a screen showing the figures redraws only when one moved.</summary>
    public int Version { get; private set; }

    /// <summary>Hears the rules it counts; wired once, when the scene is put together.</summary>
    public void Listen()
    {
        var g = gameController;
        g.walletController.BalanceChanged += OnBalanceChanged;
        g.progressController.LevelReached += OnLevelReached;
        g.missionController.Collecting += OnMissionCollecting;
        g.staffController.Hired += OnHired;
        g.staffController.TrainingCollected += OnTrainingCollected;
        g.roomsController.RoomBuilt += OnRoomBuilt;
    }

    /// <summary>Coins only: whatever paid them in is earned, whatever took them out is spent.</summary>
    private void OnBalanceChanged(Currency? currency, int amount)
    {
        if (currency is null || currency.id != Currency.CoinsId || amount == 0)
        {
            return;
        }

        var day = Today();
        if (amount > 0)
        {
            day.coinsEarned += amount;
            totals.coinsEarned += amount;
        }
        else
        {
            day.coinsSpent -= amount;
            totals.coinsSpent -= amount;
        }

        Changed();
    }

    private void OnLevelReached(int level)
    {
        var day = Today();
        day.level = Math.Max(day.level, level);
        totals.level = Math.Max(totals.level, level);
        Changed();
    }

    private void OnMissionCollecting(Mission mission, bool success)
    {
        int kind = mission.type;
        if (kind < 0 || kind >= StatisticsDay.MissionKinds)
        {
            return;
        }

        var day = Today();
        if (success)
        {
            day.missionsWon[kind]++;
            totals.missionsWon[kind]++;
            missionStreak++;
            bestMissionStreak = Math.Max(bestMissionStreak, missionStreak);
        }
        else
        {
            day.missionsLost[kind]++;
            totals.missionsLost[kind]++;
            missionStreak = 0;
        }

        Changed();
    }

    private void OnHired(Staff.Staff member)
    {
        Today().officersHired++;
        totals.officersHired++;
        Changed();
    }

    private void OnTrainingCollected(TrainingResult result)
    {
        Today().trainingsDone++;
        totals.trainingsDone++;
        Changed();
    }

    private void OnRoomBuilt(Room room)
    {
        Today().roomsBuilt++;
        totals.roomsBuilt++;
        Changed();
    }

    private void Changed() => Version++;

    /// <summary>
    /// The day the clock shows, added when first counted in, with the level the station stands at.
    /// A clock set back counts into the latest day kept rather than writing a day before it; the
    /// oldest day gives way to a new one.
    /// </summary>
    private StatisticsDay Today()
    {
        int date = StatisticsDay.DateOf(TimeUtil.GetLocalNow());
        int level = gameController.progressController.level;
        totals.level = Math.Max(totals.level, level);
        if (days.Count > 0 && days[^1].date >= date)
        {
            var latest = days[^1];
            latest.level = Math.Max(latest.level, level);
            return latest;
        }

        StatisticsDay day;
        if (days.Count >= KeptDays)
        {
            day = days[0];
            days.RemoveAt(0);
            day.Reset(date);
        }
        else
        {
            day = new StatisticsDay(date);
        }

        day.level = level;
        days.Add(day);
        return day;
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public StatisticsControllerSaveData GetSaveData(StatisticsControllerSaveData? into = null)
    {
        var record = into ?? new StatisticsControllerSaveData();
        var saved = record.days = SaveRecords.Sized(record.days, days.Count);
        for (int i = 0; i < days.Count; i++)
        {
            days[i].GetSaveData(saved[i]);
        }

        record.totals = totals.GetSaveData(record.totals);
        record.missionStreak = missionStreak;
        record.bestMissionStreak = bestMissionStreak;
        return record;
    }

    /// <summary>
    /// A save from before the statistics were kept starts with none. Days that are no calendar
    /// date, or that don't follow the one before, are damage and dropped; beyond the kept number
    /// the newest stay.
    /// </summary>
    public void LoadSaveGame(StatisticsControllerSaveData? data)
    {
        days.Clear();
        totals = data?.totals is { } t ? StatisticsDay.FromSaveData(t, 0) : new StatisticsDay(0);
        missionStreak = Math.Max(0, data?.missionStreak ?? 0);
        bestMissionStreak = Math.Max(missionStreak, data?.bestMissionStreak ?? 0);
        if (data?.days is { } saved)
        {
            foreach (var day in saved)
            {
                if (day is not null && StatisticsDay.IsDate(day.date) && (days.Count == 0 || day.date > days[^1].date))
                {
                    days.Add(StatisticsDay.FromSaveData(day, day.date));
                }
            }

            if (days.Count > KeptDays)
            {
                days.RemoveRange(0, days.Count - KeptDays);
            }
        }

        Changed();
    }
}

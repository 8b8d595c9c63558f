using Precinct.Game.Core.Save;
using Precinct.Game.Missions;

namespace Precinct.Game.Economy;

/// <summary>
/// What one local day of play counted, or, with no date, everything since the first day: the
/// level reached, coins earned and spent, map missions won and lost by kind, officers hired,
/// trainings done and rooms built.
/// </summary>
public sealed class StatisticsDay
{
    public const int MissionKinds = (int)PoliceMissionType.Count;

    public StatisticsDay(int date)
    {
        this.date = date;
    }

    /// <summary>The local day as yyyyMMdd (20260504); 0 for the totals.</summary>
    public int date;

    /// <summary>The highest level the station stood at that day.</summary>
    public int level;

    public long coinsEarned;
    public long coinsSpent;

    /// <summary>Map missions won and lost, by <see cref="PoliceMissionType"/>.</summary>
    public readonly int[] missionsWon = new int[MissionKinds];
    public readonly int[] missionsLost = new int[MissionKinds];

    public int officersHired;
    public int trainingsDone;
    public int roomsBuilt;

    public DateOnly Date => new(date / 10000, date / 100 % 100, date % 100);

    public int MissionsWon => Sum(missionsWon);

    public int MissionsLost => Sum(missionsLost);

    /// <summary>Whether <paramref name="date"/> (yyyyMMdd) names a real calendar day.</summary>
    public static bool IsDate(int date)
    {
        int year = date / 10000, month = date / 100 % 100, day = date % 100;
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);
    }

    public static int DateOf(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    /// <summary>Starts the day again as <paramref name="newDate"/> with nothing counted.</summary>
    public void Reset(int newDate)
    {
        date = newDate;
        level = 0;
        coinsEarned = coinsSpent = 0;
        Array.Clear(missionsWon);
        Array.Clear(missionsLost);
        officersHired = trainingsDone = roomsBuilt = 0;
    }

    /// <summary>The day's record: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public StatisticsDaySaveData GetSaveData(StatisticsDaySaveData? into = null)
    {
        var record = into ?? new StatisticsDaySaveData();
        record.date = date;
        record.level = level;
        record.coinsEarned = coinsEarned;
        record.coinsSpent = coinsSpent;
        record.missionsWon = SaveRecords.Copy(record.missionsWon, missionsWon);
        record.missionsLost = SaveRecords.Copy(record.missionsLost, missionsLost);
        record.officersHired = officersHired;
        record.trainingsDone = trainingsDone;
        record.roomsBuilt = roomsBuilt;
        return record;
    }

    /// <summary>A day as saved; a count below zero (a damaged save) reads as none, a kind the game doesn't know is dropped.</summary>
    public static StatisticsDay FromSaveData(StatisticsDaySaveData data, int date)
    {
        var day = new StatisticsDay(date)
        {
            level = Math.Max(0, data.level),
            coinsEarned = Math.Max(0L, data.coinsEarned),
            coinsSpent = Math.Max(0L, data.coinsSpent),
            officersHired = Math.Max(0, data.officersHired),
            trainingsDone = Math.Max(0, data.trainingsDone),
            roomsBuilt = Math.Max(0, data.roomsBuilt),
        };
        Copy(data.missionsWon, day.missionsWon);
        Copy(data.missionsLost, day.missionsLost);
        return day;
    }

    private static void Copy(List<int>? from, int[] to)
    {
        if (from is null)
        {
            return;
        }

        for (int i = 0; i < to.Length && i < from.Count; i++)
        {
            to[i] = Math.Max(0, from[i]);
        }
    }

    private static int Sum(int[] counts)
    {
        int sum = 0;
        foreach (int n in counts)
        {
            sum += n;
        }

        return sum;
    }
}

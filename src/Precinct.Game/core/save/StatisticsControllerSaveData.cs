namespace Precinct.Game.Core.Save;

/// <summary>The station's statistics: the last 90 local days with something to count, oldest first, the totals since the first day, and the map mission streaks (the one running and the best).</summary>
public sealed class StatisticsControllerSaveData
{
    public List<StatisticsDaySaveData>? days;

    public StatisticsDaySaveData? totals;

    public int missionStreak;

    public int bestMissionStreak;
}

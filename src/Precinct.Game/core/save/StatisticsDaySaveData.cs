namespace Precinct.Game.Core.Save;

/// <summary>One local day's figures (the date as yyyyMMdd; 0 for the totals); map missions won and lost are counted by kind.</summary>
public sealed class StatisticsDaySaveData
{
    public int date;

    public int level;

    public long coinsEarned;

    public long coinsSpent;

    public List<int>? missionsWon;

    public List<int>? missionsLost;

    public int officersHired;

    public int trainingsDone;

    public int roomsBuilt;
}

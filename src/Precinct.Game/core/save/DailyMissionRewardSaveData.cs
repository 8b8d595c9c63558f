namespace Precinct.Game.Core.Save;

/// <summary>One reward of a daily goal.</summary>
public sealed class DailyMissionRewardSaveData
{
    public int type;

    public int id;

    public int amount;
}

namespace Precinct.Game.Missions;

/// <summary>One payment of a daily goal.</summary>
public sealed class DailyMissionReward
{
    public DailyMissionReward()
    {
    }

    public DailyMissionReward(int type, int id, int amount)
    {
        this.type = type;
        this.id = id;
        this.amount = amount;
    }

    /// <summary>A <see cref="DailyMissionRewardType"/> value.</summary>
    public int type;

    /// <summary>The currency paid, for a currency reward.</summary>
    public int id;

    public int amount;
}

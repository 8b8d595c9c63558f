namespace Precinct.Game.Missions;

/// <summary>One payment of a cold case.</summary>
public sealed class IdleMissionReward
{
    public IdleMissionReward()
    {
    }

    public IdleMissionReward(int type, int id, int amount)
    {
        this.type = type;
        this.id = id;
        this.amount = amount;
    }

    /// <summary>An <see cref="IdleMissionRewardType"/> value.</summary>
    public int type;

    /// <summary>The currency paid, for a currency reward.</summary>
    public int id;

    public int amount;
}

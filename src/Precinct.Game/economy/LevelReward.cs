namespace Precinct.Game.Economy;

/// <summary>Something granted on leaving a level: a currency amount, a room, or a room level.</summary>
public sealed class LevelReward
{
    public LevelReward()
    {
    }

    public LevelReward(LevelRewardType type, int id, int amount)
    {
        this.type = type;
        this.id = id;
        this.amount = amount;
    }

    public LevelRewardType type;
    public int id;
    public int amount;
}

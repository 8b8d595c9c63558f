namespace Precinct.Game.Economy;

/// <summary>One row of the level table.</summary>
public sealed class LevelUp
{
    public int level;
    public int missionBaseCoins;
    public int missionBaseXP;

    /// <summary>Total experience above which the player leaves this level.</summary>
    public int experienceRequired;

    /// <summary>Granted when the player leaves this level for the next.</summary>
    public List<LevelReward> rewards = new();
}

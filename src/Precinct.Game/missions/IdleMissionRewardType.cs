namespace Precinct.Game.Missions;

/// <summary>What a cold case pays.</summary>
public enum IdleMissionRewardType
{
    Currency = 0,
    Experience = 1,
}

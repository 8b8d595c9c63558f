namespace Precinct.Game.Missions;

/// <summary>What a daily goal pays.</summary>
public enum DailyMissionRewardType
{
    Currency = 0,
    Experience = 1,
}

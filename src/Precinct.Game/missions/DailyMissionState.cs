namespace Precinct.Game.Missions;

/// <summary>Where a daily goal stands; kept as its int value in <see cref="DailyMission.state"/>.</summary>
public enum DailyMissionState
{
    /// <summary>In progress.</summary>
    Appeared = 0,

    /// <summary>Reached: the reward may be claimed.</summary>
    Completed = 1,

    Claimed = 2,
}

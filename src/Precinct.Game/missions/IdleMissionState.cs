namespace Precinct.Game.Missions;

/// <summary>Where a cold case stands today; kept as its int value in <see cref="IdleMission.state"/>.</summary>
public enum IdleMissionState
{
    /// <summary>On the list, may be started.</summary>
    Appeared = 0,

    /// <summary>Running.</summary>
    Started = 1,

    /// <summary>Solved, waiting for the player to collect.</summary>
    Completed = 2,

    /// <summary>Collected: done for the day.</summary>
    Claimed = 3,
}

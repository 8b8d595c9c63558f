namespace Precinct.Game.Missions;

/// <summary>Where a map mission stands, from its pin appearing to its result being collected.</summary>
public enum MissionState
{
    /// <summary>Waiting on the map to be started; it expires when nobody goes.</summary>
    Appeared = 0,

    /// <summary>Officers sent; runs for its duration.</summary>
    Started = 1,

    /// <summary>Decided as a success; waits for the player to tap its pin.</summary>
    CompletedSuccess = 2,

    /// <summary>Decided as a failure; waits for the player to tap its pin.</summary>
    CompletedFailure = 3,

    /// <summary>Result shown; leaves the map on the next frame.</summary>
    ToRemove = 4,
}

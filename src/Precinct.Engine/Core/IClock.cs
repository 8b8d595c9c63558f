namespace Precinct.Engine.Core;

/// <summary>The game's only view of time: wall clock in Unix seconds, the local calendar, and the frame step.</summary>
public interface IClock
{
    /// <summary>Current UTC time in 100-nanosecond ticks since 0001-01-01 (the DateTime tick scale).</summary>
    long UtcTicks { get; }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, the remainder dropped.</summary>
    long UnixSeconds => (UtcTicks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The local date and time of the player's device.</summary>
    DateTime LocalNow { get; }

    /// <summary>Seconds of game time that passed during the current frame.</summary>
    float DeltaTime { get; }

    /// <summary>Seconds since the game started, advanced by frame deltas.</summary>
    double TimeSinceStart { get; }
}

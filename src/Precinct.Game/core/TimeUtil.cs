using System.Globalization;
using Precinct.Engine.Core;

namespace Precinct.Game.Core;

/// <summary>Wall-clock time for deadlines and daily content, read from the running game's clock.</summary>
public static class TimeUtil
{
    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetUnixTime() => EngineContext.Current.Clock.UnixSeconds;

    /// <summary>Seconds left until <paramref name="endTime"/> (Unix seconds); negative once it has passed.</summary>
    public static long GetTimeRemaining(long endTime) => endTime - GetUnixTime();

    public static DateTime GetLocalNow() => EngineContext.Current.Clock.LocalNow;

    /// <summary>The player's local calendar day as "yyyyMMdd": daily content changes when this does.</summary>
    public static string GetLocalDayKey() => GetLocalNow().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
}

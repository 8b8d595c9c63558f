namespace Precinct.Game.Core;

/// <summary>
/// The latest time the clock has shown this station, kept in the save. The day's lists renew only
/// once it reaches a day they have not had, so a clock set back brings no extra list and takes no
/// reward away. It only moves forward, except from a time so far ahead of the clock that only a
/// clock which ran ahead and was put right explains it: then it starts again from the clock, so
/// that clock holds nothing back for as long as it was ahead.
/// </summary>
public sealed class LatestTimeSeen
{
    /// <summary>
    /// How far ahead of the clock the latest time seen still counts. A clock set back by a day or two
    /// is still caught; anything further ahead is a clock that ran ahead and was put right, and
    /// waiting for it would hold the lists back for as long.
    /// </summary>
    public const long TrustWindow = 2L * 24 * 3600;

    /// <summary>The clock at the last per-frame look, -1 before the first; not saved, a new run starts afresh.</summary>
    private long lastReading = -1;

    /// <summary>Unix seconds, never behind the clock once seen.</summary>
    public long Value { get; private set; }

    /// <summary>Takes the time from a save (0 in a save from before it was kept) and the clock now.</summary>
    public void Load(long saved, long now)
    {
        Value = Math.Max(0, saved);
        lastReading = -1;
        See(now);
    }

    /// <summary>Moves the latest time seen on to the clock; returns it.</summary>
    public long See(long now)
    {
        Value = Value > now + TrustWindow ? now : Math.Max(Value, now);
        return Value;
    }

    /// <summary>
    /// The per-frame look: sees the clock and tells whether it went back by more than a clock
    /// nudged by time synchronisation since the last look.
    /// </summary>
    public bool SeeWentBack(long now)
    {
        See(now);
        bool back = lastReading >= 0 && now < lastReading - SaneTime.Horizon;
        lastReading = now;
        return back;
    }

    /// <summary>The local calendar day of the latest time seen, the clock's own time zone assumed.</summary>
    public DateOnly LocalDay(long now, DateTime localNow) => DateOnly.FromDateTime(LocalTime(now, localNow));

    /// <summary>The local day of the latest time seen as the lists keep it ("yyyyMMdd").</summary>
    public string LocalDayKey(long now, DateTime localNow) =>
        LocalTime(now, localNow).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);

    private DateTime LocalTime(long now, DateTime localNow) => Value <= now ? localNow : localNow.AddSeconds(Value - now);
}

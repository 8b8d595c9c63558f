namespace Precinct.Engine.Core;

/// <summary>A clock that only moves when told to: the headless host and the tests drive it.</summary>
public sealed class ManualClock : IClock
{
    private long utcTicks;
    private TimeSpan utcOffset;

    public ManualClock(DateTime utcStart, TimeSpan utcOffset)
    {
        utcTicks = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc).Ticks;
        this.utcOffset = utcOffset;
    }

    public long UtcTicks => utcTicks;

    public DateTime LocalNow => new DateTime(utcTicks + utcOffset.Ticks, DateTimeKind.Unspecified);

    public float DeltaTime { get; private set; }

    public double TimeSinceStart { get; private set; }

    public TimeSpan UtcOffset
    {
        get => utcOffset;
        set => utcOffset = value;
    }

    /// <summary>Moves the wall clock and the game time forward by one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        DeltaTime = seconds;
        TimeSinceStart += seconds;
        utcTicks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    /// <summary>Jumps the wall clock (as when the game was closed); game time does not move.</summary>
    public void Advance(TimeSpan span) => utcTicks += span.Ticks;

    public void SetUtc(DateTime utc) => utcTicks = DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks;
}

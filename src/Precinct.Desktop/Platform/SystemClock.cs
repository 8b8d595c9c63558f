using Precinct.Engine.Core;

namespace Precinct.Desktop.Platform;

/// <summary>The real clock, put ahead or behind by <see cref="Offset"/> when a wrong clock is tried; the window advances the frame step.</summary>
public sealed class SystemClock : IClock
{
    public TimeSpan Offset { get; init; }

    public long UtcTicks => DateTime.UtcNow.Ticks + Offset.Ticks;

    public DateTime LocalNow => DateTime.Now + Offset;

    public float DeltaTime { get; private set; }

    public double TimeSinceStart { get; private set; }

    /// <summary>Starts a frame of <paramref name="seconds"/>; long stalls (a dragged window) count as a tenth of a second.</summary>
    public void BeginFrame(double seconds)
    {
        DeltaTime = (float)Math.Clamp(seconds, 0d, 0.1d);
        TimeSinceStart += DeltaTime;
    }
}

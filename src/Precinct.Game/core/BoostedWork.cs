namespace Precinct.Game.Core;

/// <summary>
/// Work that runs at double speed inside one window of wall time [<c>from</c>, <c>to</c>] and at
/// normal speed outside it, counted in seconds of normal-speed work. Everything is a function of
/// the work's start, its length and the window, never of the frame that asks, so a timer keeps its
/// end when the window begins or ends, also when the game was closed across either edge.
/// </summary>
/// <remarks>
/// The work clock <see cref="Clock"/> runs with the wall clock and twice as fast inside the
/// window; work done between two moments is the work clock's difference, and a timer ends when
/// the work clock has moved on by its length. An empty or inverted window boosts nothing.
/// </remarks>
public static class BoostedWork
{
    /// <summary>The work clock at wall time <paramref name="t"/>: the wall time plus the part of the window already behind it.</summary>
    public static long Clock(long t, long from, long to) => to <= from ? t : t + Math.Clamp(t - from, 0, to - from);

    /// <summary>Seconds of normal-speed work done between <paramref name="start"/> and <paramref name="now"/> (none before the start).</summary>
    public static long Done(long start, long now, long from, long to) => Math.Max(0, Clock(now, from, to) - Clock(start, from, to));

    /// <summary>The first whole second at which <paramref name="work"/> seconds of normal-speed work begun at <paramref name="start"/> are done.</summary>
    public static long EndTime(long start, long work, long from, long to)
    {
        long target = Clock(start, from, to) + Math.Max(0, work);
        return to <= from || target <= from ? target
            : target <= Clock(to, from, to) ? from + (target - from + 1) / 2
            : target - (to - from);
    }

    /// <summary>
    /// The start at which work done by <paramref name="now"/> comes to <paramref name="done"/> seconds,
    /// rounded to the earlier second inside the window, so work carried over never loses its half second.
    /// </summary>
    public static long StartFor(long done, long now, long from, long to)
    {
        long target = Clock(now, from, to) - Math.Max(0, done);
        return to <= from || target <= from ? target
            : target <= Clock(to, from, to) ? from + (target - from) / 2
            : target - (to - from);
    }

    /// <summary>The share of <paramref name="work"/> that <paramref name="done"/> seconds make, from 0 to 1, for a progress ring.</summary>
    public static float Share(long done, long work) => work > 0 ? Math.Clamp(done / (float)work, 0f, 1f) : 1f;
}

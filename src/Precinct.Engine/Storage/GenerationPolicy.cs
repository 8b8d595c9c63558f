namespace Precinct.Engine.Storage;

/// <summary>
/// Which earlier values of a key are kept: the newest <see cref="Recent"/>, each at least
/// <see cref="SpacingSeconds"/> after the one kept before it, plus the newest one of each of the
/// last <see cref="Days"/> days (UTC days). Everything else is pruned as new ones come.
/// </summary>
public sealed record GenerationPolicy(int Recent = 10, int Days = 7, long SpacingSeconds = 120)
{
    public static readonly GenerationPolicy Default = new();

    /// <summary>Whether a value written at <paramref name="savedAtUnix"/> is far enough after the newest kept one to become a generation.</summary>
    public bool IsDue(long savedAtUnix, long? newestKeptUnix) =>
        newestKeptUnix is not { } newest || savedAtUnix - newest >= SpacingSeconds || savedAtUnix < newest;

    /// <summary>The times (from <paramref name="savedAtUnix"/>, any order) to keep at <paramref name="nowUnix"/>; the rest may be pruned.</summary>
    public HashSet<long> Keep(IReadOnlyCollection<long> savedAtUnix, long nowUnix)
    {
        var sorted = new List<long>(savedAtUnix);
        sorted.Sort();
        sorted.Reverse();
        var keep = new HashSet<long>();
        for (int i = 0; i < sorted.Count && i < Recent; i++)
        {
            keep.Add(sorted[i]);
        }

        long today = FloorDay(nowUnix);
        var daysSeen = new HashSet<long>();
        foreach (long t in sorted)
        {
            long day = FloorDay(t);
            if (today - day < Days * 86400L && daysSeen.Add(day))
            {
                keep.Add(t);
            }
        }

        return keep;
    }

    private static long FloorDay(long unix) => unix >= 0 ? unix / 86400L * 86400L : (unix - 86399L) / 86400L * 86400L;
}

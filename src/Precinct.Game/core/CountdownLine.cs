using System.Collections.Concurrent;
namespace Precinct.Game.Core;

/// <summary>
/// A line that ends in a countdown ("On Mission: 27m36s", "Refreshes in: 5h3m"). A running
/// countdown shows a time it has never shown every second, on every busy officer's card at once;
/// so the lines of the first day are made together the first time the line is needed, and an
/// open screen makes no new strings while its countdowns run. Longer times change once an hour
/// and are made then.
/// </summary>
public sealed class CountdownLine
{
    private const int SecondsInHour = 3600, MinutesInDay = 1440;

    private readonly string prefix;
    private readonly Lazy<(string[] bySecond, string[] byMinute)> firstDay;
    private readonly ConcurrentDictionary<string, string> longer = new(StringComparer.Ordinal);

    public CountdownLine(string prefix)
    {
        this.prefix = prefix;
        firstDay = new Lazy<(string[], string[])>(Prepare);
    }

    /// <summary>The line for <paramref name="secondsLeft"/>; past deadlines show "0s", as every countdown does.</summary>
    public string For(long secondsLeft)
    {
        long s = secondsLeft < 0 ? 0 : secondsLeft;
        if (s < SecondsInHour)
        {
            return firstDay.Value.bySecond[s];
        }

        if (s < SecondsInHour * 24)
        {
            return firstDay.Value.byMinute[s / 60];
        }

        string time = NumUtil.FormatRemainingTime(s);
        return longer.TryGetValue(time, out var line) ? line : longer.GetOrAdd(time, static (t, p) => p + t, prefix);
    }

    private (string[], string[]) Prepare()
    {
        var bySecond = new string[SecondsInHour];
        for (int i = 0; i < bySecond.Length; i++)
        {
            bySecond[i] = prefix + NumUtil.FormatRemainingTime(i);
        }

        var byMinute = new string[MinutesInDay];
        for (int i = 0; i < byMinute.Length; i++)
        {
            byMinute[i] = prefix + NumUtil.FormatRemainingTime(i * 60L);
        }

        return (bySecond, byMinute);
    }
}

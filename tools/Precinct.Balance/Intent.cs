using System.Globalization;
using Precinct.Game.Content;

namespace Precinct.Balance;

/// <summary>The intent of content/README.md in figures, and the tolerances the check allows.</summary>
internal static class Intent
{
    /// <summary>A first session reaches level 5 in about half an hour of play...</summary>
    public const double Level5Minutes = 30;

    /// <summary>...which the check takes as 20 to 45 minutes for the player who plays an hour a day.</summary>
    public const double Level5Earliest = 20, Level5Latest = 45;

    /// <summary>Level 50 in about five weeks of daily play, level 60 in about six and a half.</summary>
    public const double Level50Day = 35, Level60Day = 45;

    /// <summary>The check allows level 50 within 30 % of five weeks: days 24.5 to 45.5.</summary>
    public const double Level50Tolerance = 0.3;

    /// <summary>The README's "Day of play" column: the day each level is reached by its model player.</summary>
    public static readonly (int day, int level)[] DayOfPlay = { (0, 1), (1, 5), (2, 10), (8, 20), (16, 30), (25, 40), (35, 50), (45, 60) };

    /// <summary>The README's day-of-play line up to <paramref name="days"/>, ending there.</summary>
    public static List<(double day, double level)> LevelOnDay(double days)
    {
        var line = new List<(double, double)>();
        for (int i = 0; i < DayOfPlay.Length; i++)
        {
            var (day, level) = DayOfPlay[i];
            if (day <= days)
            {
                line.Add((day, level));
                continue;
            }

            var (d0, l0) = DayOfPlay[i - 1];
            line.Add((days, l0 + (level - l0) * (days - d0) / (day - d0)));
            break;
        }

        return line;
    }

    /// <summary>The missions a day the README's model player plays at a level: 30 + 1.5 × level, at most 75.</summary>
    public static int MissionsPerDay(int level) => Math.Min(75, 30 + (int)(1.5 * level));
}

/// <summary>What the check found: one line per figure, and whether all were within the tolerance.</summary>
internal sealed record Verdict(bool Passed, List<string> Lines);

/// <summary>
/// The CI check: the first session of the player who plays an hour a day must reach level 5 in
/// 20 to 45 minutes of play, and the README's model player ("daily") must reach level 50 within
/// 30 % of five weeks. Both are the median over a few seeds, since one draw of mission times and
/// kinds can move the first half hour by ten minutes either way.
/// </summary>
internal static class IntentCheck
{
    public const int Seeds = 5;

    public static Verdict Run(GameContent content, ulong seed, string longPlayer = "daily", int longestRun = 46, int seeds = Seeds)
    {
        var lines = new List<string>();
        string which = seeds == 1 ? Line($"seed {seed}") : Line($"seeds {seed} to {seed + (ulong)seeds - 1}");

        var minutes = new List<double>();
        for (int i = 0; i < seeds; i++)
        {
            var first = new Simulation(content, Strategy.Named("hour")!, seed + (ulong)i).Run(1, stopAtLevel: 5);
            minutes.Add(first.Levels.TryGetValue(5, out var five) ? five.PlayMinutes : double.PositiveInfinity);
        }

        double level5 = Median(minutes);
        bool firstOk = level5 >= Intent.Level5Earliest && level5 <= Intent.Level5Latest;
        lines.Add(double.IsPositiveInfinity(level5)
            ? Line($"DRIFT: level 5 not reached in the first hour of play by most of {which} (player hour; want it in {Intent.Level5Earliest:0} to {Intent.Level5Latest:0} min)")
            : Line($"{(firstOk ? "ok" : "DRIFT")}: level 5 after {Show(level5, "min")} of play, the median of {which} ({string.Join(", ", minutes.Select(m => Show(m, "")))}; player hour; want {Intent.Level5Earliest:0} to {Intent.Level5Latest:0} min)"));
        if (double.IsPositiveInfinity(level5))
        {
            // Tables that far off need no five-week run to be told so.
            return new Verdict(false, lines);
        }

        double earliest = Intent.Level50Day * (1 - Intent.Level50Tolerance), latest = Intent.Level50Day * (1 + Intent.Level50Tolerance);
        var days = new List<double>();
        var levels = new List<int>();
        for (int i = 0; i < seeds; i++)
        {
            var run = new Simulation(content, Strategy.Named(longPlayer)!, seed + (ulong)i).Run(longestRun, stopAtLevel: 50);
            days.Add(run.Levels.TryGetValue(50, out var fifty) ? fifty.Day : double.PositiveInfinity);
            levels.Add(run.FinalLevel);
        }

        double level50 = Median(days);
        bool longOk = level50 >= earliest && level50 <= latest;
        lines.Add(double.IsPositiveInfinity(level50)
            ? Line($"DRIFT: level 50 not reached in {longestRun} days by most of {which} (player {longPlayer} reached levels {string.Join(", ", levels)}; want level 50 on day {earliest:0.0} to {latest:0.0})")
            : Line($"{(longOk ? "ok" : "DRIFT")}: level 50 on day {level50:0.0}, the median of {which} ({string.Join(", ", days.Select(d => Show(d, "")))}; player {longPlayer}; want {earliest:0.0} to {latest:0.0})"));
        return new Verdict(firstOk && longOk, lines);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Show(double v, string unit) =>
        double.IsPositiveInfinity(v) ? "never" : v.ToString("0.#", CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : "");

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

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
/// 20 to 45 minutes of play, and the README's model player ("daily") must reach level 50 within 30 % of five weeks.
/// </summary>
internal static class IntentCheck
{
    public static Verdict Run(GameContent content, ulong seed, string longPlayer = "daily", int longestRun = 46)
    {
        var lines = new List<string>();
        bool passed = true;

        var first = new Simulation(content, Strategy.Named("hour")!, seed).Run(1, stopAtLevel: 5);
        if (first.Levels.TryGetValue(5, out var five) && five.PlayMinutes >= Intent.Level5Earliest && five.PlayMinutes <= Intent.Level5Latest)
        {
            lines.Add(Line($"ok: level 5 after {five.PlayMinutes:0} min of play (player hour; want {Intent.Level5Earliest:0} to {Intent.Level5Latest:0})"));
        }
        else
        {
            passed = false;
            lines.Add(first.Levels.TryGetValue(5, out five)
                ? Line($"DRIFT: level 5 after {five.PlayMinutes:0} min of play (player hour; want {Intent.Level5Earliest:0} to {Intent.Level5Latest:0})")
                : Line($"DRIFT: level 5 not reached in the first day's hour of play (level {first.FinalLevel}; want it in {Intent.Level5Earliest:0} to {Intent.Level5Latest:0} min)"));
        }

        if (!passed)
        {
            // Tables that far off need no five-week run to be told so.
            return new Verdict(false, lines);
        }

        double earliest = Intent.Level50Day * (1 - Intent.Level50Tolerance), latest = Intent.Level50Day * (1 + Intent.Level50Tolerance);
        var run = new Simulation(content, Strategy.Named(longPlayer)!, seed).Run(longestRun, stopAtLevel: 50);
        if (run.Levels.TryGetValue(50, out var fifty) && fifty.Day >= earliest && fifty.Day <= latest)
        {
            lines.Add(Line($"ok: level 50 on day {fifty.Day:0.0} (player {longPlayer}; want {earliest:0.0} to {latest:0.0})"));
        }
        else
        {
            passed = false;
            lines.Add(run.Levels.TryGetValue(50, out fifty)
                ? Line($"DRIFT: level 50 on day {fifty.Day:0.0} (player {longPlayer}; want {earliest:0.0} to {latest:0.0})")
                : Line($"DRIFT: level 50 not reached in {run.Days.Count} days (player {longPlayer} reached level {run.FinalLevel}; want level 50 by day {latest:0.0})"));
        }

        return new Verdict(passed, lines);
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

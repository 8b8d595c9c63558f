/*
 * Draws a finished simulation result as charts, without changing the result. All hands out one
 * run's five charts under short names, which Report.Write turns into file names; Compare stands
 * apart and puts several runs on one level chart for the command line. Each method sets up a chart
 * and its axes, lays the data and the Intent targets on a panel, then adds a legend or headline
 * where it has one. Moments in a result are fractional days counted from 0, so they are plotted as
 * they are but pass through Report.DayOf when written as text.
 */
using System.Globalization;

namespace Precinct.Balance;

/// <summary>The five plots of a run.</summary>
internal static class Plots
{
    /// <summary>
    /// Lazy: a chart is built only when the caller's loop asks for it, so an error in a later plot
    /// surfaces after the earlier ones were handed out.
    /// </summary>
    public static IEnumerable<(string name, SvgChart chart)> All(SimulationResult r)
    {
        yield return ("level", Level(r));
        yield return ("first-session", FirstSession(r));
        yield return ("balances", Balances(r));
        yield return ("missions", Missions(r));
        yield return ("rooms", Rooms(r));
    }

    public static void SavePng(SvgChart chart, string path) => chart.SavePng(path);

    private static string Who(SimulationResult r) => "player \"" + r.Strategy.Name + "\": " + r.Strategy.Description;

    /// <summary>
    /// The day axis spans at least a week, so a run of 0 or 3 days still gets an axis from 0 to 7,
    /// while 60 days gives 60.
    /// </summary>
    private static int DaysShown(SimulationResult r) => Math.Max(r.Days.Count, 7);

    /// <summary>Level over the days of play, against the intent's table and its level-50 and level-60 marks.</summary>
    public static SvgChart Level(SimulationResult r)
    {
        var chart = new SvgChart(1200, 700, "Level over time", Who(r));
        int days = DaysShown(r);
        var x = new Axis(0, days, "day of play", Axis.NiceStep(days, 10));
        var y = new Axis(0, 60, "player level", 10);
        var p = chart.AddPanel(100, 110, 1060, 500, x, y);
        p.Series(Intent.LevelOnDay(days), Colors.WarmGrey, 3, "10 8");
        // A target beyond the last day shown is left out rather than drawn off the axis.
        if (Intent.Level50Day <= days)
        {
            // The tolerance is a fraction of the target day, spread to both sides; its late end is
            // cut at the last day so that the band stays on the panel.
            p.Target(Intent.Level50Day, 50, Intent.Level50Day * (1 - Intent.Level50Tolerance), Math.Min(days, Intent.Level50Day * (1 + Intent.Level50Tolerance)), "level 50 in ~5 weeks", noteLeft: true);
        }

        if (Intent.Level60Day <= days)
        {
            // Both ends of the range are the target day itself, so this mark has no tolerance.
            p.Target(Intent.Level60Day, 60, Intent.Level60Day, Intent.Level60Day, "level 60 in ~6.5 weeks", noteLeft: true);
        }
        var points = new List<(double, double)>();
        foreach (var (level, at) in r.Levels)
        {
            points.Add((at.Day, level));
        }

        // Levels holds only the moments a level was reached. Without this closing point a last
        // level-up on day 52.3 of a 60-day run would end the data there instead of at day 60.
        if (r.Days.Count > 0)
        {
            points.Add((r.Days.Count, r.FinalLevel));
        }

        p.Steps(points, Colors.Blue);
        chart.Legend(100, 680, new (string, string, string?, bool)[]
        {
            ("simulated", Colors.Blue, null, false),
            ("intent (content/README.md, \"Day of play\")", Colors.WarmGrey, "10 8", false),
            ("target and tolerance", Colors.Gold, null, true),
        });
        // The text counts days from 1 and the axis from 0: a moment at 34.6 is plotted there but
        // reads "day 35".
        string reached = r.Levels.TryGetValue(50, out var fifty)
            ? string.Create(CultureInfo.InvariantCulture, $"level 50 on day {Report.DayOf(fifty)}")
            : "level 50 not reached";
        chart.Text(1160, 40, reached + ", level " + r.FinalLevel + " after " + r.Days.Count + " days", 16, Colors.Navy, "end", bold: true);
        return chart;
    }

    /// <summary>Every player's level over the days in one picture, against the intent.</summary>
    public static SvgChart Compare(IReadOnlyList<SimulationResult> runs)
    {
        var chart = new SvgChart(1200, 700, "Level over time, every player", "the same tables and seed; each line one scripted player");
        // The longest run sets the axis for all of them. Max throws on an empty list, so at least
        // one run is required.
        int days = runs.Max(DaysShown);
        var x = new Axis(0, days, "day of play", Axis.NiceStep(days, 10));
        var p = chart.AddPanel(100, 110, 1060, 500, x, new Axis(0, 60, "player level", 10));
        p.Series(Intent.LevelOnDay(days), Colors.WarmGrey, 3, "10 8");
        if (Intent.Level50Day <= days)
        {
            p.Target(Intent.Level50Day, 50, Intent.Level50Day * (1 - Intent.Level50Tolerance), Math.Min(days, Intent.Level50Day * (1 + Intent.Level50Tolerance)), "level 50 in ~5 weeks", noteLeft: true);
        }

        // Colours go by position in the list and wrap around, so a fifth run would share the first
        // one's.
        string[] colors = { Colors.Sky, Colors.Green, Colors.Blue, Colors.Gold };
        var keys = new List<(string, string, string?, bool)>();
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var points = r.Levels.Select(l => (l.Value.Day, (double)l.Key)).ToList();
            points.Add((r.Days.Count, r.FinalLevel));
            p.Steps(points, colors[i % colors.Length]);
            keys.Add((r.Strategy.Name + " (" + r.FinalLevel + ")", colors[i % colors.Length], null, false));
        }

        keys.Add(("intent", Colors.WarmGrey, "10 8", false));
        chart.Legend(100, 680, keys);
        return chart;
    }

    /// <summary>Level against minutes of play in the first two hours, with the level-5 mark.</summary>
    public static SvgChart FirstSession(SimulationResult r)
    {
        var chart = new SvgChart(1200, 700, "The first two hours of play", Who(r));
        var x = new Axis(0, 120, "minutes of play (time with the game open)", 10);
        var y = new Axis(0, 12, "player level", 1);
        var p = chart.AddPanel(100, 110, 1060, 500, x, y);
        p.Target(Intent.Level5Minutes, 5, Intent.Level5Earliest, Intent.Level5Latest, "level 5 in ~30 min");
        var points = new List<(double, double)>();
        foreach (var (level, at) in r.Levels)
        {
            // Stopping at the first level past the 120 minutes relies on Levels being listed in
            // the order they were reached.
            if (at.PlayMinutes > x.Max)
            {
                break;
            }

            points.Add((at.PlayMinutes, level));
        }

        // Carries the last level seen on to the end of play or to minute 120, whichever comes
        // first. Reading points[^1] needs at least one level from the loop above.
        if (r.Days.Count > 0 && r.Days[^1].PlayMinutes > 0)
        {
            points.Add((Math.Min(x.Max, r.Days[^1].PlayMinutes), points[^1].Item2));
        }

        p.Steps(points, Colors.Blue);
        chart.Legend(100, 680, new (string, string, string?, bool)[]
        {
            ("simulated", Colors.Blue, null, false),
            ("target and tolerance (20-45 min)", Colors.Gold, null, true),
        });
        string reached = r.Levels.TryGetValue(5, out var five)
            ? string.Create(CultureInfo.InvariantCulture, $"level 5 after {five.PlayMinutes:0} min of play")
            : "level 5 not reached";
        chart.Text(1160, 40, reached, 16, Colors.Navy, "end", bold: true);
        return chart;
    }

    /// <summary>Coins, diamonds and energy at the end of each day's play, one panel each.</summary>
    public static SvgChart Balances(SimulationResult r)
    {
        var chart = new SvgChart(1200, 900, "Balances at the end of each day's play", Who(r));
        int days = DaysShown(r);
        var x = new Axis(0, days, "day of play", Axis.NiceStep(days, 10));
        // Each row pairs a label and colour with the figure to read, so one loop serves all three
        // panels.
        var rows = new (string name, string color, Func<DayFigures, int> value)[]
        {
            ("coins", Colors.Blue, d => d.Coins),
            ("diamonds", Colors.Sky, d => d.Diamonds),
            ("energy", Colors.Green, d => d.Energy),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, color, value) = rows[i];
            // Max would throw on a run without days, so 1 stands in as the top of the scale.
            double max = r.Days.Count == 0 ? 1 : r.Days.Max(value);
            // Panels start 265 apart, at 100, 365 and 630; each is 180 high, so the last ends at
            // 810, inside the chart's 900.
            var p = chart.AddPanel(120, 100 + i * 265, 1040, 180, x, Axis.UpTo(max, name, 4));
            var points = new List<(double, double)>();
            foreach (var d in r.Days)
            {
                points.Add((d.Day, value(d)));
            }

            // The same line goes down twice, wide navy first and the narrower colour over it,
            // which leaves a navy edge. Swapping the two would hide the colour.
            p.Series(points, Colors.Navy, 6);
            p.Series(points, color, 3.5);
            foreach (var (px, py) in points)
            {
                chart.Circle(p.PX(px), p.PY(py), 3.5, color, Colors.Navy, 1.5);
            }
        }

        if (r.Strategy.Rushes && r.Days.Count > 0)
        {
            // Only the last day's figure is read, as a running total; summing the days would count
            // earlier rushes again.
            chart.Text(1160, 40, "diamonds spent on rushes: " + r.Days[^1].DiamondsOnRushes.ToString("#,0", CultureInfo.InvariantCulture), 16, Colors.Navy, "end", bold: true);
        }

        return chart;
    }

    /// <summary>Map missions collected each day, won and failed, with the intent's missions a day for the level reached.</summary>
    public static SvgChart Missions(SimulationResult r)
    {
        var chart = new SvgChart(1200, 700, "Map missions per day", Who(r));
        int days = DaysShown(r);
        // The scale must hold both the bars and the intent line, so each day offers the larger of
        // the two.
        double max = r.Days.Count == 0 ? 10 : r.Days.Max(d => Math.Max(d.MissionsClaimed, Intent.MissionsPerDay(d.Level)));
        // One day more than the other plots, leaving room beyond the last day's bar.
        var x = new Axis(0, days + 1, "day of play", Axis.NiceStep(days, 10));
        var p = chart.AddPanel(100, 110, 1060, 500, x, Axis.UpTo(max, "missions collected"));
        foreach (var d in r.Days)
        {
            // The bars are stacked: with 40 collected and 31 won, green runs from 0 to 31 and red
            // from 31 to 40, the 9 failures.
            p.Bar(d.Day, 0, d.MissionsWon, 0.7, Colors.Green);
            p.Bar(d.Day, d.MissionsWon, d.MissionsClaimed, 0.7, Colors.Red);
        }

        p.Series(r.Days.Select(d => ((double)d.Day, (double)Intent.MissionsPerDay(d.Level))), Colors.Navy, 3, "10 8");
        chart.Legend(100, 680, new (string, string, string?, bool)[]
        {
            ("won", Colors.Green, null, true),
            ("failed", Colors.Red, null, true),
            ("intent: 30 + 1.5 × level a day (at most 75)", Colors.Navy, "10 8", false),
        });
        int total = r.Days.Sum(d => d.MissionsClaimed);
        chart.Text(1160, 40, total.ToString("#,0", CultureInfo.InvariantCulture) + " missions in " + r.Days.Count + " days", 16, Colors.Navy, "end", bold: true);
        return chart;
    }

    /// <summary>The day each room kind and floor first stood, by the level it opens at; those never reached are named apart.</summary>
    public static SvgChart Rooms(SimulationResult r)
    {
        // The ordinal name order settles ties in unlock level the same way under any culture.
        var rows = r.AllRooms.OrderBy(a => a.unlockLevel).ThenBy(a => a.name, StringComparer.Ordinal).ToList();
        // Each room takes 26 of height, and the fixed 200 is split evenly above and below the
        // rows: 20 rooms give 720.
        int height = 200 + rows.Count * 26;
        var chart = new SvgChart(1200, height, "Time to each room", Who(r));
        int days = DaysShown(r);
        var x = new Axis(0, days, "day of play the room first stood (built or upgrading)", Axis.NiceStep(days, 10));
        var y = new Axis(0, rows.Count, "", rows.Count);
        var p = new Panel(chart, 330, 100, 830, rows.Count * 26, x, y);
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, unlock) = rows[i];
            // Rows are placed by hand, so the 100 and the 26 must match the panel's top and height
            // above.
            double top = 100 + i * 26;
            chart.Text(320, top + 18, name + (unlock <= 1 ? " (from the start)" : " (level " + unlock + ")"), 14, Colors.Navy, "end");
            // Rooms are matched by exact name; a negative index means this one never stood during
            // the run.
            int found = r.Rooms.FindIndex(b => b.name == name);
            if (found < 0)
            {
                // Tells a room the player could not have yet from one that was open but left
                // unbuilt: unlock level 20 is grey at final level 18, red at 25.
                if (unlock > r.FinalLevel)
                {
                    chart.Text(p.PX(0) + 10, top + 18, "its level not reached", 14, Colors.WarmGrey);
                }
                else
                {
                    chart.Text(p.PX(0) + 10, top + 18, "not built", 14, Colors.Red, bold: true);
                }

                continue;
            }

            double day = r.Rooms[found].at.Day;
            // The bar runs from the start to the day the room stood, at least 3 wide so that a
            // room standing from day 0 still shows. The colour hangs on the name containing
            // "Floor", case included.
            chart.Rect(p.PX(0), top + 5, Math.Max(3, p.PX(day) - p.PX(0)), 16, name.Contains("Floor", StringComparison.Ordinal) ? Colors.Sky : Colors.Blue, Colors.Navy, 1.5, 4);
            chart.Text(p.PX(day) + 8, top + 18, "day " + Report.DayOf(r.Rooms[found].at), 13, Colors.Navy);
        }

        chart.Legend(330, height - 20, new (string, string, string?, bool)[]
        {
            ("room", Colors.Blue, null, true),
            ("floor", Colors.Sky, null, true),
        });
        return chart;
    }
}

/*
 * Turns a simulation result into files and text. Write saves the daily figures from Csv and then
 * each chart from Plots.All, while Summary builds the line the command line prints beside them.
 * DayOf is shared with Plots, so days read alike in charts and text.
 */
using System.Globalization;
using System.Text;

namespace Precinct.Balance;

/// <summary>A run's CSV of daily figures, its plots and a one-line summary.</summary>
internal static class Report
{
    /// <summary>
    /// The names must stay in the order of the values in Csv, which are matched to them by position
    /// alone.
    /// </summary>
    public const string CsvHeader = "day,play_minutes,level,experience,coins,diamonds,energy,missions,missions_won,cold_cases,daily_goals,rooms_built,officers,diamonds_on_rushes";

    /// <summary>Writes the CSV and the plots into <paramref name="dir"/>; returns the files written.</summary>
    public static List<string> Write(SimulationResult result, string dir, string prefix)
    {
        var files = new List<string>();
        // The folder must already exist. The prefix keeps several players' files apart, as in
        // "rusher-days.csv"; a file of the same name is overwritten.
        string csv = Path.Combine(dir, prefix + "days.csv");
        File.WriteAllText(csv, Csv(result));
        files.Add(csv);
        foreach (var (name, svg) in Plots.All(result))
        {
            string png = Path.Combine(dir, prefix + name + ".png");
            Plots.SavePng(svg, png);
            files.Add(png);
        }

        return files;
    }

    /// <summary>
    /// The invariant culture keeps a local number format out of the columns; a run without days
    /// gives the header alone.
    /// </summary>
    public static string Csv(SimulationResult result)
    {
        var text = new StringBuilder(CsvHeader).Append('\n');
        foreach (var d in result.Days)
        {
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{d.Day},{d.PlayMinutes:0},{d.Level},{d.Experience},{d.Coins},{d.Diamonds},{d.Energy},{d.MissionsClaimed},{d.MissionsWon},{d.ColdCases},{d.Goals},{d.RoomsBuilt},{d.Officers},{d.DiamondsOnRushes}\n"));
        }

        return text.ToString();
    }

    public static string Summary(SimulationResult result)
    {
        var parts = new List<string> { "level " + result.FinalLevel };
        if (result.Levels.TryGetValue(5, out var five))
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"level 5 after {five.PlayMinutes:0} min of play"));
        }

        // Levels not reached are passed over, so a short run gives a shorter line.
        foreach (int level in new[] { 10, 20, 30, 40, 50, 60 })
        {
            if (result.Levels.TryGetValue(level, out var at))
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{level} on day {DayOf(at)}"));
            }
        }

        int missions = result.Days.Sum(d => d.MissionsClaimed);
        int won = result.Days.Sum(d => d.MissionsWon);
        // 100.0 makes the division fractional, so 2 won of 3 gives 67; no missions gives 0 instead
        // of dividing by zero.
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"{missions} missions ({(missions == 0 ? 0 : 100.0 * won / missions):0} % won), {result.Rooms.Count} rooms and floors"));
        var t = result.Tally;
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"looks at the map with nothing waiting {t.MapEmpty}, missions left for want of energy {t.WaitedForEnergy}, of a crew {t.WaitedForCrew}"));
        return string.Join(", ", parts);
    }

    /// <summary>The day of play (1 for the first) a moment falls on.</summary>
    public static int DayOf(Reached at) => (int)Math.Floor(at.Day) + 1;
}

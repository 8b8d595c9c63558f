using System.Diagnostics;
using System.Globalization;
using Precinct.Balance;
using Precinct.Game.Content;
using Precinct.Files;

// Precinct.Balance: plays the headless game with a scripted player and reports what the tables give.
//   --days N         days to play (60 unless told)
//   --player NAME    steady, hour, rusher, or all (steady unless told)
//   --out DIR        where the PNG plots and the CSV go (report/ unless told)
//   --seed N         the game's random seed (7 unless told)
//   --content DIR    a content folder of one's own (the repository's unless told)
//   --check          a short run against the intent in content/README.md; exits 1 on drift
return Cli.Run(args, Console.Out);

/// <summary>The command line, apart so tests can run it.</summary>
internal static class Cli
{
    public static int Run(string[] args, TextWriter output)
    {
        int days = 60;
        string player = "steady";
        string outDir = "report";
        ulong seed = 7;
        string? contentDir = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " wants a value");
            switch (args[i])
            {
                case "--days": days = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--player": player = Next(); break;
                case "--out": outDir = Next(); break;
                case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--content": contentDir = Next(); break;
                case "--check": check = true; break;
                default:
                    output.WriteLine("unknown option " + args[i] + "; see the top of tools/Precinct.Balance/Program.cs");
                    return 2;
            }
        }

        var content = ContentLoader.LoadOrThrow(new FolderContentSource(contentDir ?? RepositoryContentFolder.Find()));
        if (check)
        {
            var verdict = IntentCheck.Run(content, seed);
            foreach (string line in verdict.Lines)
            {
                output.WriteLine(line);
            }

            return verdict.Passed ? 0 : 1;
        }

        var strategies = player == "all" ? Strategy.All : Strategy.Named(player) is { } one ? new[] { one } : null;
        if (strategies is null)
        {
            output.WriteLine("unknown player " + player + "; one of " + string.Join(", ", Strategy.All.Select(s => s.Name)) + " or all");
            return 2;
        }

        Directory.CreateDirectory(outDir);
        var results = new List<SimulationResult>();
        foreach (var strategy in strategies)
        {
            var watch = Stopwatch.StartNew();
            var result = new Simulation(content, strategy, seed).Run(days);
            results.Add(result);
            string prefix = strategies.Count > 1 ? strategy.Name + "-" : "";
            var written = Report.Write(result, outDir, prefix);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{strategy.Name}: {result.Days.Count} days in {watch.Elapsed.TotalSeconds:0.0} s; {Report.Summary(result)}"));
            foreach (string file in written)
            {
                output.WriteLine("  " + file);
            }
        }

        if (results.Count > 1)
        {
            string compared = Path.Combine(outDir, "players-level.png");
            Plots.Compare(results).SavePng(compared);
            output.WriteLine("every player: " + compared);
        }

        return 0;
    }
}

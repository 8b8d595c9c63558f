using System.Globalization;
using System.Text.RegularExpressions;
using Precinct.Game.Content;
using SkiaSharp;
using Precinct.Files;

namespace Precinct.Balance.Tests;

/// <summary>The balance simulator: the same seed plays the same weeks, and its report has a row a day and readable plots.</summary>
public class BalanceSimulatorTests
{
    private static readonly Lazy<GameContent> RepositoryContent = new(() => ContentLoader.LoadOrThrow(new FolderContentSource(RepositoryContentFolder.Find())));

    [Theory]
    [InlineData("steady")]
    [InlineData("rusher")]
    public void The_same_seed_plays_the_same_days_and_another_seed_plays_others(string player)
    {
        var strategy = Strategy.Named(player)!;
        string first = Report.Csv(new Simulation(RepositoryContent.Value, strategy, 7).Run(3));
        string again = Report.Csv(new Simulation(RepositoryContent.Value, strategy, 7).Run(3));
        string other = Report.Csv(new Simulation(RepositoryContent.Value, strategy, 8).Run(3));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_run_writes_one_csv_row_a_day_and_five_plots_that_are_pictures()
    {
        string dir = Path.Combine(Path.GetTempPath(), "precinct-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = Cli.Run(new[] { "--days", "4", "--player", "hour", "--out", dir }, output);

            Assert.True(code == 0, output.ToString());
            var lines = File.ReadAllLines(Path.Combine(dir, "days.csv"));
            Assert.Equal(Report.CsvHeader, lines[0]);
            Assert.Equal(new[] { "1", "2", "3", "4" }, lines.Skip(1).Select(l => l.Split(',')[0]));

            // The station moves on between the days, across the game closed and opened again each night.
            var levels = lines.Skip(1).Select(l => int.Parse(l.Split(',')[2], CultureInfo.InvariantCulture)).ToList();
            Assert.True(levels[^1] > levels[0], "levels by day: " + string.Join(", ", levels));

            foreach (string name in new[] { "level", "first-session", "balances", "missions", "rooms" })
            {
                using var png = SKBitmap.Decode(Path.Combine(dir, name + ".png"));
                Assert.NotNull(png);
                Assert.True(png.Width >= 1200 && png.Height >= 700, name + " is " + png.Width + "x" + png.Height);

                // Text in the navy ink, not only the paper and the lines.
                int navy = 0;
                for (int y = 0; y < 90; y++)
                {
                    for (int x = 0; x < 400; x++)
                    {
                        var c = png.GetPixel(x, y);
                        navy += c.Red < 0x40 && c.Green < 0x50 && c.Blue < 0x60 ? 1 : 0;
                    }
                }

                Assert.True(navy > 500, name + ": the title drew " + navy + " dark pixels");
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

}

/// <summary>The check against the intent: tables made off on purpose must fail it, each with the figure that drifted.</summary>
public class BalanceCheckTests
{
    [Theory]
    [InlineData(3.0, "DRIFT: level 5 not reached")]
    [InlineData(0.25, "DRIFT: level 5 after")]
    public void The_check_fails_on_levels_made_off(double factor, string told)
    {
        var content = ContentLoader.LoadOrThrow(new OneFileChanged(RepositoryContentFolder.Find(), "levels.json", text => ScaleExperience(text, factor)));

        var verdict = IntentCheck.Run(content, 7, longestRun: 20, seeds: 1);

        Assert.False(verdict.Passed, string.Join("\n", verdict.Lines));
        Assert.Contains(verdict.Lines, l => l.StartsWith(told, StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_fails_when_level_50_comes_outside_its_weeks()
    {
        // Levels at a tenth of their experience reach 50 in days, far before five weeks.
        var content = ContentLoader.LoadOrThrow(new OneFileChanged(RepositoryContentFolder.Find(), "levels.json", text => ScaleExperience(text, 0.1, fromLevel: 5)));

        var verdict = IntentCheck.Run(content, 7, longestRun: 20, seeds: 1);

        Assert.False(verdict.Passed, string.Join("\n", verdict.Lines));
        Assert.StartsWith("ok: level 5", verdict.Lines[0], StringComparison.Ordinal);
        Assert.True(verdict.Lines[1].StartsWith("DRIFT: level 50 on day", StringComparison.Ordinal), verdict.Lines[1]);
    }

    /// <summary>Every level's running total of experience times <paramref name="factor"/>, from <paramref name="fromLevel"/> on (the earlier rows keep theirs, the later ones keep their order).</summary>
    private static string ScaleExperience(string levels, double factor, int fromLevel = 1)
    {
        int at = 0;
        int keep = 0;
        return Regex.Replace(levels, "\"experienceRequired\": (\\d+)", m =>
        {
            at++;
            int xp = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (at < fromLevel)
            {
                keep = xp;
                return m.Value;
            }

            int scaled = Math.Max(keep + at, keep + (int)((xp - keep) * factor));
            return "\"experienceRequired\": " + scaled.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>The repository's content with one file's text changed.</summary>
    private sealed class OneFileChanged : IContentSource
    {
        private readonly FolderContentSource folder;
        private readonly string changed;
        private readonly Func<string, string> change;

        public OneFileChanged(string root, string changed, Func<string, string> change)
        {
            folder = new FolderContentSource(root);
            this.changed = changed;
            this.change = change;
        }

        public IReadOnlyList<string> ListFiles(string dir, string extension) => folder.ListFiles(dir, extension);

        public bool Exists(string path) => folder.Exists(path);

        public string ReadText(string path) => path == changed ? change(folder.ReadText(path)) : folder.ReadText(path);
    }
}

/*
 * Starts the program through ProgramRun with path options that cannot work and checks the exit
 * code and the printed line, then calls LaunchPaths directly with paths that should pass. The
 * constructor fills a temporary root with a plain file and a false font, and At turns the
 * placeholders in the theory rows into real paths, since attribute arguments must be constants.
 * Dispose removes the root after each case.
 */
using Precinct.Desktop.Platform;
using Precinct.Files;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>Folders and files named on the command line that cannot serve: one clear line and exit code 2, before any window opens.</summary>
public sealed class LaunchPathsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-paths-" + Guid.NewGuid().ToString("N"));

    public LaunchPathsTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "afile"), "x");
        File.WriteAllText(Path.Combine(root, "notes.ttf"), "not a font at all");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// LONG becomes 5,000 characters, past the 4,096 limit for a whole path, and WIDE becomes 300,
    /// past the 255 limit for one name.
    /// </summary>
    private string At(string name) => name.Replace("ROOT", root, StringComparison.Ordinal).Replace("LONG", new string('a', 5000), StringComparison.Ordinal).Replace("WIDE", new string('b', 300), StringComparison.Ordinal);

    [Theory]
    [InlineData("--data-dir", "", "needs a folder, got an empty name")]
    [InlineData("--data-dir", "   ", "needs a folder, got an empty name")]
    [InlineData("--data-dir", "ROOT/afile", "is a file, not a folder")]
    [InlineData("--data-dir", "ROOT/afile/saves", "which is a file")]
    [InlineData("--data-dir", "/proc/precinct", "lies in /proc")]
    [InlineData("--data-dir", "ROOT/LONG", "characters; the longest that can be used is 4096")]
    [InlineData("--data-dir", "ROOT/WIDE", "the longest a folder or file can have is 255")]
    [InlineData("--font", "ROOT/notes.ttf", "is not a TrueType or OpenType font")]
    [InlineData("--font", "ROOT", "is a folder")]
    [InlineData("--font", "ROOT/missing.ttf", "does not exist")]
    [InlineData("--screenshot", "ROOT", "is a folder; name a .png file")]
    [InlineData("--screenshot", "ROOT/nowhere/shot.png", "does not exist")]
    [InlineData("--screenshot", "ROOT/afile/shot.png", "does not exist")]
    public void A_path_that_cannot_serve_is_one_line_and_exit_code_2(string option, string value, string reason)
    {
        var args = new List<string> { option, At(value), "--smoke", "1" };
        // A valid screenshot path goes along with the other options, so the missing ok.png at the
        // end shows that the run stopped before taking a picture.
        if (option != "--screenshot")
        {
            args.AddRange(new[] { "--screenshot", Path.Combine(root, "ok.png") });
        }

        var (exit, output) = ProgramRun.Run(args.ToArray());

        Assert.Equal(2, exit);
        // Empty entries are dropped so that the closing line break does not count as a second
        // line.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Precinct: " + option, lines[0], StringComparison.Ordinal);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(root, "ok.png")), "nothing ran");
    }

    [Theory]
    [InlineData("--export-save", "", "needs a file name, got an empty name")]
    [InlineData("--export-save", "ROOT", "is a folder; name a file to write the save to")]
    [InlineData("--export-save", "ROOT/nowhere/save.json", "does not exist")]
    [InlineData("--export-save", "ROOT/afile/save.json", "does not exist")]
    [InlineData("--export-save", "ROOT/WIDE", "the longest a folder or file can have is 255")]
    [InlineData("--import-save", "ROOT", "is a folder; name a save file")]
    [InlineData("--import-save", "ROOT/missing.json", "does not exist")]
    [InlineData("--import-save", "ROOT/LONG", "characters; the longest that can be used is 4096")]
    public void A_save_file_that_cannot_serve_is_one_line_and_exit_code_2(string option, string value, string reason)
    {
        // The data folder is a good one, which leaves the save file as the one thing to refuse.
        string data = Path.Combine(root, "data");

        var (exit, output) = ProgramRun.Run(option, At(value), "--data-dir", data);

        Assert.Equal(2, exit);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Precinct: " + option, lines[0], StringComparison.Ordinal);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        // GetFiles throws if the folder is missing, so this also shows that the data folder had
        // been created, and holds no files, when the save file was refused.
        Assert.Empty(Directory.GetFiles(data));
    }

    [Fact]
    public void Paths_that_can_serve_pass_and_are_left_as_they_were()
    {
        string saves = Path.Combine(root, "new", "saves");
        string shot = Path.Combine(root, "shot.png");
        // Known content in an existing file reveals a check that would truncate or replace it.
        File.WriteAllText(shot, "an older picture");

        // Null means the path can serve. The check creates the missing folders, "new" as well as
        // "saves", and must leave no trial file behind in them.
        Assert.Null(LaunchPaths.CheckDataDir(saves));
        Assert.Null(LaunchPaths.CheckScreenshot(shot));
        Assert.Null(LaunchPaths.CheckScreenshot(Path.Combine(root, "fresh.png")));

        Assert.True(Directory.Exists(saves));
        Assert.Empty(Directory.EnumerateFileSystemEntries(saves));
        Assert.Equal("an older picture", File.ReadAllText(shot));
        Assert.False(File.Exists(Path.Combine(root, "fresh.png")));
        // A machine may have no font that FontLocator can find; the font check is then skipped and
        // the test still passes.
        if (FontLocator.Find(null) is { } system)
        {
            Assert.Null(LaunchPaths.CheckFont(system.regular));
        }
    }
}

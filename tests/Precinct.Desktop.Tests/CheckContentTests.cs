/*
 * Runs the content check through ProgramRun and reads its exit code and output, once on the
 * content as shipped and once with a key misspelt. The test class is constructed anew for each
 * test, so each gets its own copy to damage, and Dispose removes it.
 */
using Precinct.Desktop.Platform;
using Precinct.Files;

namespace Precinct.Desktop.Tests;

/// <summary>
/// <c>--check-content --content DIR</c> as CI and a content author run it: the program itself, run
/// in-process on a copy of the shipped content, its printed lines read back.
/// </summary>
public sealed class CheckContentTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "precinct-content-" + Guid.NewGuid().ToString("N"));

    public CheckContentTests()
    {
        string shipped = FolderContentSource.Locate() ?? throw new DirectoryNotFoundException("no content folder next to the tests");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so this also makes the copy's root.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(copy, recursive: true);

    [Fact]
    public void A_misspelt_key_fails_the_check_naming_the_file_the_entry_and_the_key()
    {
        string rooms = Path.Combine(copy, "rooms.json");
        string text = File.ReadAllText(rooms);
        // Finds the first occurrence, which is why the message expected below names rooms[0].
        int at = text.IndexOf("\"buildPrice\"", StringComparison.Ordinal);
        File.WriteAllText(rooms, text[..at] + "\"buildPrise\"" + text[(at + "\"buildPrice\"".Length)..]);

        var (exit, output) = ProgramRun.Run("--check-content", "--content", copy);

        // Only a non-zero code is required, as that is what fails a CI step.
        Assert.NotEqual(0, exit);
        Assert.Contains("rooms.json: rooms[0] (15 Reception): unknown key \"buildPrise\"", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var (exit, output) = ProgramRun.Run("--check-content", "--content", copy);

        // The output is the failure message, so a broken content file shows its problems in the
        // test log.
        Assert.True(exit == 0, output);
        Assert.StartsWith("Content is valid", output, StringComparison.Ordinal);
    }
}

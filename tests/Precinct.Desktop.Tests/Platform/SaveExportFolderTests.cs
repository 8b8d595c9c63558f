/*
 * Checks that SaveExportFolder gives each export a new file under "exports", and that a failure
 * comes back as a message and not as an exception. The clock is passed in and stands still, so
 * names are predictable and two exports fall on the same second. The out value of TryExport is the
 * path on success and the problem on failure.
 */
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

public sealed class SaveExportFolderTests : IDisposable
{
    private static readonly DateTime At = new(2026, 5, 4, 11, 30, 7);

    /// <summary>
    /// Only named here, not created: the first test relies on TryExport making the folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-exports-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Each_export_is_a_whole_file_of_its_own_under_the_exports_folder()
    {
        var export = new SaveExportFolder(root, () => At);

        Assert.True(export.TryExport("{\"a\":1}", out string first));
        Assert.True(export.TryExport("{\"a\":2}", out string second));

        Assert.Equal(Path.Combine(root, "exports", "precinct-save-20260504-113007.json"), first);
        Assert.Equal(Path.Combine(root, "exports", "precinct-save-20260504-113007-2.json"), second);
        Assert.Equal("{\"a\":1}", File.ReadAllText(first));
        Assert.Equal("{\"a\":2}", File.ReadAllText(second));
        Assert.Empty(Directory.GetFiles(Path.Combine(root, "exports"), "*.tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_told_in_words_and_leaves_nothing()
    {
        // A file stands where the exports folder would be.
        Directory.CreateDirectory(root);
        // A file in the way stops the folder being made even for root, whom permission bits would
        // not hold back.
        File.WriteAllText(Path.Combine(root, "exports"), "not a folder");
        var export = new SaveExportFolder(root, () => At);

        Assert.False(export.TryExport("{}", out string problem));

        Assert.StartsWith("the copy could not be written to " + Path.Combine(root, "exports"), problem, StringComparison.Ordinal);
        Assert.Equal([Path.Combine(root, "exports")], Directory.GetFileSystemEntries(root));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(root, "exports")));
    }
}

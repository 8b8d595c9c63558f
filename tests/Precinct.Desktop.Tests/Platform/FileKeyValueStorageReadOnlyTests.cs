/*
 * Checks that a storage opened with a read-only reason answers from disk and memory yet leaves the
 * data folder exactly as it found it. A writable storage first puts the folder into awkward
 * states, then Listing records it before and after the read-only storage is used, and the two
 * records must match. The second test does the same for a folder that does not exist, which must
 * stay missing.
 */
using Precinct.Desktop.Platform;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Tests.Platform;

public sealed class FileKeyValueStorageReadOnlyTests : IDisposable
{
    private const string Key = StorageTestFolder.Key;
    private const string Reason = "another copy of the game has this folder open";

    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Every file and folder under the data folder, with its bytes and time.</summary>
    private SortedDictionary<string, string> Listing()
    {
        var listing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(f.Root, "*", SearchOption.AllDirectories))
        {
            // The time is recorded beside the bytes, so rewriting a file with identical content
            // still shows as a difference.
            listing[path] = File.Exists(path)
                ? Convert.ToHexString(File.ReadAllBytes(path)) + "@" + File.GetLastWriteTimeUtc(path).Ticks
                : "folder@" + Directory.GetLastWriteTimeUtc(path).Ticks;
        }

        return listing;
    }

    [Fact]
    public void A_read_only_storage_loads_everything_and_touches_nothing()
    {
        // A generation, a damaged main copy over a sound backup, and a write stopped before its renames.
        var policy = new GenerationPolicy(Recent: 10, Days: 0, SpacingSeconds: 0);
        var writer = f.Open(background: false, policy: policy);
        foreach (var value in new[] { "v0", "v1", "v2" })
        {
            f.Now += TimeSpan.FromMinutes(1);
            writer.SetString(Key, value);
            writer.Flush();
        }

        writer.SetString("damaged", "old");
        writer.Flush();
        writer.SetString("damaged", "new");
        writer.Flush();
        var damaged = f.MainFile("damaged");
        // Losing the last three bytes makes the main copy fail its check, so "old" can only come
        // from the backup.
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..^3]);
        writer.SetInt("coins", 1);
        writer.Flush();
        // Stopped here, coins 2 exists only in the temporary file while the main copy still says
        // 1.
        writer.CrashPoint = step => step == "temp-flushed";
        writer.SetInt("coins", 2);
        Assert.ThrowsAny<IOException>(writer.Flush);
        var before = Listing();

        var storage = f.Open(policy: policy, readOnlyReason: Reason);
        Assert.Equal(Reason, storage.ReadOnlyReason);
        Assert.Equal("v2", storage.GetString(Key));
        Assert.Equal("old", storage.GetString("damaged"));
        Assert.Equal(2, storage.GetInt("coins"));
        // With v2 in the main copy and v1 in the backup, v0 is the one value left as a generation.
        Assert.Equal(["v0"], storage.Generations(Key).Select(storage.ReadGeneration));
        Assert.Empty(storage.KeptAsideFiles);

        storage.SetString(Key, "v3");
        storage.SetString("new", "x");
        storage.DeleteKey("damaged");
        storage.Flush();
        Assert.False(storage.KeepGeneration(Key));
        storage.WaitForWrites();
        storage.Dispose();
        // A flush after Dispose must do nothing rather than throw.
        storage.Flush();

        Assert.Equal("v3", storage.GetString(Key));
        Assert.False(storage.HasKey("damaged"));
        Assert.Null(storage.WriteProblem);
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void A_read_only_storage_does_not_make_a_missing_folder()
    {
        var storage = f.Open(readOnlyReason: Reason);
        storage.SetString(Key, "in memory");
        storage.Flush();

        Assert.Equal("in memory", storage.GetString(Key));
        Assert.False(Directory.Exists(f.Folder));
    }
}

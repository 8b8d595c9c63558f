/*
 * Tests how FileKeyValueStorage keeps earlier values of a key as generations: when a backup
 * becomes one, which ones the policy prunes, and when reading one is refused. Save moves the test
 * clock and completes one write, and Write repeats that for "v0", "v1" and so on. As the newest
 * value is the main copy and the one before it the backup, a generation first appears with the
 * third save. Values reads the generations back newest first, and policies and clock steps are
 * chosen so that the surviving names can be worked out by hand.
 */
using Precinct.Desktop.Platform;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Tests.Platform;

public sealed class FileKeyValueStorageGenerationTests : IDisposable
{
    private const string Key = StorageTestFolder.Key;

    // Every replaced backup is due and nothing is pruned, so each write's effect shows.
    private static readonly GenerationPolicy EveryOne = new(Recent: 1_000, Days: 0, SpacingSeconds: 0);

    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Writes "v0", "v1", ... on one storage, each the given minutes after the one before.</summary>
    private FileKeyValueStorage Write(FileKeyValueStorage storage, params int[] minutesApart)
    {
        // The entry at index i is the wait before value "v" + i, so the number of entries is also
        // the number of saves.
        for (int i = 0; i < minutesApart.Length; i++)
        {
            Save(storage, Key, "v" + i, TimeSpan.FromMinutes(minutesApart[i]));
        }

        return storage;
    }

    /// <summary>One save, written before the clock moves on: the writer would otherwise write only the newest of several.</summary>
    private void Save(FileKeyValueStorage storage, string key, string value, TimeSpan after)
    {
        // The clock moves first, so the value is stamped with the new time; the wait at the end
        // keeps a later save from overtaking this one.
        f.Now += after;
        storage.SetString(key, value);
        storage.Flush();
        storage.WaitForWrites();
    }

    /// <summary>
    /// A generation that is listed but refused when read shows as "(unreadable)", so tests can tell
    /// a damaged one from a missing one.
    /// </summary>
    private static string[] Values(FileKeyValueStorage storage, string key = Key) => [.. storage.Generations(key).Select(g => storage.ReadGeneration(g) ?? "(unreadable)")];

    [Fact]
    public void A_backup_about_to_be_replaced_becomes_a_generation_by_rename()
    {
        var storage = f.Open(background: false, policy: EveryOne);
        var operations = new List<(string Operation, string Path)>();
        // Used here only to listen: returning null lets each operation go ahead.
        storage.FileSystemFault = (operation, path) =>
        {
            operations.Add((operation, path));
            return null;
        };
        var start = f.Now;
        Write(storage, 1, 1, 1, 1, 1);
        // Three writes for a second key are enough to replace its backup once, so the empty list
        // asserted further down is not just for want of writes.
        storage.SetInt("coins", 1);
        storage.Flush();
        storage.SetInt("coins", 2);
        storage.Flush();
        storage.SetInt("coins", 3);
        storage.Flush();

        // v3 and v4 are the main copy and its backup; the backups they replaced are kept, newest first.
        Assert.Equal(["v2", "v1", "v0"], Values(storage));
        var generations = storage.Generations(Key);
        // In minutes since the start: v0, v1 and v2 were saved at 1, 2 and 3, so a generation
        // carries the time its value was saved, not the time it was moved.
        Assert.Equal([3, 2, 1], generations.Select(g => (g.SavedAtUnix - new DateTimeOffset(start).ToUnixTimeSeconds()) / 60));
        Assert.Equal(FileKeyValueStorage.FileNameFor(Key) + ".20260314-090300-000.kv", generations[0].Id);
        Assert.All(generations, g => Assert.Equal(Path.Combine(f.GenerationsFolder, g.Id), g.Location));
        Assert.Empty(storage.Generations("coins"));

        // Moved from the backup's place, never written out a second time.
        Assert.Equal(3, operations.Count(o => o.Operation == "move" && o.Path == f.BackupFile(Key)));
        Assert.DoesNotContain(operations, o => o.Operation == "write" && o.Path.StartsWith(f.GenerationsFolder, StringComparison.Ordinal));

        // The names carry the times, so a later start finds the same generations.
        var reopened = f.Open(background: false, policy: EveryOne);
        Assert.Equal(generations, reopened.Generations(Key));
    }

    [Fact]
    public void A_generation_is_kept_only_once_the_spacing_has_passed_since_the_newest()
    {
        var storage = f.Open(background: false, policy: new GenerationPolicy(Recent: 1_000, Days: 0, SpacingSeconds: 120));
        for (int i = 0; i < 20; i++)
        {
            Save(storage, Key, "v" + i, TimeSpan.FromSeconds(30));
        }

        // Saves come 30 seconds apart, so four steps make the 120 seconds: v0 is kept, then v4,
        // and so on, a gap of exactly the spacing being enough. v18 and v19 are still the backup
        // and the main copy.
        Assert.Equal(["v16", "v12", "v8", "v4", "v0"], Values(storage));
    }

    /// <summary>
    /// In the second row the clock starts at 09:00, so v0 and v1 fall on the first day at 10:00 and
    /// 12:00, v2 and v3 on the second, v4 to v6 on the third. v6 and v5 are the main copy and the
    /// backup; of the rest, v4 is the newest of today and v3 the newest of yesterday.
    /// </summary>
    public static TheoryData<string, GenerationPolicy, int[], string[]> Prunings() => new()
    {
        // Ten writes a minute apart replace v0..v7 as backups; three stay.
        { "the newest", new GenerationPolicy(Recent: 3, Days: 0, SpacingSeconds: 0), [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], ["v7", "v6", "v5"] },

        // Two writes a day over three days: the newest, and the newest of today and yesterday; the day before goes.
        { "one a day", new GenerationPolicy(Recent: 1, Days: 2, SpacingSeconds: 0), [60, 120, 1320, 120, 1320, 120, 120], ["v4", "v3"] },
    };

    [Theory]
    [MemberData(nameof(Prunings))]
    public void Generations_the_policy_does_not_keep_are_pruned(string why, GenerationPolicy policy, int[] minutesApart, string[] kept)
    {
        // The text only names the case in the test list; asserting on it keeps the parameter in
        // use.
        Assert.NotEmpty(why);
        var storage = Write(f.Open(policy: policy), minutesApart);
        Assert.Equal(kept, Values(storage));
    }

    [Fact]
    public void Pruning_leaves_damaged_generations_and_other_files_alone()
    {
        var policy = new GenerationPolicy(Recent: 2, Days: 0, SpacingSeconds: 0);
        var storage = Write(f.Open(background: false, policy: policy), 1, 1, 1);
        var damaged = Assert.Single(storage.Generations(Key));
        var bytes = File.ReadAllBytes(damaged.Location);
        // One changed bit is enough to make the checksum disagree, while name and size stay as
        // they were.
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(damaged.Location, bytes);
        File.WriteAllText(Path.Combine(f.GenerationsFolder, "notes.txt"), "mine");
        // A second storage goes on in the same folder. The old v1 and v2 become generations first
        // and are then pruned by the new v0 and v1, as only two are kept; the damaged one is not
        // counted among the two.
        var other = Write(f.Open(background: false, policy: policy), 1, 1, 1, 1);
        Assert.Equal(["v1", "v0", "(unreadable)"], Values(other));

        for (int i = 0; i < 6; i++)
        {
            Save(other, Key, "more " + i, TimeSpan.FromMinutes(1));
            Save(other, "other", "o" + i, TimeSpan.Zero);
        }

        // "more 5" and "more 4" are the main copy and the backup, so the two newest generations
        // are 3 and 2. The other key keeps two of its own, so the limit counts for each key.
        Assert.Equal(["more 3", "more 2", "(unreadable)"], Values(other));
        Assert.Equal(bytes, File.ReadAllBytes(damaged.Location));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(f.GenerationsFolder, "notes.txt")));
        Assert.Equal(["o3", "o2"], Values(other, "other"));
    }

    public static TheoryData<string> Unreadables() => ["damaged", "gone", "oversized", "another key's name", "the main file", "outside the folder"];

    [Theory]
    [MemberData(nameof(Unreadables))]
    public void A_generation_is_checked_again_as_it_is_read(string how)
    {
        var storage = Write(f.Open(background: false, policy: EveryOne), 1, 1, 1);
        // This handle is taken while the file is sound; the cases then change the file or the
        // handle, so an answer remembered from the listing would be wrong.
        var generation = Assert.Single(storage.Generations(Key));
        Assert.Equal("v0", storage.ReadGeneration(generation));

        string path = generation.Location;
        switch (how)
        {
            case "damaged":
                var bytes = File.ReadAllBytes(path);
                bytes[bytes.Length / 2] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            case "gone":
                File.Delete(path);
                break;
            case "oversized":
                using (var stream = File.OpenWrite(path))
                {
                    stream.SetLength(FileKeyValueStorage.MaxFileLength + 1L);
                }

                break;
            case "another key's name":
                // Keeps the time part of the name and swaps the key part, so the file is listed
                // under "coins". Reading must still refuse it, although its bytes are unchanged.
                string renamed = Path.Combine(f.GenerationsFolder, FileKeyValueStorage.FileNameFor("coins") + generation.Id[FileKeyValueStorage.FileNameFor(Key).Length..]);
                File.Move(path, renamed);
                generation = Assert.Single(storage.Generations("coins"));
                break;
            case "the main file":
                // Points at a sound file of the right key that is no generation, so only its place
                // can be the reason to refuse it.
                generation = generation with { Location = f.MainFile(Key) };
                break;
            case "outside the folder":
                string outside = Path.Combine(f.Root, generation.Id);
                // An exact copy with a proper name, but beside the save folder: a location outside
                // the generations folder is not read.
                File.Copy(path, outside);
                generation = generation with { Location = outside };
                break;
        }

        Assert.Null(storage.ReadGeneration(generation));
    }

    [Fact]
    public void Keeping_a_generation_by_hand_keeps_the_newest_value_handed_over_once()
    {
        var storage = f.Open(policy: EveryOne);
        // Nothing has been saved under the key yet, so there is nothing to keep.
        Assert.False(storage.KeepGeneration(Key));
        Write(storage, 1, 1);

        // Not yet waited for: what is kept must still be this value.
        f.Now += TimeSpan.FromMinutes(1);
        storage.SetString(Key, "before the import");
        storage.Flush();
        // Called without waiting for the write, so the kept value must be the one just handed over
        // and not an older one still on disk.
        Assert.True(storage.KeepGeneration(Key));
        var kept = storage.Generations(Key)[0];
        Assert.Equal("before the import", storage.ReadGeneration(kept));
        Assert.Equal(new DateTimeOffset(f.Now).ToUnixTimeSeconds(), kept.SavedAtUnix);
        // Asking again succeeds but adds nothing; the list at the end holds the value once.
        Assert.True(storage.KeepGeneration(Key));

        // The same value, when later its backup is replaced, is not kept twice.
        for (int i = 0; i < 3; i++)
        {
            // The second of these saves replaces the backup holding "before the import", which is
            // already kept. The third replaces "imported 0", which therefore heads the list.
            Save(storage, Key, "imported " + i, TimeSpan.FromMinutes(1));
        }

        Assert.Equal(["imported 0", "before the import", "v1", "v0"], Values(storage));

        storage.SetInt("coins", 4);
        storage.Flush();
        Assert.False(storage.KeepGeneration("coins"));
    }

    [Fact]
    public void A_key_that_cannot_be_read_has_no_generations()
    {
        var storage = Write(f.Open(background: false, policy: EveryOne), 1, 1, 1);
        Assert.Single(storage.Generations(Key));
        string main = f.MainFile(Key);
        File.Delete(main);
        // A folder in the main file's place can't be read as a save, which blocks the key. The
        // generation file itself is still there, but it is no longer offered.
        Directory.CreateDirectory(main);

        var blocked = f.Open(background: false, policy: EveryOne);
        Assert.True(blocked.IsBlocked(Key));
        Assert.Empty(blocked.Generations(Key));
        Assert.False(blocked.KeepGeneration(Key));
    }

    [Fact]
    public void Saving_goes_on_when_generations_cannot_be_kept()
    {
        Directory.CreateDirectory(f.Folder);
        // With a plain file at that path the generations folder can't be created, so each attempt
        // to keep a backup fails.
        File.WriteAllText(f.GenerationsFolder, "a file where the folder goes");
        var storage = Write(f.Open(background: false, policy: EveryOne), 1, 1, 1, 1, 1);

        Assert.Null(storage.WriteProblem);
        Assert.Equal("v4", f.OnDisk());
        Assert.Equal("v3", storage.GetPreviousString(Key));
        // Five saves replace a backup three times, for v0, v1 and v2, yet the failure is told only
        // once. The main copy and the backup must move on as usual.
        Assert.Single(f.Warnings, w => w.Contains("could not keep an earlier save", StringComparison.Ordinal));
        Assert.Empty(storage.Generations(Key));
        Assert.Equal("a file where the folder goes", File.ReadAllText(f.GenerationsFolder));
    }
}

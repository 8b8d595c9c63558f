/*
 * Checks the file-backed key-value storage against real files: values must outlast the instance,
 * and a crash, a damaged copy or an unreadable file must never bring back a wrong value. Most
 * tests build a known state on disk, break something through a seam or by editing files, then call
 * Open again and judge by what the new instance reads. Those instances share one folder and one
 * list of warnings per test, and xUnit makes a new test object for each case, so cases do not see
 * each other's files. Writes run inside Flush, so a failure surfaces there.
 */
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

public sealed class FileKeyValueStorageTests : IDisposable
{
    private const string Key = "savegame";

    // Distinct lengths, so a half-old, half-new file can't pass for either.
    private static readonly string V0 = Text('0', 3_000);
    private static readonly string V1 = Text('1', 20_000);
    private static readonly string V2 = Text('2', 60_000);
    private static readonly string V3 = Text('3', 1_000);

    /// <summary>
    /// The data folder sits one level below this, so a key that escaped it would show up here as a
    /// stray entry.
    /// </summary>
    private readonly string root;
    private readonly string folder;
    /// <summary>
    /// Collects from each storage the test opens, so an empty list at the end also vouches for the
    /// reopened ones.
    /// </summary>
    private readonly List<string> warnings = [];

    public FileKeyValueStorageTests()
    {
        root = Path.Combine(Path.GetTempPath(), "precinct-kv-" + Guid.NewGuid().ToString("N"));
        folder = Path.Combine(root, "data");
    }

    public void Dispose()
    {
        // A test that never writes may leave no folder behind, and deleting a missing one throws.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // On the caller's thread, so that a crash seam stops the write inside Flush.
    private FileKeyValueStorage Open() => new(folder, warnings.Add, writeInBackground: false);

    /// <summary>
    /// The marker fills the whole padding, so a mix of two values is visible, and the name's
    /// multi-byte characters make the byte count differ from the character count.
    /// </summary>
    private static string Text(char marker, int length) =>
        "{\"v\":\"" + marker + "\",\"pad\":\"" + new string(marker, length) + "\",\"name\":\"Präsidium 警察署 🚓\"}";

    private string MainFile(string key) => Path.Combine(folder, FileKeyValueStorage.FileNameFor(key) + ".kv");

    private string BackupFile(string key) => MainFile(key) + ".bak";

    /// <summary>Leaves the key at <paramref name="values"/>' last entry, with every earlier one flushed before it.</summary>
    private void History(params string[] values)
    {
        // Each flush moves the former main copy to the backup: History(V0, V1) ends with V1 in the
        // main file and V0 in the backup.
        var storage = Open();
        foreach (var value in values)
        {
            storage.SetString(Key, value);
            storage.Flush();
        }
    }

    [Fact]
    public void Values_survive_a_new_instance()
    {
        // Each round adds six UTF-16 units (two digits, é, 水 and a surrogate pair), giving 120,000
        // characters.
        var big = string.Concat(Enumerable.Range(0, 20_000).Select(i => $"{i % 97:D2}é水🚓"));
        Assert.True(big.Length > 100_000);

        var storage = Open();
        storage.SetString("big", big);
        storage.SetString("unicode", "Präsidium — 警察署 🚓\n\t\"quoted\"\0end");
        storage.SetString("empty", "");
        storage.SetInt("zero", 0);
        storage.SetInt("min", int.MinValue);
        storage.SetInt("max", int.MaxValue);
        storage.SetInt("negative", -42);
        // Both calls come before the flush, so the later kind must win, and reading the key as a
        // string afterwards gives the caller's default.
        storage.SetString("changes-kind", "text");
        storage.SetInt("changes-kind", 7);
        storage.SetString("deleted", "gone soon");
        // Flushed before the delete, so that there is a file to remove and not just a pending
        // value to forget.
        storage.Flush();
        storage.DeleteKey("deleted");
        storage.Flush();

        var reopened = Open();
        Assert.Equal(big, reopened.GetString("big"));
        Assert.Equal("Präsidium — 警察署 🚓\n\t\"quoted\"\0end", reopened.GetString("unicode"));
        // An empty string is a stored value; HasKey and the unused default below tell it apart
        // from a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(0, reopened.GetInt("zero", 99));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(-42, reopened.GetInt("negative"));
        Assert.Equal(7, reopened.GetInt("changes-kind"));
        Assert.Equal("fallback", reopened.GetString("changes-kind", "fallback"));
        Assert.False(reopened.HasKey("deleted"));
        // The wildcards on both sides also catch a leftover backup or temporary file of the
        // deleted key.
        Assert.Empty(Directory.GetFiles(folder, "*" + FileKeyValueStorage.FileNameFor("deleted") + "*"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Flush_writes_only_what_changed()
    {
        var storage = Open();
        var writes = new List<string>();
        // Used as a probe here: returning false lets the write go on, and this step is reached
        // once for each key written.
        storage.CrashPoint = step =>
        {
            if (step == "new-in-place")
            {
                writes.Add(step);
            }

            return false;
        };

        storage.SetString("a", "1");
        storage.SetInt("b", 2);
        storage.Flush();
        Assert.Equal(2, writes.Count);

        writes.Clear();
        // Setting an equal value must not mark the key as changed, or each save would replace the
        // backup with a copy of the same value.
        storage.SetString("a", "1");
        storage.SetInt("b", 2);
        storage.Flush();
        Assert.Empty(writes);

        storage.SetInt("b", 3);
        storage.Flush();
        // The second flush has nothing left to write, so the count below stays at one.
        storage.Flush();
        Assert.Single(writes);
        Assert.Equal(3, Open().GetInt("b"));
    }

    public static TheoryData<string, int, string> CrashCases()
    {
        var data = new TheoryData<string, int, string>
        {
            // Once the new file is whole and checked, it is the value, whichever rename was left to do.
            { "temp-written", -1, "new" },
            { "temp-flushed", -1, "new" },
            { "old-moved-to-backup", -1, "new" },
            { "new-in-place", -1, "new" },
        };

        // A temp file cut off at its header, inside it, mid-payload and one byte short.
        foreach (int torn in new[] { 0, 5, 12, 30_000, -2 })
        {
            data.Add("temp-torn", torn, "old");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void A_crash_while_writing_leaves_the_old_or_the_new_value(string step, int tornBytes, string expected)
    {
        // V1 is now the main copy and V0 the backup.
        History(V0, V1);

        var storage = Open();
        var reached = new List<string>();
        storage.CrashPoint = s =>
        {
            reached.Add(s);
            return s == step;
        };
        if (step == "temp-torn")
        {
            // A negative number counts back from the full length: -2 gives full - 2 + 1, one byte
            // short. The others are absolute lengths, so 0 leaves an empty file.
            storage.TornTempLength = full => tornBytes >= 0 ? tornBytes : full + tornBytes + 1;
        }

        storage.SetString(Key, V2);
        Assert.ThrowsAny<IOException>(storage.Flush);
        if (step != "temp-torn")
        {
            // The last step seen must be the one that crashed, which proves that the write stopped
            // there and did not run on.
            Assert.Equal(step, reached[^1]);
        }

        // V0 is still on disk as the backup before this write; it must never come back.
        var afterCrash = Open();
        Assert.Equal(expected == "old" ? V1 : V2, afterCrash.GetString(Key));
        Assert.Empty(warnings);
        // Opening must deal with the leftover temporary file, whether it was taken as the new
        // value or thrown away.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // Recovery must also leave the key writable, not just readable.
        afterCrash.SetString(Key, V3);
        afterCrash.Flush();
        Assert.Equal(V3, Open().GetString(Key));
    }

    [Fact]
    public void A_failed_flush_is_retried_by_the_next()
    {
        History(V1);
        var storage = Open();
        storage.CrashPoint = step => step == "temp-flushed";
        storage.SetString(Key, V2);
        Assert.ThrowsAny<IOException>(storage.Flush);

        storage.CrashPoint = null;
        // There is no second SetString: the failed flush must have kept V2 pending in this same
        // instance.
        storage.Flush();
        Assert.Equal(V2, Open().GetString(Key));
    }

    [Fact]
    public void A_disk_that_refuses_a_write_is_reported_and_the_value_goes_out_with_the_next_flush()
    {
        History(V1);
        var storage = Open();
        // A folder where the temporary file must go makes the write fail the way a full or locked disk does.
        string blocker = MainFile(Key) + ".tmp";
        Directory.CreateDirectory(blocker);
        storage.SetString(Key, V2);
        // Unlike a simulated crash, a refused write does not throw here; it is reported as a
        // warning and the value stays in memory.
        storage.Flush();
        Assert.Contains(warnings, w => w.Contains("savegame", StringComparison.Ordinal) && w.Contains("next save", StringComparison.Ordinal));
        // Warnings may name the key but must not spill the saved content.
        Assert.DoesNotContain(warnings, w => w.Contains(V2, StringComparison.Ordinal));
        Assert.Equal(V2, storage.GetString(Key));

        Directory.Delete(blocker);
        storage.Flush();
        Assert.Equal(V2, Open().GetString(Key));
    }

    [Fact]
    public void A_crash_while_deleting_leaves_the_value_or_nothing_never_an_older_one()
    {
        History(V0, V1);
        var storage = Open();
        // The backup has to go first. If the main copy went first, a crash at this point would
        // leave only V0, and the next start would load it as the current value.
        storage.CrashPoint = step => step == "backup-deleted";
        storage.DeleteKey(Key);
        Assert.ThrowsAny<IOException>(storage.Flush);

        Assert.Equal(V1, Open().GetString(Key));
    }

    public static TheoryData<string> Damages() =>
    [
        "flip-payload-byte",
        "flip-length-byte",
        "flip-magic",
        "truncate-half",
        "truncate-to-header",
        "empty",
        "append-byte",
    ];

    private static void Damage(string path, string how)
    {
        // The cases reach different checks: a flipped byte keeps the length, while a cut or an
        // added byte leaves the length wrong.
        var bytes = File.ReadAllBytes(path);
        bytes = how switch
        {
            "flip-payload-byte" => Flip(bytes, bytes.Length / 2),
            "flip-length-byte" => Flip(bytes, 4),
            "flip-magic" => Flip(bytes, 0),
            "truncate-half" => bytes[..(bytes.Length / 2)],
            "truncate-to-header" => bytes[..12],
            "empty" => [],
            "append-byte" => [.. bytes, 0x20],
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        };
        File.WriteAllBytes(path, bytes);

        static byte[] Flip(byte[] b, int at)
        {
            // Only the lowest bit changes. In the middle of V2 a padding '2' (0x32) becomes '3'
            // (0x33), still well-formed text, so only a check over the bytes can notice it.
            b[at] ^= 0x01;
            return b;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_falls_back_to_its_backup(string damage)
    {
        // The main copy holds V2 and the backup V1, so falling back is visible as V1.
        History(V1, V2);
        Damage(MainFile(Key), damage);

        var storage = Open();
        Assert.Equal(V1, storage.GetString(Key));
        Assert.Contains(warnings, w => w.Contains(Key, StringComparison.Ordinal));

        // The damaged copy must not take the good backup's place: a write cut off while the backup is all there is.
        storage.TornTempLength = full => full / 2;
        storage.SetString(Key, V3);
        Assert.ThrowsAny<IOException>(storage.Flush);
        // V1 survives only if the failed save left the backup alone until the new file was whole.
        Assert.Equal(V1, Open().GetString(Key));
    }

    [Fact]
    public void A_key_with_both_copies_damaged_is_absent_and_reported()
    {
        var storage = Open();
        storage.SetString(Key, V1);
        storage.SetInt("coins", 5);
        storage.Flush();
        // Only Key is written a second time, so it has a backup to damage while coins stays at its
        // first write.
        storage.SetString(Key, V2);
        storage.Flush();
        Damage(MainFile(Key), "flip-payload-byte");
        Damage(BackupFile(Key), "truncate-half");

        var reopened = Open();
        Assert.False(reopened.HasKey(Key));
        Assert.Equal(5, reopened.GetInt("coins"));
        // Two bad copies of one key make one warning, not two.
        var warning = Assert.Single(warnings);
        Assert.Contains(Key, warning, StringComparison.Ordinal);
        Assert.DoesNotContain("\"pad\"", warning, StringComparison.Ordinal);

        // A key reported as lost must still accept a new value.
        reopened.SetString(Key, V3);
        reopened.Flush();
        Assert.Equal(V3, Open().GetString(Key));
    }

    [Theory]
    [InlineData("flip-payload-byte", false)]
    [InlineData("truncate-one-byte", false)]
    [InlineData("empty", false)]
    [InlineData("flip-payload-byte", true)]
    [InlineData("truncate-half", true)]
    public void A_copy_that_fails_its_check_is_kept_aside_byte_for_byte_through_later_saves(string damage, bool backupToo)
    {
        History(V1, V2);
        var damaged = new List<byte[]>();
        foreach (var file in backupToo ? new[] { MainFile(Key), BackupFile(Key) } : new[] { MainFile(Key) })
        {
            // This cut is not one of Damage's cases, so it is made here.
            if (damage == "truncate-one-byte")
            {
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..^1]);
            }
            else
            {
                Damage(file, damage);
            }

            // Read back after the damage, because the damaged bytes are what must be preserved.
            damaged.Add(File.ReadAllBytes(file));
        }

        var storage = Open();
        // With both copies bad the key is absent, so GetString gives its empty default.
        Assert.Equal(backupToo ? "" : V1, storage.GetString(Key));
        Assert.Equal(damaged.Count, storage.KeptAsideFiles.Count);
        Assert.Equal(storage.KeptAsideFiles, storage.KeptAside(Key));
        Assert.Empty(storage.KeptAside("coins"));
        Assert.Contains(warnings, w => w.Contains(storage.KeptAsideFiles[0], StringComparison.Ordinal));
        // Two saves, because the second one also moves a file into the backup's place; the kept
        // copies must outlast both moves.
        for (int save = 0; save < 2; save++)
        {
            storage.SetString(Key, save == 0 ? V3 : V0);
            storage.Flush();
        }

        Assert.Equal(V0, Open().GetString(Key));
        var kept = Directory.GetFiles(folder, "*.damaged-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(damaged.Count, kept.Count);
        foreach (var bytes in damaged)
        {
            Assert.Contains(kept, k => k.AsSpan().SequenceEqual(bytes));
        }
    }

    [Fact]
    public void A_file_larger_than_any_save_is_damage_and_is_not_read_into_memory()
    {
        History(V1, V2);
        string main = MainFile(Key);
        using (var stream = File.OpenWrite(main))
        {
            // Sparse: it takes no room on the disk, only its length says 64 MB.
            stream.SetLength(64L * 1024 * 1024);
        }

        // This counter covers the current thread only, which suffices because Open does not hand
        // the work to a background writer.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var storage = Open();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Reading the file whole would allocate at least its 64 MB, far above this bound, while V1
        // and the storage's own needs fit well below it.
        Assert.True(allocated < 8L * 1024 * 1024, $"opening took {allocated} bytes");
        Assert.Equal(V1, storage.GetString(Key));
        var aside = Assert.Single(storage.KeptAside(Key));
        // The oversized file is set aside at its full length, not cut down to what a save could
        // hold.
        Assert.Equal(64L * 1024 * 1024, new FileInfo(aside).Length);
        Assert.False(File.Exists(main));
    }

    [Fact]
    public void A_value_too_large_to_read_back_is_not_written()
    {
        History(V1);
        var storage = Open();
        // These are 17,825,792 ASCII characters, so the value takes as many bytes in UTF-8.
        storage.SetString(Key, new string('x', 17 * 1024 * 1024));
        storage.Flush();
        Assert.StartsWith("the value is too large to save", storage.WriteProblem, StringComparison.Ordinal);
        // The refusal must come before any file is replaced, so V1 is still the saved value.
        Assert.Equal(V1, Open().GetString(Key));

        // Dropped, not retried for ever: the next value goes out as usual.
        storage.SetString(Key, V2);
        storage.Flush();
        Assert.Null(storage.WriteProblem);
        Assert.Equal(V2, Open().GetString(Key));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_not_damage_and_nothing_is_written_over_it()
    {
        History(V1, V2);
        // A folder in the way of the main copy: the file system refuses to read it, as it does a file without permission.
        string main = MainFile(Key);
        // V2 waits under another name, so the end of the test can show that it was never lost.
        File.Move(main, main + ".held");
        Directory.CreateDirectory(main);
        var before = File.ReadAllBytes(BackupFile(Key));

        var storage = Open();
        // The sound backup is deliberately not used: V2 may still be intact, and offering V1
        // instead would let a later save bury the newer one.
        Assert.False(storage.HasKey(Key));
        Assert.True(storage.IsBlocked(Key));
        Assert.StartsWith(main + " cannot be read (", storage.ReadProblem(Key), StringComparison.Ordinal);
        Assert.Null(storage.ReadProblem("coins"));
        Assert.Contains(warnings, w => w.Contains("cannot be read", StringComparison.Ordinal) && w.Contains(main, StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("damaged", StringComparison.Ordinal));

        // The blocked key takes a new value without writing it to disk, while the save of coins in
        // the same flush must go through.
        storage.SetString(Key, V3);
        storage.SetInt("coins", 5);
        storage.Flush();

        Assert.True(Directory.Exists(main));
        Assert.Equal(before, File.ReadAllBytes(BackupFile(Key)));
        Assert.Empty(storage.KeptAsideFiles);
        Assert.Equal(5, Open().GetInt("coins"));

        // Once the way is clear again, the newest save is there as it was.
        Directory.Delete(main);
        File.Move(main + ".held", main);
        Assert.Equal(V2, Open().GetString(Key));
    }

    [Fact]
    public void The_value_before_the_last_write_is_offered_while_it_is_on_disk()
    {
        // The previous value is simply the backup, here V1.
        History(V1, V2);
        var storage = Open();
        Assert.Equal(V1, storage.GetPreviousString(Key));

        storage.SetString(Key, V3);
        // With V3 set but not flushed, the backup still holds V1, yet V2 is the value before V3,
        // so nothing is offered until the flush moves V2 there.
        Assert.Null(storage.GetPreviousString(Key));
        storage.Flush();
        Assert.Equal(V2, storage.GetPreviousString(Key));

        Damage(BackupFile(Key), "flip-payload-byte");
        // The same call returned V2 a moment ago, so the backup must be checked when asked for,
        // not remembered.
        Assert.Null(storage.GetPreviousString(Key));
        Assert.Null(storage.GetPreviousString("coins"));
    }

    [Fact]
    public void A_file_renamed_to_another_key_is_not_taken_for_it()
    {
        var storage = Open();
        storage.SetString("a", "belongs to a");
        storage.Flush();
        // The file is whole and passes as undamaged, so only a record of its key inside it can
        // show that it does not belong to "b".
        File.Move(MainFile("a"), MainFile("b"));

        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void Hostile_keys_stay_in_the_folder_and_keep_apart()
    {
        // Covers path traversal, Windows device names, keys differing only in case, keys that look
        // escaped or carry the storage's own suffixes, and long keys alike in their first 999
        // characters, which plain shortening would merge.
        string[] keys =
        [
            "../x", "..", ".", "a/b", "a\\b", "/etc/passwd", "C:\\evil", "", " ", "trailing.",
            "CON", "con", "NUL.txt", "com1", "A", "a", "a%2Fb", "k-a", "h-a",
            "x.kv", "x.kv.bak", "x.kv.tmp", "Ünïcödé", "警察署", "🚓", "tab\tnew\nline", "nul\0byte",
            new string('k', 1000), new string('k', 999) + "j", new string('é', 200), new string('k', 61),
        ];

        // Keys spelled like another key's file name, with and without its prefix, must not land on that file.
        var longKeyName = FileKeyValueStorage.FileNameFor(new string('k', 1000));
        keys = [.. keys, longKeyName, longKeyName[2..], FileKeyValueStorage.FileNameFor("a/b")];

        var storage = Open();
        for (int i = 0; i < keys.Length; i++)
        {
            storage.SetString(keys[i], "value " + i);
        }

        storage.Flush();

        // The data folder is still the only entry beside it, so keys such as "../x" wrote nothing
        // outside.
        Assert.Equal([folder], Directory.GetFileSystemEntries(root));
        Assert.Empty(Directory.GetDirectories(folder));
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        // Each key was saved once and has no backup yet, so one file per key is expected; fewer
        // would mean that two keys shared a file.
        Assert.Equal(keys.Length, names.Count);
        // Compared without case, because "A" and "a" would be one file on a file system that
        // ignores case.
        Assert.Equal(keys.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(names, name => Assert.True(name!.Length <= 200, name));

        var reopened = Open();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal("value " + i, reopened.GetString(keys[i]));
        }

        Assert.Empty(warnings);
    }

    [Fact]
    public void A_key_without_an_exact_utf8_form_is_refused()
    {
        var storage = Open();
        // A lone surrogate has no UTF-8 encoding, and a lenient encoder would replace it, letting
        // different keys end up with the same name. The refusal comes at SetString, before
        // anything is stored.
        Assert.ThrowsAny<ArgumentException>(() => storage.SetString("lone\uD800", "x"));
        // Asking about such a key is allowed and answers false instead of throwing.
        Assert.False(storage.HasKey("lone\uD800"));
    }
}

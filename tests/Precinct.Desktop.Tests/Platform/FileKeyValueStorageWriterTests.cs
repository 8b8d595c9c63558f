/*
 * Drives FileKeyValueStorage against real files in a temporary folder, covering its background
 * writer, its retries after a refused write and its use of the backup. A test gets a storage from
 * StorageTestFolder.Open, hands a value over with SetString and Flush, then calls WaitForWrites or
 * polls with WaitUntil before looking at the disk through a second, read-only storage. The
 * CrashPoint and FileSystemFault delegates are called by the storage while it writes, possibly on
 * the writer's thread, so what they share with the test goes through queues, events, Interlocked
 * or Volatile. StorageTestFolder.Dispose clears both delegates before it disposes the storages.
 */
using System.Collections.Concurrent;
using Precinct.Desktop.Platform;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Tests.Platform;

public sealed class FileKeyValueStorageWriterTests : IDisposable
{
    private const string Key = StorageTestFolder.Key;

    /// <summary>
    /// The values differ in both marker and length, so a stale or cut-off copy cannot compare equal
    /// to the expected one.
    /// </summary>
    private static readonly string V0 = StorageTestFolder.Value('0', 3_000);
    private static readonly string V1 = StorageTestFolder.Value('1', 20_000);
    private static readonly string V2 = StorageTestFolder.Value('2', 60_000);

    /// <summary>
    /// xUnit builds a new instance of this class per test case, theory rows included, which gives
    /// each case an empty folder and a clock of its own.
    /// </summary>
    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Values_handed_over_while_a_write_is_going_wait_and_only_the_newest_follows()
    {
        var storage = f.Open();
        var written = new ConcurrentQueue<string>();
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Returning false lets the write carry on. The hook holds the first write just after its
        // temp file and, for every write, notes what stands on disk once the new file is in place.
        storage.CrashPoint = step =>
        {
            // Once writing is set this branch is closed, so the later write of "third" is not
            // held. The wait ends after Patience even if a failed assert keeps release from being
            // set.
            if (step == "temp-written" && !writing.IsSet)
            {
                writing.Set();
                release.Wait(StorageTestFolder.Patience);
            }
            else if (step == "new-in-place")
            {
                written.Enqueue(f.OnDisk());
            }

            return false;
        };

        storage.SetString(Key, "first");
        storage.Flush();
        // Without this wait "second" could replace "first" before the writer picked it up, and
        // "first" would not reach the disk at all.
        Assert.True(writing.Wait(StorageTestFolder.Patience));

        // The writer is held inside its write: these flushes must return without it.
        storage.SetString(Key, "second");
        storage.Flush();
        storage.SetString(Key, "third");
        storage.Flush();
        // GetString answers with the newest value handed over although nothing is in place on disk
        // yet; for the same reason there is no previous value.
        Assert.Equal("third", storage.GetString(Key));
        Assert.Null(storage.GetPreviousString(Key));

        release.Set();
        storage.WaitForWrites();
        // Three flushes give two writes, because "third" replaced "second" while the writer was
        // held. The previous value is therefore "first", the last one written, and not "second",
        // the last one handed over.
        Assert.Equal(["first", "third"], written);
        Assert.Equal("first", storage.GetPreviousString(Key));
        Assert.Equal("third", f.OnDisk());
    }

    [Fact]
    public void A_hammer_of_saves_never_writes_an_older_value_after_a_newer_one()
    {
        var storage = f.Open();
        var seen = new ConcurrentQueue<int>();
        storage.CrashPoint = step =>
        {
            if (step == "new-in-place")
            {
                seen.Enqueue(Number(f.OnDisk()));
            }

            return false;
        };

        const int saves = 1_500;
        // The padding makes a write cost far more than handing a value over, so saves pile up
        // behind the writer and some of the 1,500 are skipped.
        var pad = new string('p', 20_000);
        for (int i = 0; i < saves; i++)
        {
            storage.SetString(Key, i + ":" + pad);
            storage.SetInt("count", i);
            storage.Flush();
            // Both reads come straight after Flush with no wait, so they must show the values just
            // set whether or not the writer has got to them.
            Assert.Equal(i, storage.GetInt("count"));
            Assert.Equal(i, Number(storage.GetString(Key)));
        }

        storage.WaitForWrites();
        // Looked at as each key is written, the count's writes too, so a value may be seen twice in a row.
        var order = seen.ToArray();
        Assert.True(order.Distinct().Count() < saves, "values handed over while a write was going were written one by one");
        // Skipping values is allowed, but not the newest: the last one seen must be 1499.
        Assert.Equal(saves - 1, order[^1]);
        // Equal neighbours pass and a step back fails: 5, 5, 9 is in order, 9, 5 is not.
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(order[i] >= order[i - 1], $"{order[i]} was written after {order[i - 1]}");
        }

        // A second storage has none of the first one's memory, so these two reads prove that both
        // keys reached the disk with their last values.
        var reopened = f.Open(background: false);
        Assert.Equal(saves - 1, Number(reopened.GetString(Key)));
        Assert.Equal(saves - 1, reopened.GetInt("count"));

        // Parses the digits before the colon, so "42:ppp" gives 42. Text without a colon, such as
        // the "(none)" from OnDisk, gives a length of -1 and throws.
        static int Number(string value) => int.Parse(value.AsSpan(0, value.IndexOf(':', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A value handed over right after a write (the writer still looks in by itself), a moment
    /// later, or once the writer sleeps again: each reaches the disk by itself, nobody waiting for it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(400)]
    public void A_value_handed_over_at_any_moment_after_a_write_reaches_the_disk_without_being_waited_for(int afterMs)
    {
        var storage = f.Open();
        storage.SetString(Key, V0);
        storage.Flush();
        storage.WaitForWrites();

        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(afterMs);
            // The rounds use the markers a, b and c, so a value left by the round before cannot
            // satisfy the poll below.
            string value = StorageTestFolder.Value((char)('a' + i), 5_000);
            storage.SetString(Key, value);
            storage.Flush();
            // Polling merely watches the disk. WaitForWrites would prompt an attempt of its own
            // and hide a writer that had not woken up.
            StorageTestFolder.WaitUntil(() => f.OnDisk() == value, "value " + i + " on disk");
        }
    }

    [Fact]
    public void Flush_of_a_large_save_allocates_next_to_nothing()
    {
        var storage = f.Open();
        var values = new[] { StorageTestFolder.Value('a', 100_000), StorageTestFolder.Value('b', 100_000) };
        // Pays the one-time costs before measuring. The rounds write a, b, a, b, so values[0]
        // differs from what is on disk and the measured flush has real work to hand over.
        for (int i = 0; i < 4; i++)
        {
            storage.SetString(Key, values[i % 2]);
            storage.Flush();
            storage.WaitForWrites();
        }

        storage.SetString(Key, values[0]);
        // The counter covers the calling thread alone, so the writer's own encoding is not
        // counted. SetString stays outside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        storage.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Encoding the value alone would take 100 KB on this thread.
        Assert.True(allocated < 1_024, $"Flush allocated {allocated} bytes");
        storage.WaitForWrites();
        Assert.Equal(values[0], f.OnDisk());
    }

    [Fact]
    public void Dispose_writes_what_was_handed_over_and_later_flushes_write_at_once()
    {
        var storage = f.Open();
        storage.SetString(Key, V1);
        storage.Flush();
        // The disk is checked right after this call, so Dispose has to finish the pending write
        // before it returns.
        storage.Dispose();
        Assert.Equal(V1, f.OnDisk());

        // A disposed storage still takes values. With the writer gone, Flush writes on the calling
        // thread, which is why no wait comes before the assert.
        storage.SetString(Key, V2);
        storage.Flush();
        Assert.Equal(V2, f.OnDisk());
        storage.WaitForWrites();
        // Disposing again must do no harm; StorageTestFolder.Dispose will do it a third time.
        storage.Dispose();
    }

    /// <summary>
    /// Each row holds a factory rather than an exception, so every refused attempt gets a new one.
    /// The {0} in the expected text is filled with the test's folder, which is not known until the
    /// test runs.
    /// </summary>
    public static TheoryData<string, Func<Exception>, string> Refusals() => new()
    {
        // Captured from the system itself: writing to /dev/full is how Linux answers on a full disk.
        { "disk-full", StorageTestFolder.RealDiskFull, "the disk is full ({0})" },
        { "read-only", () => new IOException("Read-only file system", 30), "the folder is read-only ({0})" },
        { "access-denied", () => new UnauthorizedAccessException("Access to the path is denied."), "the folder may not be written to ({0})" },
        { "other", () => new IOException("Input/output error", 5), "the disk refused the write: Input/output error ({0})" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_write_is_reported_once_and_retried_until_the_disk_takes_it(string why, Func<Exception> refusal, string problem)
    {
        // Leaves V1 as the main copy and V0 as the backup, so a refusal has two older copies it
        // could harm.
        f.History(V0, V1);
        var storage = f.Open();
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, problem, f.Folder);
        int attempts = 0;
        bool refusing = true;
        // A returned exception makes the storage's operation fail with it; null lets the operation
        // through.
        storage.FileSystemFault = (operation, _) =>
        {
            if (operation != "write" || !Volatile.Read(ref refusing))
            {
                return null;
            }

            if (Interlocked.Increment(ref attempts) == 1)
            {
                // Handed over while the refused write is going: the retry must not bring the older one back.
                storage.SetString(Key, V2);
                storage.Flush();
            }

            return refusal();
        };

        storage.SetString(Key, V0);
        storage.Flush();
        // Nothing calls Flush again, so attempts two to five come from the storage's own retries,
        // 2 to 20 milliseconds apart as Open sets them.
        StorageTestFolder.WaitUntil(() => Volatile.Read(ref attempts) >= 5, "five attempts");
        Assert.Equal(expected, storage.WriteProblem);
        Assert.Equal(V2, storage.GetString(Key));
        Assert.Equal(V1, f.OnDisk());

        // Only a full disk gives up the backup; any other refusal leaves every copy as it was.
        Assert.Equal(why != "disk-full", File.Exists(f.BackupFile(Key)));
        // At least five refusals must leave one warning that carries both the problem and the
        // key's name.
        Assert.Single(f.Warnings, w => w.Contains(expected, StringComparison.Ordinal) && w.Contains("'savegame'", StringComparison.Ordinal));

        Volatile.Write(ref refusing, false);
        StorageTestFolder.WaitUntil(() => storage.WriteProblem is null, "the write to go through by itself");
        Assert.Equal(V2, f.OnDisk());
        Assert.Contains(f.Warnings, w => w.Contains("works again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_full_disk_the_backup_makes_room_and_the_main_copy_stands_whatever_happens(bool roomForTwoCopies)
    {
        // Without a background writer Flush does the whole write, retry included, before it
        // returns, so the asserts need no waiting.
        f.History(V0, V1);
        var storage = f.Open(background: false);
        var backup = f.BackupFile(Key);

        // Room for the main copy and one more, not for a third; or not even that.
        storage.FileSystemFault = (operation, _) =>
            operation == "write" && (File.Exists(backup) || !roomForTwoCopies) ? StorageTestFolder.RealDiskFull() : null;
        // V0 is the backup at first, so the first write is refused in both cases and the storage
        // drops that backup. With room for two copies the second try passes and V1 becomes the
        // backup; without it the second try fails too, leaving V1 as the main copy and no previous
        // value.
        storage.SetString(Key, V2);
        storage.Flush();

        Assert.Equal(roomForTwoCopies ? V2 : V1, f.OnDisk());
        Assert.Equal(roomForTwoCopies ? null : $"the disk is full ({f.Folder})", storage.WriteProblem);
        Assert.Equal(roomForTwoCopies ? V1 : null, storage.GetPreviousString(Key));

        // A piece of a temp file would only take more of the room there is not.
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
        Assert.False(Directory.Exists(f.GenerationsFolder));
    }

    [Fact]
    public void Folders_in_the_way_of_the_temp_and_the_backup_hold_saving_up_until_they_go()
    {
        f.History(V0, V1);
        var storage = f.Open();
        string temp = f.MainFile(Key) + ".tmp";
        string backup = f.BackupFile(Key);
        // The backup file from History has to go first, since CreateDirectory throws where a file
        // has the same name.
        File.Delete(backup);
        Directory.CreateDirectory(temp);
        Directory.CreateDirectory(backup);
        int clockReads = 0;
        // Counting clock reads stands in for counting retries. The time itself does not move, so
        // the folders do not grow old enough to be moved aside, as one is in the next test.
        storage.UtcNow = () =>
        {
            Interlocked.Increment(ref clockReads);
            return f.Now;
        };

        storage.SetString(Key, V2);
        storage.Flush();
        StorageTestFolder.WaitUntil(() => storage.WriteProblem == $"a folder is in the way ({temp})", "the temp's folder to be reported");
        StorageTestFolder.WaitUntil(() => Volatile.Read(ref clockReads) > 10, "several retries");
        Directory.Delete(temp);

        // The temp file is written before the backup is touched, so the second folder is reported
        // once the first has gone.
        StorageTestFolder.WaitUntil(() => storage.WriteProblem == $"a folder is in the way ({backup})", "the backup's folder to be reported");

        // The new value waits whole in the temp file, so even a start now would find it.
        Assert.Equal(V1, File.ReadAllText(f.MainFile(Key))[^(V1.Length)..]);
        // OnDisk takes the complete, newer temp file over the main file, which still ends in V1.
        Assert.Equal(V2, f.OnDisk());
        Directory.Delete(backup);

        StorageTestFolder.WaitUntil(() => storage.WriteProblem is null, "the write to go through by itself");
        Assert.Equal(V2, f.OnDisk());
        Assert.Equal(V1, storage.GetPreviousString(Key));
        // One warning per folder, however many retries ran into it.
        Assert.Equal(2, f.Warnings.Count(w => w.Contains("in the way", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(".kv.tmp")]
    [InlineData(".kv.bak")]
    public void A_folder_that_stays_in_the_way_is_moved_aside_whole_and_saving_goes_on(string suffix)
    {
        f.History(V0, V1);
        var storage = f.Open();
        string blocker = Path.Combine(f.Folder, FileKeyValueStorage.FileNameFor(Key) + suffix);
        // For the .tmp row there is no file here and File.Delete does nothing; for the .bak row it
        // removes the backup that History left.
        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "player's note.txt"), "keep me");

        storage.SetString(Key, V2);
        storage.Flush();
        StorageTestFolder.WaitUntil(() => storage.WriteProblem is not null, "the folder to be reported");
        Assert.True(Directory.Exists(blocker));

        // Retries go on every few milliseconds of real time, but the storage judges how long the
        // folder has been in the way by this clock.
        f.Now += TimeSpan.FromMinutes(1);
        StorageTestFolder.WaitUntil(() => storage.WriteProblem is null, "the folder to be moved aside");
        Assert.Equal(V2, f.OnDisk());
        var aside = Assert.Single(Directory.GetDirectories(f.Folder, "*" + suffix + ".damaged-*"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "player's note.txt")));
        Assert.Contains(f.Warnings, w => w.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_for_writes_that_keep_failing_returns_after_one_more_attempt()
    {
        f.History(V1);
        var storage = f.Open();
        // Replaces the millisecond delays set by Open and has to come before the first refusal, so
        // that no retry falls due during the test.
        storage.FirstRetryDelay = storage.LongestRetryDelay = TimeSpan.FromHours(1);
        int attempts = 0;
        storage.FileSystemFault = (operation, _) =>
        {
            if (operation != "write")
            {
                return null;
            }

            Interlocked.Increment(ref attempts);
            return StorageTestFolder.RealDiskFull();
        };

        storage.SetString(Key, V2);
        storage.Flush();
        StorageTestFolder.WaitUntil(() => storage.WriteProblem is not null, "the first attempt");

        // The next retry is an hour away; quitting must not wait for it, nor give up without trying.
        int before = Volatile.Read(ref attempts);
        storage.WaitForWrites();
        // The hook counts write operations, and one attempt may make several, so the count is
        // compared with the one before and not with a fixed number.
        Assert.True(Volatile.Read(ref attempts) > before);
        Assert.Equal(V1, f.OnDisk());
    }
}

/// <summary>A data folder of its own for each test, a clock the test moves, and a way to look at what is on disk.</summary>
internal sealed class StorageTestFolder : IDisposable
{
    public const string Key = "savegame";

    /// <summary>
    /// An upper limit for waits; a passing test moves on as soon as its condition holds.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ConcurrentQueue<string> warnings = new();
    private readonly List<FileKeyValueStorage> opened = [];
    /// <summary>
    /// Kept as ticks because Interlocked works on a long and not on a DateTime; the writer may read
    /// the clock while the test moves it.
    /// </summary>
    private long nowTicks = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>
    /// Works out paths and creates nothing, so the storage has to make its own folder.
    /// </summary>
    public StorageTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "precinct-kv-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "data");
    }

    public string Root { get; }

    public string Folder { get; }

    public string GenerationsFolder => Path.Combine(Folder, "generations");

    public IReadOnlyList<string> Warnings => warnings.ToArray();

    /// <summary>The time every storage opened here counts as now.</summary>
    public DateTime Now
    {
        get => new(Interlocked.Read(ref nowTicks), DateTimeKind.Utc);
        // The kind of the given time is dropped and the getter labels the ticks as UTC, so pass
        // UTC.
        set => Interlocked.Exchange(ref nowTicks, value.Ticks);
    }

    /// <summary>
    /// The length counts the padding alone. The characters outside ASCII come last, so the text has
    /// more bytes than characters and a cut-off copy loses them first.
    /// </summary>
    public static string Value(char marker, int length) =>
        "{\"v\":\"" + marker + "\",\"pad\":\"" + new string(marker, length) + "\",\"name\":\"Präsidium 警察署 🚓\"}";

    /// <summary>Retries that wait milliseconds, so that a test of recovery runs in a moment.</summary>
    public FileKeyValueStorage Open(bool background = true, GenerationPolicy? policy = null, string? readOnlyReason = null)
    {
        var storage = new FileKeyValueStorage(Folder, warnings.Enqueue, background, readOnlyReason, policy)
        {
            UtcNow = () => Now,
            FirstRetryDelay = TimeSpan.FromMilliseconds(2),
            LongestRetryDelay = TimeSpan.FromMilliseconds(20),
        };
        opened.Add(storage);
        return storage;
    }

    /// <summary>Leaves the key at the last of <paramref name="values"/>, each written a minute after the one before.</summary>
    public void History(params string[] values)
    {
        // With no background writer each Flush is finished before the next value is set, so V0
        // then V1 become backup and main copy, written at one and two minutes past the start, with
        // the clock left at three.
        var storage = Open(background: false);
        foreach (var value in values)
        {
            Now += TimeSpan.FromMinutes(1);
            storage.SetString(Key, value);
            storage.Flush();
        }

        Now += TimeSpan.FromMinutes(1);
    }

    /// <summary>The key's value as a fresh start would find it, touching nothing.</summary>
    public string OnDisk(string key = Key) => new FileKeyValueStorage(Folder, readOnlyReason: "looking").GetString(key, "(none)");

    public string MainFile(string key) => Path.Combine(Folder, FileKeyValueStorage.FileNameFor(key) + ".kv");

    public string BackupFile(string key) => MainFile(key) + ".bak";

    public static IOException RealDiskFull()
    {
        try
        {
            // Needs Linux. A buffer size of 1 turns buffering off, so the write reaches the device
            // inside the try and the caught exception carries the system's own message and code.
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            full.Write(new byte[16]);
            full.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            return ex;
        }

        throw new InvalidOperationException("/dev/full took the write");
    }

    /// <summary>Polls until the condition holds, failing after a deadline well past any slow machine.</summary>
    public static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        // The condition is tried before the deadline is looked at, so one that already holds costs
        // no sleep. The deadline uses the real clock, not Now.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail("Gave up waiting for " + what + ".");
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var storage in opened)
        {
            // The hooks go before Dispose, because Dispose writes what is pending and would
            // otherwise run into a refusal the test left standing.
            storage.FileSystemFault = null;
            storage.CrashPoint = null;
            storage.Dispose();
        }

        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}

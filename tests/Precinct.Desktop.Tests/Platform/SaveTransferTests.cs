/*
 * Tests save export and import on two levels. Most tests put files into a temporary folder, run
 * the program with its command-line options through ProgramRun, and compare the exit code, the
 * single output line and what is left on disk. The others call SaveTransfer.Replace on a
 * RecordingStorage, which logs the order of calls and can fail in ways that are hard to bring
 * about on a real disk. Store and Stored open and close a storage around each use, so the program
 * does not run while the test still has the folder open.
 */
using System.Text;
using Precinct.Desktop.Platform;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>"--export-save" and "--import-save", run as the player runs them: the program's entry point, its one line and exit code, and what is on disk after.</summary>
public sealed class SaveTransferTests : IDisposable
{
    private const string Key = "savegame";

    /// <summary>
    /// The two stations differ in both coins and date, so a test that finds the wrong one fails on
    /// the plain text comparison.
    /// </summary>
    private static readonly string StationA = Save(3000, "12/25/2026 20:57:39");
    private static readonly string StationB = Save(125_000, "12/26/2026 08:01:02");

    private readonly string root = Path.Combine(Path.GetTempPath(), "precinct-transfer-" + Guid.NewGuid().ToString("N"));
    private readonly string data;

    public SaveTransferTests()
    {
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Only two records are filled in. The import tests accept this text, so a record that is
    /// merely absent is no ground for refusal.
    /// </summary>
    private static string Save(int coins, string date) =>
        "{\"gameController\":{\"lastSaveDate\":\"" + date + "\",\"gameStateVersion\":1},"
        + "\"walletController\":{\"currencies\":[{\"id\":0,\"balance\":" + coins + ",\"maxBalance\":0,\"regenStartTime\":1798232259}]}}";

    private static void Store(string folder, string text)
    {
        IKeyValueStorage storage = new FileKeyValueStorage(folder);
        storage.SetString(Key, text);
        // SetString alone does not promise anything on disk: Flush starts the write and
        // WaitForWrites holds until it is done, so the program run next finds the save.
        storage.Flush();
        storage.WaitForWrites();
        (storage as IDisposable)?.Dispose();
    }

    private static string Stored(string folder)
    {
        IKeyValueStorage storage = new FileKeyValueStorage(folder);
        // A missing save reads as empty text, so a lost one shows up as a failed comparison with
        // the expected station.
        string text = storage.GetString(Key, "");
        (storage as IDisposable)?.Dispose();
        return text;
    }

    /// <summary>Every file in the folder with its bytes, to show that nothing at all changed.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        // Ordinal order and Base64 text let Assert.Equal compare two snapshots byte for byte,
        // names included; an added, missing or altered file makes them differ.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(folder, path)] = Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return files;
    }

    private static string OneLine(string output)
    {
        // The line break at the end leaves an empty piece, which is dropped; a second line with
        // text, or no output at all, fails the test.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        return lines[0];
    }

    [Fact]
    public void An_exported_save_is_the_stored_text_and_imports_into_another_folder_as_it_was()
    {
        Store(data, StationA);
        string file = Path.Combine(root, "station.json");
        File.WriteAllText(file, "an older export");

        var (exit, output) = ProgramRun.Run("--export-save", file, "--data-dir", data);

        Assert.Equal(0, exit);
        Assert.StartsWith("Save exported to " + file, OneLine(output), StringComparison.Ordinal);
        Assert.Equal(StationA, File.ReadAllText(file));
        // Lists files directly in the root, so the data folder does not count, but a temporary
        // file left beside the export would.
        Assert.Equal(new[] { "station.json" }, Directory.GetFiles(root).Select(Path.GetFileName));

        // This folder does not exist yet, so the import has to create it.
        string other = Path.Combine(root, "other");
        (exit, output) = ProgramRun.Run("--import-save", file, "--data-dir", other);

        Assert.Equal(0, exit);
        Assert.Contains("there was no save before", OneLine(output), StringComparison.Ordinal);
        Assert.Equal(StationA, Stored(other));
    }

    [Fact]
    public void An_import_over_a_save_keeps_that_save_as_a_generation_the_player_can_go_back_to()
    {
        Store(data, StationA);
        string file = Path.Combine(root, "b.json");
        File.WriteAllText(file, StationB);

        var (exit, _) = ProgramRun.Run("--import-save", file, "--data-dir", data);

        Assert.Equal(0, exit);
        Assert.Equal(StationB, Stored(data));
        var storage = new FileKeyValueStorage(data);
        var kept = storage.Generations(Key);
        // Asks only that the replaced save is among the generations; how many are kept is left
        // open.
        Assert.Contains(StationA, kept.Select(storage.ReadGeneration));
        storage.Dispose();
    }

    [Theory]
    [InlineData("broken JSON", "is not a save: The save is not valid JSON")]
    [InlineData("a number where a record belongs", "is not a save: $.walletController should be an object")]
    [InlineData("no text at all", "is not a save: it holds no save at all")]
    [InlineData("bytes that are not UTF-8", "is not a save: it is not UTF-8 text")]
    [InlineData("a file larger than any save", "far more than any save")]
    public void A_file_that_is_no_save_is_refused_with_exit_code_2_and_nothing_in_the_folder_changes(string kind, string reason)
    {
        Store(data, StationA);
        var before = Snapshot(data);
        string file = Path.Combine(root, "import.json");
        // Each case should fail for its own reason. The first 40 characters of StationB end inside
        // the date, after "12/26", so the JSON breaks off in a string. 0xC3 opens a two-byte UTF-8
        // sequence, but 0x28 is no continuation byte (0x80 to 0xBF). The last file is one byte
        // over the limit, and the expected reason shows that it is turned down for its size, not
        // its content.
        byte[] bytes = kind switch
        {
            "broken JSON" => Encoding.UTF8.GetBytes(StationB[..40]),
            "a number where a record belongs" => Encoding.UTF8.GetBytes("{\"walletController\":5}"),
            "no text at all" => Encoding.UTF8.GetBytes("  \n"),
            "bytes that are not UTF-8" => [.. Encoding.UTF8.GetBytes(StationB[..20]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(StationB[20..])],
            _ => new byte[SaveTransfer.MaxSaveBytes + 1],
        };
        File.WriteAllBytes(file, bytes);

        var (exit, output) = ProgramRun.Run("--import-save", file, "--data-dir", data);

        Assert.Equal(2, exit);
        string line = OneLine(output);
        Assert.StartsWith("Precinct: --import-save '" + file + "' ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.EndsWith("nothing was changed.", line, StringComparison.Ordinal);
        // The whole folder counts here, lock file included, which the export test further down
        // sets aside.
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_save_file_with_a_byte_order_mark_imports()
    {
        string file = Path.Combine(root, "edited.json");
        // The preamble is the three bytes EF BB BF. The stored text must equal StationB without
        // them, so the import has to strip the mark and not keep it as a first character.
        File.WriteAllBytes(file, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(StationB)]);

        var (exit, _) = ProgramRun.Run("--import-save", file, "--data-dir", data);

        Assert.Equal(0, exit);
        Assert.Equal(StationB, Stored(data));
    }

    /// <summary>
    /// Exit code 1 goes with a data folder that holds nothing fit to export, 2 with a target the
    /// player has to choose differently, as for a refused import file.
    /// </summary>
    [Theory]
    [InlineData("no save", 1, "there is no save in")]
    [InlineData("a stored text that is no save", 1, "does not read as a save")]
    [InlineData("the save's own file as the target", 2, "is one of the save folder's own files")]
    [InlineData("the lock file as the target", 2, "is one of the save folder's own files")]
    public void An_export_that_cannot_serve_is_one_line_and_writes_nothing(string kind, int exitCode, string reason)
    {
        if (kind != "no save")
        {
            // The storage takes any text, so this save that stops after a colon is stored without
            // complaint and is only found out when the export reads it.
            Store(data, kind == "a stored text that is no save" ? "{\"walletController\":" : StationA);
        }

        // The file names come from the program's own constants and naming method, so these targets
        // stay the real files if the naming changes.
        string file = kind switch
        {
            "the save's own file as the target" => Path.Combine(data, FileKeyValueStorage.FileNameFor(Key) + ".kv"),
            "the lock file as the target" => Path.Combine(data, DataFolderLock.FileName),
            _ => Path.Combine(root, "out.json"),
        };
        var before = Snapshot(data);

        var (exit, output) = ProgramRun.Run("--export-save", file, "--data-dir", data);

        Assert.Equal(exitCode, exit);
        string line = OneLine(output);
        Assert.StartsWith("Precinct: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(root, "out.json")));
        // The run may create or touch the lock file itself, so it is taken out of both snapshots;
        // Remove does nothing when the entry is absent.
        before.Remove(DataFolderLock.FileName);
        var after = Snapshot(data);
        after.Remove(DataFolderLock.FileName);
        Assert.Equal(before, after);
    }

    /// <summary>A storage that records what is asked of it, and can be told to fail the way a real one may.</summary>
    private sealed class RecordingStorage : IKeyValueStorage
    {
        private readonly MemoryKeyValueStorage values = new();

        /// <summary>
        /// Holds "set", "flush", "wait" and "keep" with the kept text, in the order they came.
        /// Reads, SetInt and DeleteKey are not logged.
        /// </summary>
        public List<string> Calls { get; } = new();

        public bool KeepFails { get; init; }

        public string? Unreadable { get; init; }

        public string? ReadOnlyReason { get; init; }

        public string? FailWritesWith { get; init; }

        public string? WriteProblem { get; private set; }

        public bool HasKey(string key) => values.HasKey(key);

        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Calls.Add("set");
            values.SetString(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => values.SetInt(key, value);

        public void DeleteKey(string key) => values.DeleteKey(key);

        public void Flush()
        {
            Calls.Add("flush");
            // The failure appears only on Flush, and as a property, not an exception: a caller
            // that looks at WriteProblem earlier sees null.
            WriteProblem = FailWritesWith;
        }

        public void WaitForWrites() => Calls.Add("wait");

        public string? ReadProblem(string key) => Unreadable;

        public bool KeepGeneration(string key)
        {
            // Logs the value held at this moment, so a keep that came after the set would show the
            // new save instead of the old one.
            Calls.Add("keep " + values.GetString(key));
            return !KeepFails;
        }
    }

    [Fact]
    public void An_import_keeps_the_save_it_replaces_as_a_generation_first_and_waits_until_the_new_one_is_on_disk()
    {
        var storage = new RecordingStorage();
        storage.SetString(Key, StationA);
        // Storing the first save logged a "set" of its own, which must not count towards the
        // import.
        storage.Calls.Clear();

        // Null means success; the out text tells what became of the save that was there.
        Assert.Null(SaveTransfer.Replace(storage, StationB, out string before));

        // Keeping must come first, as after the set the old text is gone from the key. Waiting
        // comes last, so that success is reported only once the write has ended.
        Assert.Equal(new[] { "keep " + StationA, "set", "flush", "wait" }, storage.Calls);
        Assert.Equal(StationB, storage.GetString(Key));
        Assert.Equal("the save it replaced is kept as an earlier copy", before);
    }

    [Theory]
    [InlineData("the generation can't be kept", "could not be kept as an earlier copy first")]
    [InlineData("the current save can't be read", "the current save cannot be read (no permission)")]
    [InlineData("the folder is read-only", "the save folder is read-only: another copy")]
    public void An_import_that_would_lose_the_current_save_changes_nothing(string kind, string reason)
    {
        // Each case raises a single obstacle and leaves the other two off, so the reason in the
        // message can only come from that one.
        var storage = new RecordingStorage
        {
            KeepFails = kind == "the generation can't be kept",
            Unreadable = kind == "the current save can't be read" ? "no permission" : null,
            ReadOnlyReason = kind == "the folder is read-only" ? "another copy of Precinct is running" : null,
        };
        storage.SetString(Key, StationA);
        storage.Calls.Clear();

        Assert.Contains(reason, SaveTransfer.Replace(storage, StationB, out _), StringComparison.Ordinal);

        // Only "set" is ruled out, as a failed attempt to keep the old save is itself logged.
        Assert.DoesNotContain("set", storage.Calls);
        Assert.Equal(StationA, storage.GetString(Key));
    }

    [Fact]
    public void An_import_whose_write_fails_says_so()
    {
        // Nothing is stored beforehand and keeping would succeed, so the write is the only step
        // that can fail.
        var storage = new RecordingStorage { FailWritesWith = "the disk is full (/saves)" };

        Assert.Equal("it could not be written: the disk is full (/saves)", SaveTransfer.Replace(storage, StationB, out _));
    }
}

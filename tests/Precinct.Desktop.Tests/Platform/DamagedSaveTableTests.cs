/*
 * Starts the whole game headless on save folders that were damaged on purpose, then checks which
 * copy it plays from, what its header says and which bytes are left on disk. SavedHistory plays
 * six saves under a hand-moved clock and leaves a main file, a backup and older generations;
 * Damage rewrites chosen files in place, and Open starts a new game on the same folder. CoinsIn
 * turns a save text into a coin balance, so a balance shows which copy was loaded. Folder and
 * clock both live in the shared StorageTestFolder, so the history has to be built before anything
 * is damaged.
 */
using System.Buffers.Binary;
using System.Text;
using Precinct.Desktop.Platform;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Files;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>
/// The whole game on the desktop storage, started on a save folder damaged in every way a disk
/// or a careless hand can: it starts each time, says what happened, keeps every damaged copy
/// byte for byte, and plays on from the newest copy that is sound.
/// </summary>
public sealed class DamagedSaveTableTests : IDisposable
{
    private const string Key = SaveGameStore.SaveKey;

    // Every replaced backup becomes a generation, so the history below leaves several to fall back on.
    private static readonly GenerationPolicy KeepAll = new(Recent: 100, Days: 0, SpacingSeconds: 0);

    /// <summary>
    /// Loaded on first use and shared by all cases, since the tests start the game many times. Lazy
    /// also remembers an exception from this factory, so if the content can't be found each later
    /// use fails with the same error.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => ContentLoader.LoadOrThrow(new FolderContentSource(FindContent())));

    private static readonly DateTime Start = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);

    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<string, string> Damages()
    {
        // Fourteen kinds of damage times three sets of targets make 42 cases. The cuts stand
        // around the 12-byte head in front of the text: 11 ends inside the checksum, 12 leaves a
        // whole head with no text behind it.
        var data = new TheoryData<string, string>();
        foreach (string damage in new[]
        {
            "empty", "cut@1", "cut@4", "cut@11", "cut@12", "cut@half", "cut@-1",
            "flip@magic", "flip@length", "flip@checksum", "flip@text", "zeros", "huge", "bad-utf8",
        })
        {
            // The parts between the plus signs are counted by the test, so a target string must
            // name the copies in load order, without a gap: "main+backup" means two damaged
            // copies.
            data.Add(damage, "main");
            data.Add(damage, "main+backup");
            data.Add(damage, "main+backup+newest");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_keeps_every_damaged_copy_and_plays_on_from_the_newest_sound_one(string damage, string targets)
    {
        var copies = SavedHistory();
        var damaged = new List<byte[]>();
        var paths = new List<string> { MainPath, MainPath + ".bak" };
        if (targets.EndsWith("newest", StringComparison.Ordinal))
        {
            // Generations are listed newest first, so index 0 is the copy the game would try right
            // after the backup.
            paths.Add(copies.generations[0]);
        }

        // This number does two jobs. With "main+backup" it is 2: the first two paths are damaged,
        // and candidates[2], the newest generation, is the copy that should load. With all three
        // it is 3 and points at the second newest generation, which is why SavedHistory insists on
        // at least two.
        int count = targets.Split('+').Length;
        foreach (string path in paths.Take(count))
        {
            damaged.Add(Damage(path, damage));
        }

        // Main, its backup, then the generations newest first: the first one left sound is what loads.
        var candidates = new List<string> { copies.main, copies.backup };
        candidates.AddRange(copies.generationTexts);
        // The candidate texts were read before the damage, so this balance comes from the sound
        // contents and not from what the folder holds now.
        int expectedCoins = CoinsIn(candidates[count]);

        var game = Open();

        Assert.Equal(expectedCoins, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
        // Checked once right after the start and again after a save, because both the start and
        // the later write could move or replace files.
        AssertKept(damaged, damage, count);

        // Playing on: the next saves never put anything over a kept copy.
        game.Game.walletController.Add(Currency.CoinsId, 5);
        game.Game.Save();
        game.Host.Storage().WaitForWrites();
        AssertKept(damaged, damage, count);
    }

    [Fact]
    public void A_sound_file_holding_a_save_that_cannot_be_understood_falls_back_to_the_copy_before()
    {
        var copies = SavedHistory();
        var writer = f.Open(background: false, policy: KeepAll);
        // Half of the JSON goes through the storage as an ordinary value, so the file around it
        // gets a matching length and checksum and only the game's own reading of the text can
        // refuse it. This write also turns the former main copy into the backup, hence the coins
        // expected below.
        writer.SetString(Key, copies.main[..(copies.main.Length / 2)]);
        writer.Flush();
        writer.Dispose();

        var game = Open();

        Assert.Equal(CoinsIn(copies.main), game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_not_damage_and_nothing_is_written()
    {
        SavedHistory();
        byte[] backup = File.ReadAllBytes(MainPath + ".bak");
        File.Delete(MainPath);
        // A folder of that name makes reading the main file fail without there being any contents
        // to judge, which has to be told apart from damage.
        Directory.CreateDirectory(MainPath);

        var game = Open();
        game.Game.walletController.Add(Currency.CoinsId, 5);
        game.Game.Save();
        game.Host.Storage().WaitForWrites();

        Assert.Equal("SAVE NOT READ", game.Host.TextOf("HeaderText"));
        Assert.True(Directory.Exists(MainPath));
        // The game did try to save above, so an unchanged backup shows that the attempt left the
        // older copy alone.
        Assert.Equal(backup, File.ReadAllBytes(MainPath + ".bak"));
    }

    [Fact]
    public void Copies_kept_aside_at_an_earlier_start_are_still_listed_on_the_saves_screen()
    {
        SavedHistory();
        var kept = Damage(MainPath, "flip@text");
        var first = Open();
        Assert.Equal("SAVE DAMAGED", first.Host.TextOf("HeaderText"));
        // Pending writes are finished and the storage closed before the second start, so that
        // start sees a settled folder.
        first.Host.Storage().WaitForWrites();
        (first.Host.Storage() as IDisposable)?.Dispose();

        var again = Open();
        // The damage was told at the first start; the second shows no header, and the kept copy is
        // found through the saves screen instead.
        Assert.False(again.Host.IsShown("HeaderText"));
        again.Host.Tap("SavesButton");
        again.Host.Step();

        Assert.True(again.Host.IsShown("DamagedCell0"));
        // Assert.Single returns the one element, here the path of the copy set aside, whose bytes
        // must equal what Damage wrote.
        string aside = Assert.Single(again.Host.Storage().DamagedCopies(Key));
        Assert.Equal(kept, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Restoring_a_generation_after_a_damaged_start_plays_it_without_telling_the_damage_again()
    {
        SavedHistory();
        Damage(MainPath, "flip@text");
        var game = Open();
        game.Host.Tap("ContinueButton");
        game.Host.Tap("SavesButton");
        var storage = game.Host.Storage();
        // Index 1 is the second newest generation and belongs to RestoreButton1. Its coins are
        // worked out before the restore, while the list is still the one the screen was built
        // from.
        int chosenCoins = CoinsIn(storage.ReadGeneration(storage.Generations(Key)[1])!);
        game.Host.Tap("RestoreButton1");
        game.Host.Tap("YesButton");
        game.Host.Step(2);

        // Restoring goes through exactly one restart request, and the balance is then read from
        // the game that came up after it.
        Assert.Equal(1, game.Lifecycle.RestartRequests);
        Assert.Equal(chosenCoins, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.False(game.Host.IsShown("HeaderText"), "the new scene told the damage of the start again");
    }

    /// <summary>
    /// Each row holds a label, a Linux errno (28 is ENOSPC, 30 is EROFS) and the words the banner
    /// must contain for it.
    /// </summary>
    public static TheoryData<string, int, string> RefusedWrites() => new()
    {
        { "disk full", 28, "the disk is full" },
        { "read-only folder", 30, "read-only" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_disk_that_refuses_saves_is_shown_on_screen_until_saving_works_again(string why, int errno, string shown)
    {
        SavedHistory();
        var storage = f.Open(policy: KeepAll);
        bool refusing = true;
        // The hook is asked before a file operation; an exception returned makes the operation
        // fail, null lets it go ahead. The lambda reads the captured variable at each call, so
        // clearing it later mends the disk without touching the storage.
        storage.FileSystemFault = (operation, _) => refusing && operation == "write" ? new IOException(why) { HResult = errno } : null;
        var game = HeadlessGame.Start(Content.Value, storage, f.Now, TimeSpan.FromHours(2), seed: 3);
        game.Game.walletController.Add(Currency.CoinsId, 77);
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        game.Game.Save();
        storage.WaitForWrites();
        game.Host.Step();

        Assert.True(game.Host.IsShown("WriteProblemBanner"), why + " is not shown");
        Assert.Contains(shown, game.Host.TextOf("WriteProblemBannerText"), StringComparison.Ordinal);
        Assert.Contains(f.Folder, game.Host.TextOf("WriteProblemBannerText"), StringComparison.Ordinal);

        // The cause goes away: the storage's own retry writes the save, and the banner goes.
        refusing = false;
        // No further Save is made here: waiting alone has to bring the held value to disk through
        // the retry.
        storage.WaitForWrites();
        game.Host.Step();
        Assert.False(game.Host.IsShown("WriteProblemBanner"));
        storage.Dispose();
        // Reading the folder with a new storage proves that the coins really reached the disk and
        // were not just held in memory.
        Assert.Equal(coins, Open().Game.walletController.GetBalance(Currency.CoinsId));
    }

    /// <summary>
    /// The storage derives the file name from the key, so the tests ask it for the name. The backup
    /// has the same path with ".bak" added.
    /// </summary>
    private string MainPath => Path.Combine(f.Folder, FileKeyValueStorage.FileNameFor(Key) + ".kv");

    /// <summary>
    /// Starts a new game on whatever the folder holds at that moment, at the folder's current time.
    /// The fixed seed keeps runs alike, and the storage stays reachable through Host.Storage().
    /// </summary>
    private HeadlessGame Open()
    {
        var storage = f.Open(background: false, policy: KeepAll);
        return HeadlessGame.Start(Content.Value, storage, f.Now, TimeSpan.FromHours(2), seed: 3);
    }

    /// <summary>Plays six saves a few minutes apart; returns what the main copy, its backup and each generation hold.</summary>
    private (string main, string backup, List<string> generations, List<string> generationTexts) SavedHistory()
    {
        // The clock is set back to a known time first, so save i is made 3 * i minutes after
        // Start: the first at 09:33, the sixth at 09:48.
        f.Now = Start;
        var storage = f.Open(background: false, policy: KeepAll);
        var game = HeadlessGame.Start(Content.Value, storage, f.Now, TimeSpan.FromHours(2), seed: 3);
        for (int i = 1; i <= 6; i++)
        {
            f.Now += TimeSpan.FromMinutes(3);
            // The amount grows with each round, so the running sums added are 1000, 3000, 6000,
            // 10000, 15000 and 21000 and each save can be told from its neighbours by its coins.
            game.Game.walletController.Add(Currency.CoinsId, 1000 * i);
            game.Game.Save();
        }

        storage.Dispose();
        f.Now += TimeSpan.FromMinutes(3);

        // Opened with a read-only reason, because looking at the history must not change the files
        // the test is about to damage.
        var probe = f.Open(readOnlyReason: "looking");
        var generations = probe.Generations(Key);
        // Throws on an unreadable generation instead of skipping it: a skipped one would shift the
        // texts against the locations and the test would expect the wrong copy.
        var texts = generations.Select(g => probe.ReadGeneration(g) ?? throw new InvalidOperationException("unsound generation")).ToList();
        Assert.True(generations.Count >= 2, "the history left fewer than two generations");
        string main = probe.GetString(Key);
        string backup = probe.GetPreviousString(Key) ?? throw new InvalidOperationException("no backup");
        // If two neighbouring copies held the same coins, a balance could not tell which of them
        // was loaded, and the tests would pass for the wrong reason.
        Assert.NotEqual(CoinsIn(main), CoinsIn(backup));
        Assert.NotEqual(CoinsIn(backup), CoinsIn(texts[0]));
        return (main, backup, generations.Select(g => g.Location).ToList(), texts);
    }

    /// <summary>The coins a player finds in a save: the save opened on a storage of its own.</summary>
    private int CoinsIn(string json)
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetString(Key, json);
        var game = HeadlessGame.Start(Content.Value, storage, f.Now, TimeSpan.FromHours(2), seed: 3);
        // Proves the game accepted the text; otherwise the balance below could belong to something
        // other than this save.
        Assert.Null(game.Game.DamagedSaveKey);
        return game.Game.walletController.GetBalance(Currency.CoinsId);
    }

    /// <summary>Damages the file in place; returns the damaged bytes (or, for the huge one, its first bytes).</summary>
    private static byte[] Damage(string path, string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int half = bytes.Length / 2;
        // The order of the arms matters: "cut@half" and "cut@-1" must come before the general cut,
        // where "half" would not parse and -1 is no valid length. The flips aim at one field each:
        // byte 1 for the magic, 5 for the length, 9 for the checksum in bytes 8 to 11, and the
        // middle of the file for the text.
        byte[] result = damage switch
        {
            "empty" => [],
            "cut@half" => bytes[..half],
            "cut@-1" => bytes[..^1],
            _ when damage.StartsWith("cut@", StringComparison.Ordinal) => bytes[..int.Parse(damage[4..], System.Globalization.CultureInfo.InvariantCulture)],
            "flip@magic" => Flip(bytes, 1),
            "flip@length" => Flip(bytes, 5),
            "flip@checksum" => Flip(bytes, 9),
            "flip@text" => Flip(bytes, half),
            "zeros" => new byte[bytes.Length],
            "bad-utf8" => InvalidUtf8WithRightChecksum(bytes),
            "huge" => bytes,
            _ => throw new ArgumentException(damage),
        };

        // For "huge" this writes the same bytes back; that damage is done just below by stretching
        // the file.
        File.WriteAllBytes(path, result);
        if (damage == "huge")
        {
            // A sound file followed by 100 MB: its length no longer matches, and it is far too big to be a save.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            stream.SetLength(100L * 1024 * 1024);
        }

        return result;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, so the caller's array keeps the sound bytes. XOR with a value other
        // than zero is sure to change the byte, whatever it was.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>A byte of the text made 0xFF and the checksum set to match: only the text check can refuse it.</summary>
    private static byte[] InvalidUtf8WithRightChecksum(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // 0xFF occurs nowhere in valid UTF-8, so one such byte is enough to spoil the text. The
        // third byte from the end lies in the text, behind the head.
        copy[^3] = 0xFF;
        // CRC-32 as in zip files: start with all ones, complement at the end. It covers bytes 0 to
        // 7 and everything from 12 on, leaving out its own four bytes at 8. It has to agree with
        // the storage's calculation, or the file would be refused for its checksum and the text
        // check never reached.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in copy.AsSpan(0, 8))
        {
            crc = Step(crc, b);
        }

        foreach (byte b in copy.AsSpan(12))
        {
            crc = Step(crc, b);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(8), ~crc);
        return copy;

        static uint Step(uint crc, byte b)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // One bit per round: when the low bit is set, the shifted value is mixed with the
                // polynomial. A value of 2 becomes 1, and a value of 1 becomes 0xEDB88320.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }

            return crc;
        }
    }

    private void AssertKept(List<byte[]> damaged, string damage, int count)
    {
        if (damage == "huge")
        {
            // Too big to compare byte for byte: each is still there at its full length (a damaged generation stays where it is).
            long huge = 100L * 1024 * 1024;
            // Subfolders are searched too, as a damaged copy may have been moved aside or left
            // among the generations; the number of files at that exact length must equal the
            // number damaged.
            Assert.Equal(count, Directory.EnumerateFiles(f.Folder, "*", SearchOption.AllDirectories).Count(p => new FileInfo(p).Length == huge));
            return;
        }

        foreach (var bytes in damaged)
        {
            Assert.True(FolderHolds(bytes), "a damaged copy is not kept byte for byte");
        }
    }

    private bool FolderHolds(byte[] bytes)
    {
        foreach (string file in Directory.EnumerateFiles(f.Folder, "*", SearchOption.AllDirectories))
        {
            // Compares lengths first, so only files of the right size are read in full.
            if (new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                return true;
            }
        }

        return false;
    }

    private static string FindContent() => FolderContentSource.Locate() ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
}

internal static class HeadlessStorageExtensions
{
    /// <summary>
    /// Reaches the storage the running game uses, so tests that start through Open can wait for its
    /// writes or list its copies.
    /// </summary>
    public static IKeyValueStorage Storage(this Precinct.Engine.Hosting.HeadlessHost host) => host.Stage.Context.Storage;
}

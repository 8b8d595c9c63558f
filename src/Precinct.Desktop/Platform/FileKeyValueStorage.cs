using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The desktop's key-value storage: one small file per key in a data folder, rewritten
/// atomically with the previous copy kept as "&lt;file&gt;.bak", so a save interrupted at any
/// moment leaves the old or the new value, and a damaged file is caught by its checksum. A file
/// that fails its check is moved aside as "&lt;file&gt;.damaged-&lt;time&gt;", never deleted; a file
/// that can't be read at all leaves its key unloaded and unwritten.
/// </summary>
/// <remarks>
/// File layout, little-endian: "PKV1", payload length (uint32), CRC-32 of the first eight
/// bytes and the payload (uint32), then the payload: kind byte (1 string, 2 int), key length
/// (int32), the key's UTF-8, then the value (UTF-8 text to the end, or an int32). A string
/// value with a lone surrogate comes back with U+FFFD in its place, as UTF-8 can't hold it.
/// </remarks>
public sealed class FileKeyValueStorage : IKeyValueStorage
{
    private const string MainSuffix = ".kv";
    private const string BackupSuffix = ".kv.bak";
    private const string TempSuffix = ".kv.tmp";
    private const string DamagedInfix = ".damaged-";
    private static readonly string[] FileSuffixes = { TempSuffix, BackupSuffix, MainSuffix };
    private const string EncodedPrefix = "k-";
    private const string HashedPrefix = "h-";

    // Keeps the longest name (prefix, encoded key, ".kv.tmp") well inside every file system's 255.
    private const int MaxEncodedKeyLength = 120;

    private const int HeaderLength = 12;
    private const byte KindString = 1;
    private const byte KindInt = 2;
    private static ReadOnlySpan<byte> Magic => "PKV1"u8;

    // Strict, so that a key with a lone surrogate can't be written under the same name as U+FFFD.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string folder;
    private readonly Action<string>? warn;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> blocked = new(StringComparer.Ordinal);
    private readonly List<string> keptAside = new();
    private readonly Dictionary<string, List<string>> keptAsideByName = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private bool directorySyncUnavailable;

    public FileKeyValueStorage(string folder, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.GetFullPath(folder);
        this.warn = warn;
        Directory.CreateDirectory(this.folder);
        Load();
    }

    /// <summary>The files that failed their check at start and were moved aside, with their new names.</summary>
    public IReadOnlyList<string> KeptAsideFiles => keptAside;

    public IReadOnlyList<string> KeptAside(string key) => keptAsideByName.TryGetValue(FileNameFor(key), out var files) ? files : Array.Empty<string>();

    /// <summary>Whether the key's files could not be read at start, so that it is neither loaded nor ever written.</summary>
    public bool IsBlocked(string key) => blocked.ContainsKey(FileNameFor(key));

    public string? GetPreviousString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Only what is on disk now: once this key is written again, its backup is the value written before.
            var name = FileNameFor(key);
            return !dirty.Contains(key) && ReadFile(PathOf(name, BackupSuffix), name, out _, out var entry) == FileState.Sound ? entry.Text : null;
        }
    }

    public string? ReadProblem(string key) => blocked.TryGetValue(FileNameFor(key), out var problem) ? problem : null;

    /// <summary>
    /// Test seam: called with each step of a file write ("temp-written", "temp-flushed",
    /// "old-moved-to-backup", "new-in-place") or delete ("backup-deleted"); returning true
    /// stops the write there, files left as they are, as if the process had been killed.
    /// </summary>
    internal Func<string, bool>? CrashPoint { get; set; }

    /// <summary>
    /// Test seam: given a temp file's full length, how many bytes reach it before the
    /// process dies mid-write; a value below the full length stops the write there.
    /// </summary>
    internal Func<int, int>? TornTempLength { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var entry) && entry.Text is { } text ? text : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value, 0));
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(null, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.Remove(key))
            {
                dirty.Add(key);
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (dirty.Count == 0)
            {
                return;
            }

            // A key leaves the dirty set only once its files are final, so a Flush that fails
            // part-way is simply retried by the next one. A full disk or a locked file must not
            // stop the game: the value stays in memory and goes out with the next flush.
            foreach (var key in dirty.ToArray())
            {
                var name = FileNameFor(key);
                if (blocked.ContainsKey(name))
                {
                    // Its files could not be read at start: writing would put this value over them.
                    dirty.Remove(key);
                    continue;
                }
                try
                {
                    if (entries.TryGetValue(key, out var entry))
                    {
                        WriteFile(name, key, entry);
                    }
                    else
                    {
                        DeleteFiles(name);
                    }
                }
                catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not SimulatedCrashException)
                {
                    warn?.Invoke($"Storage: could not write '{DescribeKey(name)}' ({ex.Message}); it will be written at the next save.");
                    continue;
                }

                dirty.Remove(key);
            }

            SyncDirectory();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The game sets the whole save after every change; an unchanged value costs no disk write.
            if (entries.TryGetValue(key, out var current) && current == entry)
            {
                return;
            }

            // Rejects keys that have no exact UTF-8 form before they reach the name encoding.
            _ = StrictUtf8.GetByteCount(key);
            entries[key] = entry;
            dirty.Add(key);
        }
    }

    private void Load()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var fileName = Path.GetFileName(path);
            foreach (var suffix in FileSuffixes)
            {
                if (fileName.EndsWith(suffix, StringComparison.Ordinal))
                {
                    names.Add(fileName[..^suffix.Length]);
                    break;
                }
            }
        }

        foreach (var name in names)
        {
            if (name.StartsWith(EncodedPrefix, StringComparison.Ordinal) || name.StartsWith(HashedPrefix, StringComparison.Ordinal))
            {
                LoadKey(name);
            }
        }
    }

    /// <summary>
    /// Reads one key's files. A complete, checked temp file is the newest value (a write stopped
    /// between its renames) and takes the main file's place. A file that fails its check is never
    /// deleted: it is moved aside under its own name with the time. A file that cannot be read at
    /// all (permissions, a folder in the way) is not damage: nothing of that key is touched.
    /// </summary>
    private void LoadKey(string name)
    {
        var mainPath = PathOf(name, MainSuffix);
        var backupPath = PathOf(name, BackupSuffix);
        var tempPath = PathOf(name, TempSuffix);

        var main = ReadFile(mainPath, name, out var key, out var entry);
        if (main == FileState.Unreadable)
        {
            Block(name, mainPath, lastReadError);
            return;
        }

        if (File.Exists(tempPath))
        {
            var temp = ReadFile(tempPath, name, out var tempKey, out var tempEntry);
            if (temp == FileState.Sound)
            {
                // The write had finished its file; only the renames were left to do.
                if (main != FileState.Missing)
                {
                    if (main == FileState.Damaged && KeepAside(mainPath, name) is null)
                    {
                        return;
                    }
                    else
                    {
                        File.Move(mainPath, backupPath, overwrite: true);
                    }
                }

                File.Move(tempPath, mainPath, overwrite: true);
                entries[tempKey] = tempEntry;
                return;
            }

            if (temp == FileState.Damaged && KeepAside(tempPath, name) is null)
            {
                // A write cut off part-way: the older copies stand; the piece is kept, not read.
                return;
            }
        }

        if (main == FileState.Sound)
        {
            entries[key] = entry;
            return;
        }

        var backup = ReadFile(backupPath, name, out key, out entry);
        if (backup == FileState.Unreadable)
        {
            Block(name, backupPath, lastReadError);
            return;
        }

        // Moved aside before anything is written, so the next save can't put it over the good backup.
        string? mainAside = null;
        if (main == FileState.Damaged && (mainAside = KeepAside(mainPath, name)) is null)
        {
            return;
        }

        if (backup == FileState.Sound)
        {
            entries[key] = entry;
            if (mainAside is not null)
            {
                warn?.Invoke($"Storage: the saved '{key}' was damaged; restored its previous copy. The damaged copy is kept as {mainAside}.");
            }

            return;
        }

        string? backupAside = null;
        if (backup == FileState.Damaged && (backupAside = KeepAside(backupPath, name)) is null)
        {
            return;
        }

        if (mainAside is not null || backupAside is not null)
        {
            warn?.Invoke($"Storage: both copies of the saved '{DescribeKey(name)}' are damaged; it is treated as absent. They are kept as "
                + string.Join(" and ", new[] { mainAside, backupAside }.Where(p => p is not null)) + ".");
        }
    }

    /// <summary>
    /// Moves a file that failed its check out of the way, under its own name and the time, never
    /// over another; its new path, or null when it could not be moved (the key is then left alone).
    /// </summary>
    private string? KeepAside(string path, string name)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + DamagedInfix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + DamagedInfix + stamp + "-" + n;
        }

        try
        {
            File.Move(path, aside);
            keptAside.Add(aside);
            if (!keptAsideByName.TryGetValue(name, out var files))
            {
                keptAsideByName[name] = files = new List<string>();
            }

            files.Add(aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It could not be moved, so nothing may be written over it either.
            Block(name, path, "it failed its check and could not be moved aside: " + ex.Message);
            return null;
        }
    }

    /// <summary>A key whose files can't be read or moved: not loaded, and never written, so what is on disk stays as it is.</summary>
    private void Block(string name, string path, string reason)
    {
        string problem = path + " cannot be read (" + reason + ")";
        blocked[name] = problem;
        warn?.Invoke($"Storage: {problem}; that save is left untouched and nothing is written over it.");
    }

    private void WriteFile(string name, string key, Entry entry)
    {
        var tempPath = PathOf(name, TempSuffix);
        var mainPath = PathOf(name, MainSuffix);
        var backupPath = PathOf(name, BackupSuffix);

        var buffer = Encode(key, entry, out int length);
        try
        {
            // Unbuffered, so what the crash seam leaves on disk is exactly what was written so far.
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                int torn = TornTempLength?.Invoke(length) ?? length;
                if (torn < length)
                {
                    stream.Write(buffer, 0, Math.Max(0, torn));
                    throw new SimulatedCrashException("temp-torn");
                }

                stream.Write(buffer, 0, length);
                CrashAt("temp-written");

                // The data must be on disk before the rename makes it the current copy, or a
                // power cut could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        CrashAt("temp-flushed");

        if (File.Exists(mainPath))
        {
            File.Move(mainPath, backupPath, overwrite: true);
        }

        CrashAt("old-moved-to-backup");

        File.Move(tempPath, mainPath, overwrite: true);
        CrashAt("new-in-place");
    }

    private void DeleteFiles(string name)
    {
        // Backup first: were the main copy to go first, a crash would bring back the value before last.
        TryDelete(PathOf(name, BackupSuffix));
        CrashAt("backup-deleted");
        File.Delete(PathOf(name, MainSuffix));
        TryDelete(PathOf(name, TempSuffix));
    }

    private void CrashAt(string step)
    {
        if (CrashPoint?.Invoke(step) == true)
        {
            throw new SimulatedCrashException(step);
        }
    }

    private string PathOf(string name, string suffix) => Path.Combine(folder, name + suffix);

    private static byte[] Encode(string key, Entry entry, out int length)
    {
        int keyLength = StrictUtf8.GetByteCount(key);
        int valueLength = entry.Text is { } text ? Encoding.UTF8.GetByteCount(text) : sizeof(int);
        int payloadLength = 1 + sizeof(int) + keyLength + valueLength;
        length = HeaderLength + payloadLength;

        // Rented: the save is ~100 KB and written after every change, which would otherwise churn the large-object heap.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        var span = buffer.AsSpan(0, length);
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)payloadLength);

        var payload = span[HeaderLength..];
        payload[0] = entry.Text is null ? KindInt : KindString;
        BinaryPrimitives.WriteInt32LittleEndian(payload[1..], keyLength);
        StrictUtf8.GetBytes(key, payload.Slice(5, keyLength));
        var value = payload[(5 + keyLength)..];
        if (entry.Text is { } str)
        {
            Encoding.UTF8.GetBytes(str, value);
        }
        else
        {
            BinaryPrimitives.WriteInt32LittleEndian(value, entry.Number);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], Checksum(span[..8], payload));
        return buffer;
    }

    private enum FileState
    {
        Missing,
        Sound,
        Damaged,
        Unreadable,
    }

    private string lastReadError = "";

    private FileState ReadFile(string path, string expectedName, out string key, out Entry entry)
    {
        key = "";
        entry = default;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return FileState.Missing;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The system's own text repeats the path; the player is shown the path once.
            lastReadError = ex is UnauthorizedAccessException ? "access is denied" : ex.Message.Replace(path, "the file", StringComparison.Ordinal);
            return FileState.Unreadable;
        }

        return Check(bytes, expectedName, out key, out entry) ? FileState.Sound : FileState.Damaged;
    }

    private static bool Check(byte[] bytes, string expectedName, out string key, out Entry entry)
    {
        key = "";
        entry = default;

        if (bytes.Length < HeaderLength || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            return false;
        }

        uint payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (payloadLength != (uint)(bytes.Length - HeaderLength))
        {
            return false;
        }

        var payload = bytes.AsSpan(HeaderLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)) != Checksum(bytes.AsSpan(0, 8), payload))
        {
            return false;
        }

        if (payload.Length < 5)
        {
            return false;
        }

        byte kind = payload[0];
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(payload[1..]);
        if (keyLength < 0 || keyLength > payload.Length - 5)
        {
            return false;
        }

        var value = payload[(5 + keyLength)..];
        try
        {
            key = StrictUtf8.GetString(payload.Slice(5, keyLength));
            if (kind == KindString)
            {
                entry = new Entry(StrictUtf8.GetString(value), 0);
            }
            else if (kind == KindInt && value.Length == sizeof(int))
            {
                entry = new Entry(null, BinaryPrimitives.ReadInt32LittleEndian(value));
            }
            else
            {
                return false;
            }
        }
        catch (ArgumentException)
        {
            return false;
        }

        // A file copied or renamed by hand must not answer for some other key.
        return FileNameFor(key) == expectedName;
    }

    /// <summary>
    /// The file name (without suffix) for a key: lowercase letters, digits, '_' and '-' kept,
    /// every other UTF-8 byte as %XX, so no key can name a path, a device or another key's
    /// file even on a case-insensitive file system; a key too long for that is named by its hash.
    /// </summary>
    internal static string FileNameFor(string key)
    {
        var bytes = StrictUtf8.GetBytes(key);
        var name = new StringBuilder(EncodedPrefix, EncodedPrefix.Length + bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'_' or (byte)'-')
            {
                name.Append((char)b);
            }
            else
            {
                name.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }

            if (name.Length > EncodedPrefix.Length + MaxEncodedKeyLength)
            {
                return HashedPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes));
            }
        }

        return name.ToString();
    }

    /// <summary>The key a file name stands for, when the name still holds it; the name itself for a hashed one.</summary>
    private static string DescribeKey(string name)
    {
        if (!name.StartsWith(EncodedPrefix, StringComparison.Ordinal))
        {
            return name;
        }

        try
        {
            var bytes = new List<byte>(name.Length);
            for (int i = EncodedPrefix.Length; i < name.Length; i++)
            {
                if (name[i] == '%' && i + 2 < name.Length)
                {
                    bytes.Add(Convert.ToByte(name.Substring(i + 1, 2), 16));
                    i += 2;
                }
                else
                {
                    bytes.Add((byte)name[i]);
                }
            }

            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            return name;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up; it is never read.
        }
    }

    /// <summary>
    /// Makes the renames themselves durable against a power cut; a killed process doesn't need
    /// it, so any failure just turns it off.
    /// </summary>
    private void SyncDirectory()
    {
        if (directorySyncUnavailable || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var path = Encoding.UTF8.GetBytes(folder + "\0");
            int fd = NativeOpen(path, 0);
            if (fd < 0)
            {
                directorySyncUnavailable = true;
                return;
            }

            _ = NativeFsync(fd);
            _ = NativeClose(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            directorySyncUnavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);

    private static uint Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> payload) =>
        Crc32.Finish(Crc32.Update(Crc32.Update(Crc32.Start, header), payload));

    /// <summary>A string value, or an int one when <see cref="Text"/> is null.</summary>
    private readonly record struct Entry(string? Text, int Number);

    private sealed class SimulatedCrashException(string step) : IOException($"Simulated crash at '{step}'.");

    /// <summary>The common reflected CRC-32 (polynomial 0xEDB88320), as zip and PNG use.</summary>
    private static class Crc32
    {
        public const uint Start = 0xFFFFFFFFu;

        private static readonly uint[] Table = BuildTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }

        public static uint Finish(uint crc) => ~crc;

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}

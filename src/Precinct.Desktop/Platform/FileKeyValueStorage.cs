using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The desktop's key-value storage: one small file per key in a data folder, rewritten
/// atomically with the previous copy kept as "&lt;file&gt;.bak", so a save interrupted at any
/// moment leaves the old or the new value, and a damaged file is caught by its checksum. A file
/// that fails its check (or is larger than any save could be) is moved aside as
/// "&lt;file&gt;.damaged-&lt;time&gt;", never deleted; a file that can't be read at all leaves its
/// key unloaded and unwritten.
/// </summary>
/// <remarks>
/// <para>
/// <see cref="Flush"/> only hands the changed values to a writer thread of the storage's own, so
/// a save costs the game's frame no disk time. The writer always writes a key's newest value:
/// values handed over while it writes wait, and a newer one takes an older one's place. When the
/// disk refuses a write (full, read-only, a folder in the way) the value stays in memory,
/// <see cref="WriteProblem"/> says why, and the writer tries again by itself, waiting longer each
/// time. On a full disk the backup goes first, so two copies' room is enough.
/// </para>
/// <para>
/// Earlier values of a string key are kept in "generations/": a backup that a write would
/// replace is renamed there instead, when the <see cref="GenerationPolicy"/> says it is due, and
/// the policy prunes the rest. A storage opened read-only loads as usual and never touches a file.
/// </para>
/// <para>
/// File layout, little-endian: "PKV1", payload length (uint32), CRC-32 of the first eight
/// bytes and the payload (uint32), then the payload: kind byte (1 string, 2 int), key length
/// (int32), the key's UTF-8, then the value (UTF-8 text to the end, or an int32). A string
/// value with a lone surrogate comes back with U+FFFD in its place, as UTF-8 can't hold it.
/// </para>
/// </remarks>
public sealed partial class FileKeyValueStorage : IKeyValueStorage, IDisposable
{
    private const string MainSuffix = ".kv";
    private const string BackupSuffix = ".kv.bak";
    private const string TempSuffix = ".kv.tmp";
    private const string DamagedInfix = ".damaged-";
    private static readonly string[] FileSuffixes = { TempSuffix, BackupSuffix, MainSuffix };
    private const string EncodedPrefix = "k-";
    private const string HashedPrefix = "h-";
    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    // Keeps the longest name (prefix, encoded key, ".kv.tmp") well inside every file system's 255.
    private const int MaxEncodedKeyLength = 120;

    /// <summary>The save is ~100 KB; a file this much larger is damage, and is never read into memory.</summary>
    internal const int MaxFileLength = 16 * 1024 * 1024;

    private const int HeaderLength = 12;
    private const byte KindString = 1;
    private const byte KindInt = 2;
    private static ReadOnlySpan<byte> Magic => "PKV1"u8;

    // Strict, so that a key with a lone surrogate can't be written under the same name as U+FFFD.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string folder;
    private readonly Action<string>? warn;
    private readonly string? readOnlyReason;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> blocked = new(StringComparer.Ordinal);
    private readonly List<string> keptAside = new();
    private readonly Dictionary<string, List<string>> keptAsideByName = new(StringComparer.Ordinal);

    // Guards the values and the hand-over to the writer; held only for moments, never over file I/O of a write.
    private readonly object gate = new();
    private bool directorySyncUnavailable;

    /// <param name="folder">The data folder; made when missing (unless read-only).</param>
    /// <param name="warn">Where problems are told, once each; called on the writer thread too.</param>
    /// <param name="writeInBackground">False writes on the thread that calls <see cref="Flush"/>, as tests of exact crash points need.</param>
    /// <param name="readOnlyReason">When set, the storage loads as usual but never writes, renames, moves or deletes a file.</param>
    /// <param name="generationPolicy">Which earlier values are kept in "generations/"; <see cref="GenerationPolicy.Default"/> when null.</param>
    public FileKeyValueStorage(string folder, Action<string>? warn = null, bool writeInBackground = true, string? readOnlyReason = null, GenerationPolicy? generationPolicy = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.GetFullPath(folder);
        this.warn = warn;
        this.readOnlyReason = readOnlyReason;
        this.generationPolicy = generationPolicy ?? GenerationPolicy.Default;
        generationsFolder = Path.Combine(this.folder, GenerationsFolderName);
        if (readOnlyReason is null)
        {
            Directory.CreateDirectory(this.folder);
        }

        if (Directory.Exists(this.folder))
        {
            Load();
        }

        if (writeInBackground && readOnlyReason is null)
        {
            StartWriter();
        }
    }

    /// <summary>The files that failed their check at start and were moved aside, with their new names.</summary>
    public IReadOnlyList<string> KeptAsideFiles => keptAside;

    public IReadOnlyList<string> KeptAside(string key) => keptAsideByName.TryGetValue(FileNameFor(key), out var files) ? files : Array.Empty<string>();

    /// <summary>Whether the key's files could not be read at start, so that it is neither loaded nor ever written.</summary>
    public bool IsBlocked(string key) => blocked.ContainsKey(FileNameFor(key));

    public string? ReadOnlyReason => readOnlyReason;

    public string? GetPreviousString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Only what is on disk now: once this key is written again, its backup is the value written before.
            if (dirty.Contains(key) || pending.ContainsKey(key) || inFlight.ContainsKey(key))
            {
                return null;
            }

            var name = FileNameFor(key);
            return ReadFile(PathOf(name, BackupSuffix), name, out _, out var entry) == FileState.Sound ? entry.Text : null;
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

    /// <summary>
    /// Test seam for what the disk refuses: called with the operation ("write" once a file is
    /// created and before its bytes go, "move", "delete") and the path; an exception returned is
    /// thrown there, as the file system would.
    /// </summary>
    internal Func<string, string, Exception?>? FileSystemFault { get; set; }

    /// <summary>Test seam: the time a value counts as written, which names its generation.</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public IReadOnlyList<string> KeysStartingWith(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        lock (gate)
        {
            var keys = new List<string>();
            foreach (var key in entries.Keys)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    keys.Add(key);
                }
            }

            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>The key's files moved aside as damaged, at this start or any before (the stamp in the name orders them), the newer first.</summary>
    public IReadOnlyList<string> DamagedCopies(string key)
    {
        string name = FileNameFor(key);
        var found = new List<string>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, name + ".kv*" + DamagedInfix + "*"))
            {
                // Only this key's own files: another key's name can start with this one's.
                string file = Path.GetFileName(path);
                foreach (var suffix in FileSuffixes)
                {
                    if (file.StartsWith(name + suffix + DamagedInfix, StringComparison.Ordinal))
                    {
                        found.Add(path);
                        break;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return KeptAside(key);
        }

        found.Sort((a, b) => string.CompareOrdinal(StampOf(b), StampOf(a)));
        return found;

        static string StampOf(string path) => path[(path.LastIndexOf(DamagedInfix, StringComparison.Ordinal) + DamagedInfix.Length)..];
    }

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
            return entries.TryGetValue(key, out var entry) && !entry.IsString ? entry.Number : defaultValue;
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

    private bool IsReadOnly => readOnlyReason is not null;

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
    /// Read-only, the same values are taken and every file stays where it is.
    /// </summary>
    private void LoadKey(string name)
    {
        var mainPath = PathOf(name, MainSuffix);
        var backupPath = PathOf(name, BackupSuffix);
        var tempPath = PathOf(name, TempSuffix);

        var main = ReadFile(mainPath, name, out var key, out var entry, out _, out var mainError);
        if (main == FileState.Unreadable)
        {
            Block(name, mainPath, mainError);
            return;
        }

        if (File.Exists(tempPath))
        {
            var temp = ReadFile(tempPath, name, out var tempKey, out var tempEntry);
            if (temp == FileState.Sound)
            {
                // The write had finished its file; only the renames were left to do.
                if (main != FileState.Missing && !IsReadOnly)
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

                if (!IsReadOnly)
                {
                    File.Move(tempPath, mainPath, overwrite: true);
                }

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

        var backup = ReadFile(backupPath, name, out key, out entry, out _, out var backupError);
        if (backup == FileState.Unreadable)
        {
            Block(name, backupPath, backupError);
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
    /// Read-only, it stays where it is, and that is where it is kept.
    /// </summary>
    private string? KeepAside(string path, string name)
    {
        if (IsReadOnly)
        {
            return path;
        }

        try
        {
            string aside = MoveAside(path);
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

    /// <summary>Renames a file or folder to "&lt;path&gt;.damaged-&lt;time&gt;", never over anything; its new path.</summary>
    private string MoveAside(string path)
    {
        string stamp = UtcNow().ToString(StampFormat, CultureInfo.InvariantCulture);
        string aside = path + DamagedInfix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + DamagedInfix + stamp + "-" + n;
        }

        Fault("move", path);
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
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

        // The writer has the value and reads it now: a value held as UTF-8 is read from the storage's buffer here.
        CrashAt("value-taken");
        var buffer = Encode(key, entry, out int length);
        try
        {
            if (length > MaxFileLength)
            {
                throw new ValueTooLargeException(length);
            }

            var writtenAt = UtcNow();
            ClearTheWay(tempPath);
            try
            {
                WriteTemp(tempPath, buffer, length);
            }
            catch (IOException ex) when (IsDiskFull(ex) && File.Exists(backupPath))
            {
                // The main copy stays sound until the rename, so the backup can go to make room:
                // with it gone, the main file and the new one are all the room a save needs.
                Delete(backupPath);
                WriteTemp(tempPath, buffer, length);
            }

            // The time this value is written, kept by the file through its renames: it names the value's generation.
            File.SetLastWriteTimeUtc(tempPath, writtenAt);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        CrashAt("temp-flushed");

        if (File.Exists(mainPath))
        {
            ClearTheWay(backupPath);
            if (entry.IsString)
            {
                KeepBackupAsGeneration(name, backupPath);
            }

            Move(mainPath, backupPath);
        }

        CrashAt("old-moved-to-backup");

        Move(tempPath, mainPath);
        CrashAt("new-in-place");
    }

    private void WriteTemp(string tempPath, byte[] buffer, int length)
    {
        try
        {
            // Unbuffered, so what the crash seam leaves on disk is exactly what was written so far.
            using var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            Fault("write", tempPath);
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
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not SimulatedCrashException)
        {
            // Our own piece of a file, not damage: on a full disk it would only take room.
            TryDelete(tempPath);
            throw;
        }
    }

    private void DeleteFiles(string name)
    {
        // Backup first: were the main copy to go first, a crash would bring back the value before last.
        TryDelete(PathOf(name, BackupSuffix));
        CrashAt("backup-deleted");
        Delete(PathOf(name, MainSuffix));
        TryDelete(PathOf(name, TempSuffix));
    }

    private void CrashAt(string step)
    {
        if (CrashPoint?.Invoke(step) == true)
        {
            throw new SimulatedCrashException(step);
        }
    }

    private void Fault(string operation, string path)
    {
        if (FileSystemFault?.Invoke(operation, path) is { } fault)
        {
            throw fault;
        }
    }

    private void Move(string from, string to)
    {
        Fault("move", from);
        File.Move(from, to, overwrite: true);
    }

    private void Delete(string path)
    {
        Fault("delete", path);
        File.Delete(path);
    }

    private string PathOf(string name, string suffix) => Path.Combine(folder, name + suffix);

    private static byte[] Encode(string key, Entry entry, out int length)
    {
        int keyLength = StrictUtf8.GetByteCount(key);
        int valueLength = entry.IsString ? entry.Utf8Length : sizeof(int);
        int payloadLength = 1 + sizeof(int) + keyLength + valueLength;
        length = HeaderLength + payloadLength;

        // Rented: the save is ~100 KB and written after every change, which would otherwise churn the large-object heap.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        var span = buffer.AsSpan(0, length);
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)payloadLength);

        var payload = span[HeaderLength..];
        payload[0] = entry.IsString ? KindString : KindInt;
        BinaryPrimitives.WriteInt32LittleEndian(payload[1..], keyLength);
        StrictUtf8.GetBytes(key, payload.Slice(5, keyLength));
        var value = payload[(5 + keyLength)..];
        if (entry.IsString)
        {
            entry.WriteUtf8(value);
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

    private FileState ReadFile(string path, string expectedName, out string key, out Entry entry) =>
        ReadFile(path, expectedName, out key, out entry, out _, out _);

    /// <summary>
    /// Reads and checks one file; <paramref name="bytes"/> are its contents when sound. A file larger
    /// than any save could be is damage, found from its length alone.
    /// </summary>
    private static FileState ReadFile(string path, string expectedName, out string key, out Entry entry, out byte[]? bytes, out string error)
    {
        key = "";
        entry = default;
        bytes = null;
        error = "";
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return FileState.Missing;
        }

        byte[] contents;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > MaxFileLength)
            {
                return FileState.Damaged;
            }

            contents = new byte[length];
            stream.ReadExactly(contents);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The system's own text repeats the path; the player is shown the path once.
            error = ex is UnauthorizedAccessException ? "access is denied" : ex.Message.Replace(path, "the file", StringComparison.Ordinal);
            return FileState.Unreadable;
        }

        if (!Check(contents, expectedName, out key, out entry))
        {
            return FileState.Damaged;
        }

        bytes = contents;
        return FileState.Sound;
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
                name.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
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
    /// Makes the renames in a folder durable against a power cut; a killed process doesn't need
    /// it, so a system without it just goes without.
    /// </summary>
    private void SyncDirectory(string path)
    {
        if (directorySyncUnavailable || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = NativeOpen(Encoding.UTF8.GetBytes(path + "\0"), 0);
            if (fd < 0)
            {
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

    /// <summary>A string value (a string, or UTF-8 in a buffer of the storage's), or an int one when it is neither.</summary>
    private readonly struct Entry : IEquatable<Entry>
    {
        private readonly string? text;
        private readonly Utf8Text? utf8;

        public Entry(string? text, int number)
        {
            this.text = text;
            Number = number;
        }

        public Entry(Utf8Text utf8) => this.utf8 = utf8;

        public int Number { get; }

        public bool IsString => text is not null || utf8 is not null;

        /// <summary>The string value, or null for an int one; a value held as UTF-8 makes its string here, once.</summary>
        public string? Text => text ?? utf8?.Text;

        /// <summary>Whether the value is held in this buffer.</summary>
        public bool Holds(Utf8Text buffer) => ReferenceEquals(utf8, buffer);

        /// <summary>The value's UTF-8 length, for a string value.</summary>
        public int Utf8Length => utf8 is not null ? utf8.Bytes.Length : Encoding.UTF8.GetByteCount(text!);

        /// <summary>Writes a string value's UTF-8 into <paramref name="into"/>.</summary>
        public void WriteUtf8(Span<byte> into)
        {
            if (utf8 is not null)
            {
                utf8.Bytes.CopyTo(into);
            }
            else
            {
                Encoding.UTF8.GetBytes(text!, into);
            }
        }

        /// <summary>Whether this is a string value whose UTF-8 is <paramref name="value"/>, found without making a string.</summary>
        public bool Spells(ReadOnlySpan<byte> value)
        {
            if (utf8 is not null)
            {
                return utf8.Bytes.SequenceEqual(value);
            }

            if (text is null || text.Length > value.Length || Encoding.UTF8.GetByteCount(text) != value.Length)
            {
                return false;
            }

            var encoded = ArrayPool<byte>.Shared.Rent(value.Length);
            try
            {
                return encoded.AsSpan(0, Encoding.UTF8.GetBytes(text, encoded)).SequenceEqual(value);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(encoded);
            }
        }

        public bool Equals(Entry other)
        {
            if (!IsString || !other.IsString)
            {
                return !IsString && !other.IsString && Number == other.Number;
            }

            if (utf8 is not null && other.utf8 is not null)
            {
                return utf8.Bytes.SequenceEqual(other.utf8.Bytes);
            }

            return utf8 is not null ? other.text == utf8.Text : other.utf8 is not null ? text == other.utf8.Text : text == other.text;
        }

        public override bool Equals(object? obj) => obj is Entry other && Equals(other);

        public override int GetHashCode() => IsString ? (text?.Length ?? utf8!.Bytes.Length) : Number;

        public static bool operator ==(Entry a, Entry b) => a.Equals(b);

        public static bool operator !=(Entry a, Entry b) => !a.Equals(b);
    }

    private sealed class SimulatedCrashException(string step) : IOException($"Simulated crash at '{step}'.");

    /// <summary>A value whose file would be larger than a read accepts: writing it would only make damage.</summary>
    private sealed class ValueTooLargeException(int length) : IOException($"{length / (1024 * 1024)} MB, more than a saved value may be")
    {
    }

    /// <summary>A folder where one of a key's files must go.</summary>
    private sealed class FolderInTheWayException(string path) : IOException($"a folder is in the way ({path})")
    {
    }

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

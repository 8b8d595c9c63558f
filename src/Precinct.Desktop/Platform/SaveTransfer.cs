using System.Globalization;
using System.Text;
using Precinct.Engine.Storage;
using Precinct.Game.Core.Save;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The save carried out of the data folder and back in, without a window: "--export-save FILE"
/// writes the current save's JSON to a file, "--import-save FILE" makes a file's save the current
/// one. Each prints one line and returns the process exit code: 0 done, 1 refused for the state
/// of the folder (no save, another copy running, a write that failed), 2 a file that is no save.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Far above any station's save (a busy late game is about 100 KB); a larger file is no save of ours.</summary>
    public const int MaxSaveBytes = 8 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The data folder's storage; one opened read-only writes nothing and says why.</summary>
    public static IKeyValueStorage OpenStorage(string dataDir, Action<string> warn, string? readOnlyReason) =>
        new FileKeyValueStorage(dataDir, warn, readOnlyReason: readOnlyReason);

    /// <summary>Writes the current save's text, as the storage reads and checks it, to <paramref name="file"/> in one step.</summary>
    public static int Export(string dataDir, string file, Action<string> warn)
    {
        string full = Path.GetFullPath(file);
        if (OwnFileProblem(dataDir, full) is { } own)
        {
            return Refuse("--export-save " + own, 2);
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir, out string? held);
        if (folderLock is null)
        {
            return Refuse("the save was not exported: " + held, 1);
        }

        // Read-only: exporting never changes the data folder.
        var storage = OpenStorage(dataDir, warn, "the save is being exported");
        try
        {
            if (storage.ReadProblem(SaveGameStore.SaveKey) is { } unreadable)
            {
                return Refuse("the save was not exported: " + unreadable, 1);
            }

            string text = storage.GetString(SaveGameStore.SaveKey, "");
            if (text.Length == 0)
            {
                return Refuse("there is no save in " + Path.GetFullPath(dataDir) + " to export", 1);
            }

            if (SaveCheck.Problem(text) is { } notASave)
            {
                return Refuse("the save in " + Path.GetFullPath(dataDir) + " does not read as a save (" + notASave.TrimEnd('.') + "); nothing was exported, the file itself is still in that folder", 1);
            }

            try
            {
                WriteAtomically(full, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse("the save could not be written to " + full + ": " + e.Message, 1);
            }

            Console.Out.WriteLine("Save exported to " + full + " (" + Kilobytes(text) + ").");
            return 0;
        }
        finally
        {
            (storage as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Makes the save in <paramref name="file"/> the current one, once it reads as a save; the
    /// save it replaces is kept as a generation first. A file that is no save changes nothing.
    /// </summary>
    public static int Import(string dataDir, string file, Action<string> warn)
    {
        string full = Path.GetFullPath(file);
        if (ReadSaveFile(full, out string text) is { } notASave)
        {
            return Refuse("--import-save '" + full + "' " + notASave + "; nothing was changed", 2);
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir, out string? held);
        if (folderLock is null)
        {
            return Refuse("the save was not imported: " + held, 1);
        }

        var storage = OpenStorage(dataDir, warn, null);
        try
        {
            if (Replace(storage, text, out string before) is { } refused)
            {
                return Refuse("the save was not imported: " + refused, 1);
            }

            Console.Out.WriteLine("Save imported from " + full + " into " + Path.GetFullPath(dataDir) + " (" + Kilobytes(text) + "); " + before + ".");
            return 0;
        }
        finally
        {
            (storage as IDisposable)?.Dispose();
        }
    }

    /// <summary>Reads a save file: at most <see cref="MaxSaveBytes"/>, strict UTF-8 (a leading byte-order mark is dropped), and a save by the game's reader. Null when it is one, else why not.</summary>
    internal static string? ReadSaveFile(string path, out string text)
    {
        text = "";
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxSaveBytes)
            {
                return "is " + stream.Length.ToString("N0", CultureInfo.InvariantCulture) + " bytes, far more than any save (at most " + MaxSaveBytes.ToString("N0", CultureInfo.InvariantCulture) + ")";
            }

            // Read to a cap rather than to the length told, which a growing file or a pipe doesn't keep.
            bytes = new byte[MaxSaveBytes + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxSaveBytes)
            {
                return "is more than " + MaxSaveBytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes, far more than any save";
            }

            Array.Resize(ref bytes, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }

        try
        {
            var span = bytes.AsSpan();
            text = StrictUtf8.GetString(span.StartsWith(Encoding.UTF8.Preamble) ? span[3..] : span);
        }
        catch (DecoderFallbackException)
        {
            return "is not a save: it is not UTF-8 text";
        }

        return SaveCheck.Problem(text) is { } problem ? "is not a save: " + problem.TrimEnd('.') : null;
    }

    /// <summary>
    /// Puts <paramref name="text"/> in place of the stored save, once the save it replaces is kept
    /// as a generation, and waits until it is on disk. Null when done, else why nothing was changed
    /// (or, when the write itself failed, why the new save is not on disk). <paramref name="before"/>
    /// tells the player what became of the save that was there.
    /// </summary>
    internal static string? Replace(IKeyValueStorage storage, string text, out string before)
    {
        const string key = SaveGameStore.SaveKey;
        before = "";
        if (storage.ReadOnlyReason is { } readOnly)
        {
            return "the save folder is read-only: " + readOnly;
        }

        if (storage.ReadProblem(key) is { } unreadable)
        {
            return "the current save cannot be read (" + unreadable + "), and it is not written over";
        }

        string current = storage.GetString(key, "");
        if (current == text)
        {
            before = "it already was the current save";
            return null;
        }

        if (current.Length > 0 && !storage.KeepGeneration(key))
        {
            return "the current save could not be kept as an earlier copy first" + (storage.WriteProblem is { } why ? " (" + why + ")" : "");
        }

        before = current.Length > 0 ? "the save it replaced is kept as an earlier copy" : "there was no save before";

        storage.SetString(key, text);
        storage.Flush();
        storage.WaitForWrites();
        return storage.WriteProblem is { } failed ? "it could not be written: " + failed : null;
    }

    /// <summary>Writes the whole text beside the file, on disk, then renames it over the file: a reader sees the old file or the new, never half.</summary>
    internal static void WriteAtomically(string path, string text)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(StrictUtf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>An export must not land on the storage's own files or the folder's lock.</summary>
    private static string? OwnFileProblem(string dataDir, string full)
    {
        string folder = Path.GetFullPath(dataDir).TrimEnd('/');
        string name = Path.GetFileName(full);
        bool inFolder = full.StartsWith(folder + "/", StringComparison.Ordinal);
        return inFolder && (name == DataFolderLock.FileName || name.StartsWith("k-", StringComparison.Ordinal) || name.StartsWith("h-", StringComparison.Ordinal))
            ? "'" + full + "' is one of the save folder's own files; name another file"
            : null;
    }

    private static string Kilobytes(string text) =>
        Math.Max(1, (Encoding.UTF8.GetByteCount(text) + 512) / 1024).ToString(CultureInfo.InvariantCulture) + " KB";

    private static int Refuse(string line, int exitCode)
    {
        Console.Error.WriteLine("Precinct: " + line + ".");
        return exitCode;
    }
}

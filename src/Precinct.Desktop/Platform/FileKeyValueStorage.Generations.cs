using System.Globalization;
using Precinct.Engine.Storage;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Earlier values of string keys, kept in "generations/" as "&lt;name&gt;.&lt;time written, UTC&gt;.kv"
/// in the same checked format. A backup that a write would replace is renamed there when due, so
/// keeping one costs no second encoding; the policy then prunes the sound ones it doesn't keep.
/// </summary>
public sealed partial class FileKeyValueStorage
{
    private const string GenerationsFolderName = "generations";

    private readonly GenerationPolicy generationPolicy;
    private readonly string generationsFolder;
    private bool generationProblemTold;

    public IReadOnlyList<StoredGeneration> Generations(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var name = FileNameFor(key);
        if (blocked.ContainsKey(name))
        {
            return Array.Empty<StoredGeneration>();
        }

        var found = ListGenerations(name);
        var generations = new List<StoredGeneration>(found.Count);
        foreach (var (path, writtenAt) in found)
        {
            generations.Add(new StoredGeneration(Path.GetFileName(path), ToUnix(writtenAt), path));
        }

        return generations;
    }

    public string? ReadGeneration(StoredGeneration generation)
    {
        ArgumentNullException.ThrowIfNull(generation);

        // The location comes back from the caller: only a generation file of this folder is read.
        var path = Path.GetFullPath(generation.Location);
        if (Path.GetDirectoryName(path) != generationsFolder || !TryParseGeneration(Path.GetFileName(path), out var name, out _))
        {
            return null;
        }

        return ReadFile(path, name, out _, out var entry) == FileState.Sound ? entry.Text : null;
    }

    public bool KeepGeneration(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var name = FileNameFor(key);
        if (IsReadOnly || blocked.ContainsKey(name))
        {
            return false;
        }

        // What is kept must be the newest value handed over, not one the writer is about to replace.
        WaitForWrites();
        lock (diskGate)
        {
            var mainPath = PathOf(name, MainSuffix);
            if (ReadFile(mainPath, name, out _, out var entry, out var bytes, out _) != FileState.Sound || entry.Text is null)
            {
                return false;
            }

            string? temp = null;
            try
            {
                var writtenAt = File.GetLastWriteTimeUtc(mainPath);
                var target = GenerationPath(name, writtenAt);
                if (File.Exists(target))
                {
                    return true;
                }

                Directory.CreateDirectory(generationsFolder);
                temp = target + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
                {
                    Fault("write", temp);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.SetLastWriteTimeUtc(temp, writtenAt);
                Move(temp, target);
                SyncDirectory(generationsFolder);
                Prune(name);
                return true;
            }
            catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not SimulatedCrashException)
            {
                if (temp is not null)
                {
                    TryDelete(temp);
                }

                TellGenerationProblem(ex);
                return false;
            }
        }
    }

    /// <summary>Renames the backup a write is about to replace into the generations, when the policy says one is due.</summary>
    private void KeepBackupAsGeneration(string name, string backupPath)
    {
        if (!File.Exists(backupPath))
        {
            return;
        }

        try
        {
            var writtenAt = File.GetLastWriteTimeUtc(backupPath);
            var kept = ListGenerations(name);
            long? newest = kept.Count > 0 ? ToUnix(kept[0].WrittenAt) : null;
            if (!generationPolicy.IsDue(ToUnix(writtenAt), newest))
            {
                return;
            }

            var target = GenerationPath(name, writtenAt);
            if (File.Exists(target) || Directory.Exists(target))
            {
                // The same value, kept already before a restore.
                return;
            }

            Directory.CreateDirectory(generationsFolder);
            Fault("move", backupPath);
            File.Move(backupPath, target);
            SyncDirectory(generationsFolder);
            Prune(name);
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not SimulatedCrashException)
        {
            // The save itself goes on: the backup is replaced as it would be without generations.
            TellGenerationProblem(ex);
        }
    }

    /// <summary>Deletes the generations the policy doesn't keep, and only sound ones: a damaged file is kept for whoever looks into it.</summary>
    private void Prune(string name)
    {
        var kept = ListGenerations(name);
        var times = new List<long>(kept.Count);
        foreach (var (_, writtenAt) in kept)
        {
            times.Add(ToUnix(writtenAt));
        }

        var keep = generationPolicy.Keep(times, ToUnix(UtcNow()));
        foreach (var (path, writtenAt) in kept)
        {
            if (!keep.Contains(ToUnix(writtenAt)) && ReadFile(path, name, out _, out _) == FileState.Sound)
            {
                Delete(path);
            }
        }
    }

    /// <summary>The key's generation files with the time each value was written, newest first.</summary>
    private List<(string Path, DateTime WrittenAt)> ListGenerations(string name)
    {
        var found = new List<(string Path, DateTime WrittenAt)>();
        if (!Directory.Exists(generationsFolder))
        {
            return found;
        }

        try
        {
            foreach (var path in Directory.EnumerateFiles(generationsFolder))
            {
                if (TryParseGeneration(Path.GetFileName(path), out var fileName, out var writtenAt) && fileName == name)
                {
                    found.Add((path, writtenAt));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that can't be listed holds no generations we could read either.
        }

        found.Sort(static (a, b) => b.WrittenAt.CompareTo(a.WrittenAt));
        return found;
    }

    private string GenerationPath(string name, DateTime writtenAt) =>
        Path.Combine(generationsFolder, name + "." + writtenAt.ToString(StampFormat, CultureInfo.InvariantCulture) + MainSuffix);

    private static bool TryParseGeneration(string fileName, out string name, out DateTime writtenAt)
    {
        name = "";
        writtenAt = default;
        int stampStart = fileName.Length - MainSuffix.Length - StampFormat.Length;
        if (stampStart < 2 || !fileName.EndsWith(MainSuffix, StringComparison.Ordinal) || fileName[stampStart - 1] != '.')
        {
            return false;
        }

        name = fileName[..(stampStart - 1)];
        return (name.StartsWith(EncodedPrefix, StringComparison.Ordinal) || name.StartsWith(HashedPrefix, StringComparison.Ordinal))
            && DateTime.TryParseExact(fileName.AsSpan(stampStart, StampFormat.Length), StampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out writtenAt);
    }

    private static long ToUnix(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();

    private void TellGenerationProblem(Exception ex)
    {
        if (!generationProblemTold)
        {
            generationProblemTold = true;
            warn?.Invoke($"Storage: could not keep an earlier save in {generationsFolder} ({ex.Message}); saving goes on without it.");
        }
    }
}

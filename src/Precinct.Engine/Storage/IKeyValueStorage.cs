namespace Precinct.Engine.Storage;

/// <summary>The device's key-value storage: strings and integers by key, flushed to disk on request.</summary>
public interface IKeyValueStorage
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>
    /// Hands every change so far to be made durable. A storage may write on a thread of its own:
    /// the values are taken now, and <see cref="WaitForWrites"/> waits until they are on disk.
    /// </summary>
    void Flush();

    /// <summary>Blocks until everything handed to <see cref="Flush"/> is written, or has failed (see <see cref="WriteProblem"/>); used on quit.</summary>
    void WaitForWrites()
    {
    }

    /// <summary>
    /// Why the latest write did not reach the disk (the reason and the folder), while writes keep
    /// failing; null once a write succeeds again. The storage keeps retrying by itself.
    /// </summary>
    string? WriteProblem => null;

    /// <summary>Why nothing is written at all (for example another copy of the game holds the folder), or null.</summary>
    string? ReadOnlyReason => null;

    /// <summary>
    /// Why the stored value of the key could not be read at all (not damaged: unreadable), or null.
    /// Such a key is neither loaded nor ever written, so what is stored stays as it is.
    /// </summary>
    string? ReadProblem(string key) => null;

    /// <summary>The string value the key held before its last write, when the storage keeps one and it is sound; else null.</summary>
    string? GetPreviousString(string key) => null;

    /// <summary>Where the key's stored copies that failed their check were moved aside at start (never deleted), the newer copy first.</summary>
    IReadOnlyList<string> KeptAside(string key) => Array.Empty<string>();

    /// <summary>Every stored copy of the key that failed its check and was moved aside, at any start so far (never deleted), the newer first.</summary>
    IReadOnlyList<string> DamagedCopies(string key) => KeptAside(key);

    /// <summary>The keys held now that start with <paramref name="prefix"/>, in ordinal order.</summary>
    IReadOnlyList<string> KeysStartingWith(string prefix) => Array.Empty<string>();

    /// <summary>The earlier values of a string key that the storage keeps (see <see cref="GenerationPolicy"/>), newest first.</summary>
    IReadOnlyList<StoredGeneration> Generations(string key) => Array.Empty<StoredGeneration>();

    /// <summary>The text of one kept generation, checked again as it is read; null when it is gone or no longer sound.</summary>
    string? ReadGeneration(StoredGeneration generation) => null;

    /// <summary>Keeps the key's current value as a generation now, whatever the spacing (before a restore or an import replaces it).</summary>
    bool KeepGeneration(string key) => false;
}

/// <summary>One kept earlier value of a key: when it was written, and where it lies (a path on the desktop, for the player to find).</summary>
public sealed record StoredGeneration(string Id, long SavedAtUnix, string Location);

using Precinct.Engine.Storage;

namespace Precinct.Desktop.Platform;

/// <summary>
/// A storage that reads the folder's values but never writes: the game's changes stay in memory
/// for this run, and <see cref="ReadOnlyReason"/> says why.
/// </summary>
/// <remarks>
/// LEAD: stands in until FileKeyValueStorage takes <c>readOnlyReason:</c> itself (the "store"
/// work). Then the program's OpenStorage becomes
/// <c>new FileKeyValueStorage(dir, warn, readOnlyReason: reason)</c> and this file goes.
/// Unlike that storage, the one read here still finishes an interrupted write on opening.
/// </remarks>
internal sealed class ReadOnlyKeyValueStorage : IKeyValueStorage, IDisposable
{
    private readonly IKeyValueStorage stored;
    private readonly MemoryKeyValueStorage changes = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);

    public ReadOnlyKeyValueStorage(IKeyValueStorage stored, string reason)
    {
        this.stored = stored;
        ReadOnlyReason = reason;
    }

    public string? ReadOnlyReason { get; }

    private IKeyValueStorage For(string key) => changed.Contains(key) ? changes : stored;

    public bool HasKey(string key) => For(key).HasKey(key);

    public string GetString(string key, string defaultValue = "") => For(key).GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => For(key).GetInt(key, defaultValue);

    public void SetString(string key, string value)
    {
        changed.Add(key);
        changes.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        changed.Add(key);
        changes.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        changed.Add(key);
        changes.DeleteKey(key);
    }

    public void Flush()
    {
    }

    public string? ReadProblem(string key) => stored.ReadProblem(key);

    public string? GetPreviousString(string key) => stored.GetPreviousString(key);

    public IReadOnlyList<string> KeptAside(string key) => stored.KeptAside(key);

    public IReadOnlyList<StoredGeneration> Generations(string key) => stored.Generations(key);

    public string? ReadGeneration(StoredGeneration generation) => stored.ReadGeneration(generation);

    public void Dispose() => (stored as IDisposable)?.Dispose();
}

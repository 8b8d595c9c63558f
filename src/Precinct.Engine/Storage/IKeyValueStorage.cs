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

    /// <summary>Makes every change so far durable.</summary>
    void Flush();

    /// <summary>
    /// Why the stored value of the key could not be read at all (not damaged: unreadable), or null.
    /// Such a key is neither loaded nor ever written, so what is stored stays as it is.
    /// </summary>
    string? ReadProblem(string key) => null;

    /// <summary>The string value the key held before its last write, when the storage keeps one and it is sound; else null.</summary>
    string? GetPreviousString(string key) => null;

    /// <summary>Where the key's stored copies that failed their check were moved aside at start (never deleted), the newer copy first.</summary>
    IReadOnlyList<string> KeptAside(string key) => Array.Empty<string>();
}

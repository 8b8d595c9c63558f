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
}

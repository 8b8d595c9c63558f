using System.Globalization;

namespace Precinct.Engine.Storage;

/// <summary>
/// Storage that lives as long as the object: the headless host's device. Like the desktop's it
/// keeps earlier values of string keys as generations under a <see cref="GenerationPolicy"/>, and
/// it can be told to fail its writes or to be read-only, so the game's answers to both can be played.
/// </summary>
public sealed class MemoryKeyValueStorage : IKeyValueStorage
{
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> writtenAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Kept>> generations = new(StringComparer.Ordinal);
    private readonly GenerationPolicy policy;
    private long writes;
    private long generationIds;
    private bool flushHeldBack;
    private string? failWrites;

    /// <param name="unixClock">The time of each write in Unix seconds; without one, writes are counted and the count stands for the time.</param>
    public MemoryKeyValueStorage(Func<long>? unixClock = null, GenerationPolicy? policy = null)
    {
        Clock = unixClock;
        this.policy = policy ?? GenerationPolicy.Default;
    }

    /// <summary>The time of each write in Unix seconds; the headless game sets its own clock here.</summary>
    public Func<long>? Clock { get; set; }

    /// <summary>How many flushes reached the "disk": held-back ones count once, when writing works again.</summary>
    public int FlushCount { get; private set; }

    /// <summary>While set, every write fails with this reason (see <see cref="WriteProblem"/>); cleared, what was held back goes out.</summary>
    public string? FailWrites
    {
        get => failWrites;
        set
        {
            failWrites = value;
            if (value is null && flushHeldBack)
            {
                flushHeldBack = false;
                FlushCount++;
            }
        }
    }

    public string? WriteProblem => failWrites;

    /// <summary>Settable here: stands for another copy of the game holding the folder.</summary>
    public string? ReadOnlyReason { get; set; }

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key);

    public IReadOnlyList<string> KeysStartingWith(string prefix)
    {
        var keys = new List<string>();
        foreach (var key in strings.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                keys.Add(key);
            }
        }

        foreach (var key in ints.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                keys.Add(key);
            }
        }

        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        long now = Now();
        ints.Remove(key);
        if (strings.TryGetValue(key, out var old) && !string.Equals(old, value, StringComparison.Ordinal))
        {
            long oldAt = writtenAt.GetValueOrDefault(key, now);
            if (policy.IsDue(oldAt, NewestKept(key)))
            {
                AddGeneration(key, old, oldAt, now);
            }
        }

        strings[key] = value;
        writtenAt[key] = now;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        ints.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        writtenAt.Remove(key);
        ints[key] = value;
    }

    public void DeleteKey(string key)
    {
        strings.Remove(key);
        writtenAt.Remove(key);
        ints.Remove(key);
    }

    public void Flush()
    {
        if (failWrites is not null)
        {
            flushHeldBack = true;
            return;
        }

        FlushCount++;
    }

    public IReadOnlyList<StoredGeneration> Generations(string key)
    {
        if (!generations.TryGetValue(key, out var kept))
        {
            return Array.Empty<StoredGeneration>();
        }

        var list = new List<StoredGeneration>(kept.Count);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            list.Add(kept[i].generation);
        }

        return list;
    }

    public string? ReadGeneration(StoredGeneration generation)
    {
        foreach (var kept in generations.Values)
        {
            foreach (var k in kept)
            {
                if (k.generation.Id == generation.Id)
                {
                    return k.text;
                }
            }
        }

        return null;
    }

    public bool KeepGeneration(string key)
    {
        if (!strings.TryGetValue(key, out var value))
        {
            return false;
        }

        long now = Now();
        if (generations.TryGetValue(key, out var kept) && kept.Count > 0 && string.Equals(kept[^1].text, value, StringComparison.Ordinal))
        {
            return true;
        }

        AddGeneration(key, value, writtenAt.GetValueOrDefault(key, now), now);
        return true;
    }

    /// <summary>Replaces a kept generation's text, as a disk that rots it would; for tests of a damaged generation.</summary>
    public void DamageGeneration(StoredGeneration generation, string text)
    {
        foreach (var kept in generations.Values)
        {
            for (int i = 0; i < kept.Count; i++)
            {
                if (kept[i].generation.Id == generation.Id)
                {
                    kept[i] = kept[i] with { text = text };
                }
            }
        }
    }

    private long Now() => Clock?.Invoke() ?? ++writes;

    private long? NewestKept(string key) =>
        generations.TryGetValue(key, out var kept) && kept.Count > 0 ? kept[^1].generation.SavedAtUnix : null;

    /// <summary>Adds a generation (kept oldest first) and prunes what the policy no longer keeps.</summary>
    private void AddGeneration(string key, string text, long savedAt, long now)
    {
        if (!generations.TryGetValue(key, out var kept))
        {
            kept = new List<Kept>();
            generations[key] = kept;
        }

        string id = (++generationIds).ToString(CultureInfo.InvariantCulture);
        var generation = new StoredGeneration(id, savedAt, "memory:" + key + "#" + id);
        int at = kept.Count;
        while (at > 0 && kept[at - 1].generation.SavedAtUnix > savedAt)
        {
            at--;
        }

        kept.Insert(at, new Kept(generation, text));
        var times = new List<long>(kept.Count);
        foreach (var k in kept)
        {
            times.Add(k.generation.SavedAtUnix);
        }

        var keep = policy.Keep(times, now);
        kept.RemoveAll(k => !keep.Contains(k.generation.SavedAtUnix));
    }

    private readonly record struct Kept(StoredGeneration generation, string text);
}

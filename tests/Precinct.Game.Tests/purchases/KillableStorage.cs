using Precinct.Engine.Storage;

namespace Precinct.Game.Tests.Purchases;

/// <summary>
/// The device's storage with a kill switch: armed on a key, the process "dies" at the next write
/// of that key, and from then on nothing more reaches the disk. The game plays on in memory, as a
/// dying process would for its last instant; reopening on <see cref="Disk"/> is the next start.
/// </summary>
internal sealed class KillableStorage : IKeyValueStorage
{
    private string? killAt;

    public KillableStorage(MemoryKeyValueStorage disk) => Disk = disk;

    public MemoryKeyValueStorage Disk { get; }

    public bool IsDead { get; private set; }

    public void KillAtNextWriteOf(string key) => killAt = key;

    public bool HasKey(string key) => Disk.HasKey(key);

    public string GetString(string key, string defaultValue = "") => Disk.GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Disk.GetInt(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (Writes(key))
        {
            Disk.SetString(key, value);
        }
    }

    public void SetInt(string key, int value)
    {
        if (Writes(key))
        {
            Disk.SetInt(key, value);
        }
    }

    public void DeleteKey(string key)
    {
        if (Writes(key))
        {
            Disk.DeleteKey(key);
        }
    }

    public void Flush()
    {
        if (!IsDead)
        {
            Disk.Flush();
        }
    }

    private bool Writes(string key)
    {
        if (!IsDead && killAt == key)
        {
            IsDead = true;
        }

        return !IsDead;
    }
}

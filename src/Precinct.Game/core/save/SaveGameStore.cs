using System.Text;
using Precinct.Engine.Core;
using Precinct.Engine.Storage;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Reads the save game into the controllers and writes it back, in the order of the controller
/// table. A save that cannot be read is kept aside under its own key before anything is written.
/// </summary>
public sealed class SaveGameStore
{
    /// <summary>The storage key of the save game.</summary>
    public const string SaveKey = "savegame";

    /// <summary>Prefix of the keys under which an unreadable save is kept aside.</summary>
    public const string DamagedSaveKeyPrefix = "savegame.damaged.";

    private readonly Func<IKeyValueStorage> storage;
    private readonly Func<ILog> log;
    private readonly Func<IReadOnlyList<ControllerEntry>> table;

    public SaveGameStore(Func<IKeyValueStorage> storage, Func<ILog> log, Func<IReadOnlyList<ControllerEntry>> table)
    {
        this.storage = storage;
        this.log = log;
        this.table = table;
    }

    /// <summary>The JSON text of the last save, as written (made from its bytes when first asked for).</summary>
    public string? LastSavedJson => lastSavedJson ??= lastSavedInBuffer ? Encoding.UTF8.GetString(lastSaved.Written) : null;

    // The last save's text as UTF-8, written over by the next save; the string is made only when asked for.
    private readonly SaveJsonWriter.SaveJsonBuffer lastSaved = new(64 * 1024);
    private bool lastSavedInBuffer;
    private string? lastSavedJson;

    /// <summary>The storage key under which the last unreadable save was kept, if any.</summary>
    public string? DamagedSaveKey { get; private set; }

    /// <summary>Whether the stored save could not be used and the copy saved before it was loaded instead.</summary>
    public bool LoadedPreviousCopy { get; private set; }

    /// <summary>The kept generation that was loaded because neither the save nor the copy before it could be used, or null.</summary>
    public StoredGeneration? LoadedGeneration { get; private set; }

    /// <summary>Why the stored save could not be read at all (so it was left as it is and nothing is written over it), or null.</summary>
    public string? ReadProblem() => storage().ReadProblem(SaveKey);

    /// <summary>Where the storage moved damaged copies of the save at start, the newer first.</summary>
    public IReadOnlyList<string> KeptAside() => storage().KeptAside(SaveKey);

    /// <summary>Every damaged copy of the save the storage keeps, from this start or any before, the newer first.</summary>
    public IReadOnlyList<string> DamagedCopies() => storage().DamagedCopies(SaveKey);

    /// <summary>The keys under which saves that could not be understood were kept, at this start or any before, the newer first.</summary>
    public IReadOnlyList<string> DamagedSaveKeys()
    {
        var keys = new List<string>(storage().KeysStartingWith(DamagedSaveKeyPrefix));
        keys.Reverse();
        return keys;
    }

    /// <summary>The stored text, or "" when there is none.</summary>
    public string ReadStored() => storage().GetString(SaveKey, "");

    /// <summary>
    /// Reads the stored save into every controller. A save that can't be understood gives way to
    /// the copy written before it, then to the kept generations, newest first; so does a save the
    /// storage found damaged and moved aside. Only when none of them loads does a new game start.
    /// </summary>
    public void Load()
    {
        string text = ReadStored();
        log().Info("Loaded savegame: ", text);
        DamagedSaveKey = null;
        LoadedPreviousCopy = false;
        LoadedGeneration = null;
        SaveGameData? data;
        try
        {
            data = SaveJsonReader.Parse(text);
        }
        catch (SaveFormatException e)
        {
            data = null;
            KeepDamagedSave(text, e.Message);
            data = ReadPreviousCopy() ?? ReadNewestSoundGeneration();
        }

        if (data is null && text.Length == 0 && KeptAside().Count > 0)
        {
            data = ReadNewestSoundGeneration();
        }

        data ??= new SaveGameData();
        foreach (var entry in table())
        {
            entry.load?.Invoke(data);
        }
    }

    /// <summary>Before a new game takes the place of a save that can't be understood, the copy saved before it is tried.</summary>
    private SaveGameData? ReadPreviousCopy()
    {
        if (storage().GetPreviousString(SaveKey) is not { Length: > 0 } previous)
        {
            return null;
        }

        try
        {
            var data = SaveJsonReader.Parse(previous);
            LoadedPreviousCopy = data is not null;
            if (LoadedPreviousCopy)
            {
                log().Warning("The copy of the save written before it was loaded instead.");
            }

            return data;
        }
        catch (SaveFormatException e)
        {
            log().Warning("The copy of the save written before it could not be read either (" + e.Message + ").");
            return null;
        }
    }

    /// <summary>The newest kept generation that still reads as a save, or null when none does.</summary>
    private SaveGameData? ReadNewestSoundGeneration()
    {
        var s = storage();
        foreach (var generation in s.Generations(SaveKey))
        {
            if (s.ReadGeneration(generation) is not { Length: > 0 } text)
            {
                continue;
            }

            try
            {
                if (SaveJsonReader.Parse(text) is { } data)
                {
                    LoadedGeneration = generation;
                    log().Warning("The save kept at " + generation.Location + " was loaded instead.");
                    return data;
                }
            }
            catch (SaveFormatException e)
            {
                log().Warning("The save kept at " + generation.Location + " could not be read either (" + e.Message + ").");
            }
        }

        return null;
    }

    /// <summary>
    /// A save that cannot be read must not be lost: it is kept under its own key, stamped with
    /// the time, before the new game's first save takes its place.
    /// </summary>
    private void KeepDamagedSave(string text, string reason)
    {
        long now = TimeUtil.GetUnixTime();
        string key = DamagedSaveKeyPrefix + now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = storage();
        s.SetString(key, text);
        s.Flush();
        DamagedSaveKey = key;
        log().Warning("The stored save could not be read (" + reason + "); it is kept under '" + key + "' before an earlier copy is tried.");
    }

    /// <summary>
    /// Puts an earlier save in the place of the current one: the current one is kept as a
    /// generation first, so the player can come back to it. From then on this game writes nothing,
    /// as the scene built from the restored save takes over.
    /// </summary>
    public void Restore(string json)
    {
        var s = storage();
        s.KeepGeneration(SaveKey);
        s.SetString(SaveKey, json);
        s.Flush();
        lastSavedJson = json;
        lastSavedInBuffer = false;
        retired = true;
        log().Info("An earlier save was restored.");
    }

    private bool retired;

    /// <summary>
    /// Writes the whole record; after a restore it writes nothing. The text goes to the storage as
    /// bytes when it takes them, so a save of a station that keeps its size allocates nothing.
    /// </summary>
    public void Save()
    {
        if (retired)
        {
            return;
        }

        var utf8 = SaveJsonWriter.WriteUtf8(lastSaved, Refill(saved ??= new SaveGameData()));
        lastSavedInBuffer = true;
        lastSavedJson = null;
        var l = log();
        if (!l.Quiet)
        {
            l.Info("Saving savegame: ", LastSavedJson!);
        }

        var s = storage();
        if (s is IUtf8ValueStorage bytes)
        {
            bytes.SetUtf8(SaveKey, utf8);
        }
        else
        {
            s.SetString(SaveKey, LastSavedJson!);
        }

        s.Flush();
    }

    // The record the saves write into, each over the one before, so a save allocates no records.
    // It never leaves this store: every other caller gets a record of its own.
    private SaveGameData? saved;

    /// <summary>The whole record, asked of the controllers in the table's order: a new one, the caller's to keep.</summary>
    public SaveGameData BuildSaveData() => Refill(new SaveGameData());

    private SaveGameData Refill(SaveGameData data)
    {
        // By index: a foreach over the table's interface would box its enumerator at every save.
        var rows = table();
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].save?.Invoke(data);
        }

        return data;
    }
}

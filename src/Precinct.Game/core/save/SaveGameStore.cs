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

    /// <summary>The JSON text of the last save, as written.</summary>
    public string? LastSavedJson { get; private set; }

    /// <summary>The storage key under which the last unreadable save was kept, if any.</summary>
    public string? DamagedSaveKey { get; private set; }

    /// <summary>Whether the stored save could not be used and the copy saved before it was loaded instead.</summary>
    public bool LoadedPreviousCopy { get; private set; }

    /// <summary>Why the stored save could not be read at all (so it was left as it is and nothing is written over it), or null.</summary>
    public string? ReadProblem() => storage().ReadProblem(SaveKey);

    /// <summary>Where the storage moved damaged copies of the save at start, the newer first.</summary>
    public IReadOnlyList<string> KeptAside() => storage().KeptAside(SaveKey);

    /// <summary>The stored text, or "" when there is none.</summary>
    public string ReadStored() => storage().GetString(SaveKey, "");

    /// <summary>Reads the stored save into every controller; an absent or unreadable save is a new game.</summary>
    public void Load()
    {
        string text = ReadStored();
        log().Info("Loaded savegame: ", text);
        DamagedSaveKey = null;
        LoadedPreviousCopy = false;
        SaveGameData? data;
        try
        {
            data = SaveJsonReader.Parse(text);
        }
        catch (SaveFormatException e)
        {
            data = null;
            KeepDamagedSave(text, e.Message);
            data = ReadPreviousCopy();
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
        log().Warning("The stored save could not be read (" + reason + "); it is kept under '" + key + "' and a new game starts.");
    }

    /// <summary>Writes the whole record and returns its text.</summary>
    public string Save()
    {
        string json = SaveJsonWriter.ToJson(BuildSaveData());
        log().Info("Saving savegame: ", json);
        LastSavedJson = json;
        var s = storage();
        s.SetString(SaveKey, json);
        s.Flush();
        return json;
    }

    /// <summary>The whole record, asked of the controllers in the table's order.</summary>
    public SaveGameData BuildSaveData()
    {
        var data = new SaveGameData();
        foreach (var entry in table())
        {
            entry.save?.Invoke(data);
        }

        return data;
    }
}

/*
 * Turns the parsed JSON of a save into a tree of records, starting at ReadSaveGameData and going
 * down through one method per record type. The methods share one shape: JSON null gives a null
 * record, anything else must be an object, and its properties are matched by name and handed to
 * the reader for that field's kind. A field whose name is absent keeps the value a new record
 * starts with. The path grows by one name at each step down and spells where the value sits. The
 * methods here share no state, so a record depends only on its element and path.
 */
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>Reads save records; a value of the wrong kind is a damaged save, not a guess.</summary>
internal static partial class SaveJsonReader
{
    /// <summary>
    /// Root of the descent. The path given here is the start of the paths below it: with "save",
    /// this method passes "save.progressController" on, and ReadProgressControllerSaveData passes
    /// "save.progressController.level" to ReadInt. A null result is no error, as SaveGameStore.Load
    /// puts a new, empty record in its place before the controllers load.
    /// </summary>
    private static SaveGameData? ReadSaveGameData(JsonElement e, string path)
    {
        // Null is let through before an object is asked for, because a null record stands for an
        // absent one: "adController": null leaves the same null field as leaving the name out.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // EnumerateObject throws InvalidOperationException on a number, a string or an array, and
        // SaveGameStore.Load catches only SaveFormatException, so the kind has to be settled
        // before the loop.
        RequireObject(e, path);
        // Starts with its controller fields null. An empty object {} therefore gives a record with
        // nothing in it, not a null, and Load goes on with it without trying an earlier copy.
        var r = new SaveGameData();
        // Properties come in document order. Should a name come twice, it is read twice and the
        // later record replaces the first whole, with no merging: a second "walletController": {}
        // drops the currencies read from the first.
        foreach (var p in e.EnumerateObject())
        {
            // The match is exact, case included, so "GameController" does not reach the first
            // case. There is no default branch: an unmatched name is passed over with its value
            // unread, whatever kind that value is. A new field needs a case of its own before its
            // value can arrive.
            switch (p.Name)
            {
                // Each case spells its name twice, to match it and to extend the path. The two
                // must agree, or the value is read correctly but carries a path that points
                // elsewhere. The order of the cases has no effect.
                case "gameController":
                    r.gameController = ReadGameControllerSaveData(p.Value, path + ".gameController");
                    break;
                case "areasController":
                    r.areasController = ReadAreasControllerSaveData(p.Value, path + ".areasController");
                    break;
                case "walletController":
                    r.walletController = ReadWalletControllerSaveData(p.Value, path + ".walletController");
                    break;
                case "inventoryController":
                    r.inventoryController = ReadInventoryControllerSaveData(p.Value, path + ".inventoryController");
                    break;
                case "staffController":
                    r.staffController = ReadStaffControllerSaveData(p.Value, path + ".staffController");
                    break;
                case "settingsController":
                    r.settingsController = ReadSettingsControllerSaveData(p.Value, path + ".settingsController");
                    break;
                case "progressController":
                    r.progressController = ReadProgressControllerSaveData(p.Value, path + ".progressController");
                    break;
                case "missionController":
                    r.missionController = ReadMissionControllerSaveData(p.Value, path + ".missionController");
                    break;
                case "idleMissionController":
                    r.idleMissionController = ReadIdleMissionControllerSaveData(p.Value, path + ".idleMissionController");
                    break;
                case "dailyMissionController":
                    r.dailyMissionController = ReadDailyMissionControllerSaveData(p.Value, path + ".dailyMissionController");
                    break;
                case "tutorialController":
                    r.tutorialController = ReadTutorialControllerSaveData(p.Value, path + ".tutorialController");
                    break;
                case "pedestrianController":
                    r.pedestrianController = ReadPedestrianControllerSaveData(p.Value, path + ".pedestrianController");
                    break;
                case "fortuneWheelController":
                    r.fortuneWheelController = ReadFortuneWheelControllerSaveData(p.Value, path + ".fortuneWheelController");
                    break;
                case "promotionsController":
                    r.promotionsController = ReadPromotionsControllerSaveData(p.Value, path + ".promotionsController");
                    break;
                case "liveEventsController":
                    r.liveEventsController = ReadLiveEventsControllerSaveData(p.Value, path + ".liveEventsController");
                    break;
                case "adController":
                    r.adController = ReadAdControllerSaveData(p.Value, path + ".adController");
                    break;
            }
        }

        // The fields hold records built from the text and no JsonElement, so the result can be
        // used after the JSON document is gone.
        return r;
    }

    /// <summary>
    /// Reads version and account links. A link flag that is absent stays false, an absent version
    /// stays 0 and an absent date stays null, so a sparse record loads rather than being refused.
    /// </summary>
    private static GameControllerSaveData? ReadGameControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new GameControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Taken as text and not parsed as a date here, so its form may differ from one
                // culture to another without making the save unreadable.
                case "lastSaveDate":
                    r.lastSaveDate = ReadString(p.Value, path + ".lastSaveDate");
                    break;
                case "gameStateVersion":
                    r.gameStateVersion = ReadInt(p.Value, path + ".gameStateVersion");
                    break;
                case "facebookLinked":
                    r.facebookLinked = ReadBool(p.Value, path + ".facebookLinked");
                    break;
                case "gameCenterLinked":
                    r.gameCenterLinked = ReadBool(p.Value, path + ".gameCenterLinked");
                    break;
                case "googlePlayGamesLinked":
                    r.googlePlayGamesLinked = ReadBool(p.Value, path + ".googlePlayGamesLinked");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// First step of the way to the rooms: areasController holds areas, each area holds a rooms
    /// record, and that holds the room list. An absent list stays null, so a consumer has to tell
    /// null from empty.
    /// </summary>
    private static AreasControllerSaveData? ReadAreasControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new AreasControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "areas":
                    // ReadAreaSaveData is handed over as the reader of one element, so its
                    // parameters and return type are bound to what ReadList takes. It can answer
                    // null for a null element, and what becomes of that is up to ReadList.
                    r.areas = ReadList(p.Value, path + ".areas", ReadAreaSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Adds one level between the area list and its rooms. An area without its one property, such
    /// as {}, gives a record whose rooms record is null, while a null area gives no record.
    /// </summary>
    private static AreaSaveData? ReadAreaSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new AreaSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "sideViewRoomsControllerSaveData":
                    r.sideViewRoomsControllerSaveData = ReadRoomsControllerSaveData(p.Value, path + ".sideViewRoomsControllerSaveData");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the room list as it stands. The number of entries is not compared here with the game's
    /// room kinds, so a list that is shorter or longer has to be handled by the code that loads it.
    /// </summary>
    private static RoomsControllerSaveData? ReadRoomsControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new RoomsControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "rooms":
                    r.rooms = ReadList(p.Value, path + ".rooms", ReadRoomSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one room from values of four kinds: int, long, bool and a list of ints. The fields are
    /// read independently, so level is not held against maxLevelUnlocked and a level above 0 does
    /// not require unlocked to be true.
    /// </summary>
    private static RoomSaveData? ReadRoomSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new RoomSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "level":
                    r.level = ReadInt(p.Value, path + ".level");
                    break;
                // Kept as a bare int. No check is made here that the number is one of the states
                // the game knows, so that falls to whoever turns it into a state.
                case "state":
                    r.state = ReadInt(p.Value, path + ".state");
                    break;
                // Times go through ReadLong since they count Unix seconds and an int ends at
                // 2147483647. The value is not compared with the clock here; SaneTime holds the
                // rules for times that lie ahead.
                case "stateStartTime":
                    r.stateStartTime = ReadLong(p.Value, path + ".stateStartTime");
                    break;
                case "gridCoordX":
                    r.gridCoordX = ReadInt(p.Value, path + ".gridCoordX");
                    break;
                case "gridCoordY":
                    r.gridCoordY = ReadInt(p.Value, path + ".gridCoordY");
                    break;
                // These are plain ints rather than nested records, hence ReadInts instead of
                // ReadList with a record reader. Without the property the list stays null.
                case "staff":
                    r.staff = ReadInts(p.Value, path + ".staff");
                    break;
                case "unlocked":
                    r.unlocked = ReadBool(p.Value, path + ".unlocked");
                    break;
                case "maxLevelUnlocked":
                    r.maxLevelUnlocked = ReadInt(p.Value, path + ".maxLevelUnlocked");
                    break;
                // Absent, this stays 0, which SaneTime.OrNow accepts as a valid time: 0 is not
                // below zero and not ahead of now, so it returns 0 and not now.
                case "regenStartTime":
                    r.regenStartTime = ReadLong(p.Value, path + ".regenStartTime");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Wraps the currency list. A wallet that is null and a wallet without "currencies" are
    /// different results, a null record against a record with no list read, and code that loads the
    /// wallet meets both.
    /// </summary>
    private static WalletControllerSaveData? ReadWalletControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new WalletControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "currencies":
                    r.currencies = ReadList(p.Value, path + ".currencies", ReadCurrencySaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one currency. The balance is not capped by maxBalance here, and it could not be done
    /// inside the loop without care, since the properties may come in either order and maxBalance
    /// may not have been read yet.
    /// </summary>
    private static CurrencySaveData? ReadCurrencySaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new CurrencySaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "balance":
                    r.balance = ReadInt(p.Value, path + ".balance");
                    break;
                case "maxBalance":
                    r.maxBalance = ReadInt(p.Value, path + ".maxBalance");
                    break;
                case "regenStartTime":
                    r.regenStartTime = ReadLong(p.Value, path + ".regenStartTime");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Wraps the item list. Two entries with the same id are not merged or refused by this method,
    /// so the code that takes the counts decides which one stands.
    /// </summary>
    private static InventoryControllerSaveData? ReadInventoryControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new InventoryControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "items":
                    r.items = ReadList(p.Value, path + ".items", ReadItemSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one count. An absent amount stays 0, and so does an absent id, which makes {} read as
    /// id 0 with amount 0 rather than as an error. No lower limit is set on the amount in this
    /// method.
    /// </summary>
    private static ItemSaveData? ReadItemSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new ItemSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "amount":
                    r.amount = ReadInt(p.Value, path + ".amount");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Wraps the staff list, whose entries in turn hold a list of skills. A failure in one skill is
    /// thrown up through this method, as nothing here catches it, so no partly read staff record
    /// comes back.
    /// </summary>
    private static StaffControllerSaveData? ReadStaffControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new StaffControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "staffs":
                    r.staffs = ReadList(p.Value, path + ".staffs", ReadStaffSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one member of staff, including two timers and a nested skill list. Properties that are
    /// absent leave what a new StaffSaveData starts with, so its starting values matter for short
    /// records.
    /// </summary>
    private static StaffSaveData? ReadStaffSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new StaffSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "level":
                    r.level = ReadInt(p.Value, path + ".level");
                    break;
                case "unlocked":
                    r.unlocked = ReadBool(p.Value, path + ".unlocked");
                    break;
                // Both staff timers can hold marks instead of times: SaneTime.TimerOrOff takes -1
                // for not running and 1 for finished. A check here that refused negative or tiny
                // values would turn a normal save into a damaged one.
                case "trainStartTime":
                    r.trainStartTime = ReadLong(p.Value, path + ".trainStartTime");
                    break;
                case "recoverStartTime":
                    r.recoverStartTime = ReadLong(p.Value, path + ".recoverStartTime");
                    break;
                // The path grows by ".skills" before ReadList takes over, so a skill's own fields
                // are placed below the member's path and not at the top of the save.
                case "skills":
                    r.skills = ReadList(p.Value, path + ".skills", ReadSkillSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one skill as an id and a level. Neither is checked against the game's content here; an
    /// id the game does not know still gives a record.
    /// </summary>
    private static SkillSaveData? ReadSkillSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new SkillSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "level":
                    r.level = ReadInt(p.Value, path + ".level");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the switches as stored, with no inversion. A name that is absent leaves what a new
    /// SettingsControllerSaveData starts with, whereas a null settings record gives nothing to read
    /// from at all.
    /// </summary>
    private static SettingsControllerSaveData? ReadSettingsControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new SettingsControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "sfxEnabled":
                    r.sfxEnabled = ReadBool(p.Value, path + ".sfxEnabled");
                    break;
                case "musicEnabled":
                    r.musicEnabled = ReadBool(p.Value, path + ".musicEnabled");
                    break;
                case "notEnabled":
                    r.notEnabled = ReadBool(p.Value, path + ".notEnabled");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads level and total experience as two separate values. Neither is worked out from the
    /// other or compared with it, so a record with level 5 and experience 0 is passed on just so.
    /// </summary>
    private static ProgressControllerSaveData? ReadProgressControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new ProgressControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "level":
                    r.level = ReadInt(p.Value, path + ".level");
                    break;
                case "experience":
                    r.experience = ReadInt(p.Value, path + ".experience");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Wraps the map missions. Cold cases and daily goals also keep their lists under the name
    /// "missions", but each has its own element reader, and the path tells them apart, as in
    /// ".missionController.missions" and ".idleMissionController.missions".
    /// </summary>
    private static MissionControllerSaveData? ReadMissionControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new MissionControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "missions":
                    r.missions = ReadList(p.Value, path + ".missions", ReadMissionSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one map mission. It has two lengths, duration as an int and stateDuration as a long,
    /// and they are stored and read separately; neither fills in for the other when it is absent.
    /// </summary>
    private static MissionSaveData? ReadMissionSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new MissionSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    r.type = ReadInt(p.Value, path + ".type");
                    break;
                case "strength":
                    r.strength = ReadInt(p.Value, path + ".strength");
                    break;
                case "duration":
                    r.duration = ReadInt(p.Value, path + ".duration");
                    break;
                case "locationId":
                    r.locationId = ReadInt(p.Value, path + ".locationId");
                    break;
                case "state":
                    r.state = ReadInt(p.Value, path + ".state");
                    break;
                case "stateStartTime":
                    r.stateStartTime = ReadLong(p.Value, path + ".stateStartTime");
                    break;
                // A length in the same wide type as the start time, so adding the two stays in
                // long arithmetic. It is not checked for sign or size here.
                case "stateDuration":
                    r.stateDuration = ReadLong(p.Value, path + ".stateDuration");
                    break;
                // A fraction needs ReadFloat; the int readers used around it are for the
                // whole-number fields. This method sets no range on the chance.
                case "successChance":
                    r.successChance = ReadFloat(p.Value, path + ".successChance");
                    break;
                // The ids are not looked up here, as this reader sees only the JSON. Whether they
                // match a member of staff can be told only where the staff records are at hand.
                case "staffIds":
                    r.staffIds = ReadInts(p.Value, path + ".staffIds");
                    break;
                case "itemId":
                    r.itemId = ReadInt(p.Value, path + ".itemId");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the day together with its cases. An absent day stays null and leaves the list
    /// untouched, so a record can hold cases without a day, or a day without cases.
    /// </summary>
    private static IdleMissionControllerSaveData? ReadIdleMissionControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new IdleMissionControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Passed on as text, with no check here that it is a calendar day or that it is
                // today.
                case "currentDay":
                    r.currentDay = ReadString(p.Value, path + ".currentDay");
                    break;
                case "missions":
                    r.missions = ReadList(p.Value, path + ".missions", ReadIdleMissionSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one cold case. Its state, start time and duration are taken as stored and not
    /// combined, so a case whose time has run out keeps its saved state until the game looks at it.
    /// </summary>
    private static IdleMissionSaveData? ReadIdleMissionSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new IdleMissionSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "state":
                    r.state = ReadInt(p.Value, path + ".state");
                    break;
                case "stateStartTime":
                    r.stateStartTime = ReadLong(p.Value, path + ".stateStartTime");
                    break;
                case "stateDuration":
                    r.stateDuration = ReadLong(p.Value, path + ".stateDuration");
                    break;
                case "rewards":
                    r.rewards = ReadList(p.Value, path + ".rewards", ReadIdleMissionRewardSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one reward as three ints. The daily goals' reward has the same three names but its own
    /// record type and method, so a change to the shape of one has to be made in the other as well
    /// if both are to keep it.
    /// </summary>
    private static IdleMissionRewardSaveData? ReadIdleMissionRewardSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new IdleMissionRewardSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    r.type = ReadInt(p.Value, path + ".type");
                    break;
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "amount":
                    r.amount = ReadInt(p.Value, path + ".amount");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Same layout as the cold cases' record, a day and a list, but the list elements go to
    /// ReadDailyMissionSaveData. Swapping the two element readers would not compile, as the lists
    /// have different element types.
    /// </summary>
    private static DailyMissionControllerSaveData? ReadDailyMissionControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new DailyMissionControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "currentDay":
                    r.currentDay = ReadString(p.Value, path + ".currentDay");
                    break;
                case "missions":
                    r.missions = ReadList(p.Value, path + ".missions", ReadDailyMissionSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one daily goal. The amount is not capped at amountRequired and state is not derived
    /// from them: with amountRequired 5 and amount 7, both numbers and the saved state come out
    /// unchanged.
    /// </summary>
    private static DailyMissionSaveData? ReadDailyMissionSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new DailyMissionSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    r.type = ReadInt(p.Value, path + ".type");
                    break;
                case "targetType":
                    r.targetType = ReadInt(p.Value, path + ".targetType");
                    break;
                case "amountRequired":
                    r.amountRequired = ReadInt(p.Value, path + ".amountRequired");
                    break;
                case "amount":
                    r.amount = ReadInt(p.Value, path + ".amount");
                    break;
                case "state":
                    r.state = ReadInt(p.Value, path + ".state");
                    break;
                case "stateStartTime":
                    r.stateStartTime = ReadLong(p.Value, path + ".stateStartTime");
                    break;
                case "stateDuration":
                    r.stateDuration = ReadLong(p.Value, path + ".stateDuration");
                    break;
                // An absent list stays null, so a goal without rewards in the text and code that
                // walks the rewards meet at a null, not at an empty list.
                case "rewards":
                    r.rewards = ReadList(p.Value, path + ".rewards", ReadDailyMissionRewardSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one reward of a daily goal. Its amount is the size of the reward and has nothing to do
    /// with the goal's own amount; only the path, with ".rewards" in it, tells the two apart.
    /// </summary>
    private static DailyMissionRewardSaveData? ReadDailyMissionRewardSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new DailyMissionRewardSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    r.type = ReadInt(p.Value, path + ".type");
                    break;
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "amount":
                    r.amount = ReadInt(p.Value, path + ".amount");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the current dialog id and the dialog list independently. No check is made here that
    /// currentId occurs among the dialogs, nor could it be made inside the loop, since the list may
    /// come after the id.
    /// </summary>
    private static TutorialControllerSaveData? ReadTutorialControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new TutorialControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "currentId":
                    r.currentId = ReadInt(p.Value, path + ".currentId");
                    break;
                case "dialogs":
                    r.dialogs = ReadList(p.Value, path + ".dialogs", ReadTutorialDialogSaveData);
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads one dialog as an id and a state number. If either name is absent, the record is still
    /// returned, with what a new TutorialDialogSaveData holds in that field.
    /// </summary>
    private static TutorialDialogSaveData? ReadTutorialDialogSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new TutorialDialogSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "state":
                    r.state = ReadInt(p.Value, path + ".state");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads a single time. Without it the field stays 0, so a record spelled {} and one that
    /// stores 0 cannot be told apart afterwards.
    /// </summary>
    private static PedestrianControllerSaveData? ReadPedestrianControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new PedestrianControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "lastSpecialGuestAppearTime":
                    r.lastSpecialGuestAppearTime = ReadLong(p.Value, path + ".lastSpecialGuestAppearTime");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the two spin times and the video flag. A time that is absent or stored below zero ends
    /// up as 0 once SaneTime.LastUsed has seen it, which counts as never used; this method itself
    /// passes negative values on.
    /// </summary>
    private static FortuneWheelControllerSaveData? ReadFortuneWheelControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new FortuneWheelControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "lastDefaultSpinUsedTime":
                    r.lastDefaultSpinUsedTime = ReadLong(p.Value, path + ".lastDefaultSpinUsedTime");
                    break;
                case "lastVideoSpinUsedTime":
                    r.lastVideoSpinUsedTime = ReadLong(p.Value, path + ".lastVideoSpinUsedTime");
                    break;
                case "didWatchVideoForSpin":
                    r.didWatchVideoForSpin = ReadBool(p.Value, path + ".didWatchVideoForSpin");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads the offers' expiries and the level stored with one of them. An expiry normally lies
    /// ahead of now, so a future time is no sign of damage here; an absent one stays 0, which
    /// SaneTime.Expiry takes as no offer.
    /// </summary>
    private static PromotionsControllerSaveData? ReadPromotionsControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new PromotionsControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "levelUpPromotionExpireTime":
                    r.levelUpPromotionExpireTime = ReadLong(p.Value, path + ".levelUpPromotionExpireTime");
                    break;
                case "levelUpPromotionLevel":
                    r.levelUpPromotionLevel = ReadInt(p.Value, path + ".levelUpPromotionLevel");
                    break;
                case "fastForwardExpireTime":
                    r.fastForwardExpireTime = ReadLong(p.Value, path + ".fastForwardExpireTime");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Goes through the same kind checks as the other records, so a value of the wrong kind in here
    /// counts against the whole save and not just this part.
    /// </summary>
    private static LiveEventsControllerSaveData? ReadLiveEventsControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new LiveEventsControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    r.id = ReadInt(p.Value, path + ".id");
                    break;
                case "progress":
                    r.progress = ReadInt(p.Value, path + ".progress");
                    break;
            }
        }

        return r;
    }

    /// <summary>
    /// Reads when the shops last showed a video. Absent times stay 0, and SaneTime.LastUsed returns
    /// 0 unchanged, so no wait starts from them; a time far ahead is passed on as stored for that
    /// method to bring back to now.
    /// </summary>
    private static AdControllerSaveData? ReadAdControllerSaveData(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireObject(e, path);
        var r = new AdControllerSaveData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "lastShopRewardedVideoAdShown":
                    r.lastShopRewardedVideoAdShown = ReadLong(p.Value, path + ".lastShopRewardedVideoAdShown");
                    break;
                case "lastEnergyShopRewardedVideoAdShown":
                    r.lastEnergyShopRewardedVideoAdShown = ReadLong(p.Value, path + ".lastEnergyShopRewardedVideoAdShown");
                    break;
            }
        }

        return r;
    }
}

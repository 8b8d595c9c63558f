/*
 * Turns a tree of save records into JSON tokens on a Utf8JsonWriter that the caller supplies. The
 * SaveGameData overload is the root: it writes each controller's name and hands the controller to
 * another Write overload, which goes on down to lists and leaf records. The compiler picks the
 * overload from the declared type of the member or list element, so a null member still reaches
 * the right one and comes out as a JSON null. Each call leaves one complete value on the writer,
 * which is why the property name is written before the call. Nothing here flushes the writer, so
 * that stays with the caller.
 */
using System.Text.Json;

namespace Precinct.Game.Core.Save;

/// <summary>Writes save records as compact JSON, members in declaration order, every field always present.</summary>
internal static partial class SaveJsonWriter
{
    /// <summary>
    /// A null root makes the whole text null, which the reader gives back as no record rather than
    /// as a save with default members.
    /// </summary>
    private static void Write(Utf8JsonWriter w, SaveGameData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            // Without this return the code would go on to read members of a null record.
            return;
        }

        w.WriteStartObject();
        // These name literals are the save format. The reader ignores unknown members and leaves
        // missing ones at their defaults, so renaming one here alone would lose that controller's
        // data on the next load without any error.
        w.WritePropertyName("gameController");
        Write(w, r.gameController);
        w.WritePropertyName("areasController");
        Write(w, r.areasController);
        w.WritePropertyName("walletController");
        Write(w, r.walletController);
        w.WritePropertyName("inventoryController");
        Write(w, r.inventoryController);
        w.WritePropertyName("staffController");
        Write(w, r.staffController);
        w.WritePropertyName("settingsController");
        Write(w, r.settingsController);
        w.WritePropertyName("progressController");
        Write(w, r.progressController);
        w.WritePropertyName("missionController");
        Write(w, r.missionController);
        w.WritePropertyName("idleMissionController");
        Write(w, r.idleMissionController);
        w.WritePropertyName("dailyMissionController");
        Write(w, r.dailyMissionController);
        w.WritePropertyName("tutorialController");
        Write(w, r.tutorialController);
        w.WritePropertyName("pedestrianController");
        Write(w, r.pedestrianController);
        w.WritePropertyName("fortuneWheelController");
        Write(w, r.fortuneWheelController);
        w.WritePropertyName("promotionsController");
        Write(w, r.promotionsController);
        w.WritePropertyName("liveEventsController");
        Write(w, r.liveEventsController);
        w.WritePropertyName("adController");
        Write(w, r.adController);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, GameControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        // The save date is a text, unlike the start and expire times in the records below, which
        // are numbers.
        w.WritePropertyName("lastSaveDate");
        WriteString(w, r.lastSaveDate);
        // The version is copied from the record and is not set or raised here, so the record must
        // already carry the right one.
        w.WritePropertyName("gameStateVersion");
        w.WriteNumberValue(r.gameStateVersion);
        // The flags go out as true or false, the two forms ReadBool accepts; 0 or 1 would be
        // refused.
        w.WritePropertyName("facebookLinked");
        w.WriteBooleanValue(r.facebookLinked);
        w.WritePropertyName("gameCenterLinked");
        w.WriteBooleanValue(r.gameCenterLinked);
        w.WritePropertyName("googlePlayGamesLinked");
        w.WriteBooleanValue(r.googlePlayGamesLinked);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, AreasControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("areas");
        // A null list and an empty one stay apart: the first gives {"areas":null}, the second
        // {"areas":[]}. ReadList keeps the same difference, returning null for one and an empty
        // list for the other.
        if (r.areas is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.areas)
            {
                // A null element is written as null and holds its place in the array. ReadList
                // leaves out an element whose record comes back null, so such a list would be
                // shorter after a load.
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The text holds no id for an area, so its position in the areas list is what tells it apart.
    /// Reordering that list, or losing an entry ahead of this one, would attach the rooms to
    /// another index.
    /// </summary>
    private static void Write(Utf8JsonWriter w, AreaSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("sideViewRoomsControllerSaveData");
        Write(w, r.sideViewRoomsControllerSaveData);
        w.WriteEndObject();
    }

    /// <summary>
    /// This branch nests deepest: root, areasController, areas, area, this object, rooms and room
    /// make 7 levels, and a list inside a room makes 8. The reader stops at 16, so that is the
    /// limit to watch when adding layers.
    /// </summary>
    private static void Write(Utf8JsonWriter w, RoomsControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("rooms");
        if (r.rooms is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.rooms)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Unlike an area, a room carries its own id, so its place in the list is not needed to
    /// identify it.
    /// </summary>
    private static void Write(Utf8JsonWriter w, RoomSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("level");
        w.WriteNumberValue(r.level);
        // The state is saved as a bare number, so renumbering the states would change what
        // existing saves mean.
        w.WritePropertyName("state");
        w.WriteNumberValue(r.state);
        // Times are copied without any conversion, so the code that fills the record and the code
        // that uses it after a load must agree on the unit.
        w.WritePropertyName("stateStartTime");
        w.WriteNumberValue(r.stateStartTime);
        w.WritePropertyName("gridCoordX");
        w.WriteNumberValue(r.gridCoordX);
        w.WritePropertyName("gridCoordY");
        w.WriteNumberValue(r.gridCoordY);
        // The elements are plain numbers with no record type, so they go through WriteInts and not
        // a Write overload. On the way back ReadInts takes a null list but not a null element.
        w.WritePropertyName("staff");
        WriteInts(w, r.staff);
        w.WritePropertyName("unlocked");
        w.WriteBooleanValue(r.unlocked);
        w.WritePropertyName("maxLevelUnlocked");
        w.WriteNumberValue(r.maxLevelUnlocked);
        w.WritePropertyName("regenStartTime");
        w.WriteNumberValue(r.regenStartTime);
        w.WriteEndObject();
    }

    /// <summary>
    /// One currency with id 1, balance 50, maxBalance 100 and regenStartTime 0 gives
    /// {"currencies":[{"id":1,"balance":50,"maxBalance":100,"regenStartTime":0}]}. Entries are not
    /// compared with each other, so two with the same id would both be written.
    /// </summary>
    private static void Write(Utf8JsonWriter w, WalletControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("currencies");
        if (r.currencies is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.currencies)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, CurrencySaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        // The balance is not clamped: 120 with a maxBalance of 100 is saved as 120.
        w.WritePropertyName("balance");
        w.WriteNumberValue(r.balance);
        w.WritePropertyName("maxBalance");
        w.WriteNumberValue(r.maxBalance);
        w.WritePropertyName("regenStartTime");
        w.WriteNumberValue(r.regenStartTime);
        w.WriteEndObject();
    }

    /// <summary>
    /// Items are written in list order, with no sorting or merging, so the same inventory held in
    /// another order gives a different text.
    /// </summary>
    private static void Write(Utf8JsonWriter w, InventoryControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("items");
        if (r.items is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.items)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// An amount of 0 does not drop the item; id 7 with none left is still written as
    /// {"id":7,"amount":0}.
    /// </summary>
    private static void Write(Utf8JsonWriter w, ItemSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("amount");
        w.WriteNumberValue(r.amount);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, StaffControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        // The name here is staffs and holds records, while the staff member of a room holds bare
        // numbers. Mixing up the two names would put the wrong shape in front of the reader.
        w.WritePropertyName("staffs");
        if (r.staffs is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.staffs)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, StaffSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("level");
        w.WriteNumberValue(r.level);
        w.WritePropertyName("unlocked");
        w.WriteBooleanValue(r.unlocked);
        // No separate flag in the text says whether training or recovery is under way, so both
        // times are written whatever their values.
        w.WritePropertyName("trainStartTime");
        w.WriteNumberValue(r.trainStartTime);
        w.WritePropertyName("recoverStartTime");
        w.WriteNumberValue(r.recoverStartTime);
        w.WritePropertyName("skills");
        // The name skills is already on the writer, so each branch has to supply a value. Skipping
        // the null case would leave a name without one, which is not valid JSON.
        if (r.skills is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.skills)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// A skill does not name its staff member; it belongs to the one whose object encloses it.
    /// </summary>
    private static void Write(Utf8JsonWriter w, SkillSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("level");
        w.WriteNumberValue(r.level);
        w.WriteEndObject();
    }

    /// <summary>
    /// A null record gives null and not three false values, which keeps missing settings apart from
    /// settings that are all switched off.
    /// </summary>
    private static void Write(Utf8JsonWriter w, SettingsControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("sfxEnabled");
        w.WriteBooleanValue(r.sfxEnabled);
        w.WritePropertyName("musicEnabled");
        w.WriteBooleanValue(r.musicEnabled);
        // The flag goes out as it stands, without being inverted, however its name may read.
        w.WritePropertyName("notEnabled");
        w.WriteBooleanValue(r.notEnabled);
        w.WriteEndObject();
    }

    /// <summary>
    /// Neither number is worked out from the other here, so the record must already hold a level
    /// and experience that fit together.
    /// </summary>
    private static void Write(Utf8JsonWriter w, ProgressControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("level");
        w.WriteNumberValue(r.level);
        w.WritePropertyName("experience");
        w.WriteNumberValue(r.experience);
        w.WriteEndObject();
    }

    /// <summary>
    /// The name missions is also used by the idle and daily controllers. Their lists have other
    /// element types, and the type of e decides which overload writes the entry.
    /// </summary>
    private static void Write(Utf8JsonWriter w, MissionControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("missions");
        if (r.missions is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.missions)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, MissionSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("type");
        w.WriteNumberValue(r.type);
        w.WritePropertyName("strength");
        w.WriteNumberValue(r.strength);
        w.WritePropertyName("duration");
        w.WriteNumberValue(r.duration);
        w.WritePropertyName("locationId");
        w.WriteNumberValue(r.locationId);
        w.WritePropertyName("state");
        w.WriteNumberValue(r.state);
        w.WritePropertyName("stateStartTime");
        w.WriteNumberValue(r.stateStartTime);
        // This is stored beside duration and not derived from it, so changing one in the record
        // leaves the other as it was.
        w.WritePropertyName("stateDuration");
        w.WriteNumberValue(r.stateDuration);
        // Utf8JsonWriter refuses NaN and infinity as numbers, and ReadFloat accepts finite values
        // only, so the chance has to be finite to survive a save and a load.
        w.WritePropertyName("successChance");
        WriteFloat(w, r.successChance);
        // Bare numbers go out here; the staff records themselves are written under
        // staffController.
        w.WritePropertyName("staffIds");
        WriteInts(w, r.staffIds);
        w.WritePropertyName("itemId");
        w.WriteNumberValue(r.itemId);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, IdleMissionControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        // The day is a text, and ReadString takes a string or null, so writing it as a number
        // would make the load fail.
        w.WritePropertyName("currentDay");
        WriteString(w, r.currentDay);
        w.WritePropertyName("missions");
        if (r.missions is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.missions)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// No end time is saved. A start of 1000 and a duration of 60 go out as those two numbers, and
    /// any sum such as 1060 is left to the code that uses them.
    /// </summary>
    private static void Write(Utf8JsonWriter w, IdleMissionSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("state");
        w.WriteNumberValue(r.state);
        w.WritePropertyName("stateStartTime");
        w.WriteNumberValue(r.stateStartTime);
        w.WritePropertyName("stateDuration");
        w.WriteNumberValue(r.stateDuration);
        w.WritePropertyName("rewards");
        // Rewards are nested in their mission, so they need no mission id, but moving them out of
        // this object would lose the link.
        if (r.rewards is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.rewards)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The daily reward record has the same three members but is a type of its own, so a member
    /// added to one overload does not appear in the other.
    /// </summary>
    private static void Write(Utf8JsonWriter w, IdleMissionRewardSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("type");
        w.WriteNumberValue(r.type);
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("amount");
        w.WriteNumberValue(r.amount);
        w.WriteEndObject();
    }

    /// <summary>
    /// The day is saved next to the missions but not compared with the current date, so missions of
    /// a past day are written like any others.
    /// </summary>
    private static void Write(Utf8JsonWriter w, DailyMissionControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("currentDay");
        WriteString(w, r.currentDay);
        w.WritePropertyName("missions");
        if (r.missions is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.missions)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, DailyMissionSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("type");
        w.WriteNumberValue(r.type);
        w.WritePropertyName("targetType");
        w.WriteNumberValue(r.targetType);
        // Progress is not checked against the target: 12 of a required 10 is saved as 12, and the
        // state below is copied rather than recomputed from the two.
        w.WritePropertyName("amountRequired");
        w.WriteNumberValue(r.amountRequired);
        w.WritePropertyName("amount");
        w.WriteNumberValue(r.amount);
        w.WritePropertyName("state");
        w.WriteNumberValue(r.state);
        w.WritePropertyName("stateStartTime");
        w.WriteNumberValue(r.stateStartTime);
        w.WritePropertyName("stateDuration");
        w.WriteNumberValue(r.stateDuration);
        w.WritePropertyName("rewards");
        if (r.rewards is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.rewards)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The type and id are written without checking that they belong together, so a wrong pair in
    /// the record reaches the save unchanged.
    /// </summary>
    private static void Write(Utf8JsonWriter w, DailyMissionRewardSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("type");
        w.WriteNumberValue(r.type);
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("amount");
        w.WriteNumberValue(r.amount);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, TutorialControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        // The id is not looked up in the dialogs list, so one that matches no entry is still
        // written.
        w.WritePropertyName("currentId");
        w.WriteNumberValue(r.currentId);
        w.WritePropertyName("dialogs");
        if (r.dialogs is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var e in r.dialogs)
            {
                Write(w, e);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Each dialog keeps its own state number, separate from currentId, and moving currentId does
    /// not alter any of them here.
    /// </summary>
    private static void Write(Utf8JsonWriter w, TutorialDialogSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("state");
        w.WriteNumberValue(r.state);
        w.WriteEndObject();
    }

    /// <summary>
    /// A time of 0 in an existing record gives {"lastSpecialGuestAppearTime":0}, which differs from
    /// the null written for a missing record.
    /// </summary>
    private static void Write(Utf8JsonWriter w, PedestrianControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("lastSpecialGuestAppearTime");
        w.WriteNumberValue(r.lastSpecialGuestAppearTime);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, FortuneWheelControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("lastDefaultSpinUsedTime");
        w.WriteNumberValue(r.lastDefaultSpinUsedTime);
        w.WritePropertyName("lastVideoSpinUsedTime");
        w.WriteNumberValue(r.lastVideoSpinUsedTime);
        // The flag is saved independently of the video spin time above; writing one neither sets
        // nor clears the other.
        w.WritePropertyName("didWatchVideoForSpin");
        w.WriteBooleanValue(r.didWatchVideoForSpin);
        w.WriteEndObject();
    }

    /// <summary>
    /// Expire times are not compared with the clock, so a promotion that has run out is still
    /// saved, and the code that loads it has to do that check.
    /// </summary>
    private static void Write(Utf8JsonWriter w, PromotionsControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("levelUpPromotionExpireTime");
        w.WriteNumberValue(r.levelUpPromotionExpireTime);
        w.WritePropertyName("levelUpPromotionLevel");
        w.WriteNumberValue(r.levelUpPromotionLevel);
        w.WritePropertyName("fastForwardExpireTime");
        w.WriteNumberValue(r.fastForwardExpireTime);
        w.WriteEndObject();
    }

    /// <summary>
    /// There is one id with one progress and no list, so the text has room for a single event;
    /// holding several would change the format.
    /// </summary>
    private static void Write(Utf8JsonWriter w, LiveEventsControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("id");
        w.WriteNumberValue(r.id);
        w.WritePropertyName("progress");
        w.WriteNumberValue(r.progress);
        w.WriteEndObject();
    }

    /// <summary>
    /// A further controller needs a name and a call in the SaveGameData overload as well as an
    /// overload like this one; a call with no matching overload does not compile.
    /// </summary>
    private static void Write(Utf8JsonWriter w, AdControllerSaveData? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("lastShopRewardedVideoAdShown");
        w.WriteNumberValue(r.lastShopRewardedVideoAdShown);
        // The two ad times are separate members, so neither stands in for the other when one of
        // them is 0.
        w.WritePropertyName("lastEnergyShopRewardedVideoAdShown");
        w.WriteNumberValue(r.lastEnergyShopRewardedVideoAdShown);
        w.WriteEndObject();
    }
}

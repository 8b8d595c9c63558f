/*
 * Checks each room on its own through a chain of small helpers, then the table as a whole for the
 * rooms and kinds the game cannot do without. Ids of skills, currencies and pictures are resolved
 * through the RuleContext, so these must be loaded first, while dependencies are looked up in the
 * room list itself. The helpers do not depend on each other's results and only add to the shared
 * report, so one room can collect several problems in a single run.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of rooms.json: what each room kind must hold for building, staffing, upgrading and paying to work.</summary>
internal static class RoomRules
{
    public const string File = ContentLoader.RoomsFile;

    /// <summary>
    /// Rooms the game's code refers to by constant; EveryKindIsThere reports each one that the
    /// table lacks.
    /// </summary>
    private static readonly int[] FixedRoomIds = { Room.HelipadId, Room.PatrolLeftId, Room.PatrolRightId, Room.ReceptionId, Room.ScooterLeftId, Room.ScooterRightId, Room.DronesId };

    public static string Entry(int index, RoomTemplate room) => "rooms[" + index + "] (" + room.id + " " + room.name + ")";

    public static void Check(RuleContext rules, List<RoomTemplate> list)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            string entry = Entry(i, r);
            if (!seen.Add(r.id))
            {
                rules.Report.Add(File, entry, "id " + r.id + " is used twice; ids are unique");
            }

            if (r.name.Length == 0)
            {
                rules.Report.Add(File, entry, "name must not be empty");
            }

            StaffSlots(rules, entry, r);
            SkillsAndDependencies(rules, entry, r, list);
            Unlocking(rules, entry, r);
            Price(rules, entry, r);
            Effect(rules, entry, r);
            rules.Picture(File, entry, "previewImage", r.previewImage);
            // The interior is passed as not required, unlike the preview image above.
            rules.Picture(File, entry, "interior", r.interior, required: false);
        }

        // Looks at the finished list, so it runs once after the loop. It is skipped for an
        // unreadable file, where a single failure would otherwise come out as a long row of
        // missing rooms.
        if (!rules.Report.IsUnreadable(File))
        {
            EveryKindIsThere(rules, list);
        }
    }

    /// <summary>
    /// Ties the level count, the staff limit and the slot list together. With maxLevel 3 and
    /// maxStaffAmount 2, the slots 1, 1, 2 pass; 1, 2 is one entry short, and 1, 2, 3 goes over the
    /// limit in its last entry.
    /// </summary>
    private static void StaffSlots(RuleContext rules, string entry, RoomTemplate r)
    {
        if (r.maxLevel < 1)
        {
            rules.Report.Add(File, entry, "maxLevel must be at least 1");
        }

        if (r.maxStaffAmount is < 0 or > 3)
        {
            rules.Report.Add(File, entry, "maxStaffAmount must be 0 to 3");
        }

        if ((r.staffSlotsPerLevel?.Count ?? 0) != r.maxLevel)
        {
            rules.Report.Add(File, entry, "staffSlotsPerLevel needs one entry per level (" + r.maxLevel + "), has " + (r.staffSlotsPerLevel?.Count ?? 0));
        }
        else if (r.staffSlotsPerLevel!.Any(n => n < 0 || n > r.maxStaffAmount))
        {
            rules.Report.Add(File, entry, "every staffSlotsPerLevel entry must be 0 to maxStaffAmount (" + r.maxStaffAmount + ")");
        }
    }

    private static void SkillsAndDependencies(RuleContext rules, string entry, RoomTemplate r, List<RoomTemplate> list)
    {
        // Only rooms that add a floor may go without skills; any they do list must still exist.
        bool needsSkill = r.type != RoomType.AddsExtraFloor;
        if (needsSkill && (r.importantStatIds is null || r.importantStatIds.Count == 0))
        {
            rules.Report.Add(File, entry, "importantStatIds needs at least one skill: the room's first skill drives its effect");
        }

        foreach (int skillId in r.importantStatIds ?? new List<int>())
        {
            if (!rules.Skills.Any(s => s.id == skillId) && !rules.Report.IsUnreadable(ContentLoader.SkillsFile))
            {
                rules.Report.Add(File, entry, "importantStatIds names skill " + skillId + ", which does not exist");
            }
        }

        foreach (int dep in r.dependsOnBuildingIds ?? new List<int>())
        {
            // The self test is needed as well, because the room is in the list and would pass the
            // existence test. The whole list is searched, so a room may depend on one further down
            // the file.
            if (dep == r.id || !list.Any(o => o.id == dep))
            {
                rules.Report.Add(File, entry, "dependsOnBuildingIds names room " + dep + ", which " + (dep == r.id ? "is the room itself" : "does not exist"));
            }
        }
    }

    private static void Unlocking(RuleContext rules, string entry, RoomTemplate r)
    {
        // The level is not looked at here for a room that is unlocked from the start.
        if (!r.unlocked && r.unlockLevel < 2)
        {
            rules.Report.Add(File, entry, "a room that is locked at the start unlocks at level 2 or later (unlockLevel " + r.unlockLevel + ")");
        }

        // Concerns only rooms that can be upgraded. An unlockLevel of 0 with 1 level between
        // upgrades gives 1 and is reported, while 1 and 1 give 2 and pass.
        if (r.maxLevel > 1 && r.unlockLevel + r.levelsBetweenUpgrades < 2)
        {
            rules.Report.Add(File, entry, "room level 1 would unlock before player level 2 (unlockLevel + levelsBetweenUpgrades < 2)");
        }
    }

    private static void Price(RuleContext rules, string entry, RoomTemplate r)
    {
        if (r.buildPrice < 0)
        {
            rules.Report.Add(File, entry, "buildPrice cannot be negative");
        }

        if (!rules.HasCurrency(r.buildCurrencyId) && !rules.Report.IsUnreadable(ContentLoader.CurrenciesFile))
        {
            rules.Report.Add(File, entry, "buildCurrencyId " + r.buildCurrencyId + " is not a currency");
        }

        // This test and the next split the room types in two: floors cost diamonds and all others
        // cost coins. A currency that does not exist therefore gets two messages, one from the
        // lookup above and one from here.
        if (r.type == RoomType.AddsExtraFloor && r.buildCurrencyId != Currency.DiamondsId)
        {
            rules.Report.Add(File, entry, "floors are bought with diamonds (buildCurrencyId 1)");
        }

        if (r.type != RoomType.AddsExtraFloor && r.buildCurrencyId != Currency.CoinsId)
        {
            rules.Report.Add(File, entry, "rooms placed in build mode are paid in coins (buildCurrencyId 0)");
        }
    }

    private static void Effect(RuleContext rules, string entry, RoomTemplate r)
    {
        // Comparing the two answers with != catches both mismatches: a mission room without a
        // staff type, and any other room that has one.
        if ((r.type == RoomType.StaffForMissions) != (r.missionStaffType != MissionStaffType.None))
        {
            rules.Report.Add(File, entry, "a room sends officers on missions exactly when it has a missionStaffType");
        }

        // The "or" joins the two types inside the pattern and binds tighter than &&, so the amount
        // is tested for both producing types.
        if (r.type is RoomType.GeneratesCoins or RoomType.GeneratesEnergy && r.generateAmount < 1)
        {
            rules.Report.Add(File, entry, "a producing room needs a generateAmount of at least 1");
        }
    }

    /// <summary>The game places some rooms by id and reads a rule of every kind, so each must be in the table.</summary>
    private static void EveryKindIsThere(RuleContext rules, List<RoomTemplate> list)
    {
        foreach (int id in FixedRoomIds)
        {
            if (!list.Any(r => r.id == id))
            {
                rules.Report.Add(File, "rooms", "needs the room with id " + id + " (the game places it by that id)");
            }
        }

        // The types come from the enum itself, so adding a member to RoomType makes content
        // without such a room fail this check.
        foreach (RoomType type in Enum.GetValues<RoomType>())
        {
            if (!list.Any(r => r.type == type))
            {
                rules.Report.Add(File, "rooms", "needs at least one room of type " + type);
            }
        }

        foreach (MissionStaffType kind in Enum.GetValues<MissionStaffType>())
        {
            // None marks rooms that send nobody, so it is the one value that needs no room.
            if (kind != MissionStaffType.None && !list.Any(r => r.missionStaffType == kind))
            {
                rules.Report.Add(File, "rooms", "needs a room that sends " + kind + " units");
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<RoomTemplate> rooms = new();

        /// <summary>
        /// Reads the room to show its id and name, so the index must lie inside the list. The list
        /// name is not needed, as the table has only one.
        /// </summary>
        public string Entry(string list, int index) => RoomRules.Entry(index, rooms[index]);
    }
}

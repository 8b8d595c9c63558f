/*
 * Holds the level, room, skill, staff, item and live event tables to their rules and adds a
 * problem to the report for each breach. Each public method walks its list row by row, labelling a
 * row with its index and a readable detail, and some then check the list as a whole. A breach
 * stops nothing, so one row can yield several problems. References are looked up in the art,
 * currencies, rooms and skills given to the constructor, which must be filled before a check runs.
 * The methods share no other state, so they can be called in any order.
 */
using Precinct.Engine.Assets;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>The rules the tables must keep for the game's arithmetic and lookups to hold.</summary>
internal sealed class ContentRules
{
    /// <summary>
    /// Rooms reports each of these ids that the table lacks. A room the game comes to place by a
    /// fixed id belongs in this list.
    /// </summary>
    private static readonly int[] FixedRoomIds = { Room.HelipadId, Room.PatrolLeftId, Room.PatrolRightId, Room.ReceptionId, Room.ScooterLeftId, Room.ScooterRightId, Room.DronesId };

    private readonly ContentReport report;
    private readonly AssetCatalog art;
    private readonly IReadOnlyList<Currency> currencies;
    /// <summary>
    /// Levels and Roster look rooms up here, whereas Rooms works on the list passed to it.
    /// </summary>
    private readonly IReadOnlyList<RoomTemplate> rooms;
    private readonly IReadOnlyList<Skill> skills;

    public ContentRules(ContentReport report, AssetCatalog art, IReadOnlyList<Currency> currencies, IReadOnlyList<RoomTemplate> rooms, IReadOnlyList<Skill> skills)
    {
        this.report = report;
        this.art = art;
        this.currencies = currencies;
        this.rooms = rooms;
        this.skills = skills;
    }

    /// <summary>
    /// An empty id is a problem only when the picture is required. An id that is given must be in
    /// the catalog either way, so an optional picture can be left out but not misnamed.
    /// </summary>
    private void Picture(string file, string entry, string field, string id, bool required = true)
    {
        if (id.Length == 0)
        {
            if (required)
            {
                report.Add(file, entry, field + " must name a picture");
            }

            return;
        }

        if (!art.Contains(id))
        {
            report.Add(file, entry, field + " \"" + id + "\" has no picture in art/");
        }
    }

    private bool HasCurrency(int id) => currencies.Any(c => c.id == id);

    /// <summary>
    /// Row i must be level i + 1, so a level's row can be found by position: level 1 is at index 0.
    /// A gap, a repeat or a swap shows up as a mismatch; in 1, 2, 2 the third row is told it should
    /// be level 3.
    /// </summary>
    public void Levels(List<LevelUp> levels)
    {
        const string file = ContentLoader.LevelsFile;
        if (levels.Count == 0)
        {
            report.Add(file, "levels", "the table needs at least one level");
        }

        for (int i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            string entry = "levels[" + i + "] (level " + row.level + ")";
            if (row.level != i + 1)
            {
                report.Add(file, entry, "levels run 1, 2, 3, ... in order; this row should be level " + (i + 1));
            }

            // Growth is strict, so two rows that both need 100 are reported. The first row has
            // nothing before it to compare with.
            if (i > 0 && row.experienceRequired <= levels[i - 1].experienceRequired)
            {
                report.Add(file, entry, "experienceRequired must grow from row to row (" + levels[i - 1].experienceRequired + " before, " + row.experienceRequired + " here)");
            }

            if (row.missionBaseCoins < 0 || row.missionBaseXP < 0)
            {
                report.Add(file, entry, "mission bases cannot be negative");
            }

            // A row without rewards is allowed. The type decides what the id means: a Currency
            // reward names a currency, and every other type is taken to name a room, so a new
            // reward type would be looked up among the rooms.
            foreach (var r in row.rewards ?? new List<LevelReward>())
            {
                if (r.type == LevelRewardType.Currency && !HasCurrency(r.id))
                {
                    report.Add(file, entry, "a currency reward names currency " + r.id + ", which does not exist");
                }
                else if (r.type != LevelRewardType.Currency && !rooms.Any(room => room.id == r.id))
                {
                    report.Add(file, entry, "a room reward names room " + r.id + ", which does not exist");
                }

                // Zero passes; only an amount below it is reported.
                if (r.amount < 0)
                {
                    report.Add(file, entry, "a reward amount cannot be negative");
                }
            }
        }
    }

    /// <summary>
    /// Checks each room by itself and against the other tables, then checks that the table as a
    /// whole has the rooms the game depends on.
    /// </summary>
    public void Rooms(List<RoomTemplate> list)
    {
        const string file = ContentLoader.RoomsFile;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            string entry = "rooms[" + i + "] (" + r.id + " " + r.name + ")";
            // Add returns false when the id is already in the set, so the first room with an id
            // passes and each later one is reported.
            if (!seen.Add(r.id))
            {
                report.Add(file, entry, "id " + r.id + " is used twice; ids are unique");
            }

            if (r.name.Length == 0)
            {
                report.Add(file, entry, "name must not be empty");
            }

            if (r.maxLevel < 1)
            {
                report.Add(file, entry, "maxLevel must be at least 1");
            }

            if (r.maxStaffAmount is < 0 or > 3)
            {
                report.Add(file, entry, "maxStaffAmount must be 0 to 3");
            }

            // There is one number per room level, each from 0 to maxStaffAmount. With maxLevel 3
            // and maxStaffAmount 2, [1, 2, 2] passes, [1, 2] is reported for its length and [1, 2,
            // 3] for its range. The range is looked at only when the length is right.
            if ((r.staffSlotsPerLevel?.Count ?? 0) != r.maxLevel)
            {
                report.Add(file, entry, "staffSlotsPerLevel needs one entry per level (" + r.maxLevel + "), has " + (r.staffSlotsPerLevel?.Count ?? 0));
            }
            else if (r.staffSlotsPerLevel!.Any(n => n < 0 || n > r.maxStaffAmount))
            {
                report.Add(file, entry, "every staffSlotsPerLevel entry must be 0 to maxStaffAmount (" + r.maxStaffAmount + ")");
            }

            // An extra floor needs no skill, but any skill it does list must still exist.
            bool needsSkill = r.type != RoomType.AddsExtraFloor;
            if (needsSkill && (r.importantStatIds is null || r.importantStatIds.Count == 0))
            {
                report.Add(file, entry, "importantStatIds needs at least one skill: the room's first skill drives its effect");
            }

            foreach (int skillId in r.importantStatIds ?? new List<int>())
            {
                if (!skills.Any(s => s.id == skillId))
                {
                    report.Add(file, entry, "importantStatIds names skill " + skillId + ", which does not exist");
                }
            }

            // The whole list is searched, so a room may depend on one further down. A room that
            // names itself is reported with wording of its own, as the plain existence test would
            // find it.
            foreach (int dep in r.dependsOnBuildingIds ?? new List<int>())
            {
                if (dep == r.id || !list.Any(o => o.id == dep))
                {
                    report.Add(file, entry, "dependsOnBuildingIds names room " + dep + ", which " + (dep == r.id ? "is the room itself" : "does not exist"));
                }
            }

            // unlockLevel is not restricted here for a room that is unlocked from the start.
            if (!r.unlocked && r.unlockLevel < 2)
            {
                report.Add(file, entry, "a room that is locked at the start unlocks at level 2 or later (unlockLevel " + r.unlockLevel + ")");
            }

            // The sum is the player level at which room level 1 unlocks. An unlockLevel of 0 with
            // 1 level between upgrades gives 1 and is reported; 1 and 1 give 2 and pass. A room
            // with a single level has no upgrade, so the rule does not apply to it.
            if (r.maxLevel > 1 && r.unlockLevel + r.levelsBetweenUpgrades < 2)
            {
                report.Add(file, entry, "room level 1 would unlock before player level 2 (unlockLevel + levelsBetweenUpgrades < 2)");
            }

            if (r.buildPrice < 0)
            {
                report.Add(file, entry, "buildPrice cannot be negative");
            }

            if (!HasCurrency(r.buildCurrencyId))
            {
                report.Add(file, entry, "buildCurrencyId " + r.buildCurrencyId + " is not a currency");
            }

            // Together with the next check this ties the currency to the room type: diamonds for
            // extra floors, coins for everything else. A new room type falls under coins.
            if (r.type == RoomType.AddsExtraFloor && r.buildCurrencyId != Currency.DiamondsId)
            {
                report.Add(file, entry, "floors are bought with diamonds (buildCurrencyId 1)");
            }

            if (r.type != RoomType.AddsExtraFloor && r.buildCurrencyId != Currency.CoinsId)
            {
                report.Add(file, entry, "rooms placed in build mode are paid in coins (buildCurrencyId 0)");
            }

            // Comparing the two conditions with != catches both directions: a mission room without
            // a staff type, and a staff type on a room of another kind.
            if ((r.type == RoomType.StaffForMissions) != (r.missionStaffType != MissionStaffType.None))
            {
                report.Add(file, entry, "a room sends officers on missions exactly when it has a missionStaffType");
            }

            // The or belongs to the type pattern and binds tighter than &&, so the amount is
            // tested for both producing types.
            if (r.type is RoomType.GeneratesCoins or RoomType.GeneratesEnergy && r.generateAmount < 1)
            {
                report.Add(file, entry, "a producing room needs a generateAmount of at least 1");
            }

            Picture(file, entry, "previewImage", r.previewImage);
            // The interior may be left empty, but a name that is given must have a picture.
            Picture(file, entry, "interior", r.interior, required: false);
        }

        foreach (int id in FixedRoomIds)
        {
            if (!list.Any(r => r.id == id))
            {
                report.Add(file, "rooms", "needs the room with id " + id + " (the game places it by that id)");
            }
        }

        // This goes through the enum itself, so adding a RoomType makes the content fail until
        // some room has that type. The loop over mission staff types works alike, leaving out
        // None.
        foreach (RoomType type in Enum.GetValues<RoomType>())
        {
            if (!list.Any(r => r.type == type))
            {
                report.Add(file, "rooms", "needs at least one room of type " + type);
            }
        }

        foreach (MissionStaffType kind in Enum.GetValues<MissionStaffType>())
        {
            if (kind != MissionStaffType.None && !list.Any(r => r.missionStaffType == kind))
            {
                report.Add(file, "rooms", "needs a room that sends " + kind + " units");
            }
        }
    }

    /// <summary>
    /// Ids must be unique because rooms refer to skills by id, and a second skill with the same id
    /// would make that reference ambiguous.
    /// </summary>
    public void Skills(List<Skill> list)
    {
        const string file = ContentLoader.SkillsFile;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string entry = "skills[" + i + "] (" + s.name + ")";
            if (!seen.Add(s.id))
            {
                report.Add(file, entry, "id " + s.id + " is used twice; ids are unique");
            }

            if (s.name.Length == 0)
            {
                report.Add(file, entry, "name must not be empty");
            }

            Picture(file, entry, "icon", s.icon);
        }

        if (list.Count == 0)
        {
            report.Add(file, "skills", "the game needs its skills");
        }
    }

    /// <summary>
    /// Checks each officer's id, name, place in the unlock order and icon, then whether the roster
    /// is long enough for the reception's top level.
    /// </summary>
    public void Roster(List<StaffEntry> list)
    {
        const string file = ContentLoader.StaffFile;
        var ids = new HashSet<int>();
        // Names are compared without regard to case, so "Ann" and "ANN" count as the same name.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var orders = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string entry = "staff[" + i + "] (" + s.name + ")";
            if (!ids.Add(s.id) || s.id < 0)
            {
                report.Add(file, entry, "id " + s.id + " must be unique and not negative");
            }

            if (s.name.Length == 0 || !names.Add(s.name))
            {
                report.Add(file, entry, "every officer needs a name of their own");
            }

            // With n officers, n different values from 0 to n - 1 fill every position exactly
            // once. For three officers 0, 2, 1 passes, while 0, 1, 1 and 0, 1, 3 each get the
            // third one reported. A value out of range is never added to the set, because the ||
            // stops before Add.
            if (s.unlockOrder < 0 || s.unlockOrder >= list.Count || !orders.Add(s.unlockOrder))
            {
                report.Add(file, entry, "unlockOrder " + s.unlockOrder + " must be a position 0 to " + (list.Count - 1) + " that no other officer has");
            }

            Picture(file, entry, "icon", s.icon);
        }

        var reception = rooms.FirstOrDefault(r => r.type == RoomType.MoreAndBetterStaffMembers);
        // The first reception-type room sets the limit by its top level: maxLevel 1 gives 0 * 7 +
        // 12 = 12, and maxLevel 5 gives 4 * 7 + 12 = 40. Without such a room the limit is 6.
        int limit = reception is null ? 6 : (reception.maxLevel - 1) * 7 + 12;
        if (list.Count < limit)
        {
            report.Add(file, "staff", "the roster needs at least " + limit + " officers, as many as the largest staff limit; it has " + list.Count);
        }
    }

    /// <summary>
    /// Zero is fine for counts, prices and powers; only negative values are reported.
    /// </summary>
    public void Items(List<Item> list)
    {
        const string file = ContentLoader.ItemsFile;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            string entry = "items[" + i + "] (" + item.name + ")";
            if (!seen.Add(item.id))
            {
                report.Add(file, entry, "id " + item.id + " is used twice; ids are unique");
            }

            if (item.initialValue < 0 || item.maxAmount < 0 || item.price < 0 || item.power < 0)
            {
                report.Add(file, entry, "counts, prices and powers cannot be negative");
            }

            Picture(file, entry, "icon", item.icon);
        }

        if (list.Count == 0)
        {
            report.Add(file, "items", "the game needs at least one item kind");
        }
    }

    public void LiveEvents(List<LiveEventConfig> configs, List<LiveEventSchedule> schedule)
    {
        const string file = ContentLoader.LiveEventsFile;
        // Filled by the first loop and read by the second, so the configs must be walked before
        // the schedule that refers to them.
        var seen = new HashSet<int>();
        for (int i = 0; i < configs.Count; i++)
        {
            var c = configs[i];
            string entry = "configs[" + i + "] (" + c.title + ")";
            if (!seen.Add(c.id))
            {
                report.Add(file, entry, "id " + c.id + " is used twice; ids are unique");
            }

            if (c.title.Length == 0)
            {
                report.Add(file, entry, "title must not be empty");
            }

            Picture(file, entry, "activationButtonSprite", c.activationButtonSprite);
        }

        for (int i = 0; i < schedule.Count; i++)
        {
            var s = schedule[i];
            string entry = "schedule[" + i + "] (" + s.startDateYear + "-" + s.startDateMonth + "-" + s.startDateDay + ")";
            if (!seen.Contains(s.configId))
            {
                report.Add(file, entry, "configId " + s.configId + " names no config");
            }

            // The date is tested with the controller's own conversion, so the check and that code
            // agree on what a valid start is.
            if (!LiveEventsController.TryGetStart(s, out _))
            {
                report.Add(file, entry, "the start date is not a real calendar date");
            }

            // Zero is allowed for both, so an event need not have an announcement period.
            if (s.runningDays < 0 || s.preAnnouncementDays < 0)
            {
                report.Add(file, entry, "runningDays and preAnnouncementDays cannot be negative");
            }
        }
    }
}

/*
 * Reads the cold case and daily goal files into two lists and reports what is wrong with them as
 * it goes. Load runs one loader per file; each opens its document through Open, builds its entries
 * by hand with JsonReading and checks them on the spot. An entry with a problem still joins its
 * list, so the caller must look at the report before using the result. The art, rooms and items
 * passed in serve as lookups and must be loaded beforehand.
 */
using System.Text.Json;
using Precinct.Engine.Assets;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>The tables of cold cases and daily goals.</summary>
public sealed class DailyContent
{
    public const string ColdCasesFile = "coldcases.json";
    public const string DailyMissionsFile = "dailymissions.json";

    private static readonly string[] ColdCasesRootKeys = { "coldCases" };
    /// <summary>
    /// The keys an entry may have, handed to OnlyKeys. A field newly read in LoadColdCases needs
    /// its key here as well; the goal keys below pair with LoadDailyMissions in the same way.
    /// </summary>
    private static readonly string[] ColdCaseKeys = { "title", "description", "icon" };
    private static readonly string[] DailyMissionsRootKeys = { "dailyMissions" };
    private static readonly string[] DailyMissionKeys = { "type", "title", "icon", "validTargetTypes", "rndMinAmount", "rndMaxAmount" };

    /// <summary>The cold case kinds. A saved case names its kind by position, so this list only ever grows.</summary>
    public List<IdleMission> idleMissionTemplates = new();

    /// <summary>The daily goal kinds, in the order the day's pool is built from them.</summary>
    public List<DailyMission> dailyMissionTemplates = new();

    /// <summary>
    /// The two loaders do not use each other's results; only the daily goals need the rooms and
    /// items.
    /// </summary>
    public static DailyContent Load(IContentSource source, ContentReport report, AssetCatalog art, IReadOnlyList<RoomTemplate> rooms, IReadOnlyList<Item> items) => new()
    {
        idleMissionTemplates = LoadColdCases(source, report, art),
        dailyMissionTemplates = LoadDailyMissions(source, report, art, rooms, items),
    };

    private static List<IdleMission> LoadColdCases(IContentSource source, ContentReport report, AssetCatalog art)
    {
        var list = new List<IdleMission>();
        var json = new JsonReading(ColdCasesFile, report);
        using var doc = Open(source, json);
        // Without a document the loader stops here, so a missing file is not also reported as
        // having no cold cases.
        if (doc is null)
        {
            return list;
        }

        json.OnlyKeys(doc.RootElement, "root", ColdCasesRootKeys);
        var titles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int index = 0;
        foreach (var e in json.Entries(doc, "coldCases"))
        {
            // The title is not known until the fields are read, so problems found while reading
            // carry the index alone. The title is added to the label afterwards for the remaining
            // checks.
            string entry = "coldCases[" + index++ + "]";
            var c = new IdleMission
            {
                title = json.String(e, entry, "title"),
                description = json.String(e, entry, "description"),
                icon = json.String(e, entry, "icon"),
            };
            entry += " (" + c.title + ")";
            json.OnlyKeys(e, entry, ColdCaseKeys);
            // An empty title is kept out of the comparison, so two untitled entries are not called
            // duplicates of each other. Case is ignored: "Lost Ring" and "lost ring" clash.
            if (c.title.Length > 0 && !titles.Add(c.title))
            {
                json.Problem(entry, "the title is used twice; every case kind has its own");
            }

            Picture(json, art, entry, c.icon);
            list.Add(c);
        }

        // Also reached when the document opened but yielded no entries.
        if (list.Count == 0)
        {
            json.Problem("coldCases", "the day's list is drawn from these kinds, so there must be at least one");
        }

        return list;
    }

    /// <summary>
    /// Checks each goal template on its own, then whether the templates together cover every goal
    /// kind.
    /// </summary>
    private static List<DailyMission> LoadDailyMissions(IContentSource source, ContentReport report, AssetCatalog art, IReadOnlyList<RoomTemplate> rooms, IReadOnlyList<Item> items)
    {
        var list = new List<DailyMission>();
        var json = new JsonReading(DailyMissionsFile, report);
        using var doc = Open(source, json);
        if (doc is null)
        {
            return list;
        }

        json.OnlyKeys(doc.RootElement, "root", DailyMissionsRootKeys);
        int index = 0;
        foreach (var e in json.Entries(doc, "dailyMissions"))
        {
            string entry = "dailyMissions[" + index++ + "]";
            var d = new DailyMission
            {
                type = (int)GoalType(json, e, entry),
                title = json.String(e, entry, "title"),
                icon = json.String(e, entry, "icon"),
                validTargetTypes = Targets(json, e, entry),
                rndMinAmount = json.Int(e, entry, "rndMinAmount", 1),
                rndMaxAmount = json.Int(e, entry, "rndMaxAmount", 1),
            };
            var type = (DailyMissionType)d.type;
            entry += " (" + type + ")";
            json.OnlyKeys(e, entry, DailyMissionKeys);
            // Equal bounds are allowed and fix the amount: 3 and 3 pass, 5 and 3 are reported.
            if (d.rndMaxAmount < d.rndMinAmount)
            {
                json.Problem(entry, "rndMaxAmount (" + d.rndMaxAmount + ") is below rndMinAmount (" + d.rndMinAmount + ")");
            }

            Picture(json, art, entry, d.icon);
            CheckPlaceholders(json, entry, type, d.title);
            CheckTargets(json, entry, type, d.validTargetTypes, rooms);
            list.Add(d);
        }

        // Walks the enum, so a new goal kind makes the content fail until it has a template.
        // Several templates of one kind are fine.
        foreach (var type in Enum.GetValues<DailyMissionType>())
        {
            if (!list.Exists(d => d.type == (int)type))
            {
                json.Problem("dailyMissions", "needs a template for the goal " + type + (type == DailyMissionType.DailyMissions ? " (it is every day's eighth goal)" : ""));
            }
        }

        // An empty item list can also mean that the items file could not be read. That has its own
        // problem already, so this one is added only when the file was readable and really has no
        // items.
        if (items.Count == 0 && !json.IsUnreadable(ContentLoader.ItemsFile) && list.Exists(d => d.type == (int)DailyMissionType.CollectItems))
        {
            json.Problem("dailyMissions", "a CollectItems goal needs equipment in " + ContentLoader.ItemsFile + " to be reachable");
        }

        return list;
    }

    /// <summary>
    /// Returns null when there is no document to work on. The caller owns the result and disposes
    /// it, so values must be copied out of its elements before the loader returns.
    /// </summary>
    private static JsonDocument? Open(IContentSource source, JsonReading json)
    {
        if (!source.Exists(json.File))
        {
            json.Problem("file", "is missing");
            // Marks the file as unreadable too, so a check that looks things up in it can tell a
            // missing file from an empty table.
            json.CannotRead();
            return null;
        }

        string? text = json.Read(source);
        return text is null ? null : json.Parse(text);
    }

    private static void Picture(JsonReading json, AssetCatalog art, string entry, string id)
    {
        // An empty id is passed over here; only a name without a picture is reported.
        if (id.Length > 0 && !art.Contains(id))
        {
            json.Problem(entry, "icon \"" + id + "\" has no picture in art/");
        }
    }

    /// <summary>The goal's kind, by name ("HireStaffs") or by number.</summary>
    private static DailyMissionType GoalType(JsonReading json, JsonElement e, string entry)
    {
        if (e.TryGetProperty("type", out var v))
        {
            // Enum.TryParse also accepts digits in a string, even for a number that no goal has,
            // so "999" would parse. IsDefined turns such values away. Case must match exactly.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse<DailyMissionType>(v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named))
            {
                return named;
            }

            // TryGetInt32 fails for a fraction or a number too large for an int, and those end in
            // the problem below.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined((DailyMissionType)n))
            {
                return (DailyMissionType)n;
            }
        }

        json.Problem(entry, "\"type\" must name a goal: " + string.Join(", ", Enum.GetNames<DailyMissionType>()));
        // A kind is still returned so that the rest of the entry can be read and checked. The
        // problem just added already keeps LoadOrThrow from accepting the content.
        return DailyMissionType.IdleMissions;
    }

    /// <summary>
    /// Leaving the key out is allowed and means no targets; CheckTargets then decides whether the
    /// goal kind can do without them.
    /// </summary>
    private static List<int> Targets(JsonReading json, JsonElement e, string entry)
    {
        var list = new List<int>();
        if (!e.TryGetProperty("validTargetTypes", out var v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            json.Problem(entry, "\"validTargetTypes\" must be a list of whole numbers");
            return list;
        }

        // A bad element is reported and skipped while the good ones are kept: [3, "x", 5] gives 3
        // and 5 and one problem.
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int id))
            {
                list.Add(id);
            }
            else
            {
                json.Problem(entry, "\"validTargetTypes\" must be a list of whole numbers");
            }
        }

        return list;
    }

    /// <summary>The missions screen fills "{r}" only for a training-room goal and "{m}" only for a mission-kind goal; elsewhere they would show as written.</summary>
    private static void CheckPlaceholders(JsonReading json, string entry, DailyMissionType type, string title)
    {
        // The match is exact, so only the lowercase forms "{r}" and "{m}" count as placeholders.
        if (title.Contains("{r}", StringComparison.Ordinal) && type != DailyMissionType.TrainStaffsInRoom)
        {
            json.Problem(entry, "\"{r}\" (a room's name) is filled in only for TrainStaffsInRoom goals");
        }

        if (title.Contains("{m}", StringComparison.Ordinal) && type != DailyMissionType.MissionsOfType)
        {
            json.Problem(entry, "\"{m}\" (a mission's title) is filled in only for MissionsOfType goals");
        }
    }

    /// <summary>
    /// What the targets mean depends on the goal kind: room ids for training, a currency id for the
    /// collecting goals, and nothing for the kinds that reach the default case.
    /// </summary>
    private static void CheckTargets(JsonReading json, string entry, DailyMissionType type, List<int> targets, IReadOnlyList<RoomTemplate> rooms)
    {
        switch (type)
        {
            case DailyMissionType.TrainStaffsInRoom:
                if (targets.Count == 0)
                {
                    json.Problem(entry, "validTargetTypes must list the training rooms the goal may name");
                }

                foreach (int id in targets)
                {
                    // With the rooms file unreadable, each id would seem not to exist. The break
                    // leaves the loop, not the switch, and since the answer does not change it
                    // happens on the first id. An empty target list has been reported by then
                    // regardless.
                    if (json.IsUnreadable(ContentLoader.RoomsFile))
                    {
                        break;
                    }

                    var room = FindRoom(rooms, id);
                    // A room must exist and be of the training type; the message says which of the
                    // two failed.
                    if (room is null || room.type != RoomType.TrainStaff)
                    {
                        json.Problem(entry, "validTargetTypes names room " + id + ", which " + (room is null ? "does not exist" : "is not a training room"));
                    }
                }

                break;
            case DailyMissionType.CollectSoftCurrency:
                FirstTargetIs(json, entry, targets, Currency.CoinsId, "coins");
                break;
            case DailyMissionType.CollectHardCurrency:
                FirstTargetIs(json, entry, targets, Currency.DiamondsId, "diamonds");
                break;
            case DailyMissionType.CollectEnergy:
                FirstTargetIs(json, entry, targets, Currency.EnergyId, "energy");
                break;
            case DailyMissionType.MissionsOfType:
                // Empty: the kind is drawn among the map missions the station can take on that day.
                break;
            // Any kind without a case above lands here, so a new goal kind that uses targets needs
            // its own case or its targets are reported.
            default:
                if (targets.Count > 0)
                {
                    json.Problem(entry, "this goal has no target, so validTargetTypes must be empty");
                }

                break;
        }
    }

    /// <summary>A currency goal counts the currency named by its first target.</summary>
    private static void FirstTargetIs(JsonReading json, string entry, List<int> targets, int currencyId, string currencyName)
    {
        // Only the first position counts: with coins wanted, a list that starts with the coins id
        // passes whatever follows, while an empty list or one with that id further back is
        // reported.
        if (targets.Count == 0 || targets[0] != currencyId)
        {
            json.Problem(entry, "validTargetTypes must start with " + currencyId + " (" + currencyName + "), the currency the goal counts");
        }
    }

    /// <summary>
    /// Returns the first room with the id, or null when there is none, which lets the caller tell
    /// an unknown room from one of the wrong type.
    /// </summary>
    private static RoomTemplate? FindRoom(IReadOnlyList<RoomTemplate> rooms, int id)
    {
        foreach (var r in rooms)
        {
            if (r.id == id)
            {
                return r;
            }
        }

        return null;
    }
}

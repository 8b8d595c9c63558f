using System.Text.Json;
using System.Text.Json.Serialization;
using Precinct.Engine.Assets;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Staff;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>
/// Loads the content folder in file order and checks every rule the game relies on, collecting
/// all problems (file, entry, rule) rather than stopping at the first.
/// </summary>
public static class ContentLoader
{
    public const string ArtFolder = "art";
    public const string CurrenciesFile = "currencies.json";
    public const string LevelsFile = "levels.json";
    public const string RoomsFile = "rooms.json";
    public const string SkillsFile = "skills.json";
    public const string StaffFile = "staff.json";
    public const string ItemsFile = "items.json";
    public const string LiveEventsFile = "liveevents.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>Loads the content, or throws a <see cref="ContentException"/> listing every problem.</summary>
    public static GameContent LoadOrThrow(IContentSource source)
    {
        var report = new ContentReport();
        var content = Load(source, report);
        if (report.HasProblems)
        {
            throw new ContentException(report);
        }

        return content;
    }

    public static GameContent Load(IContentSource source, ContentReport report)
    {
        var art = LoadArt(source, report);
        var currencies = LoadCurrencies(source, report, art);
        var levels = Read<LevelTable>(source, report, LevelsFile)?.levels ?? new();
        var rooms = Read<RoomTable>(source, report, RoomsFile)?.rooms ?? new();
        var skills = Read<SkillTable>(source, report, SkillsFile)?.skills ?? new();
        var roster = Read<StaffTable>(source, report, StaffFile)?.staff ?? new();
        var items = Read<ItemTable>(source, report, ItemsFile)?.items ?? new();
        var events = Read<LiveEventTable>(source, report, LiveEventsFile) ?? new LiveEventTable();

        var missionTables = MissionContent.Load(source, report, art, rooms);
        var dailyTables = DailyContent.Load(source, report, art, rooms, items);
        var check = new ContentRules(report, art, currencies, rooms, skills);
        check.Levels(levels);
        check.Rooms(rooms);
        check.Skills(skills);
        check.Roster(roster);
        check.Items(items);
        check.LiveEvents(events.configs, events.schedule);
        foreach (var id in RequiredArt.Ids)
        {
            if (!art.Contains(id))
            {
                report.Add(ArtFolder + "/" + id + ".svg", id, "the game draws this picture, so it must exist");
            }
        }

        return new GameContent
        {
            Art = art,
            Currencies = currencies,
            Levels = levels,
            Rooms = rooms,
            Skills = skills,
            Roster = roster,
            Items = items,
            LiveEventConfigs = events.configs,
            LiveEventSchedules = events.schedule,
            MissionTables = missionTables,
            DailyTables = dailyTables,
        };
    }

    private static T? Read<T>(IContentSource source, ContentReport report, string file)
        where T : class
    {
        if (!source.Exists(file))
        {
            report.Add(file, "file", "is missing");
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(source.ReadText(file), Options);
            if (value is null)
            {
                report.Add(file, "root", "holds no table");
            }

            return value;
        }
        catch (JsonException e)
        {
            report.Add(file, (e.Path ?? "root") + " (line " + ((e.LineNumber ?? 0) + 1) + ")", "cannot be read: " + FirstSentence(e.Message));
            return null;
        }
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }

    public static AssetCatalog LoadArt(IContentSource source, ContentReport report)
    {
        var catalog = new AssetCatalog();
        foreach (var path in source.ListFiles(ArtFolder, ".svg"))
        {
            string id = path.Substring(ArtFolder.Length + 1, path.Length - ArtFolder.Length - 1 - ".svg".Length);
            if (SvgHeaderReader.TryRead(path, source.ReadText(path), report, out int w, out int h, out var slice))
            {
                catalog.Add(id, w, h, slice);
            }
        }

        return catalog;
    }

    private static List<Currency> LoadCurrencies(IContentSource source, ContentReport report, AssetCatalog art)
    {
        var list = new List<Currency>();
        var json = new JsonReading(CurrenciesFile, report);
        if (!source.Exists(CurrenciesFile))
        {
            json.Problem("file", "is missing");
            return list;
        }

        using var doc = json.Parse(source.ReadText(CurrenciesFile));
        if (doc is null)
        {
            return list;
        }

        int index = 0;
        foreach (var e in json.Entries(doc, "currencies"))
        {
            string entry = "currencies[" + index++ + "]";
            var c = new Currency
            {
                id = json.Int(e, entry, "id", 0),
                name = json.String(e, entry, "name"),
                initialValue = json.Int(e, entry, "initialValue", 0),
                icon = json.String(e, entry, "icon"),
                maxBalance = json.Int(e, entry, "maxBalance", 0),
                dynamicMaxBalance = json.Bool(e, entry, "dynamicMaxBalance"),
                regenDuration = json.Int(e, entry, "regenDuration", 0),
            };
            entry += " (" + c.name + ")";
            if (list.Exists(other => other.id == c.id))
            {
                json.Problem(entry, "id " + c.id + " is used twice; ids are unique");
            }

            if (c.icon.Length > 0 && !art.Contains(c.icon))
            {
                json.Problem(entry, "icon \"" + c.icon + "\" has no picture in art/");
            }

            if (c.regenDuration is > 0 and < 3)
            {
                json.Problem(entry, "regenDuration must be 0 (no regeneration) or at least 3 seconds");
            }

            list.Add(c);
        }

        foreach (int id in new[] { Currency.CoinsId, Currency.DiamondsId, Currency.EnergyId })
        {
            if (!list.Exists(c => c.id == id))
            {
                json.Problem("currencies", "needs a currency with id " + id + " (coins 0, diamonds 1, energy 2)");
            }
        }

        return list;
    }

    private sealed class LevelTable
    {
        public List<LevelUp> levels = new();
    }

    private sealed class RoomTable
    {
        public List<RoomTemplate> rooms = new();
    }

    private sealed class SkillTable
    {
        public List<Skill> skills = new();
    }

    private sealed class StaffTable
    {
        public List<StaffEntry> staff = new();
    }

    private sealed class ItemTable
    {
        public List<Item> items = new();
    }

    private sealed class LiveEventTable
    {
        public List<LiveEventConfig> configs = new();
        public List<LiveEventSchedule> schedule = new();
    }
}

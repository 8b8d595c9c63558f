/*
 * Turns the files of a content source into one GameContent, with a single ContentReport passed
 * through each step to gather what is wrong. LoadOrThrow wraps Load and refuses content with any
 * problem; Load itself hands back whatever could be read, so its caller must look at the report.
 * Tables read by the serializer go through Read, and their lists through WithoutEmptyEntries,
 * while art, currencies, missions and daily tables have loaders of their own. Order matters: art,
 * rooms and items are loaded before the tables that refer to them, and the rule classes run once
 * their lookup lists are filled.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Precinct.Engine.Assets;
using Precinct.Game.Content.Rules;
using Precinct.Game.Economy;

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
    public const string ShopsFile = "shops.json";
    public const string WheelFile = "wheel.json";
    public const string PromotionsFile = "promotions.json";
    public const string StoreProductsFile = "store_products.json";
    public const string TutorialFile = "tutorial.json";

    /// <summary>
    /// System.Text.Json ignores public fields unless IncludeFields is set. Comments and trailing
    /// commas, which strict JSON refuses, are let through, and an enum may be written by name or by
    /// number. UnknownKeys gets these same options, so both passes over a file work from one set of
    /// settings.
    /// </summary>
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
        // One problem is enough to refuse the content, because Load fills gaps with empty lists
        // and default tables that would otherwise pass for real data.
        if (report.HasProblems)
        {
            throw new ContentException(report);
        }

        return content;
    }

    /// <summary>
    /// Goes on after a problem: a table that could not be read becomes an empty list or a default
    /// object, so the later checks still run and add their own findings. The result is meant for
    /// use only when the report has no problems.
    /// </summary>
    public static GameContent Load(IContentSource source, ContentReport report)
    {
        // Art comes first because the currency, mission and daily loaders, and the rule context,
        // look pictures up in it.
        var art = LoadArt(source, report);
        var currencies = LoadCurrencies(source, report, art);
        // When Read returns null, the ?. carries the null on and WithoutEmptyEntries turns it into
        // an empty list. A file that sets the list itself to null ends the same way.
        var levels = WithoutEmptyEntries(Read<LevelRules.Table>(source, report, LevelsFile)?.levels, report, LevelsFile, "levels");
        var rooms = WithoutEmptyEntries(Read<RoomRules.Table>(source, report, RoomsFile)?.rooms, report, RoomsFile, "rooms");
        var skills = WithoutEmptyEntries(Read<SkillRules.Table>(source, report, SkillsFile)?.skills, report, SkillsFile, "skills");
        var roster = WithoutEmptyEntries(Read<RosterRules.Table>(source, report, StaffFile)?.staff, report, StaffFile, "staff");
        var items = WithoutEmptyEntries(Read<ItemRules.Table>(source, report, ItemsFile)?.items, report, ItemsFile, "items");
        // The cleaned lists are written back into the table object, so the checks and the returned
        // content below use the same ones.
        var events = Read<LiveEventRules.Table>(source, report, LiveEventsFile) ?? new LiveEventRules.Table();
        events.configs = WithoutEmptyEntries(events.configs, report, LiveEventsFile, "configs");
        events.schedule = WithoutEmptyEntries(events.schedule, report, LiveEventsFile, "schedule");
        var wheelTable = Read<WheelRules.Table>(source, report, WheelFile) ?? new WheelRules.Table();
        var wheel = new Monetisation.WheelContent { lights = wheelTable.lights, slots = WithoutEmptyEntries(wheelTable.slots, report, WheelFile, "slots") };

        var shopTable = Read<ShopRules.Table>(source, report, ShopsFile) ?? new ShopRules.Table();
        var shops = new ShopContent
        {
            gems = WithoutEmptyEntries(shopTable.gems, report, ShopsFile, "gems"),
            energy = WithoutEmptyEntries(shopTable.energy, report, ShopsFile, "energy"),
            money = WithoutEmptyEntries(shopTable.money, report, ShopsFile, "money"),
        };

        var promotionTable = Read<PromotionRules.Table>(source, report, PromotionsFile) ?? new PromotionRules.Table();
        // JSON can set a string to null explicitly. Turning that into an empty string lets
        // SoldSkus ask for its Length without a null check.
        var promotions = new Monetisation.PromotionContent
        {
            levelUpPromotionSkuId = promotionTable.levelUpPromotionSkuId ?? "",
            fastForwardSkuId = promotionTable.fastForwardSkuId ?? "",
            extraValueText = promotionTable.extraValueText ?? "",
            levelUpReward = promotionTable.levelUpReward ?? new Monetisation.Bundle(),
        };
        var storeProducts = WithoutEmptyEntries(Read<StoreRules.Table>(source, report, StoreProductsFile)?.products, report, StoreProductsFile, "products");

        var tutorial = WithoutEmptyEntries(Read<TutorialRules.Table>(source, report, TutorialFile)?.dialogs, report, TutorialFile, "dialogs");
        // These two loaders do their own reading and receive the finished room list, and the daily
        // one the items too, so they must stay below those lines.
        var missionTables = MissionContent.Load(source, report, art, rooms);
        var dailyTables = DailyContent.Load(source, report, art, rooms, items);
        // The context carries the report and the lists that other tables refer to; the table under
        // check is passed separately. Currencies have no call here because LoadCurrencies has
        // already checked them.
        var rules = new RuleContext(report, art, currencies, rooms, skills);
        LevelRules.Check(rules, levels);
        RoomRules.Check(rules, rooms);
        SkillRules.Check(rules, skills);
        RosterRules.Check(rules, roster);
        ItemRules.Check(rules, items);
        LiveEventRules.Check(rules, events.configs, events.schedule);
        ShopRules.Check(rules, shops, items);
        WheelRules.Check(rules, wheel, items);
        PromotionRules.Check(rules, promotions, items);
        StoreRules.Check(rules, storeProducts, SoldSkus(shops, promotions));
        TutorialRules.Check(rules, tutorial, missionTables.Locations.Count);
        foreach (var id in RequiredArt.Ids)
        {
            // A picture that exists but could not be decoded was reported when it was read, so it
            // is not reported again as missing. The name built here must equal the path given to
            // CannotRead, as the report compares names exactly.
            if (!art.Contains(id) && !report.IsUnreadable(ArtFolder + "/" + id + ".svg"))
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
            Shops = shops,
            Wheel = wheel,
            Promotions = promotions,
            StoreProducts = storeProducts,
            Tutorial = tutorial,
        };
    }

    /// <summary>Every sku the game sells: the diamonds shop's store offers, then the two promotions.</summary>
    private static IEnumerable<string> SoldSkus(ShopContent shops, Monetisation.PromotionContent promotions)
    {
        // Offers with another price type are left out. The sequence is lazy: it runs while
        // StoreRules.Check walks through it, so the shops and promotions must be complete by then.
        foreach (var offer in shops.gems)
        {
            if (offer.priceType == Monetisation.PriceType.IAP)
            {
                yield return offer.iapSku;
            }
        }

        yield return promotions.levelUpPromotionSkuId;
        if (promotions.levelUpPromotionSkuId.Length > 0)
        {
            yield return promotions.fastForwardSkuId;
        }
    }

    /// <summary>
    /// A <c>null</c> in a table is a problem of its own, not an entry: it is named and left out,
    /// so the checks that follow see only real entries.
    /// </summary>
    private static List<T> WithoutEmptyEntries<T>(List<T>? list, ContentReport report, string file, string table)
        where T : class
    {
        if (list is null)
        {
            return new List<T>();
        }

        // Nulls are reported in a pass of their own before any is removed, so the index is the
        // position in the list as read. For [a, null, b, null] the problems name [1] and [3];
        // removing along the way would call the second one [2].
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                report.Add(file, table + "[" + i + "]", "is empty (null), not an entry");
            }
        }

        // Removes in place and returns the same list, not a copy.
        list.RemoveAll(e => e is null);
        return list;
    }

    /// <summary>Reads a whole file through the serializer, then names every key in it that no field took.</summary>
    private static T? Read<T>(IContentSource source, ContentReport report, string file)
        where T : class, ISerializedTable
    {
        // Besides the problem, the file is marked unreadable, so a check that asks IsUnreadable
        // can stay quiet about references into it.
        if (!source.Exists(file))
        {
            report.Add(file, "file", "is missing");
            report.CannotRead(file);
            return null;
        }

        string? text = ContentText.Read(source, file, report);
        // ContentText.Read has already reported the bad byte and marked the file, so nothing is
        // added here.
        if (text is null)
        {
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            // A file whose whole text is the JSON literal null deserializes to null without an
            // exception.
            if (value is null)
            {
                report.Add(file, "root", "holds no table");
                return null;
            }

            // By default the serializer passes over a key that matches no member, so a misspelt
            // key would just leave its field at the default. The text is therefore parsed a second
            // time, into a document whose keys can be held against the value.
            var json = new JsonReading(file, report);
            using var doc = json.Parse(text);
            if (doc is not null)
            {
                new UnknownKeys(Options, json).Check(doc.RootElement, value);
            }

            return value;
        }
        catch (JsonException e)
        {
            report.Add(file, (e.Path ?? "root") + " (line " + ((e.LineNumber ?? 0) + 1) + ")", "cannot be read: " + FirstSentence(e.Message));
            report.CannotRead(file);
            return null;
        }
    }

    private static string FirstSentence(string message)
    {
        // The serializer appends the path and position to its message, which the entry label
        // already shows. Cutting at a dot followed by a space keeps "The JSON value could not be
        // converted to System.Int32." whole, since the dot inside the type name has no space after
        // it.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }

    /// <summary>
    /// Only a picture that decodes and whose header can be read enters the catalog; a later lookup
    /// of any other id finds nothing.
    /// </summary>
    public static AssetCatalog LoadArt(IContentSource source, ContentReport report)
    {
        var catalog = new AssetCatalog();
        foreach (var path in source.ListFiles(ArtFolder, ".svg"))
        {
            // The id is the path without the folder, its slash and the extension: "art/desk.svg"
            // has 12 characters, so 12 - 3 - 1 - 4 = 4 are taken from position 4, giving "desk".
            string id = path.Substring(ArtFolder.Length + 1, path.Length - ArtFolder.Length - 1 - ".svg".Length);
            string? text = ContentText.Read(source, path, report);
            if (text is not null && SvgHeaderReader.TryRead(path, text, report, out int w, out int h, out var slice))
            {
                catalog.Add(id, w, h, slice);
            }
        }

        return catalog;
    }

    /// <summary>
    /// Reads each entry field by field through JsonReading rather than the serializer, and checks
    /// the list before returning it. A missing or unparsed file returns an empty list ahead of
    /// CurrencyRules.Check, so one cause is not followed by complaints about an empty table.
    /// </summary>
    private static List<Currency> LoadCurrencies(IContentSource source, ContentReport report, AssetCatalog art)
    {
        var list = new List<Currency>();
        var json = new JsonReading(CurrenciesFile, report);
        if (!source.Exists(CurrenciesFile))
        {
            json.Problem("file", "is missing");
            report.CannotRead(CurrenciesFile);
            return list;
        }

        string? text = ContentText.Read(source, CurrenciesFile, report);
        using var doc = text is null ? null : json.Parse(text);
        if (doc is null)
        {
            return list;
        }

        json.OnlyKeys(doc.RootElement, "root", CurrencyRules.RootKeys);
        int index = 0;
        foreach (var e in json.Entries(doc, "currencies"))
        {
            // While the fields are being read the currency is not yet known, so this label has the
            // index alone; the key check below uses a label made from the filled currency too.
            string entry = CurrencyRules.Entry(index);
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
            // The index moves on here, after its last use for this entry.
            json.OnlyKeys(e, CurrencyRules.Entry(index++, c), CurrencyRules.Keys);
            list.Add(c);
        }

        CurrencyRules.Check(json, art, list);
        return list;
    }
}

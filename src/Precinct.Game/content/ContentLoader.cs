using Precinct.Engine.Assets;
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
        foreach (var id in RequiredArt.Ids)
        {
            if (!art.Contains(id))
            {
                report.Add(ArtFolder + "/" + id + ".svg", id, "the game draws this picture, so it must exist");
            }
        }

        return new GameContent(art, currencies);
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
}

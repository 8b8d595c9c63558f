using Precinct.Engine.Assets;
using Precinct.Game.Economy;
using Precinct.Game.Staff;
using Precinct.Game.Station;

namespace Precinct.Game.Content.Rules;

/// <summary>What the tables' rules look things up in (pictures, currencies, rooms, skills), and where they report.</summary>
internal sealed class RuleContext
{
    public RuleContext(ContentReport report, AssetCatalog art, IReadOnlyList<Currency> currencies, IReadOnlyList<RoomTemplate> rooms, IReadOnlyList<Skill> skills)
    {
        Report = report;
        Art = art;
        Currencies = currencies;
        Rooms = rooms;
        Skills = skills;
    }

    public ContentReport Report { get; }

    public AssetCatalog Art { get; }

    public IReadOnlyList<Currency> Currencies { get; }

    public IReadOnlyList<RoomTemplate> Rooms { get; }

    public IReadOnlyList<Skill> Skills { get; }

    public bool HasCurrency(int id) => Currencies.Any(c => c.id == id);

    /// <summary>A picture id must name a file under art/; an optional one may be left empty.</summary>
    public void Picture(string file, string entry, string field, string id, bool required = true)
    {
        if (id.Length == 0)
        {
            if (required)
            {
                Report.Add(file, entry, field + " must name a picture");
            }

            return;
        }

        if (!Art.Contains(id))
        {
            Report.Add(file, entry, field + " \"" + id + "\" has no picture in art/");
        }
    }
}

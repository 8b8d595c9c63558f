using Precinct.Engine.Assets;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>Everything the game reads from its content folder, checked and ready for the controllers.</summary>
public sealed class GameContent
{
    public required AssetCatalog Art { get; init; }

    public required IReadOnlyList<Currency> Currencies { get; init; }

    public required IReadOnlyList<LevelUp> Levels { get; init; }

    public required IReadOnlyList<RoomTemplate> Rooms { get; init; }

    public required IReadOnlyList<Staff.Skill> Skills { get; init; }

    public required IReadOnlyList<StaffEntry> Roster { get; init; }

    public required IReadOnlyList<Item> Items { get; init; }

    public required IReadOnlyList<LiveEventConfig> LiveEventConfigs { get; init; }

    public required IReadOnlyList<LiveEventSchedule> LiveEventSchedules { get; init; }

    /// <summary>Map missions, their strength curves and the city's locations.</summary>
    public MissionContent MissionTables { get; init; } = new();

    /// <summary>Cold cases and daily goals.</summary>
    public DailyContent DailyTables { get; init; } = new();

    /// <summary>The offers of the diamonds, energy and coins shops.</summary>
    public ShopContent Shops { get; init; } = new();

    /// <summary>The fortune wheel's slots and its lights.</summary>
    public Monetisation.WheelContent Wheel { get; init; } = new();

    /// <summary>The level-up offer and fast forward: their skus and the offer's bundle.</summary>
    public Monetisation.PromotionContent Promotions { get; init; } = new();

    /// <summary>The catalogue of our store: every product it sells and its price.</summary>
    public IReadOnlyList<Platform.StoreListing> StoreProducts { get; init; } = Array.Empty<Platform.StoreListing>();

    /// <summary>The guided first session's dialogs, in file order (tutorial.json).</summary>
    public IReadOnlyList<Tutorial.TutorialDialog> Tutorial { get; init; } = Array.Empty<Tutorial.TutorialDialog>();

    /// <summary>A fresh roster for one game: officers carry their own live state.</summary>
    public List<Staff.Staff> CreateRoster() => Roster.Select(e => new Staff.Staff { id = e.id, name = e.name, icon = e.icon, unlockOrder = e.unlockOrder, buildingId = e.buildingId }).ToList();
}

using Precinct.Engine.Assets;
using Precinct.Game.Missions;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>The tables of cold cases and daily goals.</summary>
public sealed class DailyContent
{
    public static DailyContent Load(IContentSource source, ContentReport report, AssetCatalog art, IReadOnlyList<RoomTemplate> rooms, IReadOnlyList<Item> items) => new();
}

using Precinct.Engine.Assets;
using Precinct.Game.Station;

namespace Precinct.Game.Content;

/// <summary>The tables of map missions and city locations.</summary>
public sealed class MissionContent
{
    public static MissionContent Load(IContentSource source, ContentReport report, AssetCatalog art, IReadOnlyList<RoomTemplate> rooms) => new();
}

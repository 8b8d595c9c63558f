using System.Numerics;

namespace Precinct.Game.Missions;

/// <summary>
/// A place on the city map where a mission can be put. Vehicles that keep to the roads drive
/// from the station along <see cref="path"/> and then to <see cref="position"/>.
/// </summary>
public sealed class MapLocation
{
    public MapLocation(string name, LocationType missionType, Vector2 position, IReadOnlyList<Vector2> path)
    {
        this.name = name;
        this.missionType = missionType;
        this.position = position;
        this.path = path;
    }

    /// <summary>What the content calls the place; it helps reading the tables and the problems found in them.</summary>
    public readonly string name;

    public readonly LocationType missionType;

    /// <summary>World position on the map; the end point of every drive to this place.</summary>
    public readonly Vector2 position;

    /// <summary>Road points from the station's exit to this place, in driving order, the exit and the place itself left out.</summary>
    public readonly IReadOnlyList<Vector2> path;
}

namespace Precinct.Game.Missions;

/// <summary>The kind of place on the city map; a mission kind is only ever put at places of its own kind.</summary>
public enum LocationType
{
    Road = 0,
    Building = 1,
    Sea = 2,
    Roof = 3,
    Harbor = 4,
}

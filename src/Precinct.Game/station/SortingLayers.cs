/*
 * Ranks world layers by integer, lower values further back, with steps of ten leaving room for
 * layers in between.
 */
namespace Precinct.Game.Station;

/// <summary>Back-to-front layers of the world.</summary>
public static class SortingLayers
{
    public const int Sky = 0;
    public const int FarCity = 10;
    public const int Clouds = 20;
    public const int Street = 30;
    public const int BuildingBack = 40;
    public const int Rooms = 50;
    public const int BuildingFront = 60;
    public const int StreetFront = 70;
}

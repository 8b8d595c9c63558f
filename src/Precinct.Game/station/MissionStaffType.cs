namespace Precinct.Game.Station;

/// <summary>The kind of unit whose officers a room sends on missions.</summary>
public enum MissionStaffType
{
    None = 0,
    PatrolCar = 1,
    Detective = 2,
    Helicopter = 3,
    Swat = 4,
    Drone = 5,
    Scooter = 6,
    FoodTruck = 7,
}

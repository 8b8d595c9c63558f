namespace Precinct.Game.Missions;

/// <summary>The kinds of crime on the city map; a mission template is keyed by one of them.</summary>
public enum PoliceMissionType
{
    Speeding = 0,
    Shooting = 1,
    Burglary = 2,
    Homicide = 3,
    Robery = 4,
    Arsin = 5,
    PrisonBreak = 6,
    Demonstration = 7,
    CarCrash = 8,
    KniveFight = 9,
    MostWanted = 10,

    /// <summary>The number of kinds.</summary>
    Count = 11,
}

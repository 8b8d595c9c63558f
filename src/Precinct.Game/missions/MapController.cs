using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>
/// The city map: its locations, the pins of the missions on them and the vehicles driving out.
/// This controller owns the places and the rules for choosing them; the map view draws the pins
/// and drives the vehicles when it hears <see cref="pinsChanged"/> and <see cref="vehiclesSent"/>.
/// </summary>
public sealed class MapController : SceneObject
{
    private readonly List<MapLocation> freeLocations = new();

    public MapController(MissionContent tables)
        : base("MapController")
    {
        Tables = tables;
        validLocations = new List<MapLocation>(tables.Locations);
        startWaypoint = tables.StartWaypoint;
    }

    public MissionContent Tables { get; }

    public GameController gameController = null!;

    /// <summary>Every place of the city (content); a mission's <see cref="Mission.locationId"/> is an index into this list.</summary>
    public readonly List<MapLocation> validLocations;

    /// <summary>The station's exit, where every drive begins.</summary>
    public Vector2 startWaypoint;

    /// <summary>The list of live missions changed: the view rebuilds its pins, one per live mission in list order.</summary>
    public event Action? pinsChanged;

    /// <summary>
    /// A mission was started at a location: the view hides its vehicles, then sends every vehicle
    /// of a room the mission needs, in its list order, each a second after the one before.
    /// </summary>
    public event Action<MapLocation, Mission>? vehiclesSent;

    public MapLocation GetLocation(int id) => validLocations[id];

    /// <summary>The index of the location in <see cref="validLocations"/>, -1 when it is not one of them.</summary>
    public int GetLocationId(MapLocation location)
    {
        for (int i = 0; i < validLocations.Count; i++)
        {
            if (ReferenceEquals(validLocations[i], location))
            {
                return i;
            }
        }

        return -1;
    }

    public List<MapLocation> GetLocations(LocationType locationType) => validLocations.FindAll(l => l.missionType == locationType);

    /// <summary>
    /// A free place of the kind, chosen at random, or none. The first place of every kind is never
    /// chosen: the tutorial puts its guided mission there.
    /// </summary>
    public MapLocation? GetRandomUnusedLocation(LocationType locationType)
    {
        freeLocations.Clear();
        bool firstOfKind = true;
        for (int i = 0; i < validLocations.Count; i++)
        {
            var location = validLocations[i];
            if (location.missionType != locationType)
            {
                continue;
            }

            if (firstOfKind)
            {
                firstOfKind = false;
                continue;
            }

            if (gameController.missionController.GetMissionWithLocation(location) is null)
            {
                freeLocations.Add(location);
            }
        }

        return freeLocations.Count == 0 ? null : freeLocations[RandomUtil.Range(0, freeLocations.Count)];
    }

    /// <summary>Asks the view to show one pin per live mission, afresh.</summary>
    public void UpdatePins() => pinsChanged?.Invoke();

    /// <summary>Asks the view to send the vehicles of the mission's rooms to the location.</summary>
    public void SendVehicles(MapLocation location, Mission mission) => vehiclesSent?.Invoke(location, mission);

    /// <summary>
    /// The drive to a location, into <paramref name="points"/>: the station's exit, then the road
    /// points when the vehicle keeps to the roads (a helicopter or a drone flies straight), then
    /// the location itself.
    /// </summary>
    public void GetPath(MapLocation location, bool followsRoad, List<Vector2> points)
    {
        points.Clear();
        points.Add(startWaypoint);
        if (followsRoad)
        {
            for (int i = 0; i < location.path.Count; i++)
            {
                points.Add(location.path[i]);
            }
        }

        points.Add(location.position);
    }
}

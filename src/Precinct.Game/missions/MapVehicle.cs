using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>
/// One vehicle of a room that sends officers out: it waits its turn, drives from the station's
/// exit along its path to the scene, turning to face where it goes, and fades out on arrival.
/// </summary>
public sealed class MapVehicle : WorldSprite
{
    /// <summary>Seconds a drive takes, whatever its length.</summary>
    public const float DriveDuration = 4f;

    /// <summary>Seconds of fading at the end of the drive.</summary>
    public const float FadeDuration = 0.5f;

    private float delay;
    private float elapsed;
    private float totalLength;

    public MapVehicle(int roomId, MissionStaffType staffType)
        : base("Vehicle" + roomId, SpriteFor(staffType))
    {
        this.roomId = roomId;
        followsRoad = staffType is not (MissionStaffType.Helicopter or MissionStaffType.Drone);
        sortingLayer = followsRoad ? SortingLayers.Rooms : SortingLayers.StreetFront;
        sortingOrder = 10;
        SetActive(false);
    }

    /// <summary>The room this vehicle belongs to; it drives when a started mission needs that room.</summary>
    public readonly int roomId;

    /// <summary>True: keeps to the roads; false: flies straight (helicopter, drone).</summary>
    public readonly bool followsRoad;

    /// <summary>The current drive, in the map's own coordinates; kept between drives so a drive allocates nothing.</summary>
    public readonly List<Vector2> path = new(8);

    public bool isDriving { get; private set; }

    /// <summary>The drive is over (or never began) and the vehicle hidden.</summary>
    public bool HasArrived => !isDriving;

    public static string SpriteFor(MissionStaffType staffType) => staffType switch
    {
        MissionStaffType.Scooter => "map/vehicle_scooter",
        MissionStaffType.Detective => "map/vehicle_detective",
        MissionStaffType.Swat => "map/vehicle_swat",
        MissionStaffType.FoodTruck => "map/vehicle_foodtruck",
        MissionStaffType.Helicopter => "map/vehicle_helicopter",
        MissionStaffType.Drone => "map/vehicle_drone",
        _ => "map/vehicle_patrol",
    };

    /// <summary>Starts a drive along <see cref="path"/> (already filled) after <paramref name="wait"/> seconds.</summary>
    public void Setup(float wait)
    {
        delay = wait;
        elapsed = 0f;
        totalLength = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            totalLength += Vector2.Distance(path[i - 1], path[i]);
        }

        isDriving = path.Count > 0;
        color = Rgba.White;
        SetActive(isDriving);
        if (isDriving)
        {
            Place(0f);
        }
    }

    /// <summary>Stops the drive and hides the vehicle.</summary>
    public void Hide()
    {
        isDriving = false;
        SetActive(false);
    }

    protected override void Update()
    {
        if (!isDriving)
        {
            return;
        }

        float dt = stage?.DeltaTime ?? 0f;
        if (delay > 0f)
        {
            delay -= dt;
            color = new Rgba(1f, 1f, 1f, 0f);
            return;
        }

        elapsed += dt;
        float t = Math.Clamp(elapsed / DriveDuration, 0f, 1f);
        Place(t);
        float fadeStart = DriveDuration - FadeDuration;
        color = new Rgba(1f, 1f, 1f, elapsed <= fadeStart ? 1f : Math.Clamp(1f - (elapsed - fadeStart) / FadeDuration, 0f, 1f));
        if (elapsed >= DriveDuration)
        {
            Hide();
        }
    }

    /// <summary>Stands at the fraction <paramref name="t"/> of the drive's length, facing along the road there.</summary>
    private void Place(float t)
    {
        if (path.Count == 1 || totalLength <= 0f)
        {
            localPosition = new Vector3(path[^1], 0f);
            return;
        }

        float wanted = t * totalLength;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            float length = Vector2.Distance(a, b);
            if (length <= 0f)
            {
                continue;
            }

            if (wanted <= length || i == path.Count - 1)
            {
                var at = Vector2.Lerp(a, b, Math.Clamp(wanted / length, 0f, 1f));
                localPosition = new Vector3(at, 0f);
                Face(b - a);
                return;
            }

            wanted -= length;
        }
    }

    /// <summary>The pictures face right; a vehicle heading left is mirrored rather than drawn upside down.</summary>
    private void Face(Vector2 heading)
    {
        float degrees = MathF.Atan2(heading.Y, heading.X) * 180f / MathF.PI;
        bool left = heading.X < -0.001f;
        flipX = left;
        localRotation = left ? degrees - 180f : degrees;
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>
/// One vehicle of a room that sends officers out: it waits its turn, fades in at the station's
/// exit, drives along its path to the scene at four units a second, turning smoothly to face
/// where it goes, and fades out on arrival.
/// </summary>
public sealed class MapVehicle : WorldSprite
{
    /// <summary>Seconds per unit of road: a speed of four units a second.</summary>
    public const float SecondsPerUnit = 0.25f;

    /// <summary>Seconds of fading in at the start of the drive and out at its end.</summary>
    public const float FadeDuration = 0.5f;

    /// <summary>The share of the way to the heading the vehicle turns each frame.</summary>
    public const float TurnBlend = 0.2f;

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

    /// <summary>Seconds the current drive takes: its length at four units a second.</summary>
    public float DriveDuration => totalLength * SecondsPerUnit;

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
        color = new Rgba(1f, 1f, 1f, 0f);
        SetActive(isDriving);
        if (isDriving)
        {
            Place(0f, snapTurn: true);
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

        float duration = DriveDuration;
        if (elapsed >= duration)
        {
            // Arrived; a drive of no length ends as soon as its wait is over.
            Hide();
            return;
        }

        Place(elapsed / duration, snapTurn: false);
        float left = duration - elapsed;
        float alpha = left < FadeDuration ? left * 2f : elapsed < FadeDuration ? elapsed * 2f : 1f;
        color = new Rgba(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
        elapsed += dt;
    }

    /// <summary>Stands at the fraction <paramref name="t"/> of the drive's length, facing along the road there.</summary>
    private void Place(float t, bool snapTurn)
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
                Face(b - a, snapTurn);
                return;
            }

            wanted -= length;
        }
    }

    /// <summary>
    /// Turns a fifth of the way towards the heading (at once when <paramref name="snap"/>). The
    /// pictures are drawn from the side facing right, so a vehicle heading left is mirrored rather
    /// than turned upside down.
    /// </summary>
    private void Face(Vector2 heading, bool snap)
    {
        float degrees = MathF.Atan2(heading.Y, heading.X) * 180f / MathF.PI;
        bool left = heading.X < -0.001f;
        float target = left ? degrees - 180f : degrees;
        if (left != flipX)
        {
            flipX = left;
            snap = true;
        }

        float delta = ((target - localRotation) % 360f + 540f) % 360f - 180f;
        localRotation = snap ? target : localRotation + delta * TurnBlend;
    }
}

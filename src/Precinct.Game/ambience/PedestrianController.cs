using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;

namespace Precinct.Game.Ambience;

/// <summary>
/// Keeps the sidewalk busy: ten walkers already on their way when play begins, then one every 10
/// to 19 s from a random side; and about once an hour a thief runs by, whom a tap catches for one
/// or two diamonds. The walkers live on the street (<see cref="street"/>); the controller only
/// spawns them.
/// </summary>
public sealed class PedestrianController : SceneObject
{
    public const long ThiefInterval = 3600;
    public const float Scale = 0.65f;

    private float untilNext;

    public PedestrianController()
        : base("PedestrianController")
    {
        pool = new SimpleObjectPool("Pedestrians", () => new Pedestrian());
    }

    public GameController gameController = null!;

    /// <summary>The running thief was caught, for the number of diamonds given.</summary>
    public event Action<int>? ThiefCaught;
    public long lastSpecialGuestAppearTime;

    /// <summary>The world node the walkers and the thief walk in; set by the scene. Without it nobody walks.</summary>
    public SceneObject? street;

    /// <summary>The thief figure, or none: then no thief comes.</summary>
    public Thief? thief;

    public readonly SimpleObjectPool pool;

    /// <summary>Where walkers set off, in the street's coordinates.</summary>
    public Vector3 leftSpawnLocation, rightSpawnLocation;

    /// <summary>The walkers' own draws, so the sidewalk never shifts what the game itself draws.</summary>
    public RandomSource random { get; private set; } = new(3);

    protected override void OnFirstActivate()
    {
        random = RandomUtil.NewStream(0x9ED5UL);
        if (street is null)
        {
            return;
        }

        street.AddChild(pool);

        // Enough walkers for the sidewalk at its busiest (160 s each, one every 10 s at most, ten at the start), made now.
        pool.Prewarm(28);
        street.ReserveChildren(street.ChildCount + 40);
        for (int offset = 5; offset <= 50; offset += 5)
        {
            SpawnPedestrian(offset);
        }

        untilNext = 0f;
    }

    protected override void Update()
    {
        if (street is null)
        {
            return;
        }

        untilNext -= stage?.DeltaTime ?? 0f;
        if (untilNext <= 0f)
        {
            SpawnPedestrian(0);
            untilNext += random.Range(10, 20);
        }

        if (thief is not null && TimeUtil.GetUnixTime() - lastSpecialGuestAppearTime >= ThiefInterval)
        {
            SpawnThief();
            lastSpecialGuestAppearTime = TimeUtil.GetUnixTime();
        }
    }

    /// <summary>One walker from a random side, a little up or down the sidewalk, <paramref name="offset"/> units along.</summary>
    public Pedestrian SpawnPedestrian(int offset)
    {
        int side = random.Range(0, 2);
        int s = side == 1 ? 1 : -1;
        var walker = pool.GetObject<Pedestrian>();
        street!.AddChild(walker);
        walker.localScale = new Vector3(Scale * s, Scale, Scale);
        walker.localPosition = (side == 1 ? leftSpawnLocation : rightSpawnLocation) + new Vector3(0f, random.Range(0f, 0.1f) * s, 0f);
        walker.Setup(this, s, offset);
        return walker;
    }

    public void SpawnThief()
    {
        if (thief is null)
        {
            return;
        }

        thief.SetActive(true);
        thief.localPosition = leftSpawnLocation;
        thief.Setup(1);
    }

    /// <summary>The thief tapped: one or two diamonds, shown on the rewards screen, and the game saved.</summary>
    public void OnSpecialGuestClicked()
    {
        if (thief is not { isRunning: true })
        {
            return;
        }

        var g = gameController;
        int amount = RandomUtil.Range(1, 3);
        ThiefCaught?.Invoke(amount);
        g.walletController.Add(Currency.DiamondsId, amount);
        thief.Hide();
        g.Save();
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public PedestrianControllerSaveData GetSaveData(PedestrianControllerSaveData? into = null)
    {
        var record = into ?? new PedestrianControllerSaveData();
        record.lastSpecialGuestAppearTime = lastSpecialGuestAppearTime;
        return record;
    }

    public void LoadSaveGame(PedestrianControllerSaveData? data)
    {
        lastSpecialGuestAppearTime = TimeUtil.GetUnixTime();
        if (data is not null)
        {
            // A time from a damaged save, or one ahead of a clock set back, counts from now.
            lastSpecialGuestAppearTime = Math.Min(SaneTime.OrNow(data.lastSpecialGuestAppearTime, lastSpecialGuestAppearTime), lastSpecialGuestAppearTime);
        }
    }
}

using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.Core;
using Precinct.Game.Core;

namespace Precinct.Game.Ambience;

/// <summary>
/// Sends cars along the street in one direction: two already on the way when play begins, then
/// one every 2.5 to 5 s for as long as the spawner is active. Cars come from and go back to its pool.
/// </summary>
public sealed class CarSpawner : SceneObject
{
    public const float MinGap = 2.5f;
    public const float MaxGap = 5f;

    private float untilNext;

    public CarSpawner(string name, int direction, IReadOnlyList<string> carSprites, IReadOnlyList<float> shadowSizes)
        : base(name)
    {
        dir = direction;
        pool = AddChild(new SimpleObjectPool(name + "Cars", () => new Car(carSprites, shadowSizes)));
    }

    /// <summary>1: cars drive to the right; any other value: to the left.</summary>
    public readonly int dir;

    public readonly SimpleObjectPool pool;

    /// <summary>
    /// The spawner's own draws (pictures, gaps, heights): decoration never takes a draw from the
    /// game's stream, so the street's traffic cannot change what the game itself draws.
    /// </summary>
    public RandomSource random { get; private set; } = new(1);

    protected override void OnFirstActivate()
    {
        random = RandomUtil.NewStream(dir == 1 ? 0xCA75UL : 0x5AC7UL);

        // Enough cars for the street at its busiest (13 s on the road, one every 2.5 s at most), made now.
        pool.Prewarm(8);
        ReserveChildren(16);

        // The street is not empty when play begins.
        SpawnCar(12);
        SpawnCar(32);
        untilNext = 0f;
    }

    protected override void Update()
    {
        untilNext -= stage?.DeltaTime ?? 0f;
        if (untilNext <= 0f)
        {
            SpawnCar(0);
            untilNext += random.Range(MinGap, MaxGap);
        }
    }

    /// <summary>A car from the pool at the spawner, mirrored when it drives left, <paramref name="offset"/> units along its way.</summary>
    public Car SpawnCar(int offset)
    {
        var car = pool.GetObject<Car>();
        AddChild(car);
        car.localPosition = Vector3.Zero;
        car.localScale = dir == 1 ? Vector3.One : new Vector3(-1f, 1f, 1f);
        car.Setup(this, dir, offset);
        return car;
    }
}

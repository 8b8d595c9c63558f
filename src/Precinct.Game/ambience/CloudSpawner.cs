using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.Core;
using Precinct.Game.Core;

namespace Precinct.Game.Ambience;

/// <summary>
/// Lets clouds drift across the sky behind the station: five already on their way when play
/// begins, then one every 2.5 to 5 s at a height of 0 to 4 units above the spawner.
/// </summary>
public sealed class CloudSpawner : SceneObject
{
    public const float MinGap = 2.5f;
    public const float MaxGap = 5f;
    public const float MaxHeight = 4f;

    private static readonly int[] StartOffsets = { 8, 16, 24, 32, 40 };

    private float untilNext;

    public CloudSpawner(string name, int direction, IReadOnlyList<string> cloudSprites)
        : base(name)
    {
        dir = direction;
        pool = AddChild(new SimpleObjectPool(name + "Clouds", () => new Cloud(cloudSprites)));
    }

    /// <summary>1: clouds drift to the right; any other value: to the left.</summary>
    public readonly int dir;

    public readonly SimpleObjectPool pool;

    /// <summary>
    /// The spawner's own draws (pictures, gaps, heights): decoration never takes a draw from the
    /// game's stream, so the street's traffic cannot change what the game itself draws.
    /// </summary>
    public RandomSource random { get; private set; } = new(1);

    protected override void OnFirstActivate()
    {
        random = RandomUtil.NewStream(0xC10DUL);

        // Enough clouds for the sky at its busiest (30 s each, one every 2.5 s at most), made now.
        pool.Prewarm(20);
        ReserveChildren(32);

        foreach (int offset in StartOffsets)
        {
            SpawnCloud(offset);
        }

        untilNext = 0f;
    }

    protected override void Update()
    {
        untilNext -= stage?.DeltaTime ?? 0f;
        if (untilNext <= 0f)
        {
            SpawnCloud(0);
            untilNext += random.Range(MinGap, MaxGap);
        }
    }

    public Cloud SpawnCloud(int offset)
    {
        var cloud = pool.GetObject<Cloud>();
        AddChild(cloud);
        cloud.localPosition = new Vector3(0f, random.Range(0f, MaxHeight), 0f);
        cloud.localScale = dir == 1 ? Vector3.One : new Vector3(-1f, 1f, 1f);
        cloud.Setup(this, dir, offset);
        return cloud;
    }
}

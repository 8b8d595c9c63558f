using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// A cloud drifting at two units a second for 30 s, then back to its spawner's pool, fading in
/// and out over a second and a half.
/// </summary>
public sealed class Cloud : Drifter
{
    public const float CloudSpeed = 2f;
    public const float CloudLifetime = 30f;

    private const float Opacity = 0.95f;

    public Cloud(IReadOnlyList<string> cloudSprites)
        : base("Cloud")
    {
        carSprites = cloudSprites;
        spriteRenderer = AddChild(new WorldSprite("Puff", cloudSprites.Count > 0 ? cloudSprites[0] : "env/cloud_1") { sortingLayer = SortingLayers.Clouds });
    }

    public readonly WorldSprite spriteRenderer;

    /// <summary>The cloud pictures (named like the cars' list, whose code the clouds share).</summary>
    public readonly IReadOnlyList<string> carSprites;

    public CloudSpawner? cloudSpawner;

    protected override float Speed => CloudSpeed;

    protected override float Lifetime => CloudLifetime;

    protected override float Fade => 1.5f;

    protected override SimpleObjectPool? HomePool => cloudSpawner?.pool;

    public void Setup(CloudSpawner spawner, int direction, int offset)
    {
        cloudSpawner = spawner;
        if (carSprites.Count > 0)
        {
            spriteRenderer.Sprite = carSprites[spawner.random.Range(0, carSprites.Count)];
        }

        SetOff(direction, offset);
    }

    protected override void SetOpacity(float alpha) => spriteRenderer.color = Rgba.White.WithAlpha(Opacity * alpha);
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// A cloud drifting at two units a second for 30 s, then back to its spawner's pool; it fades in
/// and out over a second and a half so that it never pops up on a zoomed-out view.
/// </summary>
public sealed class Cloud : SceneObject
{
    public const float Speed = 2f;
    public const float Lifetime = 30f;
    public const float Fade = 1.5f;

    private const float Opacity = 0.95f;

    private float elapsed;

    // Only one starting at the spawner fades in; one placed along its way is already in sight.
    private bool fadesIn;

    public Cloud(IReadOnlyList<string> cloudSprites)
        : base("Cloud")
    {
        carSprites = cloudSprites;
        spriteRenderer = AddChild(new WorldSprite("Puff", cloudSprites.Count > 0 ? cloudSprites[0] : "env/cloud_1") { sortingLayer = SortingLayers.Clouds });
    }

    public readonly WorldSprite spriteRenderer;

    /// <summary>The cloud pictures (named like the cars' list, whose code the clouds share).</summary>
    public readonly IReadOnlyList<string> carSprites;

    public int dir;
    public CloudSpawner? cloudSpawner;

    public void Setup(CloudSpawner spawner, int direction, int offset)
    {
        cloudSpawner = spawner;
        dir = direction;
        elapsed = 0f;
        if (carSprites.Count > 0)
        {
            spriteRenderer.Sprite = carSprites[spawner.random.Range(0, carSprites.Count)];
        }

        localPosition += new Vector3(direction * offset, 0f, 0f);
        fadesIn = offset == 0;
        spriteRenderer.color = Rgba.White.WithAlpha(fadesIn ? 0f : Opacity);
    }

    protected override void Update()
    {
        float dt = stage?.DeltaTime ?? 0f;
        localPosition += new Vector3(dir * dt * Speed, 0f, 0f);
        elapsed += dt;
        if (elapsed >= Lifetime)
        {
            cloudSpawner?.pool.ReturnObject(this);
            return;
        }

        spriteRenderer.color = Rgba.White.WithAlpha(Opacity * Math.Clamp(Math.Min(fadesIn ? elapsed : Fade, Lifetime - elapsed) / Fade, 0f, 1f));
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// A car driving past the station at five units a second for 13 s, then back to its spawner's
/// pool, fading in and out over half a second.
/// </summary>
public sealed class Car : Drifter
{
    public const float CarSpeed = 5f;
    public const float CarLifetime = 13f;

    public Car(IReadOnlyList<string> carSprites, IReadOnlyList<float> shadowSize)
        : base("Car")
    {
        this.carSprites = carSprites;
        this.shadowSize = shadowSize;
        shadowRenderer = AddChild(new WorldSprite("Shadow", "car/shadow") { sortingLayer = SortingLayers.Street, sortingOrder = 3, localPosition = new Vector3(0f, -0.04f, 0f) });
        spriteRenderer = AddChild(new WorldSprite("Body", carSprites.Count > 0 ? carSprites[0] : "car/sedan") { pivot = new Vector2(0.5f, 0f), sortingLayer = SortingLayers.Street, sortingOrder = 5 });
    }

    public readonly WorldSprite spriteRenderer;
    public readonly WorldSprite shadowRenderer;
    public readonly IReadOnlyList<string> carSprites;

    /// <summary>The shadow's horizontal scale for each car picture.</summary>
    public readonly IReadOnlyList<float> shadowSize;

    public CarSpawner? carSpawner;

    protected override float Speed => CarSpeed;

    protected override float Lifetime => CarLifetime;

    protected override float Fade => 0.5f;

    protected override SimpleObjectPool? HomePool => carSpawner?.pool;

    /// <summary>The picture drawn, an index into <see cref="carSprites"/>.</summary>
    public int pictureIndex { get; private set; }

    public void Setup(CarSpawner spawner, int direction, int offset)
    {
        // Cars going right pass in front of cars going left.
        spriteRenderer.sortingOrder = direction == 1 ? 5 : 4;
        carSpawner = spawner;
        pictureIndex = carSprites.Count > 0 ? spawner.random.Range(0, carSprites.Count) : 0;
        if (carSprites.Count > 0)
        {
            spriteRenderer.Sprite = carSprites[pictureIndex];
        }

        float shadow = pictureIndex < shadowSize.Count ? shadowSize[pictureIndex] : 1f;
        shadowRenderer.localScale = new Vector3(shadow, 1f, 1f);
        SetOff(direction, offset);
    }

    protected override void SetOpacity(float alpha)
    {
        spriteRenderer.color = Rgba.White.WithAlpha(alpha);
        shadowRenderer.color = Rgba.White.WithAlpha(alpha);
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;

namespace Precinct.Game.Ambience;

/// <summary>
/// A walker on the sidewalk: one of its bodies, freshly dressed, strolls at 0.4 units a second for
/// 160 s, then goes back to the controller's pool. Right-going walkers pass in front.
/// </summary>
public sealed class Pedestrian : SceneObject
{
    public const float Speed = 0.4f;
    public const float Lifetime = 160f;

    private float elapsed;

    public Pedestrian()
        : base("Pedestrian")
    {
        pedestrianObjects.Add(AddChild(new PedestrianSubObject(0, male: true)));
        pedestrianObjects.Add(AddChild(new PedestrianSubObject(1, male: false)));
    }

    public readonly List<PedestrianSubObject> pedestrianObjects = new();

    public static readonly string[] headsMale = { "ped/head_m1", "ped/head_m2", "ped/head_m3" };
    public static readonly string[] headsFemale = { "ped/head_f1", "ped/head_f2", "ped/head_f3" };

    /// <summary>Shirt and trouser colours; at least two differ, so a walker never wears one colour head to toe.</summary>
    public static readonly Rgba[] clothColors =
    {
        Rgba.FromRgb(0x2F6FD6), Rgba.FromRgb(0xE5484D), Rgba.FromRgb(0x4CC46A), Rgba.FromRgb(0xFFC933), Rgba.FromRgb(0x8E6CD8),
        Rgba.FromRgb(0x2A3550), Rgba.FromRgb(0xF08A3C), Rgba.FromRgb(0x9AA0A9), Rgba.FromRgb(0xF5F0E8), Rgba.FromRgb(0x3FB8C4),
    };

    public static readonly Rgba[] shoeColors = { Rgba.FromRgb(0x2A1D14), Rgba.FromRgb(0x1E1E1E), Rgba.FromRgb(0x6B4A2E) };

    /// <summary>The drawing order within the walkers' group: 1 going right (in front), 0 going left.</summary>
    public int sortingGroup { get; private set; }

    public int dir;
    public PedestrianController? pedestrianController;

    /// <summary>The body shown now.</summary>
    public PedestrianSubObject? Shown { get; private set; }

    public void Setup(PedestrianController controller, int direction, int offset)
    {
        pedestrianController = controller;
        dir = direction;
        elapsed = 0f;
        int pick = Draw(0, pedestrianObjects.Count);
        for (int i = 0; i < pedestrianObjects.Count; i++)
        {
            pedestrianObjects[i].SetActive(i == pick);
        }

        Shown = pedestrianObjects[pick];
        localPosition += new Vector3(direction * offset, 0f, 0f);
        Shown.Setup(this);
        sortingGroup = direction == 1 ? 1 : 0;
        SetGroupOrder(sortingGroup);
    }

    protected override void Update()
    {
        float dt = stage?.DeltaTime ?? 0f;
        if (elapsed >= Lifetime)
        {
            pedestrianController?.pool.ReturnObject(this);
            return;
        }

        localPosition += new Vector3(dir * dt * Speed, 0f, 0f);
        elapsed += dt;
    }

    /// <summary>A draw from the walkers' own stream (decoration never takes one from the game's).</summary>
    public int Draw(int low, int highExclusive) => pedestrianController?.random.Range(low, highExclusive) ?? low;

    /// <summary>Any cloth colour that is not fully transparent.</summary>
    public Rgba GetRandomClothColor()
    {
        Rgba c;
        do
        {
            c = clothColors[Draw(0, clothColors.Length)];
        }
        while (c.a <= 0f);

        return c;
    }

    /// <summary>A cloth colour other than <paramref name="excludeColor"/>, drawn again until it differs.</summary>
    public Rgba GetRandomClothColor(Rgba excludeColor)
    {
        Rgba c;
        do
        {
            c = GetRandomClothColor();
        }
        while (c == excludeColor);

        return c;
    }

    public Rgba GetRandomShoeColor() => shoeColors[Draw(0, shoeColors.Length)];

    /// <summary>Five per cent darker, for the far sleeve, leg and shoe.</summary>
    public static Rgba GetDarkifiedColor(Rgba color) => new(color.r * 0.95f, color.g * 0.95f, color.b * 0.95f, color.a);

    public string GetRandomHead(bool male)
    {
        var heads = male ? headsMale : headsFemale;
        return heads[Draw(0, heads.Length)];
    }

    /// <summary>Right-going walkers are drawn in front: their parts sit ten orders above the others'.</summary>
    private void SetGroupOrder(int group)
    {
        foreach (var body in pedestrianObjects)
        {
            for (int i = 0; i < body.ChildCount; i++)
            {
                if (body.GetChild(i) is Precinct.Engine.World.WorldSprite part)
                {
                    part.sortingOrder = (part.sortingOrder % 10) + (group * 10);
                }
            }
        }
    }
}

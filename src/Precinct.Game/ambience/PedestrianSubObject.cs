using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>One body of a walker (a man or a woman), dressed anew each time the walker sets off.</summary>
public sealed class PedestrianSubObject : SceneObject
{
    public PedestrianSubObject(int id, bool male)
        : base(male ? "Man" : "Woman")
    {
        this.id = id;
        this.male = male;

        // The body pictures are drawn small; this size puts a walker's head at the height of a car's roof.
        localScale = new Vector3(BodyScale, BodyScale, 1f);
        trousersBackParts.Add(Part("TrousersBack", "ped/trousers_back", 1));
        shoeBackParts.Add(Part("ShoeBack", "ped/shoe_back", 2));
        trousersFrontParts.Add(Part("TrousersFront", "ped/trousers_front", 3));
        shoeFrontParts.Add(Part("ShoeFront", "ped/shoe_front", 4));
        shirtMainParts.Add(Part("Shirt", "ped/shirt", 5));
        head = Part("Head", male ? "ped/head_m1" : "ped/head_f1", 6);
        tie = male ? Part("Tie", "ped/tie", 7) : null;
        shirtSleeveParts.Add(Part("Sleeve", "ped/sleeve", 8));
        Part("Hand", "ped/hand", 9);
    }

    public const float BodyScale = 1.7f;

    /// <summary>A content tag; the code does not read it.</summary>
    public readonly int id;

    public readonly bool male;
    public readonly WorldSprite head;
    public readonly List<WorldSprite> shirtMainParts = new();
    public readonly List<WorldSprite> shirtSleeveParts = new();
    public readonly List<WorldSprite> trousersFrontParts = new();
    public readonly List<WorldSprite> trousersBackParts = new();
    public readonly List<WorldSprite> shoeFrontParts = new();
    public readonly List<WorldSprite> shoeBackParts = new();
    public readonly WorldSprite? tie;

    public Rgba shirtColor { get; private set; }
    public Rgba trousersColor { get; private set; }
    public Rgba shoeColor { get; private set; }

    /// <summary>Shirt and trousers in two different colours, shoes (white for women), a head, maybe a tie.</summary>
    public void Setup(Pedestrian pedestrian)
    {
        shirtColor = pedestrian.GetRandomClothColor();
        trousersColor = pedestrian.GetRandomClothColor(shirtColor);
        shoeColor = male ? pedestrian.GetRandomShoeColor() : Rgba.White;
        head.Sprite = pedestrian.GetRandomHead(male);
        Paint(shirtMainParts, shirtColor);
        Paint(shirtSleeveParts, Pedestrian.GetDarkifiedColor(shirtColor));
        Paint(trousersFrontParts, trousersColor);
        Paint(trousersBackParts, Pedestrian.GetDarkifiedColor(trousersColor));
        Paint(shoeFrontParts, shoeColor);
        Paint(shoeBackParts, Pedestrian.GetDarkifiedColor(shoeColor));
        tie?.SetActive(pedestrian.Draw(0, 2) == 0);
    }

    private static void Paint(List<WorldSprite> parts, Rgba color)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].color = color;
        }
    }

    private WorldSprite Part(string partName, string sprite, int order) => AddChild(new WorldSprite(partName, sprite)
    {
        pivot = new Vector2(0.5f, 0f),
        sortingLayer = SortingLayers.StreetFront,
        sortingOrder = order,
    });
}

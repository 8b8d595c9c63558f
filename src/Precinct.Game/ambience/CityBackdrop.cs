using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// What surrounds the station: a sky that always fills the view, the distant skyline, the street,
/// the park on its near side, trees and lamps on the sidewalk. Cars and clouds come from their spawners.
/// </summary>
public sealed class CityBackdrop : SceneObject
{
    private const float CloudSpan = 70f;

    private readonly Camera2D camera;
    private readonly WorldSprite sky;

    public CityBackdrop(Camera2D camera)
        : base("CityBackdrop")
    {
        this.camera = camera;
        sky = AddChild(new WorldSprite("Sky", "env/sky") { drawMode = SpriteDrawMode.Sliced, sortingLayer = SortingLayers.Sky });

        float street = StationView.StreetLevel;
        AddChild(new WorldSprite("Skyline", "env/skyline")
        {
            drawMode = SpriteDrawMode.TiledHorizontally,
            size = new Vector2(CloudSpan * 2f + 40f, 4.2f),
            pivot = new Vector2(0.5f, 0f),
            sortingLayer = SortingLayers.FarCity,
            localPosition = new Vector3(0f, street - 0.1f, 0f),
        });
        AddChild(new WorldSprite("Street", "env/street")
        {
            drawMode = SpriteDrawMode.TiledHorizontally,
            size = new Vector2(CloudSpan * 2f + 40f, 1.8f),
            pivot = new Vector2(0.5f, 1f),
            sortingLayer = SortingLayers.Street,
            localPosition = new Vector3(0f, street, 0f),
        });
        AddNearSide(street - 1.78f);
        foreach (float x in new[] { -22.6f, 22.1f, -31.5f, 31f })
        {
            AddProp("Tree", "env/tree", x, street - 0.15f);
        }

        foreach (float x in new[] { -26.8f, 26.3f })
        {
            AddProp("Lamp", "env/lamp", x, street - 0.2f);
        }
    }

    /// <summary>
    /// Below the road, down to the lowest the camera can look: the near pavement, then a park of
    /// lawn with a hedge along the verge and two footpaths lined with trees, lamps and benches.
    /// Its props stand low enough to stay out of the station's usual view.
    /// </summary>
    private void AddNearSide(float top)
    {
        float walkBottom = top - NearWalkHeight;
        for (int i = 0; i < LawnTiles; i++)
        {
            AddStrip("Lawn" + i, "env/lawn", walkBottom + 0.02f - i * LawnHeight, LawnHeight, 0);
        }

        AddStrip("NearWalk", "env/near_walk", top, NearWalkHeight, 1);
        AddStrip("Hedge", "env/hedge", walkBottom - 0.1f, 0.6f, 2);
        for (int row = 0; row < FootpathTops.Length; row++)
        {
            // The lower row is shifted so the trees of the two rows do not line up.
            float path = FootpathTops[row], shift = row * 4.2f;
            AddStrip("Footpath", "env/footpath", path, 0.7f, 2);
            float feet = path - 0.08f;
            foreach (float x in new[] { -38f, -29.5f, -18.5f, -6f, 5.5f, 17f, 28.5f, 39f })
            {
                AddProp("ParkTree", "env/park_tree", x + shift, feet + 0.05f);
            }

            foreach (float x in new[] { -33.5f, -12f, 11.5f, 33f })
            {
                AddProp("ParkLamp", "env/lamp", x + shift, feet);
                AddProp("Bench", "env/bench", x + shift + 2.6f, feet - 0.05f);
            }
        }
    }

    private const float NearWalkHeight = 1f;
    private const float LawnHeight = 5.12f;
    private const int LawnTiles = 3;

    /// <summary>The tops of the park's two footpaths, below the road and down the park.</summary>
    private static readonly float[] FootpathTops = { StationView.StreetLevel - 6.9f, StationView.StreetLevel - 12.2f };

    private void AddStrip(string name, string sprite, float top, float height, int order) => AddChild(new WorldSprite(name, sprite)
    {
        drawMode = SpriteDrawMode.TiledHorizontally,
        size = new Vector2(CloudSpan * 2f + 40f, height),
        pivot = new Vector2(0.5f, 1f),
        sortingLayer = SortingLayers.Street,
        sortingOrder = order,
        localPosition = new Vector3(0f, top, 0f),
    });

    private void AddProp(string name, string sprite, float x, float y) => AddChild(new WorldSprite(name, sprite)
    {
        pivot = new Vector2(0.5f, 0f),
        sortingLayer = SortingLayers.StreetFront,
        localPosition = new Vector3(x, y, 0f),
    });

    protected override void Update()
    {
        var view = camera.ViewRect;
        sky.localPosition = new Vector3(view.center.X, view.center.Y, 0f);
        sky.size = new Vector2(view.width + 2f, view.height + 2f);
    }
}

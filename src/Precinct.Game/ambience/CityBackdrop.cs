using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// What surrounds the station: a sky that always fills the view, the distant skyline, the street
/// and the ground under it, trees and lamps on the sidewalk. Cars and clouds come from their spawners.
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
        AddChild(new WorldSprite("Ground", "env/ground")
        {
            drawMode = SpriteDrawMode.TiledHorizontally,
            size = new Vector2(CloudSpan * 2f + 40f, 24f),
            pivot = new Vector2(0.5f, 1f),
            sortingLayer = SortingLayers.Street,
            localPosition = new Vector3(0f, street - 1.78f, 0f),
        });

        foreach (float x in new[] { -22.6f, 22.1f, -31.5f, 31f })
        {
            AddProp("Tree", "env/tree", x, street - 0.15f);
        }

        foreach (float x in new[] { -26.8f, 26.3f })
        {
            AddProp("Lamp", "env/lamp", x, street - 0.2f);
        }
    }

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

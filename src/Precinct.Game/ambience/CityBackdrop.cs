using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// What surrounds the station: a sky that always fills the view, the distant skyline, the street
/// and the ground under it, trees and lamps on the sidewalk, and clouds drifting by.
/// </summary>
public sealed class CityBackdrop : SceneObject
{
    private const float CloudSpan = 70f;

    private readonly Camera2D camera;
    private readonly WorldSprite sky;
    private readonly List<(WorldSprite cloud, float speed)> clouds = new();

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

        AddCloud("env/cloud_1", -24f, 0.8f, 0.35f);
        AddCloud("env/cloud_2", 4f, 3.2f, 0.22f);
        AddCloud("env/cloud_3", 17f, -1.6f, 0.28f);
        AddCloud("env/cloud_2", -9f, -3.2f, 0.26f);
        AddCloud("env/cloud_2", -48f, 4.5f, 0.18f);
        AddCloud("env/cloud_1", 52f, 1.5f, 0.3f);
        AddCloud("env/cloud_3", 38f, 5.5f, 0.2f);
    }

    private void AddProp(string name, string sprite, float x, float y) => AddChild(new WorldSprite(name, sprite)
    {
        pivot = new Vector2(0.5f, 0f),
        sortingLayer = SortingLayers.StreetFront,
        localPosition = new Vector3(x, y, 0f),
    });

    private void AddCloud(string sprite, float x, float y, float speed)
    {
        var cloud = AddChild(new WorldSprite("Cloud", sprite)
        {
            sortingLayer = SortingLayers.Clouds,
            localPosition = new Vector3(x, y, 0f),
            color = Rgba.White.WithAlpha(0.95f),
        });
        clouds.Add((cloud, speed));
    }

    protected override void Update()
    {
        var view = camera.ViewRect;
        sky.localPosition = new Vector3(view.center.X, view.center.Y, 0f);
        sky.size = new Vector2(view.width + 2f, view.height + 2f);

        float dt = stage?.DeltaTime ?? 0f;
        for (int i = 0; i < clouds.Count; i++)
        {
            var (cloud, speed) = clouds[i];
            float x = cloud.localPosition.X + speed * dt;
            if (x > CloudSpan)
            {
                x -= CloudSpan * 2f;
            }

            cloud.localPosition = cloud.localPosition with { X = x };
        }
    }
}

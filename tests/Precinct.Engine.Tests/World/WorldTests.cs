/*
 * Runs the world side of the engine without a window: particles, sprite draw order, camera
 * projection and ray casts against colliders. A test builds a host with TestHost.Create, hangs
 * objects under Stage.WorldRoot and steps the host before it looks at the outcome. The drawing
 * tests then read host.LastFrame, by way of DrawnPictures or TestHost.DrawnRect, while the ray
 * cast test works on the scene that Street builds and reads the list RaycastWorld fills.
 */
using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Rendering;
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.World;

namespace Precinct.Engine.Tests.World;

public class WorldTests
{
    /// <summary>
    /// Turns the last frame into picture ids in the order the items were drawn, so a test can
    /// compare draw order as plain strings. Items of a kind other than Quad are left out, and
    /// item.sprite is an index into Assets.Sprites. The host must have been stepped first.
    /// </summary>
    private static List<string> DrawnPictures(HeadlessHost host)
    {
        var drawn = new List<string>();
        foreach (var item in host.LastFrame.Items)
        {
            if (item.kind == DrawKind.Quad)
            {
                drawn.Add(host.Stage.Assets.Sprites[item.sprite].Id);
            }
        }

        return drawn;
    }

    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 0)]
    public void Particles_fly_unless_motion_is_reduced(bool reduced, int drawn)
    {
        var host = TestHost.Create(TestHost.Pictures("fx/spark"));
        host.Stage.ReduceMotion = reduced;
        // The 12 is the burst of 8 plus 20 a second over 0.2 s, which is 4. A lifetime of 5 s
        // outlasts the run, so no particle dies before the count.
        var sparks = host.Stage.WorldRoot.AddChild(new ParticleEffect("Sparks", "fx/spark") { rate = 20f, playing = true, lifetime = 5f });
        host.Step();
        sparks.Burst(8);
        host.RunFor(0.2f);

        Assert.Equal(drawn, sparks.AliveCount);
        Assert.Equal(drawn, DrawnPictures(host).Count(id => id == "fx/spark"));
    }

    [Fact]
    public void Sprites_draw_back_to_front_by_layer_then_order_then_scene_order()
    {
        var pictures = new AssetCatalog();
        var host = TestHost.Create(pictures);
        var world = host.Stage.WorldRoot;

        // Uses one id as both picture id and node name, and registers the picture in the catalog
        // the host already holds. Adding order matters: it is the last tie-break among equal layer
        // and order.
        WorldSprite Add(SceneObject parent, string id, int layer, int order)
        {
            pictures.Add(id, 100, 100);
            return parent.AddChild(new WorldSprite(id, id) { sortingLayer = layer, sortingOrder = order });
        }

        Add(world, "road", 0, 0);
        Add(world, "car", 1, 5);
        var building = Add(world, "building", 1, 0);
        Add(building, "window", 1, 0);
        Add(world, "sky", -1, 0);
        Add(world, "cop", 1, 5);
        Add(world, "hidden", 2, 0).SetActive(false);
        var crowd = world.AddChild(new SceneObject("Crowd"));
        var walkers = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // Enough equal keys that an unstable sort would shuffle them.
            walkers.Add("walker " + i);
            Add(crowd, "walker " + i, 1, 2);
        }

        // The ghost has the walkers' layer and order and is itself switched on; only its parent is
        // off, which must be enough to keep it out of the frame.
        var hiddenCrowd = world.AddChild(new SceneObject("Hidden crowd"));
        Add(hiddenCrowd, "ghost", 1, 2);
        hiddenCrowd.SetActive(false);
        host.Step();

        // Layer -1 comes first, then 0. Within layer 1 the order 0 pair precedes the walkers at 2,
        // and car and cop at 5 come last although the car was added before the building. The
        // window has its parent's keys and follows it.
        var expected = new List<string> { "sky", "road", "building", "window" };
        expected.AddRange(walkers);
        expected.AddRange(new[] { "car", "cop" });
        Assert.Equal(expected, DrawnPictures(host));
    }

    [Fact]
    public void World_sprites_are_drawn_where_the_camera_sees_them()
    {
        var pictures = new AssetCatalog();
        pictures.Add("world/desk", 200, 100);
        var host = TestHost.Create(pictures);
        var parent = host.Stage.WorldRoot.AddChild(new SceneObject("Office") { localPosition = new Vector3(2f, 1f, 0f), localScale = new Vector3(2f, 2f, 1f) });
        var desk = parent.AddChild(new WorldSprite("Desk", "world/desk") { pivot = new Vector2(0.5f, 0f) });
        // Looking at the office's origin puts that point at 667, 375 on the screen. With the pivot
        // at the bottom middle, the 150 x 75 picture reaches 75 pixels to either side and 75 up.
        host.Stage.WorldCamera.position = new Vector2(2f, 1f);
        host.Step();

        // 37.5 pixels per unit; the desk is 2 x 1 units, doubled by its parent, standing on the office's origin.
        TestHost.AssertRect(new RectF(667f - 75f, 375f - 75f, 150f, 75f), TestHost.DrawnRect(host, "world/desk"));
        Assert.Equal(new Vector2(2f, 1f), desk.WorldPosition);
    }

    private static (HeadlessHost host, List<SceneObject> hits) Street()
    {
        var host = TestHost.Create();
        var world = host.Stage.WorldRoot;

        SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
        {
            var o = parent.AddChild(new SceneObject(name) { localPosition = new Vector3(x, y, 0f) });
            o.AddComponent(new BoxCollider2D(new Vector2(w, h)));
            return o;
        }

        Box(world, "Kiosk", 0f, 0f, 2f, 2f);
        var car = Box(world, "Car", 0.5f, 0f, 2f, 1f);
        Box(car, "Driver", 0f, 0.25f, 0.5f, 0.5f);
        // Covers the other boxes around the origin, so it would turn up in several rows if an
        // inactive object could be hit.
        Box(world, "Parked", 0f, 0f, 4f, 4f).SetActive(false);
        var sign = Box(world, "Sign", 0f, 0f, 4f, 4f);
        // Only the collider is off, not the object, so the sign is never hit while its child, the
        // poster, still is.
        sign.GetComponent<BoxCollider2D>()!.enabled = false;
        Box(sign, "Poster", 0.2f, 0f, 0.6f, 0.6f);

        // Turned a quarter counter-clockwise and doubled: the bench's local x runs up the world.
        var plaza = world.AddChild(new SceneObject("Plaza") { localPosition = new Vector3(10f, 0f, 0f), localRotation = 90f, localScale = new Vector3(2f, 2f, 1f) });
        // Local (1, 0) turns to (0, 1), doubles to (0, 2) and lands at (10, 2). The 1 x 0.5 box
        // becomes 1 wide and 2 high: x 9.5 to 10.5, y 1 to 3. Hence 2.9 hits and 3.1 misses.
        Box(plaza, "Bench", 1f, 0f, 1f, 0.5f);
        host.Step();
        return (host, new List<SceneObject>());
    }

    [Theory]
    [InlineData(0f, 0f, "Kiosk,Car,Poster")]
    [InlineData(0.6f, 0.3f, "Kiosk,Car,Driver")]
    [InlineData(0.35f, 0.1f, "Kiosk,Car,Driver,Poster")]
    [InlineData(1.2f, 0.4f, "Car")]
    [InlineData(-0.9f, 0.9f, "Kiosk")]
    [InlineData(3f, 3f, "")]
    [InlineData(10f, 2f, "Bench")]
    [InlineData(10f, 2.9f, "Bench")]
    [InlineData(10.45f, 1.2f, "Bench")]
    [InlineData(10.6f, 2f, "")]
    [InlineData(10f, 3.1f, "")]
    [InlineData(12f, 0f, "")]
    public void A_world_ray_cast_returns_every_collider_under_the_point_in_scene_order(float x, float y, string expected)
    {
        var (host, hits) = Street();

        host.Stage.RaycastWorld(new Vector2(x, y), hits);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.name)));
    }
}

/*
 * Checks Camera2D's conversions between screen and world, and how CameraRig moves that camera. Rig
 * puts a rig with a base orthographic size of 10 into a headless host and snaps it to its target,
 * so each test starts at rest. Tests then change the target, zoom, offset or bounds and step the
 * host, since the camera takes up the new goal during a step. A sharpness of 0 lets one step
 * settle the camera, while the default of 8 makes it glide and need more time.
 */
using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Camera;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is half the view's height in world units, so pixels per unit is the
    /// screen height over twice that size: 750 / 20 = 37.5 and 1080 / 12 = 90. The width plays no
    /// part, as the portrait case shows with 1200 / 40 = 30.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 10f, 37.5f)]
    [InlineData(1920, 1080, 6f, 90f)]
    [InlineData(800, 1200, 20f, 30f)]
    public void Screen_and_world_points_convert_both_ways(int width, int height, float orthographicSize, float pixelsPerUnit)
    {
        var camera = new Camera2D { position = new Vector2(12.5f, -4f), orthographicSize = orthographicSize };
        camera.SetScreenSize(new Vector2(width, height));

        Assert.Equal(pixelsPerUnit, camera.PixelsPerUnit, 0.0001f);
        TestHost.AssertNear(new Vector2(width / 2f, height / 2f), camera.WorldToScreenPoint(camera.position));

        // One unit up in the world is PixelsPerUnit pixels up the screen (screen y grows downwards).
        var above = camera.WorldToScreenPoint(camera.position + new Vector2(1f, 1f));
        TestHost.AssertNear(new Vector2(width / 2f + pixelsPerUnit, height / 2f - pixelsPerUnit), above);

        foreach (var screen in new[] { Vector2.Zero, new Vector2(width, height), new Vector2(37f, height - 5f) })
        {
            // Converting a screen point to the world and back must return it, at the corners as
            // well as inside.
            TestHost.AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 0.001f);
        }

        var view = camera.ViewRect;
        // The screen's top left corner is the view's left edge and its greatest y, because y grows
        // upwards in the world.
        TestHost.AssertNear(new Vector2(view.x, view.yMax), camera.ScreenToWorldPoint(Vector2.Zero), 0.001f);
    }

    private static (HeadlessHost host, CameraRig rig) Rig(float sharpness = 8f)
    {
        var host = TestHost.Create();
        var rig = host.Stage.Systems.AddChild(new CameraRig(host.Stage.WorldCamera, 10f) { followSharpness = sharpness });
        rig.SnapToTarget();
        return (host, rig);
    }

    [Fact]
    public void The_rig_eases_towards_its_target_every_frame_and_arrives()
    {
        var (host, rig) = Rig();
        var camera = rig.Camera;
        rig.target = new Vector2(20f, -6f);
        rig.zoom = 2f;

        float distance = Vector2.Distance(camera.position, rig.target);
        host.Step();
        float afterOne = Vector2.Distance(camera.position, rig.target);
        // Bounded on both sides: the rig must move in the first frame, yet still have more than
        // half the way to go.
        Assert.True(afterOne < distance && afterOne > distance * 0.5f, "one frame should cover only part of the way, covered " + (distance - afterOne));

        for (int i = 0; i < 30; i++)
        {
            float before = Vector2.Distance(camera.position, rig.target);
            host.Step();
            // Each frame must bring the camera strictly nearer, so overshooting or swinging around
            // the target would fail.
            Assert.True(Vector2.Distance(camera.position, rig.target) < before);
        }

        host.RunFor(2f);
        TestHost.AssertNear(rig.target, camera.position, 0.001f);
        // Zoom divides the base size: 10 / 2 = 5.
        Assert.Equal(5f, camera.orthographicSize, 0.001f);
    }

    [Fact]
    public void A_rig_without_sharpness_snaps_in_one_frame()
    {
        var (host, rig) = Rig(sharpness: 0f);
        rig.target = new Vector2(-3f, 4f);
        rig.offset = new Vector2(1f, 1f);

        host.Step();

        // The goal is target plus offset: (-3, 4) + (1, 1) = (-2, 5).
        TestHost.AssertNear(new Vector2(-2f, 5f), rig.Camera.position, 0.0001f);
    }

    [Fact]
    public void With_motion_reduced_a_gliding_rig_cuts_to_its_goal_in_one_frame_and_glides_again_once_allowed()
    {
        var (host, rig) = Rig();
        host.Stage.ReduceMotion = true;
        rig.target = new Vector2(20f, -6f);
        rig.zoom = 2f;
        host.Step();
        TestHost.AssertNear(rig.target, rig.Camera.position, 0.0001f);
        Assert.Equal(5f, rig.Camera.orthographicSize, 0.0001f);

        host.Stage.ReduceMotion = false;
        rig.target = new Vector2(0f, 0f);
        host.Step();
        // The new target is about 21 units away; a rig that still cut would be at distance 0 after
        // this one step.
        Assert.True(Vector2.Distance(rig.Camera.position, rig.target) > 1f, "the rig should glide again");
    }

    [Theory]
    [InlineData(1100f, 200f, 1.25f)]
    [InlineData(100f, 700f, 0.8f)]
    [InlineData(667f, 375f, 2f)]
    public void ZoomAt_keeps_the_world_point_under_the_cursor_in_place(float x, float y, float factor)
    {
        var (host, rig) = Rig(sharpness: 0f);
        rig.target = new Vector2(5f, 5f);
        host.Step();
        var cursor = new Vector2(x, y);
        // Taken before the zoom, as the world point that must lie under the cursor afterwards.
        var under = rig.Camera.ScreenToWorldPoint(cursor);

        rig.ZoomAt(cursor, factor);
        host.Step();

        // The rig starts at zoom 1, so after one call the zoom equals the factor.
        Assert.Equal(factor, rig.zoom, 0.0001f);
        TestHost.AssertNear(under, rig.Camera.ScreenToWorldPoint(cursor), 0.001f);
    }

    [Fact]
    public void Zoom_stops_at_its_limits_without_moving_the_view()
    {
        var (host, rig) = Rig(sharpness: 0f);
        var cursor = new Vector2(1200f, 100f);

        rig.ZoomAt(cursor, 10f);
        Assert.Equal(rig.maxZoom, rig.zoom);
        var target = rig.target;
        rig.ZoomAt(cursor, 1.5f);
        // At the limit the zoom cannot change, so the target must not shift towards the cursor
        // either; otherwise further scrolling would slide the view.
        Assert.Equal(target, rig.target);

        rig.ZoomAt(cursor, 0.01f);
        Assert.Equal(rig.minZoom, rig.zoom);
        host.Step();
        Assert.Equal(10f / rig.minZoom, rig.Camera.orthographicSize, 0.0001f);
    }

    /// <summary>
    /// At size 10 the view is 20 high, so within bounds 40 high the camera's y can only lie between
    /// 10 and 30. The first three targets lie outside the permitted range and must be held back.
    /// </summary>
    [Theory]
    [InlineData(-50f, -50f)]
    [InlineData(500f, 500f)]
    [InlineData(0f, 40f)]
    [InlineData(50f, 20f)]
    public void Bounds_keep_the_whole_view_inside_them(float targetX, float targetY)
    {
        var (host, rig) = Rig();
        var bounds = new RectF(0f, 0f, 100f, 40f);
        rig.bounds = bounds;
        rig.target = new Vector2(targetX, targetY);

        host.RunFor(3f);

        var view = rig.Camera.ViewRect;
        Assert.True(
            view.x >= bounds.x - 0.001f && view.y >= bounds.y - 0.001f && view.xMax <= bounds.xMax + 0.001f && view.yMax <= bounds.yMax + 0.001f,
            "view " + view + " leaves " + bounds);
        // The centre of the bounds is a permitted position, so here the rig must reach its target
        // exactly and not merely stay inside.
        if (targetX == 50f && targetY == 20f)
        {
            TestHost.AssertNear(new Vector2(50f, 20f), rig.Camera.position, 0.001f);
        }
    }

    [Fact]
    public void Bounds_smaller_than_the_view_centre_it_and_panning_cannot_leave_them()
    {
        var (host, rig) = Rig(sharpness: 0f);
        // The bounds run from x = 10 to 30, narrower than the view, so x is fixed at their centre,
        // 20, however far the pan goes.
        rig.bounds = new RectF(10f, 0f, 20f, 100f);

        rig.PanByScreenDelta(new Vector2(-100000f, 0f));
        host.Step();
        Assert.Equal(20f, rig.Camera.position.X, 0.001f);

        rig.PanByScreenDelta(new Vector2(0f, 100000f));
        host.Step();
        // Dragging down the screen moves the view up the world. It stops with its top edge at 100,
        // which puts the centre half a view height lower, at 100 - 10 = 90.
        Assert.Equal(90f, rig.Camera.position.Y, 0.001f);
    }
}

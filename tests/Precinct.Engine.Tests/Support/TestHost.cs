using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Rendering;

namespace Precinct.Engine.Tests.Support;

/// <summary>Builds headless games on a fixed clock and reads back what their frames drew.</summary>
internal static class TestHost
{
    public static readonly DateTime NewYear = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static HeadlessHost Create(AssetCatalog? pictures = null, ulong seed = 7) =>
        HeadlessHost.Create(pictures ?? Pictures(), NewYear, TimeSpan.Zero, seed);

    /// <summary>A catalog with the plain white picture the lists use, plus one 16x16 picture per extra id.</summary>
    public static AssetCatalog Pictures(params string[] extra)
    {
        var catalog = new AssetCatalog();
        catalog.Add("ui/white", 16, 16);
        foreach (var id in extra)
        {
            catalog.Add(id, 16, 16);
        }

        return catalog;
    }

    /// <summary>The screen rectangle of the one quad the last frame drew with this picture.</summary>
    public static RectF DrawnRect(HeadlessHost host, string pictureId)
    {
        int index = host.Stage.Assets.Find(pictureId)!.Index;
        var quads = new List<DrawItem>();
        foreach (var item in host.LastFrame.Items)
        {
            if (item.kind == DrawKind.Quad && item.sprite == index)
            {
                quads.Add(item);
            }
        }

        var quad = Assert.Single(quads);
        return Bounds(quad);
    }

    public static RectF Bounds(in DrawItem quad)
    {
        float x0 = MathF.Min(MathF.Min(quad.p0.X, quad.p1.X), MathF.Min(quad.p2.X, quad.p3.X));
        float x1 = MathF.Max(MathF.Max(quad.p0.X, quad.p1.X), MathF.Max(quad.p2.X, quad.p3.X));
        float y0 = MathF.Min(MathF.Min(quad.p0.Y, quad.p1.Y), MathF.Min(quad.p2.Y, quad.p3.Y));
        float y1 = MathF.Max(MathF.Max(quad.p0.Y, quad.p1.Y), MathF.Max(quad.p2.Y, quad.p3.Y));
        return RectF.FromMinMax(x0, y0, x1, y1);
    }

    public static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            "Expected " + expected + " but was " + actual);
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, "Expected " + expected + " but was " + actual);

    /// <summary>Holds the primary pointer at a screen point for one frame.</summary>
    public static void HoldAt(HeadlessHost host, Vector2 point)
    {
        host.Stage.Input.SetPointer(point, true);
        host.Step();
    }

    public static void ReleaseAt(HeadlessHost host, Vector2 point)
    {
        host.Stage.Input.SetPointer(point, false);
        host.Step();
    }
}

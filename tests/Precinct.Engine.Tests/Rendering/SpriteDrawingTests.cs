/*
 * Checks the geometry that sprite drawing puts into a render queue for radial fills and nine-slice
 * pictures. Each test draws one picture into a fresh queue and then examines the queued items:
 * their corners, texture coordinates, total area and, for radial fills, which sample points they
 * cover. The small geometry helpers at the top work out the expected answer independently of the
 * drawing code. The y axis points up here, while the texture's v coordinate runs down from the
 * top.
 */
using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Rendering;

public class SpriteDrawingTests
{
    // Wider than tall, so the corners are not at the diagonals of a square.
    private static readonly RectF Ring = new(10f, 20f, 120f, 60f);

    private static SpriteInfo Picture(int width = 64, int height = 64, SliceBorder slice = default) =>
        new AssetCatalog().Add("ui/ring", width, height, slice);

    /// <summary>
    /// Twice the signed area of the triangle a, b, c: the sign tells on which side of the line a-b
    /// the point c lies, and half the absolute value is the area.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges, so the test works for
    /// either winding. A zero counts for neither side, which makes points on an edge count as
    /// inside.
    /// </summary>
    private static bool Inside(Vector2 p, in DrawItem t)
    {
        float d1 = Cross(t.p0, t.p1, p), d2 = Cross(t.p1, t.p2, p), d3 = Cross(t.p2, t.p0, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    /// <summary>The angle of a point around the centre, clockwise from straight up, in turns (0..1).</summary>
    private static float Turns(Vector2 p, Vector2 centre)
    {
        // The arguments are x then y, the reverse of the usual order, so the angle starts at
        // straight up and grows clockwise. A point directly right of the centre gives 0.25; one
        // directly left gives -0.25, which becomes 0.75.
        float a = MathF.Atan2(p.X - centre.X, p.Y - centre.Y) / MathF.Tau;
        return a < 0f ? a + 1f : a;
    }

    private static RenderQueue Radial(float fill)
    {
        var queue = new RenderQueue();
        SpriteDrawing.Radial(queue, Picture(), Affine2.Identity, Ring, Rgba.White, fill);
        return queue;
    }

    /// <summary>
    /// Only quarter steps have an area share equal to the fill, since each quadrant holds a quarter
    /// of the rectangle. At other fills the angle and the area differ, so NaN skips the area check
    /// and the point samples decide.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.1f, float.NaN)]
    [InlineData(0.4f, float.NaN)]
    [InlineData(0.9f, float.NaN)]
    [InlineData(0.999f, float.NaN)]
    public void A_radial_fill_covers_exactly_the_part_of_the_rectangle_swept_clockwise_from_the_top(float fill, float areaShare)
    {
        var queue = Radial(fill);
        var centre = Ring.center;

        float area = 0f;
        foreach (var t in queue.Items)
        {
            // A triangle is stored in a four-corner item by repeating its third corner.
            Assert.Equal(t.p2, t.p3);
            area += MathF.Abs(Cross(t.p0, t.p1, t.p2)) * 0.5f;
            foreach (var (p, uv) in new[] { (t.p0, t.uv0), (t.p1, t.uv1), (t.p2, t.uv2) })
            {
                Assert.True(Ring.Contains(p) || Vector2.Distance(p, centre) < 1e-3f, p + " is outside the picture");
                // Texture coordinates must follow the position in the full rectangle, so a partial
                // fill reveals the picture without stretching it. The bottom edge, y = 20, maps to
                // v = 1 and the top, y = 80, to v = 0.
                TestHost.AssertNear(new Vector2((p.X - Ring.x) / Ring.width, 1f - (p.Y - Ring.y) / Ring.height), uv, 1e-4f);
            }
        }

        if (!float.IsNaN(areaShare))
        {
            Assert.Equal(areaShare * Ring.width * Ring.height, area, 0.05f);
        }

        // Samples the centres of 3 x 3 squares, 40 across and 20 up, so no sample falls on the
        // outline of the rectangle.
        for (float x = Ring.x + 1.5f; x < Ring.xMax; x += 3f)
        {
            for (float y = Ring.y + 1.5f; y < Ring.yMax; y += 3f)
            {
                var p = new Vector2(x, y);
                float turns = Turns(p, centre);
                // Points within 0.005 turns of the sweep's end, or just past its start, are
                // skipped because rounding decides which side they fall on.
                if (MathF.Abs(turns - fill) < 0.005f || turns < 0.005f)
                {
                    continue;
                }

                int covering = 0;
                foreach (var t in queue.Items)
                {
                    covering += Inside(p, t) ? 1 : 0;
                }

                // Demands a count of exactly one inside the sweep, so overlapping triangles fail
                // as well as gaps.
                Assert.True(covering == (turns < fill ? 1 : 0), p + " at " + turns + " turns is covered " + covering + " times");
            }
        }
    }

    [Fact]
    public void The_top_right_quarter_is_two_triangles_meeting_at_the_corner()
    {
        var queue = Radial(0.25f);

        Assert.Equal(2, queue.Count);
        var expected = new[] { Ring.center, new Vector2(70f, 80f), new Vector2(130f, 80f), new Vector2(130f, 50f) };
        var corners = new List<Vector2>();
        foreach (var t in queue.Items)
        {
            corners.AddRange(new[] { t.p0, t.p1, t.p2 });
        }

        // Checked in both directions: no triangle has a corner elsewhere, and none of the four
        // expected points is missing. The top right corner must be among them, or the fill would
        // cut across it.
        Assert.All(corners, c => Assert.Contains(expected, e => Vector2.Distance(e, c) < 1e-3f));
        Assert.All(expected, e => Assert.Contains(corners, c => Vector2.Distance(e, c) < 1e-3f));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 1)]
    public void Empty_and_full_fills_draw_nothing_or_the_whole_picture(float fill, int quads)
    {
        var queue = Radial(fill);

        Assert.Equal(quads, queue.Count);
        if (quads == 1)
        {
            var q = queue[0];
            TestHost.AssertRect(Ring, TestHost.Bounds(q));
            // Differing last corners show that a full fill is one real quad and not a triangle
            // with a repeated corner.
            Assert.NotEqual(q.p2, q.p3);
        }
    }

    /// <summary>
    /// Borders are divided by the pixels per unit, so 16 at 2 becomes 8. When two opposite borders
    /// do not fit, that axis alone is scaled: in the second case 20 + 40 must fit into 50, so the
    /// bottom border becomes 40 x 50/60 = 33.3 and the middle row vanishes, while the columns keep
    /// their 10 and 30.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 16f, 16f, 16f, 16f, 2f, new[] { 0f, 8f, 192f, 200f }, new[] { 0f, 8f, 92f, 100f })]
    [InlineData(400f, 50f, 10f, 20f, 30f, 40f, 1f, new[] { 0f, 10f, 370f, 400f }, new[] { 0f, 100f / 3f, 50f })]
    [InlineData(20f, 100f, 10f, 4f, 30f, 12f, 1f, new[] { 0f, 5f, 20f }, new[] { 0f, 12f, 96f, 100f })]
    [InlineData(10f, 10f, 16f, 16f, 16f, 16f, 1f, new[] { 0f, 5f, 10f }, new[] { 0f, 5f, 10f })]
    public void Nine_slices_keep_their_corners_and_shrink_the_borders_together_when_there_is_no_room(
        float width, float height, float left, float top, float right, float bottom, float pixelsPerUnit, float[] columns, float[] rows)
    {
        var picture = Picture(64, 64, new SliceBorder(left, top, right, bottom));
        var queue = new RenderQueue();
        var rect = new RectF(0f, 0f, width, height);

        SpriteDrawing.Sliced(queue, picture, Affine2.Identity, rect, Rgba.White, pixelsPerUnit);

        // Neighbouring cells share edges, so collecting the rounded edges in sorted sets leaves
        // each grid line once, in ascending order.
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        float area = 0f;
        int cells = 0;
        foreach (var q in queue.Items)
        {
            var b = TestHost.Bounds(q);
            if (MathF.Min(b.width, b.height) < 1e-3f)
            {
                // A border squeezed to nothing may leave a sliver from rounding; it shows nothing.
                continue;
            }

            cells++;
            xs.Add(MathF.Round(b.x, 3));
            xs.Add(MathF.Round(b.xMax, 3));
            ys.Add(MathF.Round(b.y, 3));
            ys.Add(MathF.Round(b.yMax, 3));
            area += b.width * b.height;

            // The corner cells show exactly the picture's corners.
            if (b.x == 0f && b.y == 0f)
            {
                TestHost.AssertNear(new Vector2(0f, 1f), q.uv2);
                // Uses the border as given, not as squeezed: in the second case the cell is 33.3
                // high but still shows 40 of the picture's 64 pixels.
                TestHost.AssertNear(new Vector2(left / 64f, 1f - bottom / 64f), q.uv1);
            }
        }

        // The second case has four column lines and three row lines, so 3 x 2 = 6 cells. With the
        // area check below, this rules out missing and overlapping cells.
        Assert.Equal((columns.Length - 1) * (rows.Length - 1), cells);
        Assert.Equal(columns.Select(c => MathF.Round(c, 3)), xs);
        Assert.Equal(rows.Select(r => MathF.Round(r, 3)), ys);
        Assert.Equal(width * height, area, 0.01f);
    }
}

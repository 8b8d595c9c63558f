/*
 * Checks the batch numbers DrawOrderPlanner hands out for lists of textured rectangles. Plan
 * clears a planner, feeds it the quads in order and collects the batch number returned for each.
 * Small scenes pin exact numbers, a long list of rows pins the batch count, and seeded random
 * scenes check the ordering rule for each overlapping pair. Overlap is judged by Quad.Overlaps,
 * independently of the planner's own test.
 */
using Precinct.Desktop.Rendering;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>
/// The batcher may draw quads out of the order they came in, to draw each texture in one call;
/// a quad must still come after every earlier quad it overlaps, or what is on top changes.
/// </summary>
public sealed class DrawOrderPlannerTests
{
    /// <summary>
    /// The random scenes draw their textures from 0 to 3, the same range as these four.
    /// </summary>
    private const int Card = 0, Glyphs = 1, Portrait = 2, BoldGlyphs = 3;

    public readonly record struct Quad(int texture, float x0, float y0, float x1, float y1)
    {
        /// <summary>
        /// The comparisons are strict, so quads that only share an edge do not overlap: one ending
        /// at x = 10 and one starting at x = 10 are clear of each other.
        /// </summary>
        public bool Overlaps(Quad o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
    }

    private static int[] Plan(DrawOrderPlanner planner, IReadOnlyList<Quad> quads)
    {
        // Clearing first lets batch numbers start over even if the planner has been used before.
        planner.Clear();
        var batches = new int[quads.Count];
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            batches[i] = planner.Add(q.texture, q.x0, q.y0, q.x1, q.y1);
        }

        return batches;
    }

    /// <summary>
    /// Each scene lists its quads and the batch expected for each. In the last one the second card
    /// spans y 30 to 80 and covers the first label's lower part, so it cannot return to batch 0 and
    /// opens batch 2; the second label lies on that card and so opens batch 3.
    /// </summary>
    public static TheoryData<string, Quad[], int[]> Scenes() => new()
    {
        {
            "two cards with their labels, side by side: one batch per texture",
            new[] { new Quad(Card, 0, 0, 100, 50), new Quad(Glyphs, 10, 10, 90, 40), new Quad(Card, 0, 60, 100, 110), new Quad(Glyphs, 10, 70, 90, 100) },
            new[] { 0, 1, 0, 1 }
        },
        {
            "a card laid over a label, and a label on that card: each stays above what it covers",
            new[] { new Quad(Glyphs, 0, 0, 50, 50), new Quad(Card, 25, 25, 75, 75), new Quad(Glyphs, 30, 30, 70, 70) },
            new[] { 0, 1, 2 }
        },
        {
            "a card that only touches the label before it shares no pixel with it",
            new[] { new Quad(Card, 0, 0, 10, 10), new Quad(Glyphs, 10, 0, 20, 10), new Quad(Card, 20, 0, 30, 10) },
            new[] { 0, 1, 0 }
        },
        {
            "a picture under a label of the next row goes back to its batch only when clear of it",
            new[] { new Quad(Card, 0, 0, 100, 50), new Quad(Glyphs, 10, 10, 90, 40), new Quad(Card, 0, 30, 100, 80), new Quad(Glyphs, 10, 60, 90, 70) },
            new[] { 0, 1, 2, 3 }
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Quads_join_the_last_batch_of_their_texture_unless_something_drawn_later_is_under_them(string scene, Quad[] quads, int[] expected)
    {
        Assert.True(expected.SequenceEqual(Plan(new DrawOrderPlanner(64, 8), quads)), scene);
    }

    [Fact]
    public void A_long_list_of_rows_draws_in_one_batch_per_texture()
    {
        // Card, portrait, name in bold and a line in regular text on each of fifty rows.
        var quads = new List<Quad>();
        // Rows are 170 apart and 160 high, and within a row the portrait, the name and the text
        // stay clear of each other. Only the card lies under anything, so all 50 * 26 = 1300 quads
        // can fall into four batches.
        for (int row = 0; row < 50; row++)
        {
            float top = row * 170f;
            quads.Add(new Quad(Card, 0, top, 900, top + 160));
            quads.Add(new Quad(Portrait, 12, top + 18, 136, top + 142));
            for (int c = 0; c < 12; c++)
            {
                quads.Add(new Quad(BoldGlyphs, 150 + c * 18, top + 12, 166 + c * 18, top + 48));
                quads.Add(new Quad(Glyphs, 166 + c * 14, top + 60, 180 + c * 14, top + 90));
            }
        }

        var planner = new DrawOrderPlanner(4096, 8);
        Plan(planner, quads);

        Assert.Equal(4, planner.BatchCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_quad_is_drawn_after_each_earlier_quad_it_overlaps(int seed)
    {
        // Crowded scenes of small and large quads on four textures, where many overlap.
        var random = new Random(seed);
        var quads = new Quad[600];
        for (int i = 0; i < quads.Length; i++)
        {
            // About half the quads are at most 29 wide and the others up to 299, so small ones
            // often lie across large ones.
            float w = random.Next(2) == 0 ? random.Next(4, 30) : random.Next(30, 300);
            float h = random.Next(4, 60);
            float x = random.Next(0, 1300), y = random.Next(0, 700);
            quads[i] = new Quad(random.Next(4), x, y, x + w, y + h);
        }

        var planner = new DrawOrderPlanner(4096, 8);
        var batches = Plan(planner, quads);

        // Drawn position: batches in order, and within a batch the order quads came in.
        var drawn = new (int batch, int index)[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            drawn[i] = (batches[i], i);
            // A batch is drawn with one texture, so a quad placed in a batch of another texture
            // would show the wrong picture.
            Assert.Equal(quads[i].texture, planner.TextureOf(batches[i]));
        }

        for (int j = 0; j < quads.Length; j++)
        {
            for (int i = 0; i < j; i++)
            {
                if (quads[i].Overlaps(quads[j]))
                {
                    // Tuples compare by batch first and by index second. Two overlapping quads may
                    // therefore share a batch, since the earlier one still comes first within it.
                    Assert.True(drawn[i].CompareTo(drawn[j]) < 0, "quad " + j + " would be drawn under quad " + i + " that it covers");
                }
            }
        }

        // Giving each quad a batch of its own would satisfy the order check above, so fewer than
        // 300 batches are demanded for the 600 quads.
        Assert.True(planner.BatchCount < quads.Length / 2, "no batching happened: " + planner.BatchCount + " batches");
    }
}

/*
 * Tests how a label turns text into positioned runs: colour tags, wrapping, shrinking to fit,
 * alignment, and when the layout is redone. Shown puts one label on a headless canvas and steps a
 * frame, after which the tests read label.Layout. Expected positions are worked out from the same
 * approximate font metrics rather than written as fixed numbers, so they hold for whatever font
 * size the layout chose. The last tests count metric calls and allocated bytes to check that
 * layout work is neither repeated nor wasteful.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.Text;

public class LabelTests
{
    private static readonly ApproximateFontMetrics Metrics = ApproximateFontMetrics.Instance;

    /// <summary>
    /// The setUp callback runs before the step, so the first layout already uses its settings.
    /// </summary>
    private static (HeadlessHost host, UILabel label) Shown(string text, float width, float height, Action<UILabel>? setUp = null)
    {
        var host = TestHost.Create();
        var label = host.Stage.Canvas.AddChild(new UILabel("Caption", text) { sizeDelta = new Vector2(width, height) });
        setUp?.Invoke(label);
        host.Step();
        return (host, label);
    }

    /// <summary>
    /// A run without a colour becomes an empty string. Alpha is added only when it is below 1, so
    /// opaque red is FF0000 and half-transparent red is FF000080.
    /// </summary>
    private static string Hex(Rgba? color)
    {
        if (color is not Rgba c)
        {
            return "";
        }

        // Rounding undoes the division by 255: a stored 128/255 may come back slightly under 128,
        // and a plain cast would then give 7F instead of 80.
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        string rgb = Byte(c.r).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.g).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.b).ToString("X2", CultureInfo.InvariantCulture);
        return c.a >= 1f ? rgb : rgb + Byte(c.a).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The lines as the label shows them: runs with the same top joined in order.</summary>
    private static List<string> Lines(TextLayout layout)
    {
        var lines = new List<string>();
        // Starts as null so that the first run opens a line whatever its top is.
        float? top = null;
        foreach (var run in layout.Runs)
        {
            // An exact float comparison works only while runs of one line share the very same top.
            // Empty lines have no run, so they do not appear in the result.
            if (top != run.yTop)
            {
                lines.Add("");
                top = run.yTop;
            }

            lines[^1] += run.text;
        }

        return lines;
    }

    /// <summary>
    /// In the nested row, closing the inner tag brings back the outer colour for "c". A tag with
    /// four digits, non-hex digits or no closing bracket stays as text, as does a closing tag with
    /// nothing open. A valid tag left open colours the rest.
    /// </summary>
    [Theory]
    [InlineData("<color=#FFE678>12</color> coins", new[] { "12", " coins" }, new[] { "FFE678", "" })]
    [InlineData("Fine: <color=#FF000080>-5</color>", new[] { "Fine: ", "-5" }, new[] { "", "FF000080" })]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", new[] { "a", "b", "c", "d" }, new[] { "FF0000", "00FF00", "FF0000", "" })]
    [InlineData("<color=#FFE6>12</color> coins", new[] { "<color=#FFE6>12</color> coins" }, new[] { "" })]
    [InlineData("<color=#GGGGGG>cell</color>", new[] { "<color=#GGGGGG>cell</color>" }, new[] { "" })]
    [InlineData("<color=#FFE678 broken", new[] { "<color=#FFE678 broken" }, new[] { "" })]
    [InlineData("</color><b>Jail</b>", new[] { "</color><b>Jail</b>" }, new[] { "" })]
    [InlineData("<color=#ABCDEF>open to the end", new[] { "open to the end" }, new[] { "ABCDEF" })]
    public void Colour_tags_split_a_line_into_runs_and_anything_else_shows_as_written(string text, string[] pieces, string[] colours)
    {
        var (_, label) = Shown(text, 1000f, 60f);

        var runs = label.Layout.Runs;
        Assert.Equal(pieces, runs.Select(r => r.text));
        Assert.Equal(colours, runs.Select(r => Hex(r.color)));
        for (int i = 1; i < runs.Count; i++)
        {
            Assert.Equal(runs[0].yTop, runs[i].yTop);
            // Each run must begin where the one before it ends, so splitting a line by colour
            // leaves no gap or overlap.
            Assert.Equal(runs[i - 1].x + Metrics.MeasureWidth(runs[i - 1].text, label.Layout.FontSize, false), runs[i].x, 0.01f);
        }
    }

    [Fact]
    public void Rich_text_off_shows_the_tags()
    {
        var (_, label) = Shown("<color=#FFE678>12</color>", 1000f, 60f, l => l.richText = false);

        var run = Assert.Single(label.Layout.Runs);
        Assert.Equal("<color=#FFE678>12</color>", run.text);
        Assert.Null(run.color);
    }

    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string Report = "Officer Reyes filed the burglary report before the night shift ended downtown";

    [Theory]
    [InlineData(140f)]
    [InlineData(200f)]
    [InlineData(333f)]
    [InlineData(2000f)]
    public void Wrapping_fills_each_line_as_far_as_it_fits_and_breaks_only_at_spaces(float width)
    {
        // The height of 2000 leaves ample room, so width alone decides the line breaks.
        var (_, label) = Shown(Report, width, 2000f, l =>
        {
            l.wrap = true;
            l.fontSize = 24f;
        });

        var layout = label.Layout;
        var lines = Lines(layout);
        Assert.Equal(layout.LineCount, lines.Count);
        // Joining with single spaces gives back the full text, so a break uses up exactly one
        // space and loses no word.
        Assert.Equal(Report, string.Join(" ", lines));
        for (int i = 0; i < lines.Count; i++)
        {
            // Joins the first and last characters of the line, so one check covers spaces at both
            // ends.
            Assert.DoesNotContain(' ', lines[i][..1] + lines[i][^1..]);
            Assert.True(Metrics.MeasureWidth(lines[i], 24f, false) <= width, "'" + lines[i] + "' is wider than " + width);
            if (i + 1 < lines.Count)
            {
                // Adds the first word of the next line to this one. If the result still fitted,
                // the line was broken too early.
                string withNextWord = lines[i] + " " + lines[i + 1].Split(' ')[0];
                Assert.True(Metrics.MeasureWidth(withNextWord, 24f, false) > width, "'" + withNextWord + "' would have fitted");
            }
        }

        // Only the 2000 row may give one line; the narrower widths must really wrap, or the loop
        // above would prove little.
        Assert.Equal(width >= 2000f, lines.Count == 1);
    }

    [Fact]
    public void A_word_longer_than_the_line_gets_a_line_of_its_own()
    {
        var (_, label) = Shown("Go interrogation room", 150f, 500f, l => l.wrap = true);

        // The long word is neither split nor joined to its neighbours, even though it exceeds the
        // width.
        Assert.Equal(new[] { "Go", "interrogation", "room" }, Lines(label.Layout));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Newlines_start_new_lines_and_empty_lines_keep_their_height(bool wrap)
    {
        var (_, label) = Shown("Cells\n\nArmory\nGarage", 600f, 400f, l => l.wrap = wrap);

        var layout = label.Layout;
        Assert.Equal(4, layout.LineCount);
        // Four lines but three runs: the empty line produces no run and shows only as extra
        // distance.
        Assert.Equal(new[] { "Cells", "Armory", "Garage" }, layout.Runs.Select(r => r.text));
        float lineHeight = Metrics.LineHeight(layout.FontSize);
        // Tops fall as lines go down. Armory is on the third line, two line heights below Cells,
        // and Garage is three below.
        Assert.Equal(layout.Runs[0].yTop - 2f * lineHeight, layout.Runs[1].yTop, 0.01f);
        Assert.Equal(layout.Runs[0].yTop - 3f * lineHeight, layout.Runs[2].yTop, 0.01f);
        Assert.Equal(4f * lineHeight, layout.Height, 0.01f);
    }

    [Theory]
    [InlineData("Arrest warrant", 200f, 60f, false)]
    [InlineData("Detectives", 90f, 60f, false)]
    [InlineData(Report, 300f, 90f, true)]
    public void A_minimum_font_size_shrinks_the_text_to_the_largest_size_that_fits(string text, float width, float height, bool wrap)
    {
        var (_, label) = Shown(text, width, height, l =>
        {
            // The layout may pick a size between 40 and 8, and each row is too big for its box at
            // 40.
            l.fontSize = 40f;
            l.minFontSize = 8f;
            l.wrap = wrap;
        });

        var layout = label.Layout;
        Assert.False(layout.Overflows);
        Assert.True(layout.FontSize < 40f);
        // Allows half a unit of overshoot in each direction.
        Assert.True(layout.Width <= width + 0.5f && layout.Height <= height + 0.5f, "laid out " + layout.Width + " x " + layout.Height);

        var bigger = new TextLayout();
        // The starting and minimum sizes are equal, so this layout cannot shrink. If the label
        // settled on 27, the text at 28 must overflow, which shows the choice is within one unit
        // of the largest.
        bigger.Build(text, true, Metrics, layout.FontSize + 1f, layout.FontSize + 1f, false, wrap, label.LocalRectangle, TextAlignment.Center);
        Assert.True(bigger.Overflows, "one size up would also have fitted");
    }

    [Fact]
    public void Text_that_cannot_fit_at_the_minimum_stays_at_the_minimum_and_says_so()
    {
        var (_, label) = Shown("Internal affairs", 60f, 30f, l =>
        {
            l.fontSize = 30f;
            l.minFontSize = 20f;
        });

        // The minimum wins over the box: the size stops at 20 and Overflows reports that the text
        // does not fit.
        Assert.Equal(20f, label.Layout.FontSize);
        Assert.True(label.Layout.Overflows);
    }

    /// <summary>
    /// The two fractions say how much of the spare room goes to the left of a line and above the
    /// block: 0 for none, 0.5 for half, 1 for all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Top, 0.5f, 0f)]
    [InlineData(TextAlignment.TopRight, 1f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 0.5f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.Right, 1f, 0.5f)]
    [InlineData(TextAlignment.BottomLeft, 0f, 1f)]
    [InlineData(TextAlignment.Bottom, 0.5f, 1f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    public void Alignment_shares_the_spare_room_of_each_line_and_of_the_block(TextAlignment alignment, float across, float down)
    {
        var (_, label) = Shown("Chief\nDetective Sergeant", 600f, 300f, l => l.alignment = alignment);

        var layout = label.Layout;
        var rect = label.LocalRectangle;
        float lineHeight = Metrics.LineHeight(layout.FontSize);
        Assert.Equal(2, layout.Runs.Count);
        // The y axis points up, so the block hangs down from yMax. With a line height of 30, the
        // spare height is 300 - 60 = 240, and Center starts the block 120 below the top.
        Assert.Equal(rect.yMax - (rect.height - 2f * lineHeight) * down, layout.Runs[0].yTop, 0.01f);
        Assert.Equal(layout.Runs[0].yTop - lineHeight, layout.Runs[1].yTop, 0.01f);
        foreach (var run in layout.Runs)
        {
            float width = Metrics.MeasureWidth(run.text, layout.FontSize, false);
            // Spare width is worked out per line, so the short and the long line get different x
            // values when centred or right-aligned.
            Assert.Equal(rect.x + (rect.width - width) * across, run.x, 0.01f);
        }
    }

    /// <summary>
    /// Crosses five window sizes with three texts, 15 cases in all. The space before the 3 sits
    /// outside the colour tag in the first and third texts and inside it in the second.
    /// </summary>
    public static TheoryData<int, int, string> SpacesBetweenRuns()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 768), (1334, 750), (1600, 900), (1920, 1080), (2560, 1440) })
        {
            data.Add(w, h, "The current train limit is <color=#FFE678>3</color>, for now.");
            data.Add(w, h, "The current train limit is<color=#FFE678> 3</color>, for now.");
            data.Add(w, h, "Assign staff members to improve their <color=#FFE678>Driving</color> skill. The current train limit is <color=#FFE678>3</color>.");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpacesBetweenRuns))]
    public void A_space_where_two_runs_meet_keeps_its_width_at_every_window_size(int width, int height, string text)
    {
        var host = TestHost.Create();
        // Set before the label exists, so its first layout already happens at this window size.
        host.SetScreenSize(width, height);
        var label = host.Stage.Canvas.AddChild(new UILabel("Description", text)
        {
            sizeDelta = new Vector2(510f, 156f),
            fontSize = 25f,
            minFontSize = 15f,
            wrap = true,
            alignment = TextAlignment.Left,
        });
        host.Step();

        var layout = label.Layout;
        var lines = Lines(layout);
        // The distance measured below has meaning only if "is" and "3" stand on the same line.
        Assert.Contains(lines, line => line.Contains("limit is 3", StringComparison.Ordinal));
        // From this index, the letters of "is" are at +0 and +1, the space at +2 and the digit at
        // +3.
        int at = layout.VisibleText.IndexOf("is 3", StringComparison.Ordinal);
        // Asks only that the run holds "is", since the space may belong to either run. Single also
        // fails the test if no run or more than one matches.
        var isRun = layout.Runs.Single(r => r.start <= at && at + 2 <= r.start + r.length);
        var threeRun = layout.Runs.Single(r => r.start <= at + 3 && at + 3 < r.start + r.length);
        Assert.Equal(isRun.yTop, threeRun.yTop);
        float endOfIs = isRun.x + Metrics.MeasureWidth(layout.VisibleText, isRun.start, at + 2 - isRun.start, layout.FontSize, false);
        // Measures what comes before the digit in its own run: one space when the run starts with
        // it, nothing when the run starts at the digit.
        float startOfThree = threeRun.x + Metrics.MeasureWidth(layout.VisibleText, threeRun.start, at + 3 - threeRun.start, layout.FontSize, false);
        // Whichever run owns the space, the gap must be exactly one space wide, neither lost nor
        // doubled.
        Assert.Equal(Metrics.MeasureWidth(" ", layout.FontSize, false), startOfThree - endOfIs, 0.01f);
    }

    /// <summary>
    /// Forwards to the approximate metrics, so layouts come out the same while each request is
    /// counted. Generation can be raised by a test to signal that earlier measurements are out of
    /// date.
    /// </summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        public int Calls { get; set; }

        public int Generation { get; set; }

        public float MeasureWidth(string text, float fontSize, bool bold)
        {
            Calls++;
            return ApproximateFontMetrics.Instance.MeasureWidth(text, fontSize, bold);
        }

        public float LineHeight(float fontSize)
        {
            Calls++;
            return ApproximateFontMetrics.Instance.LineHeight(fontSize);
        }
    }

    /// <summary>
    /// Names the single change each case makes. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Change
    {
        Nothing,
        Colour,
        Position,
        Outline,
        Text,
        FontSize,
        Width,
        ParentWidth,
        Wrap,
        Alignment,
        Bold,
        FontScale,
    }

    /// <summary>
    /// Colour, position and outline affect how text is drawn, not where its runs fall, so they must
    /// cause no measuring.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.Colour, false)]
    [InlineData(Change.Position, false)]
    [InlineData(Change.Outline, false)]
    [InlineData(Change.Text, true)]
    [InlineData(Change.FontSize, true)]
    [InlineData(Change.Width, true)]
    [InlineData(Change.ParentWidth, true)]
    [InlineData(Change.Wrap, true)]
    [InlineData(Change.Alignment, true)]
    [InlineData(Change.Bold, true)]
    [InlineData(Change.FontScale, true)]
    public void A_label_lays_its_text_out_again_only_when_something_that_shapes_it_changed(Change change, bool laysOutAgain)
    {
        var host = TestHost.Create();
        var metrics = new CountingMetrics();
        host.Stage.FontMetrics = metrics;
        var panel = host.Stage.Canvas.AddChild(new UIObject("Panel") { sizeDelta = new Vector2(500f, 200f) });
        var label = panel.AddChild(new UILabel("Funds", "<color=#FFE678>1,250</color> coins in the evidence locker"));
        label.Stretch();
        host.Step(2);
        // Proves that the label really measures through this object; otherwise a later count of
        // zero would say nothing.
        Assert.True(metrics.Calls > 0);
        var runs = label.Layout.Runs;
        metrics.Calls = 0;

        switch (change)
        {
            case Change.Colour: label.color = Rgba.Black; break;
            // Moves the parent only. The label's rectangle is in its own local space and keeps its
            // size.
            case Change.Position: panel.anchoredPosition = new Vector2(100f, 50f); break;
            case Change.Outline: label.outlineWidth = 2f; break;
            case Change.Text: label.text = "Evidence locker"; break;
            case Change.FontSize: label.fontSize = 20f; break;
            case Change.Width: label.Stretch(right: 100f); break;
            // No property of the label is touched; its rectangle changes because it is stretched
            // to the panel.
            case Change.ParentWidth: panel.sizeDelta = new Vector2(300f, 200f); break;
            case Change.Wrap: label.wrap = true; break;
            case Change.Alignment: label.alignment = TextAlignment.Left; break;
            case Change.Bold: label.bold = true; break;
            // The label and its rectangle stay as they were, so only the new generation number can
            // trigger this layout.
            case Change.FontScale: metrics.Generation++; break;
        }

        host.Step(10);

        // The run list is the same object before and after, so a new layout refills it in place
        // and a reference held by a caller shows the new runs.
        Assert.Same(runs, label.Layout.Runs);
        Assert.Equal(laysOutAgain, metrics.Calls > 0);

        // Whatever changed, what is shown is the layout of the label as it is now.
        var fresh = new TextLayout();
        // Built from the label's present settings with the uncounted metrics. It catches a label
        // that skipped a layout it needed, which the call count alone would not.
        fresh.Build(label.text, label.richText, Metrics, label.fontSize, label.fontSize, label.bold, label.wrap, label.LocalRectangle, label.alignment);
        Assert.Equal(fresh.Runs, label.Layout.Runs);
    }

    // A countdown's text grows mid-game ("59s" to "1m59s", "23h59m"): laying out a longer short
    // text after a shorter one allocates nothing, once the layout has been built at all.
    [Theory]
    [InlineData("59s", "1m59s")]
    [InlineData("9", "Max reached")]
    [InlineData("0s", "23h 59m 59s, waiting..")]
    public void A_short_text_that_grows_is_laid_out_again_without_allocating(string shorter, string longer)
    {
        var layout = new TextLayout();
        var rect = new RectF(0f, 0f, 400f, 40f);
        // The first build may allocate its buffers, so it stays outside the measured span. Equal
        // sizes rule out shrinking, and both texts are laid out as a single plain line.
        layout.Build(shorter, false, Metrics, 24f, 24f, false, false, rect, TextAlignment.Center);
        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build(longer, false, Metrics, 24f, 24f, false, false, rect, TextAlignment.Center);
        // The counter is read before the assertion runs, so only the second Build lies between the
        // two readings.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

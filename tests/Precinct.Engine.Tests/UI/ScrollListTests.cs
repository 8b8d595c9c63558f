/*
 * Checks how a scroll list stacks its rows and how drags, the wheel and direct assignment move it.
 * Roster builds a centred list of 60-high rows and steps the host once, so positions are laid out
 * before a test reads them. scrollOffset counts canvas units down from the top, while
 * normalizedPosition runs the other way, from 1 at the top to 0 at the bottom. TopOf turns a row's
 * screen centre into its top edge, which ties both numbers to what is on screen.
 */
using System.Numerics;
using Precinct.Engine.Hosting;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.UI;

public class ScrollListTests
{
    // A 400 x 300 list in the middle of the reference screen: its top edge is at y 225, its bottom at 525.
    private const float ListTop = 225f;
    private const float ListBottom = 525f;

    private static (HeadlessHost host, UIScrollList list) Roster(int rows = 20)
    {
        var host = TestHost.Create();
        var list = host.Stage.Canvas.AddChild(new UIScrollList("Roster") { sizeDelta = new Vector2(400f, 300f) });
        for (int i = 0; i < rows; i++)
        {
            list.content.AddChild(new UIButton("Officer " + i, "ui/white") { sizeDelta = new Vector2(380f, 60f) });
        }

        host.Step();
        return (host, list);
    }

    /// <summary>
    /// Subtracts half of a 60-high row, so it holds only while the canvas scale is 1.
    /// </summary>
    private static float TopOf(UIScrollList list, int row) => ((UIObject)list.content.GetChild(row)).ScreenCenter.Y - 30f;

    [Fact]
    public void Rows_stack_from_the_top_with_padding_and_spacing_and_the_content_takes_their_height()
    {
        var (host, list) = Roster();

        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(ListTop + 8f + i * 68f, TopOf(list, i), 0.01f);
            Assert.Equal(667f, ((UIObject)list.content.GetChild(i)).ScreenCenter.X, 0.01f);
        }

        // Padding of 8 at both ends, 20 rows and 19 gaps make 1368. The viewport shows 300 of
        // that, which leaves 1068 to scroll.
        Assert.Equal(8f + 20 * 60f + 19 * 8f + 8f, list.content.sizeDelta.Y);
        Assert.Equal(1368f - 300f, list.ScrollRange);

        // An inactive row gives up its height and one gap, 68 in all, so row 4 moves up into the
        // place of row 3.
        list.content.GetChild(3).SetActive(false);
        host.Step();
        Assert.Equal(ListTop + 8f + 3 * 68f, TopOf(list, 4), 0.01f);
        Assert.Equal(1368f - 68f, list.content.sizeDelta.Y);
    }

    [Fact]
    public void A_list_shorter_than_its_viewport_cannot_scroll_and_reads_as_at_the_top()
    {
        var (host, list) = Roster(rows: 3);

        // Three rows need 8 + 180 + 16 + 8 = 212, less than the viewport's 300. With a range of 0
        // both attempts to scroll must leave the list at the top.
        list.normalizedPosition = 0f;
        host.Wheel(new Vector2(667f, 375f), -3f);

        Assert.Equal(0f, list.ScrollRange);
        Assert.Equal(0f, list.scrollOffset);
        Assert.Equal(1f, list.normalizedPosition);
    }

    /// <summary>
    /// The offset is (1 - position) * 1068, so 0.5 gives 534. Positions outside 0 to 1 are clamped
    /// to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1068f)]
    [InlineData(0.5f, 534f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-0.5f, 1068f)]
    public void Normalized_position_runs_from_one_at_the_top_to_zero_at_the_bottom(float position, float offset)
    {
        var (host, list) = Roster();

        list.normalizedPosition = position;
        host.Step();

        Assert.Equal(offset, list.scrollOffset, 0.01f);
        Assert.Equal(Math.Clamp(position, 0f, 1f), list.normalizedPosition, 0.0001f);
        Assert.Equal(ListTop + 8f - offset, TopOf(list, 0), 0.01f);
    }

    [Fact]
    public void At_the_bottom_the_last_row_sits_above_the_bottom_padding_and_offsets_clamp()
    {
        var (host, list) = Roster();

        list.normalizedPosition = 0f;
        host.Step();
        Assert.Equal(ListBottom - 8f - 60f, TopOf(list, 19), 0.01f);

        list.scrollOffset = 99999f;
        Assert.Equal(list.ScrollRange, list.scrollOffset);
        list.scrollOffset = -50f;
        Assert.Equal(0f, list.scrollOffset);
    }

    [Fact]
    public void Dragging_the_list_up_scrolls_down_it_coasts_after_release_and_never_past_the_end()
    {
        var (host, list) = Roster();
        float rowBefore = TopOf(list, 2);
        var start = new Vector2(667f, 480f);

        TestHost.HoldAt(host, start);
        for (int i = 1; i <= 4; i++)
        {
            TestHost.HoldAt(host, start - new Vector2(0f, 50f * i));
        }

        Assert.True(list.isDragging);
        // The finger travelled 4 * 50 = 200 pixels; the range leaves room for the part spent on
        // passing the drag threshold.
        Assert.InRange(list.scrollOffset, 200f - host.Stage.DragThresholdPixels, 200f);
        Assert.True(list.normalizedPosition < 1f);
        Assert.Equal(rowBefore - list.scrollOffset, TopOf(list, 2), 0.01f);

        TestHost.ReleaseAt(host, start - new Vector2(0f, 200f));
        Assert.False(list.isDragging);
        float released = list.scrollOffset;
        host.RunFor(2f);
        float coasted = list.scrollOffset;
        Assert.True(coasted > released, "a flick keeps the list moving for a moment");
        // Ten more steps without movement show that the coasting has come to rest, not merely
        // slowed down.
        host.Step(10);
        Assert.Equal(coasted, list.scrollOffset);

        // Five drags of 260 add up to 1300, more than the range of 1068 even if each loses the
        // threshold of 10, so the list must reach its end.
        for (int i = 0; i < 5; i++)
        {
            host.Drag(new Vector2(667f, 500f), new Vector2(667f, 240f), steps: 2);
        }

        host.RunFor(2f);
        Assert.Equal(list.ScrollRange, list.scrollOffset, 0.01f);
        Assert.Equal(0f, list.normalizedPosition, 0.0001f);

        host.Drag(new Vector2(667f, 240f), new Vector2(667f, 500f));
        host.RunFor(2f);
        // Dragging back by 260 scrolls up by at least 250 once the threshold is taken off, and
        // coasting may add to that.
        Assert.InRange(list.scrollOffset, 0f, list.ScrollRange - 250f);
    }

    /// <summary>
    /// The finger moves 8 * 25 = 200 pixels in both cases. At 2668 x 1500 the canvas scale is 2, so
    /// the content moves by half as many units.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 200f)]
    [InlineData(2668, 1500, 100f)]
    public void A_drag_moves_the_content_by_the_fingers_distance_in_canvas_units(int width, int height, float units)
    {
        var (host, list) = Roster();
        host.SetScreenSize(width, height);
        host.Step();
        var start = list.ScreenCenter + new Vector2(0f, 100f);

        TestHost.HoldAt(host, start);
        for (int i = 1; i <= 8; i++)
        {
            TestHost.HoldAt(host, start - new Vector2(0f, 25f * i));
        }

        Assert.Equal(units, list.scrollOffset, 0.01f);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_a_step_per_notch()
    {
        var (host, list) = Roster();
        var inside = new Vector2(667f, 300f);

        host.Wheel(inside, -2f);
        Assert.Equal(2f * list.wheelStep, list.scrollOffset);

        host.Wheel(inside, 1f);
        Assert.Equal(list.wheelStep, list.scrollOffset);

        // x 100 is left of the list, which spans 467 to 867, so the offset must stay as it was.
        host.Wheel(new Vector2(100f, 300f), -3f);
        Assert.Equal(list.wheelStep, list.scrollOffset);

        host.Wheel(inside, 5f);
        Assert.Equal(0f, list.scrollOffset);
    }

    [Fact]
    public void A_list_with_scrolling_off_ignores_drags_and_the_wheel()
    {
        var (host, list) = Roster();
        list.scrollingEnabled = false;
        int clicks = 0;
        host.Find<UIButton>("Officer 2").onClick += () => clicks++;
        var row = host.Find<UIButton>("Officer 2").ScreenCenter;

        // 25 pixels would pass the drag threshold, but with scrolling off no drag begins and the
        // click survives. The release at y 374 is still on the row, which spans 369 to 429.
        host.Drag(row, row + new Vector2(0f, -25f));
        host.Wheel(row, -3f);
        host.Step(30);

        Assert.Equal(0f, list.scrollOffset);
        Assert.False(list.isDragging);
        Assert.Equal(1, clicks);
    }
}

using System.Numerics;
using Precinct.Engine.Hosting;
using Precinct.Engine.Rendering;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.Rendering;

public class ClipCullingTests
{
    private const int RowCount = 12;

    // A 400 x 300 list; rows of 60 start 8 below its top and follow every 68, so row i spans
    // 8 + 68i .. 68 + 68i from the top of the content.
    private static (HeadlessHost host, UIScrollList list) Roster()
    {
        var ids = new string[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            ids[i] = "portrait/" + i;
        }

        var host = TestHost.Create(TestHost.Pictures(ids));
        var list = host.Stage.Canvas.AddChild(new UIScrollList("Roster") { sizeDelta = new Vector2(400f, 300f) });
        for (int i = 0; i < RowCount; i++)
        {
            var row = list.content.AddChild(new UIImage("Row " + i, "ui/white") { sizeDelta = new Vector2(380f, 60f) });
            row.AddChild(new UIImage("Portrait", ids[i]) { sizeDelta = new Vector2(50f, 50f), anchoredPosition = new Vector2(-150f, 0f) });
            row.AddChild(new UILabel("Name", "Officer " + i) { sizeDelta = new Vector2(250f, 40f) });
        }

        host.Step();
        return (host, list);
    }

    /// <summary>The rows whose portrait and name the last frame submitted; a row is submitted whole or not at all.</summary>
    private static List<int> SubmittedRows(HeadlessHost host, UIScrollList list)
    {
        var rows = new List<int>();
        var items = host.LastFrame.Items;
        for (int i = 0; i < RowCount; i++)
        {
            var row = (UIObject)list.content.GetChild(i);
            int portrait = host.Stage.Assets.Find("portrait/" + i)!.Index;
            bool picture = false, name = false;
            foreach (var item in items)
            {
                picture |= item.kind == DrawKind.Quad && item.sprite == portrait;
                name |= item.kind == DrawKind.Text && ReferenceEquals(item.label, row.GetChild(1));
            }

            Assert.True(picture == name, "row " + i + " was submitted in part");
            if (picture)
            {
                rows.Add(i);
            }
        }

        return rows;
    }

    [Theory]
    [InlineData(0f, 0, 4)] // row 4 (280..340) is partly inside
    [InlineData(100f, 1, 5)] // row 1 (76..136) partly above, row 5 (348..408) partly below
    [InlineData(136f, 2, 6)] // row 1 (76..136) ends at the top edge: it shares no pixel with the viewport
    [InlineData(524f, 7, 11)] // the bottom of the list: row 7 (484..544) partly inside
    public void Only_rows_that_reach_into_the_viewport_are_submitted(float offset, int first, int last)
    {
        var (host, list) = Roster();

        list.scrollOffset = offset;
        host.Step();

        var expected = new List<int>();
        for (int i = first; i <= last; i++)
        {
            expected.Add(i);
        }

        Assert.Equal(expected, SubmittedRows(host, list));
    }

    [Fact]
    public void A_row_scrolled_into_view_is_drawn_again_and_one_scrolled_out_is_not()
    {
        var (host, list) = Roster();
        Assert.DoesNotContain(9, SubmittedRows(host, list));

        host.Wheel(new Vector2(667f, 375f), -6f);
        host.Step();

        var shown = SubmittedRows(host, list);
        Assert.Contains(9, shown);
        Assert.DoesNotContain(0, shown);
    }

    [Fact]
    public void Inside_a_clip_a_picture_wholly_outside_it_is_left_out_but_text_reaching_in_is_kept()
    {
        var host = TestHost.Create(TestHost.Pictures("ui/badge"));
        var window = host.Stage.Canvas.AddChild(new UIObject("Window") { sizeDelta = new Vector2(400f, 200f), clipsChildren = true });

        // Both sit just left of the window; the badge stays there, the centred caption is far
        // wider than its rectangle and runs into the window.
        var badge = window.AddChild(new UIImage("Badge", "ui/badge") { sizeDelta = new Vector2(40f, 40f), anchoredPosition = new Vector2(-230f, 0f) });
        var caption = window.AddChild(new UILabel("Caption", "A caption far longer than its own small rectangle") { sizeDelta = new Vector2(40f, 40f), anchoredPosition = new Vector2(-230f, 50f) });
        host.Step();

        var items = host.LastFrame.Items.ToArray();
        int badgePicture = host.Stage.Assets.Find("ui/badge")!.Index;
        Assert.DoesNotContain(items, item => item.kind == DrawKind.Quad && item.sprite == badgePicture);
        Assert.Contains(items, item => item.kind == DrawKind.Text && ReferenceEquals(item.label, caption));

        // Moved in, the badge is drawn; the clip is the only reason it was not.
        badge.anchoredPosition = new Vector2(-170f, 0f);
        host.Step();
        Assert.Contains(host.LastFrame.Items.ToArray(), item => item.kind == DrawKind.Quad && item.sprite == badgePicture);
    }
}

using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.UI;

/// <summary>The list screens of a busy station, open while their countdowns run and while they scroll.</summary>
public class ListScreenFrameTests
{
    public static TheoryData<string> ListButtons => new() { "StaffButton", "BuildButton", "InventoryButton", "DailyMissionsButton" };

    private static (TestGame game, UIScrollList list) Open(string button, DateTime? utcStart = null)
    {
        var game = new TestGame(utcStart: utcStart);
        LateGameState.Apply(game.Game);
        game.Host.RunFor(1f);
        game.Host.Tap(button);
        game.Host.RunFor(1f);
        var list = Assert.Single(Lists(game.Stage.Canvas));
        return (game, list);
    }

    private static List<UIScrollList> Lists(SceneObject node, List<UIScrollList>? found = null)
    {
        found ??= new List<UIScrollList>();
        if (node is UIScrollList list && list.activeInHierarchy)
        {
            found.Add(list);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Lists(node.GetChild(i), found);
        }

        return found;
    }

    [Theory]
    [MemberData(nameof(ListButtons))]
    public void An_open_list_runs_and_draws_its_frames_without_allocating_while_its_countdowns_run(string button)
    {
        // 23:20 on the station's clock (two hours ahead of UTC): the countdown to the daily missions' refresh runs in seconds too.
        var (game, _) = Open(button, new DateTime(2026, 5, 4, 21, 20, 0, DateTimeKind.Utc));

        // Two seconds a window: every countdown on the list shows a time it has not shown before.
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.RunFor(2f)));
    }

    [Theory]
    [MemberData(nameof(ListButtons))]
    public void Scrolling_through_a_list_allocates_nothing_once_every_row_has_been_in_view(string button)
    {
        var (game, list) = Open(button);
        var centre = list.ScreenCenter;
        int notches = (int)MathF.Ceiling(list.ScrollRange / list.wheelStep) + 1;
        float deepest = 0f;
        void ThroughAndBack()
        {
            for (int i = 0; i < notches; i++)
            {
                game.Host.Wheel(centre, -1f);
                deepest = MathF.Max(deepest, list.scrollOffset);
            }

            for (int i = 0; i < notches; i++)
            {
                game.Host.Wheel(centre, 1f);
            }
        }

        ThroughAndBack();
        Assert.Equal(list.ScrollRange, deepest, 0.01f);
        Assert.Equal(0f, list.scrollOffset);

        Assert.Equal(0, AllocationMeter.Least(ThroughAndBack));
    }

    /// <summary>
    /// A row outside the viewport is skipped with everything on it, which shows nothing less only
    /// while nothing on a row reaches past the row's top or bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListButtons))]
    public void Nothing_on_a_row_reaches_past_the_row(string button)
    {
        var (_, list) = Open(button);

        for (int i = 0; i < list.content.ChildCount; i++)
        {
            if (list.content.GetChild(i) is UIObject { activeSelf: true } row)
            {
                var bounds = ScreenRect(row);
                AssertInside(row, bounds, row);
            }
        }
    }

    private static void AssertInside(UIObject row, RectF bounds, UIObject node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not UIObject { activeSelf: true } child)
            {
                continue;
            }

            var rect = ScreenRect(child);
            Assert.True(rect.y >= bounds.y - 0.5f && rect.yMax <= bounds.yMax + 0.5f, child.Path + " reaches past its row " + row.name + ": " + rect + " outside " + bounds);
            AssertInside(row, bounds, child);
        }
    }

    private static RectF ScreenRect(UIObject o)
    {
        var m = o.ScreenMatrix;
        var r = o.LocalRectangle;
        var a = m.Transform(r.x, r.y);
        var b = m.Transform(r.xMax, r.yMax);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

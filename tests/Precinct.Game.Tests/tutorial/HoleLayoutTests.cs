using System.Numerics;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>The hole lands on its target, and the target on the screen clear of the dialog box, at every window shape.</summary>
public class HoleLayoutTests
{
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        // A widget on a screen, the free slot in the building, a room being built, a map pin, the versus label.
        foreach (var (w, h) in new[] { (1334, 750), (1920, 1080), (1024, 768), (800, 600) })
        {
            foreach (int step in new[] { 200, 300, 1401, 2300, 2600 })
            {
                data.Add(w, h, step);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hole_holds_its_targets_centre_and_the_target_is_on_screen(int width, int height, int step)
    {
        var game = new TestGame(width, height, tutorial: true);
        game.AdvanceTo(step);
        game.Host.RunFor(2f);
        var tutorial = game.Tutorial();
        var view = tutorial.view;
        var target = tutorial.ShownTarget;
        Assert.NotNull(target);

        var screen = tutorial.ScreenPointOf(target!);
        Assert.InRange(screen.X, 0f, width);
        Assert.InRange(screen.Y, 0f, height);

        // The hole's rectangle, in window pixels, from the middle cell as it was drawn.
        var hole = view.middleCell;
        var m = hole.ScreenMatrix;
        var rect = hole.LocalRectangle;
        var a = m.Transform(new Vector2(rect.x, rect.y));
        var b = m.Transform(new Vector2(rect.xMax, rect.yMax));
        Assert.InRange(screen.X, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
        Assert.InRange(screen.Y, MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        Assert.True(ReferenceEquals(game.Stage.HitTestUI(screen), view.middleCellButton) || !view.middleCellButton.activeInHierarchy, "a tap on the target meets the hole");

        // The dialog box stands clear of the hole.
        var box = view.dialogRoot;
        var bm = box.ScreenMatrix;
        var br = box.LocalRectangle;
        var c = bm.Transform(new Vector2(br.x, br.y));
        var d = bm.Transform(new Vector2(br.xMax, br.yMax));
        bool overlaps = MathF.Min(c.X, d.X) < screen.X && screen.X < MathF.Max(c.X, d.X) && MathF.Min(c.Y, d.Y) < screen.Y && screen.Y < MathF.Max(c.Y, d.Y);
        Assert.False(overlaps, "the dialog box covers the target");
    }
}

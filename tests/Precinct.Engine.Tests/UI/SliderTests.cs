using System.Numerics;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.UI;

/// <summary>The slider: the value under the pointer on whole steps, kept inside its ends, a drag followed past the track.</summary>
public class SliderTests
{
    // A 400-unit track in the middle of the reference canvas: x 467 to 867 on the screen.
    private const float Left = 467f, Width = 400f, Y = 375f;

    private static (Hosting.HeadlessHost host, UISlider slider, List<int> changes) Build(int min = 0, int max = 100, int step = 5)
    {
        var host = TestHost.Create();
        var slider = host.Stage.Canvas.AddChild(new UISlider("Volume", "ui/white", min, max, step) { sizeDelta = new Vector2(Width, 40f) });
        slider.fill = slider.AddChild(new UIImage("Fill", "ui/white"));
        slider.handle = slider.AddChild(new UIImage("Handle", "ui/white") { sizeDelta = new Vector2(30f, 30f) });
        slider.handle.raycastTarget = false;
        var changes = new List<int>();
        slider.onValueChanged += changes.Add;
        host.Step();
        return (host, slider, changes);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(0.26f, 25)] // 26 is nearer 25 than 30
    [InlineData(0.28f, 30)]
    [InlineData(1f, 100)]
    public void A_tap_on_the_track_sets_the_step_under_it(float along, int expected)
    {
        var (host, slider, changes) = Build();
        host.TapAt(new Vector2(Left + along * Width, Y));
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == 0 ? Array.Empty<int>() : new[] { expected }, changes);
    }

    [Fact]
    public void A_drag_keeps_the_slider_past_its_ends_and_moves_the_handle_and_fill_with_it()
    {
        var (host, slider, changes) = Build(80, 150, 10);
        bool released = false;
        slider.onReleased += () => released = true;

        // Off the track to the right: the top end, and each step on the way reported once.
        host.Drag(new Vector2(Left + 10f, Y), new Vector2(Left + Width + 300f, Y + 200f), steps: 10);
        Assert.Equal(150, slider.Value);
        Assert.True(released);
        Assert.Equal(changes.Distinct().Count(), changes.Count);
        Assert.Equal(150, changes[^1]);
        Assert.Equal(1f, slider.fill!.anchorMax.X, 3);
        Assert.Equal(Left + Width, slider.handle!.ScreenCenter.X, 1);

        host.Drag(new Vector2(Left + Width, Y), new Vector2(Left - 50f, Y));
        Assert.Equal(80, slider.Value);
        Assert.Equal(Left, slider.handle.ScreenCenter.X, 1);
    }

    [Fact]
    public void A_locked_slider_and_a_value_shown_without_notice_tell_no_one()
    {
        var (host, slider, changes) = Build();
        slider.SetValueWithoutNotify(42);
        Assert.Equal(40, slider.Value);
        slider.interactable = false;
        host.TapAt(new Vector2(Left + Width, Y));
        Assert.Equal(40, slider.Value);
        Assert.Empty(changes);
    }
}

using System.Numerics;
using Precinct.Engine.Hosting;
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.UI;
using Precinct.Engine.World;

namespace Precinct.Engine.Tests.UI;

/// <summary>What the resting pointer names, and that naming a picture never makes it take clicks.</summary>
public class TooltipHoverTests
{
    private static readonly Vector2 Middle = new(667f, 375f);

    /// <summary>A button in the middle of the canvas with a named, decorative icon on it, and a named icon alone to its right.</summary>
    private static (HeadlessHost host, UIButton button, UIImage onButton, UIImage alone) Scene()
    {
        var host = TestHost.Create();
        var canvas = host.Stage.Canvas;
        var button = canvas.AddChild(new UIButton("Buy", "ui/white") { sizeDelta = new Vector2(200f, 80f), tooltip = "Buy one" });
        var onButton = button.AddChild(new UIImage("Coin", "ui/white") { sizeDelta = new Vector2(40f, 40f), raycastTarget = false, tooltip = "Coins" });
        onButton.anchoredPosition = new Vector2(-60f, 0f);
        var alone = canvas.AddChild(new UIImage("Gem", "ui/white") { sizeDelta = new Vector2(40f, 40f), raycastTarget = false, tooltip = "Diamonds" });
        alone.anchoredPosition = new Vector2(300f, 0f);
        host.Step();
        return (host, button, onButton, alone);
    }

    [Fact]
    public void A_named_decorative_picture_is_hovered_but_the_clicks_still_go_where_they_went()
    {
        var (host, button, onButton, alone) = Scene();
        int clicks = 0;
        button.onClick += () => clicks++;
        var stage = host.Stage;

        Assert.Same(onButton, stage.HitTestTooltip(onButton.ScreenCenter, out string? text));
        Assert.Equal("Coins", text);
        Assert.Same(button, stage.HitTestUI(onButton.ScreenCenter));
        host.TapAt(onButton.ScreenCenter);
        Assert.Equal(1, clicks);

        // Alone on the canvas, the picture stops no pointer: a tap there still reaches the world.
        Assert.Same(alone, stage.HitTestTooltip(alone.ScreenCenter, out text));
        Assert.Equal("Diamonds", text);
        Assert.False(stage.IsPointerOverUI(alone.ScreenCenter));

        Assert.Same(button, stage.HitTestTooltip(button.ScreenCenter + new Vector2(60f, 0f), out text));
        Assert.Equal("Buy one", text);
    }

    [Fact]
    public void A_panel_over_a_named_picture_hides_its_name_and_a_plain_child_passes_the_name_of_its_parent()
    {
        var (host, button, onButton, _) = Scene();
        var stage = host.Stage;
        var caption = button.AddChild(new UIImage("Caption", "ui/white") { sizeDelta = new Vector2(60f, 30f) });
        caption.anchoredPosition = new Vector2(50f, 0f);
        host.Step();
        Assert.Same(button, stage.HitTestTooltip(caption.ScreenCenter, out string? text));
        Assert.Equal("Buy one", text);

        var panel = stage.Canvas.AddChild(new UIImage("Dialog", "ui/white") { sizeDelta = new Vector2(600f, 400f) });
        host.Step();
        Assert.Null(stage.HitTestTooltip(onButton.ScreenCenter, out text));
        Assert.Null(text);

        panel.alpha = 0f;
        Assert.Same(onButton, stage.HitTestTooltip(onButton.ScreenCenter, out _));
    }

    [Fact]
    public void A_still_pointer_is_looked_under_again_only_when_the_canvas_changes()
    {
        var (host, _, onButton, _) = Scene();
        var hover = host.Stage.Hover;
        host.MovePointer(onButton.ScreenCenter);
        host.RunFor(0.5f);
        Assert.Equal("Coins", hover.Text);

        // The text is read again while the pointer rests, so a count in it follows the game.
        onButton.tooltip = "More coins";
        host.Step();
        Assert.Equal("More coins", hover.Text);

        // A dialog that opens over the resting pointer covers the picture at once.
        var panel = host.Stage.Canvas.AddChild(new UIImage("Dialog", "ui/white") { sizeDelta = new Vector2(600f, 400f) });
        host.Step();
        Assert.False(hover.IsShown);

        panel.SetActive(false);
        host.RunFor(0.5f);
        Assert.Equal("More coins", hover.Text);
    }

    [Fact]
    public void The_tooltip_shows_after_the_pointer_rests_and_goes_when_it_leaves_or_presses()
    {
        var (host, _, onButton, alone) = Scene();
        var hover = host.Stage.Hover;
        host.MovePointer(onButton.ScreenCenter);
        host.RunFor(0.3f);
        Assert.False(hover.IsShown);
        host.RunFor(0.15f);
        Assert.True(hover.IsShown);
        Assert.Same(onButton, hover.Target);
        Assert.Equal("Coins", hover.Text);

        // Moving on within the picture keeps it, following the pointer.
        host.MovePointer(onButton.ScreenCenter + new Vector2(5f, 3f));
        Assert.True(hover.IsShown);
        Assert.Equal(onButton.ScreenCenter + new Vector2(5f, 3f), hover.PointerPosition);

        host.MovePointer(new Vector2(50f, 50f));
        Assert.False(hover.IsShown);
        Assert.Null(hover.Text);

        // Straight on to the next picture, while the last one was just read, it shows at once...
        host.MovePointer(alone.ScreenCenter);
        Assert.True(hover.IsShown);
        Assert.Equal("Diamonds", hover.Text);

        // ...and a press puts it away until the pointer has left what it pressed.
        host.Stage.Input.SetPointer(alone.ScreenCenter, true);
        host.Step();
        Assert.False(hover.IsShown);
        host.RunFor(1f);
        Assert.False(hover.IsShown);
        host.Stage.Input.SetPointer(alone.ScreenCenter, false);
        host.RunFor(1f);
        Assert.False(hover.IsShown);

        host.MovePointer(new Vector2(50f, 50f));
        host.RunFor(0.5f);
        host.MovePointer(onButton.ScreenCenter);
        host.RunFor(0.5f);
        Assert.True(hover.IsShown);
        Assert.Equal("Coins", hover.Text);
    }

    [Fact]
    public void A_world_object_names_itself_where_no_UI_covers_it()
    {
        var host = TestHost.Create();
        var stage = host.Stage;
        var car = stage.WorldRoot.AddChild(new SceneObject("Car") { localPosition = new Vector3(2f, 1f, 0f) });
        car.AddComponent(new WorldTooltip("Patrol car"));
        var wheel = car.AddChild(new SceneObject("Wheel"));
        wheel.AddComponent(new BoxCollider2D(new Vector2(2f, 2f)));
        host.Step();
        var at = stage.WorldCamera.WorldToScreenPoint(new Vector2(2f, 1f));

        Assert.Same(car, stage.HitTestTooltip(at, out string? text));
        Assert.Equal("Patrol car", text);
        Assert.Null(stage.HitTestTooltip(stage.WorldCamera.WorldToScreenPoint(new Vector2(-3f, 1f)), out _));

        stage.Canvas.AddChild(new UIImage("Panel", "ui/white") { sizeDelta = new Vector2(4000f, 4000f) });
        host.Step();
        Assert.Null(stage.HitTestTooltip(at, out _));
    }
}

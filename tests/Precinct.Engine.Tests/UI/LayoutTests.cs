/*
 * Checks that anchors, pivots and scales put widgets at the right screen pixels. The tests set up
 * images on the canvas, step the host once, and compare the rectangle drawn for a picture with one
 * worked out by hand. The widget's ScreenCenter, and in the first test the hit test, must agree
 * with that rectangle, so drawing and input cannot drift apart.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.UI;

public class LayoutTests
{
    // The canvas fits the 1334 x 750 reference inside the window; the side with room to spare grows.
    [Theory]
    [InlineData(1334, 750, 1f, 1334f, 750f)]
    [InlineData(1920, 1080, 1.4392804f, 1334f, 750.375f)]
    [InlineData(2436, 1125, 1.5f, 1624f, 750f)]
    [InlineData(1024, 768, 0.7676162f, 1334f, 1000.5f)]
    public void Widgets_land_where_their_anchors_put_them_at_any_window_size(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        // The widgets have a picture each, which is how DrawnRect can tell their rectangles apart.
        var host = TestHost.Create(TestHost.Pictures("ui/badge", "ui/wallet", "ui/backdrop", "ui/desk", "ui/stamp"));
        host.SetScreenSize(width, height);
        var canvas = host.Stage.Canvas;

        var backdrop = canvas.AddChild(new UIImage("Backdrop", "ui/backdrop"));
        backdrop.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        var badge = canvas.AddChild(new UIImage("Badge", "ui/badge") { sizeDelta = new Vector2(200f, 100f) });
        var wallet = canvas.AddChild(new UIImage("Wallet", "ui/wallet"));
        // SetAnchor moves the pivot along with the anchor: (0, 1) ties the wallet's top left
        // corner to the canvas's. The offset (20, -30) then means 20 right and 30 down, because
        // canvas y points up.
        wallet.SetAnchor(0f, 1f);
        wallet.anchoredPosition = new Vector2(20f, -30f);
        wallet.sizeDelta = new Vector2(200f, 100f);
        var desk = canvas.AddChild(new UIImage("Desk", "ui/desk") { sizeDelta = new Vector2(400f, 300f), anchoredPosition = new Vector2(100f, 0f) });
        var stamp = desk.AddChild(new UIImage("Stamp", "ui/stamp"));
        stamp.SetAnchor(1f, 0f);
        stamp.anchoredPosition = new Vector2(-10f, 10f);
        stamp.sizeDelta = new Vector2(50f, 50f);
        host.Step();

        float s = scale, w = width, h = height;
        Assert.Equal(scale, canvas.Scale, 0.0001f);
        Assert.Equal(canvasWidth, canvas.RectSize.X, 0.01f);
        Assert.Equal(canvasHeight, canvas.RectSize.Y, 0.01f);

        // Expected values are canvas units times s, measured from the window's edges or centre.
        // The desk's right and bottom edges are at +300 and +150 from the centre; the stamp's
        // corner sits 10 inside both, at +290 and +140, so its 50-unit square starts at +240 and
        // +90.
        var expected = new (UIObject widget, string picture, RectF rect)[]
        {
            (badge, "ui/badge", new RectF(w / 2f - 100f * s, h / 2f - 50f * s, 200f * s, 100f * s)),
            (wallet, "ui/wallet", new RectF(20f * s, 30f * s, 200f * s, 100f * s)),
            (backdrop, "ui/backdrop", new RectF(10f * s, 40f * s, w - 40f * s, h - 60f * s)),
            (desk, "ui/desk", new RectF(w / 2f - 100f * s, h / 2f - 150f * s, 400f * s, 300f * s)),
            (stamp, "ui/stamp", new RectF(w / 2f + 240f * s, h / 2f + 90f * s, 50f * s, 50f * s)),
        };
        foreach (var (widget, picture, rect) in expected)
        {
            TestHost.AssertRect(rect, TestHost.DrawnRect(host, picture), 0.02f);
            TestHost.AssertNear(rect.center, widget.ScreenCenter, 0.02f);
        }

        // Taps meet the widgets where they are drawn: just inside the stamp's corner, and just outside it.
        Assert.Same(stamp, host.Stage.HitTestUI(new Vector2(w / 2f + 241f * s, h / 2f + 139f * s)));
        // One unit left of the stamp's edge at +240 the desk behind it is hit instead.
        Assert.Same(desk, host.Stage.HitTestUI(new Vector2(w / 2f + 239f * s, h / 2f + 139f * s)));
        Assert.Same(wallet, host.Stage.HitTestUI(new Vector2(21f * s, 31f * s)));
        // x 19 is just left of the wallet's edge at 20, so the backdrop, added first and lying
        // beneath, takes the hit.
        Assert.Same(backdrop, host.Stage.HitTestUI(new Vector2(19f * s, 41f * s)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    public void A_popup_scales_around_its_centre(float scale)
    {
        var host = TestHost.Create(TestHost.Pictures("ui/popup"));
        var popup = host.Stage.Canvas.AddChild(new UIImage("Popup", "ui/popup") { sizeDelta = new Vector2(400f, 200f), anchoredPosition = new Vector2(-100f, 50f) });
        popup.localScale = new Vector3(scale, scale, 1f);
        host.Step();

        var rect = TestHost.DrawnRect(host, "ui/popup");

        // The offset (-100, 50) puts the centre at (567, 325), which must hold at any scale. At
        // 1.2 the popup is 480 x 240 and starts at (327, 205); at 0 its area vanishes.
        Assert.Equal(400f * scale * 200f * scale, rect.width * rect.height, 0.5f);
        TestHost.AssertRect(new RectF(567f - 200f * scale, 325f - 100f * scale, 400f * scale, 200f * scale), rect);
    }

    [Fact]
    public void A_corner_pivot_stays_put_while_the_widget_scales()
    {
        var host = TestHost.Create(TestHost.Pictures("ui/note"));
        var note = host.Stage.Canvas.AddChild(new UIImage("Note", "ui/note"));
        note.SetAnchor(0f, 1f);
        note.anchoredPosition = new Vector2(50f, -60f);
        note.sizeDelta = new Vector2(300f, 120f);
        note.localScale = new Vector3(0.5f, 0.5f, 1f);
        host.Step();

        // Half of 300 x 120 is 150 x 60, and the top left corner stays at (50, 60). ScreenCenter
        // follows the scaled size: 50 + 75 and 60 + 30.
        TestHost.AssertRect(new RectF(50f, 60f, 150f, 60f), TestHost.DrawnRect(host, "ui/note"));
        TestHost.AssertNear(new Vector2(125f, 90f), note.ScreenCenter);
    }
}

/*
 * Drives taps, holds and drags through a headless host and checks which buttons and toggles
 * respond. A test adds widgets to the stage's canvas, calls host.Step before it sends input, then
 * aims in screen pixels, where y grows downwards although anchoredPosition.y grows upwards. Clicks
 * gathers the names of clicked buttons in order and is not cleared within a test, so later
 * assertions repeat the earlier entries. CaseList builds the scrolling scene that the row tests
 * share.
 */
using System.Numerics;
using Precinct.Engine.Hosting;
using Precinct.Engine.Tests.Support;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Middle = new(667f, 375f);

    private sealed class Clicks
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Reads the name when the click arrives, not when the button is registered. Returns the
        /// same button so that the call can wrap AddChild.
        /// </summary>
        public UIButton Watch(UIButton button)
        {
            button.onClick += () => log.Add(button.name);
            return button;
        }
    }

    /// <summary>
    /// Without an anchoredPosition the buttons share the canvas centre and overlap, so sibling
    /// order decides which one a tap at Middle meets.
    /// </summary>
    private static UIButton Button(string name, float width = 200f, float height = 80f) =>
        new(name, "ui/white") { sizeDelta = new Vector2(width, height) };

    [Fact]
    public void A_tap_clicks_only_the_topmost_button_under_it()
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        var canvas = host.Stage.Canvas;
        clicks.Watch(canvas.AddChild(Button("Hire")));
        // The shelf is added after Hire and covers it, with Upgrade on top as its child. All three
        // contain Middle, so a single log entry shows that the click does not pass on to what lies
        // beneath.
        var shelf = canvas.AddChild(new UIObject("Shelf") { sizeDelta = new Vector2(600f, 300f) });
        clicks.Watch(shelf.AddChild(Button("Upgrade")));
        clicks.Watch(canvas.AddChild(Button("Elsewhere"))).anchoredPosition = new Vector2(400f, 0f);
        host.Step();

        host.TapAt(Middle);
        Assert.Equal(new[] { "Upgrade" }, clicks.log);

        canvas.Find("Hire")!.SetAsLastSibling();
        host.TapAt(Middle);
        Assert.Equal(new[] { "Upgrade", "Hire" }, clicks.log);

        // The shelf's top edge is at 375 - 150 = 225, so a tap at y 100 meets no widget and the
        // log must not grow.
        host.TapAt(new Vector2(667f, 100f));
        Assert.Equal(new[] { "Upgrade", "Hire" }, clicks.log);
    }

    [Fact]
    public void A_button_that_hides_itself_still_caught_its_press_and_release()
    {
        // The world reads the pointer after the UI handled the click: it must still learn that
        // the click was the UI's, though nothing of the UI is under the pointer any more.
        var host = TestHost.Create();
        var close = host.Stage.Canvas.AddChild(Button("Close"));
        close.onClick += () => close.SetActive(false);
        bool seen = false;
        // The probe samples the flags during the host's frames, where world code would read them.
        // The |= keeps a hit from the one frame of the release, which later frames would otherwise
        // overwrite.
        host.Stage.Systems.AddChild(new Probe(() => seen |= host.Stage.Input.pointerReleased && host.Stage.ReleaseCaughtByUI && host.Stage.PressCaughtByUI));
        host.Step();

        host.TapAt(Middle);

        Assert.False(close.activeSelf);
        // The same point hits nothing now, so what the probe saw cannot come from a fresh hit test
        // after the button hid.
        Assert.False(host.Stage.IsPointerOverUI(Middle));
        Assert.True(seen);

        host.TapAt(new Vector2(667f, 100f));
        Assert.False(host.Stage.PressCaughtByUI);
    }

    private sealed class Probe(Action onUpdate) : Precinct.Engine.Scene.SceneObject("Probe")
    {
        protected override void Update() => onUpdate();
    }

    public enum Cover
    {
        Panel,
        Label,
        PanelThatLetsTapsThrough,
        FadedOutPanel,
        HiddenPanel,
        PanelShrunkToNothing,
    }

    [Theory]
    [InlineData(Cover.Panel, false)]
    [InlineData(Cover.Label, true)]
    [InlineData(Cover.PanelThatLetsTapsThrough, true)]
    [InlineData(Cover.FadedOutPanel, true)]
    [InlineData(Cover.HiddenPanel, true)]
    [InlineData(Cover.PanelShrunkToNothing, true)]
    public void What_lies_over_a_button_decides_whether_a_tap_reaches_it(Cover cover, bool reaches)
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        var canvas = host.Stage.Canvas;
        clicks.Watch(canvas.AddChild(Button("Buy")));
        // Added after the button and 400 x 200 in size, the cover hides the 200 x 80 button
        // completely. A label lets the tap through as constructed, whereas an image must first be
        // changed by the switch below.
        UIObject over = cover == Cover.Label
            ? new UILabel("Over", "Buy a desk") { sizeDelta = new Vector2(400f, 200f) }
            : new UIImage("Over", "ui/white") { sizeDelta = new Vector2(400f, 200f) };
        canvas.AddChild(over);
        switch (cover)
        {
            case Cover.PanelThatLetsTapsThrough:
                over.raycastTarget = false;
                break;
            case Cover.FadedOutPanel:
                over.alpha = 0f;
                break;
            case Cover.HiddenPanel:
                over.SetActive(false);
                break;
            case Cover.PanelShrunkToNothing:
                over.localScale = Vector3.Zero;
                break;
        }

        host.Step();

        host.TapAt(Middle);
        Assert.Equal(reaches, clicks.log.Count == 1);
        // Checks the hit test apart from the click. For Panel it finds Over instead of Buy, so
        // both sides are false.
        Assert.Equal(reaches, host.Stage.HitTestUI(Middle)?.name == "Buy");
    }

    [Fact]
    public void Tapping_a_covered_widget_by_name_fails_and_names_what_covers_it()
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        clicks.Watch(host.Stage.Canvas.AddChild(Button("Collect")));
        var popup = host.Stage.Canvas.AddChild(new UIImage("Popup", "ui/white") { sizeDelta = new Vector2(500f, 300f) });
        host.Step();

        // Tap by name throws rather than click whatever lies on top. The message must hold the
        // cover's path from the canvas down, not just its name.
        var error = Assert.Throws<InvalidOperationException>(() => host.Tap("Collect"));
        Assert.Contains("Collect", error.Message);
        Assert.Contains("Canvas/Popup", error.Message);
        Assert.Empty(clicks.log);

        popup.SetActive(false);
        host.Tap("Collect");
        Assert.Equal(new[] { "Collect" }, clicks.log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps()
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        int heard = 0;
        host.Stage.ButtonClicked += _ => heard++;
        var promote = clicks.Watch(host.Stage.Canvas.AddChild(Button("Promote")));
        promote.interactable = false;
        host.Step();

        // Tap does not throw here, because the disabled button is still the topmost widget at its
        // place. Click() is called too, to show that clicks made from code are ignored as well.
        host.Tap("Promote");
        promote.Click();
        Assert.Empty(clicks.log);
        Assert.Equal(0, heard);

        promote.interactable = true;
        host.Tap("Promote");
        Assert.Equal(new[] { "Promote" }, clicks.log);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_stage_hears_a_click_before_the_buttons_own_listeners_unless_the_button_is_silent()
    {
        var host = TestHost.Create();
        var order = new List<string>();
        host.Stage.ButtonClicked += b => order.Add("stage:" + b.name);
        var loud = host.Stage.Canvas.AddChild(Button("Loud"));
        loud.anchoredPosition = new Vector2(-300f, 0f);
        loud.onClick += () => order.Add("Loud");
        var quiet = host.Stage.Canvas.AddChild(Button("Quiet"));
        quiet.anchoredPosition = new Vector2(300f, 0f);
        // Without the click sound the button no longer raises the stage's ButtonClicked, while its
        // own onClick still runs.
        quiet.playsClickSound = false;
        quiet.onClick += () => order.Add("Quiet");
        host.Step();

        host.Tap("Loud");
        host.Tap("Quiet");

        Assert.Equal(new[] { "stage:Loud", "Loud", "Quiet" }, order);
    }

    [Fact]
    public void Sliding_off_a_button_before_releasing_cancels_the_click_and_sliding_back_restores_it()
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        var arrest = clicks.Watch(host.Stage.Canvas.AddChild(Button("Arrest")));
        host.Step();
        var away = new Vector2(667f, 650f);

        TestHost.HoldAt(host, Middle);
        Assert.True(arrest.isPressed);
        TestHost.HoldAt(host, away);
        Assert.False(arrest.isPressed);
        TestHost.ReleaseAt(host, away);
        Assert.Empty(clicks.log);

        // The pointer stays down through the three holds, so this is one press that leaves and
        // returns. It ends at (697, 385), inside the button but away from where it began, and
        // still clicks.
        TestHost.HoldAt(host, Middle);
        TestHost.HoldAt(host, away);
        TestHost.HoldAt(host, Middle + new Vector2(30f, 10f));
        Assert.True(arrest.isPressed);
        TestHost.ReleaseAt(host, Middle + new Vector2(30f, 10f));
        Assert.Equal(new[] { "Arrest" }, clicks.log);
        Assert.False(arrest.isPressed);

        // A press that starts beside the button does not click it when released on it.
        TestHost.HoldAt(host, away);
        TestHost.ReleaseAt(host, Middle);
        Assert.Single(clicks.log);
    }

    /// <summary>
    /// Street fills the canvas behind the list, so a tap that no row takes is logged as Street. The
    /// step at the end lays out the rows, which must happen before a test reads a row's
    /// ScreenCenter.
    /// </summary>
    private static (HeadlessHost host, Clicks clicks, UIScrollList list) CaseList(int rows = 20)
    {
        var host = TestHost.Create();
        var clicks = new Clicks();
        var street = clicks.Watch(host.Stage.Canvas.AddChild(new UIButton("Street", "ui/white")));
        street.Stretch();
        var list = host.Stage.Canvas.AddChild(new UIScrollList("Cases") { sizeDelta = new Vector2(400f, 300f) });
        for (int i = 0; i < rows; i++)
        {
            clicks.Watch(list.content.AddChild(Button("Case " + i, 380f, 60f)));
        }

        host.Step();
        return (host, clicks, list);
    }

    /// <summary>
    /// A move of 6 pixels stays under the threshold of 10 and still clicks. A move of 40 cancels
    /// the click in both directions, even downwards, where the list already rests at its top.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-6f, true)]
    [InlineData(-40f, false)]
    [InlineData(40f, false)]
    public void Dragging_a_row_of_a_list_past_the_drag_threshold_scrolls_instead_of_clicking(float dragY, bool clicks)
    {
        var (host, log, _) = CaseList();
        Assert.Equal(10f, host.Stage.DragThresholdPixels);
        var row = host.Find<UIButton>("Case 1").ScreenCenter;

        host.Drag(row, row + new Vector2(0f, dragY));

        Assert.Equal(clicks ? new[] { "Case 1" } : Array.Empty<string>(), log.log);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_list_cannot_be_tapped_where_they_would_be()
    {
        var (host, clicks, list) = CaseList();
        var hiddenRow = host.Find<UIButton>("Case 6");
        // The list's top is at 225, so this centre is 225 + 8 + 6 * 68 + 30 = 671: below the
        // list's edge at 525, yet still on the 750-high screen.
        var where = hiddenRow.ScreenCenter;
        Assert.True(where.Y > list.ScreenCenter.Y + 150f, "the row should lie below the list's bottom edge");

        host.TapAt(where);

        Assert.Equal(new[] { "Street" }, clicks.log);
        var error = Assert.Throws<InvalidOperationException>(() => host.Tap("Case 6"));
        Assert.Contains("Canvas/Street", error.Message);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_tells_its_listeners_and_shows_its_checkmark()
    {
        var host = TestHost.Create();
        var toggle = host.Stage.Canvas.AddChild(new UIToggle("Night shift", "ui/white") { sizeDelta = new Vector2(80f, 80f) });
        // Both graphics lie over the toggle and must not take raycasts, or they would catch its
        // taps.
        var check = toggle.AddChild(new UIImage("Check", "ui/white") { sizeDelta = new Vector2(40f, 40f), raycastTarget = false });
        var cross = toggle.AddChild(new UIImage("Cross", "ui/white") { sizeDelta = new Vector2(40f, 40f), raycastTarget = false });
        // The checkmark is active while the toggle is on and the offGraphic while it is off, so
        // the two swap on a flip.
        toggle.checkmark = check;
        toggle.offGraphic = cross;
        var heard = new List<bool>();
        toggle.onValueChanged += heard.Add;
        host.Step();
        Assert.False(check.activeSelf);
        Assert.True(cross.activeSelf);

        host.Tap("Night shift");
        Assert.True(toggle.isOn);
        Assert.True(check.activeInHierarchy);
        Assert.False(cross.activeSelf);

        host.Tap("Night shift");
        Assert.False(toggle.isOn);
        Assert.False(check.activeSelf);
        Assert.Equal(new[] { true, false }, heard);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.True(check.activeSelf);
        Assert.False(cross.activeSelf);
        Assert.Equal(new[] { true, false }, heard);

        // The toggle is already on, and assigning the value it has raises no event.
        toggle.isOn = true;
        Assert.Equal(new[] { true, false }, heard);
    }
}

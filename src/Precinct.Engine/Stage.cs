using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Audio;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Input;
using Precinct.Engine.Rendering;
using Precinct.Engine.Scene;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Engine.World;

namespace Precinct.Engine;

/// <summary>
/// The running scene: the systems root (controllers), the world with its camera, and the UI
/// canvas; per frame it routes the pointer to the UI, updates everything in scene order, and
/// turns what is visible into a draw list.
/// </summary>
public sealed class Stage
{
    private readonly List<(WorldDrawable drawable, Affine2 matrix, int order)> worldDraws = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<UIObject> pressChain = new();
    private readonly List<SceneObject> hoverHits = new();
    private static readonly Comparison<(WorldDrawable drawable, Affine2 matrix, int order)> WorldOrder = CompareWorld;

    private UIButton? pressedButton;
    private UIScrollList? pressedList;
    private UISlider? pressedSlider;
    private bool dragging;

    public Stage(EngineContext context, AssetCatalog assets, IFontMetrics? fontMetrics = null, IAudioPlayer? audio = null)
    {
        Context = context;
        Assets = assets;
        FontMetrics = fontMetrics ?? ApproximateFontMetrics.Instance;
        Audio = audio ?? new RecordingAudioPlayer();
        Systems = new SceneObject("Systems");
        WorldRoot = new SceneObject("World");
        Canvas = new UICanvas();
        Hover = new TooltipHover(this);
        MainThread = new MainThreadQueue(context.Clock, context.Log);
        foreach (var root in new[] { Systems, WorldRoot, (SceneObject)Canvas })
        {
            root.SetStage(this);
        }
    }

    public EngineContext Context { get; }

    public AssetCatalog Assets { get; }

    public IFontMetrics FontMetrics { get; set; }

    public IAudioPlayer Audio { get; set; }

    public InputState Input { get; } = new();

    /// <summary>What the resting pointer names: the tooltip to show, found at the start of every frame.</summary>
    public TooltipHover Hover { get; }

    public Camera2D WorldCamera { get; } = new();

    /// <summary>Controllers and other objects that neither draw nor take taps; updated first.</summary>
    public SceneObject Systems { get; }

    public SceneObject WorldRoot { get; }

    public UICanvas Canvas { get; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Counts every UI object that came into or left the active canvas: what the UI shows under a
    /// still pointer changes with it (or with a scroll). World objects are left out, as cars and
    /// walkers come and go all the time; a world tooltip is looked for again when the pointer moves.
    /// </summary>
    public long HierarchyVersion { get; internal set; }

    public float DeltaTime { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>Answers of outside services, run at the start of each frame before the systems; closed when the scene is torn down.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>
    /// The player asked for less motion: screens appear in place, the camera cuts to where it is
    /// sent, bursts and bounces are left out and small loops stand still. Everything that moves
    /// for show asks here, so the game sets it once from the player's choice.
    /// </summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Whether the game's window has the player's attention (it starts focused).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host tells the stage the window gained or lost the focus; listeners hear only changes.</summary>
    public void SetFocused(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        Context.MakeCurrent();
        FocusChanged?.Invoke(focused);
    }

    /// <summary>
    /// The scene on this stage is over (a new stage takes its place): answers still waiting, or
    /// posted from now on, are dropped rather than reaching objects of a scene that is gone.
    /// </summary>
    public void TearDown() => MainThread.Close();

    /// <summary>Whether a frame's updates are running: from the start of <see cref="Tick"/> until <see cref="Ticked"/> has been raised.</summary>
    public bool IsTicking { get; private set; }

    /// <summary>Raised at the end of every <see cref="Tick"/>, once everything has updated: work that a frame gathers is done here once.</summary>
    public event Action? Ticked;

    /// <summary>Raised for every button click, before the button's own listeners (the click sound listens here).</summary>
    public event Action<UIButton>? ButtonClicked;

    /// <summary>Pixels the pointer may move between press and release for the press to stay a click rather than a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    public Vector2 ScreenSize => Canvas.ScreenSize;

    public void SetScreenSize(float width, float height)
    {
        Canvas.SetScreenSize(width, height);
        WorldCamera.SetScreenSize(new Vector2(width, height));
    }

    /// <summary>Activates the roots: the first-activation and enable hooks of the whole scene run now.</summary>
    public void Start()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        Context.MakeCurrent();
        Systems.RefreshActive(true);
        WorldRoot.RefreshActive(true);
        Canvas.RefreshActive(true);
    }

    /// <summary>One frame: the posted answers run, the pointer reaches the UI, then systems, world and UI update in scene order.</summary>
    public void Tick(float deltaTime)
    {
        IsTicking = true;
        try
        {
            Start();
            Context.MakeCurrent();
            FrameCount++;
            DeltaTime = deltaTime;
            MainThread.Drain();
            RouteUIInput(deltaTime);
            Hover.Update(deltaTime);
            Systems.Tick(deltaTime, FrameCount);
            WorldRoot.Tick(deltaTime, FrameCount);
            Canvas.Tick(deltaTime, FrameCount);
            Ticked?.Invoke();
        }
        finally
        {
            IsTicking = false;
        }
    }

    internal void NotifyClick(UIButton button)
    {
        if (button.playsClickSound)
        {
            ButtonClicked?.Invoke(button);
        }
    }

    internal void ReportMissingPicture(string id, SceneObject user)
    {
        if (reportedMissing.Add(id))
        {
            Context.Log.Warning("Missing picture '" + id + "' used by " + user.Path);
        }
    }

    public IReadOnlyCollection<string> MissingPictures => reportedMissing;

    // ----- UI pointer -----

    /// <summary>Whether the UI was under the pointer when it last went down: the press, and the tap it ends in, belong to the UI.</summary>
    public bool PressCaughtByUI { get; private set; }

    /// <summary>
    /// Whether the UI was under the pointer when it came up this frame, before the click it made was
    /// handled: a button that closes the last screen still caught its own release.
    /// </summary>
    public bool ReleaseCaughtByUI { get; private set; }

    private void RouteUIInput(float deltaTime)
    {
        var input = Input;
        if (input.wheelDelta != 0f)
        {
            var list = FindUnder<UIScrollList>(HitTestUI(input.pointerPosition));
            list?.Wheel(input.wheelDelta);
        }

        if (input.pointerPressed)
        {
            var hit = HitTestUI(input.pointerPosition);
            PressCaughtByUI = hit is not null;
            pressedButton = FindUnder<UIButton>(hit);
            if (pressedButton is not null && !pressedButton.interactable)
            {
                pressedButton = null;
            }

            pressedSlider = FindUnder<UISlider>(hit);
            if (pressedSlider is not null && !pressedSlider.interactable)
            {
                pressedSlider = null;
            }

            pressedSlider?.DragTo(input.pointerPosition);
            pressedList = pressedSlider is null ? FindUnder<UIScrollList>(hit) : null;
            pressedList?.StopMovement();
            dragging = false;
            if (pressedButton is not null)
            {
                pressedButton.isPressed = true;
            }
        }
        else if (input.pointerDown && pressedSlider is not null)
        {
            // A slider keeps the pointer from its press to its release, wherever the pointer goes.
            pressedSlider.DragTo(input.pointerPosition);
        }
        else if (input.pointerDown)
        {
            var moved = input.pointerPosition - input.pressPosition;
            if (!dragging && pressedList is not null && pressedList.scrollingEnabled && MathF.Abs(moved.Y) >= DragThresholdPixels)
            {
                dragging = true;
                pressedList.isDragging = true;
                CancelPress();
            }

            if (dragging && pressedList is not null)
            {
                pressedList.DragBy(-input.pointerDelta.Y / Canvas.Scale, deltaTime);
            }

            if (pressedButton is not null)
            {
                pressedButton.isPressed = ReferenceEquals(FindUnder<UIButton>(HitTestUI(input.pointerPosition)), pressedButton);
            }
        }

        ReleaseCaughtByUI = false;
        if (input.pointerReleased)
        {
            ReleaseCaughtByUI = IsPointerOverUI(input.pointerPosition);
            var slider = pressedSlider;
            pressedSlider = null;
            slider?.Release();
            var button = pressedButton;
            CancelPress();
            if (pressedList is not null)
            {
                pressedList.EndDrag();
            }

            pressedList = null;
            dragging = false;
            if (button is not null && ReferenceEquals(FindUnder<UIButton>(HitTestUI(input.pointerPosition)), button))
            {
                button.Click();
            }
        }
    }

    private void CancelPress()
    {
        if (pressedButton is not null)
        {
            pressedButton.isPressed = false;
        }

        pressedButton = null;
    }

    private static T? FindUnder<T>(UIObject? hit)
        where T : UIObject
    {
        for (SceneObject? o = hit; o is not null; o = o.parent)
        {
            if (o is T found && found.activeInHierarchy)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Whether the point lies on a UI object that stops the pointer (a panel, a button, a list).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => HitTestUI(screenPoint) is not null;

    /// <summary>The topmost UI object at the point that stops the pointer, or null.</summary>
    public UIObject? HitTestUI(Vector2 screenPoint)
    {
        if (!Canvas.activeInHierarchy)
        {
            return null;
        }

        return HitNode(Canvas, Canvas.CanvasToScreen, Canvas.RectSize, screenPoint, false);
    }

    /// <summary>
    /// The object whose tooltip names what lies at the point. On the UI: the topmost object that
    /// stops the pointer or carries a tooltip, or else its nearest parent with one; UI that names
    /// nothing covers the world beneath it. Off the UI: the last world object hit that carries a
    /// <see cref="WorldTooltip"/>. Null, with no text, where nothing is named.
    /// </summary>
    public SceneObject? HitTestTooltip(Vector2 screenPoint, out string? text)
    {
        text = null;
        var hit = Canvas.activeInHierarchy ? HitNode(Canvas, Canvas.CanvasToScreen, Canvas.RectSize, screenPoint, true) : null;
        if (hit is not null)
        {
            for (SceneObject? o = hit; o is UIObject ui; o = o.parent)
            {
                if (ui.tooltip is not null)
                {
                    text = ui.tooltip;
                    return ui;
                }
            }

            return null;
        }

        RaycastWorld(WorldCamera.ScreenToWorldPoint(screenPoint), hoverHits);
        for (int i = hoverHits.Count - 1; i >= 0; i--)
        {
            var named = hoverHits[i].GetComponentInParent<WorldTooltip>();
            if (named?.text is not null)
            {
                text = named.text;
                return named.sceneObject;
            }
        }

        return null;
    }

    private static UIObject? HitNode(UIObject node, in Affine2 toScreen, Vector2 size, Vector2 screenPoint, bool hover)
    {
        var rect = UIObject.LocalRect(size, node.pivot);
        bool inverted = toScreen.TryInvert(out var fromScreen);
        var local = inverted ? fromScreen.Transform(screenPoint) : new Vector2(float.NaN);
        if (node.clipsChildren && !rect.Contains(local))
        {
            return null;
        }

        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            if (node.GetChild(i) is not UIObject child || !child.activeInHierarchy || child.alpha <= 0f)
            {
                continue;
            }

            var childLocal = child.LayoutMatrix(size, node.pivot, out var childSize);
            var hit = HitNode(child, Affine2.Multiply(childLocal, toScreen), childSize, screenPoint, hover);
            if (hit is not null)
            {
                return hit;
            }
        }

        bool stops = node.raycastTarget || (hover && node.tooltip is not null);
        return stops && inverted && node.HitLocal(local, rect) ? node : null;
    }

    // ----- world ray casts -----

    /// <summary>Every active object with a collider under the world point, in scene order.</summary>
    public void RaycastWorld(Vector2 worldPoint, List<SceneObject> hits)
    {
        hits.Clear();
        CollectHits(WorldRoot, Affine2.Identity, worldPoint, hits);
    }

    private static void CollectHits(SceneObject node, in Affine2 parentToWorld, Vector2 worldPoint, List<SceneObject> hits)
    {
        if (!node.activeInHierarchy)
        {
            return;
        }

        var toWorld = Affine2.Multiply(node.LocalMatrix, parentToWorld);
        var collider = node.GetComponent<BoxCollider2D>();
        if (collider is not null && collider.enabled && toWorld.TryInvert(out var inverse) && collider.ContainsLocal(inverse.Transform(worldPoint)))
        {
            hits.Add(node);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectHits(node.GetChild(i), toWorld, worldPoint, hits);
        }
    }

    // ----- drawing -----

    /// <summary>Fills <paramref name="queue"/> with the frame: the world back to front, then the UI in scene order.</summary>
    public void Render(RenderQueue queue)
    {
        queue.Clear();
        worldDraws.Clear();
        if (WorldRoot.activeInHierarchy)
        {
            CollectWorld(WorldRoot, WorldCamera.WorldToScreen);
            worldDraws.Sort(WorldOrder);
            for (int i = 0; i < worldDraws.Count; i++)
            {
                var (drawable, matrix, _) = worldDraws[i];
                drawable.Render(queue, matrix, 1f);
            }
        }

        if (Canvas.activeInHierarchy)
        {
            RenderUINode(queue, Canvas, Canvas.CanvasToScreen, Canvas.RectSize, 1f);
        }
    }

    private void CollectWorld(SceneObject node, in Affine2 parentToScreen)
    {
        var toScreen = Affine2.Multiply(node.LocalMatrix, parentToScreen);
        if (node is WorldDrawable drawable)
        {
            worldDraws.Add((drawable, toScreen, worldDraws.Count));
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.activeInHierarchy)
            {
                CollectWorld(child, toScreen);
            }
        }
    }

    private static int CompareWorld((WorldDrawable drawable, Affine2 matrix, int order) a, (WorldDrawable drawable, Affine2 matrix, int order) b)
    {
        int c = a.drawable.sortingLayer.CompareTo(b.drawable.sortingLayer);
        if (c != 0)
        {
            return c;
        }

        c = a.drawable.sortingOrder.CompareTo(b.drawable.sortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order);
    }

    private static void RenderUINode(RenderQueue queue, UIObject node, in Affine2 toScreen, Vector2 size, float alpha)
    {
        alpha *= node.alpha;
        if (alpha <= 0f)
        {
            return;
        }

        var rect = UIObject.LocalRect(size, node.pivot);
        if (!queue.IsClipped || Overlaps(queue.CurrentClip, ScreenBounds(toScreen, node.DrawBounds(rect))))
        {
            node.RenderUI(queue, toScreen, rect, alpha);
        }

        if (node.clipsChildren)
        {
            queue.PushClip(ScreenBounds(toScreen, rect));
        }

        // The rows of a scroll list are laid out inside their own rectangles; a row that lies
        // wholly outside the list's viewport is skipped with everything on it. The long lists
        // (the roster, the rooms to build) hold several times more rows than they show.
        bool rows = node.parent is UIScrollList list && ReferenceEquals(list.content, node) && queue.IsClipped;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is UIObject child && child.activeInHierarchy)
            {
                var childLocal = child.LayoutMatrix(size, node.pivot, out var childSize);
                var childToScreen = Affine2.Multiply(childLocal, toScreen);
                if (rows && !Overlaps(queue.CurrentClip, ScreenBounds(childToScreen, UIObject.LocalRect(childSize, child.pivot))))
                {
                    continue;
                }

                RenderUINode(queue, child, childToScreen, childSize, alpha);
            }
        }

        if (node.clipsChildren)
        {
            queue.PopClip();
        }
    }

    /// <summary>Whether two screen rectangles share any area; rectangles that only touch share no pixel.</summary>
    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static RectF ScreenBounds(in Affine2 toScreen, RectF rect)
    {
        var a = toScreen.Transform(rect.x, rect.y);
        var b = toScreen.Transform(rect.xMax, rect.yMax);
        var c = toScreen.Transform(rect.x, rect.yMax);
        var d = toScreen.Transform(rect.xMax, rect.y);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectF.FromMinMax(x0, y0, x1, y1);
    }
}

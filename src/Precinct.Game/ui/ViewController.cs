using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// A screen: built once, then only shown and hidden. Showing with animation grows it from
/// nothing to full size over 0.15 s of frame time (or stands at full size at once when motion is
/// reduced); hiding is immediate.
/// </summary>
public class ViewController : UIObject
{
    public const float AppearDuration = 0.15f;

    private Routine? appearRoutine;

    public ViewController(string name, string? analyticsName = null)
        : base(name)
    {
        this.analyticsName = analyticsName;
        Stretch();
        SetActive(false);
    }

    /// <summary>
    /// The name analytics knows the screen by, or none: "…Opened" goes out once the screen has
    /// appeared after being newly presented, "…Closed" when its close button shuts it.
    /// </summary>
    public readonly string? analyticsName;

    /// <summary>The stack that last put this screen on top; set by the navigation controller.</summary>
    public NavigationController? navigation { get; internal set; }

    public bool isVisible { get; private set; }

    /// <summary>The button the back key presses on this screen: its close or cancel. Without one the screen ignores the back key.</summary>
    protected UIButton? backButton;

    /// <summary>
    /// The round close button in the panel's top-right corner, which is also what the back key
    /// presses. A screen whose close action plays its own click turns the button's click off.
    /// </summary>
    protected UIButton AddCloseButton(UIObject panel, string name, Action onPressed, bool playsClickSound = true)
    {
        var close = Ui.IconButton(panel, name, "ui/button_close", Ui.TopRight, new Vector2(22f, 22f), new Vector2(72f, 72f));
        close.playsClickSound = playsClickSound;
        close.onClick += onPressed;
        backButton = close;
        return close;
    }

    /// <summary>The back key reached this screen, the top one: it presses the back button as a click would, sounds and all.</summary>
    public virtual void OnBackPressed() => backButton?.Click();

    protected override void OnEnable() => isVisible = true;

    protected override void OnDisable() => isVisible = false;

    /// <summary>Right after the screen is activated, before its appear animation.</summary>
    protected virtual void OnWillAppear(bool newlyPresented)
    {
    }

    /// <summary>When the screen has reached its full size.</summary>
    protected virtual void OnAppeared(bool newlyPresented)
    {
    }

    /// <summary>The room a panel keeps free on every side of the canvas (its close button stands out of its corner).</summary>
    public const float FitMargin = 24f;

    private List<(UIObject piece, Vector2 at)>? fitted;
    private float fittedScale = 1f;

    /// <summary>
    /// The screen's pieces placed from its middle (the panel, the arrows beside it) are drawn
    /// smaller together, towards the middle, when they need more room than the canvas leaves (a
    /// large interface size in a small window); they take their own size back once it fits again.
    /// </summary>
    public void FitToCanvas()
    {
        if (fitted is not null)
        {
            foreach (var (piece, at) in fitted)
            {
                if (piece.anchoredPosition == at * fittedScale)
                {
                    piece.anchoredPosition = at;
                }

                piece.localScale = Vector3.One;
            }

            fitted.Clear();
        }

        var half = RectSize * 0.5f - new Vector2(FitMargin, FitMargin);
        float f = 1f;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UIObject { activeSelf: true } piece && IsCentred(piece))
            {
                var size = piece.RectSize;
                var at = piece.anchoredPosition;
                float left = MathF.Abs(at.X - piece.pivot.X * size.X), right = MathF.Abs(at.X + (1f - piece.pivot.X) * size.X);
                float bottom = MathF.Abs(at.Y - piece.pivot.Y * size.Y), top = MathF.Abs(at.Y + (1f - piece.pivot.Y) * size.Y);
                f = MathF.Min(f, MathF.Min(half.X / MathF.Max(1f, MathF.Max(left, right)), half.Y / MathF.Max(1f, MathF.Max(bottom, top))));
            }
        }

        if (stage is not null)
        {
            f = MathF.Min(f, MaxGrowth / stage.Canvas.Growth);
        }

        fittedScale = f;
        if (f >= 1f)
        {
            return;
        }

        fitted ??= new List<(UIObject, Vector2)>();
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UIObject piece && IsCentred(piece))
            {
                fitted.Add((piece, piece.anchoredPosition));
                piece.anchoredPosition *= f;
                piece.localScale = new Vector3(f, f, 1f);
            }
        }
    }

    /// <summary>
    /// How many times its size at 100 % the screen's middle may grow in the window with a larger
    /// interface size; a screen that must leave the world beside it in view grows no further.
    /// </summary>
    protected virtual float MaxGrowth => float.PositiveInfinity;

    private static bool IsCentred(UIObject piece) => piece.anchorMin == piece.anchorMax && piece.anchorMin == new Vector2(0.5f, 0.5f);

    public void Show(bool animate, bool newlyPresented)
    {
        SetActive(true);
        FitToCanvas();
        OnWillAppear(newlyPresented);
        StopAppear();
        if (!animate || stage?.ReduceMotion == true)
        {
            localScale = Vector3.One;
            Appeared(newlyPresented);
            return;
        }

        appearRoutine = StartRoutine(AppearAnimation(newlyPresented));
    }

    public virtual void Hide(bool animate)
    {
        StopAppear();
        SetActive(false);
    }

    /// <summary>The close button's path: reports the closing, then takes the screen off the stack.</summary>
    protected void CloseFromButton()
    {
        if (analyticsName is not null)
        {
            navigation?.analytics?.Track(analyticsName + "Closed");
        }

        navigation?.PopTopMostViewController();
    }

    private void Appeared(bool newlyPresented)
    {
        if (newlyPresented && analyticsName is not null)
        {
            navigation?.analytics?.Track(analyticsName + "Opened");
        }

        OnAppeared(newlyPresented);
    }

    private void StopAppear()
    {
        if (appearRoutine is not null)
        {
            StopRoutine(appearRoutine);
            appearRoutine = null;
        }
    }

    private IEnumerator<Wait> AppearAnimation(bool newlyPresented)
    {
        var start = Vector3.Zero;
        var end = Vector3.One;
        float elapsed = 0f;
        while (elapsed < AppearDuration)
        {
            localScale = Vector3.Lerp(start, end, elapsed / AppearDuration);
            elapsed += stage?.DeltaTime ?? 0f;
            yield return Wait.NextFrame;
        }

        localScale = Vector3.One;
        appearRoutine = null;
        Appeared(newlyPresented);
    }
}

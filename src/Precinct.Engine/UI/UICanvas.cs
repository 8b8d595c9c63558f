using System.Numerics;
using Precinct.Engine.Core;

namespace Precinct.Engine.UI;

/// <summary>
/// The root of the UI: 1334 x 750 reference units scaled to fit the window; the side that has
/// room to spare grows, so anchored widgets reach the window's edges at any aspect. The player's
/// interface scale multiplies that fit, as far as the canvas keeps room for the widest screen.
/// </summary>
public sealed class UICanvas : UIObject
{
    public const float ReferenceWidth = 1334f;
    public const float ReferenceHeight = 750f;

    public UICanvas()
        : base("Canvas")
    {
        anchorMin = anchorMax = pivot = Vector2.Zero;
        sizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    public Vector2 ScreenSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// The smallest canvas, in reference units, a larger interface scale may leave: about what the
    /// largest scale (150 %) leaves on a window of the reference shape. The HUD compacts itself and
    /// the screens fit their panels down to this much room, so a scale above 1 grows the interface
    /// only as far as this allows: a window much wider or taller than the reference shape gets it
    /// all, a narrow one the largest step that keeps this room.
    /// </summary>
    public const float MinimumWidth = 880f;
    public const float MinimumHeight = 495f;

    /// <summary>The interface scale the player chose (1 = the fit to the window).</summary>
    public float UiScale { get; private set; } = 1f;

    /// <summary>Sets the interface scale; the canvas takes it at once, in the same frame.</summary>
    public void SetUiScale(float uiScale)
    {
        UiScale = MathF.Max(0.1f, uiScale);
        SetScreenSize(ScreenSize.X, ScreenSize.Y);
    }

    public Affine2 CanvasToScreen { get; private set; } = new(1f, 0f, 0f, -1f, 0f, ReferenceHeight);

    public void SetScreenSize(float width, float height)
    {
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        ScreenSize = new Vector2(width, height);
        Scale = ScaleFor(width, height, UiScale);
        sizeDelta = new Vector2(width / Scale, height / Scale);
        CanvasToScreen = new Affine2(Scale, 0f, 0f, -Scale, 0f, height);
    }

    /// <summary>
    /// Screen pixels per unit for a window and an interface scale: the fit times the scale, where a
    /// larger scale stops at the canvas's minimum size and never shrinks the fit.
    /// </summary>
    public static float ScaleFor(float width, float height, float uiScale)
    {
        float fit = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float largest = MathF.Max(fit, MathF.Min(width / MinimumWidth, height / MinimumHeight));
        return MathF.Min(fit * uiScale, largest);
    }

    /// <summary>How many times its size at 100 % the interface stands in the window (the scale over the fit).</summary>
    public float Growth => Scale / MathF.Min(ScreenSize.X / ReferenceWidth, ScreenSize.Y / ReferenceHeight);

    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / Scale, (ScreenSize.Y - screen.Y) / Scale);

    public override Affine2 LocalMatrix => Affine2.Identity;
}

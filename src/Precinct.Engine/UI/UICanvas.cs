using System.Numerics;
using Precinct.Engine.Core;

namespace Precinct.Engine.UI;

/// <summary>
/// The root of the UI: 1334 x 750 reference units scaled to fit the window; the side that has
/// room to spare grows, so anchored widgets reach the window's edges at any aspect.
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

    public Affine2 CanvasToScreen { get; private set; } = new(1f, 0f, 0f, -1f, 0f, ReferenceHeight);

    public void SetScreenSize(float width, float height)
    {
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        ScreenSize = new Vector2(width, height);
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        sizeDelta = new Vector2(width / Scale, height / Scale);
        CanvasToScreen = new Affine2(Scale, 0f, 0f, -Scale, 0f, height);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / Scale, (ScreenSize.Y - screen.Y) / Scale);

    public override Affine2 LocalMatrix => Affine2.Identity;
}

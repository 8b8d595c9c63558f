using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The hover tooltip, drawn above every screen: a small navy panel with the name of what the
/// pointer rests on, a little below and right of the pointer, kept inside the window. The text is
/// set and measured only when it changes, so following the pointer allocates nothing.
/// </summary>
public sealed class TooltipLayer : UIObject
{
    public const float FontSize = 22f;

    /// <summary>From the pointer to the panel's top-left corner, past the arrow of the cursor.</summary>
    public static readonly Vector2 PointerOffset = new(16f, -28f);

    private const float PaddingX = 14f;
    private const float Height = 38f;
    private const float Margin = 6f;

    private string? shownText;

    public TooltipLayer()
        : base("TooltipLayer")
    {
        Stretch();
        // A thin sky edge sets the panel apart from the navy pills and bars it may lie over.
        panel = new UIImage("TooltipPanel", "ui/panel_body") { type = ImageType.Sliced, raycastTarget = false, color = Palette.Sky };
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        panel.pivot = new Vector2(0f, 1f);
        panel.sizeDelta = new Vector2(120f, Height);
        AddChild(panel);
        var fill = new UIImage("TooltipFill", "ui/panel_body") { type = ImageType.Sliced, raycastTarget = false, color = Palette.Navy };
        fill.Stretch(2f, 2f, 2f, 2f);
        panel.AddChild(fill);
        label = new UILabel("TooltipText") { fontSize = FontSize, color = Rgba.White, bold = true };
        label.Stretch(PaddingX, 0f, PaddingX, 0f);
        panel.AddChild(label);
        panel.SetActive(false);
    }

    public readonly UIImage panel;
    public readonly UILabel label;

    protected override void Update()
    {
        var hover = stage!.Hover;
        // A target hidden during this frame takes its tooltip with it at once.
        bool shown = hover.IsShown && hover.Target is { activeInHierarchy: true };
        panel.SetActive(shown);
        if (!shown)
        {
            return;
        }

        string text = hover.Text!;
        if (!ReferenceEquals(text, shownText))
        {
            shownText = text;
            label.text = text;
            float width = stage.FontMetrics.MeasureWidth(text, FontSize, true);
            panel.sizeDelta = new Vector2(MathF.Ceiling(width) + 2f * PaddingX, Height);
        }

        panel.anchoredPosition = Place(stage.Canvas.ScreenToCanvas(hover.PointerPosition), panel.sizeDelta, RectSize);
    }

    /// <summary>
    /// The panel's top-left corner for a pointer at <paramref name="pointer"/> (canvas units, y up):
    /// below and right of it, moved left to stay inside the right edge and turned above the pointer
    /// near the bottom edge.
    /// </summary>
    public static Vector2 Place(Vector2 pointer, Vector2 size, Vector2 canvas)
    {
        float x = MathF.Max(Margin, MathF.Min(pointer.X + PointerOffset.X, canvas.X - size.X - Margin));
        float top = pointer.Y + PointerOffset.Y;
        if (top - size.Y < Margin)
        {
            top = pointer.Y + size.Y + Margin;
        }

        top = MathF.Min(top, canvas.Y - Margin);
        return new Vector2(x, top);
    }
}

using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Text;

namespace Precinct.Engine.UI;

/// <summary>
/// Text on the canvas: colour tags, alignment, wrapping, an outline, and shrinking to fit.
/// The lines are laid out again only when the text or the rectangle changes.
/// </summary>
public class UILabel : UIObject
{
    private readonly TextLayout layout = new();
    private string currentText = "";
    private string? laidOutText;
    private float laidOutSize, laidOutMin, laidOutWidth, laidOutHeight;
    private bool laidOutWrap, laidOutBold, laidOutRich;
    private TextAlignment laidOutAlignment;
    private IFontMetrics? laidOutMetrics;
    private int laidOutGeneration;

    public UILabel(string name = "Label", string text = "")
        : base(name)
    {
        currentText = text;
    }

    public string text
    {
        get => currentText;
        set => currentText = value ?? "";
    }

    public float fontSize = 28f;

    /// <summary>When above zero and below <see cref="fontSize"/>, the text shrinks down to this size to fit its rectangle.</summary>
    public float minFontSize;

    public Rgba color = Rgba.White;

    public TextAlignment alignment = TextAlignment.Center;

    public bool wrap;

    public bool bold;

    public bool richText = true;

    public Rgba outlineColor = Rgba.FromRgb(0x1E2A44);

    /// <summary>Outline thickness in reference units; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>The lines as last laid out for the current rectangle.</summary>
    public TextLayout Layout => layout;

    /// <summary>Lays the text out for the current rectangle if anything changed since the last time.</summary>
    public TextLayout EnsureLayout()
    {
        var size = RectSize;
        EnsureLayout(LocalRect(size, pivot));
        return layout;
    }

    private void EnsureLayout(RectF rect)
    {
        var metrics = stage?.FontMetrics ?? ApproximateFontMetrics.Instance;
        float min = minFontSize > 0f && minFontSize < fontSize ? minFontSize : fontSize;
        if (string.Equals(laidOutText, currentText, StringComparison.Ordinal) && laidOutSize == fontSize && laidOutMin == min && laidOutWidth == rect.width
            && laidOutHeight == rect.height && laidOutWrap == wrap && laidOutBold == bold && laidOutRich == richText
            && laidOutAlignment == alignment && ReferenceEquals(laidOutMetrics, metrics) && laidOutGeneration == metrics.Generation)
        {
            return;
        }

        layout.Build(currentText, richText, metrics, fontSize, min, bold, wrap, rect, alignment);
        laidOutText = currentText;
        laidOutSize = fontSize;
        laidOutMin = min;
        laidOutWidth = rect.width;
        laidOutHeight = rect.height;
        laidOutWrap = wrap;
        laidOutBold = bold;
        laidOutRich = richText;
        laidOutAlignment = alignment;
        laidOutMetrics = metrics;
        laidOutGeneration = metrics.Generation;
    }

    protected internal override RectF DrawBounds(RectF rect)
    {
        if (currentText.Length == 0)
        {
            return rect;
        }

        // The lines as placed, grown by the outline and by what glyphs may reach past their line
        // (accents, descenders, overhangs).
        EnsureLayout(rect);
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = column switch
        {
            0 => rect.x,
            1 => rect.x + (rect.width - layout.Width) * 0.5f,
            _ => rect.xMax - layout.Width,
        };
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + layout.Height) * 0.5f,
            _ => rect.y + layout.Height,
        };
        float margin = layout.FontSize * 0.5f + outlineWidth;
        return RectF.FromMinMax(
            MathF.Min(rect.x, x - margin),
            MathF.Min(rect.y, top - layout.Height - margin),
            MathF.Max(rect.xMax, x + layout.Width + margin),
            MathF.Max(rect.yMax, top + margin));
    }

    protected internal override void RenderUI(RenderQueue queue, in Affine2 toScreen, RectF rect, float alpha)
    {
        if (currentText.Length == 0)
        {
            return;
        }

        EnsureLayout(rect);
        var tint = color.WithAlpha(color.a * alpha);
        if (tint.a > 0f)
        {
            queue.AddText(this, toScreen, tint);
        }
    }
}

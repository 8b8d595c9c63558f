using FontStashSharp;
using Precinct.Engine.Text;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Measures text with the faces that draw it, at the whole pixel size the renderer draws it, so
/// the engine's line breaks and the places of coloured runs match the screen. The font library
/// moves its pen by whole pixels at that size; measured at any other size and scaled, a long
/// run drifts from where the next run was placed by up to a space at some window sizes.
/// Each character's advance is measured once per pixel size and kept: a label whose countdown
/// changes every second is laid out again without asking the font library, which would build
/// strings to measure.
/// </summary>
public sealed class FontStashMetrics : IFontMetrics
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly Dictionary<long, float> advances = new();
    private readonly Dictionary<int, float> pairs = new();
    private float pixelsPerUnit = 1f;

    public FontStashMetrics(FontSystem regular, FontSystem bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>Screen pixels per reference unit of the UI (the canvas scale); text is drawn at whole pixel sizes of it.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (value > 0f && value != pixelsPerUnit)
            {
                pixelsPerUnit = value;
                Generation++;
            }
        }
    }

    public int Generation { get; private set; }

    /// <summary>The pixel size at which a label of <paramref name="fontSize"/> units is rasterised and drawn.</summary>
    public static int PixelSize(float fontSize, float pixelsPerUnit) => Math.Max(4, (int)MathF.Round(fontSize * pixelsPerUnit));

    public float MeasureWidth(string text, float fontSize, bool isBold) => MeasureWidth(text, 0, text.Length, fontSize, isBold);

    public float MeasureWidth(string text, int start, int length, float fontSize, bool isBold)
    {
        int pixelSize = PixelSize(fontSize, pixelsPerUnit);
        float pixels = 0f;
        for (int i = start; i < start + length; i++)
        {
            pixels += Advance(text[i], pixelSize, isBold);
        }

        // The renderer scales the glyphs of that pixel size to the label's exact size.
        return pixels * fontSize / pixelSize;
    }

    /// <summary>How far the pen moves for one character: measured between two letters, so spaces and side bearings count.</summary>
    private float Advance(char c, int pixelSize, bool isBold)
    {
        int sizeKey = isBold ? -pixelSize : pixelSize;
        long key = ((long)sizeKey << 16) | c;
        if (advances.TryGetValue(key, out float advance))
        {
            return advance;
        }

        var font = (isBold ? bold : regular).GetFont(pixelSize);
        if (!pairs.TryGetValue(sizeKey, out float pair))
        {
            pair = font.MeasureString("xx").X;
            pairs[sizeKey] = pair;
        }

        advance = font.MeasureString(string.Concat("x", c.ToString(), "x")).X - pair;
        advances[key] = advance;
        return advance;
    }

    public float LineHeight(float fontSize) => fontSize * 1.18f;
}

using FontStashSharp;
using Precinct.Engine.Text;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Measures text with the faces that draw it, so the engine's line breaks match the screen.
/// Each character's advance is measured once and kept: a label whose countdown changes every
/// second is laid out again without asking the font library, which would build strings to measure.
/// </summary>
public sealed class FontStashMetrics : IFontMetrics
{
    // Measured at a fixed size and scaled: sizes of every label would otherwise fill the glyph cache.
    private const float MeasureSize = 64f;

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly Dictionary<char, float> regularAdvances = new();
    private readonly Dictionary<char, float> boldAdvances = new();
    private float regularPair = -1f, boldPair = -1f;

    public FontStashMetrics(FontSystem regular, FontSystem bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public float MeasureWidth(string text, float fontSize, bool isBold) => MeasureWidth(text, 0, text.Length, fontSize, isBold);

    public float MeasureWidth(string text, int start, int length, float fontSize, bool isBold)
    {
        float width = 0f;
        for (int i = start; i < start + length; i++)
        {
            width += Advance(text[i], isBold);
        }

        return width * fontSize / MeasureSize;
    }

    /// <summary>How far the pen moves for one character: measured between two letters, so spaces and side bearings count.</summary>
    private float Advance(char c, bool isBold)
    {
        var table = isBold ? boldAdvances : regularAdvances;
        if (table.TryGetValue(c, out float advance))
        {
            return advance;
        }

        var font = (isBold ? bold : regular).GetFont(MeasureSize);
        ref float pair = ref isBold ? ref boldPair : ref regularPair;
        if (pair < 0f)
        {
            pair = font.MeasureString("xx").X;
        }

        advance = font.MeasureString(string.Concat("x", c.ToString(), "x")).X - pair;
        table[c] = advance;
        return advance;
    }

    public float LineHeight(float fontSize) => fontSize * 1.18f;
}

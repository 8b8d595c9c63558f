using FontStashSharp;
using Precinct.Engine.Text;

namespace Precinct.Desktop.Rendering;

/// <summary>Measures text with the faces that draw it, so the engine's line breaks match the screen.</summary>
public sealed class FontStashMetrics : IFontMetrics
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly System.Text.StringBuilder scratch = new();

    public FontStashMetrics(FontSystem regular, FontSystem bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public float MeasureWidth(string text, float fontSize, bool isBold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        // Measured at a fixed size and scaled: sizes of every label would otherwise fill the glyph cache.
        const float MeasureSize = 64f;
        var font = (isBold ? bold : regular).GetFont(MeasureSize);
        return font.MeasureString(text).X * fontSize / MeasureSize;
    }

    public float MeasureWidth(string text, int start, int length, float fontSize, bool isBold)
    {
        if (length <= 0)
        {
            return 0f;
        }

        // The font library measures whole strings or builders; a reused builder measures a part without a copy.
        const float MeasureSize = 64f;
        scratch.Clear().Append(text, start, length);
        var font = (isBold ? bold : regular).GetFont(MeasureSize);
        float width = font.MeasureString(scratch).X;

        // The font measures up to its last glyph, so spaces at the end of a run (before a coloured
        // word) would be lost; they count here, or the next run would start on top of them.
        int trailing = 0;
        for (int i = start + length - 1; i >= start && text[i] == ' '; i--)
        {
            trailing++;
        }

        if (trailing > 0)
        {
            width += trailing * SpaceAdvance(font, isBold);
        }

        return width * fontSize / MeasureSize;
    }

    private float regularSpace = -1f, boldSpace = -1f;

    private float SpaceAdvance(SpriteFontBase font, bool isBold)
    {
        ref float cached = ref isBold ? ref boldSpace : ref regularSpace;
        if (cached < 0f)
        {
            cached = font.MeasureString("x x").X - font.MeasureString("xx").X;
        }

        return cached;
    }

    public float LineHeight(float fontSize) => fontSize * 1.18f;
}

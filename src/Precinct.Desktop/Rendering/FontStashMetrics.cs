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
        // The font measures to the ink of the last glyph, not to where the pen stops, so a run's
        // width is taken as far as a following letter begins: trailing spaces and the right edge
        // of the last glyph then count as they do when the next run is drawn after it.
        scratch.Clear().Append(text, start, length).Append('x');
        var font = (isBold ? bold : regular).GetFont(MeasureSize);
        float width = font.MeasureString(scratch).X - LetterWidth(font, isBold);
        return width * fontSize / MeasureSize;
    }

    private float regularLetter = -1f, boldLetter = -1f;

    private float LetterWidth(SpriteFontBase font, bool isBold)
    {
        ref float cached = ref isBold ? ref boldLetter : ref regularLetter;
        if (cached < 0f)
        {
            cached = font.MeasureString("x").X;
        }

        return cached;
    }

    public float LineHeight(float fontSize) => fontSize * 1.18f;
}

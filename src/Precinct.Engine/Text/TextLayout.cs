using Precinct.Engine.Core;

namespace Precinct.Engine.Text;

/// <summary>
/// Breaks a label's text into lines and coloured runs inside its rectangle. Runs point into the
/// visible text instead of copying it, and the lists are reused, so laying out plain text again
/// allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly RichText richText = new();
    // Room for a short label's every character from the start: a countdown that grows from "59s"
    // to "1m59s" mid-game would otherwise grow this list then, allocating in a frame of play.
    private readonly List<int> colorOfChar = new(32);
    private readonly List<Rgba> palette = new();
    private readonly List<(int start, int end)> lineRanges = new();
    private readonly List<TextRun> runs = new();

    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>The characters that are drawn: the text without its colour tags.</summary>
    public string VisibleText { get; private set; } = "";

    public int LineCount { get; private set; }

    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and the height of all lines, in reference units.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>True when the text does not fit the rectangle even at the smallest allowed size.</summary>
    public bool Overflows { get; private set; }

    public void Build(string text, bool rich, IFontMetrics metrics, float fontSize, float minFontSize, bool bold, bool wrap, RectF rect, TextAlignment alignment)
    {
        string visible = rich ? richText.Parse(text, colorOfChar, palette) : Plain(text);
        VisibleText = visible;
        float size = fontSize;
        while (true)
        {
            BreakLines(visible, metrics, size, bold, wrap, rect.width);
            Height = lineRanges.Count * metrics.LineHeight(size);
            bool fits = Height <= rect.height + 0.5f && Width <= rect.width + 0.5f;
            if (fits || size <= minFontSize)
            {
                Overflows = !fits;
                break;
            }

            size = MathF.Max(minFontSize, size - 1f);
        }

        FontSize = size;
        LineCount = lineRanges.Count;
        PlaceRuns(visible, metrics, size, bold, rect, alignment);
    }

    private string Plain(string text)
    {
        colorOfChar.Clear();
        palette.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            colorOfChar.Add(-1);
        }

        return text;
    }

    private void BreakLines(string s, IFontMetrics metrics, float size, bool bold, bool wrap, float maxWidth)
    {
        lineRanges.Clear();
        Width = 0f;
        int lineStart = 0;
        int i = 0;
        while (i <= s.Length)
        {
            int nl = s.IndexOf('\n', i);
            int paraEnd = nl < 0 ? s.Length : nl;
            if (!wrap)
            {
                AddLine(s, lineStart, paraEnd, metrics, size, bold);
            }
            else
            {
                WrapParagraph(s, lineStart, paraEnd, metrics, size, bold, maxWidth);
            }

            if (nl < 0)
            {
                break;
            }

            i = nl + 1;
            lineStart = i;
        }
    }

    private void WrapParagraph(string s, int start, int end, IFontMetrics metrics, float size, bool bold, float maxWidth)
    {
        int lineStart = start;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            // Take the next word with the spaces before it.
            int wordEnd = i;
            while (wordEnd < end && s[wordEnd] == ' ')
            {
                wordEnd++;
            }

            while (wordEnd < end && s[wordEnd] != ' ')
            {
                wordEnd++;
            }

            float width = metrics.MeasureWidth(s, lineStart, wordEnd - lineStart, size, bold);
            if (width > maxWidth && lastBreak > lineStart)
            {
                AddLine(s, lineStart, lastBreak, metrics, size, bold);
                lineStart = lastBreak;
                while (lineStart < end && s[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastBreak = -1;
                i = lineStart;
                continue;
            }

            lastBreak = wordEnd;
            i = wordEnd;
        }

        AddLine(s, lineStart, end, metrics, size, bold);
    }

    private void AddLine(string s, int start, int end, IFontMetrics metrics, float size, bool bold)
    {
        while (end > start && s[end - 1] == ' ')
        {
            end--;
        }

        lineRanges.Add((start, end));
        float w = end > start ? metrics.MeasureWidth(s, start, end - start, size, bold) : 0f;
        Width = MathF.Max(Width, w);
    }

    private void PlaceRuns(string s, IFontMetrics metrics, float size, bool bold, RectF rect, TextAlignment alignment)
    {
        runs.Clear();
        float lineHeight = metrics.LineHeight(size);
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + Height) * 0.5f,
            _ => rect.y + Height,
        };

        for (int li = 0; li < lineRanges.Count; li++)
        {
            var (start, end) = lineRanges[li];
            float lineWidth = end > start ? metrics.MeasureWidth(s, start, end - start, size, bold) : 0f;
            float x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - lineWidth) * 0.5f,
                _ => rect.xMax - lineWidth,
            };
            float yTop = top - li * lineHeight;
            int runStart = start;
            while (runStart < end)
            {
                int c = colorOfChar[runStart];
                int runEnd = runStart + 1;
                while (runEnd < end && colorOfChar[runEnd] == c)
                {
                    runEnd++;
                }

                float offset = runStart > start ? metrics.MeasureWidth(s, start, runStart - start, size, bold) : 0f;
                runs.Add(new TextRun(s, runStart, runEnd - runStart, x + offset, yTop, c < 0 ? null : palette[c]));
                runStart = runEnd;
            }
        }
    }
}

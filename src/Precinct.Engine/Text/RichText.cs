using System.Globalization;
using System.Text;
using Precinct.Engine.Core;

namespace Precinct.Engine.Text;

/// <summary>
/// Reads the colour tags of labels: &lt;color=#RRGGBB&gt;…&lt;/color&gt; (and #RRGGBBAA), nestable.
/// Anything else, including a broken tag, stays as plain text.
/// </summary>
public sealed class RichText
{
    private readonly StringBuilder visible = new();
    private readonly Stack<int> stack = new();

    /// <summary>Splits <paramref name="text"/> into its visible characters and, per character, the index into <paramref name="palette"/> (-1 for the label's own colour). Text without tags is returned as it is.</summary>
    public string Parse(string text, List<int> colorOfChar, List<Rgba> palette)
    {
        colorOfChar.Clear();
        palette.Clear();
        if (text.IndexOf('<') < 0)
        {
            for (int k = 0; k < text.Length; k++)
            {
                colorOfChar.Add(-1);
            }

            return text;
        }

        visible.Clear();
        stack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpenTag(text, i, out int end, out Rgba color))
                {
                    palette.Add(color);
                    stack.Push(palette.Count - 1);
                    i = end;
                    continue;
                }

                if (string.CompareOrdinal(text, i, "</color>", 0, 8) == 0 && stack.Count > 0)
                {
                    stack.Pop();
                    i += 8;
                    continue;
                }
            }

            visible.Append(text[i]);
            colorOfChar.Add(stack.Count > 0 ? stack.Peek() : -1);
            i++;
        }

        return visible.ToString();
    }

    private static bool TryOpenTag(string text, int start, out int end, out Rgba color)
    {
        end = start;
        color = Rgba.White;
        const string open = "<color=#";
        if (string.CompareOrdinal(text, start, open, 0, open.Length) != 0)
        {
            return false;
        }

        int close = text.IndexOf('>', start + open.Length);
        if (close < 0)
        {
            return false;
        }

        int len = close - (start + open.Length);
        if ((len != 6 && len != 8) || !uint.TryParse(text.AsSpan(start + open.Length, len), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        color = len == 6
            ? Rgba.FromRgb(value)
            : new Rgba(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        end = close + 1;
        return true;
    }
}

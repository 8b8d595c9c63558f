using System.Text;

namespace Precinct.Game.Platform;

/// <summary>
/// Names of rooms, officers and missions go into notification texts: they are cut to a length a
/// popup can show, and escaped where the notification server reads its body as markup.
/// </summary>
public static class NotificationText
{
    public const int MaxTitleLength = 64;
    public const int MaxTextLength = 200;

    /// <summary>The text itself, or its first characters and an ellipsis when it is longer than <paramref name="max"/>.</summary>
    public static string Cap(string text, int max)
    {
        if (text.Length <= max)
        {
            return text;
        }

        int cut = max - 1;
        // A surrogate pair is never split.
        if (char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return text.Substring(0, cut) + "…";
    }

    /// <summary>The text with &amp;, &lt;, &gt;, quotes and apostrophes written as entities, so a server that reads markup shows it as typed.</summary>
    public static string EscapeMarkup(string text)
    {
        if (text.AsSpan().IndexOfAny("&<>\"'") < 0)
        {
            return text;
        }

        var b = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            switch (c)
            {
                case '&': b.Append("&amp;"); break;
                case '<': b.Append("&lt;"); break;
                case '>': b.Append("&gt;"); break;
                case '"': b.Append("&quot;"); break;
                case '\'': b.Append("&apos;"); break;
                default: b.Append(c); break;
            }
        }

        return b.ToString();
    }
}

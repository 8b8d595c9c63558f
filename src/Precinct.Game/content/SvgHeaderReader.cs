/*
 * Walks an SVG text once, front to back, and returns the size and slice borders of its root while
 * it reports whatever breaks the drawing rules. The first element goes through ReadSize twice and
 * ReadSlice once; later elements are tested only for forbidden names and outside links. Rule
 * breaks go to the shared report and the walk goes on, whereas a wrong root or broken XML ends it
 * at once. The class keeps no state between calls.
 */
using System.Globalization;
using System.Xml;
using Precinct.Engine.Assets;

namespace Precinct.Game.Content;

/// <summary>
/// Reads what the engine needs of a picture (its native size and nine-slice borders) from the
/// SVG's root, and checks that the drawing is self-contained: no scripts, no text, no pictures
/// or links that reach outside the file.
/// </summary>
public static class SvgHeaderReader
{
    /// <summary>
    /// Compared with the local name, so a namespace prefix does not hide an element, and with exact
    /// case.
    /// </summary>
    private static readonly string[] ForbiddenElements = { "script", "image", "text", "foreignObject", "feImage" };

    /// <summary>
    /// The out values may be partly filled when the result is false, for example a good width
    /// beside a bad height, so callers must look at the result first.
    /// </summary>
    public static bool TryRead(string file, string svgText, ContentReport report, out int width, out int height, out SliceBorder slice)
    {
        width = height = 0;
        slice = default;
        // A document type is refused with an XmlException, which the catch below turns into a
        // report line, and without a resolver nothing external is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new StringReader(svgText), settings);
        try
        {
            bool root = true;
            bool ok = true;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }

                if (root)
                {
                    root = false;
                    if (reader.LocalName != "svg")
                    {
                        report.Add(file, "root", "the root element must be <svg>, found <" + reader.LocalName + ">");
                        return false;
                    }

                    // The &= operator does not short-circuit, so all three reads run and one pass
                    // reports every fault of the root. The sizes must come before the slice, which
                    // is measured against them.
                    ok &= ReadSize(file, reader, "width", report, out width);
                    ok &= ReadSize(file, reader, "height", report, out height);
                    ok &= ReadSlice(file, reader.GetAttribute("data-slice"), width, height, report, out slice);
                    continue;
                }

                if (Array.IndexOf(ForbiddenElements, reader.LocalName) >= 0)
                {
                    report.Add(file, "<" + reader.LocalName + ">", "pictures are drawn with shapes only: no scripts, text or embedded pictures");
                    ok = false;
                }

                // Links come as a plain href or in the older XLink namespace; the plain one wins
                // when both are present.
                string? href = reader.GetAttribute("href") ?? reader.GetAttribute("href", "http://www.w3.org/1999/xlink");
                if (href is not null && !href.StartsWith('#'))
                {
                    report.Add(file, "<" + reader.LocalName + " href=\"" + href + "\">", "links may only point inside the file (#id)");
                    ok = false;
                }
            }

            if (root)
            {
                report.Add(file, "root", "the file holds no <svg> element");
                return false;
            }

            return ok;
        }
        catch (XmlException e)
        {
            report.Add(file, Where(e, svgText), "not well-formed XML: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The line and column of an XML error. A refused document type carries no position of its
    /// own, so its place is found in the text.
    /// </summary>
    private static string Where(XmlException e, string svgText)
    {
        int line = e.LineNumber, column = e.LinePosition;
        int doctype = svgText.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
        if (line <= 0 && doctype >= 0)
        {
            line = 1;
            int lineStart = 0;
            for (int i = 0; i < doctype; i++)
            {
                if (svgText[i] == '\n')
                {
                    line++;
                    lineStart = i + 1;
                }
            }

            column = doctype - lineStart + 1;
        }

        return line <= 0 ? "file" : "line " + line + (column > 0 ? ", column " + column : "");
    }

    private static bool ReadSize(string file, XmlReader reader, string attribute, ContentReport report, out int value)
    {
        string? text = reader.GetAttribute(attribute);
        value = 0;
        if (text is null)
        {
            report.Add(file, "svg " + attribute, "the root needs a " + attribute + " in pixels");
            return false;
        }

        if (text.EndsWith("px", StringComparison.Ordinal))
        {
            text = text[..^2];
        }

        // NumberStyles.None takes digits only, so a sign, a space, a decimal point or a percent
        // sign fails, as does a number too large for an int. "64" and "64px" both give 64.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0 || value > 4096)
        {
            report.Add(file, "svg " + attribute + "=\"" + reader.GetAttribute(attribute) + "\"", "must be a whole number of pixels from 1 to 4096");
            return false;
        }

        return true;
    }

    /// <summary>
    /// A missing attribute is valid and leaves the default slice, so only a value that is present
    /// can fail.
    /// </summary>
    private static bool ReadSlice(string file, string? text, int width, int height, ContentReport report, out SliceBorder slice)
    {
        slice = default;
        if (text is null)
        {
            return true;
        }

        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var v = new float[4];
        bool parsed = parts.Length == 4;
        for (int i = 0; parsed && i < 4; i++)
        {
            // The loop stops at the first bad part. NaN fails the >= 0 test; an infinite value
            // passes here but is refused by the fit test below.
            parsed = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && v[i] >= 0f;
        }

        if (!parsed)
        {
            report.Add(file, "data-slice=\"" + text + "\"", "must be four borders in pixels: left top right bottom");
            return false;
        }

        // The order is left, top, right, bottom, so opposite sides are two places apart. "12 8 12
        // 8" on a 64 by 32 picture needs 24 of 64 across and 16 of 32 down, and fits.
        if (v[0] + v[2] > width || v[1] + v[3] > height)
        {
            report.Add(file, "data-slice=\"" + text + "\"", "the borders must fit inside the picture (left + right <= width, top + bottom <= height)");
            return false;
        }

        slice = new SliceBorder(v[0], v[1], v[2], v[3]);
        return true;
    }
}

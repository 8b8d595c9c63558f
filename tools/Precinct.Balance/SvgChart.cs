/*
 * Builds charts as SVG markup and rasterises them to PNG. A caller creates a chart, adds panels
 * with their axes, draws series, bars and targets in axis units, and finishes with SavePng. Each
 * panel maps its figures to picture coordinates and draws through its chart, whose primitives
 * append elements to a shared text buffer. Elements paint in the order they are appended, so a
 * panel, which paints its white area on construction, must come before whatever is to show inside
 * it.
 */
using System.Globalization;
using System.Security;
using System.Text;
using SkiaSharp;

namespace Precinct.Balance;

/// <summary>The game's palette, for the plots.</summary>
internal static class Colors
{
    public const string Navy = "#1E2A44";
    public const string Blue = "#2F6FD6";
    public const string Sky = "#8FD3FF";
    public const string Gold = "#FFE678";
    public const string Green = "#4CC46A";
    public const string Red = "#E5484D";
    public const string Paper = "#F6F3EE";
    public const string Grid = "#DDD7CE";
    public const string WarmGrey = "#8C857B";
}

/// <summary>
/// A picture drawn as SVG: one or more plot panels on a warm paper background, with a title;
/// rasterised to PNG with Svg.Skia, the same renderer the game's art goes through. Text is in the
/// system's sans-serif font.
/// </summary>
internal sealed class SvgChart
{
    /// <summary>
    /// Two layers of markup. ToSvg writes this one first and the other after it, and SVG paints in
    /// document order, so the second layer covers the first whatever the order of calls.
    /// </summary>
    private readonly StringBuilder below = new();
    private readonly StringBuilder above = new();
    /// <summary>
    /// The layer that the drawing methods append to at the moment: below, except while OnTop runs
    /// its action.
    /// </summary>
    private StringBuilder body;

    public SvgChart(int width, int height, string title, string subtitle)
    {
        // Must be set before the calls to Rect and Text here, which already append to it.
        body = below;
        Width = width;
        Height = height;
        Rect(0, 0, width, height, Colors.Paper, null, 0);
        Text(28, 40, title, 26, Colors.Navy, bold: true);
        Text(28, 66, subtitle, 16, Colors.WarmGrey);
    }

    public int Width { get; }

    /// <summary>Draws on top of everything drawn before or after, for notes the lines must not cross.</summary>
    public void OnTop(Action draw)
    {
        // The action runs at once, not at save time; only its output goes to the upper layer.
        // Afterwards drawing returns to the lower layer, whichever was current before.
        body = above;
        draw();
        body = below;
    }

    public int Height { get; }

    public Panel AddPanel(double left, double top, double width, double height, Axis x, Axis y) => new(this, left, top, width, height, x, y);

    /// <summary>
    /// The opacity applies to the fill only, so an outline stays solid. Without a stroke colour the
    /// stroke width is ignored. Negative sizes are drawn as zero, because SVG does not allow them.
    /// </summary>
    public void Rect(double x, double y, double w, double h, string fill, string? stroke, double strokeWidth, double radius = 0, double opacity = 1)
    {
        body.Append(F($"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{Math.Max(0, w):0.#}\" height=\"{Math.Max(0, h):0.#}\" rx=\"{radius:0.#}\" fill=\"{fill}\" fill-opacity=\"{opacity:0.##}\""));
        if (stroke is not null)
        {
            body.Append(F($" stroke=\"{stroke}\" stroke-width=\"{strokeWidth:0.#}\""));
        }

        body.Append("/>\n");
    }

    /// <summary>
    /// The dash is passed on as an SVG dash list, such as "6 4" for six units drawn and four left
    /// open; null gives a solid line.
    /// </summary>
    public void Line(double x1, double y1, double x2, double y2, string stroke, double width, string? dash = null)
    {
        body.Append(F($"<line x1=\"{x1:0.#}\" y1=\"{y1:0.#}\" x2=\"{x2:0.#}\" y2=\"{y2:0.#}\" stroke=\"{stroke}\" stroke-width=\"{width:0.#}\""));
        if (dash is not null)
        {
            body.Append(" stroke-dasharray=\"").Append(dash).Append('"');
        }

        body.Append("/>\n");
    }

    public void Polyline(IEnumerable<(double x, double y)> points, string stroke, double width, string? dash = null)
    {
        body.Append("<polyline fill=\"none\" stroke-linejoin=\"round\" stroke-linecap=\"round\" points=\"");
        foreach (var (x, y) in points)
        {
            body.Append(F($"{x:0.#},{y:0.#} "));
        }

        body.Append(F($"\" stroke=\"{stroke}\" stroke-width=\"{width:0.#}\""));
        if (dash is not null)
        {
            body.Append(" stroke-dasharray=\"").Append(dash).Append('"');
        }

        body.Append("/>\n");
    }

    public void Circle(double x, double y, double r, string fill, string stroke, double strokeWidth)
    {
        body.Append(F($"<circle cx=\"{x:0.#}\" cy=\"{y:0.#}\" r=\"{r:0.#}\" fill=\"{fill}\" stroke=\"{stroke}\" stroke-width=\"{strokeWidth:0.#}\"/>\n"));
    }

    /// <summary>A diamond-shaped mark: the intent's targets.</summary>
    public void Diamond(double x, double y, double r, string fill, string stroke)
    {
        body.Append(F($"<polygon points=\"{x:0.#},{y - r:0.#} {x + r:0.#},{y:0.#} {x:0.#},{y + r:0.#} {x - r:0.#},{y:0.#}\" fill=\"{fill}\" stroke=\"{stroke}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>\n"));
    }

    /// <summary>Text with its baseline at <paramref name="y"/>; anchor "start", "middle" or "end".</summary>
    public void Text(double x, double y, string text, double size, string fill, string anchor = "start", bool bold = false, double rotate = 0)
    {
        body.Append(F($"<text x=\"{x:0.#}\" y=\"{y:0.#}\" font-family=\"sans-serif\" font-size=\"{size:0.#}\" fill=\"{fill}\" text-anchor=\"{anchor}\""));
        if (bold)
        {
            body.Append(" font-weight=\"bold\"");
        }

        // Turns the text about its own anchor point, so x and y still say where it sits; -90 makes
        // it read upwards.
        if (rotate != 0)
        {
            body.Append(F($" transform=\"rotate({rotate:0.#} {x:0.#} {y:0.#})\""));
        }

        // Escaping keeps characters such as & and < in a label from breaking the markup. Only the
        // text is escaped; colours, anchors and dashes go in as given.
        body.Append('>').Append(SecurityElement.Escape(text)).Append("</text>\n");
    }

    /// <summary>A row of legend keys, each a short line (or a box) in its colour and its name.</summary>
    public void Legend(double x, double y, IReadOnlyList<(string name, string color, string? dash, bool box)> keys)
    {
        foreach (var (name, color, dash, box) in keys)
        {
            if (box)
            {
                Rect(x, y - 12, 22, 14, color, Colors.Navy, 1.5, 3);
            }
            else
            {
                // A solid key gets a wider navy line underneath, which shows as an outline of 1.25
                // on each side. A dashed key goes without, since the navy would fill its gaps.
                if (dash is null)
                {
                    Line(x, y - 5, x + 26, y - 5, Colors.Navy, 6.5);
                }

                Line(x, y - 5, x + 26, y - 5, color, 4, dash);
            }

            Text(x + 32, y, name, 15, Colors.Navy);
            // Moves on by the 32 before the name, a gap of 16 and an estimated 8.2 per letter; the
            // text is not measured. A name of 6 letters advances x by 97.2.
            x += 48 + name.Length * 8.2;
        }
    }

    public string ToSvg() =>
        F($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\">\n") + below + above + "</svg>\n";

    /// <summary>Rasterises the picture and writes it as a PNG.</summary>
    public void SavePng(string path)
    {
        using var svg = new Svg.Skia.SKSvg();
        // Set before Load, which builds the picture, texts included, from these settings.
        svg.Settings.TypefaceProviders = new List<Svg.Skia.TypefaceProviders.ITypefaceProvider> { SystemFonts.Instance };
        using (var stream = new MemoryStream(Encoding.UTF8.GetBytes(ToSvg())))
        {
            svg.Load(stream);
        }

        var picture = svg.Picture ?? throw new InvalidOperationException("the chart's SVG did not render");
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Taking a FormattableString leaves the numbers unformatted until here, where the invariant
    /// culture writes them. Under a culture with decimal commas, 1.5 would become "1,5" and read as
    /// two coordinates.
    /// </summary>
    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One axis: its range, its name, and the step between its ticks.</summary>
internal sealed record Axis(double Min, double Max, string Label, double Step, Func<double, string>? Format = null)
{
    public string Show(double v) => Format?.Invoke(v) ?? Number(v);

    /// <summary>
    /// Shortens large figures for tick labels: 1,500,000 gives "1.5 M", 12,500 gives "12.5 k",
    /// while 9,999 stays "9,999".
    /// </summary>
    public static string Number(double v) =>
        Math.Abs(v) >= 1_000_000 ? (v / 1_000_000).ToString("0.#", CultureInfo.InvariantCulture) + " M"
        : Math.Abs(v) >= 10_000 ? (v / 1000).ToString("0.#", CultureInfo.InvariantCulture) + " k"
        : v.ToString("#,0.##", CultureInfo.InvariantCulture);

    /// <summary>A tick step of 1, 2 or 5 times a power of ten that gives about <paramref name="ticks"/> ticks.</summary>
    public static double NiceStep(double range, int ticks = 6)
    {
        // An empty range has no logarithm to work from, so the step falls back to 1.
        if (range <= 0)
        {
            return 1;
        }

        double raw = range / ticks;
        // Splits the raw step into a power of ten and a unit from 1 up to 10, then rounds the unit
        // up to 1, 2, 5 or 10. A range of 70 in 6 ticks gives raw 11.67, power 10, unit 1.17 and
        // so a step of 20.
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double unit = raw / power;
        return (unit <= 1 ? 1 : unit <= 2 ? 2 : unit <= 5 ? 5 : 10) * power;
    }

    /// <summary>From zero to a little above <paramref name="max"/>, on a nice step.</summary>
    public static Axis UpTo(double max, string label, int ticks = 6)
    {
        // Treating a maximum below 1 as 1 keeps the axis from having zero length, which PX and PY
        // would divide by. The end is rounded up to a whole step: 70 gives 80 on steps of 20, and
        // 80 stays 80 with no headroom.
        double step = NiceStep(Math.Max(max, 1), ticks);
        return new Axis(0, Math.Ceiling(Math.Max(max, 1) / step) * step, label, step);
    }
}

/// <summary>A plot area of a chart: maps figures to the picture and draws its frame, grid, ticks and axis names.</summary>
internal sealed class Panel
{
    private readonly SvgChart chart;

    public Panel(SvgChart chart, double left, double top, double width, double height, Axis x, Axis y)
    {
        this.chart = chart;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
        X = x;
        Y = y;
        chart.Rect(left, top, width, height, "#FFFFFF", Colors.Navy, 2, 8);
        // An empty label switches off the whole y axis: grid, ticks and name. The extra thousandth
        // of a step keeps the last tick when repeated addition lands slightly above Max. The step
        // must be greater than zero for the loop to end.
        for (double v = y.Min; y.Label.Length > 0 && v <= y.Max + y.Step / 1000; v += y.Step)
        {
            double py = PY(v);
            // The ends get a label but no grid line, since the frame already runs there.
            if (v > y.Min && v < y.Max)
            {
                chart.Line(left, py, left + width, py, Colors.Grid, 1);
            }

            chart.Text(left - 10, py + 5, y.Show(v), 14, Colors.Navy, "end");
        }

        for (double v = x.Min; v <= x.Max + x.Step / 1000; v += x.Step)
        {
            double px = PX(v);
            if (v > x.Min && v < x.Max)
            {
                chart.Line(px, top, px, top + height, Colors.Grid, 1);
            }

            chart.Text(px, top + height + 22, x.Show(v), 14, Colors.Navy, "middle");
        }

        // Tick labels and axis names lie outside the given rectangle, so the caller must leave
        // room for them below and to the left.
        chart.Text(left + width / 2, top + height + 48, x.Label, 16, Colors.Navy, "middle", bold: true);
        if (y.Label.Length > 0)
        {
            chart.Text(left - 62, top + height / 2, y.Label, 16, Colors.Navy, "middle", bold: true, rotate: -90);
        }
    }

    public double Left { get; }

    public double Top { get; }

    public double Width { get; }

    public double Height { get; }

    public Axis X { get; }

    public Axis Y { get; }

    public SvgChart Chart => chart;

    /// <summary>
    /// Figures outside the axis stick to the panel's edge. With Left 100, Width 600 and an axis
    /// from 0 to 30, 15 maps to 400 and 40 maps to 700, the right edge.
    /// </summary>
    public double PX(double v) => Left + (Math.Clamp(v, X.Min, X.Max) - X.Min) / (X.Max - X.Min) * Width;

    /// <summary>
    /// Measured up from the bottom edge, because y grows downwards in SVG.
    /// </summary>
    public double PY(double v) => Top + Height - (Math.Clamp(v, Y.Min, Y.Max) - Y.Min) / (Y.Max - Y.Min) * Height;

    public void Series(IEnumerable<(double x, double y)> points, string color, double width = 3.5, string? dash = null) =>
        chart.Polyline(points.Select(p => (PX(p.x), PY(p.y))), color, width, dash);

    /// <summary>A staircase through the points: the figure holds until the next one.</summary>
    public void Steps(IReadOnlyList<(double x, double y)> points, string color, double width = 3.5)
    {
        var stairs = new List<(double, double)>();
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0)
            {
                // Carries the previous height across to the new x before the jump: (1, 10), (3,
                // 20) becomes (1, 10), (3, 10), (3, 20). Nothing is drawn past the last point, so
                // a level that should run on needs a closing point.
                stairs.Add((points[i].x, points[i - 1].y));
            }

            stairs.Add(points[i]);
        }

        // The wider navy line goes first and remains visible as an outline around the coloured
        // one.
        Series(stairs, Colors.Navy, width + 2.5);
        Series(stairs, color, width);
    }

    /// <summary>An intent mark: a gold diamond at the target with a bar over the tolerance along x, and its note.</summary>
    public void Target(double x, double y, double fromX, double toX, string note, bool noteLeft = false)
    {
        chart.Rect(PX(fromX), PY(y) - 7, PX(toX) - PX(fromX), 14, Colors.Gold, Colors.Navy, 1.5, 7, 0.9);
        chart.Diamond(PX(x), PY(y), 10, Colors.Gold, Colors.Navy);
        // Estimated from the letter count, with 6 of padding on each side: 10 letters give 104.
        double noteWidth = note.Length * 9.2 + 12;
        double noteX = noteLeft ? PX(fromX) - 8 - noteWidth : PX(toX) + 8;
        chart.OnTop(() =>
        {
            chart.Rect(noteX, PY(y) - 13, noteWidth, 26, Colors.Paper, Colors.Navy, 1.5, 6);
            chart.Text(noteX + 6, PY(y) + 5, note, 15, Colors.Navy, bold: true);
        });
    }

    /// <summary>A bar from the axis up to <paramref name="y1"/> from <paramref name="y0"/>, centred on x.</summary>
    public void Bar(double x, double y0, double y1, double barWidth, string color)
    {
        // Converts the width from axis units to picture units: 0.8 on an axis of 10 in a panel 500
        // wide gives 40. Only the centre is clamped, so a bar at the edge reaches half its width
        // beyond the panel.
        double w = barWidth / (X.Max - X.Min) * Width;
        // The rectangle starts at y1, its upper edge, so y1 should not be below y0; otherwise the
        // height is drawn as zero. Passing one bar's y1 as the next one's y0 stacks them.
        chart.Rect(PX(x) - w / 2, PY(y1), w, PY(y0) - PY(y1), color, Colors.Navy, 1, 2);
    }
}

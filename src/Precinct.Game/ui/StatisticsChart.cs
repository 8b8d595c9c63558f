using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The plot of one chart on the statistics screen: the two axes, a grid line at half and at the
/// top with their values, and whatever bars, line segments, points and axis marks are drawn on
/// it, all stretched from the plain white picture. Drawing a chart takes pieces from pools that
/// grow to the largest chart drawn and are kept: a chart is drawn when its figures change, never
/// per frame. Positions are in the plot's own units, from its bottom left corner.
/// </summary>
public sealed class StatisticsChart : UIObject
{
    private const float AxisWidth = 3f;

    private static readonly Rgba AxisColor = Palette.Navy;
    private static readonly Rgba GridColor = Palette.Ink.WithAlpha(0.16f);

    private readonly UILabel[] valueLabels = new UILabel[3];
    private readonly List<UIImage> bars = new(), segments = new(), points = new(), icons = new();
    private readonly List<UILabel> marks = new();
    private int barsUsed, segmentsUsed, pointsUsed, iconsUsed, marksUsed;

    public StatisticsChart(string name, Vector2 size)
        : base(name)
    {
        anchorMin = anchorMax = pivot = Ui.BottomLeft;
        sizeDelta = size;
        for (int i = 1; i <= 2; i++)
        {
            var grid = Line(this, "Grid" + i.ToString(CultureInfo.InvariantCulture), GridColor);
            grid.anchoredPosition = new Vector2(0f, size.Y * i * 0.5f);
            grid.sizeDelta = new Vector2(size.X, 2f);
        }

        var xAxis = Line(this, "XAxis", AxisColor);
        xAxis.sizeDelta = new Vector2(size.X + AxisWidth, AxisWidth);
        xAxis.anchoredPosition = new Vector2(-AxisWidth, -AxisWidth);
        var yAxis = Line(this, "YAxis", AxisColor);
        yAxis.sizeDelta = new Vector2(AxisWidth, size.Y);
        yAxis.anchoredPosition = new Vector2(-AxisWidth, 0f);
        for (int i = 0; i < valueLabels.Length; i++)
        {
            var label = Ui.Label(this, name + "Value" + i.ToString(CultureInfo.InvariantCulture), "", Ui.BottomLeft, Vector2.Zero, new Vector2(76f, 24f), 19f, Palette.Ink, TextAlignment.Right);
            label.pivot = new Vector2(1f, 0.5f);
            label.anchoredPosition = new Vector2(-10f, size.Y * i * 0.5f);
            valueLabels[i] = label;
        }

        message = Ui.Label(this, name + "Message", "", Ui.Center, Vector2.Zero, new Vector2(size.X - 40f, size.Y - 20f), 22f, Palette.Ink);
        message.wrap = true;
        message.SetActive(false);
    }

    /// <summary>The value at the top of the plot.</summary>
    public long Top { get; private set; } = 1;

    /// <summary>Said across the plot when there is nothing to draw.</summary>
    public readonly UILabel message;

    /// <summary>The labels of the grid lines: 0, half and the top.</summary>
    public IReadOnlyList<UILabel> ValueLabels => valueLabels;

    /// <summary>The bars drawn, in the order drawn.</summary>
    public IReadOnlyList<UIImage> Bars => bars.GetRange(0, barsUsed);

    public float PlotWidth => sizeDelta.X;

    public float PlotHeight => sizeDelta.Y;

    /// <summary>Starts a drawing whose values run up to <paramref name="highest"/>: the top is the next round figure above it.</summary>
    public void Begin(long highest, string? emptyMessage = null)
    {
        barsUsed = segmentsUsed = pointsUsed = iconsUsed = marksUsed = 0;
        long half = RoundStep((highest + 1) / 2);
        Top = half * 2;
        valueLabels[0].text = "0";
        valueLabels[1].text = Core.NumUtil.Format(half, CultureInfo.InvariantCulture);
        valueLabels[2].text = Core.NumUtil.Format(Top, CultureInfo.InvariantCulture);
        message.text = emptyMessage ?? "";
        message.SetActive(emptyMessage is not null);
        foreach (var label in valueLabels)
        {
            label.SetActive(emptyMessage is null);
        }
    }

    /// <summary>Puts away the pieces this drawing did not use.</summary>
    public void End()
    {
        HideFrom(bars, barsUsed);
        HideFrom(segments, segmentsUsed);
        HideFrom(points, pointsUsed);
        HideFrom(icons, iconsUsed);
        HideFrom(marks, marksUsed);
    }

    /// <summary>Height in the plot of a value.</summary>
    public float HeightOf(double value) => (float)(Math.Clamp(value, 0d, Top) / Top * PlotHeight);

    /// <summary>A bar standing on the axis, centred at <paramref name="x"/>; a bar of nothing isn't drawn.</summary>
    public void Bar(string name, float x, float width, double value, Rgba color, string tooltip)
    {
        var bar = Take(bars, ref barsUsed);
        bar.name = name;
        bar.color = color;
        bar.pivot = new Vector2(0.5f, 0f);
        bar.anchoredPosition = new Vector2(x, 0f);
        bar.sizeDelta = new Vector2(width, HeightOf(value));
        bar.tooltip = tooltip;
        bar.SetActive(value > 0);
    }

    /// <summary>A straight piece of a line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Segment(Vector2 from, Vector2 to, Rgba color, float thickness)
    {
        var segment = Take(segments, ref segmentsUsed);
        var d = to - from;
        segment.color = color;
        segment.pivot = new Vector2(0.5f, 0.5f);
        segment.anchoredPosition = (from + to) * 0.5f;
        segment.sizeDelta = new Vector2(d.Length() + thickness * 0.5f, thickness);
        segment.localRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        segment.raycastTarget = false;
        segment.SetActive(true);
    }

    /// <summary>A diamond marking a point of a line, with what it stands for on hover.</summary>
    public void Point(string name, Vector2 at, Rgba color, float size, string tooltip)
    {
        var point = Take(points, ref pointsUsed);
        point.name = name;
        point.color = color;
        point.pivot = new Vector2(0.5f, 0.5f);
        point.anchoredPosition = at;
        point.sizeDelta = new Vector2(size, size);
        point.localRotation = 45f;
        point.tooltip = tooltip;
        point.SetActive(true);
    }

    /// <summary>A mark under the axis at <paramref name="x"/>: a date or a count.</summary>
    public UILabel Mark(float x, float y, float width, string text, TextAlignment alignment = TextAlignment.Center)
    {
        var mark = Take(marks, ref marksUsed, () => Ui.Label(this, "Mark", "", Ui.BottomLeft, Vector2.Zero, Vector2.One, 18f, Palette.Ink));
        mark.pivot = new Vector2(alignment == TextAlignment.Left ? 0f : alignment == TextAlignment.Right ? 1f : 0.5f, 1f);
        mark.alignment = alignment;
        mark.anchoredPosition = new Vector2(x, y);
        mark.sizeDelta = new Vector2(width, 22f);
        mark.text = text;
        mark.SetActive(true);
        return mark;
    }

    /// <summary>A picture under the axis at <paramref name="x"/>, naming what the bars above it count.</summary>
    public void Icon(string name, float x, float size, string sprite, string tooltip)
    {
        var icon = Take(icons, ref iconsUsed);
        icon.name = name;
        icon.Sprite = sprite;
        icon.preserveAspect = true;
        icon.pivot = new Vector2(0.5f, 1f);
        icon.anchoredPosition = new Vector2(x, -6f);
        icon.sizeDelta = new Vector2(size, size);
        icon.tooltip = tooltip;
        icon.SetActive(true);
    }

    /// <summary>The round figure at least <paramref name="n"/>: 1, 2, 3, 4, 5, 6 or 8 times a power of ten.</summary>
    public static long RoundStep(long n)
    {
        if (n <= 1)
        {
            return 1;
        }

        for (long power = 1; ; power *= 10)
        {
            foreach (long m in RoundFigures)
            {
                if (m * power >= n)
                {
                    return m * power;
                }
            }

            if (power > long.MaxValue / 100)
            {
                return n;
            }
        }
    }

    private static readonly long[] RoundFigures = { 1, 2, 3, 4, 5, 6, 8 };

    private static UIImage Line(UIObject parent, string name, Rgba color)
    {
        var line = Ui.Decor(parent, name, "ui/white", Ui.BottomLeft, Vector2.Zero, Vector2.One);
        line.color = color;
        return line;
    }

    private UIImage Take(List<UIImage> pool, ref int used) => Take(pool, ref used, () =>
    {
        var image = Ui.Image(this, "Piece", "ui/white", Ui.BottomLeft, Vector2.Zero, Vector2.One);
        image.raycastTarget = true;
        return image;
    });

    private static T Take<T>(List<T> pool, ref int used, Func<T> make)
        where T : UIObject
    {
        if (used == pool.Count)
        {
            pool.Add(make());
        }

        return pool[used++];
    }

    private static void HideFrom<T>(List<T> pool, int used)
        where T : UIObject
    {
        for (int i = used; i < pool.Count; i++)
        {
            pool[i].SetActive(false);
        }
    }
}

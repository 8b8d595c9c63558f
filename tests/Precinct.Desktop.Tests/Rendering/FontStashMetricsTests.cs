/*
 * Compares the x positions a UILabel's layout gives its text runs with the pen positions measured
 * from FontStashSharp itself. Shown builds a headless host with FontStashMetrics and one label,
 * the test then resizes the screen and lets the label lay itself out again, and each run's start
 * is held against the end of the run before it. The font systems are loaded once and shared by all
 * cases.
 */
using System.Numerics;
using FontStashSharp;
using Precinct.Desktop.Platform;
using Precinct.Desktop.Rendering;
using Precinct.Engine.Assets;
using Precinct.Engine.Hosting;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Files;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>
/// The layout places each coloured run where the renderer's pen stands after drawing the run
/// before it, with the system font the game draws, at every window size.
/// </summary>
public sealed class FontStashMetricsTests
{
    /// <summary>
    /// Loaded on first use, since reading and parsing the font files for each case would be
    /// wasteful. If no font is found, the Lazy keeps the exception and each later case fails with
    /// the same install hint.
    /// </summary>
    private static readonly Lazy<(FontSystem regular, FontSystem bold)> Fonts = new(() =>
    {
        var files = FontLocator.Find(null) ?? throw new InvalidOperationException(FontLocator.InstallHint);
        // As the window makes them.
        var settings = new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 };
        var regular = new FontSystem(settings) { UseKernings = false };
        regular.AddFont(File.ReadAllBytes(files.regular));
        var bold = new FontSystem(settings) { UseKernings = false };
        bold.AddFont(File.ReadAllBytes(files.bold));
        return (regular, bold);
    });

    /// <summary>
    /// Six window sizes, each with three regular sizes and one bold, make 24 cases.
    /// </summary>
    public static TheoryData<int, int, float, bool> Windows()
    {
        var data = new TheoryData<int, int, float, bool>();
        foreach (var (w, h) in new[] { (1024, 768), (1334, 750), (1600, 900), (1920, 1080), (2560, 1440), (1366, 768) })
        {
            foreach (float size in new[] { 21f, 23f, 25f })
            {
                data.Add(w, h, size, false);
            }

            data.Add(w, h, 25f, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_run_starts_where_the_pen_stops_after_the_run_before_it(int width, int height, float fontSize, bool bold)
    {
        var (host, metrics, label) = Shown(
            "Assign staff members to improve their <color=#FFE678>Driving</color> skill. The current train limit is <color=#FFE678>3</color>.",
            fontSize,
            bold);
        // Laid out at the first size, then the window is resized: the label follows the new scale.
        host.SetScreenSize(width, height);
        // The metrics are told the new scale by hand, after the resize and before the step.
        // Stepping first would measure the text with the old scale.
        metrics.PixelsPerUnit = host.Stage.Canvas.Scale;
        host.Step();

        var layout = label.Layout;
        float scale = host.Stage.Canvas.Scale;
        // Starts from the size the layout settled on, not the one requested, because the label may
        // shrink its text down to minFontSize.
        int pixelSize = FontStashMetrics.PixelSize(layout.FontSize, scale);
        // Pen, below, measures with an \"x\" appended and takes the width of \"x\" away again, so
        // that a trailing space counts towards the advance.
        var font = (bold ? Fonts.Value.bold : Fonts.Value.regular).GetFont(pixelSize);
        // What the renderer draws: glyphs of the whole pixel size, scaled to the label's size.
        float Pen(string text) => (font.MeasureString(text + "x").X - font.MeasureString("x").X) * layout.FontSize / pixelSize;
        // Half a screen pixel expressed in canvas units: at a scale of 2 it is 0.25.
        float halfPixel = 0.5f / scale;

        var runs = layout.Runs;
        int three = IndexOf(runs, "3");
        var before = runs[three - 1];
        Assert.EndsWith("is ", before.text);
        // Both runs must stand on one line, or comparing their x positions would mean nothing.
        Assert.Equal(before.yTop, runs[three].yTop);
        Assert.InRange(runs[three].x - (before.x + Pen(before.text)), -halfPixel, halfPixel);
        // Measured again without the trailing space, so that the gap before the number is checked
        // as one full space by itself.
        float endOfIs = before.x + Pen(before.text.TrimEnd());
        Assert.InRange(runs[three].x - endOfIs - Pen(" "), -halfPixel, halfPixel);

        for (int i = 1; i < runs.Count; i++)
        {
            // A run that begins a new line starts at the line's edge, so only neighbours on the
            // same line are compared.
            if (runs[i].yTop == runs[i - 1].yTop)
            {
                Assert.InRange(runs[i].x - (runs[i - 1].x + Pen(runs[i - 1].text)), -halfPixel, halfPixel);
            }
        }
    }

    private static (HeadlessHost host, FontStashMetrics metrics, UILabel label) Shown(string text, float fontSize, bool bold)
    {
        var host = HeadlessHost.Create(new AssetCatalog(), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, 1);
        var metrics = new FontStashMetrics(Fonts.Value.regular, Fonts.Value.bold) { PixelsPerUnit = host.Stage.Canvas.Scale };
        host.Stage.FontMetrics = metrics;
        // The room description box of the details screen.
        var label = host.Stage.Canvas.AddChild(new UILabel("Description", text)
        {
            sizeDelta = new Vector2(510f, 156f),
            fontSize = fontSize,
            minFontSize = 15f,
            wrap = true,
            bold = bold,
            alignment = TextAlignment.Left,
        });
        // The metrics are in place before the label is added, and this step gives it a first
        // layout at the host's initial size, which the later resize must replace.
        host.Step();
        return (host, metrics, label);
    }

    private static int IndexOf(IReadOnlyList<TextRun> runs, string text)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].text == text)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"No run reads \"{text}\".");
    }
}

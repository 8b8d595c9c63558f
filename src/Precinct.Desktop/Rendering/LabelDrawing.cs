using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// How a label of the draw list becomes glyph quads, shared by the renderer and the frame dump so
/// the two can never place text differently: the font and size it is drawn at, and its runs.
/// </summary>
internal static class LabelDrawing
{
    /// <summary>The font a label is drawn with on screen, at what scale, turn and stroke.</summary>
    public readonly record struct Placement(SpriteFontBase font, int pixelSize, float scale, float rotation, int outlinePixels)
    {
        public XnaVector2 ScaleVector => new(scale, scale);
    }

    /// <summary>
    /// Where the label's glyphs come from; false when there is nothing to draw (no text, or
    /// smaller than a pixel). Glyphs are made at the label's size on the resting canvas and scaled
    /// from there, so a popup growing in does not make a new set of glyphs for every frame of it.
    /// </summary>
    public static bool TryPlace(in DrawItem item, float canvasScale, FontSystem regular, FontSystem bold, out Placement placement)
    {
        placement = default;
        var label = item.label!;
        var layout = label.Layout;
        if (layout.Runs.Count == 0)
        {
            return false;
        }

        var m = item.transform;
        float screenSize = layout.FontSize * m.ScaleY;
        if (screenSize < 1f)
        {
            return false;
        }

        int pixelSize = FontStashMetrics.PixelSize(layout.FontSize, canvasScale);
        var font = (label.bold ? bold : regular).GetFont(pixelSize);
        float scale = screenSize / pixelSize;
        float outline = label.outlineWidth * m.ScaleY / scale;
        int outlinePixels = outline > 0f ? Math.Max(1, (int)MathF.Round(outline)) : 0;
        placement = new Placement(font, pixelSize, scale, MathF.Atan2(m.m12, m.m11), outlinePixels);
        return true;
    }

    /// <summary>Draws the label's runs, each with its stroke under it, to <paramref name="target"/>.</summary>
    public static void DrawRuns(IFontStashRenderer2 target, in DrawItem item, in Placement f)
    {
        var label = item.label!;
        var layout = label.Layout;
        var m = item.transform;
        var scaleVector = f.ScaleVector;
        var shift = OutlineShift(f.outlinePixels, f.scale, f.rotation);
        for (int r = 0; r < layout.Runs.Count; r++)
        {
            var run = layout.Runs[r];
            var p = m.Transform(run.x, run.yTop);
            var position = new XnaVector2(p.X, p.Y);
            var runColor = run.color is Rgba rc ? rc.WithAlpha(rc.a * item.color.a) : item.color;
            var segment = new StringSegment(run.source, run.start, run.length);
            if (f.outlinePixels > 0)
            {
                var oc = label.outlineColor;
                f.font.DrawText(target, segment, position, Premultiply(oc.WithAlpha(oc.a * item.color.a)), f.rotation, XnaVector2.Zero, scaleVector, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, f.outlinePixels);
            }

            f.font.DrawText(target, segment, position + shift, Premultiply(runColor), f.rotation, XnaVector2.Zero, scaleVector, 0f, 0f, 0f);
        }
    }

    public static Color Premultiply(Rgba c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);

    /// <summary>A stroked glyph is larger by its stroke on every side; the fill moves in by the same amount to sit centred on it.</summary>
    private static XnaVector2 OutlineShift(int outlinePixels, float scale, float rotation)
    {
        if (outlinePixels == 0)
        {
            return XnaVector2.Zero;
        }

        float d = outlinePixels * scale;
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        return new XnaVector2(d * c - d * s, d * s + d * c);
    }
}

using System.Diagnostics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Precinct.Engine.Rendering;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Makes the glyphs a new window size needs before the labels are drawn with them. The font
/// library rasterises a glyph the first time it draws it at a size; after a resize every label
/// on screen wants glyphs of new sizes at once, which took well over a frame. Until the glyphs
/// are made, text goes on being drawn with the old ones, scaled; here the labels of the last
/// frames are drawn out of sight a few milliseconds' worth per frame, at the sizes the renderer
/// will pick for the new canvas scale, and then the new scale is put in place.
/// </summary>
public sealed class GlyphWarmer : IFontStashRenderer2
{
    /// <summary>What the renderer draws ahead of every new size and stroke too, so those are made here as well.</summary>
    private const string DigitsAndMarks = "0123456789:.,/+-%xdhms";

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly HashSet<long> sizesDone = new();
    private readonly Stopwatch watch = new();
    private float canvasScale;
    private int cursor;

    public GlyphWarmer(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        GraphicsDevice = device;
        this.regular = regular;
        this.bold = bold;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>The canvas scale whose glyphs are being made; 0 when there is nothing to do.</summary>
    public float Target => canvasScale;

    /// <summary>Starts making glyphs for <paramref name="scale"/> screen pixels per UI unit, from the first label of the next frame.</summary>
    public void Begin(float scale)
    {
        canvasScale = scale;
        cursor = 0;
        sizesDone.Clear();
    }

    /// <summary>
    /// Draws the labels of <paramref name="queue"/> out of sight at the target sizes until about
    /// <paramref name="budgetMilliseconds"/> have passed; true once the last label is done.
    /// </summary>
    public bool Step(RenderQueue queue, double budgetMilliseconds)
    {
        if (canvasScale <= 0f)
        {
            return true;
        }

        watch.Restart();
        var items = queue.Items;
        var away = new XnaVector2(-100_000f, -100_000f);
        for (; cursor < items.Length; cursor++)
        {
            if (watch.Elapsed.TotalMilliseconds >= budgetMilliseconds)
            {
                return false;
            }

            ref readonly var item = ref items[cursor];
            if (item.kind != DrawKind.Text || item.label is not { } label || label.Layout.Runs.Count == 0)
            {
                continue;
            }

            var layout = label.Layout;
            int pixelSize = FontStashMetrics.PixelSize(layout.FontSize, canvasScale);
            var font = (label.bold ? bold : regular).GetFont(pixelSize);
            // As the renderer strokes it: the outline in glyph pixels does not depend on how the label is placed.
            float outline = layout.FontSize > 0f ? label.outlineWidth * pixelSize / layout.FontSize : 0f;
            int outlinePixels = outline > 0f ? Math.Max(1, (int)MathF.Round(outline)) : 0;
            long key = ((long)pixelSize << 16) | ((long)outlinePixels << 1) | (label.bold ? 1L : 0L);
            if (sizesDone.Add(key))
            {
                Draw(font, new StringSegment(DigitsAndMarks), away, outlinePixels);
            }

            for (int r = 0; r < layout.Runs.Count; r++)
            {
                var run = layout.Runs[r];
                Draw(font, new StringSegment(run.source, run.start, run.length), away, outlinePixels);
            }
        }

        canvasScale = 0f;
        return true;
    }

    private void Draw(SpriteFontBase font, StringSegment text, XnaVector2 at, int outlinePixels)
    {
        if (outlinePixels > 0)
        {
            font.DrawText(this, text, at, Color.Transparent, 0f, XnaVector2.Zero, XnaVector2.One, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, outlinePixels);
        }

        font.DrawText(this, text, at, Color.Transparent, 0f, XnaVector2.Zero, XnaVector2.One, 0f, 0f, 0f);
    }

    /// <summary>Nothing is drawn: only the glyphs the font library makes on the way matter.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
    }
}

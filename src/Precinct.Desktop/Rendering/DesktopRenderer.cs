/*
 * Each frame, Draw walks the engine's queue once, from first item to last, and feeds quads, glyphs
 * and clip changes into one QuadBatcher, which is flushed at the end. Quads look up their place in
 * the atlas; labels are placed and drawn by LabelDrawing at CanvasScale. The text metrics must be
 * given the same scale, or line breaks and run positions stop matching the glyphs drawn here.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Precinct.Desktop.Rendering;

/// <summary>Draws the engine's draw list: pictures from the atlas and labels from the system font, in list order.</summary>
public sealed class DesktopRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly QuadBatcher batcher;
    private readonly SvgAtlas atlas;
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    /// <summary>
    /// Keys of the size, stroke and weight combinations already warmed, packed as in WarmDigits.
    /// Entries stay for the renderer's life, so each combination is warmed once.
    /// </summary>
    private readonly HashSet<long> warmed = new();
    /// <summary>
    /// Holds the same characters as GlyphWarmer.DigitsAndMarks; one added only here would still
    /// have to be rasterised mid-frame after a resize.
    /// </summary>
    private const string WarmText = "0123456789:.,/+-%xdhms";

    public DesktopRenderer(GraphicsDevice device, SvgAtlas atlas, FontSystem regular, FontSystem bold)
    {
        this.device = device;
        this.atlas = atlas;
        this.regular = regular;
        this.bold = bold;
        batcher = new QuadBatcher(device);
    }

    public int LastDrawCalls { get; private set; }

    /// <summary>Screen pixels per reference unit of the UI; text is rasterised at whole pixel sizes of it.</summary>
    public float CanvasScale { get; set; } = 1f;

    public void Draw(RenderQueue queue)
    {
        var viewport = device.Viewport;
        batcher.Begin(viewport.Width, viewport.Height);
        var items = queue.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.kind)
            {
                case DrawKind.Quad:
                    DrawQuad(item);
                    break;
                case DrawKind.Text:
                    DrawText(item);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    // A pop is handled like a push because its item also carries the rectangle to
                    // apply from here on, so no clip stack is kept.
                    batcher.SetClip(ToScissor(item.clip, viewport));
                    break;
            }
        }

        batcher.Flush();
        LastDrawCalls = batcher.DrawCalls;
    }

    private static Rectangle? ToScissor(RectF clip, Viewport viewport)
    {
        // A width this large stands for no clipping, which the batcher receives as null.
        if (clip.width >= 1e8f)
        {
            return null;
        }

        // Edges round outwards so partly covered pixels stay visible: x from 10.4 to 20.2 becomes
        // 10 to 21, a width of 11. A clip wholly outside the viewport collapses to an empty
        // rectangle, not to null.
        int x0 = Math.Clamp((int)MathF.Floor(clip.x), 0, viewport.Width);
        int y0 = Math.Clamp((int)MathF.Floor(clip.y), 0, viewport.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(clip.xMax), 0, viewport.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(clip.yMax), 0, viewport.Height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawQuad(in DrawItem item)
    {
        ref readonly var region = ref atlas.Region(item.sprite);
        var texture = atlas.Pages[region.page];
        var color = LabelDrawing.Premultiply(item.color);
        batcher.Add(
            texture,
            Vertex(item.p0, item.uv0, region, color),
            Vertex(item.p1, item.uv1, region, color),
            Vertex(item.p2, item.uv2, region, color),
            Vertex(item.p3, item.uv3, region, color));
    }

    /// <summary>
    /// Maps the item's 0..1 coordinates within its picture onto the atlas page: with region.u 0.25
    /// and width 0.5, uv.X 0.5 gives 0.5.
    /// </summary>
    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, in AtlasRegion region, Color color) =>
        new(new Vector3(p.X, p.Y, 0f), color, new XnaVector2(region.u + uv.X * region.width, region.v + uv.Y * region.height));

    private void DrawText(in DrawItem item)
    {
        if (!LabelDrawing.TryPlace(item, CanvasScale, regular, bold, out var placement))
        {
            return;
        }

        // Has to come before DrawRuns, so the digits exist by the time the label itself is drawn.
        WarmDigits(placement.font, placement.pixelSize, item.label!.bold, placement.outlinePixels, placement.rotation, placement.ScaleVector);
        LabelDrawing.DrawRuns(batcher, item, placement);
    }

    /// <summary>
    /// The font makes a glyph the first time it draws it, and that allocates. Countdowns and
    /// amounts show new digits as they run, so at each size and stroke a label first uses, every
    /// digit and time mark is drawn once, out of sight: later frames find them all made.
    /// </summary>
    private void WarmDigits(SpriteFontBase font, int pixelSize, bool isBold, int outlinePixels, float rotation, XnaVector2 scaleVector)
    {
        // Bit 0 is the weight, bits 1 to 15 the outline, and the size starts at bit 16: size 24,
        // outline 2, bold gives 1572864 + 4 + 1 = 1572869. Outlines must stay below 32768 to keep
        // out of the size bits.
        long key = ((long)pixelSize << 16) | ((long)outlinePixels << 1) | (isBold ? 1L : 0L);
        if (!warmed.Add(key))
        {
            return;
        }

        var away = new XnaVector2(-100_000f, -100_000f);
        // Stroked glyphs are made separately from plain ones, and an outlined label needs both.
        if (outlinePixels > 0)
        {
            font.DrawText(batcher, WarmText, away, Color.Transparent, rotation, XnaVector2.Zero, scaleVector, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, outlinePixels);
        }

        font.DrawText(batcher, WarmText, away, Color.Transparent, rotation, XnaVector2.Zero, scaleVector, 0f, 0f, 0f);
    }

    /// <summary>
    /// Only the batcher is created here; the device, atlas and fonts were passed in and are left
    /// for their owner to release.
    /// </summary>
    public void Dispose() => batcher.Dispose();
}

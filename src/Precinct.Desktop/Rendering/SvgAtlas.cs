using Microsoft.Xna.Framework.Graphics;
using Precinct.Engine.Assets;
using Precinct.Game.Content;
using SkiaSharp;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Every SVG picture rasterised once at start and packed onto a few large textures. Pictures
/// are drawn at the scale the window needs, not at their nominal size, so they stay crisp; each
/// keeps a border of repeated edge pixels so filtering never pulls in a neighbour.
/// </summary>
public sealed class SvgAtlas : IDisposable
{
    public const int PageSize = 4096;
    private const int Padding = 4;

    private readonly List<Texture2D> pages = new();
    private AtlasRegion[] regions = Array.Empty<AtlasRegion>();

    public IReadOnlyList<Texture2D> Pages => pages;

    public ref readonly AtlasRegion Region(int spriteIndex) => ref regions[spriteIndex];

    /// <summary>Rasterises every picture of the catalog; <paramref name="scaleFor"/> gives the raster scale of a picture.</summary>
    public void Build(GraphicsDevice device, AssetCatalog catalog, IContentSource source, Func<SpriteInfo, float> scaleFor)
    {
        var rasters = new (SpriteInfo info, SKBitmap? bitmap)[catalog.Sprites.Count];
        Parallel.For(0, rasters.Length, i =>
        {
            var info = catalog.Sprites[i];
            rasters[i] = (info, Rasterise(source.ReadText(ContentLoader.ArtFolder + "/" + info.Id + ".svg"), info, scaleFor(info)));
        });

        regions = new AtlasRegion[rasters.Length];
        var order = new int[rasters.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => (rasters[b].bitmap?.Height ?? 0).CompareTo(rasters[a].bitmap?.Height ?? 0));

        var pixels = new uint[PageSize * PageSize];
        var placed = new List<(int index, int x, int y, int w, int h)>();
        int x = 0, y = 0, shelf = 0, used = 0;
        foreach (int i in order)
        {
            var bmp = rasters[i].bitmap;
            if (bmp is null)
            {
                continue;
            }

            int w = bmp.Width + Padding * 2, h = bmp.Height + Padding * 2;
            if (x + w > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (y + h > PageSize)
            {
                Flush(device, pixels, used, placed);
                Array.Clear(pixels);
                x = y = shelf = used = 0;
            }

            Blit(bmp, pixels, x + Padding, y + Padding);
            placed.Add((i, x + Padding, y + Padding, bmp.Width, bmp.Height));
            x += w;
            shelf = Math.Max(shelf, h);
            used = Math.Max(used, y + h);
            bmp.Dispose();
        }

        Flush(device, pixels, used, placed);
    }

    /// <summary>Uploads the page, only as tall as its pictures need, and fixes their texture coordinates.</summary>
    private void Flush(GraphicsDevice device, uint[] pixels, int usedRows, List<(int index, int x, int y, int w, int h)> placed)
    {
        int height = 64;
        while (height < usedRows)
        {
            height *= 2;
        }

        var texture = new Texture2D(device, PageSize, height, false, SurfaceFormat.Color);
        texture.SetData(pixels, 0, PageSize * height);
        foreach (var (index, px, py, w, h) in placed)
        {
            regions[index] = new AtlasRegion(pages.Count, px / (float)PageSize, py / (float)height, w / (float)PageSize, h / (float)height);
        }

        placed.Clear();
        pages.Add(texture);
    }

    private static SKBitmap? Rasterise(string svgText, SpriteInfo info, float scale)
    {
        using var svg = new Svg.Skia.SKSvg();
        using (var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText)))
        {
            svg.Load(stream);
        }

        var picture = svg.Picture;
        if (picture is null)
        {
            return null;
        }

        int w = Math.Clamp((int)MathF.Round(info.Width * scale), 1, PageSize - Padding * 2);
        int h = Math.Clamp((int)MathF.Round(info.Height * scale), 1, PageSize - Padding * 2);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / (float)info.Width, h / (float)info.Height);
        var cull = picture.CullRect;
        if (cull.Width > 0 && cull.Height > 0 && (MathF.Abs(cull.Width - info.Width) > 0.5f || MathF.Abs(cull.Height - info.Height) > 0.5f))
        {
            canvas.Scale(info.Width / cull.Width, info.Height / cull.Height);
        }

        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Copies the picture in and repeats its outermost pixels into the padding around it.</summary>
    private static void Blit(SKBitmap bmp, uint[] page, int left, int top)
    {
        var src = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height;
        for (int row = -Padding; row < h + Padding; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1);
            int dy = top + row;
            for (int col = -Padding; col < w + Padding; col++)
            {
                int sx = Math.Clamp(col, 0, w - 1);
                int o = (sy * w + sx) * 4;
                // Rgba8888 premultiplied bytes are exactly what SurfaceFormat.Color expects, read as little-endian ABGR.
                page[dy * PageSize + left + col] = (uint)(src[o] | (src[o + 1] << 8) | (src[o + 2] << 16) | (src[o + 3] << 24));
            }
        }
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }

        pages.Clear();
    }
}

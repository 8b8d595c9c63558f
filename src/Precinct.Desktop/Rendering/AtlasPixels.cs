using Precinct.Engine.Assets;
using Precinct.Game.Content;
using SkiaSharp;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Finished atlas pages in memory, before they become textures: every picture of the catalog
/// rasterised at its scale and packed onto pages <see cref="PageSize"/> wide, each with a border
/// of repeated edge pixels so filtering never pulls in a neighbour. Made on any thread; nothing
/// here touches the graphics device.
/// </summary>
public sealed class AtlasPixels
{
    public const int PageSize = 4096;
    private const int Padding = 4;
    private const int RowBand = 64;

    public AtlasPixels(IReadOnlyList<uint[]> pages, IReadOnlyList<int> pageHeights, AtlasRegion[] regions)
    {
        Pages = pages;
        PageHeights = pageHeights;
        Regions = regions;
    }

    /// <summary>Each page's pixels, row after row, premultiplied RGBA read as little-endian ABGR: what SurfaceFormat.Color takes.</summary>
    public IReadOnlyList<uint[]> Pages { get; }

    /// <summary>Each page's height in pixels: a whole number of 64-row bands, only as tall as its pictures need.</summary>
    public IReadOnlyList<int> PageHeights { get; }

    /// <summary>Where each picture lies, by its index in the catalog.</summary>
    public AtlasRegion[] Regions { get; }

    /// <summary>
    /// Parses and rasterises every picture of the catalog, many at once (on at most
    /// <paramref name="threads"/> threads; -1 for all); <paramref name="svgTexts"/> holds each
    /// picture's SVG by its index, <paramref name="scaleFor"/> gives its raster scale.
    /// </summary>
    public static AtlasPixels Build(AssetCatalog catalog, IReadOnlyList<string> svgTexts, Func<SpriteInfo, float> scaleFor, int threads = -1)
    {
        var rasters = new SKBitmap?[catalog.Sprites.Count];
        Parallel.For(0, rasters.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var info = catalog.Sprites[i];
            rasters[i] = Rasterise(svgTexts[i], info, scaleFor(info));
        });

        var order = new int[rasters.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => (rasters[b]?.Height ?? 0).CompareTo(rasters[a]?.Height ?? 0));

        var regions = new AtlasRegion[rasters.Length];
        var pages = new List<uint[]>();
        var heights = new List<int>();
        var pixels = new uint[PageSize * PageSize];
        var placed = new List<(int index, int x, int y, int w, int h)>();
        int x = 0, y = 0, shelf = 0, used = 0;
        foreach (int i in order)
        {
            var bmp = rasters[i];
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
                Finish(pixels, used, placed, regions, pages, heights);
                pixels = new uint[PageSize * PageSize];
                x = y = shelf = used = 0;
            }

            Blit(bmp, pixels, x + Padding, y + Padding);
            placed.Add((i, x + Padding, y + Padding, bmp.Width, bmp.Height));
            x += w;
            shelf = Math.Max(shelf, h);
            used = Math.Max(used, y + h);
            bmp.Dispose();
        }

        Finish(pixels, used, placed, regions, pages, heights);
        return new AtlasPixels(pages, heights, regions);
    }

    /// <summary>Cuts the page to the rows its pictures need and fixes their texture coordinates.</summary>
    private static void Finish(uint[] pixels, int usedRows, List<(int index, int x, int y, int w, int h)> placed, AtlasRegion[] regions, List<uint[]> pages, List<int> heights)
    {
        // Rounded up to whole bands of rows, not to a power of two: a page the driver keeps in memory
        // (as Mesa does without a GPU) costs its size to make, and a power of two can almost double it.
        int height = Math.Clamp((usedRows + RowBand - 1) / RowBand * RowBand, RowBand, PageSize);

        if (height < PageSize)
        {
            Array.Resize(ref pixels, PageSize * height);
        }

        foreach (var (index, px, py, w, h) in placed)
        {
            regions[index] = new AtlasRegion(pages.Count, px / (float)PageSize, py / (float)height, w / (float)PageSize, h / (float)height);
        }

        placed.Clear();
        pages.Add(pixels);
        heights.Add(height);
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
}

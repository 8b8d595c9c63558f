using Microsoft.Xna.Framework.Graphics;
using Precinct.Engine.Assets;
using Precinct.Game.Content;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Every SVG picture rasterised and packed onto a few large textures. Pictures are drawn at the
/// scale the window needs, not at their nominal size, so they stay crisp. The pages come from
/// the atlas cache when the art and the scale are unchanged; otherwise the SVGs are parsed
/// anew, many at once. New pages replace the old ones whole, between two frames: a frame draws
/// from one complete set of pages and regions, never from a mix or from a page half uploaded.
/// </summary>
public sealed class SvgAtlas : IDisposable
{
    public const int PageSize = AtlasPixels.PageSize;

    private readonly List<Texture2D> pages = new();
    private AtlasRegion[] regions = Array.Empty<AtlasRegion>();

    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>How many times a set of pages has been put in place.</summary>
    public int Generation { get; private set; }

    public ref readonly AtlasRegion Region(int spriteIndex) => ref regions[spriteIndex];

    /// <summary>Rasterises every picture of the catalog and uploads the pages; <paramref name="scaleFor"/> gives the raster scale of a picture.</summary>
    public void Build(GraphicsDevice device, AssetCatalog catalog, IContentSource source, Func<SpriteInfo, float> scaleFor) =>
        Use(Upload(device, Load(catalog, source, scaleFor, null, out _)));

    /// <summary>
    /// The finished pages for these pictures at these scales: read from <paramref name="cache"/>
    /// when it holds them whole, else parsed and rasterised, and then kept there. Runs on any thread.
    /// <paramref name="drawElsewhere"/>, when given, is asked first to put the pages in the cache
    /// some other way (another process); only if they are still not there are they drawn here.
    /// </summary>
    public static AtlasPixels Load(AssetCatalog catalog, IContentSource source, Func<SpriteInfo, float> scaleFor, AtlasCache? cache, out bool fromCache, int threads = -1, Func<bool>? drawElsewhere = null)
    {
        var texts = new string[catalog.Sprites.Count];
        Parallel.For(0, texts.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
            texts[i] = source.ReadText(ContentLoader.ArtFolder + "/" + catalog.Sprites[i].Id + ".svg"));

        byte[]? key = cache is null ? null : AtlasCache.Key(catalog, texts, scaleFor);
        if (key is not null && cache!.TryRead(key, texts.Length) is AtlasPixels kept)
        {
            fromCache = true;
            return kept;
        }

        if (key is not null && drawElsewhere is not null && drawElsewhere() && cache!.TryRead(key, texts.Length) is AtlasPixels drawn)
        {
            fromCache = true;
            return drawn;
        }

        var pixels = AtlasPixels.Build(catalog, texts, scaleFor, threads);
        if (key is not null)
        {
            cache!.Write(key, pixels);
        }

        fromCache = false;
        return pixels;
    }

    /// <summary>Makes textures of the pages; they are drawn from only once <see cref="Use"/> puts them in place.</summary>
    public static PreparedPages Upload(GraphicsDevice device, AtlasPixels pixels)
    {
        var prepared = new PreparedPages(device, pixels);
        while (!prepared.UploadSome(int.MaxValue))
        {
        }

        return prepared;
    }

    /// <summary>Puts a whole set of uploaded pages in place of the current one and frees the old textures.</summary>
    public void Use(PreparedPages prepared)
    {
        if (!prepared.IsComplete)
        {
            throw new InvalidOperationException("The atlas pages are not all uploaded yet.");
        }

        Dispose();
        pages.AddRange(prepared.Textures);
        regions = prepared.Regions;
        Generation++;
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }

        pages.Clear();
    }

    /// <summary>
    /// New pages on their way to the graphics device, uploaded a band of rows at a time so that
    /// no single frame waits long for them; nothing draws from them until all are there.
    /// </summary>
    public sealed class PreparedPages : IDisposable
    {
        private readonly GraphicsDevice device;
        private readonly AtlasPixels pixels;
        // A page's texture is made when its upload begins: null until then.
        private readonly Texture2D[] textures;
        private int page;
        private int row;

        public PreparedPages(GraphicsDevice device, AtlasPixels pixels)
        {
            this.device = device;
            this.pixels = pixels;
            textures = new Texture2D[pixels.Pages.Count];
        }

        public bool IsComplete => page == textures.Length;

        internal IReadOnlyList<Texture2D> Textures => textures;

        internal AtlasRegion[] Regions => pixels.Regions;

        /// <summary>Whether the page to be uploaded next has no texture yet.</summary>
        public bool NeedsTexture => !IsComplete && textures[page] is null;

        /// <summary>Makes the texture of the page to be uploaded next, empty; nothing is drawn from it until every page is whole.</summary>
        public void MakeTexture()
        {
            if (NeedsTexture)
            {
                textures[page] = new Texture2D(device, PageSize, pixels.PageHeights[page], false, SurfaceFormat.Color);
            }
        }

        /// <summary>Uploads up to <paramref name="maxRows"/> more rows; true once every page is whole.</summary>
        public bool UploadSome(int maxRows)
        {
            while (!IsComplete && maxRows > 0)
            {
                int height = pixels.PageHeights[page];
                if (textures[page] is not { } texture)
                {
                    // Making a texture costs about what filling it does (Mesa clears every row of
                    // it), so a page's making counts as its rows: one a frame, not all in one.
                    MakeTexture();
                    maxRows -= height;
                    continue;
                }

                int rows = Math.Min(maxRows, height - row);
                var data = pixels.Pages[page];
                if (row == 0 && rows == height)
                {
                    texture.SetData(data, 0, PageSize * height);
                }
                else
                {
                    texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, row, PageSize, rows), data, row * PageSize, rows * PageSize);
                }

                row += rows;
                maxRows -= rows;
                if (row == height)
                {
                    page++;
                    row = 0;
                }
            }

            return IsComplete;
        }

        /// <summary>Frees pages that were never put in place (a newer set overtook them).</summary>
        public void Dispose()
        {
            foreach (var texture in textures)
            {
                texture?.Dispose();
            }
        }
    }
}

/*
 * Draws one picture in the world as a plain quad, as nine slices or as a row of tiles, depending
 * on drawMode. DrawSize picks the dimensions, LocalBounds places them around the pivot, and Render
 * fills that rectangle, so bounds and drawing agree. A picture that does not resolve has zero size
 * in Simple mode and draws nothing in any mode.
 */
using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;

namespace Precinct.Engine.World;

/// <summary>A picture in the world, 100 picture pixels to the unit.</summary>
public class WorldSprite : WorldDrawable
{
    private readonly SpriteReference sprite;

    public WorldSprite(string name = "Sprite", string? sprite = null)
        : base(name)
    {
        this.sprite = new SpriteReference(sprite);
    }

    public string? Sprite
    {
        get => sprite.Id;
        set => sprite.Id = value;
    }

    public Rgba color = Rgba.White;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Size in world units for sliced and tiled drawing.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The point of the picture at the object's position: (0.5, 0.5) centre, (0.5, 0) bottom middle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>
    /// Read in Simple mode only; sliced and tiled drawing ignore it.
    /// </summary>
    public bool flipX;

    public SpriteInfo? Info => sprite.Resolve(this);

    /// <summary>The drawn size in local units.</summary>
    public Vector2 DrawSize
    {
        get
        {
            // Simple mode ignores the size field and measures the picture: 200 by 100 pixels gives
            // 2 by 1 units.
            if (drawMode != SpriteDrawMode.Simple)
            {
                return size;
            }

            var info = Info;
            return info is null ? Vector2.Zero : new Vector2(info.Width, info.Height) / AssetCatalog.WorldPixelsPerUnit;
        }
    }

    /// <summary>Sets <see cref="size"/> to the picture's own size.</summary>
    public void SetNativeSize()
    {
        // Leaves size as it was when the picture does not resolve. The result shows only in the
        // sliced and tiled modes.
        var info = Info;
        if (info is not null)
        {
            size = new Vector2(info.Width, info.Height) / AssetCatalog.WorldPixelsPerUnit;
        }
    }

    /// <summary>
    /// The rectangle around the object's origin, before its transform. A 2 by 1 picture with pivot
    /// (0.5, 0) spans x from -1 to 1 and y from 0 to 1.
    /// </summary>
    public RectF LocalBounds
    {
        get
        {
            var s = DrawSize;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    protected internal override void Render(RenderQueue queue, in Affine2 toScreen, float alpha)
    {
        var info = Info;
        if (info is null || color.a * alpha <= 0f)
        {
            return;
        }

        var tint = color.WithAlpha(color.a * alpha);
        var rect = LocalBounds;
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                SpriteDrawing.Sliced(queue, info, toScreen, rect, tint, AssetCatalog.WorldPixelsPerUnit);
                break;
            case SpriteDrawMode.TiledHorizontally:
                Tile(queue, info, toScreen, rect, tint);
                break;
            default:
                SpriteDrawing.Simple(queue, info, toScreen, rect, tint, flipX);
                break;
        }
    }

    private static void Tile(RenderQueue queue, SpriteInfo info, in Affine2 toScreen, RectF rect, Rgba tint)
    {
        // Tiles keep the picture's proportions at the drawn height.
        float tileWidth = rect.height * info.Width / info.Height;
        // A tile without width would never advance the loop below.
        if (tileWidth <= 0f)
        {
            return;
        }

        // The small tolerance keeps float rounding from adding a sliver of a tile at the right
        // edge.
        for (float x = rect.x; x < rect.xMax - 0.0001f; x += tileWidth)
        {
            // The last tile is cut, not squeezed: a width of 10 with tiles of 4 gives 4, 4 and 2,
            // the last showing the left half of the picture.
            float w = MathF.Min(tileWidth, rect.xMax - x);
            queue.AddQuad(info, toScreen, new RectF(x, rect.y, w, rect.height), Vector2.Zero, new Vector2(w / tileWidth, 1f), tint);
        }
    }
}

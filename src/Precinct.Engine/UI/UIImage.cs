/*
 * Draws one sprite into a UI rectangle. RenderUI resolves the sprite, multiplies the passed
 * opacity into CurrentTint, may shrink the rectangle to the picture's proportions, then queues the
 * drawing that the type selects. Subclasses recolour the picture by overriding CurrentTint, which
 * is read on each draw.
 */
using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;

namespace Precinct.Engine.UI;

/// <summary>A picture on the canvas with tint, opacity, slicing and fill.</summary>
public class UIImage : UIObject
{
    /// <summary>UI art is drawn at twice its size on the reference canvas, so it stays crisp on large windows.</summary>
    public const float DefaultPixelsPerUnit = 2f;

    private readonly SpriteReference sprite;

    public UIImage(string name = "Image", string? sprite = null)
        : base(name)
    {
        this.sprite = new SpriteReference(sprite);
        raycastTarget = true;
    }

    public string? Sprite
    {
        get => sprite.Id;
        set => sprite.Id = value;
    }

    public Rgba color = Rgba.White;

    public ImageType type = ImageType.Simple;

    public float fillAmount = 1f;

    /// <summary>Keeps the picture's proportions inside the rectangle, centred.</summary>
    public bool preserveAspect;

    public float pixelsPerUnit = DefaultPixelsPerUnit;

    /// <summary>
    /// Only the default branch of RenderUI reads this, so sliced, radial and horizontal drawing
    /// ignore it.
    /// </summary>
    public bool flipX;

    /// <summary>Sets the size to the picture's own size.</summary>
    public void SetNativeSize()
    {
        var info = Resolve();
        if (info is not null)
        {
            // Size is the anchored span plus sizeDelta, so the anchors must meet for sizeDelta
            // alone to be the size; 200 pixels at 2 per unit give 100 units.
            anchorMax = anchorMin;
            sizeDelta = new Vector2(info.Width / pixelsPerUnit, info.Height / pixelsPerUnit);
        }
    }

    protected SpriteInfo? Resolve() => sprite.Resolve(this);

    protected virtual Rgba CurrentTint => color;

    protected internal override void RenderUI(RenderQueue queue, in Affine2 toScreen, RectF rect, float alpha)
    {
        var info = Resolve();
        if (info is null)
        {
            return;
        }

        var tint = CurrentTint;
        tint = tint.WithAlpha(tint.a * alpha);
        if (tint.a <= 0f)
        {
            return;
        }

        if (preserveAspect && info.Height > 0)
        {
            rect = FitAspect(rect, info.Width / (float)info.Height);
        }

        switch (type)
        {
            // When the guard fails, a Sliced image lands in the default branch and is drawn as
            // Simple.
            case ImageType.Sliced when info.IsSliced:
                SpriteDrawing.Sliced(queue, info, toScreen, rect, tint, pixelsPerUnit);
                break;
            case ImageType.Radial:
                SpriteDrawing.Radial(queue, info, toScreen, rect, tint, fillAmount);
                break;
            case ImageType.Horizontal:
                float f = Math.Clamp(fillAmount, 0f, 1f);
                if (f > 0f)
                {
                    // Width and right texture coordinate shrink by the same f, so the picture is
                    // cut, not squeezed: f = 0.25 shows the left quarter.
                    queue.AddQuad(info, toScreen, new RectF(rect.x, rect.y, rect.width * f, rect.height), Vector2.Zero, new Vector2(f, 1f), tint);
                }

                break;
            default:
                SpriteDrawing.Simple(queue, info, toScreen, rect, tint, flipX);
                break;
        }
    }

    private static RectF FitAspect(RectF rect, float aspect)
    {
        float w = rect.width, h = rect.height;
        // A 200 x 100 rectangle with aspect 1 is too wide (2 > 1), so w becomes 100 and x moves in
        // by 50.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new RectF(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
    }
}

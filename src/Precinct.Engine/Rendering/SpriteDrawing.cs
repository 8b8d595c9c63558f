using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;

namespace Precinct.Engine.Rendering;

/// <summary>How pictures become quads: whole, nine-sliced, or radially filled.</summary>
public static class SpriteDrawing
{
    public static void Simple(RenderQueue queue, SpriteInfo sprite, in Affine2 toScreen, RectF rect, Rgba color, bool flipX = false)
    {
        var uvMin = flipX ? new Vector2(1f, 0f) : Vector2.Zero;
        var uvMax = flipX ? new Vector2(0f, 1f) : Vector2.One;
        queue.AddQuad(sprite, toScreen, rect, uvMin, uvMax, color);
    }

    /// <summary>
    /// Nine slices: the corners keep their size (<paramref name="pixelsPerUnit"/> picture pixels per
    /// local unit), the edges stretch along one axis and the middle along both. Borders shrink
    /// together when the rectangle is smaller than they are.
    /// </summary>
    public static void Sliced(RenderQueue queue, SpriteInfo sprite, in Affine2 toScreen, RectF rect, Rgba color, float pixelsPerUnit)
    {
        var s = sprite.Slice;
        float l = s.left / pixelsPerUnit, r = s.right / pixelsPerUnit, t = s.top / pixelsPerUnit, b = s.bottom / pixelsPerUnit;
        float fitX = l + r > rect.width && l + r > 0f ? rect.width / (l + r) : 1f;
        float fitY = t + b > rect.height && t + b > 0f ? rect.height / (t + b) : 1f;
        l *= fitX;
        r *= fitX;
        t *= fitY;
        b *= fitY;

        float x0 = rect.x, x1 = rect.x + l, x2 = rect.xMax - r, x3 = rect.xMax;
        float y0 = rect.y, y1 = rect.y + b, y2 = rect.yMax - t, y3 = rect.yMax;
        float u1 = s.left / sprite.Width, u2 = 1f - s.right / sprite.Width;
        float v1 = s.bottom / sprite.Height, v2 = 1f - s.top / sprite.Height;

        Cell(queue, sprite, toScreen, color, x0, y0, x1, y1, 0f, 0f, u1, v1);
        Cell(queue, sprite, toScreen, color, x1, y0, x2, y1, u1, 0f, u2, v1);
        Cell(queue, sprite, toScreen, color, x2, y0, x3, y1, u2, 0f, 1f, v1);
        Cell(queue, sprite, toScreen, color, x0, y1, x1, y2, 0f, v1, u1, v2);
        Cell(queue, sprite, toScreen, color, x1, y1, x2, y2, u1, v1, u2, v2);
        Cell(queue, sprite, toScreen, color, x2, y1, x3, y2, u2, v1, 1f, v2);
        Cell(queue, sprite, toScreen, color, x0, y2, x1, y3, 0f, v2, u1, 1f);
        Cell(queue, sprite, toScreen, color, x1, y2, x2, y3, u1, v2, u2, 1f);
        Cell(queue, sprite, toScreen, color, x2, y2, x3, y3, u2, v2, 1f, 1f);
    }

    private static void Cell(RenderQueue queue, SpriteInfo sprite, in Affine2 toScreen, Rgba color, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f)
        {
            return;
        }

        queue.AddQuad(sprite, toScreen, RectF.FromMinMax(x0, y0, x1, y1), new Vector2(u0, v0), new Vector2(u1, v1), color);
    }

    /// <summary>
    /// The part of the picture swept clockwise from the top by <paramref name="fillAmount"/> of a
    /// full turn (a progress ring). The sweep is cut at the rectangle's corners so each triangle
    /// spans one straight edge and the fill is exact.
    /// </summary>
    public static void Radial(RenderQueue queue, SpriteInfo sprite, in Affine2 toScreen, RectF rect, Rgba color, float fillAmount)
    {
        fillAmount = Math.Clamp(fillAmount, 0f, 1f);
        if (fillAmount <= 0f)
        {
            return;
        }

        if (fillAmount >= 1f)
        {
            Simple(queue, sprite, toScreen, rect, color);
            return;
        }

        float hw = rect.width * 0.5f, hh = rect.height * 0.5f;
        var c = rect.center;
        float end = fillAmount * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        Span<float> cuts = stackalloc float[4] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };

        float from = 0f;
        var prev = Boundary(c, hw, hh, from);
        for (int i = 0; i <= cuts.Length; i++)
        {
            float to = i < cuts.Length ? MathF.Min(cuts[i], end) : end;
            if (to <= from)
            {
                continue;
            }

            var next = Boundary(c, hw, hh, to);
            queue.AddTriangle(sprite, toScreen, c, prev, next, Uv(rect, c), Uv(rect, prev), Uv(rect, next), color);
            prev = next;
            from = to;
            if (from >= end)
            {
                break;
            }
        }
    }

    private static Vector2 Boundary(Vector2 c, float hw, float hh, float angleFromTop)
    {
        float dx = MathF.Sin(angleFromTop), dy = MathF.Cos(angleFromTop);
        float k = 1f / MathF.Max(MathF.Abs(dx) / hw, MathF.Abs(dy) / hh);
        return new Vector2(c.X + dx * k, c.Y + dy * k);
    }

    private static Vector2 Uv(RectF rect, Vector2 p) => new((p.X - rect.x) / rect.width, (p.Y - rect.y) / rect.height);
}

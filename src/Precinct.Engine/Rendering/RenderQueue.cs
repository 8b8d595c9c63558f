using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Engine.Rendering;

/// <summary>The flat list of what one frame draws, back to front; reused from frame to frame.</summary>
public sealed class RenderQueue
{
    // A busy station with its street, park and open screens draws between two and four thousand
    // items; starting with room for twice that keeps the queue from growing mid-play (a growth is
    // a quarter of a megabyte at once).
    private DrawItem[] items = new DrawItem[8192];
    private readonly Stack<RectF> clips = new();

    public int Count { get; private set; }

    /// <summary>How many items fit before the queue must grow.</summary>
    public int Capacity => items.Length;

    public ref DrawItem this[int index] => ref items[index];

    public ReadOnlySpan<DrawItem> Items => new(items, 0, Count);

    /// <summary>Whether a clip is in force (a scroll list or another clipping object is being drawn).</summary>
    public bool IsClipped => clips.Count > 0;

    public RectF CurrentClip => clips.Count > 0 ? clips.Peek() : new RectF(-1e9f, -1e9f, 2e9f, 2e9f);

    public void Clear()
    {
        Count = 0;
        clips.Clear();
    }

    private ref DrawItem Next()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var item = ref items[Count++];
        item.label = null;
        return ref item;
    }

    /// <summary>A rectangle of the picture, in the local space of <paramref name="toScreen"/>, with picture coordinates <paramref name="uvMin"/>..<paramref name="uvMax"/> (v up).</summary>
    public void AddQuad(SpriteInfo sprite, in Affine2 toScreen, RectF local, Vector2 uvMin, Vector2 uvMax, Rgba color)
    {
        ref var item = ref Next();
        item.kind = DrawKind.Quad;
        item.sprite = sprite.Index;
        item.p0 = toScreen.Transform(local.x, local.yMax);
        item.p1 = toScreen.Transform(local.xMax, local.yMax);
        item.p2 = toScreen.Transform(local.x, local.y);
        item.p3 = toScreen.Transform(local.xMax, local.y);
        // Pictures are stored top row first, so v runs downwards in texture space.
        item.uv0 = new Vector2(uvMin.X, 1f - uvMax.Y);
        item.uv1 = new Vector2(uvMax.X, 1f - uvMax.Y);
        item.uv2 = new Vector2(uvMin.X, 1f - uvMin.Y);
        item.uv3 = new Vector2(uvMax.X, 1f - uvMin.Y);
        item.color = color;
    }

    /// <summary>A triangle in local space with picture coordinates per corner (v up).</summary>
    public void AddTriangle(SpriteInfo sprite, in Affine2 toScreen, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Rgba color)
    {
        ref var item = ref Next();
        item.kind = DrawKind.Quad;
        item.sprite = sprite.Index;
        item.p0 = toScreen.Transform(a);
        item.p1 = toScreen.Transform(b);
        item.p2 = toScreen.Transform(c);
        item.p3 = item.p2;
        item.uv0 = new Vector2(uvA.X, 1f - uvA.Y);
        item.uv1 = new Vector2(uvB.X, 1f - uvB.Y);
        item.uv2 = new Vector2(uvC.X, 1f - uvC.Y);
        item.uv3 = item.uv2;
        item.color = color;
    }

    public void AddText(UILabel label, in Affine2 toScreen, Rgba color)
    {
        ref var item = ref Next();
        item.kind = DrawKind.Text;
        item.label = label;
        item.transform = toScreen;
        item.color = color;
    }

    /// <summary>Clips what follows to a screen rectangle, intersected with the clip already in force.</summary>
    public RectF PushClip(RectF screenRect)
    {
        var clip = CurrentClip.Intersect(screenRect);
        clips.Push(clip);
        ref var item = ref Next();
        item.kind = DrawKind.PushClip;
        item.clip = clip;
        return clip;
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        ref var item = ref Next();
        item.kind = DrawKind.PopClip;
        item.clip = CurrentClip;
    }
}

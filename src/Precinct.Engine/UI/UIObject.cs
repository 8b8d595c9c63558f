using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;

namespace Precinct.Engine.UI;

/// <summary>
/// A rectangle of the UI canvas. Its rectangle follows from the parent's: the anchors pick a
/// point or span of the parent, the anchored position places the pivot relative to that
/// reference, and the size delta adds to the anchored span. Reference units, y up.
/// </summary>
public class UIObject : SceneObject
{
    public UIObject(string name = "UIObject")
        : base(name)
    {
    }

    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Multiplies the opacity of this object and everything under it.</summary>
    public float alpha = 1f;

    /// <summary>Whether the pointer stops at this object (it blocks taps on the world and on what lies beneath).</summary>
    public bool raycastTarget;

    /// <summary>
    /// What the tooltip says while the pointer rests here, or null for none. An object with a
    /// tooltip is found by the hover test even when it does not stop the pointer, so a decorative
    /// icon can name itself without taking the clicks meant for the button beneath it.
    /// </summary>
    public string? tooltip;

    /// <summary>Whether children are drawn and hit only inside this rectangle.</summary>
    public bool clipsChildren;

    /// <summary>The size when the anchors meet at one point; a stretched object's size follows its parent.</summary>
    public Vector2 size
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Anchors and pivot at one normalized point of the parent (0,0 bottom left; 1,1 top right).</summary>
    public void SetAnchor(float x, float y)
    {
        anchorMin = anchorMax = pivot = new Vector2(x, y);
    }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
    }

    /// <summary>This object's rectangle size for a parent of the given size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Local space (origin at the pivot) to the parent's local space (origin at the parent's pivot).</summary>
    public Affine2 LayoutMatrix(Vector2 parentSize, Vector2 parentPivot, out Vector2 rectSize)
    {
        rectSize = SizeIn(parentSize);
        var parentMin = -parentPivot * parentSize;
        var reference = parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        var position = reference + anchoredPosition;
        return Affine2.FromTrs(position, localRotation, new Vector2(localScale.X, localScale.Y));
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public static RectF LocalRect(Vector2 rectSize, Vector2 rectPivot) => new(-rectPivot.X * rectSize.X, -rectPivot.Y * rectSize.Y, rectSize.X, rectSize.Y);

    public RectF LocalRectangle => LocalRect(RectSize, pivot);

    /// <summary>The current size of the rectangle, following the parents up to the canvas.</summary>
    public Vector2 RectSize => SizeIn(ParentSize());

    private Vector2 ParentSize() => parent is UIObject ui ? ui.RectSize : Vector2.Zero;

    public override Affine2 LocalMatrix => LayoutMatrix(ParentSize(), parent is UIObject ui ? ui.pivot : Vector2.Zero, out _);

    /// <summary>Local space to screen pixels (the canvas supplies the last step).</summary>
    public Affine2 ScreenMatrix
    {
        get
        {
            if (this is UICanvas canvas)
            {
                return canvas.CanvasToScreen;
            }

            var local = LocalMatrix;
            return parent is UIObject ui ? Affine2.Multiply(local, ui.ScreenMatrix) : local;
        }
    }

    /// <summary>The rectangle's centre in screen pixels.</summary>
    public Vector2 ScreenCenter => ScreenMatrix.Transform(LocalRectangle.center);

    /// <summary>The combined opacity of this object and its parents.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (SceneObject? o = this; o is not null; o = o.parent)
            {
                if (o is UIObject ui)
                {
                    a *= ui.alpha;
                }
            }

            return a;
        }
    }

    /// <summary>Draws this object's own content inside <paramref name="rect"/>; children are drawn by the stage.</summary>
    protected internal virtual void RenderUI(Rendering.RenderQueue queue, in Affine2 toScreen, RectF rect, float alpha)
    {
    }

    /// <summary>
    /// Where this object's own drawing can reach, in local space, for a rectangle of <paramref name="rect"/>:
    /// an object wholly outside the clip it is drawn under is not drawn at all. Widgets that draw
    /// past their rectangle (text longer than its label) widen it.
    /// </summary>
    protected internal virtual RectF DrawBounds(RectF rect) => rect;

    /// <summary>Whether a point in local space hits this object (widgets with holes may refine it).</summary>
    protected internal virtual bool HitLocal(Vector2 localPoint, RectF rect) => rect.Contains(localPoint);
}

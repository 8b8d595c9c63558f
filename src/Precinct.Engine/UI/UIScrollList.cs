using System.Numerics;

namespace Precinct.Engine.UI;

/// <summary>
/// A vertical list: the visible viewport clips a taller content rectangle that the player drags
/// or scrolls with the wheel. Normalized position 1 is the top, 0 the bottom. With
/// <see cref="stackChildren"/> the content lays its active children out top to bottom and
/// takes their total height.
/// </summary>
public class UIScrollList : UIImage
{
    private float velocity;

    public UIScrollList(string name = "ScrollList", string? sprite = "ui/white")
        : base(name, sprite)
    {
        clipsChildren = true;
        color = Core.Rgba.Clear;
        content = new UIObject("Content")
        {
            anchorMin = new Vector2(0f, 1f),
            anchorMax = new Vector2(1f, 1f),
            pivot = new Vector2(0.5f, 1f),
            sizeDelta = new Vector2(0f, 0f),
        };
        AddChild(content);
    }

    public readonly UIObject content;

    public bool scrollingEnabled = true;

    public bool stackChildren = true;

    public float spacing = 8f;

    public float paddingTop = 8f;

    public float paddingBottom = 8f;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float wheelStep = 60f;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange => MathF.Max(0f, content.sizeDelta.Y - RectSize.Y);

    /// <summary>The content's offset from the top, in reference units.</summary>
    public float scrollOffset
    {
        get => content.anchoredPosition.Y;
        set => content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0f, ScrollRange));
    }

    public float normalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : 1f - scrollOffset / range;
        }

        set => scrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    public bool isDragging { get; internal set; }

    /// <summary>Moves the content by a drag of <paramref name="deltaUp"/> reference units (positive: the finger moved up).</summary>
    internal void DragBy(float deltaUp, float deltaTime)
    {
        if (!scrollingEnabled)
        {
            return;
        }

        scrollOffset += deltaUp;
        if (deltaTime > 0f)
        {
            velocity = deltaUp / deltaTime;
        }
    }

    internal void EndDrag()
    {
        isDragging = false;
    }

    internal void Wheel(float notches)
    {
        if (!scrollingEnabled)
        {
            return;
        }

        velocity = 0f;
        scrollOffset -= notches * wheelStep;
    }

    public void StopMovement() => velocity = 0f;

    /// <summary>Back at the top and held still, as a list screen does while its appear animation plays.</summary>
    public void HoldAtTop()
    {
        normalizedPosition = 1f;
        scrollingEnabled = false;
        StopMovement();
    }

    protected override void Update()
    {
        if (stackChildren)
        {
            Restack();
        }

        if (!isDragging && velocity != 0f && scrollingEnabled)
        {
            float dt = stage?.DeltaTime ?? 0f;
            scrollOffset += velocity * dt;
            velocity *= MathF.Exp(-6f * dt);
            if (MathF.Abs(velocity) < 5f || scrollOffset <= 0f || scrollOffset >= ScrollRange)
            {
                velocity = 0f;
            }
        }
        else if (!scrollingEnabled)
        {
            velocity = 0f;
        }

        scrollOffset = scrollOffset;
    }

    /// <summary>Places the active children of the content from the top down and sizes the content to them.</summary>
    public void Restack()
    {
        float y = paddingTop;
        int placed = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i) is not UIObject child || !child.activeSelf)
            {
                continue;
            }

            if (placed > 0)
            {
                y += spacing;
            }

            child.anchorMin = new Vector2(0.5f, 1f);
            child.anchorMax = new Vector2(0.5f, 1f);
            child.pivot = new Vector2(0.5f, 1f);
            child.anchoredPosition = new Vector2(0f, -y);
            y += child.sizeDelta.Y;
            placed++;
        }

        content.sizeDelta = new Vector2(0f, y + paddingBottom);
    }
}

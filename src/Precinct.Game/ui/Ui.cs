using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>Short forms for building screens in code: one line per widget.</summary>
public static class Ui
{
    /// <summary>An empty rectangle anchored at a normalized point of the parent.</summary>
    public static UIObject Box(UIObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var box = new UIObject(name);
        Place(box, anchor, position, size);
        return parent.AddChild(box);
    }

    public static UIImage Image(UIObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, ImageType type = ImageType.Simple)
    {
        var image = new UIImage(name, sprite) { type = type };
        Place(image, anchor, position, size);
        return parent.AddChild(image);
    }

    /// <summary>A picture that only decorates: taps go through it to whatever lies beneath.</summary>
    public static UIImage Decor(UIObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, ImageType type = ImageType.Simple, bool preserveAspect = false)
    {
        var image = Image(parent, name, sprite, anchor, position, size, type);
        image.raycastTarget = false;
        image.preserveAspect = preserveAspect;
        return image;
    }

    public static UILabel Label(UIObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba color, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = new UILabel(name, text) { fontSize = fontSize, color = color, alignment = alignment, bold = bold, minFontSize = fontSize * 0.6f };
        Place(label, anchor, position, size);
        return parent.AddChild(label);
    }

    /// <summary>A sliced pill button with a bold caption.</summary>
    public static UIButton TextButton(UIObject parent, string name, string sprite, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var button = new UIButton(name, sprite) { type = ImageType.Sliced };
        Place(button, anchor, position, size);
        parent.AddChild(button);
        var label = new UILabel(name + "Label", caption)
        {
            fontSize = fontSize,
            minFontSize = fontSize * 0.6f,
            bold = true,
            color = Rgba.White,
            outlineColor = Palette.Navy.WithAlpha(0.75f),
            outlineWidth = 1.5f,
        };
        label.Stretch(16f, 10f, 16f, 6f);
        button.AddChild(label);
        return button;
    }

    public static UIButton IconButton(UIObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = new UIButton(name, sprite) { preserveAspect = true };
        Place(button, anchor, position, size);
        return parent.AddChild(button);
    }

    /// <summary>
    /// The frame of a list screen: the navy panel with its bold header, a recessed well in the body
    /// colour so cream cards stand out on it, and the scrolling list inside the well.
    /// </summary>
    public static (UIImage panel, UILabel header, UIImage body, UIScrollList scroll) ListScreenFrame(UIObject screen, string title, Vector2 size, float headerWidth)
    {
        var panel = Image(screen, "Panel", "ui/panel", Center, Vector2.Zero, size, ImageType.Sliced);
        var header = Label(panel, "HeaderText", title, Top, new Vector2(0f, -16f), new Vector2(headerWidth, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Image(panel, "Body", "ui/panel_body", Bottom, new Vector2(0f, 18f), new Vector2(size.X - 36f, size.Y - 100f), ImageType.Sliced);
        body.color = new Rgba(0.8f, 0.86f, 0.95f, 1f);
        var scroll = new UIScrollList("ScrollRect") { spacing = 10f, paddingTop = 12f, paddingBottom = 12f };
        scroll.Stretch(6f, 6f, 6f, 6f);
        body.AddChild(scroll);
        return (panel, header, body, scroll);
    }

    /// <summary>
    /// A previous/next button for a screen's centred panel of width <paramref name="panelWidth"/>:
    /// outside the panel at its side (-1 left, 1 right), the arrow mark turned to point the way.
    /// </summary>
    public static UIButton SideArrowButton(UIObject screen, string name, int direction, float panelWidth)
    {
        var button = IconButton(screen, name, "ui/button_blue", Center, new Vector2(direction * (panelWidth * 0.5f + 58f), 0f), new Vector2(88f, 88f));
        button.preserveAspect = false;
        button.type = ImageType.Sliced;
        var arrow = Decor(button, name + "Arrow", "mark/upgrade_arrow", Center, Vector2.Zero, new Vector2(58f, 58f), preserveAspect: true);
        arrow.localRotation = direction < 0 ? 90f : -90f;
        return button;
    }

    /// <summary>Anchors and pivots at the same normalized point, then places and sizes.</summary>
    public static void Place(UIObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        o.anchorMin = o.anchorMax = o.pivot = anchor;
        o.anchoredPosition = position;
        o.sizeDelta = size;
    }

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}

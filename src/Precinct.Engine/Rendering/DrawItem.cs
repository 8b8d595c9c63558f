using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Engine.Rendering;

/// <summary>
/// One entry of a frame's draw list, in screen pixels (origin top left, y down). Texture
/// coordinates are relative to the picture (0..1), the renderer maps them into its atlas.
/// </summary>
public struct DrawItem
{
    public DrawKind kind;

    /// <summary>Catalog index of the picture, for quads.</summary>
    public int sprite;

    /// <summary>Corners: top left, top right, bottom left, bottom right.</summary>
    public Vector2 p0, p1, p2, p3;

    public Vector2 uv0, uv1, uv2, uv3;

    /// <summary>Straight-alpha colour the picture or text is multiplied by.</summary>
    public Rgba color;

    /// <summary>The label whose lines are drawn, for text.</summary>
    public UILabel? label;

    /// <summary>Label space (reference units, y up, origin at the label's pivot) to screen pixels, for text.</summary>
    public Affine2 transform;

    /// <summary>Screen-pixel clip rectangle, for clip pushes.</summary>
    public RectF clip;
}

using Precinct.Engine.Assets;
using Precinct.Engine.UI;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// The raster scales of the pictures for a window size. World art is drawn about as large as
/// the camera shows it at rest; the UI at the canvas scale (the canvas fits 1334 x 750 units
/// into the window).
/// </summary>
public readonly record struct AtlasScale(float world, float ui)
{
    public static AtlasScale For(int width, int height) => For(height, MathF.Min(width / UICanvas.ReferenceWidth, height / UICanvas.ReferenceHeight));

    /// <summary>The pictures for a window this high whose canvas has this scale (the player's interface scale in it).</summary>
    public static AtlasScale For(int height, float canvasScale) => new(
        Math.Clamp(height / 750f * 0.45f, 0.3f, 1f),
        Math.Clamp(canvasScale / UIImage.DefaultPixelsPerUnit, 0.25f, 2f));

    public float Of(SpriteInfo info) => IsUiArt(info) ? ui : world;

    private static bool IsUiArt(SpriteInfo info) =>
        info.Id.StartsWith("ui/", StringComparison.Ordinal) || info.Id.StartsWith("icon/", StringComparison.Ordinal)
        || info.Id.StartsWith("mark/", StringComparison.Ordinal) || info.Id.StartsWith("portrait/", StringComparison.Ordinal);
}

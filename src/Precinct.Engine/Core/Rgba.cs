/*
 * Combines colours channel by channel without clamping, so a result can leave the 0 to 1 range
 * when an input or the blend factor does.
 */
namespace Precinct.Engine.Core;

/// <summary>A colour with float channels from 0 to 1, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(float r, float g, float b, float a)
{
    public static readonly Rgba White = new(1f, 1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Black underneath its zero alpha: Lerp halfway from here to White gives 0.5 in each channel,
    /// a half-transparent grey.
    /// </summary>
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Magenta = new(1f, 0f, 1f, 1f);

    /// <summary>From 0xRRGGBB, fully opaque.</summary>
    public static Rgba FromRgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is multiplied too, so tinting with White changes nothing.
    /// </summary>
    public Rgba Multiply(Rgba other) => new(r * other.r, g * other.g, b * other.b, a * other.a);

    public static Rgba Lerp(Rgba from, Rgba to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
}

using Precinct.Engine.Core;

namespace Precinct.Game.UI;

/// <summary>The game's few colours.</summary>
public static class Palette
{
    public static readonly Rgba Navy = Rgba.FromRgb(0x1E2A44);
    public static readonly Rgba PoliceBlue = Rgba.FromRgb(0x2F6FD6);
    public static readonly Rgba Sky = Rgba.FromRgb(0x8FD3FF);
    public static readonly Rgba Gold = Rgba.FromRgb(0xFFE678);
    public static readonly Rgba Green = Rgba.FromRgb(0x4CC46A);
    public static readonly Rgba Red = Rgba.FromRgb(0xE5484D);
    public static readonly Rgba Cream = Rgba.FromRgb(0xF5F0E8);
    public static readonly Rgba Ink = Rgba.FromRgb(0x2A3550);
    public static readonly Rgba Backdrop = new(0.08f, 0.1f, 0.16f, 0.55f);

    // Gold, red, blue and green are too light to read on the cream and pale panels (gold on cream
    // is 1.1 : 1); text there takes these deeper inks, each at least 4.5 : 1 on every light panel.
    public static readonly Rgba GoldInk = Rgba.FromRgb(0x805300);
    public static readonly Rgba RedInk = Rgba.FromRgb(0xB42328);
    public static readonly Rgba BlueInk = Rgba.FromRgb(0x2459B8);
    public static readonly Rgba GreenInk = Rgba.FromRgb(0x1B6E33);

    /// <summary>The opening tag that highlights amounts and times in labels; on a light panel the label needs a dark strip or an outline beneath.</summary>
    public const string Highlight = "<color=#FFE678>";

    public const string EndHighlight = "</color>";
}

using Precinct.Files;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Precinct.Balance;

/// <summary>
/// The system's sans-serif faces, found through fontconfig (the Skia we ship has no font manager
/// of its own), handed to the SVG renderer for every text of a chart: bold for bold text.
/// </summary>
internal sealed class SystemFonts : ITypefaceProvider
{
    public const string InstallHint = "No sans-serif font was found for the plots. Install one, for example: sudo apt-get install fontconfig fonts-dejavu-core";

    private static readonly Lazy<SystemFonts> Shared = new(() => new SystemFonts());

    private readonly SKTypeface regular;
    private readonly SKTypeface bold;

    private SystemFonts()
    {
        var (path, boldPath) = FontLocator.Find(null) ?? throw new InvalidOperationException(InstallHint);
        regular = SKTypeface.FromFile(path) ?? throw new InvalidOperationException(InstallHint);
        bold = (boldPath == path ? null : SKTypeface.FromFile(boldPath)) ?? regular;
    }

    public static SystemFonts Instance => Shared.Value;

    public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        fontWeight >= SKFontStyleWeight.SemiBold ? bold : regular;
}

using System.Diagnostics;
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
        string path = Match("sans-serif:style=Book") ?? Match("sans-serif") ?? throw new InvalidOperationException(InstallHint);
        regular = SKTypeface.FromFile(path) ?? throw new InvalidOperationException(InstallHint);
        string? boldPath = Match("sans-serif:weight=bold");
        bold = (boldPath is null ? null : SKTypeface.FromFile(boldPath)) ?? regular;
    }

    public static SystemFonts Instance => Shared.Value;

    public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        fontWeight >= SKFontStyleWeight.SemiBold ? bold : regular;

    private static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string found = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return found.Length > 0 && File.Exists(found) && (found.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || found.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? found : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

/*
 * Finds font files by running fontconfig's fc-match once per pattern and checking the path it
 * prints. Find takes an explicit path first and otherwise tries patterns through Match, where null
 * means no usable face.
 */
using System.Diagnostics;

namespace Precinct.Files;

/// <summary>Finds the system's sans-serif faces through fontconfig, so we ship no font of our own.</summary>
public static class FontLocator
{
    public const string InstallHint = "No sans-serif font was found. Install one, for example: sudo apt-get install fontconfig fonts-dejavu-core (or pass --font /path/to/font.ttf).";

    /// <summary>The regular and bold face files; bold falls back to the regular face.</summary>
    public static (string regular, string bold)? Find(string? overridePath)
    {
        // An explicit path serves as both faces. If that file is missing the result is null, with
        // no fallback to the system's fonts.
        if (overridePath is not null)
        {
            return File.Exists(overridePath) ? (overridePath, overridePath) : null;
        }

        // The Book style is asked for first, then any sans-serif face.
        string? regular = Match("sans-serif:style=Book") ?? Match("sans-serif");
        if (regular is null)
        {
            return null;
        }

        string bold = Match("sans-serif:weight=bold") ?? regular;
        return (regular, bold);
    }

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

            // Reads to the end before waiting, so fc-match cannot stall on a full output pipe.
            string path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            // fc-match names its closest match even when nothing fits well, so the file must exist
            // and be .ttf or .otf; a .ttc collection, for instance, is turned down.
            bool usable = path.Length > 0 && File.Exists(path)
                && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Opens the game's links with the desktop's own handler, <c>xdg-open</c> (Debian's xdg-utils):
/// the link is the one argument of the program, started directly, never through a shell, so no
/// character of it is read as a command. Only mail and https links are opened. Without
/// <c>xdg-open</c> the game says so once and links do nothing.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Action<string> warn;
    private readonly string program;
    private bool unavailable;

    public XdgUrlOpener(Action<string> warn, string program = "xdg-open")
    {
        this.warn = warn;
        this.program = program;
    }

    public bool Open(string url)
    {
        if (!UrlRules.IsAllowed(url))
        {
            warn("Links: refused to open '" + Shorten(url) + "'; only mailto: and https: links are opened.");
            return false;
        }

        if (unavailable)
        {
            return false;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            unavailable = true;
            warn("Links: " + program + " could not be started (" + e.Message + "); install xdg-utils to open links from the game.");
            return false;
        }
    }

    private static string Shorten(string url)
    {
        var chars = url.Length > 80 ? url[..80].ToCharArray() : url.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }
}

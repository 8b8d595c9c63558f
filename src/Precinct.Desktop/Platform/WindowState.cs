using System.Globalization;
using System.Text.Json;

namespace Precinct.Desktop.Platform;

/// <summary>A rectangle of the desktop in pixels: a display's bounds or a window's.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int Overlap(PixelRect o)
    {
        int w = Math.Min(x + width, o.x + o.width) - Math.Max(x, o.x);
        int h = Math.Min(y + height, o.y + o.height) - Math.Max(y, o.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how large, and whether it was full screen, kept in the data folder
/// between runs. A file that cannot be read, or a window that would open on no display (one
/// unplugged since), gives way to the default window.
/// </summary>
public readonly record struct WindowState(int x, int y, int width, int height, bool fullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window: every screen and the HUD are laid out for it (the HUD's smallest size, 800x600).</summary>
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 600;

    /// <summary>How much of the window must lie on a display, in pixels each way, to open it there.</summary>
    public const int MinimumVisible = 120;

    public PixelRect Bounds => new(x, y, width, height);

    /// <summary>The kept state, or null when there is none or it is unreadable.</summary>
    public static WindowState? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object
                || !Int(r, "x", out int x) || !Int(r, "y", out int y) || !Int(r, "width", out int w) || !Int(r, "height", out int h)
                || !r.TryGetProperty("fullScreen", out var fs) || fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || w <= 0 || h <= 0 || w > 16384 || h > 16384)
            {
                return null;
            }

            return new WindowState(x, y, w, h, fs.GetBoolean());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Keeps the state: written aside, then put in place, so a crash leaves the old file or the new one.</summary>
    public void Write(string path)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{x},\"y\":{y},\"width\":{width},\"height\":{height},\"fullScreen\":{(fullScreen ? "true" : "false")}}}\n"));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The state to open with on these displays: its size kept to at least the minimum and at most
    /// the display it is on; null (the default window) when it would not show enough on any display.
    /// With no displays known the size is kept and the place is left to the desktop.
    /// </summary>
    public WindowState? FitTo(IReadOnlyList<PixelRect> displays)
    {
        int w = Math.Max(width, MinimumWidth);
        int h = Math.Max(height, MinimumHeight);
        if (displays.Count == 0)
        {
            return this with { width = w, height = h };
        }

        var bounds = new PixelRect(x, y, w, h);
        PixelRect? best = null;
        int bestOverlap = 0;
        foreach (var d in displays)
        {
            int overlap = bounds.Overlap(d);
            if (overlap > bestOverlap)
            {
                bestOverlap = overlap;
                best = d;
            }
        }

        if (best is not PixelRect display || bestOverlap < MinimumVisible * MinimumVisible
            || Math.Min(x + w, display.x + display.width) - Math.Max(x, display.x) < MinimumVisible
            || Math.Min(y + h, display.y + display.height) - Math.Max(y, display.y) < MinimumVisible)
        {
            return null;
        }

        // The top edge (where the title bar is) must be on the display, or the window could not be dragged back.
        if (y < display.y || y >= display.y + display.height - MinimumVisible)
        {
            return null;
        }

        return new WindowState(x, y, Math.Min(w, Math.Max(MinimumWidth, display.width)), Math.Min(h, Math.Max(MinimumHeight, display.height)), fullScreen);
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}

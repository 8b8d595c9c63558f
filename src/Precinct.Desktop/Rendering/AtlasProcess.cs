using System.Diagnostics;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Draws the atlas pages for a window size in a process of its own (the game started with
/// --build-atlas), at a lower priority, and leaves them in the cache. After a resize the game
/// goes on drawing frames meanwhile: parsing every SVG makes garbage whose collections, in the
/// game's own process, stopped its frames for tens of milliseconds at a time.
/// </summary>
public static class AtlasProcess
{
    /// <summary>Runs the drawing and waits for it; true when it finished and says it kept the pages.</summary>
    public static bool Draw(string contentRoot, string cacheFolder, int width, int height, Action<string> warn)
    {
        string? program = Environment.ProcessPath;
        if (program is null)
        {
            return false;
        }

        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (string.Equals(Path.GetFileNameWithoutExtension(program), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as `dotnet Precinct.dll`: the child is started the same way.
            start.ArgumentList.Add(typeof(AtlasProcess).Assembly.Location);
        }

        foreach (string arg in new[] { "--build-atlas", width + "x" + height, "--cache-dir", cacheFolder, "--content", contentRoot })
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            try
            {
                process.PriorityClass = ProcessPriorityClass.BelowNormal;
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
            {
                // It then runs at the game's priority.
            }

            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                warn("Atlas: drawing the pictures for " + width + "x" + height + " in another process failed (exit " + process.ExitCode + "): " + (errors.Result + output.Result).Trim());
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            warn("Atlas: the pictures cannot be drawn in another process (" + ex.Message + "); they are drawn in the game's own.");
            return false;
        }
    }
}

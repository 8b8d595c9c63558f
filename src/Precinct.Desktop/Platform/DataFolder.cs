/*
 * Works out the data folder's path from an override, an environment variable or the home folder,
 * without creating it.
 */
namespace Precinct.Desktop.Platform;

/// <summary>Where the player's data lives: $XDG_DATA_HOME/precinct, else ~/.local/share/precinct.</summary>
public static class DataFolder
{
    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value counts as unset, since it would make the folder depend on the current
        // directory.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "precinct");
    }
}

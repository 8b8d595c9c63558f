namespace Precinct.Desktop.Platform;

/// <summary>
/// The folders and files named on the command line, checked before the window opens: a bad one
/// is one clear line and exit code 2, never a stack trace, and never a silent fall-back to the
/// player's real save folder.
/// </summary>
public static class LaunchPaths
{
    /// <summary>Longer names are refused by the file system anyway; saying so first is clearer.</summary>
    private const int MaxPathLength = 4096;

    private const int MaxNameLength = 255;

    private static readonly string[] SystemTrees = { "/proc", "/sys", "/dev" };

    /// <summary>Whether the save folder can be used: created if missing, a folder and writable. Null when it can, else why not.</summary>
    public static string? CheckDataDir(string path)
    {
        if (path.Trim().Length == 0)
        {
            return "--data-dir needs a folder, got an empty name";
        }

        if (NameProblem(path) is { } name)
        {
            return "--data-dir " + name;
        }

        string full = Path.GetFullPath(path);
        foreach (string tree in SystemTrees)
        {
            if (full == tree || full.StartsWith(tree + "/", StringComparison.Ordinal))
            {
                return "--data-dir '" + full + "' lies in " + tree + ", which holds no saves";
            }
        }

        if (File.Exists(full))
        {
            return "--data-dir '" + full + "' is a file, not a folder";
        }

        for (string? parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                return "--data-dir '" + full + "' lies under '" + parent + "', which is a file";
            }
        }

        try
        {
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, ".precinct-write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--data-dir '" + full + "' cannot be written: " + e.Message;
        }
    }

    /// <summary>Whether a file of that name can be written for the screenshot; an existing file is left as it is.</summary>
    public static string? CheckScreenshot(string path)
    {
        if (NameProblem(path) is { } name)
        {
            return "--screenshot " + name;
        }

        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "--screenshot '" + full + "' is a folder; name a .png file";
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return "--screenshot '" + full + "': the folder " + (folder is null ? "" : "'" + folder + "' ") + "does not exist";
        }

        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--screenshot '" + full + "' cannot be written: " + e.Message;
        }
    }

    /// <summary>Whether the save can be exported to a file of that name: its folder exists and it is no folder itself. An existing file is replaced only once the export is complete.</summary>
    public static string? CheckExportFile(string path)
    {
        if (path.Trim().Length == 0)
        {
            return "--export-save needs a file name, got an empty name";
        }

        if (NameProblem(path) is { } name)
        {
            return "--export-save " + name;
        }

        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "--export-save '" + full + "' is a folder; name a file to write the save to";
        }

        string? folder = Path.GetDirectoryName(full);
        return folder is null || !Directory.Exists(folder)
            ? "--export-save '" + full + "': the folder " + (folder is null ? "" : "'" + folder + "' ") + "does not exist"
            : null;
    }

    /// <summary>Whether a file of that name is there to import: an existing file, not a folder. What it holds is checked by the import.</summary>
    public static string? CheckImportFile(string path)
    {
        if (path.Trim().Length == 0)
        {
            return "--import-save needs a file, got an empty name";
        }

        if (NameProblem(path) is { } name)
        {
            return "--import-save " + name;
        }

        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "--import-save '" + full + "' is a folder; name a save file";
        }

        return File.Exists(full) ? null : "--import-save '" + full + "' does not exist";
    }

    /// <summary>Whether the file holds a TrueType or OpenType font (or a collection of them), by its first four bytes.</summary>
    public static string? CheckFont(string path)
    {
        if (NameProblem(path) is { } name)
        {
            return "--font " + name;
        }

        if (Directory.Exists(path))
        {
            return "--font '" + path + "' is a folder; name a .ttf or .otf file";
        }

        if (!File.Exists(path))
        {
            return "--font '" + path + "' does not exist";
        }

        try
        {
            Span<byte> head = stackalloc byte[4];
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && IsFontTag(head))
            {
                return null;
            }

            return "--font '" + path + "' is not a TrueType or OpenType font";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--font '" + path + "' cannot be read: " + e.Message;
        }
    }

    private static bool IsFontTag(ReadOnlySpan<byte> head) =>
        (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0)
        || head.SequenceEqual("OTTO"u8)
        || head.SequenceEqual("true"u8)
        || head.SequenceEqual("ttcf"u8);

    private static string? NameProblem(string path)
    {
        if (path.Length > MaxPathLength)
        {
            return "names a path of " + path.Length + " characters; the longest that can be used is " + MaxPathLength;
        }

        foreach (string part in path.Split('/'))
        {
            if (part.Length > MaxNameLength)
            {
                return "has a name of " + part.Length + " characters in it; the longest a folder or file can have is " + MaxNameLength;
            }
        }

        return path.Contains('\0') ? "has a NUL character in it" : null;
    }
}

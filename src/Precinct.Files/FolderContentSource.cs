using Precinct.Game.Content;

namespace Precinct.Files;

/// <summary>The content folder on disk. Paths never leave it: anything that resolves outside is refused.</summary>
public sealed class FolderContentSource : IContentSource
{
    private readonly string root;

    public FolderContentSource(string root)
    {
        this.root = Path.GetFullPath(root);
    }

    public string Root => root;

    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        string dir = Resolve(folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public bool Exists(string path) => File.Exists(Resolve(path));

    public string ReadText(string path) => ContentText.Decode(path, File.ReadAllBytes(Resolve(path)));

    private string Resolve(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != root)
        {
            throw new ArgumentException("'" + relative + "' lies outside the content folder.", nameof(relative));
        }

        return full;
    }

    /// <summary>The content folder next to the program, or the repository's when run from a build folder.</summary>
    public static string? Locate() => FindAbove(AppContext.BaseDirectory);

    /// <summary>
    /// The first folder named "content" that holds the game's tables and pictures, looked for in
    /// each start folder and upwards from it; none if there is no such folder.
    /// </summary>
    public static string? FindAbove(params string[] starts)
    {
        foreach (string start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, ContentLoader.CurrenciesFile)) && Directory.Exists(Path.Combine(candidate, "art")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}

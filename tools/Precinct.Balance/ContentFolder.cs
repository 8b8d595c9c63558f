/*
 * Serves content files from a root folder on disk, naming them by paths relative to that root. The
 * paths ListFiles returns can be passed straight to Exists and ReadText, which join them to the
 * root again. FindRepositoryContent is a separate static helper that locates a suitable root.
 */
using Precinct.Game.Content;

namespace Precinct.Balance;

/// <summary>A content folder on disk, read as the game reads its own.</summary>
internal sealed class ContentFolder : IContentSource
{
    private readonly string root;

    public ContentFolder(string root)
    {
        // Made absolute once, so a later change of the current directory does not move the root.
        this.root = Path.GetFullPath(root);
    }

    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        string dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            // A missing folder counts as an empty one.
            return Array.Empty<string>();
        }

        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            // Relative to root, not to the folder searched: b.json in missions/a becomes
            // missions/a/b.json on every platform.
            files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }

        // The file system promises no order, so an ordinal sort makes the list repeatable.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public bool Exists(string path) => File.Exists(Path.Combine(root, path));

    public string ReadText(string path) => ContentText.Decode(path, File.ReadAllBytes(Path.Combine(root, path)));

    /// <summary>The repository's content folder, found upwards from the program.</summary>
    public static string FindRepositoryContent()
    {
        // The program's own directory and its parents are tried before the current directory.
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                // Both markers are required, so an unrelated folder named content is passed over
                // and the climb goes on.
                if (File.Exists(Path.Combine(candidate, "currencies.json")) && Directory.Exists(Path.Combine(candidate, "art")))
                {
                    return candidate;
                }
            }
        }

        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory + "; name one with --content DIR.");
    }
}

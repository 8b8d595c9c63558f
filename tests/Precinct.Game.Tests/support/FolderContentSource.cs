/*
 * Serves content files from a root folder, naming each by its path relative to that root with
 * forward slashes, so a path from ListFiles can go straight to Exists or ReadText.
 */
using Precinct.Game.Content;

namespace Precinct.Game.Tests.Support;

/// <summary>A content folder on disk, read as the game reads its own.</summary>
public sealed class FolderContentSource : IContentSource
{
    private readonly string root;

    public FolderContentSource(string root)
    {
        this.root = Path.GetFullPath(root);
    }

    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        string dir = Path.Combine(root, folder);
        // A missing folder counts as an empty one, where the enumeration would throw.
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }

        // The file system promises no order, so sorting keeps the list the same between machines.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public bool Exists(string path) => File.Exists(Path.Combine(root, path));

    public string ReadText(string path) => ContentText.Decode(path, File.ReadAllBytes(Path.Combine(root, path)));
}

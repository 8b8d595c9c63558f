using Precinct.Game.Content;

namespace Precinct.Game.Tests.Support;

/// <summary>Content files held in a dictionary, for tests that show one broken rule at a time.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly SortedDictionary<string, string> files = new(StringComparer.Ordinal);

    public MemoryContentSource With(string path, string text)
    {
        files[path] = text;
        return this;
    }

    public MemoryContentSource Without(string path)
    {
        files.Remove(path);
        return this;
    }

    /// <summary>A copy of the repository's real content, to break one thing in.</summary>
    public static MemoryContentSource FromRepository()
    {
        var source = new MemoryContentSource();
        string root = RepositoryContent.Folder;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            source.With(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllText(file));
        }

        return source;
    }

    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        var list = new List<string>();
        foreach (var path in files.Keys)
        {
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && path.EndsWith(extension, StringComparison.Ordinal))
            {
                list.Add(path);
            }
        }

        return list;
    }

    public bool Exists(string path) => files.ContainsKey(path);

    public string ReadText(string path) => files.TryGetValue(path, out var text) ? text : throw new FileNotFoundException(path);
}

/*
 * Holds content files in memory, as text or as raw bytes, under paths with forward slashes. A path
 * is in only one of the two dictionaries at a time, because With and WithBytes each take it out of
 * the other, while listing and reading look in both. The editing methods change this instance and
 * return it, so calls can be chained after FromRepository.
 */
using Precinct.Game.Content;

namespace Precinct.Game.Tests.Support;

/// <summary>Content files held in a dictionary, for tests that show one broken rule at a time.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly SortedDictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, byte[]> rawFiles = new(StringComparer.Ordinal);

    public MemoryContentSource With(string path, string text)
    {
        // Left in place, the old bytes would make ListFiles name the path twice.
        rawFiles.Remove(path);
        files[path] = text;
        return this;
    }

    /// <summary>A file given as raw bytes, decoded only when read, as a file on disk is.</summary>
    public MemoryContentSource WithBytes(string path, byte[] bytes)
    {
        // ReadText looks for text first, so an old text would hide these bytes.
        files.Remove(path);
        rawFiles[path] = bytes;
        return this;
    }

    public MemoryContentSource Without(string path)
    {
        files.Remove(path);
        rawFiles.Remove(path);
        return this;
    }

    /// <summary>A copy of the repository's real content, to break one thing in.</summary>
    public static MemoryContentSource FromRepository()
    {
        var source = new MemoryContentSource();
        string root = RepositoryContent.Folder;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Forward slashes are needed on every system, because ListFiles matches on folder +
            // "/".
            source.With(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllText(file));
        }

        return source;
    }

    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        var list = new List<string>();
        foreach (var path in files.Keys)
        {
            // The slash keeps a folder "rooms" from also matching "rooms2/a.json".
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && path.EndsWith(extension, StringComparison.Ordinal))
            {
                list.Add(path);
            }
        }

        foreach (var path in rawFiles.Keys)
        {
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && path.EndsWith(extension, StringComparison.Ordinal))
            {
                list.Add(path);
            }
        }

        // Each dictionary is in order by itself, but the raw files were added after the texts, so
        // the joined list needs its own sort.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public bool Exists(string path) => files.ContainsKey(path) || rawFiles.ContainsKey(path);

    public string ReadText(string path) =>
        files.TryGetValue(path, out var text) ? text
        : rawFiles.TryGetValue(path, out var bytes) ? ContentText.Decode(path, bytes)
        : throw new FileNotFoundException(path);
}

using Precinct.Game.Content;
using Precinct.Files;

namespace Precinct.Game.Tests.Support;

/// <summary>The repository's content folder, found upwards from the test binaries.</summary>
public static class RepositoryContent
{
    public static string Folder { get; } = Find();

    /// <summary>The folder's files, read from disk.</summary>
    public static IContentSource Source { get; } = new FolderContentSource(Folder);

    private static string Find()
    {
        // A content folder of one's own (a modding copy, a work in progress) can be tested in place.
        string? chosen = Environment.GetEnvironmentVariable("PRECINCT_CONTENT");
        if (!string.IsNullOrEmpty(chosen))
        {
            return chosen;
        }

        return FolderContentSource.FindAbove(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}

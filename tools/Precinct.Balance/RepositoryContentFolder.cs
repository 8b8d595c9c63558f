using Precinct.Files;

namespace Precinct.Balance;

/// <summary>The repository's content folder, found upwards from the program or the working folder.</summary>
internal static class RepositoryContentFolder
{
    public static string Find() => FolderContentSource.FindAbove(AppContext.BaseDirectory, Directory.GetCurrentDirectory())
        ?? throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory + "; name one with --content DIR.");
}

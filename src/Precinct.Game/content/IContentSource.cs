namespace Precinct.Game.Content;

/// <summary>Where the content files come from: the game's content folder on the desktop, a folder of test files in tests.</summary>
public interface IContentSource
{
    /// <summary>Paths relative to the content root, '/' separated, of every file under <paramref name="folder"/> ending in <paramref name="extension"/>, sorted.</summary>
    IReadOnlyList<string> ListFiles(string folder, string extension);

    bool Exists(string path);

    string ReadText(string path);
}

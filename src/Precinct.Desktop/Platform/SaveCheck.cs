using Precinct.Game.Core.Save;

namespace Precinct.Desktop.Platform;

/// <summary>Whether a text reads as a save game, by the game's own save reader.</summary>
internal static class SaveCheck
{
    /// <summary>Why the text is not a save, or null when it is one.</summary>
    public static string? Problem(string text)
    {
        try
        {
            return SaveJsonReader.Parse(text) is null ? "it holds no save at all" : null;
        }
        catch (SaveFormatException e)
        {
            return e.Message;
        }
    }
}

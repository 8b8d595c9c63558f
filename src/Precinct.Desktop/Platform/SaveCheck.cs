using Precinct.Game.Core.Save;

namespace Precinct.Desktop.Platform;

/// <summary>Whether a text reads as a save game, by the game's own save reader.</summary>
/// <remarks>
/// LEAD: the game's save reader is internal to Precinct.Game, so it is reached here by name.
/// Once Precinct.Game.csproj has <c>&lt;InternalsVisibleTo Include="Precinct.Desktop" /&gt;</c>,
/// the delegate becomes a plain <c>SaveJsonReader.Parse(text)</c>.
/// </remarks>
internal static class SaveCheck
{
    private static readonly Func<string?, SaveGameData?> Parse = typeof(SaveGameData).Assembly
        .GetType("Precinct.Game.Core.Save.SaveJsonReader", throwOnError: true)!
        .GetMethod("Parse", new[] { typeof(string) })!
        .CreateDelegate<Func<string?, SaveGameData?>>();

    /// <summary>Why the text is not a save, or null when it is one.</summary>
    public static string? Problem(string text)
    {
        try
        {
            return Parse(text) is null ? "it holds no save at all" : null;
        }
        catch (SaveFormatException e)
        {
            return e.Message;
        }
    }
}

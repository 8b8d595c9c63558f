namespace Precinct.Game.Platform;

/// <summary>Writes a copy of the save where the player can pick it up, outside the game's own storage.</summary>
public interface ISaveExport
{
    /// <summary>True with the path written to, or false with what went wrong, in words the player can read.</summary>
    bool TryExport(string json, out string pathOrProblem);
}

namespace Precinct.Game.Core.Save;

/// <summary>The game controller's own record: account links and the time of the save.</summary>
public sealed class GameControllerSaveData
{
    public string? lastSaveDate;

    public int gameStateVersion;

    public bool facebookLinked;

    public bool gameCenterLinked;

    public bool googlePlayGamesLinked;
}

namespace Precinct.Game.Core.Save;

/// <summary>The game controller's own record: account links, the time of the save and the latest time the clock showed (Unix seconds; 0 in a save from before it was kept).</summary>
public sealed class GameControllerSaveData
{
    public string? lastSaveDate;

    public int gameStateVersion;

    public bool facebookLinked;

    public bool gameCenterLinked;

    public bool googlePlayGamesLinked;

    public long latestTimeSeen;
}

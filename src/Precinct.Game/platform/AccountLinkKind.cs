namespace Precinct.Game.Platform;

/// <summary>The accounts the progress can be linked to.</summary>
public enum AccountLinkKind
{
    Facebook,
    GameCenter,
    GooglePlayGames,
}

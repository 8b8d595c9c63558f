namespace Precinct.Game.Platform;

/// <summary>Where a notification that falls due while the player looks at the game is shown: the in-game toast.</summary>
public interface INotificationSurface
{
    void Show(string title, string text);
}

namespace Precinct.Game.Platform;

/// <summary>What the game may ask of the application around it: to quit, or to start the scene afresh.</summary>
public interface IAppLifecycle
{
    void Quit();

    /// <summary>Builds the whole scene again from the content and the local save.</summary>
    void RestartScene();
}

using Precinct.Game.Platform;

namespace Precinct.Desktop;

/// <summary>Quitting closes the window; a restart builds the scene again in the same window, from the stored save.</summary>
public sealed class WindowLifecycle : IAppLifecycle
{
    private readonly Microsoft.Xna.Framework.Game window;
    private readonly Action restartScene;

    public WindowLifecycle(Microsoft.Xna.Framework.Game window, Action restartScene)
    {
        this.window = window;
        this.restartScene = restartScene;
    }

    public void Quit() => window.Exit();

    public void RestartScene() => restartScene();
}

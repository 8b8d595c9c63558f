using Precinct.Game.Platform;

namespace Precinct.Desktop;

/// <summary>Quitting closes the window; a restart is a new run of the program with the same save.</summary>
public sealed class WindowLifecycle : IAppLifecycle
{
    private readonly Microsoft.Xna.Framework.Game window;

    public WindowLifecycle(Microsoft.Xna.Framework.Game window)
    {
        this.window = window;
    }

    public bool RestartRequested { get; private set; }

    public void Quit() => window.Exit();

    public void RestartScene()
    {
        RestartRequested = true;
        window.Exit();
    }
}

namespace Precinct.Game.Platform;

/// <summary>The application of a headless game: it remembers what it was asked, so tests can see a quit.</summary>
public sealed class RecordingAppLifecycle : IAppLifecycle
{
    public int QuitRequests { get; private set; }

    public int RestartRequests { get; private set; }

    public Action? onRestart;

    public void Quit() => QuitRequests++;

    public void RestartScene()
    {
        RestartRequests++;
        onRestart?.Invoke();
    }
}

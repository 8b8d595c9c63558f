namespace Precinct.Game.Platform;

/// <summary>
/// The desktop's own notification popups, for what falls due while the game's window is in the
/// background. Each popup is named by a handle the scheduler never gives out twice.
/// </summary>
public interface IDesktopNotifier
{
    /// <summary>False once the desktop turned out to have no notification server: notifications then show in the game only.</summary>
    bool IsAvailable { get; }

    void Show(long handle, string title, string text);

    /// <summary>Takes down a popup shown under this handle, if the desktop still shows it.</summary>
    void Close(long handle);
}

namespace Precinct.Game.Platform;

/// <summary>
/// The computer's scheduler of local notifications: the game hands it what should appear later
/// (a delay in seconds, a title, a text and the game's own id) and it shows each one when due,
/// whether or not the game is still looking.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Gets the service ready; ids are the game's, the service never makes its own.</summary>
    void Initialize();

    /// <summary>The number on the app's icon (a desktop has none; kept only to be read back).</summary>
    void SetBadge(int number);

    /// <summary>Forgets every notification still to come and takes down those the game has on screen.</summary>
    void CancelAll();

    /// <summary>Forgets the notification with this id if it is still to come, or takes it down if it is shown.</summary>
    void Cancel(int id);

    void Schedule(long delaySeconds, string title, string text, int id, int badge);

    /// <summary>Moves the due time of a notification still to come, without taking it down or showing it again.</summary>
    void Reschedule(int id, long delaySeconds);
}

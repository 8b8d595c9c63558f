using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The desktop's notification service, kept in the game: every notification waits with an
/// absolute due time on the clock, so a late frame or a suspended computer never shifts it. When
/// one falls due it shows as an in-game toast while the window has the focus, else as a desktop
/// popup; with no notification server on the desktop, always as a toast. What is still waiting
/// when the game quits is handed to the delivery helper (<see cref="Pending"/>).
/// </summary>
public sealed class LocalNotificationScheduler : ILocalNotificationService
{
    /// <summary>How many popups the scheduler remembers, to take them down again; older ones expire on their own.</summary>
    public const int MaxShownKept = 32;

    private readonly IClock clock;
    private readonly IDesktopNotifier? desktop;
    private readonly List<ScheduledNotification> pending = new();
    private readonly List<ScheduledNotification> spare = new();
    // Popups on screen as far as the scheduler knows: the game id each was shown under (-1 once that id
    // names a newer notification) and its handle.
    private readonly List<(int id, long handle)> shown = new();
    private long nextHandle = 1;

    public LocalNotificationScheduler(IClock clock, IDesktopNotifier? desktop = null)
    {
        this.clock = clock;
        this.desktop = desktop;
    }

    /// <summary>Every cancel of the whole list: the start of the game and the notifications switch turned off.</summary>
    public event Action? AllCancelled;

    /// <summary>What is still to come, in the order it was scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => pending;

    public bool Initialized { get; private set; }

    public int Badge { get; private set; }

    /// <summary>How many notifications were scheduled and cancelled one by one so far: churn shows here.</summary>
    public int Scheduled { get; private set; }

    public int Cancelled { get; private set; }

    /// <summary>How many notifications were shown as toasts and as desktop popups so far.</summary>
    public int ToastsShown { get; private set; }

    public int PopupsShown { get; private set; }

    public void Initialize() => Initialized = true;

    public void SetBadge(int number) => Badge = number;

    public void CancelAll()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            Release(i);
        }

        foreach (var popup in shown)
        {
            desktop?.Close(popup.handle);
        }

        shown.Clear();
        AllCancelled?.Invoke();
    }

    /// <summary>Forgets the notification with this id if it is still to come, or takes down its popup if it is on screen.</summary>
    public void Cancel(int id)
    {
        Cancelled++;
        int i = IndexOf(id);
        if (i >= 0)
        {
            Release(i);
            return;
        }

        int p = ShownIndexOf(id);
        if (p >= 0)
        {
            desktop?.Close(shown[p].handle);
            shown.RemoveAt(p);
        }
    }

    public void Schedule(long delaySeconds, string title, string text, int id, int badge)
    {
        Scheduled++;
        // An id is the game's to reuse: a new notification under it takes the place of one still to come.
        if (IndexOf(id) is int old and >= 0)
        {
            Release(old);
        }

        // A popup shown under this id before is no longer this id's: a cancel of the new one leaves it alone.
        if (ShownIndexOf(id) is int earlier and >= 0)
        {
            shown[earlier] = (-1, shown[earlier].handle);
        }

        var entry = spare.Count > 0 ? spare[^1] : new ScheduledNotification();
        if (spare.Count > 0)
        {
            spare.RemoveAt(spare.Count - 1);
        }

        entry.id = id;
        entry.title = NotificationText.Cap(title, NotificationText.MaxTitleLength);
        entry.text = NotificationText.Cap(text, NotificationText.MaxTextLength);
        entry.dueTime = clock.UnixSeconds + Math.Max(0, delaySeconds);
        pending.Add(entry);
    }

    public void Reschedule(int id, long delaySeconds)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            pending[i].dueTime = clock.UnixSeconds + Math.Max(0, delaySeconds);
        }
    }

    /// <summary>
    /// Shows everything that is due: on the surface while the player looks at the game, else as a
    /// desktop popup. Called every frame; allocates nothing while nothing is due.
    /// </summary>
    public void DeliverDue(bool focused, INotificationSurface surface)
    {
        long now = clock.UnixSeconds;
        for (int i = 0; i < pending.Count; i++)
        {
            var entry = pending[i];
            if (entry.dueTime > now)
            {
                continue;
            }

            if (focused || desktop is not { IsAvailable: true })
            {
                surface.Show(entry.title, entry.text);
                ToastsShown++;
            }
            else
            {
                // A handle is never given out twice, so a popup can never take the place of another one still on screen.
                long handle = nextHandle++;
                desktop.Show(handle, entry.title, entry.text);
                if (shown.Count == MaxShownKept)
                {
                    shown.RemoveAt(0);
                }

                shown.Add((entry.id, handle));
                PopupsShown++;
            }

            Release(i);
            i--;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int ShownIndexOf(int id)
    {
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Release(int index)
    {
        spare.Add(pending[index]);
        pending.RemoveAt(index);
    }
}

using Precinct.Game.Platform;
using Tmds.DBus.Protocol;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Desktop popups through the freedesktop notification server on the session bus. Every call
/// goes out in order on a worker, so the game's frame never waits for the bus. The server's id of
/// each popup is kept under the scheduler's handle, for CloseNotification; a popup is always a new
/// one (replaces-id 0), so none can take the place of another still on screen. With no session
/// bus, or no server on it, one warning is given and <see cref="IsAvailable"/> turns false: the
/// game then shows its notifications as toasts only.
/// </summary>
public sealed class DbusNotifier : IDesktopNotifier, IDisposable
{
    public const string AppName = "Precinct";
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long a popup stays, in milliseconds, unless the player closes it first.</summary>
    public const int ExpireMilliseconds = 10000;

    private readonly string? address;
    private readonly Action<string> warn;
    private readonly object gate = new();
    private readonly Dictionary<long, uint> serverIds = new();
    private DBusConnection? connection;
    private bool bodyMarkup;
    private Task chain;
    private volatile bool available = true;
    private int warned;

    /// <summary>A notifier on the bus at <paramref name="address"/> (the session bus when null); it connects at once, in the background.</summary>
    public DbusNotifier(string? address, Action<string> warn)
    {
        this.address = address ?? DBusAddress.Session;
        this.warn = warn;
        if (this.address is null)
        {
            Fail("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            chain = Task.CompletedTask;
            return;
        }

        chain = Task.Run(ConnectAsync);
    }

    public bool IsAvailable => available;

    /// <summary>Whether the server reads markup in a popup's body, so the body is escaped.</summary>
    public bool BodyMarkup => bodyMarkup;

    public void Show(long handle, string title, string text) => Enqueue(() => NotifyAsync(handle, title, text));

    public void Close(long handle) => Enqueue(() => CloseAsync(handle));

    /// <summary>Finishes when every call handed over so far has gone out (or failed).</summary>
    public Task WhenIdle()
    {
        lock (gate)
        {
            return chain;
        }
    }

    public void Dispose()
    {
        WhenIdle().Wait(TimeSpan.FromSeconds(2));
        connection?.Dispose();
    }

    private void Enqueue(Func<Task> work)
    {
        if (!available)
        {
            return;
        }

        lock (gate)
        {
            chain = chain.ContinueWith(_ => available ? work() : Task.CompletedTask, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task ConnectAsync()
    {
        try
        {
            connection = new DBusConnection(address!);
            await connection.ConnectAsync();
            string[] capabilities = await connection.CallMethodAsync(CapabilitiesCall(), (m, _) => m.GetBodyReader().ReadArrayOfString(), null);
            bodyMarkup = Array.IndexOf(capabilities, "body-markup") >= 0;
        }
        catch (Exception e)
        {
            Fail(Describe(e));
        }
    }

    private async Task NotifyAsync(long handle, string title, string text)
    {
        try
        {
            string body = bodyMarkup ? NotificationText.EscapeMarkup(text) : text;
            uint id = await connection!.CallMethodAsync(NotifyCall(title, body), (m, _) => m.GetBodyReader().ReadUInt32(), null);
            lock (serverIds)
            {
                serverIds[handle] = id;
            }
        }
        catch (Exception e)
        {
            Fail(Describe(e));
        }
    }

    private async Task CloseAsync(long handle)
    {
        uint id;
        lock (serverIds)
        {
            if (!serverIds.Remove(handle, out id))
            {
                return;
            }
        }

        try
        {
            await connection!.CallMethodAsync(CloseCall(id));
        }
        catch (DBusErrorReplyException)
        {
            // The popup is gone already (expired or closed by the player): nothing to take down.
        }
        catch (Exception e)
        {
            Fail(Describe(e));
        }
    }

    // A message writer cannot live across an await: each call is built in a plain method.
    private MessageBuffer CapabilitiesCall()
    {
        using var writer = connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "GetCapabilities");
        return writer.CreateMessage();
    }

    private MessageBuffer NotifyCall(string summary, string body)
    {
        using var writer = connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(ExpireMilliseconds);
        return writer.CreateMessage();
    }

    private MessageBuffer CloseCall(uint id)
    {
        using var writer = connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" } => "no notification server runs on the session bus",
        DBusConnectFailedException => "the session bus could not be reached (" + e.Message + ")",
        _ => "the notification server failed (" + e.GetType().Name + ": " + e.Message + ")",
    };

    private void Fail(string reason)
    {
        available = false;
        if (Interlocked.Exchange(ref warned, 1) == 0)
        {
            warn("Notifications: " + reason + "; they show in the game only.");
        }
    }
}

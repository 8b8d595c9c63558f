/*
 * Plays the desktop's notification service on a private bus so tests can see exactly what
 * DbusNotifier sends. StartAsync connects, registers the handler and then claims the service name;
 * from there HandleMethodAsync answers each request and writes Notify and CloseNotification calls
 * down as text. Requests arrive while the test runs, so the list and the id counter are shared
 * under one lock, and tests read them through Calls or WaitForCalls.
 */
using Precinct.Desktop.Platform;
using Tmds.DBus.Protocol;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>A notification server on a private bus: it answers as a desktop's would and records every call.</summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly bool bodyMarkup;
    private readonly object gate = new();
    private readonly List<string> calls = new();
    /// <summary>
    /// Raised before use, so the first popup gets id 1. Zero is never handed out from a fresh
    /// start, and in a request it means that nothing is replaced.
    /// </summary>
    private uint lastId;

    private FakeNotificationServer(DBusConnection connection, bool bodyMarkup)
    {
        this.connection = connection;
        this.bodyMarkup = bodyMarkup;
    }

    public static async Task<FakeNotificationServer> StartAsync(string address, bool bodyMarkup = true)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection, bodyMarkup);
        // Registered before the name is claimed: a client that finds the service by its name then
        // also finds someone to answer.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(DbusNotifier.ServiceName, RequestNameOptions.Default);
        return server;
    }

    /// <summary>The calls so far: "Notify app|replaces|summary|body|expiry -> id" and "CloseNotification id".</summary>
    public List<string> Calls
    {
        get
        {
            lock (gate)
            {
                // Hands out a copy, so a test can walk through the list while further calls are
                // being added.
                return new List<string>(calls);
            }
        }
    }

    public string Path => DbusNotifier.ObjectPath;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                // The reply is an array of strings. Whether "body-markup" is among them is what
                // tells the notifier to escape the body or to send it as it is.
                writer.WriteArray(bodyMarkup ? new[] { "body", "body-markup" } : new[] { "body" });
                context.Reply(writer.CreateMessage());
                break;
            }

            case "Notify":
            {
                // The arguments have to be read in the order they were sent. Those the tests don't
                // look at are read too and dropped, as the reader would otherwise not stand at the
                // expiry.
                string app = reader.ReadString();
                uint replaces = reader.ReadUInt32();
                _ = reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                _ = reader.ReadArrayOfString();
                _ = reader.ReadDictionaryOfStringToVariantValue();
                int expiry = reader.ReadInt32();
                uint id;
                // Giving the id and recording the call happen under one lock, so the list stays in
                // the order of the ids.
                lock (gate)
                {
                    id = ++lastId;
                    calls.Add("Notify " + app + "|" + replaces + "|" + summary + "|" + body + "|" + expiry + " -> " + id);
                }

                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }

            case "CloseNotification":
            {
                uint id = reader.ReadUInt32();
                lock (gate)
                {
                    calls.Add("CloseNotification " + id);
                }

                // No signature means an empty reply. It is still sent, because the caller may be
                // waiting for the call to be completed.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }

            default:
                // An error reply lets a caller of some other method go on at once instead of
                // waiting for an answer.
                context.ReplyUnknownMethodError();
                break;
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>Waits (on the real clock: the bus is a real process) until <paramref name="count"/> calls have come.</summary>
    public List<string> WaitForCalls(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Gives up after 20 seconds and returns what has come so far, so a missing call shows up
        // as a difference in the test's own assertion. More calls than asked for may be returned.
        while (Calls.Count < count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        return Calls;
    }

    public void Dispose() => connection.Dispose();
}

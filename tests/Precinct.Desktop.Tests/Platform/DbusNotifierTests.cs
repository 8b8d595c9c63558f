/*
 * Runs the game's notification scheduler against DbusNotifier on a private session bus, with
 * FakeNotificationServer recording what arrives. Connect builds the scheduler and notifier and
 * returns once the connection attempt has settled; a test then schedules, delivers and cancels,
 * and compares the server's calls with the toasts shown in the game. A delivery made while the
 * game is unfocused should become a desktop popup, a focused one a toast, and without a server all
 * of them are toasts. Sending is asynchronous, so the tests wait for WhenIdle or WaitForCalls
 * before they judge.
 */
using Precinct.Desktop.Platform;
using Precinct.Engine.Core;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>Notifications reaching a notification server on a private session bus, and the game without one.</summary>
public sealed class DbusNotifierTests
{
    private static readonly DateTime Start = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Stands in for the game's own display and records each toast as "title|text", so a test can
    /// see which way a notification went.
    /// </summary>
    private sealed class Toasts : INotificationSurface
    {
        public readonly List<string> Shown = new();

        public void Show(string title, string text) => Shown.Add(title + "|" + text);
    }

    private static (LocalNotificationScheduler scheduler, DbusNotifier notifier, List<string> warnings) Connect(string address)
    {
        var warnings = new List<string>();
        var notifier = new DbusNotifier(address, w =>
        {
            // The notifier may report from another thread than the test's, and List is not made
            // for concurrent adds.
            lock (warnings)
            {
                warnings.Add(w);
            }
        });
        // Waits until the attempt is over, whether it succeeded or not, so a test starts with a
        // settled notifier. The limit turns a hanging bus into a failure.
        Assert.True(notifier.WhenIdle().Wait(TimeSpan.FromSeconds(20)), "connecting took too long");
        return (new LocalNotificationScheduler(new ManualClock(Start, TimeSpan.Zero), notifier), notifier, warnings);
    }

    [DbusTheory]
    [InlineData(true, "Tom &amp; Jerry&apos;s &lt;b&gt;Lab&lt;/b&gt; finished construction.")]
    [InlineData(false, "Tom & Jerry's <b>Lab</b> finished construction.")]
    public async Task A_notification_due_in_the_background_is_a_popup_with_its_body_escaped_for_a_markup_server_and_a_cancel_takes_it_down(bool markup, string body)
    {
        // The usings are released in reverse order: first the notifier, then the server, and the
        // bus they both talk over last.
        using var bus = new PrivateBus();
        using var server = await FakeNotificationServer.StartAsync(bus.Address, markup);
        var (scheduler, notifier, warnings) = Connect(bus.Address);
        using (notifier)
        {
            var toasts = new Toasts();
            scheduler.Schedule(0, "Departement finished!", "Tom & Jerry's <b>Lab</b> finished construction.", 0, 1);
            scheduler.DeliverDue(focused: false, toasts);
            Assert.True(notifier.WhenIdle().Wait(TimeSpan.FromSeconds(20)));

            // The fields are the app name, the replaced id (0, so a new popup), title, body,
            // expiry and the id the server gave. With markup support "&" arrives as "&amp;",
            // without it the body arrives unchanged.
            Assert.Equal(new[] { "Notify Precinct|0|Departement finished!|" + body + "|10000 -> 1" }, server.WaitForCalls(1));
            Assert.Empty(toasts.Shown);

            // The room was sold, say: its notification is cancelled and its popup goes.
            scheduler.Cancel(0);
            // The cancel names the game's id 0, yet the server must be told its own id, 1, which
            // the notifier has to remember from the reply.
            Assert.Equal("CloseNotification 1", server.WaitForCalls(2)[^1]);
            Assert.Empty(warnings);
        }
    }

    [DbusFact]
    public async Task A_reused_game_id_is_a_new_popup_beside_the_old_one_and_its_cancel_takes_down_only_the_new_one()
    {
        using var bus = new PrivateBus();
        using var server = await FakeNotificationServer.StartAsync(bus.Address);
        var (scheduler, notifier, _) = Connect(bus.Address);
        using (notifier)
        {
            var toasts = new Toasts();
            scheduler.Schedule(0, "Cold case completed!", "Come check your reward!", 0, 1);
            scheduler.DeliverDue(focused: false, toasts);
            // Once the first is shown the game's list is free of id 0, and gives it to the next one.
            scheduler.Schedule(0, "Staff training finished!", "Ann finished Driving training.", 0, 1);
            scheduler.DeliverDue(focused: false, toasts);
            // Game id 0 now stands for the second popup, so this must close server id 2 and leave
            // server id 1 on screen.
            scheduler.Cancel(0);
            scheduler.Schedule(0, "Energy fully restored!", "Let's send officers on patrol!", 0, 1);
            // Delivered while focused, so it goes to the toasts and adds no call: the server has
            // seen two Notify calls and one close, three in all.
            scheduler.DeliverDue(focused: true, toasts);
            Assert.True(notifier.WhenIdle().Wait(TimeSpan.FromSeconds(20)));
            Assert.Equal(3, server.WaitForCalls(3).Count);

            // The notifications switch turned off takes down what is left on screen.
            scheduler.CancelAll();
            // One more call is due, the close of popup 1. Popup 2 was closed before and must not
            // be closed again.
            var calls = server.WaitForCalls(4);
            Assert.Equal(
                new[]
                {
                    "Notify Precinct|0|Cold case completed!|Come check your reward!|10000 -> 1",
                    "Notify Precinct|0|Staff training finished!|Ann finished Driving training.|10000 -> 2",
                    "CloseNotification 2",
                    "CloseNotification 1",
                },
                calls);
            Assert.Equal(new[] { "Energy fully restored!|Let's send officers on patrol!" }, toasts.Shown);
        }
    }

    /// <summary>
    /// The two ways to be without a server: the bus answers but nobody owns the notification name,
    /// or there is no bus to connect to.
    /// </summary>
    public static IEnumerable<object[]> NoServer()
    {
        yield return new object[] { "a bus with no notification server", true };
        yield return new object[] { "a socket nobody listens on", false };
    }

    [DbusTheory]
    [MemberData(nameof(NoServer))]
    public void Without_a_notification_server_there_is_one_warning_and_every_notification_is_a_toast(string situation, bool busRuns)
    {
        using var bus = new PrivateBus();
        string address = busRuns ? bus.Address : "unix:path=/tmp/precinct-no-bus-" + Environment.ProcessId + "/bus";
        var (scheduler, notifier, warnings) = Connect(address);
        using (notifier)
        {
            var toasts = new Toasts();
            for (int id = 0; id < 3; id++)
            {
                scheduler.Schedule(0, "Departement finished!", "Room " + id + " finished construction.", id, 1);
                scheduler.DeliverDue(focused: false, toasts);
            }

            Assert.True(notifier.WhenIdle().Wait(TimeSpan.FromSeconds(20)));
            Assert.False(notifier.IsAvailable, situation);
            Assert.Equal(3, toasts.Shown.Count);
            // Three notifications went out but only one warning may come: the lack of a server is
            // told once, not for each notification.
            Assert.Single(warnings);
            Assert.Contains("they show in the game only", warnings[0], StringComparison.Ordinal);
        }
    }
}

/*
 * Runs the notification helper as a real process against a private D-Bus session and a fake
 * notification server, then checks how the next start ends it. Start and Stop meet only in the
 * data folder, where a pid file names the helper and a pending file holds what is still to be
 * shown. The first test follows the whole path from scheduling through delivery to Stop. The
 * others cover a pid file naming a foreign process, one without a usable number, and an empty
 * schedule.
 */
using System.Diagnostics;
using Precinct.Desktop.Platform;
using Precinct.Engine.Core;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>What the game hands to the delivery helper at quit, the helper itself, and how the next start ends it.</summary>
public sealed class NotificationHandOverTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("precinct-handover-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>The program as built beside the tests, the way the game starts itself.</summary>
    private static string Program => Path.Combine(AppContext.BaseDirectory, "Precinct");

    [DbusFact]
    public async Task The_helper_posts_what_falls_due_after_the_game_quit_and_the_next_start_ends_it()
    {
        using var bus = new PrivateBus();
        using var server = await FakeNotificationServer.StartAsync(bus.Address);
        var scheduler = new LocalNotificationScheduler(new ManualClock(DateTime.UtcNow, TimeSpan.Zero));
        // Delays are in seconds: this one falls due while the test waits, and 259200 = 3 × 86400
        // keeps the helper busy long after.
        scheduler.Schedule(1, "Departement finished!", "Shooting Range finished upgrading.", 0, 1);
        scheduler.Schedule(259200, "Hey come back!", "Let's fight some crime in the city!", 1, 1);

        int pid = NotificationHandOver.Start(dataDir, scheduler.Pending, TimeSpan.Zero, _ => { }, () =>
        {
            var start = NotificationHandOver.HelperStart(dataDir, Program);
            // Points the helper at the private bus, so its calls reach the fake server and not the
            // desktop's own session.
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
            return start;
        });
        Assert.True(pid > 0);
        // Throws if the helper has already ended; the handle also lets the test wait for its exit
        // after Stop.
        using var helper = Process.GetProcessById(pid);
        try
        {
            Assert.Equal(pid.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(dataDir, NotificationHandOver.PidFile)));
            Assert.StartsWith("Notify Precinct|0|Departement finished!|Shooting Range finished upgrading.|", Assert.Single(server.WaitForCalls(1)), StringComparison.Ordinal);
            Assert.True(NotificationHandOver.IsHelper(pid, dataDir));

            // The reminder is three days away: the helper waits for it until the game starts again.
            Assert.False(helper.HasExited);
            NotificationHandOver.Stop(dataDir);
            Assert.True(helper.WaitForExit(10000), "the helper did not stop");
            Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PidFile)));
            Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PendingFile)));
            // Still the one call from before: being stopped did not make the helper post the
            // reminder early.
            Assert.Single(server.Calls);
        }
        finally
        {
            // After a failed assertion the helper would otherwise live on, waiting for the
            // reminder.
            if (!helper.HasExited)
            {
                helper.Kill();
            }
        }
    }

    [Fact]
    public void The_next_start_never_signals_a_process_that_is_not_its_helper()
    {
        using var stranger = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        try
        {
            // The recorded process ended long ago and its number now belongs to somebody else.
            File.WriteAllText(Path.Combine(dataDir, NotificationHandOver.PidFile), stranger.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            NotificationHandOver.Write(dataDir, new List<NotificationHandOver.Entry> { new("Hey come back!", "Let's fight some crime in the city!", 1) });

            NotificationHandOver.Stop(dataDir);

            // False means still running after 300 ms, which gives a signal time to take effect
            // before the process is judged alive.
            Assert.False(stranger.WaitForExit(300));
            Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PidFile)));
            Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PendingFile)));
        }
        finally
        {
            stranger.Kill();
        }
    }

    /// <summary>
    /// The last case parses as a number, yet to the Unix kill call -1 means every process the
    /// caller may signal, so it must not be passed on.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("-1")]
    public void A_damaged_pid_file_is_removed_without_signalling_anyone(string content)
    {
        File.WriteAllText(Path.Combine(dataDir, NotificationHandOver.PidFile), content);

        NotificationHandOver.Stop(dataDir);

        Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PidFile)));
    }

    [Fact]
    public void With_nothing_to_come_no_helper_is_started()
    {
        var scheduler = new LocalNotificationScheduler(new ManualClock(DateTime.UtcNow, TimeSpan.Zero));

        // The factory throws if it is called at all, and 0 stands for no helper, where a started
        // one gives a positive id.
        Assert.Equal(0, NotificationHandOver.Start(dataDir, scheduler.Pending, TimeSpan.Zero, _ => { }, () => throw new InvalidOperationException("started")));
        Assert.False(File.Exists(Path.Combine(dataDir, NotificationHandOver.PendingFile)));
    }
}

using System.Runtime.InteropServices;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The delivery helper (--deliver-notifications): reads what the game left in its data folder,
/// sleeps until each notification is due, posts it as a desktop popup, and exits once the list is
/// empty. It sleeps a minute at most at a time and reads the clock again, so a computer that was
/// suspended delivers what fell due at once on waking. The game's next start ends it.
/// </summary>
public static class NotificationDelivery
{
    private static readonly TimeSpan LongestSleep = TimeSpan.FromMinutes(1);

    /// <summary>Runs the helper for a data folder; returns the exit code (0 when everything was delivered or it was asked to stop).</summary>
    public static int Run(string dataDir, string? busAddress, Func<long> unixNow, Action<string> warn)
    {
        using var stop = new CancellationTokenSource();
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Cancel();
        });
        // A closed terminal is no reason to stop: the helper outlives the game's console on purpose.
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, signal => signal.Cancel = true);

        var entries = NotificationHandOver.Read(dataDir);
        entries.Sort((a, b) => a.due.CompareTo(b.due));
        int code = 0;
        using (var notifier = new DbusNotifier(busAddress, warn))
        {
            long handle = 1;
            // With no server to post to, there is nothing to wait for.
            notifier.WhenIdle().Wait();
            if (!notifier.IsAvailable)
            {
                code = 1;
            }

            while (code == 0 && entries.Count > 0 && !stop.IsCancellationRequested)
            {
                long wait = entries[0].due - unixNow();
                if (wait > 0)
                {
                    stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(Math.Min(wait, LongestSleep.TotalSeconds)));
                    continue;
                }

                notifier.Show(handle++, entries[0].title, entries[0].text);
                notifier.WhenIdle().Wait();
                if (!notifier.IsAvailable)
                {
                    code = 1;
                    break;
                }

                entries.RemoveAt(0);
            }
        }

        Finish(dataDir, entries.Count == 0);
        return code;
    }

    /// <summary>Removes the helper's pid file if it still names this process, and the list once it is used up.</summary>
    private static void Finish(string dataDir, bool delivered)
    {
        try
        {
            string pidPath = Path.Combine(dataDir, NotificationHandOver.PidFile);
            if (File.Exists(pidPath) && File.ReadAllText(pidPath).Trim() == Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                File.Delete(pidPath);
            }

            if (delivered)
            {
                File.Delete(Path.Combine(dataDir, NotificationHandOver.PendingFile));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

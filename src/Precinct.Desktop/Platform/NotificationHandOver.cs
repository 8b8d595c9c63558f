using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Platform;

/// <summary>
/// A Linux desktop keeps no notifications for a program that has quit, so at quit the game writes
/// what is still to come into its data folder and starts the delivery helper: the same program in
/// its --deliver-notifications mode. The game's next start stops that helper again, signalling only
/// the process it recorded itself, and only once /proc shows that process is still that helper.
/// </summary>
public static class NotificationHandOver
{
    public const string PendingFile = "notifications-pending.json";
    public const string PidFile = "notifications-helper.pid";
    public const string Mode = "--deliver-notifications";

    private const int SigTerm = 15;

    /// <summary>One notification for the helper: what it says and when it is due (Unix seconds on the computer's clock).</summary>
    public sealed record Entry(string title, string text, long due);

    /// <summary>Writes the notifications to come and starts the helper for them; with none, nothing is started. Returns the helper's process id, or 0.</summary>
    public static int Start(string dataDir, IReadOnlyList<ScheduledNotification> pending, TimeSpan clockOffset, Action<string> warn) =>
        Start(dataDir, pending, clockOffset, warn, () => HelperStart(dataDir, Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown")));

    internal static int Start(string dataDir, IReadOnlyList<ScheduledNotification> pending, TimeSpan clockOffset, Action<string> warn, Func<ProcessStartInfo> helperStart)
    {
        // Never two helpers on one folder: one left from an earlier run goes first.
        Stop(dataDir);
        if (pending.Count == 0)
        {
            return 0;
        }

        var entries = new List<Entry>(pending.Count);
        foreach (var n in pending)
        {
            entries.Add(new Entry(n.title, n.text, n.dueTime - (long)clockOffset.TotalSeconds));
        }

        try
        {
            Write(dataDir, entries);
            using var helper = Process.Start(helperStart()) ?? throw new InvalidOperationException("the process did not start");
            File.WriteAllText(Path.Combine(dataDir, PidFile), helper.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return helper.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            warn("Notifications: the helper that shows them after the game has quit could not be started: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// Stops the helper a previous run started, if it still runs: it is signalled only when the
    /// recorded process is a delivery helper for this data folder. Its files go either way.
    /// </summary>
    public static void Stop(string dataDir)
    {
        string pidPath = Path.Combine(dataDir, PidFile);
        try
        {
            if (File.Exists(pidPath) && int.TryParse(File.ReadAllText(pidPath).Trim(), out int pid) && pid > 0 && IsHelper(pid, dataDir))
            {
                _ = Kill(pid, SigTerm);
            }

            File.Delete(pidPath);
            File.Delete(Path.Combine(dataDir, PendingFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses is told about by the save; the helper then simply runs out.
        }
    }

    /// <summary>Whether the process is a delivery helper for this data folder: its command line says so.</summary>
    public static bool IsHelper(int pid, string dataDir)
    {
        try
        {
            string[] args = File.ReadAllText("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/cmdline").Split('\0');
            return Array.IndexOf(args, Mode) >= 0 && Array.IndexOf(args, Path.GetFullPath(dataDir)) >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static List<Entry> Read(string dataDir)
    {
        try
        {
            return JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(Path.Combine(dataDir, PendingFile))) ?? new List<Entry>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return new List<Entry>();
        }
    }

    public static void Write(string dataDir, List<Entry> entries)
    {
        string path = Path.Combine(dataDir, PendingFile);
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(entries));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>This same program in the helper's mode; run as "dotnet Precinct.dll", the dll goes first.</summary>
    internal static ProcessStartInfo HelperStart(string dataDir, string program)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            start.ArgumentList.Add(typeof(NotificationHandOver).Assembly.Location);
        }

        start.ArgumentList.Add(Mode);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.GetFullPath(dataDir));
        return start;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

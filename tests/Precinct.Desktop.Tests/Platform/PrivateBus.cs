using System.Diagnostics;
using System.Globalization;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>
/// A session bus of the test's own: its own dbus-daemon on a socket in a fresh folder under /tmp,
/// ended by the process id it printed, never by name.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    public const string Daemon = "/usr/bin/dbus-daemon";

    public static bool DaemonInstalled => File.Exists(Daemon);

    private readonly string folder;

    public PrivateBus()
    {
        folder = Directory.CreateTempSubdirectory("precinct-dbus-").FullName;
        var start = new ProcessStartInfo(Daemon) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { "--session", "--fork", "--nopidfile", "--print-address=1", "--print-pid=1", "--address=unix:path=" + Path.Combine(folder, "bus") })
        {
            start.ArgumentList.Add(arg);
        }

        using var launcher = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // The daemon forks away; the launcher prints the address and the daemon's own id, then ends.
        string output = launcher.StandardOutput.ReadToEnd();
        launcher.WaitForExit();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("unix:", StringComparison.Ordinal))
            {
                Address = line;
            }
            else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                Pid = pid;
            }
        }

        if (Address.Length == 0 || Pid <= 0)
        {
            throw new InvalidOperationException("dbus-daemon printed no address and id: '" + output + "'");
        }
    }

    public string Address { get; } = "";

    public int Pid { get; }

    public void Dispose()
    {
        try
        {
            using var daemon = Process.GetProcessById(Pid);
            daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (ArgumentException)
        {
            // Gone already.
        }

        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A fact that needs dbus-daemon: skipped, with the reason in the test output, on a machine without it (CI installs it).</summary>
public sealed class DbusFactAttribute : FactAttribute
{
    public DbusFactAttribute()
    {
        if (!PrivateBus.DaemonInstalled)
        {
            Skip = "SKIPPED: " + PrivateBus.Daemon + " is not installed (Debian package dbus), so the D-Bus notification tests did not run";
        }
    }
}

/// <summary>The theory form of <see cref="DbusFactAttribute"/>.</summary>
public sealed class DbusTheoryAttribute : TheoryAttribute
{
    public DbusTheoryAttribute()
    {
        if (!PrivateBus.DaemonInstalled)
        {
            Skip = "SKIPPED: " + PrivateBus.Daemon + " is not installed (Debian package dbus), so the D-Bus notification tests did not run";
        }
    }
}

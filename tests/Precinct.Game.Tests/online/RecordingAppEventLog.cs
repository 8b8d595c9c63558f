using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Online;

/// <summary>An app-event log that keeps what it was sent, and can be told to fail.</summary>
internal sealed class RecordingAppEventLog : IAppEventLog
{
    public List<(string name, AnalyticsParameter? parameter)> Events { get; } = new();

    public bool IsInitialized { get; private set; }

    public bool Throws { get; set; }

    public void Initialize() => IsInitialized = true;

    public void LogEvent(string name, AnalyticsParameter? parameter)
    {
        if (Throws)
        {
            throw new InvalidOperationException("app-event log is down");
        }

        Events.Add((name, parameter));
    }
}

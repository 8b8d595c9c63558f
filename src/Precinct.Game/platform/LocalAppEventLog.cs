using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The game's own app-event log: each event becomes one line
/// {"t": unix seconds, "event": name, "params": {name: value}} in its sink. Like the social
/// client it stands for, it takes nothing until <see cref="Initialize"/> has been called;
/// events before that are dropped.
/// </summary>
public sealed class LocalAppEventLog : IAppEventLog
{
    private readonly IEventSink sink;
    private readonly IClock clock;
    private readonly EventLineWriter writer = new();
    private readonly Lock gate = new();
    private volatile bool initialized;

    public LocalAppEventLog(IEventSink sink, IClock clock)
    {
        this.sink = sink;
        this.clock = clock;
    }

    public bool IsInitialized => initialized;

    /// <summary>Called by the social sign-in code when its client starts; calling it again changes nothing.</summary>
    public void Initialize() => initialized = true;

    public void LogEvent(string name, AnalyticsParameter? parameter)
    {
        lock (gate)
        {
            if (!initialized)
            {
                return;
            }

            writer.Begin(clock.UnixSeconds, name);
            sink.Append(writer.End(parameter));
        }
    }
}

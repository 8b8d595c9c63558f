using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The game's own session-based analytics service. Every record is one JSON line in its sink:
/// {"t": unix seconds, "event": name, "session": id, "screen": current screen or null, "params": {...}}.
/// </summary>
/// <remarks>
/// It takes nothing until <see cref="Configure"/> has been called with collection enabled.
/// Sessions, by the clock given to it:
/// <list type="bullet">
/// <item>The first event after configuration opens a session. Its id is the Unix second of
/// that event, so the id also says when the session began.</item>
/// <item>A session counts only once it has lasted the minimum duration: the first event at
/// least that long after the session's first event writes a "session_start" line for it,
/// just before its own line. A session that ends sooner has its events under its id but no
/// "session_start", so counting "session_start" lines counts the sessions that mattered.</item>
/// <item>An event that comes the session time-out or longer after the previous one opens a
/// new session.</item>
/// <item>A screen change is an event too: it writes a "screen_view" line and keeps the session
/// alive.</item>
/// </list>
/// </remarks>
public sealed class LocalMobileAnalytics : IMobileAnalytics
{
    public const string SessionStartEvent = "session_start";
    public const string ScreenViewEvent = "screen_view";

    // Long enough that the answer is never there before the caller has attached its continuation.
    private static readonly TimeSpan CheckDelay = TimeSpan.FromMilliseconds(20);

    private readonly IEventSink sink;
    private readonly IClock clock;
    private readonly DependencyStatus checkResult;
    private readonly EventLineWriter writer = new();
    private readonly Lock gate = new();

    private bool collecting;
    private TimeSpan minimumSessionDuration;
    private TimeSpan sessionTimeout;

    private long sessionId;
    private bool inSession;
    private bool sessionCounted;
    private long sessionStartTicks;
    private long lastEventTicks;
    private string? currentScreen;

    /// <param name="checkResult">What the dependency check reports: anything but Available stands for a device the service can't run on.</param>
    public LocalMobileAnalytics(IEventSink sink, IClock clock, DependencyStatus checkResult = DependencyStatus.Available)
    {
        this.sink = sink;
        this.clock = clock;
        this.checkResult = checkResult;
    }

    public async Task<DependencyStatus> CheckDependenciesAsync()
    {
        await Task.Delay(CheckDelay).ConfigureAwait(false);
        return checkResult;
    }

    public void Configure(bool collectionEnabled, TimeSpan minimumSessionDuration, TimeSpan sessionTimeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(minimumSessionDuration, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sessionTimeout, TimeSpan.Zero);
        lock (gate)
        {
            collecting = collectionEnabled;
            this.minimumSessionDuration = minimumSessionDuration;
            this.sessionTimeout = sessionTimeout;
        }
    }

    public void LogEvent(string name, AnalyticsParameter? parameter)
    {
        lock (gate)
        {
            if (collecting)
            {
                Record(name, parameter);
            }
        }
    }

    public void SetCurrentScreen(string screenName)
    {
        lock (gate)
        {
            if (collecting)
            {
                currentScreen = screenName;
                Record(ScreenViewEvent, null);
            }
        }
    }

    private void Record(string name, AnalyticsParameter? parameter)
    {
        long now = clock.UtcTicks;
        if (!inSession || now - lastEventTicks >= sessionTimeout.Ticks)
        {
            OpenSession(now);
        }

        lastEventTicks = now;
        if (!sessionCounted && now - sessionStartTicks >= minimumSessionDuration.Ticks)
        {
            sessionCounted = true;
            Write(now, SessionStartEvent, null);
        }

        Write(now, name, parameter);
    }

    private void OpenSession(long now)
    {
        sessionId = UnixSeconds(now);
        inSession = true;
        sessionCounted = false;
        sessionStartTicks = now;
    }

    private void Write(long now, string name, AnalyticsParameter? parameter)
    {
        var json = writer.Begin(UnixSeconds(now), name);
        json.WriteNumber("session", sessionId);
        json.WriteString("screen", currentScreen);
        sink.Append(writer.End(parameter));
    }

    private static long UnixSeconds(long utcTicks) => (utcTicks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}

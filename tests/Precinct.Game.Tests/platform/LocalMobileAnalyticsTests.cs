/*
 * Checks the local analytics service: its dependency answer, its on/off switch, its sessions and
 * its screen tag. Tests configure the service, move a manual clock forward by hand and log events,
 * so session rules are tested without waiting. Lines then turns the JSON in the sink into tuples
 * of name, time, session and screen, in the order written. A session is identified by the Unix
 * second of its first event, which is why expected values are built from StartSecond.
 */
using System.Text.Json;
using Precinct.Engine.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Platform;

public sealed class LocalMobileAnalyticsTests
{
    private static readonly DateTime Start = new(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Whole Unix seconds, from 100-nanosecond ticks by integer division, to match the t and
    /// session values in the output.
    /// </summary>
    private static readonly long StartSecond = (Start.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    private readonly ManualClock clock = new(Start, TimeSpan.Zero);
    private readonly MemoryEventSink sink = new();
    private readonly LocalMobileAnalytics service;

    public LocalMobileAnalyticsTests()
    {
        service = new LocalMobileAnalytics(sink, clock);
    }

    /// <summary>
    /// The other tests depend on these two limits: a session counts after 10 seconds and times out
    /// after 30 quiet minutes.
    /// </summary>
    private void ConfigureAsTheGameDoes() => service.Configure(true, TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(30));

    /// <summary>
    /// Moves the clock first, so seconds is the gap since the previous step and not an offset from
    /// the start.
    /// </summary>
    private void EventAfter(double seconds, string name)
    {
        clock.Advance(TimeSpan.FromSeconds(seconds));
        service.LogEvent(name, null);
    }

    /// <summary>
    /// The screen property must be present on each line, since GetProperty throws without it, but
    /// its value may be JSON null, which GetString returns as null.
    /// </summary>
    private (string name, long t, long session, string? screen)[] Lines() =>
        sink.Lines.Select(line =>
        {
            var root = JsonDocument.Parse(line).RootElement;
            return (root.GetProperty("event").GetString()!, root.GetProperty("t").GetInt64(), root.GetProperty("session").GetInt64(), root.GetProperty("screen").GetString());
        }).ToArray();

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    public async Task The_dependency_check_answers_with_the_status_it_was_built_with(DependencyStatus status)
    {
        var answer = await new LocalMobileAnalytics(sink, clock, status).CheckDependenciesAsync();

        Assert.Equal(status, answer);
    }

    [Fact]
    public void Nothing_is_taken_before_configuration_or_while_collection_is_off()
    {
        service.LogEvent("Early", AnalyticsParameter.Int("Level", 1));
        service.SetCurrentScreen("Shop");
        service.Configure(false, TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(30));
        service.LogEvent("Disabled", null);
        Assert.Empty(sink.Lines);

        ConfigureAsTheGameDoes();
        service.LogEvent("Taken", null);

        // The null screen shows that the "Shop" set before configuration was discarded, not kept
        // for later.
        Assert.Equal([("Taken", StartSecond, StartSecond, (string?)null)], Lines());
    }

    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10, true)]
    [InlineData(600, true)]
    public void A_session_counts_once_it_has_lasted_the_minimum_duration(double secondsLater, bool counted)
    {
        ConfigureAsTheGameDoes();

        EventAfter(0, "First");
        EventAfter(secondsLater, "Second");

        var lines = Lines();
        // The event that reaches the minimum triggers session_start, which is written just before
        // it: 9.9 seconds gives none, exactly 10 gives one.
        Assert.Equal(counted ? ["First", "session_start", "Second"] : ["First", "Second"], lines.Select(l => l.name));
        Assert.All(lines, l => Assert.Equal(StartSecond, l.session));
    }

    [Theory]
    [InlineData(29 * 60 + 59, false)]
    [InlineData(30 * 60, true)]
    [InlineData(5 * 3600, true)]
    public void Quiet_for_the_session_time_out_the_next_event_opens_a_new_session(int quietSeconds, bool newSession)
    {
        ConfigureAsTheGameDoes();
        EventAfter(0, "A");
        // 15 seconds is past the 10-second minimum, so the first session is already counted when
        // the quiet period begins.
        EventAfter(15, "B");

        // The time-out runs from the last event, not from the start of the session.
        EventAfter(quietSeconds, "C");
        EventAfter(15, "D");

        var lines = Lines();
        // With 1799 quiet seconds, C comes 1814 seconds after the session began, yet stays in it.
        // With 1800 it opens a new one, whose id is StartSecond + 1815.
        long cSecond = StartSecond + 15 + quietSeconds;
        if (newSession)
        {
            Assert.Equal(["A", "session_start", "B", "C", "session_start", "D"], lines.Select(l => l.name));
            Assert.Equal([StartSecond, StartSecond, StartSecond, cSecond, cSecond, cSecond], lines.Select(l => l.session));
            // The second session_start carries the time of D, which triggered it, while its
            // session id remains the second of C.
            Assert.Equal(cSecond + 15, lines[4].t);
        }
        else
        {
            Assert.Equal(["A", "session_start", "B", "C", "D"], lines.Select(l => l.name));
            Assert.All(lines, l => Assert.Equal(StartSecond, l.session));
        }
    }

    [Fact]
    public void A_session_that_times_out_early_is_never_counted()
    {
        ConfigureAsTheGameDoes();
        EventAfter(0, "Opened");
        EventAfter(5, "Closed");
        // The first session lasted only 5 seconds. This gap of 2700 seconds passes the 1800-second
        // time-out, so the lone session_start belongs to the session that "Back" opens.
        EventAfter(45 * 60, "Back");
        EventAfter(10, "Playing");

        var lines = Lines();
        Assert.Equal(["Opened", "Closed", "Back", "session_start", "Playing"], lines.Select(l => l.name));
        Assert.Equal([StartSecond, StartSecond], lines.Take(2).Select(l => l.session));
        Assert.Equal(StartSecond + 5 + 45 * 60, lines[3].session);
    }

    [Fact]
    public void A_screen_change_is_recorded_and_tags_the_lines_after_it()
    {
        ConfigureAsTheGameDoes();
        EventAfter(0, "Before");
        clock.Advance(TimeSpan.FromSeconds(20));
        // The screen change counts as activity: at 20 seconds it triggers session_start, and that
        // line already carries the new screen, so the tag is set before anything is written.
        service.SetCurrentScreen("Jail");
        EventAfter(1, "After");

        Assert.Equal(
            [("Before", (string?)null), ("session_start", "Jail"), ("screen_view", "Jail"), ("After", "Jail")],
            Lines().Select(l => (l.name, l.screen)));
    }
}

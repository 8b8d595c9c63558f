/*
 * Runs the analytics controller on a headless host with in-memory sinks and parses the JSON lines
 * that come out. Start wires an app log and a mobile service to one sink each, adds the controller
 * to the stage and steps once; the dependency check is then still open. A test calls
 * AnswerOnThisThread to finish the check, tracks events, and reads both sinks by index, so the
 * order of the Track calls is the order of the expected lines. The two sinks receive the same
 * calls but differ in how they write booleans, missing values and screen views.
 */
using System.Text.Json;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Game.Online;
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Online;

/// <summary>The controller with the game's own services behind it, read back as the JSON lines they leave.</summary>
public sealed class AnalyticsLinesTests
{
    /// <summary>
    /// Time starts at a fixed UTC moment with a zero offset, so time stamps do not depend on the
    /// machine that runs the test.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create(new AssetCatalog(), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, 1);
    private readonly MemoryEventSink appSink = new();
    private readonly MemoryEventSink mobileSink = new();

    /// <summary>
    /// Set by Start, so a test must call Start before it touches this field.
    /// </summary>
    private CheckAnsweredByTheTest service = null!;

    /// <summary>
    /// The status passed in is what the game's own service will report from its check. On return
    /// the controller must already have asked for it, because AnswerOnThisThread asserts that.
    /// </summary>
    private AnalyticsController Start(DependencyStatus checkResult)
    {
        var appLog = new LocalAppEventLog(appSink, host.Clock);
        appLog.Initialize();
        service = new CheckAnsweredByTheTest(new LocalMobileAnalytics(mobileSink, host.Clock, checkResult));
        var controller = new AnalyticsController(appLog, service, host.Stage.Context.Log);
        host.Stage.Systems.AddChild(controller);
        host.Step();
        return controller;
    }

    /// <summary>
    /// Checks the event name before handing out the parameters, so a line in the wrong position
    /// fails here. The document is left undisposed because the returned element reads from its
    /// memory, and would throw after disposal.
    /// </summary>
    private static JsonElement Params(string line, string expectedEvent)
    {
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal(expectedEvent, root.GetProperty("event").GetString());
        return root.GetProperty("params");
    }

    [Fact]
    public void Every_value_reaches_both_files_with_its_json_type()
    {
        var controller = Start(DependencyStatus.Available);
        // Still false, since the controller holds a task that nobody has completed; events are
        // tracked only after the answer.
        Assert.False(controller.firebaseInitialized);
        service.AnswerOnThisThread();
        Assert.True(controller.firebaseInitialized);

        controller.Track("Alarm_Muted", "Muted", true);
        controller.Track("Level_Up", "Level", 7);
        // Five billion is above the int maximum of 2,147,483,647, so this value comes back intact
        // only if it stays 64-bit all the way to the line.
        controller.Track("Coins_Banked", "Coins", 5_000_000_000L);
        controller.Track("Ratio_Seen", "Ratio", 0.25);
        controller.Track("Room_Built", "Room", "Holding Cells");
        // A parameter name without a value: the app line carries an empty string for it and the
        // mobile line a JSON null.
        controller.Track("Shop_Open", "FromHud");
        // No frame is stepped between the first Track and this read, so a single second is
        // expected on all six app lines.
        long now = ((IClock)host.Clock).UnixSeconds;

        var app = appSink.Lines;
        var mobile = mobileSink.Lines;
        Assert.Equal(6, app.Count);
        Assert.Equal(6, mobile.Count);

        // Booleans part ways: the app line keeps a JSON true, while the mobile line holds the
        // number 1.
        Assert.Equal(JsonValueKind.True, Params(app[0], "Alarm_Muted").GetProperty("Muted").ValueKind);
        Assert.Equal(1, Params(mobile[0], "Alarm_Muted").GetProperty("Muted").GetInt32());
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(now, JsonDocument.Parse(app[i]).RootElement.GetProperty("t").GetInt64());
        }

        // Indexes 1 to 4 follow the Track calls above, and these types look the same in both
        // sinks. 0.25 is exact in binary, so it can be compared without a tolerance.
        foreach (var lines in new[] { app, mobile })
        {
            Assert.Equal(7, Params(lines[1], "Level_Up").GetProperty("Level").GetInt32());
            Assert.Equal(5_000_000_000L, Params(lines[2], "Coins_Banked").GetProperty("Coins").GetInt64());
            Assert.Equal(0.25, Params(lines[3], "Ratio_Seen").GetProperty("Ratio").GetDouble());
            Assert.Equal("Holding Cells", Params(lines[4], "Room_Built").GetProperty("Room").GetString());
        }

        Assert.Equal("", Params(app[5], "Shop_Open").GetProperty("FromHud").GetString());
        Assert.Equal(JsonValueKind.Null, Params(mobile[5], "Shop_Open").GetProperty("FromHud").ValueKind);
    }

    [Fact]
    public void A_screen_view_is_a_ScreenView_event_in_one_file_and_the_screen_of_later_lines_in_the_other()
    {
        var controller = Start(DependencyStatus.Available);
        Assert.False(controller.firebaseInitialized);
        service.AnswerOnThisThread();
        Assert.True(controller.firebaseInitialized);

        controller.TrackScreenView("CityMap");
        controller.Track("Patrol_Sent");

        // The app log treats the view as an ordinary event with the screen name among its
        // parameters.
        Assert.Equal("CityMap", Params(appSink.Lines[0], "ScreenView").GetProperty("ScreenName").GetString());
        var mobile = mobileSink.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["screen_view", "Patrol_Sent"], mobile.Select(l => l.GetProperty("event").GetString()));
        // The screen sits beside the event name, not in the parameters, and Patrol_Sent carries it
        // too although its own call named no screen.
        Assert.All(mobile, l => Assert.Equal("CityMap", l.GetProperty("screen").GetString()));
    }

    [Fact]
    public void A_device_without_the_dependencies_gets_the_error_line_and_an_empty_mobile_file()
    {
        var controller = Start(DependencyStatus.UnavailableMissing);
        const string Expected = "Error: Could not resolve all Firebase dependencies: UnavailableMissing";
        service.AnswerOnThisThread();
        // Compares against whole log lines, not parts of them, so the "Error: " prefix and the
        // status name must both match exactly.
        Assert.Contains(Expected, host.Log!.Lines);

        controller.Track("Level_Up", "Level", 2);
        controller.TrackScreenView("Shop");

        Assert.Equal(DependencyStatus.UnavailableMissing, controller.dependencyStatus);
        Assert.Empty(mobileSink.Lines);
        // One line for Level_Up and one for the screen view: a failed check silences the mobile
        // side only.
        Assert.Equal(2, appSink.Lines.Count);
    }

    /// <summary>
    /// The game's own service, whose dependency check the controller sees answered only when the
    /// test passes the service's answer on: the controller's continuation then runs on the
    /// test's thread at that moment, and no test races a pool thread against a time limit.
    /// </summary>
    private sealed class CheckAnsweredByTheTest(LocalMobileAnalytics service) : IMobileAnalytics
    {
        /// <summary>
        /// Made without RunContinuationsAsynchronously, which lets SetResult run the controller's
        /// continuation before it returns. With that option the asserts right after the answer
        /// could run too early.
        /// </summary>
        private readonly TaskCompletionSource<DependencyStatus> answer = new();
        /// <summary>
        /// Null until the controller asks for the check; kept so that AnswerOnThisThread can
        /// collect the real result.
        /// </summary>
        private Task<DependencyStatus>? check;

        /// <summary>
        /// Starts the real check at once but returns the other task, so the controller cannot see
        /// the result until the test releases it.
        /// </summary>
        public Task<DependencyStatus> CheckDependenciesAsync()
        {
            check = service.CheckDependenciesAsync();
            return answer.Task;
        }

        /// <summary>Waits for the service's own check to finish (no time limit: it always does) and passes its answer on.</summary>
        public void AnswerOnThisThread()
        {
            Assert.NotNull(check);
            // GetResult rethrows a failed check's own exception instead of an AggregateException.
            // SetResult throws on a second call, so a test can answer once.
            answer.SetResult(check.GetAwaiter().GetResult());
        }

        /// <summary>
        /// This and the two methods below pass straight through, so the lines under test are
        /// written by the game's own service.
        /// </summary>
        public void Configure(bool collectionEnabled, TimeSpan minimumSessionDuration, TimeSpan sessionTimeout) =>
            service.Configure(collectionEnabled, minimumSessionDuration, sessionTimeout);

        public void LogEvent(string name, AnalyticsParameter? parameter) => service.LogEvent(name, parameter);

        public void SetCurrentScreen(string screenName) => service.SetCurrentScreen(screenName);
    }
}

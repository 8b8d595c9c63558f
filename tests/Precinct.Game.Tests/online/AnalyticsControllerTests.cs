/*
 * Checks how the analytics controller passes events and screen views to two services, an app event
 * log and a mobile analytics service, both replaced by recorders. Each service becomes ready in
 * its own way: the log by being initialized, the mobile one by a dependency check that starts once
 * the controller is active on the stage and that the test answers by hand. Tests bring the
 * services to a chosen state, track something, then compare what each recorder and the host's log
 * received. The order of those steps matters, because events are not held back for a service that
 * becomes ready later.
 */
using System.Globalization;
using Precinct.Engine.Assets;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Game.Online;
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Online;

public sealed class AnalyticsControllerTests
{
    private readonly HeadlessHost host = HeadlessHost.Create(new AssetCatalog(), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, 1);
    private readonly RecordingAppEventLog appLog = new();
    private readonly RecordingMobileAnalytics mobile = new();
    private readonly AnalyticsController controller;

    public AnalyticsControllerTests()
    {
        // Given the stage's log, so the controller's debug lines, warnings and errors can be read
        // back through Log.
        controller = new AnalyticsController(appLog, mobile, host.Stage.Context.Log);
    }

    private MemoryLog Log => host.Log!;

    /// <summary>
    /// The step after adding is what lets the controller start its dependency check; until a test
    /// answers it, the mobile service counts as not ready.
    /// </summary>
    private void Activate()
    {
        host.Stage.Systems.AddChild(controller);
        host.Step();
    }

    /// <summary>
    /// The check has to be running before it can be answered, so activation comes first. The log is
    /// cleared last, because tests compare its lines exactly and would trip over any written during
    /// start-up.
    /// </summary>
    private void MakeBothReady()
    {
        appLog.Initialize();
        Activate();
        mobile.Answer(DependencyStatus.Available);
        Log.Clear();
    }

    [Fact]
    public void Before_activation_an_event_reaches_only_the_app_event_log_and_only_once_it_is_initialized()
    {
        // Dropped, as the log isn't initialized yet; the names expected below start with "Launch".
        controller.Track("Boot");
        appLog.Initialize();
        controller.Track("Launch", "Source", "Desktop");

        // On the stage but switched off, the way the scene holds it until play begins.
        controller.SetActive(false);
        host.Stage.Systems.AddChild(controller);
        host.Step(3);
        controller.Track("Menu");

        Assert.Equal(["Launch", "Menu"], appLog.Events.Select(e => e.name));
        Assert.Equal(0, mobile.CheckCalls);
        Assert.Equal(0, mobile.UseCount);

        // Switching the controller on is what starts the check, and it runs once.
        controller.SetActive(true);
        host.Step();
        Assert.Equal(1, mobile.CheckCalls);
    }

    /// <summary>
    /// Each row holds the overload's name, the debug line or null where none is written, and the
    /// parameter expected by the app log and by the mobile service. The last two differ in two
    /// cases: a name without a value is empty text for one and null text for the other, and a bool
    /// reaches the mobile service as 1 or 0. The long value, 5,000,000,000, is beyond the int
    /// range, so narrowing it would show.
    /// </summary>
    public static TheoryData<string, string?, AnalyticsParameter?, AnalyticsParameter?> Overloads => new()
    {
        { "no parameter", "Tracking: Tutorial_Done", null, null },
        { "parameter name only", "Tracking: Shop_Open with parameter: FromHud", AnalyticsParameter.Text("FromHud", ""), AnalyticsParameter.NullText("FromHud") },
        { "text", null, AnalyticsParameter.Text("Room", "Holding Cells"), AnalyticsParameter.Text("Room", "Holding Cells") },
        { "int", "Tracking: Level_Up parameter: Level with value: -12", AnalyticsParameter.Int("Level", -12), AnalyticsParameter.Int("Level", -12) },
        { "double", null, AnalyticsParameter.Double("Ratio", 2.5), AnalyticsParameter.Double("Ratio", 2.5) },
        { "long", null, AnalyticsParameter.Long("Coins", 5_000_000_000), AnalyticsParameter.Long("Coins", 5_000_000_000) },
        { "bool true", null, AnalyticsParameter.Bool("Muted", true), AnalyticsParameter.Int("Muted", 1) },
        { "bool false", null, AnalyticsParameter.Bool("Muted", false), AnalyticsParameter.Int("Muted", 0) },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Each_overload_writes_its_debug_line_and_sends_its_parameter_to_both_services(
        string overload, string? debugLine, AnalyticsParameter? appParameter, AnalyticsParameter? mobileParameter)
    {
        MakeBothReady();
        // These names must match the ones inside the debug lines of Overloads.
        string eventName = overload switch
        {
            "no parameter" => "Tutorial_Done",
            "parameter name only" => "Shop_Open",
            "int" => "Level_Up",
            _ => "Mixed_Case_Event",
        };

        // A culture whose minus sign isn't '-' shows any number formatted for the player's machine.
        var previous = CultureInfo.CurrentCulture;
        // Cloned because the invariant culture itself is read-only. With this sign, -12 formatted
        // for the current culture would read "~12" and miss the expected line.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        try
        {
            Call(overload, eventName);
        }
        finally
        {
            // Restored even if the call throws, so the odd culture can't leak into later code on
            // this thread.
            CultureInfo.CurrentCulture = previous;
        }

        // Compares the whole log, so a row with null also proves that nothing was written.
        Assert.Equal(debugLine is null ? [] : [debugLine], Log.Lines);
        Assert.Equal([(eventName, appParameter)], appLog.Events);
        Assert.Equal([(eventName, mobileParameter)], mobile.Events);
    }

    /// <summary>
    /// The compiler picks an overload from the argument types, so each case needs its own written
    /// call; the L suffix is explicit about long. Values must agree with the rows of Overloads, and
    /// an unknown name throws instead of passing without a call.
    /// </summary>
    private void Call(string overload, string eventName)
    {
        switch (overload)
        {
            case "no parameter": controller.Track(eventName); break;
            case "parameter name only": controller.Track(eventName, "FromHud"); break;
            case "text": controller.Track(eventName, "Room", "Holding Cells"); break;
            case "int": controller.Track(eventName, "Level", -12); break;
            case "double": controller.Track(eventName, "Ratio", 2.5); break;
            case "long": controller.Track(eventName, "Coins", 5_000_000_000L); break;
            case "bool true": controller.Track(eventName, "Muted", true); break;
            case "bool false": controller.Track(eventName, "Muted", false); break;
            default: throw new ArgumentOutOfRangeException(nameof(overload), overload, null);
        }
    }

    [Fact]
    public void A_screen_view_is_an_event_for_the_app_log_and_the_current_screen_for_the_mobile_service()
    {
        MakeBothReady();

        controller.TrackScreenView("CityMap");

        Assert.Equal(["Tracking Screen View: CityMap"], Log.Lines);
        Assert.Equal([("ScreenView", (AnalyticsParameter?)AnalyticsParameter.Text("ScreenName", "CityMap"))], appLog.Events);
        Assert.Equal(["CityMap"], mobile.Screens);
        // A screen view must not also count as an event here, unlike in the app log.
        Assert.Empty(mobile.Events);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_service_gets_what_comes_while_it_is_ready_and_nothing_is_kept_for_later(bool appReady, bool mobileReady)
    {
        if (appReady)
        {
            appLog.Initialize();
        }

        Activate();
        if (mobileReady)
        {
            mobile.Answer(DependencyStatus.Available);
        }

        controller.Track("Patrol_Sent", "Officers", 3);
        controller.TrackScreenView("CityMap");
        // The check passes only after both calls were made, and the step below gives anything held
        // back a chance to go out. The mobile recorder must still be empty.
        if (!mobileReady)
        {
            mobile.Answer(DependencyStatus.Available);
        }

        host.Step();

        Assert.Equal(appReady ? ["Patrol_Sent", "ScreenView"] : [], appLog.Events.Select(e => e.name));
        Assert.Equal(mobileReady ? ["Patrol_Sent"] : [], mobile.Events.Select(e => e.name));
        Assert.Equal(mobileReady ? ["CityMap"] : [], mobile.Screens);
        // The debug lines are written whether or not a service is ready to receive the event.
        Assert.Contains("Tracking: Patrol_Sent parameter: Officers with value: 3", Log.Lines);
        Assert.Contains("Tracking Screen View: CityMap", Log.Lines);
    }

    [Fact]
    public void A_passed_check_configures_ten_second_sessions_with_a_half_hour_time_out()
    {
        Activate();
        Assert.False(controller.firebaseInitialized);
        Assert.Empty(mobile.Configurations);

        mobile.Answer(DependencyStatus.Available);

        // Comparing the whole list also proves that the service was configured exactly once.
        Assert.Equal([(true, TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(30))], mobile.Configurations);
        Assert.Equal(DependencyStatus.Available, controller.dependencyStatus);
        Assert.True(controller.firebaseInitialized);
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    [InlineData(DependencyStatus.UnavailablePermission)]
    public void A_failed_check_is_logged_and_the_mobile_service_is_never_used(DependencyStatus status)
    {
        appLog.Initialize();
        Activate();

        mobile.Answer(status);
        controller.Track("Level_Up", "Level", 2);
        controller.Track("Alarm_Muted", "Muted", true);
        controller.TrackScreenView("Shop");
        // Extra steps give a late use of the mobile service time to show up in UseCount.
        host.Step(5);

        Assert.Equal(["Error: Could not resolve all Firebase dependencies: " + status], Log.Lines.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)));
        Assert.Equal(status, controller.dependencyStatus);
        Assert.False(controller.firebaseInitialized);
        Assert.Equal(0, mobile.UseCount);
        // Two events and one screen view: the app log keeps working when the check fails.
        Assert.Equal(3, appLog.Events.Count);
    }

    [Fact]
    public void A_check_that_fails_outright_counts_as_unavailable_for_other_reasons()
    {
        Activate();

        // The check ends in an exception instead of a status; the controller has to turn it into
        // one, and the exception must not reach the test.
        mobile.Fail(new TimeoutException("no answer"));

        Assert.Contains("Error: Could not resolve all Firebase dependencies: UnavailableOther", Log.Lines);
        Assert.False(controller.firebaseInitialized);
        Assert.Empty(mobile.Configurations);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_service_that_throws_neither_reaches_the_caller_nor_stops_the_other(bool appLogThrows)
    {
        MakeBothReady();
        // Set after both services are ready, so the failure comes from tracking and not from
        // start-up.
        appLog.Throws = appLogThrows;
        mobile.Throws = !appLogThrows;

        controller.Track("Crime_Solved", "Reward", 250L);
        controller.TrackScreenView("Jail");

        Assert.Equal(appLogThrows ? 0 : 2, appLog.Events.Count);
        Assert.Equal(appLogThrows ? 1 : 0, mobile.Events.Count);
        Assert.Equal(appLogThrows ? 1 : 0, mobile.Screens.Count);
        // One warning per call, since each of the two calls meets the throwing service once,
        // whichever it is.
        Assert.Equal(2, Log.Lines.Count(l => l.StartsWith("Warning: Analytics:", StringComparison.Ordinal)));
    }
}

using System.Globalization;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Platform;

namespace Precinct.Game.Online;

/// <summary>
/// The one door for every report of what the player does: each event goes to the social
/// app-event log (once its client is up) and to the mobile analytics service (once its
/// dependency check has passed and it is configured). A service that isn't ready misses the
/// event; nothing is queued, and no call here ever throws at the game.
/// </summary>
public sealed class AnalyticsController : SceneObject
{
    public const string ScreenViewEvent = "ScreenView";
    public const string ScreenNameParameter = "ScreenName";

    private static readonly TimeSpan MinimumSessionDuration = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    private readonly IAppEventLog appEventLog;
    private readonly IMobileAnalytics mobileAnalytics;
    private readonly ILog log;

    public AnalyticsController(IAppEventLog appEventLog, IMobileAnalytics mobileAnalytics, ILog log)
        : base("AnalyticsController")
    {
        this.appEventLog = appEventLog;
        this.mobileAnalytics = mobileAnalytics;
        this.log = log;
    }

    // Both fields are written by the dependency check's continuation, which may run on a pool thread.
    public volatile DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>True once the mobile service has passed its check and been configured; only then does it get events.</summary>
    public volatile bool firebaseInitialized;

    public void Track(string eventName)
    {
        log.Info("Tracking: " + eventName);
        Send(eventName, null, null);
    }

    /// <summary>An event with a parameter that has a name but no value.</summary>
    public void Track(string eventName, string parameterName)
    {
        log.Info("Tracking: " + eventName + " with parameter: " + parameterName);
        Send(eventName, AnalyticsParameter.Text(parameterName, ""), AnalyticsParameter.NullText(parameterName));
    }

    public void Track(string eventName, string parameterName, string value)
    {
        var parameter = AnalyticsParameter.Text(parameterName, value);
        Send(eventName, parameter, parameter);
    }

    public void Track(string eventName, string parameterName, int value)
    {
        log.Info("Tracking: " + eventName + " parameter: " + parameterName + " with value: " + value.ToString(CultureInfo.InvariantCulture));
        var parameter = AnalyticsParameter.Int(parameterName, value);
        Send(eventName, parameter, parameter);
    }

    public void Track(string eventName, string parameterName, double value)
    {
        var parameter = AnalyticsParameter.Double(parameterName, value);
        Send(eventName, parameter, parameter);
    }

    public void Track(string eventName, string parameterName, long value)
    {
        var parameter = AnalyticsParameter.Long(parameterName, value);
        Send(eventName, parameter, parameter);
    }

    /// <summary>The mobile service has no boolean parameters, so it gets 1 or 0.</summary>
    public void Track(string eventName, string parameterName, bool value)
    {
        Send(eventName, AnalyticsParameter.Bool(parameterName, value), AnalyticsParameter.Int(parameterName, value ? 1 : 0));
    }

    public void TrackScreenView(string screenName)
    {
        log.Info("Tracking Screen View: " + screenName);
        if (appEventLog.IsInitialized)
        {
            SendToAppEventLog(ScreenViewEvent, AnalyticsParameter.Text(ScreenNameParameter, screenName));
        }

        if (firebaseInitialized)
        {
            try
            {
                mobileAnalytics.SetCurrentScreen(screenName);
            }
            catch (Exception ex)
            {
                log.Warning("Analytics: the mobile service refused screen '" + screenName + "': " + ex.Message);
            }
        }
    }

    protected override void OnStart()
    {
        Task<DependencyStatus> check;
        try
        {
            check = mobileAnalytics.CheckDependenciesAsync();
        }
        catch (Exception ex)
        {
            // A check that can't even start is a failed check, reported the same way.
            check = Task.FromException<DependencyStatus>(ex);
        }

        // Synchronously where the check completes, so a check that is already done is handled at once.
        check.ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        // A check that failed outright says nothing more specific than "other".
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            log.Error("Could not resolve all Firebase dependencies: " + status);
            return;
        }

        try
        {
            mobileAnalytics.Configure(true, MinimumSessionDuration, SessionTimeout);
        }
        catch (Exception ex)
        {
            log.Error("Analytics: the mobile service could not be configured: " + ex.Message);
            return;
        }

        firebaseInitialized = true;
    }

    private void Send(string eventName, AnalyticsParameter? appParameter, AnalyticsParameter? mobileParameter)
    {
        if (appEventLog.IsInitialized)
        {
            SendToAppEventLog(eventName, appParameter);
        }

        if (firebaseInitialized)
        {
            try
            {
                mobileAnalytics.LogEvent(eventName, mobileParameter);
            }
            catch (Exception ex)
            {
                log.Warning("Analytics: the mobile service refused '" + eventName + "': " + ex.Message);
            }
        }
    }

    private void SendToAppEventLog(string eventName, AnalyticsParameter? parameter)
    {
        try
        {
            appEventLog.LogEvent(eventName, parameter);
        }
        catch (Exception ex)
        {
            log.Warning("Analytics: the app-event log refused '" + eventName + "': " + ex.Message);
        }
    }
}

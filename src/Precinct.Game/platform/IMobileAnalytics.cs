namespace Precinct.Game.Platform;

/// <summary>
/// The mobile analytics service: it has to check its dependencies and be configured before it
/// takes anything; then it groups events into sessions and tags them with the current screen.
/// </summary>
public interface IMobileAnalytics
{
    /// <summary>Finds out whether the service can run here; the answer comes later, possibly on another thread.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>
    /// Turns collection on or off and sets the session rules: how long a session must last to
    /// count, and how long without an event ends it.
    /// </summary>
    void Configure(bool collectionEnabled, TimeSpan minimumSessionDuration, TimeSpan sessionTimeout);

    void LogEvent(string name, AnalyticsParameter? parameter);

    /// <summary>Records a screen view and tags every later event with this screen.</summary>
    void SetCurrentScreen(string screenName);
}

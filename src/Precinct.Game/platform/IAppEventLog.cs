namespace Precinct.Game.Platform;

/// <summary>The social network's app-event log: named events with at most one parameter each.</summary>
public interface IAppEventLog
{
    /// <summary>False until the social client has started; events sent before that are lost.</summary>
    bool IsInitialized { get; }

    void Initialize();

    void LogEvent(string name, AnalyticsParameter? parameter);
}

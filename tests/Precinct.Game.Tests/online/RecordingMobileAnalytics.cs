/*
 * Stands in for the mobile analytics service in tests by storing its calls in lists. A caller
 * awaits CheckDependenciesAsync, which stays pending until the test calls Answer or Fail, so
 * behaviour before, during and after the check can be observed separately.
 */
using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Online;

/// <summary>
/// A mobile analytics service that keeps every call, with a dependency check the test
/// answers when it chooses.
/// </summary>
internal sealed class RecordingMobileAnalytics : IMobileAnalytics
{
    /// <summary>
    /// Every check returns this one task, so it can be completed once: a second Answer or Fail
    /// throws InvalidOperationException.
    /// </summary>
    private readonly TaskCompletionSource<DependencyStatus> check = new();

    public int CheckCalls { get; private set; }

    public List<(bool collectionEnabled, TimeSpan minimumSessionDuration, TimeSpan sessionTimeout)> Configurations { get; } = new();

    public List<(string name, AnalyticsParameter? parameter)> Events { get; } = new();

    public List<string> Screens { get; } = new();

    public bool Throws { get; set; }

    /// <summary>Every call but the dependency check, counted together.</summary>
    public int UseCount => Configurations.Count + Events.Count + Screens.Count;

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        CheckCalls++;
        return check.Task;
    }

    /// <summary>
    /// Code awaiting the check may resume inside this call, before it returns to the test.
    /// </summary>
    public void Answer(DependencyStatus status) => check.SetResult(status);

    public void Fail(Exception error) => check.SetException(error);

    public void Configure(bool collectionEnabled, TimeSpan minimumSessionDuration, TimeSpan sessionTimeout) =>
        Configurations.Add((collectionEnabled, minimumSessionDuration, sessionTimeout));

    /// <summary>
    /// Throws before adding, so a failed event is not recorded and does not raise UseCount.
    /// Configure does not look at Throws.
    /// </summary>
    public void LogEvent(string name, AnalyticsParameter? parameter)
    {
        if (Throws)
        {
            throw new InvalidOperationException("mobile service is down");
        }

        Events.Add((name, parameter));
    }

    public void SetCurrentScreen(string screenName)
    {
        if (Throws)
        {
            throw new InvalidOperationException("mobile service is down");
        }

        Screens.Add(screenName);
    }
}

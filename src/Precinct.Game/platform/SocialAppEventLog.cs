namespace Precinct.Game.Platform;

/// <summary>The social client's own event log, as the analytics and the store's purchase log see it: it takes events only once the client is initialised.</summary>
public sealed class SocialAppEventLog : IAppEventLog
{
    private readonly ISocialClient client;

    public SocialAppEventLog(ISocialClient client)
    {
        this.client = client;
    }

    public bool IsInitialized => client.IsInitialized;

    /// <summary>The client starts itself (the social sign-in controller asks it to); nothing to do here.</summary>
    public void Initialize()
    {
    }

    public void LogEvent(string name, AnalyticsParameter? parameter)
    {
        if (client.IsInitialized)
        {
            client.LogAppEvent(name, parameter);
        }
    }
}

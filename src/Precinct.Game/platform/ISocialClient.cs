namespace Precinct.Game.Platform;

/// <summary>
/// The social network's client: started once for the application, it reports the app's
/// activations and events, and signs the player in with read permissions. Every answer comes on
/// the main thread, once, later.
/// </summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs when it has tried, whether or not it is now initialised.</summary>
    void Init(Action onInitComplete);

    /// <summary>Tells the network the app was opened or came back to the foreground.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    bool IsLoggedIn { get; }

    /// <summary>The token of the signed-in player, or null.</summary>
    SocialAccessToken? AccessToken { get; }

    void LogOut();

    void LogAppEvent(string name, AnalyticsParameter? parameter);

    void LogPurchase(double price, string currency);
}

/// <summary>The signed-in player's token: their id on the network, the permissions they granted, and the token text the cloud checks (never logged).</summary>
public sealed record SocialAccessToken(string userId, IReadOnlyList<string> permissions, string tokenString);

/// <summary>How a sign-in ended when it did not sign the player in: cancelled by them, or failed (with why).</summary>
public readonly record struct SocialLoginResult(bool cancelled, string? error);

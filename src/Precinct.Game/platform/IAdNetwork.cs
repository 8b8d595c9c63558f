using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The ad network as the game talks to it: initialise once with the app id, then one
/// rewarded-video client and interstitial clients made per ad unit. Every notification comes
/// back later through the main-thread queue the network was attached to, never during the call
/// that asked for it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Binds the network to a scene: its answers go to that scene's main-thread queue, its ads play on that scene's surface. A new scene's attach replaces the old one.</summary>
    void Attach(MainThreadQueue queue, IAdSurface surface);

    /// <summary>Starts the network. No consent is claimed for the player: our house ads collect nothing, so consent stays unknown.</summary>
    void Initialize(string appId);

    /// <summary>The network's one rewarded-video client.</summary>
    IRewardedVideoClient RewardedVideo { get; }

    /// <summary>A new interstitial client for the ad unit; destroy it when done with it.</summary>
    IInterstitialClient CreateInterstitial(string unitId);
}

/// <summary>The one rewarded-video client of the network.</summary>
public interface IRewardedVideoClient
{
    /// <summary>Where the notifications go; setting it replaces the one before, so there is never a second set of handlers.</summary>
    void SetListener(IRewardedVideoListener? listener);

    void Load(string unitId);

    /// <summary>Whether a video is ready now; an ad loaded long ago may have expired.</summary>
    bool IsLoaded { get; }

    void Show();
}

/// <summary>The seven notifications of the rewarded-video client.</summary>
public interface IRewardedVideoListener
{
    void OnVideoLoaded();

    void OnVideoFailedToLoad(string message);

    void OnVideoOpened();

    void OnVideoStarted();

    void OnVideoRewarded(string rewardType, double amount);

    void OnVideoClosed();

    void OnVideoLeftApplication();
}

/// <summary>One interstitial ad for one ad unit.</summary>
public interface IInterstitialClient
{
    void SetListener(IInterstitialListener? listener);

    void Load();

    bool IsLoaded { get; }

    void Show();

    /// <summary>Frees the ad; no notification comes from it afterwards.</summary>
    void Destroy();
}

/// <summary>The five notifications of an interstitial client.</summary>
public interface IInterstitialListener
{
    void OnAdLoaded();

    void OnAdFailedToLoad(string message);

    void OnAdOpened();

    void OnAdClosed();

    void OnAdLeftApplication();
}

/// <summary>Where a simulated ad is drawn: the game's overlay layer.</summary>
public interface IAdSurface
{
    /// <summary>Puts the playing ad on screen.</summary>
    void Present(HouseAdPlay play);

    /// <summary>Takes it away again.</summary>
    void Dismiss(HouseAdPlay play);
}

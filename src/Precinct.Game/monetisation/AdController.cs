using System.Globalization;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Platform;

namespace Precinct.Game.Monetisation;

/// <summary>
/// Rewarded videos and interstitials: keeps one ad ready at all times (a video, else an
/// interstitial), shows it when a place asks, and grants through that place's own attempt; it
/// remembers when the shops last gave a video.
/// </summary>
public sealed class AdController : SceneObject, IRewardedVideoListener, IInterstitialListener
{
    public const string TypeVideo = "video";
    public const string TypeInterstitial = "interstitial";

    /// <summary>Seconds between the checks that ask for a new ad when none is ready or loading.</summary>
    public const float CheckInterval = 30f;

    /// <summary>A load with no answer after this long counts as failed, so the next check asks again.</summary>
    public const float LoadTimeout = 60f;

    /// <summary>A reward may come a little after the close; it still counts within this many seconds.</summary>
    public const float LateRewardGrace = 1f;

    /// <summary>An interstitial earns the reward only when it was open this long (its full length).</summary>
    public const float InterstitialLength = SimulatedAdNetwork.InterstitialLength;

    /// <summary>Seconds after a rewarded shop video before the shop offers the next one.</summary>
    public const long ShopVideoCooldown = 1200;

    public AdController()
        : base("AdController")
    {
    }

    public GameController gameController = null!;

    /// <summary>The ad network of the game's services, and where its house ads are drawn.</summary>
    public IAdNetwork network = null!;
    public IAdSurface adSurface = null!;

    public string admobAppIdAndroid = SimulatedAdNetwork.HouseAppId;
    public string admobRewardedVideoAdUnitIdAndroid = SimulatedAdNetwork.HouseVideoUnit;
    public string admobInterstitialAdUnitIdAndroid = SimulatedAdNetwork.HouseInterstitialUnit;
    public string admobAppIdIOS = SimulatedAdNetwork.HouseAppId;
    public string admobRewardedVideoAdUnitIdIOS = "house-rewarded-video-ios";
    public string admobInterstitialAdUnitIdIOS = "house-interstitial-ios";

    public long lastShopRewardedVideoAdShown;
    public long lastEnergyShopRewardedVideoAdShown;

    public IRewardedVideoClient? rewardBasedVideo { get; private set; }
    public IInterstitialClient? interstitial { get; private set; }

    /// <summary>An ad (video or interstitial) is ready to be shown.</summary>
    public bool rewardedVideoLoaded { get; private set; }

    public bool rewardedVideoLoading { get; private set; }

    /// <summary>Which kind of ad is ready: "video" or "interstitial".</summary>
    public string rewardedVideoType { get; private set; } = TypeVideo;

    /// <summary>The latest show attempt, or none yet.</summary>
    public AdResult? LastAttempt { get; private set; }

    /// <summary>Read-only view of the latest attempt: it has ended.</summary>
    public bool rewardedVideoCompleted => LastAttempt?.completed ?? false;

    /// <summary>Read-only view of the latest attempt: it earned its reward.</summary>
    public bool rewardedVideoRewarded => LastAttempt?.rewarded ?? false;

    /// <summary>An attempt is under way (asked for, playing, or waiting for a late reward).</summary>
    public bool IsShowing => LastAttempt is { completed: false };

    /// <summary>Whether a place may offer a video now: an ad is ready and none is being shown.</summary>
    public bool IsRewardedVideoLoaded => rewardedVideoLoaded && !IsShowing;

    private double nextCheckAt;
    private double loadStartedAt;
    private bool loadingInterstitial;

    private ILog Log => stage!.Context.Log;

    private double Now => stage!.Context.Clock.TimeSinceStart;

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public AdControllerSaveData GetSaveData(AdControllerSaveData? into = null)
    {
        var record = into ?? new AdControllerSaveData();
        record.lastShopRewardedVideoAdShown = lastShopRewardedVideoAdShown;
        record.lastEnergyShopRewardedVideoAdShown = lastEnergyShopRewardedVideoAdShown;
        return record;
    }

    public void LoadSaveGame(AdControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        // A cooldown stamped by a clock since set back starts from now, not from the future.
        long now = TimeUtil.GetUnixTime();
        lastShopRewardedVideoAdShown = SaneTime.LastUsed(data.lastShopRewardedVideoAdShown, now);
        lastEnergyShopRewardedVideoAdShown = SaneTime.LastUsed(data.lastEnergyShopRewardedVideoAdShown, now);
    }

    /// <summary>Whether a shop whose video was last rewarded at <paramref name="lastShown"/> may offer one now: an ad is ready and the 1200 s have passed.</summary>
    public bool IsShopVideoAvailable(long lastShown) => IsRewardedVideoLoaded && IsShopCooldownOver(lastShown, TimeUtil.GetUnixTime());

    public static bool IsShopCooldownOver(long lastShown, long now) => lastShown + ShopVideoCooldown < now;

    /// <summary>
    /// Shows the ready ad for a place (its event prefix in <paramref name="placement"/>) and
    /// returns that attempt. One frame later the ad starts; when it ends the controller calls
    /// <paramref name="onDone"/> with the outcome — on a reward the place grants there, then the
    /// controller tells the "Finished" event, plays the collect sound and saves; without one the
    /// place tells its cancel event there, then the "OOPS" dialog shows. Nothing depends on the
    /// place's screen still being up.
    /// </summary>
    public AdResult ShowRewardedVideo(string placement, Action<AdResult>? onDone)
    {
        var attempt = new AdResult(placement, onDone) { startRequested = true, requestedFrame = stage!.FrameCount };
        if (IsShowing)
        {
            // One ad at a time: a second ask while one plays ends at once, unrewarded.
            Finish(attempt);
            return attempt;
        }

        LastAttempt = attempt;
        return attempt;
    }

    protected override void OnStart()
    {
        // No consent is passed on: the player was never asked, and our house ads collect nothing.
        network.Attach(stage!.MainThread, adSurface);
        network.Initialize(admobAppIdAndroid);
        rewardBasedVideo = network.RewardedVideo;
        rewardBasedVideo.SetListener(this);
        nextCheckAt = Now + CheckInterval;
        CheckRewardedVideoAvailable();
    }

    protected override void Update()
    {
        double now = Now;
        if (now >= nextCheckAt)
        {
            nextCheckAt += CheckInterval;
            if (nextCheckAt <= now)
            {
                nextCheckAt = now + CheckInterval;
            }

            CheckRewardedVideoAvailable();
        }

        if (rewardedVideoLoading && now - loadStartedAt >= LoadTimeout)
        {
            OnLoadTimedOut();
        }

        if (LastAttempt is { completed: false } attempt)
        {
            if (attempt.startRequested && stage!.FrameCount > attempt.requestedFrame)
            {
                Begin(attempt);
            }
            else if (attempt.closed && !attempt.rewarded && now - attempt.closedAt >= LateRewardGrace)
            {
                Finish(attempt);
            }
        }
    }

    /// <summary>Asks for a new ad when none is ready or loading; a ready one that expired meanwhile counts as none.</summary>
    public void CheckRewardedVideoAvailable()
    {
        if (rewardedVideoLoaded && !IsShowing && !ReadyAdIsLoaded())
        {
            rewardedVideoLoaded = false;
        }

        if (!rewardedVideoLoaded && !rewardedVideoLoading)
        {
            RequestRewardBasedVideo();
        }
    }

    public void RequestRewardBasedVideo()
    {
        gameController.analyticsController.Track("RewardedVideoRequested");
        rewardedVideoLoaded = false;
        rewardedVideoLoading = true;
        loadingInterstitial = false;
        loadStartedAt = Now;
        rewardBasedVideo?.Load(admobRewardedVideoAdUnitIdAndroid);
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = network.CreateInterstitial(admobInterstitialAdUnitIdAndroid);
        interstitial.SetListener(this);
        loadingInterstitial = true;
        loadStartedAt = Now;
        interstitial.Load();
    }

    private bool ReadyAdIsLoaded() => rewardedVideoType == TypeVideo ? rewardBasedVideo?.IsLoaded == true : interstitial?.IsLoaded == true;

    private void OnLoadTimedOut()
    {
        Log.Info("[AM] the ad load had no answer after " + LoadTimeout.ToString(CultureInfo.InvariantCulture) + " s");
        if (loadingInterstitial)
        {
            OnAdFailedToLoad("Timed out");
        }
        else
        {
            OnVideoFailedToLoad("Timed out");
        }
    }

    private void Begin(AdResult attempt)
    {
        attempt.startRequested = false;
        gameController.analyticsController.Track(attempt.placement + "Started");
        ShowRewardBasedVideo(attempt);
        Log.Info("[AM] started");
        if (!attempt.completed)
        {
            Log.Info("[AM] waiting for the video to end");
        }
    }

    private void ShowRewardBasedVideo(AdResult attempt)
    {
        attempt.type = rewardedVideoType;
        bool isVideo = rewardedVideoType == TypeVideo;
        if (rewardedVideoLoaded && ReadyAdIsLoaded())
        {
            gameController.analyticsController.Track("RewardedVideoShown", "type", rewardedVideoType);
            attempt.shown = true;
            if (isVideo)
            {
                rewardBasedVideo!.Show();
            }
            else
            {
                interstitial!.Show();
            }

            return;
        }

        // The ad reports at show time that it is not there (it expired): the attempt ends unrewarded, and a new ad is asked for.
        Finish(attempt);
        if (!rewardedVideoLoading)
        {
            RequestRewardBasedVideo();
        }
    }

    private void Finish(AdResult attempt)
    {
        if (attempt.completed)
        {
            return;
        }

        attempt.completed = true;
        Log.Info("[AM] ended");
        if (attempt.rewarded)
        {
            attempt.onDone?.Invoke(attempt);
            gameController.analyticsController.Track(attempt.placement + "Finished");
            gameController.sfxController.PlayCollect();
            Log.Info("[AM] rewarded");
            gameController.Save();
            return;
        }

        Log.Info("[AM] not rewarded");
        attempt.onDone?.Invoke(attempt);
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, "OOPS", "Failed to play the video, please try again later!", "Continue", null, null);
        gameController.navigationController.PresentViewController(dialog);
    }

    private AdResult? Playing(string type) => LastAttempt is { completed: false, shown: true } a && a.type == type ? a : null;

    // ----- the rewarded video's notifications -----

    public void OnVideoLoaded()
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        rewardedVideoType = TypeVideo;
        gameController.analyticsController.Track("RewardedVideoLoaded", "type", TypeVideo);
        rewardedVideoLoaded = true;
        rewardedVideoLoading = false;
    }

    public void OnVideoFailedToLoad(string message)
    {
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        RequestInterstitial();
    }

    public void OnVideoOpened()
    {
        Log.Info("HandleRewardBasedVideoOpened event received");
        if (Playing(TypeVideo) is { } a)
        {
            a.opened = true;
            a.openedAt = Now;
        }
    }

    public void OnVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");

    public void OnVideoRewarded(string rewardType, double amount)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + rewardType);
        if (Playing(TypeVideo) is { } a)
        {
            a.rewarded = true;
            if (a.closed)
            {
                // The reward came after the close, within the grace time.
                Finish(a);
            }
        }
    }

    public void OnVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        var a = Playing(TypeVideo);
        if (a is not null)
        {
            a.closed = true;
            a.closedAt = Now;
        }

        gameController.analyticsController.Track("RewardedVideoCompleted", "type", TypeVideo);
        RequestRewardBasedVideo();
        if (a is { rewarded: true })
        {
            Finish(a);
        }
    }

    public void OnVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // ----- the interstitial's notifications -----

    public void OnAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        rewardedVideoType = TypeInterstitial;
        gameController.analyticsController.Track("RewardedVideoLoaded", "type", TypeInterstitial);
        rewardedVideoLoaded = true;
        rewardedVideoLoading = false;
    }

    /// <summary>Both kinds failed: nothing is asked for before the next check. A show's outcome is not touched.</summary>
    public void OnAdFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        gameController.analyticsController.Track("RewardedVideoFailedToLoad");
        rewardedVideoLoading = false;
        loadingInterstitial = false;
    }

    public void OnAdOpened()
    {
        Log.Info("HandleAdOpened event received");
        if (Playing(TypeInterstitial) is { } a)
        {
            a.opened = true;
            a.openedAt = Now;
        }
    }

    /// <summary>An interstitial earns the reward only when it was opened and stayed open its full length.</summary>
    public void OnAdClosed()
    {
        Log.Info("HandleAdClosed event received");
        var a = Playing(TypeInterstitial);
        if (a is not null)
        {
            a.closed = true;
            a.closedAt = Now;
            a.rewarded = a.opened && a.closedAt - a.openedAt >= InterstitialLength - 0.05;
        }

        gameController.analyticsController.Track("RewardedVideoCompleted", "type", TypeInterstitial);
        RequestRewardBasedVideo();
        if (a is not null)
        {
            Finish(a);
        }
    }

    public void OnAdLeftApplication() => Log.Info("HandleAdLeavingApplication event received");
}

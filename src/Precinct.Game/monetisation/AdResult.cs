namespace Precinct.Game.Monetisation;

/// <summary>
/// One show attempt of a video, with its own outcome: the loading that goes on meanwhile never
/// writes it, so what the player watched is what counts.
/// </summary>
public sealed class AdResult
{
    internal AdResult(string placement, Action<AdResult>? onDone)
    {
        this.placement = placement;
        this.onDone = onDone;
    }

    /// <summary>The event prefix of the place that offered the video ("DoubleMissionRewardedVideo", "FortuneWheelRewardedVideo"…).</summary>
    public readonly string placement;

    internal readonly Action<AdResult>? onDone;

    /// <summary>"video" or "interstitial": the kind of ad shown.</summary>
    public string type { get; internal set; } = AdController.TypeVideo;

    /// <summary>The attempt has ended: closed (and its late reward waited for), or it could not start.</summary>
    public bool completed { get; internal set; }

    /// <summary>The attempt earned its reward.</summary>
    public bool rewarded { get; internal set; }

    internal bool startRequested;
    internal long requestedFrame;
    internal bool shown;
    internal bool opened;
    internal double openedAt;
    internal bool closed;
    internal double closedAt;
}

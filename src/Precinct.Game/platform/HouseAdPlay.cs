using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// One house ad playing: a rewarded video of 15 s whose close is there from the start, or an
/// interstitial of 5 s whose close appears only at its end. The surface draws it and passes the
/// player's close and "Learn more" presses back.
/// </summary>
public sealed class HouseAdPlay
{
    private readonly IClock clock;
    private readonly double startedAt;
    private readonly Action<HouseAdPlay> onClose;
    private readonly Action<HouseAdPlay> onLearnMore;

    internal HouseAdPlay(IClock clock, bool isVideo, float length, Action<HouseAdPlay> onClose, Action<HouseAdPlay> onLearnMore)
    {
        this.clock = clock;
        this.onClose = onClose;
        this.onLearnMore = onLearnMore;
        IsVideo = isVideo;
        Length = length;
        startedAt = clock.TimeSinceStart;
    }

    public bool IsVideo { get; }

    /// <summary>How long the ad runs, in seconds of game time.</summary>
    public float Length { get; }

    public bool IsClosed { get; internal set; }

    /// <summary>Seconds of the ad still to run, 0 once it has ended.</summary>
    public float Remaining => MathF.Max(0f, Length - (float)(clock.TimeSinceStart - startedAt));

    public bool HasEnded => Remaining <= 0f;

    /// <summary>The video's close is there from the start; the interstitial's only once it has run to its end.</summary>
    public bool CanClose => !IsClosed && (IsVideo || HasEnded);

    /// <summary>The player's close: a video closed before its end earns nothing.</summary>
    public void Close()
    {
        if (!IsClosed)
        {
            onClose(this);
        }
    }

    /// <summary>The player's "Learn more": reported as leaving the app; nothing opens.</summary>
    public void LearnMore()
    {
        if (!IsClosed)
        {
            onLearnMore(this);
        }
    }
}

namespace Precinct.Game.Station;

/// <summary>
/// The clock of one of the room overlay's small animations (hammer swing, bobbing arrow, payout
/// floater): it plays once or loops, and tells how far through its cycle it is. The overlay
/// moves its pictures from that.
/// </summary>
public sealed class OverlayAnimation
{
    public OverlayAnimation(float duration, bool loop)
    {
        this.duration = duration;
        this.loop = loop;
    }

    public readonly float duration;

    public readonly bool loop;

    public float time { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>How far through the cycle, 0 to 1.</summary>
    public float progress => duration > 0f ? time / duration : 1f;

    public void Play() => isPlaying = true;

    public void Rewind() => time = 0f;

    public void Stop()
    {
        isPlaying = false;
        time = 0f;
    }

    /// <summary>Moves the clock on while playing; a one-shot animation stops at its end.</summary>
    public void Advance(float deltaTime)
    {
        if (!isPlaying)
        {
            return;
        }

        time += deltaTime;
        if (time < duration)
        {
            return;
        }

        if (loop && duration > 0f)
        {
            time %= duration;
        }
        else
        {
            time = duration;
            isPlaying = false;
        }
    }
}

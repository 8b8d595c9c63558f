namespace Precinct.Engine.Scene;

/// <summary>What a routine waits for before its next step: the next frame, some seconds of game time, or a condition.</summary>
public readonly struct Wait
{
    private Wait(float seconds, Func<bool>? until)
    {
        Seconds = seconds;
        Until = until;
    }

    public float Seconds { get; }

    public Func<bool>? Until { get; }

    public static Wait NextFrame => default;

    public static Wait ForSeconds(float seconds) => new(seconds, null);

    public static Wait ForCondition(Func<bool> condition) => new(0f, condition);
}

namespace Precinct.Game.Core;

/// <summary>Checks on times read from a save: a damaged value must not stall a timer for centuries or overflow it.</summary>
public static class SaneTime
{
    /// <summary>Ten years: no timer of the game reaches further ahead.</summary>
    private const long Horizon = 10L * 366 * 24 * 3600;

    /// <summary>The saved time if it lies between 1970 and ten years from now; otherwise now.</summary>
    public static long OrNow(long saved, long now) => saved >= 0 && saved <= now + Horizon ? saved : now;

    /// <summary>For timers where -1 means "not running" and 1 means "finished": those stay, anything impossible becomes -1.</summary>
    public static long TimerOrOff(long saved, long now) => saved == -1 || (saved >= 0 && saved <= now + Horizon) ? saved : -1;
}

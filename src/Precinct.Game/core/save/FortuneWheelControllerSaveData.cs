/*
 * Spin times here start at 0, which SaneTime.LastUsed takes as never used.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The fortune wheel's timers.</summary>
public sealed class FortuneWheelControllerSaveData
{
    public long lastDefaultSpinUsedTime;

    public long lastVideoSpinUsedTime;

    public bool didWatchVideoForSpin;
}

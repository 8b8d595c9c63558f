using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Monetisation;

/// <summary>The fortune wheel's timers: when the free spin and the video spin were last used.</summary>
public sealed class FortuneWheelController : SceneObject
{
    public FortuneWheelController()
        : base("FortuneWheelController")
    {
    }

    public GameController gameController = null!;
    public long lastDefaultSpinUsedTime;
    public long lastVideoSpinUsedTime;
    public bool didWatchVideoForSpin;

    public FortuneWheelControllerSaveData GetSaveData() => new()
    {
        lastDefaultSpinUsedTime = lastDefaultSpinUsedTime,
        lastVideoSpinUsedTime = lastVideoSpinUsedTime,
        didWatchVideoForSpin = didWatchVideoForSpin,
    };

    /// <summary>
    /// The three fields start from zero, then take the saved values when there are some; a spin
    /// time a clock set back since left ahead of now counts as now.
    /// </summary>
    public void LoadSaveGame(FortuneWheelControllerSaveData? data)
    {
        lastDefaultSpinUsedTime = 0;
        lastVideoSpinUsedTime = 0;
        didWatchVideoForSpin = false;
        if (data is not null)
        {
            long now = TimeUtil.GetUnixTime();
            lastDefaultSpinUsedTime = SaneTime.LastUsed(data.lastDefaultSpinUsedTime, now);
            lastVideoSpinUsedTime = SaneTime.LastUsed(data.lastVideoSpinUsedTime, now);
            didWatchVideoForSpin = data.didWatchVideoForSpin;
        }
    }
}

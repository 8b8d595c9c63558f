using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Monetisation;

/// <summary>The running offers: the level-up offer and the fast-forward week.</summary>
public sealed class PromotionsController : SceneObject
{
    public PromotionsController()
        : base("PromotionsController")
    {
    }

    /// <summary>The level-up offer runs for 12 hours after the level that starts it.</summary>
    public const long LevelUpOfferSeconds = 43200;

    /// <summary>Fast forward runs for 7 days after it is bought.</summary>
    public const long FastForwardSeconds = 604800;

    public GameController gameController = null!;
    public long levelUpPromotionExpireTime;
    public int levelUpPromotionLevel;
    public long fastForwardExpireTime;

    /// <summary>While fast forward runs, constructions, upgrades, trainings and recoveries take half the time.</summary>
    public bool IsFastForwardActive() => TimeUtil.GetTimeRemaining(fastForwardExpireTime) > 0;

    // ----- work under fast forward -----
    // Constructions, upgrades, trainings and recoveries count their work at double speed inside the
    // fast-forward week and at normal speed outside it, so a timer keeps its end when the week begins
    // or ends. The week is the one that ends at the saved expiry.

    private long FastForwardStartTime => fastForwardExpireTime - FastForwardSeconds;

    /// <summary>When <paramref name="workSeconds"/> of normal-speed work begun at <paramref name="start"/> are done.</summary>
    public long GetWorkEndTime(long start, long workSeconds) => BoostedWork.EndTime(start, workSeconds, FastForwardStartTime, fastForwardExpireTime);

    /// <summary>Seconds of normal-speed work done between <paramref name="start"/> and <paramref name="now"/>.</summary>
    public long GetWorkDone(long start, long now) => BoostedWork.Done(start, now, FastForwardStartTime, fastForwardExpireTime);

    /// <summary>The start that gives <paramref name="workDone"/> seconds of normal-speed work done by <paramref name="now"/>.</summary>
    public long GetWorkStartFor(long workDone, long now) => BoostedWork.StartFor(workDone, now, FastForwardStartTime, fastForwardExpireTime);

    public PromotionsControllerSaveData GetSaveData() => new()
    {
        levelUpPromotionExpireTime = levelUpPromotionExpireTime,
        levelUpPromotionLevel = levelUpPromotionLevel,
        fastForwardExpireTime = fastForwardExpireTime,
    };

    /// <summary>An expiry a clock set back since left too far ahead ends at most one whole offer from now.</summary>
    public void LoadSaveGame(PromotionsControllerSaveData? data)
    {
        long now = TimeUtil.GetUnixTime();
        levelUpPromotionExpireTime = SaneTime.Expiry(data?.levelUpPromotionExpireTime ?? 0, now, LevelUpOfferSeconds);
        levelUpPromotionLevel = data?.levelUpPromotionLevel ?? 0;
        fastForwardExpireTime = SaneTime.Expiry(data?.fastForwardExpireTime ?? 0, now, FastForwardSeconds);
    }
}

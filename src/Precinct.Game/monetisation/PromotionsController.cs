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

    public GameController gameController = null!;
    public long levelUpPromotionExpireTime;
    public int levelUpPromotionLevel;
    public long fastForwardExpireTime;

    /// <summary>While fast forward runs, constructions, upgrades, trainings and recoveries take half the time.</summary>
    public bool IsFastForwardActive() => TimeUtil.GetTimeRemaining(fastForwardExpireTime) > 0;

    public PromotionsControllerSaveData GetSaveData() => new()
    {
        levelUpPromotionExpireTime = levelUpPromotionExpireTime,
        levelUpPromotionLevel = levelUpPromotionLevel,
        fastForwardExpireTime = fastForwardExpireTime,
    };

    public void LoadSaveGame(PromotionsControllerSaveData? data)
    {
        levelUpPromotionExpireTime = data?.levelUpPromotionExpireTime ?? 0;
        levelUpPromotionLevel = data?.levelUpPromotionLevel ?? 0;
        fastForwardExpireTime = data?.fastForwardExpireTime ?? 0;
    }
}

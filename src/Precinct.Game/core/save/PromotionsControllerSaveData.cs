/*
 * Holds offer expiries as absolute times; SaneTime.Expiry takes 0 as no offer.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The running offers.</summary>
public sealed class PromotionsControllerSaveData
{
    public long levelUpPromotionExpireTime;

    public int levelUpPromotionLevel;

    public long fastForwardExpireTime;
}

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

    /// <summary>The level-up offer's store product; empty, neither offer is sold.</summary>
    public string levelUpPromotionSkuId = "";

    public string fastForwardSkuId = "";

    /// <summary>What the level-up offer grants, every entry of it.</summary>
    public Bundle levelUpReward = new();

    /// <summary>The level-up offer's badge text.</summary>
    public string extraValueText = "";

    public long levelUpPromotionExpireTime;
    public int levelUpPromotionLevel;
    public long fastForwardExpireTime;

    /// <summary>While fast forward runs, constructions, upgrades, trainings and recoveries take half the time.</summary>
    public bool IsFastForwardActive() => TimeUtil.GetTimeRemaining(fastForwardExpireTime) > 0;

    public bool IsLevelUpDiscountAvailable() => TimeUtil.GetTimeRemaining(levelUpPromotionExpireTime) > 0;

    /// <summary>The two promotions' store products, the level-up offer first; none when the level-up sku is empty.</summary>
    public List<string> GetIAPSKUs() => levelUpPromotionSkuId.Length > 0 ? new List<string> { levelUpPromotionSkuId, fastForwardSkuId } : new List<string>();

    /// <summary>
    /// A fast-forward week was paid: it runs 7 days from now and halves the map missions under
    /// way. Paid again while it runs (a purchase approved late; the buy button is hidden
    /// meanwhile), the week starts again from now, and the missions, halved once already, stay.
    /// </summary>
    public void StartFastForward(long now)
    {
        bool running = fastForwardExpireTime > now;
        fastForwardExpireTime = now + FastForwardSeconds;
        if (!running)
        {
            gameController.missionController.OnFastForwardStarted();
        }
    }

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

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public PromotionsControllerSaveData GetSaveData(PromotionsControllerSaveData? into = null)
    {
        var record = into ?? new PromotionsControllerSaveData();
        record.levelUpPromotionExpireTime = levelUpPromotionExpireTime;
        record.levelUpPromotionLevel = levelUpPromotionLevel;
        record.fastForwardExpireTime = fastForwardExpireTime;
        return record;
    }

    /// <summary>An expiry a clock set back since left too far ahead ends at most one whole offer from now.</summary>
    public void LoadSaveGame(PromotionsControllerSaveData? data)
    {
        long now = TimeUtil.GetUnixTime();
        levelUpPromotionExpireTime = SaneTime.Expiry(data?.levelUpPromotionExpireTime ?? 0, now, LevelUpOfferSeconds);
        levelUpPromotionLevel = data?.levelUpPromotionLevel ?? 0;
        fastForwardExpireTime = SaneTime.Expiry(data?.fastForwardExpireTime ?? 0, now, FastForwardSeconds);
    }
}

namespace Precinct.Game.Core;

/// <summary>
/// Checks on times read from a save: a damaged value must not stall a timer for centuries or
/// overflow it, and a clock that ran ahead once (then was put right) must not stall the station
/// for as long as it was ahead.
/// </summary>
public static class SaneTime
{
    /// <summary>
    /// Every time the game saves is a start time, never in the future; five minutes leave room
    /// for a clock nudged by time synchronisation between two runs.
    /// </summary>
    public const long Horizon = 5L * 60;

    /// <summary>The saved time if it lies between 1970 and a few minutes from now; otherwise now.</summary>
    public static long OrNow(long saved, long now) => saved >= 0 && saved <= now + Horizon ? saved : now;

    /// <summary>Ten years: no clock that ran ahead goes further, so a time beyond that is damage, not a wrong clock.</summary>
    private const long FarHorizon = 10L * 366 * 24 * 3600;

    /// <summary>
    /// For timers where -1 means "not running" and 1 means "finished": those stay; a start a wrong
    /// clock put ahead starts now, so the work goes on; anything impossible becomes -1.
    /// </summary>
    public static long TimerOrOff(long saved, long now) => saved switch
    {
        -1 => -1,
        < 0 => -1,
        _ when saved <= now + Horizon => saved,
        _ when saved <= now + FarHorizon => now,
        _ => -1,
    };

    /// <summary>
    /// How far ahead of the clock a saved "last used" time may lie and still stand: the clock of
    /// the same machine, read a moment apart. A wheel spin or a shop video is stamped with the
    /// clock when it happens, so anything further ahead was stamped by a clock since set back.
    /// </summary>
    public const long LastUsedSlack = 5;

    /// <summary>
    /// A saved "when was this last used" time. Up to a few seconds ahead of now it stands; further
    /// ahead the clock was set back since, and it counts as now, so the wait runs from now rather
    /// than for as long as the clock went back. Below zero it is damage and counts as never used (0).
    /// </summary>
    public static long LastUsed(long saved, long now) => saved switch
    {
        < 0 => 0,
        _ when saved > now + LastUsedSlack => now,
        _ => saved,
    };

    /// <summary>
    /// A saved expiry of something that lasts <paramref name="length"/> seconds from when it began,
    /// so it lies ahead of now by nature. Only an expiry further ahead than one whole length (and a
    /// few seconds) shows a clock set back since; it then ends one length from now, never later,
    /// so the player keeps what they had without gaining from the clock. 0 or below means none (0).
    /// </summary>
    public static long Expiry(long saved, long now, long length) => saved switch
    {
        <= 0 => 0,
        _ when saved > now + length + LastUsedSlack => now + length,
        _ => saved,
    };

    /// <summary>The wheel's spin times, the shops' video cooldowns and the two offers, as a save (or a clock gone back) left them.</summary>
    public static void ClampMonetisationTimes(GameController g, long now)
    {
        var wheel = g.fortuneWheelController;
        wheel.lastDefaultSpinUsedTime = LastUsed(wheel.lastDefaultSpinUsedTime, now);
        wheel.lastVideoSpinUsedTime = LastUsed(wheel.lastVideoSpinUsedTime, now);
        var ads = g.adController;
        ads.lastShopRewardedVideoAdShown = LastUsed(ads.lastShopRewardedVideoAdShown, now);
        ads.lastEnergyShopRewardedVideoAdShown = LastUsed(ads.lastEnergyShopRewardedVideoAdShown, now);
        var offers = g.promotionsController;
        offers.levelUpPromotionExpireTime = Expiry(offers.levelUpPromotionExpireTime, now, Monetisation.PromotionsController.LevelUpOfferSeconds);
        offers.fastForwardExpireTime = Expiry(offers.fastForwardExpireTime, now, Monetisation.PromotionsController.FastForwardSeconds);
    }

    /// <summary>
    /// The clock went back while the game ran: every timer it put in the future starts now, as it
    /// would had the game been closed and opened again, so no timer shows a day too much and none
    /// stands still until the clock catches up.
    /// </summary>
    public static void RestartTimersAhead(GameController g, long now)
    {
        foreach (var room in g.roomsController.rooms)
        {
            room.stateStartTime = OrNow(room.stateStartTime, now);
            room.regenStartTime = OrNow(room.regenStartTime, now);
        }

        foreach (var member in g.staffController.staffs)
        {
            member.trainStartTime = TimerOrOff(member.trainStartTime, now);
            member.recoverStartTime = TimerOrOff(member.recoverStartTime, now);
        }

        foreach (var currency in g.walletController.currencies)
        {
            currency.regenStartTime = OrNow(currency.regenStartTime, now);
        }

        foreach (var mission in g.missionController.activeMissions)
        {
            mission.stateStartTime = OrNow(mission.stateStartTime, now);
        }

        foreach (var coldCase in g.idleMissionController.activeMissions)
        {
            coldCase.stateStartTime = OrNow(coldCase.stateStartTime, now);
        }

        ClampMonetisationTimes(g, now);
    }
}

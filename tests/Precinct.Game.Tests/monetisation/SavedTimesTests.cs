using Precinct.Engine.Core;
using Precinct.Game.Core;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Monetisation;

/// <summary>
/// The wheel's spin times, the shops' video cooldowns and the offers' ends, once the clock was set
/// back: a "last used" time ahead of the clock counts as now, and an offer keeps at most its whole
/// length, so no wait lasts as long as the clock went back and no offer grows.
/// </summary>
public class SavedTimesTests
{
    private const long Now = 1_800_000_000;
    private const long Day = 24 * 3600;
    private const long Week = PromotionsController.FastForwardSeconds;
    private const long HalfDay = PromotionsController.LevelUpOfferSeconds;

    [Theory]
    [InlineData(0, 0)] // never used
    [InlineData(Now - 3600, Now - 3600)]
    [InlineData(Now, Now)]
    [InlineData(Now + 5, Now + 5)] // a clock read a moment apart
    [InlineData(Now + 6, Now)]
    [InlineData(Now + 3 * Day, Now)]
    [InlineData(-7, 0)] // damage: counts as never
    public void A_last_used_time_stands_up_to_a_few_seconds_ahead_and_further_ahead_counts_as_now(long saved, long expected) =>
        Assert.Equal(expected, SaneTime.LastUsed(saved, Now));

    [Theory]
    [InlineData(0, Week, 0)] // none
    [InlineData(-1, Week, 0)]
    [InlineData(Now - 60, Week, Now - 60)] // ended: stays ended
    [InlineData(Now + 3 * Day, Week, Now + 3 * Day)]
    [InlineData(Now + Week, Week, Now + Week)] // bought this second
    [InlineData(Now + Week + 5, Week, Now + Week + 5)]
    [InlineData(Now + Week + 6, Week, Now + Week)]
    [InlineData(Now + 30 * Day, Week, Now + Week)]
    [InlineData(Now + HalfDay, HalfDay, Now + HalfDay)]
    [InlineData(Now + 2 * Day, HalfDay, Now + HalfDay)]
    public void An_expiry_is_only_clamped_when_it_lies_further_ahead_than_its_whole_length(long saved, long length, long expected) =>
        Assert.Equal(expected, SaneTime.Expiry(saved, Now, length));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Times_stamped_by_a_clock_three_days_ahead_run_from_now_once_it_is_put_back(bool closedBetween)
    {
        var ahead = new TestGame(utcStart: TestGame.DefaultStart.AddDays(3));
        long aheadNow = UnixNow(ahead);
        Stamp(ahead.Game, aheadNow);
        ahead.Game.Save();

        var back = ahead;
        if (closedBetween)
        {
            back = ahead.Reopen(TimeSpan.FromDays(-3));
        }
        else
        {
            back.Wait(TimeSpan.FromDays(-3));
        }

        long now = UnixNow(back);
        var g = back.Game;
        Assert.Equal(
            new[] { now, now, now, now, now + HalfDay, now + Week },
            new[]
            {
                g.fortuneWheelController.lastDefaultSpinUsedTime, g.fortuneWheelController.lastVideoSpinUsedTime,
                g.adController.lastShopRewardedVideoAdShown, g.adController.lastEnergyShopRewardedVideoAdShown,
                g.promotionsController.levelUpPromotionExpireTime, g.promotionsController.fastForwardExpireTime,
            });
        Assert.True(g.promotionsController.IsFastForwardActive());
    }

    [Fact]
    public void Times_from_a_right_clock_are_read_back_as_they_were_saved()
    {
        var game = new TestGame();
        long now = UnixNow(game);
        Stamp(game.Game, now - 600);
        game.Game.Save();

        var g = game.Reopen(TimeSpan.FromMinutes(1)).Game;

        Assert.Equal(
            new[] { now - 600, now - 600, now - 600, now - 600, now - 600 + HalfDay, now - 600 + Week },
            new[]
            {
                g.fortuneWheelController.lastDefaultSpinUsedTime, g.fortuneWheelController.lastVideoSpinUsedTime,
                g.adController.lastShopRewardedVideoAdShown, g.adController.lastEnergyShopRewardedVideoAdShown,
                g.promotionsController.levelUpPromotionExpireTime, g.promotionsController.fastForwardExpireTime,
            });
    }

    /// <summary>Spins the wheel, watches both shop videos and starts both offers at <paramref name="at"/>.</summary>
    private static void Stamp(GameController g, long at)
    {
        g.fortuneWheelController.lastDefaultSpinUsedTime = at;
        g.fortuneWheelController.lastVideoSpinUsedTime = at;
        g.adController.lastShopRewardedVideoAdShown = at;
        g.adController.lastEnergyShopRewardedVideoAdShown = at;
        g.promotionsController.levelUpPromotionExpireTime = at + HalfDay;
        g.promotionsController.levelUpPromotionLevel = 5;
        g.promotionsController.fastForwardExpireTime = at + Week;
    }

    private static long UnixNow(TestGame game) => ((IClock)game.Host.Clock).UnixSeconds;
}

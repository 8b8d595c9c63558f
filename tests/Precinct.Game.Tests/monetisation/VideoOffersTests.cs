/*
 * Plays rewarded videos from the button to the payout on the headless ad network, where loads and
 * shows are scripted and time is run by hand. Both tests begin with WithVideo, which leaves a
 * loaded video behind, then tap the offer, let the show run out and check what was paid, reported
 * and stored. The cooldown stamps and the wheel's earned spin are read from the game's controllers
 * afterwards.
 */
using Precinct.Game.Economy;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Monetisation;

/// <summary>The shops' free offers and the wheel's extra spin, watched through the simulated ad network as a player would.</summary>
public sealed class VideoOffersTests
{
    /// <summary>A game whose first video has loaded, with the ads watched to the end unless a show is scripted.</summary>
    private static TestGame WithVideo()
    {
        var game = new TestGame();
        game.Headless.Ads.AutoWatch = true;
        // The outcome has to be scripted before time runs, because the load takes place within the
        // 7 s that follow.
        game.Headless.Ads.ScriptVideoLoad(AdLoadOutcome.Fill);
        game.Host.RunFor(7f);
        // Stops here if the video did not arrive; otherwise the tests would fail later on a
        // missing button or badge.
        Assert.True(game.Game.adController.IsRewardedVideoLoaded);
        return game;
    }

    /// <summary>
    /// Relies on the caption being the button's first child; the cast throws if another element is
    /// put before it.
    /// </summary>
    private static string Caption(TestGame game, string button) => ((Engine.UI.UILabel)game.Host.Find<Engine.UI.UIButton>(button).GetChild(0)).text;

    public static TheoryData<string, string, string, int, bool> Shops => new()
    {
        // shop button, shop name, event prefix, currency paid, watched to the end
        { "BuyGemsButton", "BuyGemsVC", "GemsShopRewardedVideo", Currency.DiamondsId, true },
        { "BuyGemsButton", "BuyGemsVC", "GemsShopRewardedVideo", Currency.DiamondsId, false },
        { "BuyEnergyButton", "BuyEnergyVC", "EnergyShopRewardedVideo", Currency.EnergyId, true },
        { "BuyEnergyButton", "BuyEnergyVC", "EnergyShopRewardedVideo", Currency.EnergyId, false },
    };

    [Theory]
    [MemberData(nameof(Shops))]
    public void A_shops_free_offer_plays_a_video_and_pays_that_offer_once_only_when_watched(string button, string shop, string prefix, int currency, bool watched)
    {
        var game = WithVideo();
        if (currency == Currency.EnergyId)
        {
            game.SetBalance(Currency.EnergyId, 0);
        }

        if (!watched)
        {
            // A scripted show takes precedence over AutoWatch: this one is closed after 2 s,
            // before the reward is earned.
            game.Headless.Ads.ScriptShow(AdShowScript.CloseAfter(2f));
        }

        string badge = currency == Currency.DiamondsId ? "GemsShopVideoIcon" : "EnergyShopVideoIcon";
        Assert.True(game.Host.IsShown(badge), "the HUD does not mark the free video");
        game.Host.Tap(button);
        var vc = (Precinct.Game.Monetisation.ShopVC)game.Host.Find<Engine.Scene.SceneObject>(shop);
        // The position in the full list also names the button. That holds only while a video is
        // ready, since the shop otherwise leaves this offer out.
        int index = vc.itemList.FindIndex(b => b.priceType == Precinct.Game.Monetisation.PriceType.RewardedVideo);
        int amount = vc.itemList[index].bundleEntries[0].objectAmount;
        Assert.Equal("Watch Ad", Caption(game, shop + "BuyButton" + index));
        int before = game.Game.walletController.GetBalance(currency);
        int mark = game.EventMark();

        // The free offer is last in the list: scrolled to, as a player would.
        game.Host.RunFor(1f);
        game.Host.Wheel(game.Stage.ScreenSize / 2f, -20f);
        game.Host.RunFor(1f);
        game.Host.Tap(shop + "BuyButton" + index);
        game.Host.RunFor(20f);

        Assert.Equal(before + (watched ? amount : 0), game.Game.walletController.GetBalance(currency));
        Assert.Equal(1, game.CountEvents(prefix + "Started", mark));
        // A show ends in either Finished or Canceled: the watched case expects counts of 1 and 0,
        // the other 0 and 1.
        Assert.Equal(watched ? 1 : 0, game.CountEvents(prefix + "Finished", mark));
        Assert.Equal(watched ? 0 : 1, game.CountEvents(prefix + "Canceled", mark));
        if (!watched)
        {
            Assert.Equal("OOPS", game.Host.TextOf("HeaderText"));
        }

        // A watched offer rests for its cooldown; one not watched can be tried again at once.
        long lastShown = currency == Currency.DiamondsId ? game.Game.adController.lastShopRewardedVideoAdShown : game.Game.adController.lastEnergyShopRewardedVideoAdShown;
        Assert.Equal(watched, lastShown > 0);
        game.Host.Step();
        // After a watched video the cooldown hides the badge. After one closed early it depends on
        // whether the next video has loaded by now, so the expected value is asked of the
        // controller.
        Assert.Equal(!watched && game.Game.adController.IsRewardedVideoLoaded, game.Host.IsShown(badge));
    }

    [Fact]
    public void The_wheels_video_earns_a_spin_that_is_saved_until_used()
    {
        var game = WithVideo();
        game.Host.Tap("FortuneWheelButton");
        // Uses up the daily spin first, so that the wheel has a reason to offer its video.
        game.Host.Tap("SpinButton");
        game.Host.RunFor(12f);
        game.Host.Tap("ContinueButton");
        Assert.False(game.Game.fortuneWheelController.IsDailySpinAvailable());
        game.Host.RunFor(8f);
        // Checked again because about 20 s have passed since the first load.
        Assert.True(game.Game.adController.IsRewardedVideoLoaded);
        Assert.Equal("Watch Ad", Caption(game, "RvButton"));
        int mark = game.EventMark();

        game.Host.Tap("RvButton");
        game.Host.RunFor(20f);

        Assert.True(game.Game.fortuneWheelController.didWatchVideoForSpin);
        Assert.Equal(1, game.CountEvents("FortuneWheelRewardedVideoStarted", mark));
        Assert.Equal(1, game.CountEvents("FortuneWheelRewardedVideoFinished", mark));
        var again = game.Reopen(TimeSpan.FromMinutes(1));
        // The daily spin is already used, so a spin offered after reopening rests on the earned
        // one having been saved.
        Assert.True(again.Game.fortuneWheelController.IsSpinAvailable());
    }
}

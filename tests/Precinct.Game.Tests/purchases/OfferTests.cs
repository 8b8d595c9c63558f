/*
 * Plays the two timed offers through a headless game: tapping HUD buttons, paying on the sheet and
 * reading back labels, balances and mission times. Most tests start from Shopping.ReadyGame, while
 * the two on store registration start a game directly. Simulated time moves only when the host is
 * stepped or run, so countdowns and expiry can be checked exactly, and a short run of 0.3 seconds
 * after a tap lets the screen change finish. Expiry times are absolute seconds on the game's
 * clock, with zero for an offer that has ended.
 */
using System.Numerics;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Purchases;

/// <summary>The level-up offer and fast forward: when they open, what they show, what buying them does, and what the HUD shows meanwhile.</summary>
public class OfferTests
{
    /// <summary>
    /// The number is the level being left, so 9 means that level 10 is reached. Leaving 8 or 10
    /// reaches 9 or 11, and neither opens the offer.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    [InlineData(10, false)]
    public void Reaching_level_ten_opens_a_twelve_hour_offer_that_names_it_and_the_hud_shows_its_button(int levelLeft, bool opens)
    {
        var game = Shopping.ReadyGame();
        game.Game.hudVC.rewardsVC.SetupForLevelUp(new LevelUp { level = levelLeft });
        // One step lets the HUD pick up the new offer before its button is looked for.
        game.Host.Step();

        Assert.Equal(opens, game.Host.IsShown("LevelUpPromotionButton"));
        if (!opens)
        {
            return;
        }

        Assert.Equal("12h0m", game.Host.TextOf("LevelUpPromotionTimeLabel"));
        game.Host.Tap("LevelUpPromotionButton");
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.levelUpPromotionVC;
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Equal("You've reached <color=#FFE678>level 10</color>, this special offer will help you to progress even faster!", vc.discountInfoLabel.text);
        Assert.Equal("This special offer expires in <color=#FFE678>12h0m!</color>", vc.expiresLabel.text);
        Assert.Equal(new[] { "+500", "+25k", "+3" }, new[] { vc.item0label.text, vc.item1label.text, vc.item2label.text });
        Assert.Equal("$4.99", vc.priceLabel.text);
        Assert.Equal(1, game.CountEvents("LevelUpPromotionOpened"));

        // Just over 61 seconds leaves a little under 11h59m, and the label drops the seconds
        // instead of rounding up, so it reads 11h58m.
        game.Host.RunFor(61f);
        Assert.Equal("This special offer expires in <color=#FFE678>11h58m!</color>", vc.expiresLabel.text);
    }

    [Fact]
    public void Buying_the_offer_grants_every_entry_ends_the_offer_and_shows_the_bundle()
    {
        var game = Shopping.ReadyGame();
        var g = game.Game;
        // The equipment goes in up to its maximum: one short of full, one of the three fits.
        var armor = g.inventoryController.GetItem(1)!;
        // Tops the item up to one below its maximum: with a maximum of 10 and 4 held, it adds 5 to
        // make 9.
        g.inventoryController.Add(1, armor.maxAmount - 1 - armor.amount);
        int diamonds = g.walletController.GetBalance(Currency.DiamondsId);
        int coins = g.walletController.GetBalance(Currency.CoinsId);

        game.OpenAndBuy(Shopping.SellerNamed("levelup"));
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);

        Assert.Equal(diamonds + 500, g.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(coins + 25000, g.walletController.GetBalance(Currency.CoinsId));
        // Only one of the three pieces fits and the rest are dropped, yet the reward cell checked
        // below still shows the full "+3" of the bundle.
        Assert.Equal(armor.maxAmount, g.inventoryController.GetAmount(1));
        // The time and the level are both reset, which ends the offer long before its twelve hours
        // are up.
        Assert.Equal(0, g.promotionsController.levelUpPromotionExpireTime);
        Assert.Equal(0, g.promotionsController.levelUpPromotionLevel);
        Assert.False(game.Host.IsShown("LevelUpPromotionButton"));

        var rewards = g.hudVC.rewardsVC;
        Assert.Same(rewards, g.navigationController.Top);
        // A single entry on the stack means that the offer screen was removed, not just covered by
        // the rewards.
        Assert.Single(g.navigationController.Stack);
        Assert.Equal("The payment was completed!", rewards.descriptionText.text);
        Assert.Equal(new[] { "+500", "+25k", "+3" }, rewards.Cells.Select(c => c.label.text));
        Assert.Equal(RewardCell.Item, rewards.Cells[2].mode);
        Assert.Equal(1, game.CountEvents("LevelUpPromotionIAPFinished"));

        // The grant was saved with the offer's end.
        var again = game.Reopen(TimeSpan.FromMinutes(1));
        Assert.Equal(diamonds + 500, again.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.False(again.Game.promotionsController.IsLevelUpDiscountAvailable());
    }

    [Fact]
    public void At_its_end_an_open_offer_can_no_longer_be_bought_but_a_purchase_paid_before_is_still_granted()
    {
        var game = Shopping.ReadyGame();
        var g = game.Game;
        int coins = g.walletController.GetBalance(Currency.CoinsId);
        game.OpenAndBuy(Shopping.SellerNamed("levelup"));
        game.PayOnSheet();
        // The offer ends while the store's answer is on its way.
        g.promotionsController.levelUpPromotionExpireTime = game.Now();
        game.Host.RunFor(Shopping.AnswerWait);

        // Paid before the end: granted all the same.
        Assert.Equal(coins + 25000, g.walletController.GetBalance(Currency.CoinsId));
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);

        game.StartLevelUpOffer();
        // Cuts the new offer to three seconds, so that it runs out while its screen is open.
        g.promotionsController.levelUpPromotionExpireTime = game.Now() + 3;
        game.Host.Tap("LevelUpPromotionButton");
        game.Host.RunFor(0.3f);
        var vc = g.hudVC.levelUpPromotionVC;
        Assert.True(vc.buyButton.interactable);
        // Together with the 0.3 seconds above, this passes the three-second limit.
        game.Host.RunFor(3.5f);
        Assert.False(vc.buyButton.interactable);
        Assert.Equal("Expired", vc.priceLabel.text);
        Assert.Equal("This special offer expires in <color=#FFE678>0s!</color>", vc.expiresLabel.text);
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // refuses an expired offer and opens no payment sheet.
        vc.OnBuyPressed();
        game.Host.Step();
        Assert.Null(game.Store().OpenSheet);
    }

    [Fact]
    public void Buying_fast_forward_halves_the_missions_under_way_starts_the_week_and_shows_the_bonus()
    {
        var game = Shopping.ReadyGame();
        var g = game.Game;
        // A mission with a duration of 600 and a state duration of 400; the purchase must halve
        // both, to 300 and 200.
        var started = game.StartedMission(600, 400);
        game.Host.Tap("FastForwardButton");
        game.Host.RunFor(0.3f);
        var vc = g.hudVC.fastForwardVC;
        Assert.Equal(FastForwardVC.InactiveText, vc.timeRemainingText.text);
        Assert.Equal("$2.99", vc.buyButtonText.text);
        Assert.False(vc.overlayCircle.activeSelf);
        Assert.Equal(new Vector2(0f, -54.5f), vc.x2Text.anchoredPosition);
        Assert.False(game.Host.IsShown("FastForwardClockIcon"));

        game.Host.Tap("FastForwardBuyButton");
        game.Host.Step();
        // Read before paying to give the lower bound for the expiry check, since the exact second
        // of the grant is not known.
        long paidAt = game.Now();
        game.PayOnSheet();
        game.Host.RunFor(Shopping.AnswerWait);

        Assert.Equal(300, started.duration);
        Assert.Equal(200, started.stateDuration);
        // 604800 is seven days in seconds (7 × 86400). The week starts at some moment between the
        // payment and now.
        Assert.InRange(g.promotionsController.fastForwardExpireTime, paidAt + 604800, game.Now() + 604800);
        var rewards = g.hudVC.rewardsVC;
        Assert.Same(rewards, g.navigationController.Top);
        Assert.Equal(RewardsVC.ModeFastForward, rewards.mode);
        Assert.Equal("Fast Forward Bonus!", rewards.Cells.Single().label.text);
        Assert.True(game.Host.IsShown("FastForwardClockIcon"));

        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("FastForwardButton");
        game.Host.RunFor(0.3f);
        // While the bonus runs it cannot be bought again from this screen: the buy button gives
        // way to the overlay circle, and the x2 text moves down.
        Assert.False(vc.buyButton.activeSelf);
        Assert.True(vc.overlayCircle.activeSelf);
        Assert.Equal(new Vector2(0f, -80.3f), vc.x2Text.anchoredPosition);
        // A few seconds of the week have passed, so it shows 6d23h and not 7d. Only the start is
        // compared, because the rest depends on the time elapsed.
        Assert.StartsWith("This bonus will keep remaining active for <color=#FFE678>6d23h", vc.timeRemainingText.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_store_is_told_the_gem_packs_then_the_two_offers()
    {
        var game = new TestGame();
        var gems = game.Game.hudVC.buyGemsVC.GetIAPSKUs();
        // Order matters here as well as content: the gem packs come first, then level-up, then
        // fast forward. The total of 6 in the log line means four gem packs and two offers.
        Assert.Equal(gems.Concat(new[] { "precinct.offer.levelup", "precinct.offer.fastforward" }), game.Iap().skuIds);
        Assert.Contains("IAP InitializePurchasing with num products 6", game.Host.Log!.Lines);
    }

    [Fact]
    public void With_no_level_up_sku_neither_offer_is_registered_with_the_store()
    {
        var source = MemoryContentSource.FromRepository();
        // Replace changes nothing unless the text matches exactly, spacing included. If the
        // content file is reformatted, both offers stay registered and the assertions below fail.
        string promotions = source.ReadText(ContentLoader.PromotionsFile).Replace("\"levelUpPromotionSkuId\": \"precinct.offer.levelup\"", "\"levelUpPromotionSkuId\": \"\"", StringComparison.Ordinal);
        var content = ContentLoader.LoadOrThrow(source.With(ContentLoader.PromotionsFile, promotions));
        var game = HeadlessGame.Start(content, new MemoryKeyValueStorage(), TestGame.DefaultStart, TimeSpan.Zero, 3);

        Assert.Equal(game.Game.hudVC.buyGemsVC.GetIAPSKUs(), game.Game.iapController.skuIds);
        // Fast forward disappears too, although its own SKU was left untouched: the level-up SKU
        // decides for both.
        Assert.Empty(game.Game.promotionsController.GetIAPSKUs());
    }

    [Theory]
    [InlineData("levelup")]
    [InlineData("fastforward")]
    public void An_open_offer_screen_allocates_nothing_per_frame(string offer)
    {
        var game = Shopping.ReadyGame();
        // The level-up button is on the HUD only during an offer, so one has to be started first;
        // fast forward can be opened at any time.
        if (offer == "levelup")
        {
            game.StartLevelUpOffer();
        }

        game.Host.Tap(offer == "levelup" ? "LevelUpPromotionButton" : "FastForwardButton");
        // Runs for a second first, so that the allocations made in opening the screen are over
        // before measuring begins.
        game.Host.RunFor(1f);

        long bytes = AllocationMeter.Least(() => game.Host.Step(30));
        // The limit is exactly zero, so even one label string rebuilt during the measured steps
        // would fail the test.
        Assert.Equal(0, bytes);
    }
}

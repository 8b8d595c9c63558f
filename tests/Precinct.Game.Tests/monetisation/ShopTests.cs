/*
 * Drives the three currency shops through a headless game: buttons are tapped by name, frames are
 * run, and the outcome is read from the wallet, the navigation stack, the cell labels and the
 * recorded events. Shops are mostly opened with OpenFromHud, which also proves that the right one
 * is on top, and their offers are read with Cells. Where events matter, EventMark is taken before
 * the action so that only later events count. Balances, cooldown stamps and replaced offer lists
 * have to be in place before the tap or frame that uses them.
 */
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Monetisation;

/// <summary>The diamonds, energy and coins shops, played from the HUD and from the not-enough dialogs.</summary>
public class ShopTests
{
    /// <summary>
    /// A name other than the first two falls through to the coins shop, so a mistyped one is not
    /// rejected here; it shows up as a failed Assert.Same in the caller.
    /// </summary>
    private static ShopVC ShopOf(TestGame game, string name) => name switch
    {
        "BuyGemsVC" => game.Game.hudVC.buyGemsVC,
        "BuyEnergyVC" => game.Game.hudVC.buyEnergyVC,
        _ => game.Game.hudVC.buyMoneyVC,
    };

    private static ShopVC OpenFromHud(TestGame game, string button, string shop)
    {
        game.Host.Tap(button);
        // The screen change gets 0.3 s of game time to settle before the stack and the cells are
        // read.
        game.Host.RunFor(0.3f);
        var vc = ShopOf(game, shop);
        Assert.Same(vc, game.Game.navigationController.Top);
        return vc;
    }

    /// <summary>
    /// Reads the panel's children in display order, so an index here matches the number at the end
    /// of a buy button's name. The cast throws if a child is not a ShopCell, and the list is a
    /// snapshot that does not follow later changes of the panel.
    /// </summary>
    private static List<ShopCell> Cells(ShopVC shop) =>
        Enumerable.Range(0, shop.contentPanel.ChildCount).Select(i => (ShopCell)shop.contentPanel.GetChild(i)).ToList();

    /// <summary>
    /// What the id refers to depends on the type: a currency, an item or an officer.
    /// </summary>
    private static BundleEntry Entry(ObjectType type, int id, int amount) => new() { objectType = type, objectId = id, objectAmount = amount };

    /// <summary>
    /// The length of each caption array also fixes the number of cells: four for gems, three for
    /// energy and four for coins. A missing or extra cell fails the comparison just as a wrong
    /// caption does.
    /// </summary>
    public static TheoryData<string, string, string[]> Lists => new()
    {
        // No video is ready, so the free packs are left out; the store packs wait for a store.
        { "BuyGemsButton", "BuyGemsVC", new[] { "Not Available", "Not Available", "Not Available", "Not Available" } },
        { "BuyEnergyButton", "BuyEnergyVC", new[] { "Buy", "Buy", "Buy" } },
        { "BuyMoneyButton", "BuyMoneyVC", new[] { "Buy", "Buy", "Buy", "Buy" } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_shop_lists_its_offers_in_order_without_a_video_offer_while_no_video_is_ready(string button, string shopName, string[] buttons)
    {
        var game = new TestGame();
        var shop = OpenFromHud(game, button, shopName);
        var cells = Cells(shop);

        Assert.Equal(buttons, cells.Select(c => c.buyButtonLabel.text));
        Assert.All(cells, c => Assert.NotEqual(PriceType.RewardedVideo, c.item!.priceType));
        Assert.False(shop.hasAdCell);
        // The expected ids come from the shop's own list with the video offers filtered out, so
        // the offers may be edited freely while their order on screen stays pinned to the list.
        Assert.Equal(shop.itemList.Where(b => b.priceType != PriceType.RewardedVideo).Select(b => b.id), cells.Select(c => c.item!.id));
        // Only what can be bought has a usable button.
        Assert.All(cells, c => Assert.Equal(c.buyButtonLabel.text == "Buy", c.buyButton.interactable));
    }

    [Fact]
    public void The_cells_say_what_they_grant_and_what_they_cost()
    {
        var game = new TestGame();
        var gems = Cells(OpenFromHud(game, "BuyGemsButton", "BuyGemsVC"));
        // Single also requires that exactly one gems pack is marked as most popular; none or two
        // would throw here.
        var popular = (BuyGemsCell)gems.Single(c => c.item!.isMostPopular);
        Assert.Equal("<color=#FFE678>1,200</color> gems", popular.descriptionLabel.text);
        Assert.True(popular.mostPopularIcon.activeSelf);
        Assert.False(popular.bestValueIcon.activeSelf);
        Assert.Equal(popular.item!.discountLabel, popular.discountLabel.text);

        // The open shop is closed first, so that the next HUD button is tapped with no shop lying
        // over it.
        game.Host.PressBack();
        var energy = Cells(OpenFromHud(game, "BuyEnergyButton", "BuyEnergyVC"));
        Assert.Equal("<color=#FFE678>25</color> energy", energy[1].descriptionLabel.text);
        Assert.Equal("20", energy[1].priceLabel.text);

        game.Host.PressBack();
        var coins = Cells(OpenFromHud(game, "BuyMoneyButton", "BuyMoneyVC"));
        Assert.Equal("<color=#FFE678>5,000</color> coins", coins[1].descriptionLabel.text);
    }

    /// <summary>
    /// The price is 20 and the wallet holds 15, so the dialog has to name the difference, 20 - 15 =
    /// 5, and both balances must be the same after the tap as before it.
    /// </summary>
    [Fact]
    public void Energy_for_20_diamonds_with_15_in_the_wallet_asks_for_5_more_and_charges_nothing()
    {
        var game = new TestGame();
        game.SetBalance(Currency.DiamondsId, 15);
        game.Game.walletController.Subtract(Currency.EnergyId, 10);
        int energy = game.Game.walletController.GetBalance(Currency.EnergyId);
        var shop = OpenFromHud(game, "BuyEnergyButton", "BuyEnergyVC");
        // Checks the premise: if the second energy offer stopped costing 20, the 5 expected below
        // would no longer follow.
        Assert.Equal(20, Cells(shop)[1].item!.priceObjectAmount);
        // Taken after the shop has opened, so the shop's own opening event is not among those
        // compared below.
        int mark = game.EventMark();

        game.Host.Tap("BuyEnergyVCBuyButton1");
        game.Host.RunFor(0.3f);

        // Screen events are filtered out; the rest must be exactly these two, in this order, so a
        // purchase event would fail the test as well.
        Assert.Equal(new[] { "BuyEnergyNotEnoughCurrency", "NotEnoughGemsOpened" }, game.EventNames(mark).Where(e => !e.StartsWith("Screen", StringComparison.Ordinal)));
        var dialog = game.Game.hudVC.generalDialogVC;
        Assert.Same(dialog, game.Game.navigationController.Top);
        Assert.Contains("you need 5 more!", dialog.descriptionText.text, StringComparison.Ordinal);
        Assert.Equal(15, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(energy, game.Game.walletController.GetBalance(Currency.EnergyId));
    }

    /// <summary>
    /// The last value is the position of the offer to buy, used both for reading its cell and for
    /// building the name of its button.
    /// </summary>
    public static TheoryData<string, string, int, int> Purchases => new()
    {
        { "BuyEnergyVC", "BuyEnergyBuyPressed", Currency.EnergyId, 1 },
        { "BuyMoneyVC", "MoneyShopBought", Currency.CoinsId, 1 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Opened_from_the_hud_a_shop_stays_open_after_buying_and_the_purchase_is_saved(string shopName, string boughtEvent, int currencyId, int index)
    {
        var game = new TestGame();
        game.SetBalance(Currency.DiamondsId, 500);
        game.Game.walletController.Subtract(Currency.EnergyId, 29);
        var shop = OpenFromHud(game, shopName == "BuyEnergyVC" ? "BuyEnergyButton" : "BuyMoneyButton", shopName);
        var offer = Cells(shop)[index].item!;
        // Read after the setup and just before the tap, so the difference is the purchase alone.
        int before = game.Game.walletController.GetBalance(currencyId);
        int mark = game.EventMark();

        game.Host.Tap(shopName + "BuyButton" + index);
        game.Host.Step(1);

        Assert.Same(shop, game.Game.navigationController.Top);
        var bought = Assert.Single(game.Events(mark), e => e.name == boughtEvent);
        Assert.Equal(offer.id, bought.parameters.GetProperty("BundleId").GetInt32());
        // Only the first entry of the bundle is compared, which covers the whole grant as long as
        // these offers hold a single currency.
        Assert.Equal(before + offer.bundleEntries[0].objectAmount, game.Game.walletController.GetBalance(currencyId));
        Assert.Equal(500 - offer.priceObjectAmount, game.Game.walletController.GetBalance(Currency.DiamondsId));

        // The test makes no Save call of its own before reopening. Diamonds are compared because
        // energy also regenerates with time, which would blur the result.
        var again = game.Reopen(TimeSpan.FromSeconds(1));
        Assert.Equal(500 - offer.priceObjectAmount, again.Game.walletController.GetBalance(Currency.DiamondsId));
    }

    /// <summary>
    /// The counterpart of the test above: with another screen below it, the shop closes itself
    /// after the purchase. The stack goes from inventory to inventory and gems shop, back to
    /// inventory, then to inventory and the shop under test, and ends at inventory.
    /// </summary>
    [Theory]
    [InlineData("BuyEnergyVC")]
    [InlineData("BuyMoneyVC")]
    public void Reached_through_go_to_shop_a_shop_closes_after_buying_and_the_screen_below_shows_again(string shopName)
    {
        var game = new TestGame();
        // An empty wallet makes the first inventory purchase fail, which brings up the dialog
        // whose "Go to shop" is tapped.
        game.SetBalance(Currency.DiamondsId, 0);
        // The equipment shop asks for diamonds it does not have; "Go to shop" leads to the gems shop,
        // and from there the player opens the shop under test over it.
        game.Host.Tap("InventoryButton");
        game.Host.RunFor(0.3f);
        var inventory = game.Game.hudVC.inventoryVC;
        game.Host.Tap(((InventoryCell)inventory.contentPanel.GetChild(0)).buyButton.name);
        game.Host.RunFor(0.3f);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.buyGemsVC, game.Game.navigationController.Top);
        // Two entries, the inventory and the gems shop: the dialog has left the stack and does not
        // lie between them.
        Assert.Equal(2, game.Game.navigationController.Stack.Count);

        game.Host.PressBack();
        // The diamonds arrive only now, after the dialog has been provoked and before the purchase
        // that must succeed.
        game.SetBalance(Currency.DiamondsId, 500);
        // OpenShop takes the currency's word, "Energy" or "Coins", and not the name of the shop's
        // screen.
        game.Game.hudVC.OpenShop(shopName == "BuyEnergyVC" ? "Energy" : "Coins");
        game.Host.RunFor(0.3f);
        Assert.Equal(2, game.Game.navigationController.Stack.Count);

        game.Host.Tap(shopName + "BuyButton0");
        game.Host.RunFor(0.3f);

        Assert.Same(inventory, game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData("Gems", "BuyGemsVC")]
    [InlineData("Coins", "BuyMoneyVC")]
    [InlineData("Energy", "BuyEnergyVC")]
    public void Go_to_shop_on_each_not_enough_dialog_opens_the_matching_shop(string currency, string shopName)
    {
        var game = new TestGame();
        switch (currency)
        {
            case "Gems":
                GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(game.Game, 5);
                break;
            case "Coins":
                GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(game.Game, 5);
                break;
            default:
                GeneralDialogVC.ShowNotEnoughEnergyCurrencyDialog(game.Game, 5);
                break;
        }

        game.Host.RunFor(0.3f);
        Assert.Equal("Go to shop", game.Game.hudVC.generalDialogVC.yesText.text);
        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);

        Assert.Same(ShopOf(game, shopName), game.Game.navigationController.Top);
        // A single entry shows that the dialog was replaced by the shop and is not waiting
        // underneath it.
        Assert.Single(game.Game.navigationController.Stack);
    }

    /// <summary>
    /// Buys one bundle holding three tasers, an officer and 700 coins for 10 of 100 diamonds. Only
    /// the coins may arrive; the tasers and the number of unlocked officers must equal the values
    /// read before the purchase.
    /// </summary>
    [Fact]
    public void A_shop_grants_only_the_currencies_of_a_bundle_never_its_items_or_officers()
    {
        var game = new TestGame();
        game.SetBalance(Currency.DiamondsId, 100);
        var inventory = game.Game.inventoryController;
        int tasers = inventory.GetItem(Item.TaserId)!.amount;
        int staff = game.Game.staffController.GetNumUnlockedStaff();
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        // Replaced before the shop is opened, so that the mixed bundle is the one behind button 0.
        game.Game.hudVC.buyMoneyVC.itemList = new List<Bundle>
        {
            new()
            {
                id = 900, title = "Mixed", iconSprite = "shop/coins_small", priceType = PriceType.Currency, priceObjectId = Currency.DiamondsId, priceObjectAmount = 10,
                bundleEntries = { Entry(ObjectType.Item, Item.TaserId, 3), Entry(ObjectType.Staff, 1, 1), Entry(ObjectType.Currency, Currency.CoinsId, 700) },
            },
        };
        OpenFromHud(game, "BuyMoneyButton", "BuyMoneyVC");

        game.Host.Tap("BuyMoneyVCBuyButton0");
        game.Host.Step(1);

        Assert.Equal(coins + 700, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(tasers, inventory.GetItem(Item.TaserId)!.amount);
        Assert.Equal(staff, game.Game.staffController.GetNumUnlockedStaff());
    }

    /// <summary>
    /// Calls the shop's finish handler directly, so no video has to load or play. One method covers
    /// both results: rewarded pays 3, stamps the cooldown and shows the rewards screen, while not
    /// rewarded leaves all three untouched.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_pays_only_the_pressed_offer_once_and_starts_the_cooldown_only_when_rewarded(bool rewarded)
    {
        var game = new TestGame();
        var shop = game.Game.hudVC.buyGemsVC;
        Bundle Video(int id, int amount) => new()
        {
            id = id, title = "Free", iconSprite = "shop/video", priceType = PriceType.RewardedVideo, discountLabel = "FREE",
            bundleEntries = { Entry(ObjectType.Currency, Currency.DiamondsId, amount) },
        };
        var pressed = Video(1, 3);
        // The pressed offer is second, behind one worth 50. Paying the first by mistake would add
        // 50 and paying both would add 53, so an increase of 3 can come only from the pressed one.
        shop.itemList = new List<Bundle> { Video(2, 50), pressed };
        OpenFromHud(game, "BuyGemsButton", "BuyGemsVC");
        int diamonds = game.Game.walletController.GetBalance(Currency.DiamondsId);
        int mark = game.EventMark();

        shop.OnVideoOfferFinished(pressed, rewarded, BuyGemsVC.VideoEventPrefix);
        game.Host.RunFor(0.3f);

        var ads = game.Game.adController;
        Assert.Equal(diamonds + (rewarded ? 3 : 0), game.Game.walletController.GetBalance(Currency.DiamondsId));
        // 0 means that no video was ever watched, so a show without a reward must leave it at 0
        // and start no wait.
        Assert.Equal(rewarded ? ((Precinct.Engine.Core.IClock)game.Host.Clock).UnixSeconds : 0, ads.lastShopRewardedVideoAdShown);
        // The two shops keep separate stamps; a gems video must not make the energy offer wait.
        Assert.Equal(0, ads.lastEnergyShopRewardedVideoAdShown);
        Assert.Equal(rewarded ? 1 : 0, game.CountEvents("GemsShopRewardedVideoFinished", mark));
        var rewards = game.Game.hudVC.rewardsVC;
        Assert.Equal(rewarded, ReferenceEquals(rewards, game.Game.navigationController.Top));
        if (rewarded)
        {
            Assert.Equal(ShopVC.VideoRewardText, rewards.descriptionText.text);
            Assert.Equal("+3", Assert.Single(rewards.Cells).label.text);
            // Closing the rewards shows the shop again.
            game.Host.Tap("ContinueButton");
            game.Host.RunFor(0.3f);
            Assert.Same(shop, game.Game.navigationController.Top);
        }
    }

    /// <summary>
    /// Brackets the end of the rest. After 1199 s the button shows 1 s left, after 1200 s it still
    /// shows the remaining time, now 0, and only after 1201 s is the rest over. The caption then
    /// reads "Not Available" and the button stays disabled, because no video is loaded in this
    /// game.
    /// </summary>
    [Theory]
    [InlineData(1199, false)]
    [InlineData(1200, false)]
    [InlineData(1201, true)]
    public void A_video_offer_rests_1200_seconds_on_a_disabled_button_showing_the_time_left(int secondsSince, bool rested)
    {
        var game = new TestGame();
        var shop = game.Game.hudVC.buyEnergyVC;
        OpenFromHud(game, "BuyEnergyButton", "BuyEnergyVC");
        long now = ((Precinct.Engine.Core.IClock)game.Host.Clock).UnixSeconds;
        game.Game.adController.lastEnergyShopRewardedVideoAdShown = now - secondsSince;
        // The gems shop's rest is its own.
        game.Game.adController.lastShopRewardedVideoAdShown = now;
        // The cell is made by hand because the shop leaves its video offer out while no video is
        // ready.
        var cell = new BuyEnergyCell();
        shop.contentPanel.AddChild(cell);
        cell.Setup(game.Game, shop.itemList.Single(b => b.priceType == PriceType.RewardedVideo), shop, 9);
        game.Host.Step(1);

        Assert.False(cell.buyButton.interactable);
        Assert.Equal(rested ? "Not Available" : NumUtil.FormatRemainingTime(1200 - secondsSince), cell.buyButtonLabel.text);
        Assert.Equal("FREE", cell.priceLabel.text);
    }

    [Fact]
    public void The_energy_timer_counts_to_the_next_point_and_reads_max_reached_when_full()
    {
        var game = new TestGame();
        var shop = (BuyEnergyVC)OpenFromHud(game, "BuyEnergyButton", "BuyEnergyVC");
        Assert.True(shop.timeRemainingPanel.activeSelf);
        Assert.Equal("Max Reached", shop.timeRemainingLabel.text);

        game.Game.walletController.Subtract(Currency.EnergyId, 5);
        var energy = game.Game.walletController.GetCurrency(Currency.EnergyId);
        // Starting the period at the current second leaves the whole duration to run, so the
        // expected label needs no allowance for time already gone.
        energy.regenStartTime = ((Precinct.Engine.Core.IClock)game.Host.Clock).UnixSeconds;
        game.Host.Step(1);
        int duration = game.Game.balanceController.GetCurrencyRegenDuration(Currency.EnergyId);
        Assert.Equal("Next: " + NumUtil.FormatRemainingTime(duration), shop.timeRemainingLabel.text);

        game.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal("Next: " + NumUtil.FormatRemainingTime(duration - 1), shop.timeRemainingLabel.text);
        // Pins the duration itself, which the lines above only read back: 2m59s is 179 s, one
        // second less than a period of 180 s.
        Assert.StartsWith("Next: 2m59s", shop.timeRemainingLabel.text, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string> Opening => new()
    {
        { "BuyGemsButton", "GemsShopOpened", "GemsShopClosed" },
        { "BuyEnergyButton", "BuyEnergyOpened", "BuyEnergyClosed" },
        { "BuyMoneyButton", "MoneyShopOpened", "MoneyShopClosed" },
    };

    [Theory]
    [MemberData(nameof(Opening))]
    public void A_shop_reports_its_opening_once_it_has_appeared_and_its_closing_from_the_close_button(string button, string opened, string closed)
    {
        var game = new TestGame();
        // Taken before the tap, since here the opening event is part of what is checked.
        int mark = game.EventMark();
        game.Host.Tap(button);
        game.Host.RunFor(0.3f);
        // The closing is brought about by the back key, which has to report the same closing
        // event.
        game.Host.PressBack();
        game.Host.Step(1);

        var names = game.EventNames(mark);
        Assert.Equal(1, names.Count(n => n == opened));
        Assert.Equal(1, names.Count(n => n == closed));
        Assert.True(names.IndexOf(opened) < names.IndexOf(closed));
        Assert.Null(game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData("BuyGemsButton")]
    [InlineData("BuyEnergyButton")]
    [InlineData("BuyMoneyButton")]
    public void An_open_shop_allocates_nothing_per_frame(string button)
    {
        var game = new TestGame();
        // Below its maximum, energy is regenerating, so the energy shop's countdown is at work
        // during the measurement instead of resting on "Max Reached".
        game.Game.walletController.Subtract(Currency.EnergyId, 3);
        game.Host.Tap(button);
        // One second lets the opening and its one-time allocations pass before the 120 frames are
        // measured.
        game.Host.RunFor(1f);

        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
    }
}

using Precinct.Engine.Core;
using Precinct.Engine.Storage;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Purchases;

/// <summary>Player steps at the store: open a selling screen, press Buy there and on the payment sheet, wait for the store's answer.</summary>
internal static class Shopping
{
    public const string GemsSku = "precinct.gems.small";
    public const int GemsAmount = 80;

    /// <summary>Long enough for any answer of the store to have come.</summary>
    public const float AnswerWait = SimulatedPurchaseStore.MaxAnswerSeconds + 0.3f;

    public static SimulatedPurchaseStore Store(this TestGame game) => game.Headless.Store;

    public static IAPController Iap(this TestGame game) => game.Game.iapController;

    /// <summary>A new station whose store has started (and whose first ad has answered, so the shop's list holds still).</summary>
    public static TestGame ReadyGame(IKeyValueStorage? storage = null, DateTime? utcStart = null)
    {
        var game = new TestGame(storage: storage, utcStart: utcStart);
        game.Host.RunFor(3.5f);
        Assert.True(game.Iap().IsInitialized());
        return game;
    }

    public static long Now(this TestGame game) => ((IClock)game.Host.Clock).UnixSeconds;

    public static void StartLevelUpOffer(this TestGame game, int level = 10)
    {
        var promotions = game.Game.promotionsController;
        promotions.levelUpPromotionExpireTime = game.Now() + PromotionsController.LevelUpOfferSeconds;
        promotions.levelUpPromotionLevel = level;
        game.Host.Step();
    }

    /// <summary>A map mission under way, with the given total and remaining-state durations.</summary>
    public static Mission StartedMission(this TestGame game, int duration, long stateDuration)
    {
        var missions = game.Game.missionController;
        var template = missions.missionTemplates[0];
        var mission = new Mission { type = template.type, state = MissionState.Started, duration = duration, stateDuration = stateDuration, stateStartTime = game.Now() };
        missions.activeMissions.Add(mission);
        return mission;
    }

    /// <summary>The three screens that sell through the store: how to open each, its buy button, and how many times its product was granted so far.</summary>
    public sealed record Seller(string name, string hudButton, string buyButton, Func<TestGame, Func<int>> counter);

    public static Seller SellerNamed(string name) => name switch
    {
        "gems" => new Seller(name, "BuyGemsButton", "BuyGemsVCBuyButton0", game =>
        {
            int before = game.Game.walletController.GetBalance(Currency.DiamondsId);
            return () => (game.Game.walletController.GetBalance(Currency.DiamondsId) - before) / GemsAmount;
        }),
        "levelup" => new Seller(name, "LevelUpPromotionButton", "LevelUpPromotionBuyButton", game =>
        {
            var g = game.Game;
            int before = g.walletController.GetBalance(Currency.CoinsId);
            int coins = g.promotionsController.levelUpReward.bundleEntries.Single(e => e.objectType == ObjectType.Currency && e.objectId == Currency.CoinsId).objectAmount;
            return () => (g.walletController.GetBalance(Currency.CoinsId) - before) / coins;
        }),
        _ => new Seller(name, "FastForwardButton", "FastForwardBuyButton", game =>
        {
            // Each grant that starts the week halves a mission under way once more.
            var mission = game.StartedMission(6400, 6400);
            return () => (int)Math.Round(Math.Log2(6400.0 / mission.stateDuration));
        }),
    };

    /// <summary>Opens the seller from the HUD and presses its buy button: the payment sheet comes up.</summary>
    public static void OpenAndBuy(this TestGame game, Seller seller)
    {
        if (seller.name == "levelup")
        {
            game.StartLevelUpOffer();
        }

        game.Host.Tap(seller.hudButton);
        game.Host.RunFor(0.3f);
        game.Host.Tap(seller.buyButton);
        game.Host.Step();
        Assert.NotNull(game.Store().OpenSheet);
    }

    public static void PayOnSheet(this TestGame game)
    {
        game.Host.Tap("PaymentBuyButton");
        game.Host.Step();
    }
}

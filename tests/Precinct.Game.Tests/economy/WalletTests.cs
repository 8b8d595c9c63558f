/*
 * Runs the wallet inside a started rules game and checks balances, the HUD, daily goals, energy
 * regeneration and restored saves. A test builds its game from RulesContent, directly or through
 * StartWithEnergy, changes balances with Add and Subtract, and moves time with FrameAt or Reopen.
 * Regeneration is worked out when a frame runs or a game starts, so a balance is read only after
 * one of these. The timing tests take regenStartTime as their zero point and read it before moving
 * the clock, because catching up moves it forward.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;

namespace Precinct.Game.Tests.Economy;

public class WalletTests
{
    /// <summary>
    /// In seconds: one unit of energy returns per 300.
    /// </summary>
    private const int Period = 300;
    private const int MaxEnergy = 10;

    /// <summary>
    /// The 3000 coins set here are the base for the coin amounts expected below. Energy starts full
    /// unless a test asks for less, so a regeneration test has to lower it first.
    /// </summary>
    private static RulesGame StartWithEnergy(int startingEnergy = MaxEnergy, bool dynamicMax = true) =>
        RulesContent.FromRepository()
            .WithEnergy(Period, MaxEnergy, dynamicMax, startingEnergy)
            .WithStartingBalance(Currency.CoinsId, 3000)
            .Start();

    [Theory]
    [InlineData(3000, true, 0)]
    [InlineData(3001, false, 3000)]
    [InlineData(1, true, 2999)]
    [InlineData(0, true, 3000)]
    public void Spending_may_empty_the_purse_but_never_overdraw_it(int amount, bool paid, int balanceAfter)
    {
        var game = StartWithEnergy();

        // A refused payment takes nothing: 3001 against 3000 returns false and leaves 3000, while
        // exactly 3000 is paid and leaves 0.
        Assert.Equal(paid, game.Wallet.Subtract(Currency.CoinsId, amount));
        Assert.Equal(balanceAfter, game.Wallet.GetBalance(Currency.CoinsId));
    }

    [Theory]
    [InlineData(-250)]
    [InlineData(250)]
    public void The_hud_shows_the_new_balance_at_once_with_a_red_burst_for_spending_and_a_white_one_for_earning(int change)
    {
        var game = StartWithEnergy();
        var hud = game.Game.hudVC;

        if (change < 0)
        {
            // Subtract is given the size of the spending, so -250 is passed as 250.
            Assert.True(game.Wallet.Subtract(Currency.CoinsId, -change));
        }
        else
        {
            game.Wallet.Add(Currency.CoinsId, change);
        }

        // No frame runs between the change and this check, so the wallet call itself must update
        // the label. The expected text uses the current culture because its group separator varies
        // by machine.
        Assert.Equal((3000 + change).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), hud.coinsLabel.text);
        var burst = hud.Effects[Currency.CoinsId];
        Assert.True(burst.IsPlaying);
        var piece = (Precinct.Engine.UI.UIImage)burst.Children[0];
        Assert.Equal(change < 0 ? Precinct.Engine.Core.Rgba.FromRgb(0xE5484D) : Precinct.Engine.Core.Rgba.White, piece.color);
    }

    [Fact]
    public void Earnings_are_told_to_the_daily_goals_but_spending_is_not()
    {
        var game = StartWithEnergy();
        var daily = game.Game.dailyMissionsController;

        game.Wallet.Add(Currency.CoinsId, 250);
        game.Wallet.Subtract(Currency.CoinsId, 100);

        // Gross earnings count: 250, not the net 150, while the purse holds 3000 + 250 - 100.
        Assert.Equal(250, daily.coinsCollected);
        Assert.Equal(3150, game.Wallet.GetBalance(Currency.CoinsId));
    }

    /// <summary>
    /// A period must be exceeded, not just reached, so the gain is (seconds - 1) / 300 rounded down
    /// and capped at 10: 600 gives 1, 601 gives 2, and 30001 would give 100 but stops at 10.
    /// </summary>
    [Theory]
    [InlineData(299, 0)]
    [InlineData(300, 0)] // the period ends exactly now: not yet
    [InlineData(301, 1)]
    [InlineData(600, 1)]
    [InlineData(601, 2)] // two whole periods caught up in one frame
    [InlineData(3001, 10)]
    [InlineData(30001, 10)] // never past the maximum
    public void Energy_comes_back_one_unit_per_period_once_the_period_is_over(int secondsLater, int gained)
    {
        var game = StartWithEnergy(startingEnergy: 0);
        long start = game.Wallet.GetCurrency(Currency.EnergyId).regenStartTime;
        // Starting may already have saved, so saves are compared with this count.
        int saves = game.Saves;

        game.FrameAt(start + secondsLater);

        Assert.Equal(gained, game.Wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(gained + "/" + MaxEnergy, game.Game.hudVC.energyLabel.text);
        // Units caught up together share one save, and a frame that gains nothing writes none.
        Assert.Equal(gained > 0 ? saves + 1 : saves, game.Saves);
    }

    [Fact]
    public void Extra_energy_above_the_maximum_is_kept_and_nothing_regenerates_until_it_is_spent_below()
    {
        var game = StartWithEnergy();
        long start = game.Wallet.GetCurrency(Currency.EnergyId).regenStartTime;

        // Add does not clamp to the maximum: 10 + 5 stays 15.
        game.Wallet.Add(Currency.EnergyId, 5);
        Assert.Equal(15, game.Wallet.GetBalance(Currency.EnergyId));

        game.FrameAt(start + (3 * Period) + 1);
        Assert.Equal(15, game.Wallet.GetBalance(Currency.EnergyId));

        // 15 - 7 leaves 8, two short of the maximum, and the next frame comes two periods later.
        Assert.True(game.Wallet.Subtract(Currency.EnergyId, 7));
        game.FrameAt(start + (5 * Period) + 1);
        Assert.Equal(MaxEnergy, game.Wallet.GetBalance(Currency.EnergyId));
    }

    [Fact]
    public void Time_spent_full_is_not_banked_but_the_running_period_still_counts_after_spending()
    {
        var game = StartWithEnergy();
        var energy = game.Wallet.GetCurrency(Currency.EnergyId);
        long start = energy.regenStartTime;

        // Full for three periods and a third: the period start keeps moving on.
        game.FrameAt(start + (3 * Period) + 100);
        // 1000 seconds have passed: the start moves by the 900 in whole periods and the remaining
        // 100 stay in the running period.
        Assert.Equal(start + (3 * Period), energy.regenStartTime);

        game.Wallet.Subtract(Currency.EnergyId, 1);

        // The unit spent comes back when the period already running ends, not a whole period after spending.
        game.FrameAt(start + (4 * Period));
        Assert.Equal(MaxEnergy - 1, energy.balance);
        game.FrameAt(start + (4 * Period) + 1);
        Assert.Equal(MaxEnergy, energy.balance);
    }

    [Fact]
    public void Ten_periods_away_with_four_units_missing_fill_up_with_one_save_at_the_next_start()
    {
        var game = StartWithEnergy();
        var energy = game.Wallet.GetCurrency(Currency.EnergyId);
        long start = energy.regenStartTime;
        game.Wallet.Subtract(Currency.EnergyId, 4);

        // 3150 seconds hold ten whole periods. Four units fill the gap from 6 to 10, yet the start
        // moves by all ten periods and the odd 150 seconds carry over.
        var reopened = game.Reopen((10 * Period) + 150);

        var after = reopened.Wallet.GetCurrency(Currency.EnergyId);
        Assert.Equal(MaxEnergy, after.balance);
        Assert.Equal(start + (10 * Period), after.regenStartTime);
        Assert.Equal(1, reopened.Saves);
    }

    [Theory]
    [InlineData(true, 42)]
    [InlineData(false, MaxEnergy)]
    public void A_saved_energy_maximum_is_restored_only_when_the_template_says_it_changes_in_play(bool dynamicMax, int expectedMax)
    {
        var content = RulesContent.FromRepository().WithEnergy(Period, MaxEnergy, dynamicMax);
        // The saved maximum of 42 differs from the template's 10 to show which one wins, and id 77
        // is a currency the game does not have.
        var save = new SaveGameData
        {
            walletController = new WalletControllerSaveData
            {
                currencies = new List<CurrencySaveData>
                {
                    new() { id = Currency.EnergyId, balance = 7, maxBalance = 42, regenStartTime = RulesGame.DefaultStartUnix },
                    new() { id = 77, balance = 5, maxBalance = 5 },
                },
            },
        };

        var game = content.Start(storage: RulesGame.StorageWith(save));

        var energy = game.Wallet.GetCurrency(Currency.EnergyId);
        Assert.Equal(expectedMax, energy.maxBalance);
        Assert.Equal(7, energy.balance);
        // Coins, diamonds and energy: the first two exist although the save lacks them, and the
        // unknown 77 is not added.
        Assert.Equal(3, game.Wallet.currencies.Count);
    }

    [Fact]
    public void A_new_game_starts_every_currency_at_its_starting_balance()
    {
        // The amounts all differ, so a balance given to the wrong currency would show. Energy's
        // starting value of 4 must not lower its maximum of 10.
        var game = RulesContent.FromRepository()
            .WithEnergy(Period, MaxEnergy, initialValue: 4)
            .WithStartingBalance(Currency.CoinsId, 1234)
            .WithStartingBalance(Currency.DiamondsId, 56)
            .Start();

        Assert.Equal(1234, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.Equal(56, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(4, game.Wallet.GetBalance(Currency.EnergyId));
        Assert.Equal(MaxEnergy, game.Wallet.GetCurrency(Currency.EnergyId).maxBalance);
    }
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Economy;

/// <summary>The three balances: spent, earned, and regenerated one unit per period up to the maximum.</summary>
public sealed class WalletController : SceneObject
{
    public WalletController(IReadOnlyList<Currency> templates)
        : base("WalletController")
    {
        currencyTemplates = new List<Currency>(templates);
        foreach (var t in currencyTemplates)
        {
            currencies.Add(new Currency(t, 0));
        }
    }

    public GameController gameController = null!;

    /// <summary>A balance went up or down (spent, earned or regenerated), by the amount given.</summary>
    public event Action<Currency?, int>? BalanceChanged;

    /// <summary>Coins, diamonds or energy were paid into the wallet, whatever paid them.</summary>
    public event Action<Currency, int>? Collected;

    /// <summary>A currency's maximum moved (the energy storage grew or shrank).</summary>
    public event Action<Currency>? MaxBalanceChanged;

    /// <summary>A regenerating currency (energy) came back by itself, by the amount; raised after <see cref="BalanceChanged"/>.</summary>
    public event Action<Currency, int>? Regenerated;

    /// <summary>Sets how high a currency can regenerate; says so only when the maximum moves.</summary>
    public void SetMaxBalance(int currencyId, int max)
    {
        var currency = GetCurrency(currencyId);
        if (currency.maxBalance != max)
        {
            currency.maxBalance = max;
            MaxBalanceChanged?.Invoke(currency);
        }
    }
    public readonly List<Currency> currencyTemplates;
    public List<Currency> currencies = new();

    public bool Subtract(int currencyId, int amount)
    {
        var currency = GetCurrency(currencyId);
        if (amount < 0 || (long)currency.balance - amount < 0)
        {
            return false;
        }

        currency.balance -= amount;
        BalanceChanged?.Invoke(currency, -amount);
        return true;
    }

    /// <summary>Adds without any upper limit; a balance never wraps past the largest whole number.</summary>
    public void Add(int currencyId, int amount)
    {
        var currency = GetCurrency(currencyId);
        currency.balance = (int)Math.Clamp((long)currency.balance + amount, 0L, int.MaxValue);
        BalanceChanged?.Invoke(currency, amount);
        Collected?.Invoke(currency, amount);
    }

    public int GetBalance(int currencyId) => GetCurrency(currencyId).balance;

    public Currency GetCurrency(int currencyId)
    {
        foreach (var c in currencies)
        {
            if (c.id == currencyId)
            {
                return c;
            }
        }

        throw new ArgumentException("No currency has the id " + currencyId + ".", nameof(currencyId));
    }

    public Currency GetCurrencyTemplate(int id)
    {
        foreach (var c in currencyTemplates)
        {
            if (c.id == id)
            {
                return c;
            }
        }

        throw new ArgumentException("No currency template has the id " + id + ".", nameof(id));
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public WalletControllerSaveData GetSaveData(WalletControllerSaveData? into = null)
    {
        var record = into ?? new WalletControllerSaveData();
        var list = record.currencies = SaveRecords.Sized(record.currencies, currencies.Count);
        for (int i = 0; i < currencies.Count; i++)
        {
            var c = currencies[i];
            var saved = list[i];
            saved.id = c.id;
            saved.balance = c.balance;
            saved.maxBalance = c.maxBalance;
            saved.regenStartTime = c.regenStartTime;
        }

        return record;
    }

    public void LoadSaveGame(WalletControllerSaveData? data)
    {
        long now = TimeUtil.GetUnixTime();
        currencies = new List<Currency>(currencyTemplates.Count);
        foreach (var t in currencyTemplates)
        {
            currencies.Add(new Currency(t, now));
        }

        if (data?.currencies is null)
        {
            return;
        }

        foreach (var entry in data.currencies)
        {
            var currency = currencies.Find(c => c.id == entry.id);
            if (currency is null)
            {
                continue;
            }

            // A balance below zero cannot be earned or spent into; a damaged one starts again from zero.
            currency.balance = Math.Max(0, entry.balance);
            currency.regenStartTime = SaneTime.OrNow(entry.regenStartTime, now);
            if (GetCurrencyTemplate(currency.id).dynamicMaxBalance)
            {
                currency.maxBalance = Math.Max(0, entry.maxBalance);
            }
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < currencies.Count; i++)
        {
            Regenerate(currencies[i]);
        }
    }

    /// <summary>
    /// One unit per whole period that ended before now, up to the maximum; the period start
    /// always advances, so time spent full is not banked. A long absence is counted at once.
    /// </summary>
    private void Regenerate(Currency currency)
    {
        if (GetCurrencyTemplate(currency.id).regenDuration == 0)
        {
            return;
        }

        long now = TimeUtil.GetUnixTime();
        long d = Math.Max(1, gameController.balanceController.GetCurrencyRegenDuration(currency.id));
        if (currency.regenStartTime + d - now >= 0)
        {
            return;
        }

        // Periods k = 1, 2, ... with start + k * d < now.
        long periods = (now - currency.regenStartTime - 1) / d;
        long room = Math.Max(0L, (long)currency.maxBalance - currency.balance);
        int gained = (int)Math.Min(periods, room);
        currency.regenStartTime += periods * d;
        if (gained > 0)
        {
            currency.balance += gained;
            BalanceChanged?.Invoke(currency, gained);
            Regenerated?.Invoke(currency, gained);
        }

        gameController.SaveAtFrameEnd();
    }
}

/*
 * Checks the loaded currencies in two passes: first each entry on its own and against the others,
 * then the list as a whole for the ids the game's code relies on. Problems go through the
 * JsonReading that is passed in, named by the Entry helpers, and checking goes on after each one.
 * The list itself is not changed.
 */
using Precinct.Engine.Assets;
using Precinct.Game.Economy;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of currencies.json: unique ids, icons, a sensible refill time, and the three currencies the game counts in.</summary>
internal static class CurrencyRules
{
    public const string File = ContentLoader.CurrenciesFile;

    /// <summary>The keys the file's root holds.</summary>
    public static readonly string[] RootKeys = { "currencies" };

    /// <summary>The keys a currency is read from.</summary>
    public static readonly string[] Keys = { "id", "name", "initialValue", "icon", "maxBalance", "dynamicMaxBalance", "regenDuration" };

    public static string Entry(int index) => "currencies[" + index + "]";

    public static string Entry(int index, Currency currency) => Entry(index) + " (" + currency.name + ")";

    public static void Check(JsonReading json, AssetCatalog art, List<Currency> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            string entry = Entry(i, c);
            // FindIndex gives the first holder of the id, so only later ones are reported: with
            // ids 0, 1, 0 the third entry finds index 0, which is below 2.
            if (list.FindIndex(other => other.id == c.id) < i)
            {
                json.Problem(entry, "id " + c.id + " is used twice; ids are unique");
            }

            if (c.icon.Length > 0 && !art.Contains(c.icon))
            {
                json.Problem(entry, "icon \"" + c.icon + "\" has no picture in art/");
            }

            if (c.regenDuration is > 0 and < 3)
            {
                json.Problem(entry, "regenDuration must be 0 (no regeneration) or at least 3 seconds");
            }
        }

        // An empty list therefore yields three problems, one per id.
        foreach (int id in new[] { Currency.CoinsId, Currency.DiamondsId, Currency.EnergyId })
        {
            if (!list.Exists(c => c.id == id))
            {
                json.Problem("currencies", "needs a currency with id " + id + " (coins 0, diamonds 1, energy 2)");
            }
        }
    }
}

/*
 * Checks the single promotion record in two steps, the sku pair and then the reward entries, and
 * only adds to the report without changing the content. Currency ids are looked up through the
 * RuleContext and item ids in the list passed in, so both must be loaded first. If the promotions
 * file was unreadable, nothing is checked.
 */
using Precinct.Game.Monetisation;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// The rules of promotions.json: the fast-forward sku is set whenever the level-up one is (they
/// are sold together), the two differ, and the level-up offer shows at least three entries, each
/// an existing currency or item in an amount above zero.
/// </summary>
internal static class PromotionRules
{
    public const string File = ContentLoader.PromotionsFile;

    /// <summary>The offer screen shows three entries.</summary>
    public const int ShownEntries = 3;

    public static void Check(RuleContext rules, PromotionContent promotions, IReadOnlyList<Missions.Item> items)
    {
        var report = rules.Report;
        if (report.IsUnreadable(File))
        {
            return;
        }

        // Without a level-up sku the pair is not checked at all, so a fast-forward sku on its own
        // passes. The reward entries below are checked either way.
        if (promotions.levelUpPromotionSkuId.Length > 0)
        {
            if (promotions.fastForwardSkuId.Length == 0)
            {
                report.Add(File, "fastForwardSkuId", "must be set while levelUpPromotionSkuId is: the two offers are sold together");
            }
            else if (promotions.fastForwardSkuId == promotions.levelUpPromotionSkuId)
            {
                report.Add(File, "fastForwardSkuId", "is the level-up offer's sku too; one purchase would pay both");
            }
        }

        var entries = promotions.levelUpReward.bundleEntries;
        // Null entries still count here, so two entries and a null pass this test and the null is
        // reported in the loop. More than three entries are accepted.
        if (entries.Count < ShownEntries)
        {
            report.Add(File, "levelUpReward", "has " + entries.Count + " entries; the offer shows " + ShownEntries);
        }

        // Found once before the loop. If a file could not be read, lookups in it are skipped, as
        // every id would look missing.
        bool currenciesKnown = !report.IsUnreadable(ContentLoader.CurrenciesFile);
        bool itemsKnown = !report.IsUnreadable(ContentLoader.ItemsFile);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string where = "levelUpReward.bundleEntries[" + i + "]";
            if (e is null)
            {
                report.Add(File, where, "is empty (null), not an entry");
                // The checks below read the entry's fields, so a null must not reach them.
                continue;
            }

            if (e.objectAmount <= 0)
            {
                report.Add(File, where, "amount must be above zero");
            }

            switch (e.objectType)
            {
                case ObjectType.Currency:
                    if (currenciesKnown && !rules.HasCurrency(e.objectId))
                    {
                        report.Add(File, where, "names currency " + e.objectId + ", which does not exist");
                    }

                    break;
                case ObjectType.Item:
                    if (itemsKnown && !items.Any(it => it.id == e.objectId))
                    {
                        report.Add(File, where, "names item " + e.objectId + ", which does not exist");
                    }

                    break;
                default:
                    // Any object type without a case above is refused, so a newly added type stays
                    // refused until it gets its own case.
                    report.Add(File, where, "must be a currency or an item: the offer grants nothing else");
                    break;
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public string levelUpPromotionSkuId = "";
        public string fastForwardSkuId = "";
        public string extraValueText = "";
        public Bundle levelUpReward = new();

        /// <summary>
        /// Unlike a table of rows, this one reads no entry to build the name, so any index will do.
        /// </summary>
        public string Entry(string list, int index) => list + "[" + index + "]";
    }
}

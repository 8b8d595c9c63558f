/*
 * Tests the offers of the gem, energy and money shops and reports what would make one impossible
 * to grant, price or show. Check creates the sets of seen skus and ids once and hands them to
 * CheckList for each shop in turn, which is how a clash between two shops is found. CheckList goes
 * on after a problem, so one offer can get several report lines. Table holds the three lists as
 * read, and UnknownKeys asks it for the label of an entry.
 */
using Precinct.Game.Monetisation;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// The rules of shops.json: every offer grants something real (existing currencies and items,
/// amounts above zero) for a price that exists, store skus are unique, pictures exist, and a video
/// offer says what its button costs.
/// </summary>
internal static class ShopRules
{
    public const string File = ContentLoader.ShopsFile;

    public static string Entry(string list, int index, Bundle bundle) => list + "[" + index + "] (" + bundle.title + ")";

    public static void Check(RuleContext rules, ShopContent shops, IReadOnlyList<Missions.Item> items)
    {
        // Ordinal comparison keeps skus that differ only in case apart.
        var skus = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<int>();
        CheckList(rules, "gems", shops.gems, items, skus, ids);
        CheckList(rules, "energy", shops.energy, items, skus, ids);
        CheckList(rules, "money", shops.money, items, skus, ids);
    }

    private static void CheckList(RuleContext rules, string list, List<Bundle> bundles, IReadOnlyList<Missions.Item> items, HashSet<string> skus, HashSet<int> ids)
    {
        var report = rules.Report;
        // A table that cannot be read is reported once; its ids are not missing as well.
        bool currenciesKnown = !report.IsUnreadable(ContentLoader.CurrenciesFile);
        // Without this flag, an unreadable items file would make each item an offer grants look
        // missing.
        bool itemsKnown = !report.IsUnreadable(ContentLoader.ItemsFile);
        for (int i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            string entry = Entry(list, i, bundle);
            // The first offer with an id passes and the later one is reported: with id 4 in both
            // gems and money, the line names the money offer, because money is checked last.
            if (!ids.Add(bundle.id))
            {
                report.Add(File, entry, "id " + bundle.id + " is used twice; offer ids are unique across the shops");
            }

            if (bundle.bundleEntries.Count == 0)
            {
                report.Add(File, entry, "grants nothing; an offer needs at least one entry");
            }

            for (int e = 0; e < bundle.bundleEntries.Count; e++)
            {
                var line = bundle.bundleEntries[e];
                string where = "bundleEntries[" + e + "]";
                // A null in the JSON array arrives here as a null entry. It has to be skipped
                // after the report, since the tests below read its fields.
                if (line is null)
                {
                    report.Add(File, entry, where + " is empty (null), not an entry");
                    continue;
                }

                if (line.objectAmount <= 0)
                {
                    report.Add(File, entry, where + " amount must be above zero");
                }

                // objectId is looked up in the table that objectType selects, so the same number
                // can be valid as a currency and unknown as an item.
                if (line.objectType == ObjectType.Currency && currenciesKnown && !rules.HasCurrency(line.objectId))
                {
                    report.Add(File, entry, where + " names currency " + line.objectId + ", which does not exist");
                }
                else if (line.objectType == ObjectType.Item && itemsKnown && !items.Any(it => it.id == line.objectId))
                {
                    report.Add(File, entry, where + " names item " + line.objectId + ", which does not exist");
                }
            }

            // The price type decides which price fields matter; those belonging to the other ways
            // to pay are not looked at.
            switch (bundle.priceType)
            {
                case PriceType.Currency:
                    if (currenciesKnown && !rules.HasCurrency(bundle.priceObjectId))
                    {
                        report.Add(File, entry, "priceObjectId names currency " + bundle.priceObjectId + ", which does not exist");
                    }

                    // Tested even when the currencies could not be read, because the amount does
                    // not depend on that table.
                    if (bundle.priceObjectAmount <= 0)
                    {
                        report.Add(File, entry, "priceObjectAmount must be above zero");
                    }

                    break;
                case PriceType.IAP:
                    // An empty sku is reported here and never reaches the set, so two offers
                    // without one are not also called duplicates.
                    if (bundle.iapSku.Length == 0)
                    {
                        report.Add(File, entry, "a store offer needs its iapSku");
                    }
                    else if (!skus.Add(bundle.iapSku))
                    {
                        report.Add(File, entry, "iapSku \"" + bundle.iapSku + "\" is used twice; one purchase would pay both offers");
                    }

                    break;
                case PriceType.RewardedVideo:
                    if (bundle.discountLabel.Length == 0)
                    {
                        report.Add(File, entry, "a video offer needs a discountLabel: it is the text on its price");
                    }

                    break;
                // An enum field can hold a number that has no named value; the cast to int puts
                // that number into the message.
                default:
                    report.Add(File, entry, "priceType " + (int)bundle.priceType + " is not a way to pay");
                    break;
            }

            rules.Picture(File, entry, "iconSprite", bundle.iconSprite);
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<Bundle> gems = new();
        public List<Bundle> energy = new();
        public List<Bundle> money = new();

        public string Entry(string list, int index)
        {
            var bundles = list switch
            {
                "gems" => gems,
                "energy" => energy,
                _ => money,
            };
            // An index past the end of the list, or a null offer, gets the plain label "gems[2]";
            // otherwise the title follows in brackets. The class name is needed because Entry
            // alone would mean this method.
            return index < bundles.Count && bundles[index] is { } b ? ShopRules.Entry(list, index, b) : list + "[" + index + "]";
        }
    }
}

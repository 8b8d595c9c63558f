using Precinct.Game.Platform;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// The rules of store_products.json, the catalogue of our store: each sku once, a title for the
/// payment sheet, a price above zero in a three-letter ISO currency; and every store offer of the
/// shops and the promotions is a product the store sells.
/// </summary>
internal static class StoreRules
{
    public const string File = ContentLoader.StoreProductsFile;

    public static string Entry(int index, StoreListing? listing) => "products[" + index + "]" + (listing is null ? "" : " (" + listing.sku + ")");

    public static void Check(RuleContext rules, IReadOnlyList<StoreListing> products, IEnumerable<string> soldSkus)
    {
        var report = rules.Report;
        if (report.IsUnreadable(File))
        {
            return;
        }

        var skus = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            string entry = Entry(i, p);
            if (p.sku.Length == 0)
            {
                report.Add(File, entry, "needs its sku");
            }
            else if (!skus.Add(p.sku))
            {
                report.Add(File, entry, "sku \"" + p.sku + "\" is listed twice");
            }

            if (p.title.Length == 0)
            {
                report.Add(File, entry, "needs a title: the payment sheet shows it");
            }

            if (p.priceMinor <= 0)
            {
                report.Add(File, entry, "priceMinor must be above zero");
            }

            if (p.currency.Length != 3 || !p.currency.All(char.IsAsciiLetterUpper))
            {
                report.Add(File, entry, "currency \"" + p.currency + "\" is not a three-letter ISO code such as USD");
            }

            if (p.minorDigits is < 0 or > 3)
            {
                report.Add(File, entry, "minorDigits must be 0 to 3");
            }
        }

        foreach (var sku in soldSkus)
        {
            if (sku.Length > 0 && !skus.Contains(sku))
            {
                report.Add(File, "products", "the game sells \"" + sku + "\", which the store does not list");
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<StoreListing> products = new();

        public string Entry(string list, int index) => StoreRules.Entry(index, index < products.Count ? products[index] : null);
    }
}

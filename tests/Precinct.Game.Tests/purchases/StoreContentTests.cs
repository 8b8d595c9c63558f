/*
 * Breaks the repository's own store and promotion content one spot at a time and checks what the
 * loader reports. Each row of Faults names a file, a text to find and its replacement; the test
 * loads the altered copy from memory and expects a single problem. Files on disk are only read, so
 * rows can't affect one another.
 */
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Purchases;

/// <summary>store_products.json and promotions.json: each fault that would sell something unpriced, or show what it never grants, is one content problem.</summary>
public class StoreContentTests
{
    private static string Text(string file) => File.ReadAllText(Path.Combine(RepositoryContent.Folder, file));

    /// <summary>
    /// Columns in order: file to alter, text to find, replacement, file the problem must be
    /// reported against, and a fragment of its wording. An empty replacement deletes the text, as
    /// when the third bundle entry is cut and the report says 2 entries instead of 3.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // A pack the store does not list could never be bought.
        { ContentLoader.StoreProductsFile, "\"precinct.gems.crate\"", "\"precinct.gems.chest\"", ContentLoader.StoreProductsFile, "sells \"precinct.gems.crate\", which the store does not list" },
        { ContentLoader.StoreProductsFile, "\"priceMinor\": 99,", "\"priceMinor\": 0,", ContentLoader.StoreProductsFile, "priceMinor must be above zero" },
        { ContentLoader.StoreProductsFile, "\"priceMinor\": 299, \"currency\": \"USD\"", "\"priceMinor\": 299, \"currency\": \"dollars\"", ContentLoader.StoreProductsFile, "not a three-letter ISO code" },
        { ContentLoader.StoreProductsFile, "\"title\": \"Handful of Gems\", ", "", ContentLoader.StoreProductsFile, "needs a title" },
        // The offer screen shows three entries; a bundle of two would show an empty plate.
        { ContentLoader.PromotionsFile, ",\n      { \"objectType\": \"Item\", \"objectId\": 1, \"objectAmount\": 3 }", "", ContentLoader.PromotionsFile, "has 2 entries; the offer shows 3" },
        { ContentLoader.PromotionsFile, "\"objectType\": \"Item\", \"objectId\": 1,", "\"objectType\": \"Item\", \"objectId\": 77,", ContentLoader.PromotionsFile, "names item 77, which does not exist" },
        { ContentLoader.PromotionsFile, "\"fastForwardSkuId\": \"precinct.offer.fastforward\"", "\"fastForwardSkuId\": \"precinct.offer.levelup\"", ContentLoader.PromotionsFile, "one purchase would pay both" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_problem_naming_its_file_and_rule(string file, string find, string replace, string problemFile, string ruleFragment)
    {
        string text = Text(file);
        // Replace does nothing when the text is absent, so without this check an edit to the
        // content would surface only as a puzzling missing problem.
        Assert.Contains(find, text, StringComparison.Ordinal);
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().With(file, text.Replace(find, replace, StringComparison.Ordinal)), report);

        // Single also fails on follow-up problems, so one fault must not be reported twice.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(problemFile, problem.file);
        Assert.Contains(ruleFragment, problem.entry + " " + problem.rule, StringComparison.Ordinal);
    }
}

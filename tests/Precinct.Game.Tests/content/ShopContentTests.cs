/*
 * Damages shops.json by text replacement, one fault at a time, and expects exactly one problem
 * that names the offer. The Faults rows depend on the exact text and layout of the file, line
 * breaks and indentation included, so reformatting shops.json or changing an offer's numbers means
 * updating them. A last test checks which price types each shop of the loaded game content uses.
 */
using Precinct.Game.Content;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Content;

/// <summary>shops.json: each fault a shop would pay wrongly with (or crash on) is a content problem, named alone.</summary>
public class ShopContentTests
{
    /// <summary>
    /// Reads the file anew on each access, so a test keeps the text in a local for its check and
    /// its replacement.
    /// </summary>
    private static string Shops => File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shops.json"));

    /// <summary>
    /// Each row holds the text to find, its replacement, the entry expected and a fragment of the
    /// wording. The find text must occur once in the file, because the replacement changes every
    /// occurrence. That is why some rows run over a line break into bundleEntries: a price of 10
    /// alone might fit several offers, but together with the currency it pays it picks out one.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // An unknown currency would throw in the wallet when the pack pays.
        { "\"objectId\": 1, \"objectAmount\": 80", "\"objectId\": 7, \"objectAmount\": 80", "gems[0] (Handful of Gems)", "currency 7, which does not exist" },
        { "\"priceObjectId\": 1, \"priceObjectAmount\": 10,\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 2", "\"priceObjectId\": 5, \"priceObjectAmount\": 10,\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 2", "energy[0] (Coffee Break)", "priceObjectId names currency 5" },
        { "\"objectType\": \"Currency\", \"objectId\": 0, \"objectAmount\": 1000", "\"objectType\": \"Item\", \"objectId\": 99, \"objectAmount\": 1000", "money[0] (Petty Cash)", "item 99, which does not exist" },
        { "\"objectAmount\": 5000", "\"objectAmount\": 0", "money[1] (Budget Boost)", "amount must be above zero" },
        { "\"priceObjectAmount\": 45,\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 0", "\"priceObjectAmount\": -3,\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 0", "money[1] (Budget Boost)", "priceObjectAmount must be above zero" },
        // One sku on two packs would pay both for one purchase.
        { "\"precinct.gems.pouch\"", "\"precinct.gems.small\"", "gems[1] (Pouch of Gems)", "used twice" },
        { "\"iconSprite\": \"shop/coins_chest\"", "\"iconSprite\": \"shop/nothing\"", "money[3] (Federal Funding)", "shop/nothing" },
        { "\"priceType\": \"RewardedVideo\", \"discountLabel\": \"FREE\",\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 2", "\"priceType\": \"RewardedVideo\",\n      \"bundleEntries\": [ { \"objectType\": \"Currency\", \"objectId\": 2", "energy[3] (Free Energy)", "needs a discountLabel" },
        { "\"id\": 301", "\"id\": 300", "money[1] (Budget Boost)", "id 300 is used twice" },
        { "\"title\": \"Petty Cash\",", "\"title\": \"Petty Cash\", \"price\": 4,", "money[0]", "price" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_in_an_offer_is_one_problem_naming_the_offer(string find, string replace, string entry, string ruleFragment)
    {
        string shops = Shops;
        // If the file has changed and the text is no longer there, the test stops here with a
        // clear cause; otherwise the intact file would load and the later failure would look like
        // a loader fault.
        Assert.Contains(find, shops, StringComparison.Ordinal);
        var report = new ContentReport();
        ContentLoader.Load(MemoryContentSource.FromRepository().With("shops.json", shops.Replace(find, replace, StringComparison.Ordinal)), report);

        // Single covers the whole report, so a fault may not bring follow-on problems in other
        // tables or a second complaint about the same offer.
        var problem = Assert.Single(report.Problems);
        Assert.Equal("shops.json", problem.file);
        Assert.Contains(entry, problem.entry, StringComparison.Ordinal);
        // Entry and rule are joined because the fragment may stand in either of them.
        Assert.Contains(ruleFragment, problem.entry + " " + problem.rule, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pins the mix of prices: gems include at least one IAP offer, energy has none, and money is
    /// sold for currency only. Gems and energy each have exactly one rewarded video, so adding a
    /// second to either shop fails here.
    /// </summary>
    [Fact]
    public void The_shops_sell_what_they_are_for()
    {
        var shops = TestGame.Content.Shops;
        Assert.Contains(shops.gems, b => b.priceType == PriceType.IAP);
        Assert.Single(shops.gems, b => b.priceType == PriceType.RewardedVideo);
        Assert.All(shops.energy, b => Assert.NotEqual(PriceType.IAP, b.priceType));
        Assert.Single(shops.energy, b => b.priceType == PriceType.RewardedVideo);
        Assert.All(shops.money, b => Assert.Equal(PriceType.Currency, b.priceType));
    }
}

/*
 * Checks how a save's JSON becomes the text shown for one side of a merge conflict, and which side
 * can be chosen when a copy is damaged. SaveSummary.Read parses the save and Describe formats it
 * for a culture; MergeConflictVC.Setup takes the local save as plain JSON and the cloud save
 * compressed.
 */
using System.Globalization;
using Precinct.Game.Core;
using Precinct.Game.Online;

namespace Precinct.Game.Tests.Online;

public sealed class MergeSummaryTests
{
    /// <summary>
    /// Currency 0 is read as coins and 1 as diamonds. The date is shown as stored, so it is the
    /// same text in both cultures while 4200 becomes "4,200" or "4.200".
    /// </summary>
    private const string Station = "{\"gameController\":{\"lastSaveDate\":\"5/4/2026 11:30:00\",\"gameStateVersion\":1},\"progressController\":{\"level\":3,\"experience\":4200},\"walletController\":{\"currencies\":[{\"id\":0,\"balance\":1234567,\"maxBalance\":0},{\"id\":1,\"balance\":25,\"maxBalance\":0}]}}";

    [Theory]
    [InlineData("en-US", "Date: 5/4/2026 11:30:00\nExperience: 4,200, Coins: 1,234,567, Diamonds: 25")]
    [InlineData("de-DE", "Date: 5/4/2026 11:30:00\nExperience: 4.200, Coins: 1.234.567, Diamonds: 25")]
    public void A_side_is_summed_up_in_the_players_own_number_format(string culture, string expected)
    {
        Assert.Equal(expected, SaveSummary.Read(Station).Describe(CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"walletController\": [broken")]
    public void A_missing_or_damaged_side_shows_zeros_and_an_unknown_date_and_cannot_be_chosen(string? json)
    {
        var summary = SaveSummary.Read(json);
        Assert.False(summary.readable);
        Assert.Equal("Date: Unknown\nExperience: 0, Coins: 0, Diamonds: 0", summary.Describe(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_damaged_cloud_copy_leaves_only_this_devices_side_to_choose()
    {
        var merge = new MergeConflictVC();
        merge.Setup(Station, "not a compressed text");
        Assert.NotNull(merge.localJson);
        Assert.Null(merge.remoteJson);

        // Setup on the same object replaces the earlier result, so the null remoteJson does not
        // linger.
        merge.Setup(Station, CompressUtil.CompressString(Station));
        Assert.Equal(Station, merge.remoteJson);
        Assert.Equal(1_234_567, merge.remote.coins);
    }
}

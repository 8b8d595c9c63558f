/*
 * Pins down the short labels NumUtil makes for amounts of money and for remaining seconds. Most
 * cases sit on either side of a point where the unit, the number of decimals or the rounding
 * changes, so a small change in the formatting shows up as a specific failing row. Format is
 * tested both with a culture passed in and with the current one.
 */
using System.Globalization;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Core;

public class NumUtilTests
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    // Built by hand rather than taken from the system's culture data so the test cannot drift with ICU updates.
    private static readonly CultureInfo CommaDecimals = MakeCommaDecimalCulture();

    private static CultureInfo MakeCommaDecimalCulture()
    {
        // The invariant culture is read-only, so its separators can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    /// <summary>
    /// Below 10,000, and for negatives, the fraction is cut off and the number is written in full:
    /// 9999.9 gives 9,999 and -0.5 gives 0. Larger amounts are rounded to three significant digits,
    /// halves upward: 12350 gives 12.4k. The unit is chosen before rounding, so 999999 becomes
    /// 1,000k and not 1m. From 1e15 up, for NaN and infinities, and for a hugely negative amount,
    /// the label is a question mark.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(9999.9, "9,999")]
    [InlineData(-5d, "-5")]
    [InlineData(-0.5, "0")]
    [InlineData(-1234.7, "-1,234")]
    [InlineData(-1e20, "-100,000,000,000,000,000,000")]
    [InlineData(10000d, "10k")]
    [InlineData(12345d, "12.3k")]
    [InlineData(12350d, "12.4k")]
    [InlineData(99999d, "100k")]
    [InlineData(100000d, "100k")]
    [InlineData(123456d, "123k")]
    [InlineData(999999d, "1,000k")]
    [InlineData(1000000d, "1m")]
    [InlineData(1500000d, "1.5m")]
    [InlineData(1020000d, "1.02m")]
    [InlineData(1230000d, "1.23m")]
    [InlineData(1235000d, "1.24m")]
    [InlineData(1005000d, "1.01m")]
    [InlineData(9999999d, "10m")]
    [InlineData(10000000d, "10m")]
    [InlineData(12345678d, "12.3m")]
    [InlineData(123456789d, "123m")]
    [InlineData(1e9, "1b")]
    [InlineData(2.5e9, "2.5b")]
    [InlineData(1.5e10, "15b")]
    [InlineData(1.23e11, "123b")]
    [InlineData(1.01e12, "1.01t")]
    [InlineData(4.26e13, "42.6t")]
    [InlineData(999e12, "999t")]
    [InlineData(999.9e12, "1,000t")]
    [InlineData(1e15, "?")]
    [InlineData(double.NaN, "?")]
    [InlineData(double.PositiveInfinity, "?")]
    [InlineData(double.NegativeInfinity, "?")]
    [InlineData(-1e30, "?")]
    public void Money_label_in_english(double amount, string expected)
    {
        Assert.Equal(expected, NumUtil.Format(amount, English));
    }

    [Theory]
    [InlineData(9999d, "9.999")]
    [InlineData(10000d, "10k")]
    [InlineData(12345d, "12,3k")]
    [InlineData(12350d, "12,4k")]
    [InlineData(999999d, "1.000k")]
    [InlineData(1000000d, "1m")]
    [InlineData(1500000d, "1,5m")]
    [InlineData(1235000d, "1,24m")]
    [InlineData(20e6, "20m")]
    [InlineData(2.5e9, "2,5b")]
    [InlineData(3e13, "30t")]
    public void Money_label_with_decimal_comma(double amount, string expected)
    {
        Assert.Equal(expected, NumUtil.Format(amount, CommaDecimals));
    }

    [Fact]
    public void Money_label_follows_the_players_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaDecimals;
            Assert.Equal("12,3k", NumUtil.Format(12345));
        }
        finally
        {
            // Restored even when the assertion fails, so the comma culture does not leak into
            // later code.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Shows the two largest units and drops the rest without rounding: 3719 seconds is 1 hour, 1
    /// minute and 59 seconds, and gives 1h1m. Negative input counts as zero, down to long.MinValue.
    /// </summary>
    [Theory]
    [InlineData(-5L, "0s")]
    [InlineData(long.MinValue, "0s")]
    [InlineData(0L, "0s")]
    [InlineData(59L, "59s")]
    [InlineData(60L, "1m0s")]
    [InlineData(3599L, "59m59s")]
    [InlineData(3600L, "1h0m")]
    [InlineData(3719L, "1h1m")]
    [InlineData(86399L, "23h59m")]
    [InlineData(86400L, "1d0h")]
    [InlineData(90061L, "1d1h")]
    [InlineData(100L * 86400 + 7200, "100d2h")]
    public void Countdown_label(long seconds, string expected)
    {
        Assert.Equal(expected, NumUtil.FormatRemainingTime(seconds));
    }
}

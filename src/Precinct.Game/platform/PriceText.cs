using System.Collections.Concurrent;
using System.Globalization;

namespace Precinct.Game.Platform;

/// <summary>A store price written as the player's culture writes money, with the sign of the price's own currency: "$4.99" in the US, "4,99 €" in Germany.</summary>
public static class PriceText
{
    private static readonly ConcurrentDictionary<string, string> Symbols = new(StringComparer.Ordinal);

    public static decimal Amount(long priceMinor, int minorDigits)
    {
        decimal amount = priceMinor;
        for (int i = 0; i < minorDigits; i++)
        {
            amount /= 10m;
        }

        return amount;
    }

    public static string Format(decimal amount, int minorDigits, string isoCurrency, CultureInfo culture)
    {
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.CurrencySymbol = Symbol(isoCurrency, culture);
        format.CurrencyDecimalDigits = minorDigits;
        return amount.ToString("C", format);
    }

    /// <summary>The player's own sign when the price is in the player's currency; else the sign the currency's home countries use; else its ISO code.</summary>
    private static string Symbol(string isoCurrency, CultureInfo culture)
    {
        if (!culture.IsNeutralCulture && culture.Name.Length > 0 && Region(culture)?.ISOCurrencySymbol == isoCurrency)
        {
            return culture.NumberFormat.CurrencySymbol;
        }

        return Symbols.GetOrAdd(isoCurrency, static code =>
        {
            foreach (var c in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
            {
                var region = Region(c);
                if (region is not null && region.ISOCurrencySymbol == code)
                {
                    return region.CurrencySymbol;
                }
            }

            return code;
        });
    }

    private static RegionInfo? Region(CultureInfo culture)
    {
        try
        {
            return new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}

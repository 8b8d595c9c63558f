using System.Globalization;

namespace Precinct.Game.Core;

/// <summary>Short texts for the amounts and countdowns shown on labels ("12.3k", "1h5m").</summary>
public static class NumUtil
{
    private static readonly Unit Thousand = new("k");
    private static readonly Unit Million = new("m");
    private static readonly Unit Billion = new("b");
    private static readonly Unit Trillion = new("t");

    // decimal overflows a little beyond -7.92e28; amounts that far below zero have no digits worth showing.
    private const double LowestWholeNumber = -7.9e28;

    public static string Format(double n) => Format(n, CultureInfo.CurrentCulture);

    /// <summary>
    /// The amount in at most four significant figures with a k/m/b/t suffix. Negative amounts are
    /// shown whole and in full; NaN, 1e15 and more, and negatives below about -7.9e28 (which
    /// decimal cannot hold) show "?".
    /// </summary>
    public static string Format(double n, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);

        if (double.IsNaN(n) || n >= 1e15)
        {
            return "?";
        }

        if (n < 10_000)
        {
            double whole = Math.Truncate(n);
            if (whole < LowestWholeNumber)
            {
                return "?";
            }

            return ((decimal)whole).ToString("N0", culture);
        }

        if (n < 100_000)
        {
            return OneDecimal(n / 1e3, Thousand, culture);
        }

        if (n < 1e6)
        {
            return NoDecimals(n / 1e3, Thousand, culture);
        }

        if (n < 1e7)
        {
            return TwoDecimals(n / 1e6, Million, culture);
        }

        if (n < 1e8)
        {
            return OneDecimal(n / 1e6, Million, culture);
        }

        if (n < 1e9)
        {
            return NoDecimals(n / 1e6, Million, culture);
        }

        if (n < 1e10)
        {
            return TwoDecimals(n / 1e9, Billion, culture);
        }

        if (n < 1e11)
        {
            return OneDecimal(n / 1e9, Billion, culture);
        }

        if (n < 1e12)
        {
            return NoDecimals(n / 1e9, Billion, culture);
        }

        if (n < 1e13)
        {
            return TwoDecimals(n / 1e12, Trillion, culture);
        }

        if (n < 1e14)
        {
            return OneDecimal(n / 1e12, Trillion, culture);
        }

        return NoDecimals(n / 1e12, Trillion, culture);
    }

    // The value goes through decimal because formatting a double rounds its binary value, which
    // turns 12.35 into "12.3"; (decimal) keeps the 15 significant digits the player would expect,
    // and decimal's "N" rounds midpoints away from zero.
    private static string NoDecimals(double value, Unit unit, CultureInfo culture) =>
        string.Concat(((decimal)value).ToString("N0", culture), unit.Letter);

    private static string OneDecimal(double value, Unit unit, CultureInfo culture)
    {
        string text = string.Concat(((decimal)value).ToString("N1", culture), unit.Letter);
        return text.Replace(unit.DotZero, unit.Letter).Replace(unit.CommaZero, unit.Letter);
    }

    private static string TwoDecimals(double value, Unit unit, CultureInfo culture)
    {
        string text = string.Concat(((decimal)value).ToString("N2", culture), unit.Letter);
        text = text.Replace(unit.DotZeroZero, unit.Letter).Replace(unit.CommaZeroZero, unit.Letter);
        if (text.Contains(unit.ZeroLetter, StringComparison.Ordinal) && (text.Contains('.') || text.Contains(',')))
        {
            text = text.Replace(unit.ZeroLetter, unit.Letter);
        }

        return text;
    }

    /// <summary>A countdown in its two largest units: "45s", "3m20s", "2h5m", "1d4h"; past deadlines show "0s".</summary>
    public static string FormatRemainingTime(long n)
    {
        long s = n < 0 ? 0 : n;

        // Timers tick every second on many labels at once; each distinct text is made once and
        // kept, so a running countdown costs no new strings after it has shown a value.
        if (s < 3600)
        {
            return SecondsTexts[s] ??= BuildRemainingTime(s);
        }

        if (s < 86400)
        {
            return HourTexts[s / 60] ??= BuildRemainingTime(s);
        }

        long hours = s / 3600;
        return hours < DayTexts.Length ? DayTexts[hours] ??= BuildRemainingTime(s) : BuildRemainingTime(s);
    }

    private static readonly string?[] SecondsTexts = Prepared(3600, 1);
    private static readonly string?[] HourTexts = Prepared(1440, 60);

    /// <summary>
    /// The texts of the first day made up front (about 5,000 short strings): a countdown moves to a
    /// value it has never shown every second, and it should not have to make that text mid-game.
    /// </summary>
    private static string?[] Prepared(int count, long secondsPerEntry)
    {
        var texts = new string?[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = BuildRemainingTime(i * secondsPerEntry);
        }

        return texts;
    }
    private static readonly string?[] DayTexts = new string?[24 * 400];

    private static string BuildRemainingTime(long s)
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        if (s < 60)
        {
            return string.Concat(s.ToString(invariant), "s");
        }

        if (s < 3600)
        {
            return string.Concat((s / 60).ToString(invariant), "m", (s % 60).ToString(invariant), "s");
        }

        if (s < 86400)
        {
            return string.Concat((s / 3600).ToString(invariant), "h", (s % 3600 / 60).ToString(invariant), "m");
        }

        return string.Concat((s / 86400).ToString(invariant), "d", (s % 86400 / 3600).ToString(invariant), "h");
    }

    // The trimming texts are built once so that formatting a label allocates only its result.
    private sealed class Unit
    {
        public Unit(string letter)
        {
            Letter = letter;
            DotZero = ".0" + letter;
            CommaZero = ",0" + letter;
            DotZeroZero = ".00" + letter;
            CommaZeroZero = ",00" + letter;
            ZeroLetter = "0" + letter;
        }

        public string Letter { get; }

        public string DotZero { get; }

        public string CommaZero { get; }

        public string DotZeroZero { get; }

        public string CommaZeroZero { get; }

        public string ZeroLetter { get; }
    }
}

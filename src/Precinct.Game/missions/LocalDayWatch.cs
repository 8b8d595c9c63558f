using System.Globalization;
using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>
/// Tells a daily list when the latest time seen has reached a local day the list has not had. A
/// list whose day still lies ahead waits for it (a clock set back, a flight west), so no day
/// brings two lists; one from a day far beyond the latest time seen (drawn while the clock ran
/// far ahead, then put right) is kept as today's rather than held back for as long. A normal
/// frame compares two day numbers and builds no string.
/// </summary>
public struct LocalDayWatch
{
    /// <summary>How many days ahead a list's day may lie and still be waited for.</summary>
    private const int DaysWaited = (int)(LatestTimeSeen.TrustWindow / (24 * 3600));

    private string? parsedDay;
    private int parsedNumber;

    /// <summary>
    /// Whether the list of <paramref name="listDay"/> ("yyyyMMdd", empty before the first list)
    /// gives way to a new one; if so, or if its day lay far beyond any day seen,
    /// <paramref name="listDay"/> becomes the day of the latest time seen.
    /// </summary>
    public bool Renews(ref string listDay, LatestTimeSeen seen)
    {
        long now = TimeUtil.GetUnixTime();
        var localNow = TimeUtil.GetLocalNow();
        seen.See(now);
        int latest = seen.LocalDay(now, localNow).DayNumber;
        int list = DayNumber(listDay);
        if (latest <= list && list - latest <= DaysWaited)
        {
            return false;
        }

        listDay = seen.LocalDayKey(now, localNow);
        return latest > list;
    }

    private int DayNumber(string day)
    {
        if (!ReferenceEquals(day, parsedDay))
        {
            parsedDay = day;
            parsedNumber = DateOnly.TryParseExact(day, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date.DayNumber : int.MinValue;
        }

        return parsedNumber;
    }
}

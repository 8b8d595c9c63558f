using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>
/// Tells a daily list when the latest time seen has reached a local day the list has not had. A
/// list waits out a clock set back, since its day still lies ahead, so no day brings two lists;
/// a list from a day past the latest time seen (drawn while the clock ran far ahead, then put
/// right) is kept as today's. A normal frame compares two numbers and builds no string.
/// </summary>
public struct LocalDayWatch
{
    private string? parsedDay;
    private int parsedNumber;

    /// <summary>
    /// Whether the list of <paramref name="listDay"/> ("yyyyMMdd", empty before the first list)
    /// gives way to a new one; if so, or if its day lay ahead of any day seen, <paramref name="listDay"/>
    /// becomes the day of the latest time seen.
    /// </summary>
    public bool Renews(ref string listDay, LatestTimeSeen seen)
    {
        long now = TimeUtil.GetUnixTime();
        var localNow = TimeUtil.GetLocalNow();
        seen.See(now);
        int latest = seen.LocalDay(now, localNow);
        int list = DayNumber(listDay);
        if (latest == list)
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
            parsedNumber = day.Length == 8 && int.TryParse(day, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : int.MinValue;
        }

        return parsedNumber;
    }
}

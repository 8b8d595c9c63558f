using System.Globalization;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>When a save was written, told in the player's local time against today: "14:02 today", "09:10 yesterday", "3 May 2026 at 14:02".</summary>
public static class SaveTimes
{
    /// <summary>The local time of a Unix time, with the clock's present offset from UTC.</summary>
    public static DateTime ToLocal(long unix)
    {
        var local = TimeUtil.GetLocalNow();
        var utc = DateTime.UnixEpoch.AddSeconds(TimeUtil.GetUnixTime());
        long offsetMinutes = (long)Math.Round((local - utc).TotalMinutes);
        return DateTime.UnixEpoch.AddSeconds(unix).AddMinutes(offsetMinutes);
    }

    /// <summary>For a sentence: "the save from " + this.</summary>
    public static string Describe(long unix)
    {
        var at = ToLocal(unix);
        string time = at.ToString("HH:mm", CultureInfo.InvariantCulture);
        return DaysAgo(at) switch
        {
            0 => time + " today",
            1 => time + " yesterday",
            _ => at.ToString("d MMMM yyyy", CultureInfo.InvariantCulture) + " at " + time,
        };
    }

    /// <summary>For a list row: "Today, 14:02", "Yesterday, 09:10", "Sun 3 May 2026, 14:02".</summary>
    public static string Row(long unix)
    {
        var at = ToLocal(unix);
        string time = at.ToString("HH:mm", CultureInfo.InvariantCulture);
        return DaysAgo(at) switch
        {
            0 => "Today, " + time,
            1 => "Yesterday, " + time,
            _ => at.ToString("ddd d MMM yyyy", CultureInfo.InvariantCulture) + ", " + time,
        };
    }

    private static int DaysAgo(DateTime localAt) => (int)(TimeUtil.GetLocalNow().Date - localAt.Date).TotalDays;
}

using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>
/// Tells a daily list when the device's local day is no longer the list's. The day text is only
/// made when the calendar date moves (or before the first check), so a normal frame builds no string.
/// </summary>
public struct LocalDayWatch
{
    private int checkedDate;
    private bool started;

    /// <summary>Whether today's local day key differs from <paramref name="listDay"/> ("yyyyMMdd"); checked once per calendar date.</summary>
    public bool IsNewDay(string listDay)
    {
        var local = TimeUtil.GetLocalNow();
        int date = (local.Year * 10000) + (local.Month * 100) + local.Day;
        if (started && date == checkedDate)
        {
            return false;
        }

        started = true;
        checkedDate = date;
        return listDay != TimeUtil.GetLocalDayKey();
    }

    /// <summary>Checks again on the next frame (a list was loaded).</summary>
    public void Reset() => started = false;
}

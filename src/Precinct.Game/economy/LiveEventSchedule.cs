namespace Precinct.Game.Economy;

/// <summary>One dated run of a live event, on the local calendar.</summary>
public sealed class LiveEventSchedule
{
    public int configId;
    public int preAnnouncementDays;
    public int startDateDay;
    public int startDateMonth;
    public int startDateYear;
    public int runningDays;
}

using System.Globalization;

namespace Precinct.Game.Economy;

/// <summary>The live event coming soon and how many days it will run.</summary>
public sealed class LiveEventAnnouncementVC : LiveEventScreen
{
    private LiveEventSchedule? keyEntry;
    private string key = "";

    public LiveEventAnnouncementVC()
        : base("LiveEventAnnouncementVC", "LiveEventAnnouncement")
    {
    }

    protected override LiveEventSchedule? CurrentEntry(LiveEventsController events) => events.GetUpcomingLiveEvent();

    protected override string TimeKey(LiveEventsController events, LiveEventSchedule entry)
    {
        // The line only names the event's running days, so it changes only with the entry.
        if (!ReferenceEquals(entry, keyEntry))
        {
            keyEntry = entry;
            key = entry.runningDays.ToString(CultureInfo.InvariantCulture);
        }

        return key;
    }

    protected override string ExpireText(LiveEventsController events, LiveEventSchedule entry) =>
        "This upcoming event will run for <color=#FFE678>" + entry.runningDays.ToString(CultureInfo.InvariantCulture) + "</color> days!";
}

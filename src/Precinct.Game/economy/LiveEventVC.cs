/*
 * Supplies the running event to the LiveEventScreen base, which asks each frame and closes the
 * screen once none is running.
 */
namespace Precinct.Game.Economy;

/// <summary>The running live event and how long it stays.</summary>
public sealed class LiveEventVC : LiveEventScreen
{
    public LiveEventVC()
        : base("LiveEventVC", "LiveEvent")
    {
    }

    protected override LiveEventSchedule? CurrentEntry(LiveEventsController events) => events.GetCurrentLiveEvent();

    /// <summary>
    /// The base compares keys by reference, so a new string instance rebuilds the line even when
    /// its text is equal.
    /// </summary>
    protected override string TimeKey(LiveEventsController events, LiveEventSchedule entry) => events.GetLiveEventRemainingTimeString();

    protected override string ExpireText(LiveEventsController events, LiveEventSchedule entry) =>
        "This event will remain active for <color=#FFE678>" + events.GetLiveEventRemainingTimeString() + "</color>!";
}

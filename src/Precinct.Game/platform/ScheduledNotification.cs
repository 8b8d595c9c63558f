namespace Precinct.Game.Platform;

/// <summary>One notification waiting in the scheduler: the game's id, what it says, and when it is due (Unix seconds).</summary>
public sealed class ScheduledNotification
{
    public int id;
    public string title = "";
    public string text = "";
    public long dueTime;
}

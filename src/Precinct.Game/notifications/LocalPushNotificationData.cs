namespace Precinct.Game.Notifications;

/// <summary>
/// One notification the game wants on the computer: its id there, what it says, and when it is
/// due. The due time is absolute (Unix seconds), so it never drifts from the clock however late
/// the checks run; <see cref="durationTillTrigger"/> is the same moment counted from the last check.
/// </summary>
public sealed class LocalPushNotificationData
{
    /// <summary>Two notifications of one title and text are the same one when their due times are at most this far apart.</summary>
    public const int ToleranceSeconds = 10;

    public LocalPushNotificationData()
    {
    }

    public LocalPushNotificationData(string title, string description, int durationTillTrigger)
    {
        this.title = title;
        this.description = description;
        this.durationTillTrigger = durationTillTrigger;
    }

    public int id;
    public string title = "";
    public string description = "";
    public int durationTillTrigger;

    /// <summary>When it is due, in Unix seconds.</summary>
    public long dueTime;

    /// <summary>The reminder to come back: wanted again at every check, its due time moves along in place.</summary>
    public bool isReminder;

    // The parts the texts were last made of: a text is built again only when a part changes.
    private string? titleHead, titleTail, textA, textB, textC, textD;

    public override bool Equals(object? obj) => obj is LocalPushNotificationData other
        && string.Equals(title, other.title, StringComparison.Ordinal)
        && string.Equals(description, other.description, StringComparison.Ordinal)
        && Math.Abs(dueTime - other.dueTime) <= ToleranceSeconds;

    // Equal notifications always share title and text; the time is left out since it only has to be close.
    public override int GetHashCode() => HashCode.Combine(title, description);

    public override string ToString() => "#" + id + " '" + title + "' '" + description + "' due " + dueTime;

    internal void CopyFrom(LocalPushNotificationData other)
    {
        title = other.title;
        description = other.description;
        durationTillTrigger = other.durationTillTrigger;
        dueTime = other.dueTime;
        isReminder = other.isReminder;
    }

    /// <summary>Sets the title to <paramref name="head"/> + <paramref name="tail"/>, building it only when either part is new.</summary>
    internal void SetTitle(string head, string tail)
    {
        if (!ReferenceEquals(head, titleHead) || !ReferenceEquals(tail, titleTail))
        {
            titleHead = head;
            titleTail = tail;
            title = tail.Length == 0 ? head : head + tail;
        }
    }

    /// <summary>Sets the text to the parts joined, building it only when a part is new.</summary>
    internal void SetDescription(string a, string b = "", string c = "", string d = "")
    {
        if (!ReferenceEquals(a, textA) || !ReferenceEquals(b, textB) || !ReferenceEquals(c, textC) || !ReferenceEquals(d, textD))
        {
            textA = a;
            textB = b;
            textC = c;
            textD = d;
            description = string.Concat(a, b, c, d);
        }
    }
}

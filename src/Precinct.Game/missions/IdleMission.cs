namespace Precinct.Game.Missions;

/// <summary>A cold case kind (title, story and icon from the content) or one of the day's cases (the rest).</summary>
public sealed class IdleMission
{
    /// <summary>Template: the case's name on the list.</summary>
    public string title = "";

    /// <summary>Template: a line of the case's story.</summary>
    public string description = "";

    /// <summary>Template: picture id of the case's icon.</summary>
    public string icon = "";

    /// <summary>A day's case: the index of its kind among the templates.</summary>
    public int id;

    /// <summary>An <see cref="IdleMissionState"/> value.</summary>
    public int state;

    /// <summary>Unix time the current state began: when the case appeared, was started or was claimed.</summary>
    public long stateStartTime;

    /// <summary>Running time in seconds; it follows the case's place on the list and the rooms that shorten cold cases.</summary>
    public long stateDuration;

    public List<IdleMissionReward> rewards = new();
}

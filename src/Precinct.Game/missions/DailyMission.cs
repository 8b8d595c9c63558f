namespace Precinct.Game.Missions;

/// <summary>A daily goal kind (title, icon, targets and amount range from the content) or one of the day's goals.</summary>
public sealed class DailyMission
{
    /// <summary>A <see cref="DailyMissionType"/> value; the key of the template.</summary>
    public int type;

    /// <summary>Template: the goal's text; "{x}" is the amount asked, "{r}" a room's name, "{m}" a map mission's title.</summary>
    public string title = "";

    /// <summary>Template: picture id of the goal's icon.</summary>
    public string icon = "";

    /// <summary>Template: room ids for a training-room goal; the currency id first for the three currency goals; else empty.</summary>
    public List<int> validTargetTypes = new();

    /// <summary>Template: the smallest amount a goal may ask for.</summary>
    public int rndMinAmount;

    /// <summary>Template: the largest amount a goal may ask for.</summary>
    public int rndMaxAmount;

    /// <summary>A day's goal: the room id, map mission kind or currency it is about; 0 when none.</summary>
    public int targetType;

    public int amountRequired;

    /// <summary>Progress so far today.</summary>
    public int amount;

    /// <summary>A <see cref="DailyMissionState"/> value.</summary>
    public int state;

    /// <summary>Unix time the goal was set.</summary>
    public long stateStartTime;

    /// <summary>Always 0: goals are not timed, only renewed with the day.</summary>
    public long stateDuration;

    public List<DailyMissionReward> rewards = new();
}

namespace Precinct.Game.Missions;

/// <summary>A daily goal on the missions screen, with its place on the list.</summary>
public sealed class DailyMissionsItem(DailyMission dailyMission, int cellIdx)
{
    public readonly DailyMission dailyMission = dailyMission;
    public readonly int cellIdx = cellIdx;
}

/// <summary>A cold case on the missions screen, with its place on the list.</summary>
public sealed class IdleMissionsItem(IdleMission idleMission, int cellIdx)
{
    public readonly IdleMission idleMission = idleMission;
    public readonly int cellIdx = cellIdx;
}

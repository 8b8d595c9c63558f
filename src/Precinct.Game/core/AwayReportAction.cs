namespace Precinct.Game.Core;

/// <summary>Where a line of the away report's button takes the player, or what it does there and then.</summary>
public enum AwayReportAction
{
    None,
    OpenRoom,
    CollectTraining,
    ReleasePatient,
    OpenMap,
    OpenColdCases,
    OpenDailyGoals,
}

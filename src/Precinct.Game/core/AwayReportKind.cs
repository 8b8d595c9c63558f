namespace Precinct.Game.Core;

/// <summary>What one line of the away report tells.</summary>
public enum AwayReportKind
{
    RoomFinished,
    TrainingFinished,
    RecoveryFinished,
    MissionWon,
    MissionLost,
    MissionExpired,
    ColdCaseSolved,
    EnergyRegenerated,
    CoinsProduced,
    EnergyProduced,
    NewDailyGoals,
}

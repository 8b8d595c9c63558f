/*
 * Pairs the goal list with its day text; either may be null.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The day's goals.</summary>
public sealed class DailyMissionControllerSaveData
{
    public string? currentDay;

    public List<DailyMissionSaveData>? missions;
}

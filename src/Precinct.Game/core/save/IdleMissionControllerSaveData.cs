namespace Precinct.Game.Core.Save;

/// <summary>The day's cold cases.</summary>
public sealed class IdleMissionControllerSaveData
{
    public string? currentDay;

    public List<IdleMissionSaveData>? missions;
}

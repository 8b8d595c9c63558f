namespace Precinct.Game.Core.Save;

/// <summary>The map missions on the map.</summary>
public sealed class MissionControllerSaveData
{
    public List<MissionSaveData>? missions;
}

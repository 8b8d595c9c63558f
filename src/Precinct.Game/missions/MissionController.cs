using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Missions;

/// <summary>The crimes on the city map and the officers out on them.</summary>
public sealed class MissionController : SceneObject
{
    public MissionController(MissionContent tables)
        : base("MissionController")
    {
        Tables = tables;
    }

    public MissionContent Tables { get; }

    public GameController gameController = null!;

    /// <summary>Whether a failed mission injures the officers who went.</summary>
    public bool injureStaffAfterFailedMission = true;

    /// <summary>The missions on the map, as they were saved.</summary>
    public List<MissionSaveData> activeMissions = new();

    public bool IsStaffOnMission(int staffId)
    {
        foreach (var m in activeMissions)
        {
            if (m.staffIds is not null && m.staffIds.Contains(staffId))
            {
                return true;
            }
        }

        return false;
    }

    public int GetImportantMissionsCount() => 0;

    public MissionControllerSaveData GetSaveData() => new() { missions = new List<MissionSaveData>(activeMissions) };

    public void LoadSaveGame(MissionControllerSaveData? data)
    {
        if (data?.missions is not null)
        {
            activeMissions = new List<MissionSaveData>(data.missions);
        }
    }
}

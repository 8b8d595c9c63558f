using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Missions;

/// <summary>The day's cold cases.</summary>
public sealed class IdleMissionsController : SceneObject
{
    public IdleMissionsController(DailyContent tables)
        : base("IdleMissionsController")
    {
        Tables = tables;
    }

    public DailyContent Tables { get; }

    public GameController gameController = null!;
    public string currentDay = "";
    public List<IdleMissionSaveData> missions = new();

    public IdleMissionControllerSaveData GetSaveData() => new() { currentDay = currentDay, missions = new List<IdleMissionSaveData>(missions) };

    public void LoadSaveGame(IdleMissionControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        currentDay = data.currentDay ?? "";
        missions = data.missions is null ? new() : new List<IdleMissionSaveData>(data.missions);
    }
}

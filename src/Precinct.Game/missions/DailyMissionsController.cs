using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Missions;

/// <summary>The day's goals; the game reports to it every action a goal may count.</summary>
public sealed class DailyMissionsController : SceneObject
{
    public DailyMissionsController(DailyContent tables)
        : base("DailyMissionsController")
    {
        Tables = tables;
    }

    public DailyContent Tables { get; }

    public GameController gameController = null!;
    public string currentDay = "";
    public List<DailyMissionSaveData> missions = new();

    /// <summary>How many actions of each kind were reported today, for the goals that count them.</summary>
    public int roomsBuilt, roomsUpgraded, staffHired, trainingsFinished, itemsCollected;

    public long coinsCollected;

    public void OnRoomBuild(Room room) => roomsBuilt++;

    public void OnRoomUpgraded(Room room) => roomsUpgraded++;

    public void OnCurrencyCollected(Currency currency, int amount)
    {
        if (currency.id == Currency.CoinsId && amount > 0)
        {
            coinsCollected += amount;
        }
    }

    public void OnStaffMemberHired(Staff.Staff member) => staffHired++;

    public void OnStaffFinishedTraining(Staff.Staff member, Room room) => trainingsFinished++;

    public void OnItemCollected(Item item, int amount) => itemsCollected += Math.Max(0, amount);

    public DailyMissionControllerSaveData GetSaveData() => new() { currentDay = currentDay, missions = new List<DailyMissionSaveData>(missions) };

    public void LoadSaveGame(DailyMissionControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        currentDay = data.currentDay ?? "";
        missions = data.missions is null ? new() : new List<DailyMissionSaveData>(data.missions);
    }
}

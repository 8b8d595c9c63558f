using System.Globalization;
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Missions;

namespace Precinct.Game.UI;

/// <summary>The HUD's tooltips: what each icon shows, what each button opens (and its key), what each badge counts.</summary>
public sealed partial class Hud
{
    private int namedDailyGoals = int.MinValue, namedColdCases = int.MinValue, namedMapResults = int.MinValue;

    /// <summary>The balances take their names from the currency table; the rest say what they open or show.</summary>
    protected override void OnStart()
    {
        var wallet = gameController.walletController;
        Name("CoinsPill", "CoinsIcon", wallet.GetCurrencyTemplate(Currency.CoinsId).name);
        Name("DiamondsPill", "DiamondsIcon", wallet.GetCurrencyTemplate(Currency.DiamondsId).name);
        Name("EnergyPill", "EnergyIcon", wallet.GetCurrencyTemplate(Currency.EnergyId).name);
        Name("ExperiencePill", "ExperienceIcon", "Experience");
        Name("StaffPill", "StaffIcon", "Staff hired / staff limit");
        ((UIObject)defaultHudNode.Find("LevelBox")!).tooltip = "Station level";
        buildButton.tooltip = "Build a room (B)";
        staffButton.tooltip = "Staff (S)";
        dailyMissionsButton.tooltip = "Daily goals and cold cases (M)";
        mapButton.tooltip = "City map (C)";
        inventoryButton.tooltip = "Inventory (I)";
        savesButton.tooltip = "Saves";
        fortuneWheelButton.tooltip = "Fortune wheel";
        backToStationButton.tooltip = "Back to the station (C)";
        FollowPreferences();
        liveEventButton.tooltip = "Live event";
    }

    private void Name(string pill, string icon, string text)
    {
        ((UIObject)defaultHudNode.Find(pill)!).tooltip = text;
        ((UIObject)defaultHudNode.Find(icon)!).tooltip = text;
    }

    /// <summary>The build button's badge: how many rooms can be built now.</summary>
    private static string RoomsToBuildTooltip(int n) => n == 1 ? "1 room you can build" : Count(n) + " rooms you can build";

    /// <summary>The missions button's badge counts daily goals done and waiting to be claimed, plus one for a cold case to collect or to start.</summary>
    private void NameDailyMissionsBadge()
    {
        int goals = gameController.dailyMissionsController.GetImportantMissionsCount();
        var idle = gameController.idleMissionController;
        int coldCase = idle.GetImportantMissionsCount() == 0 ? 0 : ColdCaseDone(idle) ? 2 : 1;
        if (goals == namedDailyGoals && coldCase == namedColdCases)
        {
            return;
        }

        namedDailyGoals = goals;
        namedColdCases = coldCase;
        string goalsText = goals == 1 ? "1 daily goal to claim" : Count(goals) + " daily goals to claim";
        string caseText = coldCase == 2 ? "a cold case to collect" : "a cold case to start";
        dailyMissionsBadge.tooltip = coldCase == 0 ? goalsText : goals == 0 ? caseText : goalsText + ", " + caseText;
    }

    private static bool ColdCaseDone(IdleMissionsController idle)
    {
        for (int i = 0; i < idle.activeMissions.Count; i++)
        {
            if (idle.activeMissions[i].state == (int)IdleMissionState.Completed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The map button's badge counts the results waiting to be collected, or else the missions waiting to be started.</summary>
    private void NameMapMissionsBadge(int n)
    {
        var missions = gameController.missionController.activeMissions;
        int decided = 0;
        for (int i = 0; i < missions.Count; i++)
        {
            decided += missions[i].state is MissionState.CompletedSuccess or MissionState.CompletedFailure ? 1 : 0;
        }

        int key = decided > 0 ? n : -n;
        if (key == namedMapResults)
        {
            return;
        }

        namedMapResults = key;
        mapMissionsBadge.tooltip = decided > 0
            ? (n == 1 ? "1 mission result to collect" : Count(n) + " mission results to collect")
            : (n == 1 ? "1 mission waiting to start" : Count(n) + " missions waiting to start");
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}

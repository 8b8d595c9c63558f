/*
 * Wires the events raised by the game's controllers to the HUD, daily goals, sounds, analytics and
 * dialogs that react to them. Connect runs once per scene, near the end of the GameScene
 * constructor, when the controllers, the HUD and the staff dialogs it reads from the
 * GameController are already assigned. Handlers of one event run in the order they were added, so
 * the order of lines matters, and an exception in one keeps the later ones from running. Nothing
 * is unsubscribed here, so a second call on the same controller would make each reaction happen
 * twice.
 */
using System.Globalization;
using Precinct.Game.Economy;
using Precinct.Game.Monetisation;

namespace Precinct.Game.Core;

/// <summary>
/// Who listens to the rules. A rule changes its own state and says so; the HUD, the daily goals,
/// the sounds, analytics and the dialogs that follow a change subscribe here, once, when the
/// scene is put together. Each subscriber is added in the order the player should notice it.
/// </summary>
public static class GameEvents
{
    public static void Connect(GameController g)
    {
        // These locals are captured by the handlers below, so assigning another HUD or controller
        // to g later would not redirect events already connected.
        var hud = g.hudVC;
        var goals = g.dailyMissionsController;
        var sfx = g.sfxController;
        var analytics = g.analyticsController;

        var wallet = g.walletController;
        wallet.BalanceChanged += hud.OnCurrencyUpdated;
        wallet.Collected += goals.OnCurrencyCollected;
        wallet.MaxBalanceChanged += currency =>
        {
            if (currency.id == Currency.EnergyId)
            {
                hud.OnMaxEnergyAmountUpdated();
            }
        };

        var progress = g.progressController;
        progress.ExperienceChanged += hud.OnExperienceUpdated;
        // Reaching level 7 sends two events: "LevelUp" with Level = 7, then "LevelUp7". The
        // invariant culture keeps the second name independent of the player's locale.
        progress.LevelReached += level =>
        {
            analytics.Track("LevelUp", "Level", level);
            analytics.Track("LevelUp" + level.ToString(CultureInfo.InvariantCulture));
        };

        var rooms = g.roomsController;
        rooms.RoomBuilt += goals.OnRoomBuild;
        rooms.RoomBuilt += _ => hud.OnBuildingsAmountUpdated();
        rooms.FloorAdded += _ => sfx.PlaySuccess();
        rooms.UpgradeStarted += goals.OnRoomUpgraded;
        rooms.WorkFinished += room =>
        {
            // The staff room's level sets how many officers can be hired.
            if (room.type == Station.RoomType.MoreAndBetterStaffMembers)
            {
                hud.OnStaffAmountUpdated();
            }
        };

        var staff = g.staffController;
        staff.Hired += goals.OnStaffMemberHired;
        staff.Hired += _ => hud.OnStaffAmountUpdated();
        staff.TrainingCollected += result =>
        {
            sfx.PlaySuccess();
            goals.OnStaffFinishedTraining(result.member, result.room);
            analytics.Track("TrainingFinished", "SkillId", result.skillId);
        };
        // Added after the handler above, so the sound, the daily goals and analytics have all run
        // before the dialog code reacts.
        staff.TrainingCollected += g.staffDialogs.OnTrainingCollected;
        staff.TrainingRushed += _ =>
        {
            analytics.Track("BuildingDetailsStaffRushTrainingFinished");
            sfx.PlaySuccess();
        };
        staff.PatientReleased += _ => sfx.PlaySuccess();
        staff.HealingRushed += _ =>
        {
            analytics.Track("BuildingDetailsStaffRushHealingFinished");
            sfx.PlaySuccess();
        };

        var missions = g.missionController;
        missions.MissionsChanged += hud.OnMapMissionsUpdated;
        missions.Collecting += (_, success) => analytics.Track(success ? "MissionCompleted" : "MissionFailed");
        missions.Collected += goals.OnMissionClaimed;

        goals.MissionsChanged += hud.OnDailyMissionsUpdated;
        goals.Claiming += _ =>
        {
            analytics.Track("DailyMissionsDailyClaimed");
            sfx.PlaySuccess();
        };

        var coldCases = g.idleMissionController;
        // Shares its HUD refresh with the daily goals, so a change to either list redraws through
        // the same method.
        coldCases.MissionsChanged += hud.OnDailyMissionsUpdated;
        coldCases.Starting += _ => analytics.Track("DailyMissionsIdleStarted");
        coldCases.Claiming += _ =>
        {
            analytics.Track("DailyMissionsIdleClaimed");
            sfx.PlaySuccess();
        };
        coldCases.Claimed += goals.OnIdleMissionClaimed;

        g.inventoryController.Collected += goals.OnItemCollected;

        g.pedestrianController.ThiefCaught += diamonds =>
        {
            analytics.Track("SpecialGuestPressed");
            sfx.PlayCollect();
            // Read when the thief is caught, not at connection time, and filled with its single
            // diamonds line before being presented.
            var rewards = hud.rewardsVC;
            rewards.SetupForBundle(new[] { new RewardLine(RewardLine.CurrencyType, Currency.DiamondsId, diamonds) }, "You captured the thief!");
            g.navigationController.PresentViewController(rewards);
        };

        // Passes on changes only; the music setting in force at connection time is not applied
        // here.
        g.settingsController.MusicChanged += sfx.SetBgLoop;
    }
}

/*
 * Gathers the controllers' records in one object that SaveGameStore hands down its table: load
 * actions take from it, save actions write into it. A field is null when the text lacks it or
 * spells it as null, so load actions must allow for that. SaveGameStore.Save reuses one instance,
 * so whatever a save action leaves untouched carries over from the save before.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The whole saved state of a player: one record per controller.</summary>
public sealed class SaveGameData
{
    public GameControllerSaveData? gameController;

    public AreasControllerSaveData? areasController;

    public WalletControllerSaveData? walletController;

    public InventoryControllerSaveData? inventoryController;

    public StaffControllerSaveData? staffController;

    public SettingsControllerSaveData? settingsController;

    public ProgressControllerSaveData? progressController;

    public MissionControllerSaveData? missionController;

    public IdleMissionControllerSaveData? idleMissionController;

    public DailyMissionControllerSaveData? dailyMissionController;

    public TutorialControllerSaveData? tutorialController;

    public PedestrianControllerSaveData? pedestrianController;

    public FortuneWheelControllerSaveData? fortuneWheelController;

    public PromotionsControllerSaveData? promotionsController;

    public LiveEventsControllerSaveData? liveEventsController;

    public AdControllerSaveData? adController;

    public IAPControllerSaveData? iapController;

    public StatisticsControllerSaveData? statisticsController;
}

using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Online;
using Precinct.Game.Platform;
using Precinct.Game.Station;
using Precinct.Game.Tutorial;
using Precinct.Game.UI;

namespace Precinct.Game.Core;

/// <summary>
/// The root of the game: start-up, the per-frame back key and building taps, the three building
/// modes, the switch between station and map, level-up rewards, and the save game.
/// </summary>
public class GameController : SceneObject
{
    /// <summary>The storage key of the save game.</summary>
    public const string SaveKey = SaveGameStore.SaveKey;

    /// <summary>Prefix of the keys under which an unreadable save is kept aside.</summary>
    public const string DamagedSaveKeyPrefix = SaveGameStore.DamagedSaveKeyPrefix;

    private string lastSaveDate = "";
    private List<ControllerEntry>? controllerTable;
    private bool saveDue;

    public GameController()
        : base("GameController")
    {
        saveGame = new SaveGameStore(() => stage!.Context.Storage, () => stage!.Context.Log, () => Controllers);
        taps = new StationTaps(this);
        awayReport = new AwayReport(this);
    }

    /// <summary>What the station did while the game was closed, heard during this start's catch-up.</summary>
    public readonly AwayReport awayReport;

    /// <summary>Reads and writes the save game.</summary>
    public readonly SaveGameStore saveGame;

    /// <summary>Taps on the station, by building mode.</summary>
    public readonly StationTaps taps;

    public string Platform = "google";
    public string GameId = "police";

    public SettingsController settingsController = null!;
    public NavigationController navigationController = null!;
    public RoomsController roomsController = null!;
    public Staff.StaffController staffController = null!;
    public WalletController walletController = null!;
    public InventoryController inventoryController = null!;
    public AnalyticsController analyticsController = null!;
    public AdController adController = null!;
    public ProgressController progressController = null!;
    public MissionController missionController = null!;
    public MapController mapController = null!;
    public IdleMissionsController idleMissionController = null!;

    /// <summary>Cars driving right, cars driving left, and the clouds: kept still until play begins.</summary>
    public Ambience.CarSpawner carSpawnerLeft = null!, carSpawnerRight = null!;
    public Ambience.CloudSpawner cloudSpawner = null!;
    public DailyMissionsController dailyMissionsController = null!;
    public Staff.SkillController skillController = null!;
    public Ambience.PedestrianController pedestrianController = null!;
    public PlayFabController playfabController = null!;
    public TutorialController tutorialController = null!;
    public BalanceController balanceController = null!;
    public FortuneWheelController fortuneWheelController = null!;
    public PromotionsController promotionsController = null!;
    public IAPController iapController = null!;
    public StatisticsController statisticsController = null!;
    public LiveEventsController liveEventsController = null!;
    public Notifications.LocalPushNotificationsController localPushNotificationsController = null!;
    public SfxController sfxController = null!;
    public Staff.StaffDialogs staffDialogs = null!;
    public CameraRig mainCamera = null!;
    public Hud hudVC = null!;
    public SceneObject buildingNode = null!;
    public SceneObject mapNode = null!;
    public IAppLifecycle appLifecycle = new RecordingAppLifecycle();

    /// <summary>Whether this is the run's first scene; one rebuilt after a restore doesn't repeat the start's notices.</summary>
    public bool firstSceneOfRun = true;

    /// <summary>0 while starting, 1 once the game runs.</summary>
    public int state;

    public Room? buildModeRoom;
    public Room? moveModeRoom;
    public int gameStateVersion = 1;
    public bool facebookLinked;
    public bool googlePlayGamesLinked;
    public bool gameCenterLinked;

    /// <summary>The latest time the clock showed, kept in the save: the day's lists wait for it.</summary>
    public readonly LatestTimeSeen latestTimeSeen = new();

    /// <summary>
    /// Every controller that sleeps until play begins, with its save record, in the one order
    /// that start-up wakes them, the save is read and the record is written. Missions refer to
    /// staff and rooms, so those come first. Adding a controller is one row here and its record.
    /// </summary>
    public IReadOnlyList<ControllerEntry> Controllers => controllerTable ??= BuildControllerTable();

    protected virtual List<ControllerEntry> BuildControllerTable() => new()
    {
        ControllerEntry.Wake(analyticsController),
        ControllerEntry.Saved(null, d => LoadSaveGame(d.gameController), d => d.gameController = GetSaveData(d.gameController)),
        ControllerEntry.Saved(progressController, d => progressController.LoadSaveGame(d.progressController), d => d.progressController = progressController.GetSaveData(d.progressController)),
        ControllerEntry.Saved(walletController, d => walletController.LoadSaveGame(d.walletController), d => d.walletController = walletController.GetSaveData(d.walletController)),
        ControllerEntry.Saved(inventoryController, d => inventoryController.LoadSaveGame(d.inventoryController), d => d.inventoryController = inventoryController.GetSaveData(d.inventoryController)),
        ControllerEntry.Saved(roomsController, d => roomsController.LoadSaveGame(d.areasController?.areas is { Count: > 0 } areas ? areas[0].sideViewRoomsControllerSaveData : null), d =>
        {
            // The station has one area, which holds the rooms.
            var record = d.areasController ??= new AreasControllerSaveData();
            var area = (record.areas = SaveRecords.Sized(record.areas, 1))[0];
            area.sideViewRoomsControllerSaveData = roomsController.GetSaveData(area.sideViewRoomsControllerSaveData);
        }),
        ControllerEntry.Wake(skillController),
        ControllerEntry.Saved(staffController, d => staffController.LoadSaveGame(d.staffController), d => d.staffController = staffController.GetSaveData(d.staffController)),
        ControllerEntry.Saved(settingsController, d => settingsController.LoadSaveGame(d.settingsController), d => d.settingsController = settingsController.GetSaveData(d.settingsController)),
        ControllerEntry.Wake(mapController),
        ControllerEntry.Saved(missionController, d => missionController.LoadSaveGame(d.missionController), d => d.missionController = missionController.GetSaveData(d.missionController)),
        ControllerEntry.Saved(idleMissionController, d => idleMissionController.LoadSaveGame(d.idleMissionController), d => d.idleMissionController = idleMissionController.GetSaveData(d.idleMissionController)),
        ControllerEntry.Saved(dailyMissionsController, d => dailyMissionsController.LoadSaveGame(d.dailyMissionController), d => d.dailyMissionController = dailyMissionsController.GetSaveData(d.dailyMissionController)),
        ControllerEntry.Saved(tutorialController, d => tutorialController.LoadSaveGame(d.tutorialController), d => d.tutorialController = tutorialController.GetSaveData(d.tutorialController)),
        ControllerEntry.Saved(pedestrianController, d => pedestrianController.LoadSaveGame(d.pedestrianController), d => d.pedestrianController = pedestrianController.GetSaveData(d.pedestrianController)),
        ControllerEntry.Wake(carSpawnerLeft),
        ControllerEntry.Wake(carSpawnerRight),
        ControllerEntry.Wake(cloudSpawner),
        ControllerEntry.Saved(adController, d => adController.LoadSaveGame(d.adController), d => d.adController = adController.GetSaveData(d.adController)),
        ControllerEntry.Saved(fortuneWheelController, d => fortuneWheelController.LoadSaveGame(d.fortuneWheelController), d => d.fortuneWheelController = fortuneWheelController.GetSaveData(d.fortuneWheelController)),
        ControllerEntry.Saved(promotionsController, d => promotionsController.LoadSaveGame(d.promotionsController), d => d.promotionsController = promotionsController.GetSaveData(d.promotionsController)),
        ControllerEntry.Wake(localPushNotificationsController),
        ControllerEntry.Saved(liveEventsController, d => liveEventsController.LoadSaveGame(d.liveEventsController), d => d.liveEventsController = liveEventsController.GetSaveData(d.liveEventsController)),
        ControllerEntry.Saved(iapController, d => iapController.LoadSaveGame(d.iapController), d => d.iapController = iapController.GetSaveData(d.iapController)),
        ControllerEntry.Saved(statisticsController, d => statisticsController.LoadSaveGame(d.statisticsController), d => d.statisticsController = statisticsController.GetSaveData(d.statisticsController)),
    };

    // ----- the grid, supplied by the station's own subclass -----

    public virtual List<GridCoord> GetAvailableSlotPositions() => new();

    public virtual List<GridCoord> GetValidBuildPositions(Room room, bool filterOutFilledSlots) => new();

    /// <summary>Whether the room may stand at the slot in a building of the current height (used to check loaded saves).</summary>
    public virtual bool IsValidPosition(Room room, GridCoord coord) => coord.IsAssigned;

    public virtual int GetNumHorizontalSlots() => 0;

    public virtual Vector3 GetSlotPosition(GridCoord gridCoord) => Vector3.Zero;

    public virtual int GetEmptySlotType(GridCoord gridCoord) => 0;

    public virtual void ResizeBuilding()
    {
    }

    // ----- start-up -----

    protected override void OnFirstActivate()
    {
        stage!.Ticked += SaveIfDue;
        buildingNode.SetActive(false);
        mapNode.SetActive(false);
        hudVC.SwitchToSplashMode();
        foreach (var entry in Controllers)
        {
            entry.controller?.SetActive(false);
        }

        // The store learns what the game sells before it starts: the diamond packs, then the two offers.
        iapController.RegisterSKUIds(hudVC.buyGemsVC.GetIAPSKUs());
        iapController.RegisterSKUIds(promotionsController.GetIAPSKUs());
        hudVC.SetProgress(0f);
        playfabController.Setup();
        string stored = saveGame.ReadStored();
        storedAtStart = stored.Length > 0;
        if (stored.Length == 0)
        {
            sfxController.SetBgLoop(true);
        }
        else
        {
            playfabController.latestSaveGame = stored;
        }

        if (!playfabController.HasCloud)
        {
            // A game without a cloud continues with the local save at once.
            ContinueToGame();
        }
        else if (stored.Length == 0)
        {
            // No station on this computer: a new game, or an account's station, as the player chooses.
            hudVC.newGameVC.Setup(this);
            navigationController.PresentViewController(hudVC.newGameVC);
        }
        else
        {
            playfabController.LoginReturningUserNative();
        }
    }

    private bool storedAtStart;
    private bool startNoticesShown;

    /// <summary>The notices of a save that was damaged or unreadable, once the station is loaded.</summary>
    private void TellLoadProblems()
    {
        if (startNoticesShown)
        {
            return;
        }

        startNoticesShown = true;
        if (saveGame.ReadProblem() is { } problem)
        {
            TellSaveUnreadable(problem);
        }
        else if ((firstSceneOfRun && saveGame.KeptAside().Count > 0) || DamagedSaveKey is not null)
        {
            TellSaveDamaged(saveGame.KeptAside(), DamagedSaveKey, saveGame.LoadedPreviousCopy || (storedAtStart && DamagedSaveKey is null), saveGame.LoadedGeneration);
        }
    }

    private ILog Log => stage!.Context.Log;

    /// <summary>The line that ends both save dialogs: where every kept copy can be seen.</summary>
    public const string SavesScreenLine = "Every kept copy is on the Saves screen (the Saves button on the left).";

    /// <summary>What happened to a damaged save, which copy was loaded in its place, and where the damaged copies are kept.</summary>
    private void TellSaveDamaged(IReadOnlyList<string> files, string? damagedKey, bool olderCopyLoaded, Engine.Storage.StoredGeneration? generation)
    {
        var places = new List<string>(files);
        if (damagedKey is not null)
        {
            places.Add("a copy named '" + damagedKey + "' in the save folder");
        }

        string kept = string.Join(" and ", places);
        string text = olderCopyLoaded
            ? "Your last save was damaged, so the copy saved before it was loaded. Nothing is deleted: the damaged file is kept as " + kept + "."
            : generation is not null
                ? "Your last save was damaged, so the newest sound copy was loaded: the save from " + SaveTimes.Describe(generation.SavedAtUnix) + ". Nothing is deleted: the damaged file is kept as " + kept + "."
                : "Your save was damaged and no sound copy of it was left, so a new station starts. Nothing is deleted: the damaged save is kept as " + kept + ".";
        hudVC.generalDialogVC.Setup(this, "SAVE DAMAGED", text + " " + SavesScreenLine, "Continue", null, null);
        navigationController.PresentViewController(hudVC.generalDialogVC);
    }

    /// <summary>
    /// The saved station is there but can't be read (permissions, a folder in the way): it is not
    /// damage, so it is left as it is and nothing is saved over it; the player chooses to quit
    /// and mend the folder, or to play a game that is not kept.
    /// </summary>
    private void TellSaveUnreadable(string problem)
    {
        hudVC.generalDialogVC.Setup(this, "SAVE NOT READ",
            "Your saved station could not be read: " + problem + ". It is left exactly as it is, and this game will not be saved over it. Quit, make the save folder readable again, and start once more to play on.",
            "Play without saving", "Quit", playOn =>
            {
                if (!playOn)
                {
                    appLifecycle.Quit();
                }
            },
            backMeansYes: true);
        navigationController.PresentViewController(hudVC.generalDialogVC);
    }

    public void ContinueToGame()
    {
        if (state == 1)
        {
            return;
        }

        Log.Info("Everything is ready, start the game!");
        state = 1;
        hudVC.SwitchToDefaultMode();
        buildingNode.SetActive(true);
        mapNode.SetActive(false);
        foreach (var entry in Controllers)
        {
            entry.controller?.SetActive(true);
        }

        Load();
        playfabController.ApplyLinkWonAtStart();
        playfabController.EnableAutoSave();
        TellLoadProblems();
    }

    /// <summary>The merge screen of the last conflict, while it is up.</summary>
    public MergeConflictVC? mergeConflictVc;

    /// <summary>Every sync's outcome: a conflict opens the merge screen; a start goes on with the game.</summary>
    public void OnPlayFabSaveResult(bool success, string? error, bool mergeConflict, string? conflictedSaveGame)
    {
        if (state == 0 && !mergeConflict)
        {
            hudVC.SetProgress(1f);
            Log.Info("Ready to load!");
            ContinueToGame();
            return;
        }

        if (!mergeConflict)
        {
            return;
        }

        string local = saveGame.ReadStored();
        if (state == 0)
        {
            hudVC.SetProgress(0.75f);
            if (local.Length == 0 || !PlayFabController.Parses(local))
            {
                string? cloud = null;
                try
                {
                    cloud = conflictedSaveGame is null ? null : CompressUtil.DecompressString(conflictedSaveGame);
                }
                catch (CompressedTextException)
                {
                    cloud = null;
                }

                if (cloud is not null && PlayFabController.Parses(cloud))
                {
                    Log.Info("No local save found, resolve using the remote save data!");
                    playfabController.ResolveConflict(cloud, false);
                    return;
                }

                // Neither copy can be read: the game starts on what this device has.
                ContinueToGame();
                return;
            }

            Log.Info("Ready to merge!");
            ShowMergeConflict(local, conflictedSaveGame);
            return;
        }

        Log.Info("Ready to merge!");
        playfabController.DisableAutoSave();
        Save();
        ShowMergeConflict(LastSavedJson ?? local, conflictedSaveGame);
    }

    private void ShowMergeConflict(string local, string? cloud)
    {
        mergeConflictVc = new MergeConflictVC { gameController = this };
        mergeConflictVc.Setup(local, cloud);
        mergeConflictVc.Present();
    }

    public void RestartGame()
    {
        hudVC.SwitchToSplashMode();
        hudVC.SetProgressEnabled(true);
        hudVC.SetProgress(0f);
        appLifecycle.RestartScene();
    }

    // ----- save game -----

    /// <summary>Reads the save into every controller, then shows the station it describes.</summary>
    /// <remarks>
    /// Nothing is written while it runs: a controller read early that asks for a save (a listener
    /// of the switches, a resumed dialog) would otherwise store the records read after it at their
    /// defaults, losing the wheel times, the shop cooldowns or a paid fast-forward week. One save
    /// follows at the end if any was asked for.
    /// </remarks>
    public void Load()
    {
        loading = true;
        saveAskedWhileLoading = false;
        awayReport.Begin();
        try
        {
            saveGame.Load();
            ResizeBuilding();
            hudVC.OnCurrencyUpdated(null, 0);
            hudVC.OnExperienceUpdated(0);
            hudVC.OnStaffAmountUpdated();
            hudVC.OnMapMissionsUpdated();
            hudVC.OnDailyMissionsUpdated();
            hudVC.OnBuildingsAmountUpdated();
            tutorialController.CheckTrigger(TutorialTrigger.GameLaunched, 1);
        }
        finally
        {
            loading = false;
        }

        if (saveAskedWhileLoading)
        {
            saveAskedWhileLoading = false;
            Save();
        }
    }

    private bool loading;
    private bool saveAskedWhileLoading;

    /// <summary>Whether the save is being read into the controllers (saves wait until it ends).</summary>
    public bool IsLoading => loading;

    public void Save()
    {
        if (loading)
        {
            saveAskedWhileLoading = true;
            return;
        }

        saveDue = false;
        saveGame.Save();
        if (playfabController.HasCloud)
        {
            // Only the cloud uploads the text: without one, the save makes no string of it.
            playfabController.latestSaveGame = saveGame.LastSavedJson;
        }
    }

    /// <summary>
    /// Saves once the frame's updates are done, or at once outside a frame. The controllers' own
    /// updates save this way: after a long absence the rooms, wallet and mission lists each catch
    /// up in the first frame, and the station is written once with all of it rather than once for each.
    /// </summary>
    public void SaveAtFrameEnd()
    {
        if (stage is { IsTicking: true })
        {
            saveDue = true;
        }
        else
        {
            Save();
        }
    }

    private void SaveIfDue()
    {
        if (saveDue)
        {
            Save();
        }
    }

    public SaveGameData BuildSaveData() => saveGame.BuildSaveData();

    /// <summary>The JSON text of the last save, as written.</summary>
    public string? LastSavedJson => saveGame.LastSavedJson;

    /// <summary>The storage key under which the last unreadable save was kept, if any.</summary>
    public string? DamagedSaveKey => saveGame.DamagedSaveKey;

    public void LoadSaveGame(GameControllerSaveData? data)
    {
        facebookLinked = false;
        googlePlayGamesLinked = false;
        gameCenterLinked = false;
        gameStateVersion = 1;
        lastSaveDate = "";
        if (data is not null)
        {
            gameStateVersion = data.gameStateVersion;
            lastSaveDate = data.lastSaveDate ?? "";
            facebookLinked = data.facebookLinked;
            gameCenterLinked = data.gameCenterLinked;
            googlePlayGamesLinked = data.googlePlayGamesLinked;
        }

        awayReport.SetLeftAt(data?.latestTimeSeen ?? 0);
        latestTimeSeen.Load(data?.latestTimeSeen ?? 0, TimeUtil.GetUnixTime());
    }

    public string LastSaveDate => lastSaveDate;

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public GameControllerSaveData GetSaveData(GameControllerSaveData? into = null)
    {
        var record = into ?? new GameControllerSaveData();
        record.gameStateVersion = gameStateVersion;
        record.lastSaveDate = saveDateText.Of(TimeUtil.GetLocalNow());
        record.facebookLinked = facebookLinked;
        record.gameCenterLinked = gameCenterLinked;
        record.googlePlayGamesLinked = googlePlayGamesLinked;
        record.latestTimeSeen = latestTimeSeen.See(TimeUtil.GetUnixTime());
        return record;
    }

    /// <summary>The time of the save as the player's culture writes it, made again only when the shown second changes.</summary>
    private readonly SaveDateText saveDateText = new();

    // ----- every frame -----

    protected override void Update()
    {
        var input = stage!.Input;
        if (input.backPressed)
        {
            BackKey.Press(this);
        }

        long now = TimeUtil.GetUnixTime();
        if (latestTimeSeen.SeeWentBack(now))
        {
            SaneTime.RestartTimersAhead(this, now);
        }

        taps.Update();
    }

    public bool InputOnUI() => taps.InputOnUI();

    public void OnRoomTapped(Room room) => taps.OnRoomTapped(room);

    public void OnRushAnswered(Room room, bool paid) => taps.OnRushAnswered(room, paid);

    // ----- modes and views -----

    /// <summary>
    /// Pays the room's coins and starts building it in the free slot, from build mode or from a
    /// list opened on the slot; false, with nothing changed, when the coins are short.
    /// </summary>
    public bool BuildRoomAt(Room room, EmptySlotRoom slot)
    {
        if (!walletController.Subtract(Currency.CoinsId, room.getBuildPrice()))
        {
            return false;
        }

        analyticsController.Track("BuildScreenBuildCompleted");
        roomsController.BuildRoom(room, slot);
        Save();
        return true;
    }

    public void AddFloor(Room floorRoom)
    {
        roomsController.BuildFloorRoom(floorRoom);
        ResizeBuilding();
        Save();
    }

    public void SwitchToBuildMode(Room room)
    {
        buildModeRoom = room;
        navigationController.PopTopMostViewController();
        hudVC.SwitchToBuildMode(room);
        roomsController.SwitchToBuildMode(room);
    }

    public void SwitchToMoveMode(Room room)
    {
        moveModeRoom = room;
        navigationController.PopTopMostViewController();
        hudVC.SwitchToMoveMode(room);
        roomsController.SwitchToMoveMode(room);
    }

    public void SwitchToDefaultMode(bool openBuildVC)
    {
        buildModeRoom = null;
        moveModeRoom = null;
        roomsController.SwitchToDefaultMode();
        hudVC.SwitchToDefaultMode();
        if (openBuildVC)
        {
            hudVC.OpenBuildScreen();
        }
    }

    public void SwitchToMap()
    {
        buildingNode.SetActive(false);
        mapNode.SetActive(true);
        hudVC.buildingNode.SetActive(false);
        hudVC.mapNode.SetActive(true);
    }

    public void SwitchBackFromMap()
    {
        buildingNode.SetActive(true);
        mapNode.SetActive(false);
        hudVC.buildingNode.SetActive(true);
        hudVC.mapNode.SetActive(false);
    }

    public void OnLevelUp(LevelUp levelUpData)
    {
        foreach (var reward in levelUpData.rewards)
        {
            switch (reward.type)
            {
                case LevelRewardType.Currency:
                    walletController.Add(reward.id, reward.amount);
                    break;
                case LevelRewardType.RoomUnlock:
                    roomsController.Unlock(reward.id);
                    break;
                case LevelRewardType.RoomLevelUnlock:
                    roomsController.UnlockLevel(reward.id, reward.amount);
                    break;
            }
        }

        Save();
    }
}

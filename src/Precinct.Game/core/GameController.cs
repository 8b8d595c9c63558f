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
    public const string SaveKey = "savegame";

    /// <summary>Prefix of the keys under which an unreadable save is kept aside.</summary>
    public const string DamagedSaveKeyPrefix = "savegame.damaged.";

    private Vector2 mouseDownPos;
    private string lastSaveDate = "";
    private readonly List<SceneObject> rayHits = new();

    public GameController()
        : base("GameController")
    {
    }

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
    public LiveEventsController liveEventsController = null!;
    public SfxController sfxController = null!;
    public CameraRig mainCamera = null!;
    public Hud hudVC = null!;
    public SceneObject buildingNode = null!;
    public SceneObject mapNode = null!;
    public IAppLifecycle appLifecycle = new RecordingAppLifecycle();

    /// <summary>0 while starting, 1 once the game runs.</summary>
    public int state;

    public Room? buildModeRoom;
    public Room? moveModeRoom;
    public int gameStateVersion = 1;
    public bool facebookLinked;
    public bool googlePlayGamesLinked;
    public bool gameCenterLinked;

    /// <summary>The JSON text of the last save, as written.</summary>
    public string? LastSavedJson { get; private set; }

    /// <summary>The storage key under which the last unreadable save was kept, if any.</summary>
    public string? DamagedSaveKey { get; private set; }

    /// <summary>The controllers that sleep until play begins, in the order they are switched off at start-up.</summary>
    protected virtual IEnumerable<SceneObject> ControllersToDeactivate() => new SceneObject[]
    {
        analyticsController, adController, walletController, inventoryController, settingsController, roomsController,
        skillController, staffController, progressController, mapController, missionController, idleMissionController, dailyMissionsController,
        pedestrianController, fortuneWheelController, promotionsController, carSpawnerLeft, carSpawnerRight, cloudSpawner, tutorialController, liveEventsController,
    };

    /// <summary>The same controllers in the order they wake when play begins.</summary>
    protected virtual IEnumerable<SceneObject> ControllersToActivate() => new SceneObject[]
    {
        analyticsController, adController, walletController, inventoryController, settingsController, roomsController,
        skillController, staffController, progressController, mapController, missionController, idleMissionController, dailyMissionsController,
        pedestrianController, carSpawnerLeft, carSpawnerRight, cloudSpawner, tutorialController, fortuneWheelController, promotionsController, liveEventsController,
    };

    // ----- the grid, supplied by the station's own subclass -----

    public virtual List<GridCoord> GetAvailableSlotPositions() => new();

    public virtual List<GridCoord> GetValidBuildPositions(Room room, bool filterOutFilledSlots) => new();

    public virtual int GetNumHorizontalSlots() => 0;

    public virtual Vector3 GetSlotPosition(GridCoord gridCoord) => Vector3.Zero;

    public virtual int GetEmptySlotType(GridCoord gridCoord) => 0;

    public virtual void ResizeBuilding()
    {
    }

    // ----- start-up -----

    protected override void OnFirstActivate()
    {
        buildingNode.SetActive(false);
        mapNode.SetActive(false);
        hudVC.SwitchToSplashMode();
        foreach (var controller in ControllersToDeactivate())
        {
            controller.SetActive(false);
        }

        hudVC.SetProgress(0f);
        string stored = Storage.GetString(SaveKey, "");
        if (stored.Length == 0)
        {
            sfxController.SetBgLoop(true);
        }
        else
        {
            playfabController.latestSaveGame = stored;
        }

        // Accounts arrive with the cloud services; until then every start continues with the local save.
        ContinueToGame();
    }

    private Engine.Storage.IKeyValueStorage Storage => stage!.Context.Storage;

    private ILog Log => stage!.Context.Log;

    public void ContinueToGame()
    {
        Log.Info("Everything is ready, start the game!");
        state = 1;
        hudVC.SwitchToDefaultMode();
        buildingNode.SetActive(true);
        mapNode.SetActive(false);
        foreach (var controller in ControllersToActivate())
        {
            controller.SetActive(true);
        }

        Load();
    }

    public void OnPlayFabSaveResult(bool success, string? error, bool mergeConflict, string? conflictedSaveGame)
    {
        if (state == 0 && !mergeConflict)
        {
            hudVC.SetProgress(1f);
            Log.Info("Ready to load!");
            ContinueToGame();
        }
    }

    public void RestartGame()
    {
        hudVC.SwitchToSplashMode();
        hudVC.SetProgressEnabled(true);
        hudVC.SetProgress(0f);
        appLifecycle.RestartScene();
    }

    // ----- save game -----

    public void Load()
    {
        string text = Storage.GetString(SaveKey, "");
        Log.Info("Loaded savegame: " + text);
        DamagedSaveKey = null;
        SaveGameData? data;
        try
        {
            data = SaveJsonReader.Parse(text);
        }
        catch (SaveFormatException e)
        {
            data = null;
            KeepDamagedSave(text, e.Message);
        }

        data ??= new SaveGameData();
        LoadSaveGame(data.gameController);
        progressController.LoadSaveGame(data.progressController);
        walletController.LoadSaveGame(data.walletController);
        inventoryController.LoadSaveGame(data.inventoryController);
        var areas = data.areasController?.areas;
        roomsController.LoadSaveGame(areas is { Count: > 0 } ? areas[0].sideViewRoomsControllerSaveData : null);
        staffController.LoadSaveGame(data.staffController);
        settingsController.LoadSaveGame(data.settingsController);
        missionController.LoadSaveGame(data.missionController);
        idleMissionController.LoadSaveGame(data.idleMissionController);
        dailyMissionsController.LoadSaveGame(data.dailyMissionController);
        tutorialController.LoadSaveGame(data.tutorialController);
        pedestrianController.LoadSaveGame(data.pedestrianController);
        adController.LoadSaveGame(data.adController);
        fortuneWheelController.LoadSaveGame(data.fortuneWheelController);
        promotionsController.LoadSaveGame(data.promotionsController);
        liveEventsController.LoadSaveGame(data.liveEventsController);

        ResizeBuilding();
        hudVC.OnCurrencyUpdated(null, 0);
        hudVC.OnExperienceUpdated(0);
        hudVC.OnStaffAmountUpdated();
        hudVC.OnMapMissionsUpdated();
        hudVC.OnDailyMissionsUpdated();
        hudVC.OnBuildingsAmountUpdated();
        tutorialController.CheckTrigger(TutorialTrigger.GameLaunched, 1);
    }

    /// <summary>
    /// A save that cannot be read must not be lost: it is kept under its own key, stamped with
    /// the time, before the new game's first save takes its place.
    /// </summary>
    private void KeepDamagedSave(string text, string reason)
    {
        long now = TimeUtil.GetUnixTime();
        string key = DamagedSaveKeyPrefix + now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Storage.SetString(key, text);
        Storage.Flush();
        DamagedSaveKey = key;
        Log.Warning("The stored save could not be read (" + reason + "); it is kept under '" + key + "' and a new game starts.");
    }

    public void Save()
    {
        string json = SaveJsonWriter.ToJson(BuildSaveData());
        Log.Info("Saving savegame: " + json);
        LastSavedJson = json;
        playfabController.latestSaveGame = json;
        Storage.SetString(SaveKey, json);
        Storage.Flush();
    }

    /// <summary>The whole record, asked of the controllers in the save order.</summary>
    public SaveGameData BuildSaveData()
    {
        var data = new SaveGameData
        {
            gameController = GetSaveData(),
            progressController = progressController.GetSaveData(),
            walletController = walletController.GetSaveData(),
            inventoryController = inventoryController.GetSaveData(),
        };
        data.areasController = new AreasControllerSaveData
        {
            areas = new List<AreaSaveData> { new() { sideViewRoomsControllerSaveData = roomsController.GetSaveData() } },
        };
        data.staffController = staffController.GetSaveData();
        data.settingsController = settingsController.GetSaveData();
        data.missionController = missionController.GetSaveData();
        data.idleMissionController = idleMissionController.GetSaveData();
        data.dailyMissionController = dailyMissionsController.GetSaveData();
        data.tutorialController = tutorialController.GetSaveData();
        data.pedestrianController = pedestrianController.GetSaveData();
        data.fortuneWheelController = fortuneWheelController.GetSaveData();
        data.adController = adController.GetSaveData();
        data.promotionsController = promotionsController.GetSaveData();
        data.liveEventsController = liveEventsController.GetSaveData();
        return data;
    }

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
    }

    public string LastSaveDate => lastSaveDate;

    public GameControllerSaveData GetSaveData() => new()
    {
        gameStateVersion = gameStateVersion,
        lastSaveDate = TimeUtil.GetLocalNow().ToString("G", System.Globalization.CultureInfo.CurrentCulture),
        facebookLinked = facebookLinked,
        gameCenterLinked = gameCenterLinked,
        googlePlayGamesLinked = googlePlayGamesLinked,
    };

    // ----- every frame -----

    protected override void Update()
    {
        var input = stage!.Input;
        if (input.backPressed)
        {
            hudVC.generalDialogVC.Setup(this, "QUIT GAME", "Are you sure you want to quit this game?", "No, keep playing", "Yes, quit game", OnQuitAnswered);
            navigationController.PresentViewController(hudVC.generalDialogVC);
        }

        if (input.pointerPressed)
        {
            mouseDownPos = input.pointerPosition;
        }

        if (mainCamera is null || InputOnUI() || !input.pointerReleased)
        {
            return;
        }

        var release = input.pointerPosition;
        if (MathF.Abs(release.X - mouseDownPos.X) >= 3f || MathF.Abs(release.Y - mouseDownPos.Y) >= 3f)
        {
            return;
        }

        if (TappedThief(release))
        {
            pedestrianController.OnSpecialGuestClicked();
            return;
        }

        var room = FindTappedRoom(release);
        if (room is not null)
        {
            OnRoomTapped(room);
        }
    }

    private void OnQuitAnswered(bool keepPlaying)
    {
        if (!keepPlaying)
        {
            appLifecycle.Quit();
        }
    }

    /// <summary>
    /// Whether the pointer is over the UI. With a finger that is the first touch; with a mouse,
    /// the pointer itself, so that a click on a button or an open screen never reaches the building.
    /// A press or release the UI caught counts too: the UI handles its clicks first, so a button
    /// that closed the last screen has already left the pointer over the building.
    /// </summary>
    public bool InputOnUI()
    {
        var input = stage!.Input;
        if (stage.PressCaughtByUI || stage.ReleaseCaughtByUI)
        {
            return true;
        }

        var point = input.touchCount > 0 ? input.Touches[0].position : input.pointerPosition;
        return stage.IsPointerOverUI(point);
    }

    /// <summary>Whether the tap caught the running thief; he runs in front of everything on the street.</summary>
    private bool TappedThief(Vector2 screenPoint)
    {
        if (pedestrianController?.thief is not { isRunning: true } thief || buildModeRoom is not null || moveModeRoom is not null)
        {
            return false;
        }

        var world = mainCamera.Camera.ScreenToWorldPoint(screenPoint);
        stage!.RaycastWorld(world, rayHits);
        foreach (var hit in rayHits)
        {
            if (ReferenceEquals(hit, thief))
            {
                return true;
            }
        }

        return false;
    }

    private Room? FindTappedRoom(Vector2 screenPoint)
    {
        var world = mainCamera.Camera.ScreenToWorldPoint(screenPoint);
        stage!.RaycastWorld(world, rayHits);
        Room? found = null;
        foreach (var hit in rayHits)
        {
            // A bought floor has no place of its own in the building: it never takes a tap.
            if (hit.GetComponentInParent<Room>() is { } room && !room.IsFloorRoom())
            {
                found = room;
            }
        }

        return found;
    }

    /// <summary>A tap that reached a room (or a free slot), dispatched by the building mode.</summary>
    public void OnRoomTapped(Room room)
    {
        if (buildModeRoom is not null)
        {
            if (room.highlighted && room is EmptySlotRoom slot)
            {
                BuildAt(buildModeRoom, slot);
            }

            return;
        }

        if (moveModeRoom is not null)
        {
            if (room.highlighted)
            {
                sfxController.PlayClick();
                roomsController.MoveRoom(moveModeRoom, room);
                SwitchToDefaultMode(false);
                Save();
            }

            return;
        }

        if (room is EmptySlotRoom emptySlot)
        {
            hudVC.buildVC.ShowForSlot(emptySlot);
            return;
        }

        switch (room.state)
        {
            case Room.StateBuildId:
                sfxController.PlayClick();
                hudVC.OpenBuildingDetails(room);
                break;
            case Room.StateBuildingId:
                sfxController.PlayClick();
                hudVC.rushDialogVC.Setup(this, "RUSH", "Do you want to finish the construction of the " + room.name + " now?", room.getBuildRushPrice(), "Yes", "No", paid => OnRushAnswered(room, paid), () => room.state == Room.StateBuildingId);
                navigationController.PresentViewController(hudVC.rushDialogVC);
                break;
            case Room.StateUpgradingId:
                sfxController.PlayClick();
                hudVC.rushDialogVC.Setup(this, "RUSH", "Do you want to complete the upgrading of the " + room.name + " now?", room.getUpgradeRushPrice(), "Yes", "No", paid => OnRushAnswered(room, paid), () => room.state == Room.StateUpgradingId);
                navigationController.PresentViewController(hudVC.rushDialogVC);
                break;
        }
    }

    private void BuildAt(Room room, EmptySlotRoom slot)
    {
        if (!walletController.Subtract(Currency.CoinsId, room.getBuildPrice()))
        {
            return;
        }

        analyticsController.Track("BuildScreenBuildCompleted");
        sfxController.PlayClick();
        roomsController.BuildRoom(room, slot);
        SwitchToDefaultMode(false);
        Save();
    }

    /// <summary>The rush dialog's answer for a construction or upgrade; the diamonds are already paid when it is true.</summary>
    public void OnRushAnswered(Room room, bool paid)
    {
        if (!paid)
        {
            return;
        }

        long now = TimeUtil.GetUnixTime();
        if (room.state == Room.StateBuildingId)
        {
            room.stateStartTime = now;
            room.regenStartTime = now;
            room.state = Room.StateBuildId;
            room.level = 0;
        }
        else if (room.state == Room.StateUpgradingId)
        {
            room.stateStartTime = now;
            room.regenStartTime = now;
            room.state = Room.StateBuildId;
            room.level += 1;
        }

        if (room.type == RoomType.MoreAndBetterStaffMembers)
        {
            hudVC.OnStaffAmountUpdated();
        }

        Save();
    }

    // ----- modes and views -----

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

using System.Numerics;
using Precinct.Engine;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Ambience;
using Precinct.Game.Content;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Notifications;
using Precinct.Game.Online;
using Precinct.Game.Platform;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.Tutorial;
using Precinct.Game.UI;

namespace Precinct.Game.Core;

/// <summary>
/// Assembles the game's one scene on a stage, the way a scene file would wire it: every
/// controller with its back reference, the city and the station in the world, the camera rig,
/// the HUD and the screens. The game starts when the stage starts.
/// </summary>
public sealed class GameScene
{
    private GameScene(Stage stage, GameContent content, GameServices services)
    {
        Stage = stage;
        Content = content;
        // The notices of the start (a damaged save moved aside) belong to the run's first scene, not to one rebuilt after a restore.
        bool firstSceneOfRun = services.ScenesBuilt == 0;
        services.CountScene();

        cameraRig = new CameraRig(stage.WorldCamera, 12f) { minZoom = 0.75f, maxZoom = 2.6f };
        cameraControl = new WorldCameraControl(cameraRig);

        backdrop = stage.WorldRoot.AddChild(new CityBackdrop(stage.WorldCamera));
        stationView = stage.WorldRoot.AddChild(new StationView());
        mapNode = stage.WorldRoot.AddChild(new SceneObject("Map"));
        mapView = mapNode.AddChild(new MapView());

        var overlays = new UIObject("RoomOverlays");
        overlays.Stretch();
        stage.Canvas.AddChild(overlays);
        hud = stage.Canvas.AddChild(new Hud());
        hud.roomOverlayRoot = overlays;
        stage.Canvas.AddChild(new SaveBanner());
        var gray = new UIImage("GrayBackground", "ui/white") { color = Palette.Backdrop };
        gray.Stretch();
        stage.Canvas.AddChild(gray);
        var navigation = new NavigationController(gray);
        hud.buildVC = stage.Canvas.AddChild(new BuildVC());
        hud.buildingDetailsVc = stage.Canvas.AddChild(new BuildingDetailsVC());
        hud.staffOverviewVC = stage.Canvas.AddChild(new StaffOverviewVC());
        hud.hireMoreStaffVC = stage.Canvas.AddChild(new HireMoreStaffVC());
        hud.newStaffUnlockedVc = stage.Canvas.AddChild(new NewStaffUnlockedVC());
        hud.dailyMissionsVc = stage.Canvas.AddChild(new DailyMissionsVC());
        hud.missionStartVC = stage.Canvas.AddChild(new MissionStartVC());
        hud.inventoryVC = stage.Canvas.AddChild(new InventoryVC());
        hud.savesVC = stage.Canvas.AddChild(new SavesVC(services.SaveExport));
        hud.statisticsVC = stage.Canvas.AddChild(new StatisticsVC());
        hud.awayReportVC = stage.Canvas.AddChild(new AwayReportVC());
        hud.rewardsVC = stage.Canvas.AddChild(new RewardsVC());
        hud.buyGemsVC = stage.Canvas.AddChild(new BuyGemsVC { itemList = content.Shops.gems });
        hud.buyEnergyVC = stage.Canvas.AddChild(new BuyEnergyVC { itemList = content.Shops.energy });
        hud.buyMoneyVC = stage.Canvas.AddChild(new BuyMoneyVC { itemList = content.Shops.money });
        hud.fortuneWheelVC = stage.Canvas.AddChild(new FortuneWheelVC());
        hud.levelUpPromotionVC = stage.Canvas.AddChild(new LevelUpPromotionVC());
        hud.fastForwardVC = stage.Canvas.AddChild(new FastForwardVC());
        hud.liveEventVc = stage.Canvas.AddChild(new LiveEventVC());
        hud.liveEventAnnouncementVc = stage.Canvas.AddChild(new LiveEventAnnouncementVC());
        var links = new AppLinks();
        hud.settingsVC = stage.Canvas.AddChild(new SettingsVC(links, services.UrlOpener) { accountLinks = new LocalAccountLinks(stage.MainThread) });
        hud.termsVC = stage.Canvas.AddChild(new TermsVC());
        hud.AddKeyboard(stage);
        hud.rateAppVC = stage.Canvas.AddChild(new RateAppVC(links, services.UrlOpener));

        hud.newGameVC = stage.Canvas.AddChild(new NewGameVC { signIn = services.SignIn });
        hud.accountVC = stage.Canvas.AddChild(new AccountVC());
        // The tutorial comes over every screen; the general dialog (its skip question, a not-enough notice) over it.
        var tutorialView = stage.Canvas.AddChild(new TutorialView());
        hud.generalDialogVC = stage.Canvas.AddChild(new GeneralDialogVC());
        hud.rushDialogVC = stage.Canvas.AddChild(new RushDialogVC());
        // Overlays (the ad, payment and sign-in sheets) come over every screen and dialog; the tooltip over them.
        hud.overlayLayer = stage.Canvas.AddChild(new OverlayLayer());
        var signInSheet = new SignInSheetOverlay { home = hud.overlayLayer };
        if (services.SignIn is SimulatedSignIn simulatedSignIn)
        {
            simulatedSignIn.Bind(stage.MainThread, signInSheet);
        }

        if (services.Social is SimulatedSocialClient simulatedSocial)
        {
            simulatedSocial.Bind(stage.MainThread, signInSheet, stage.Context.Storage);
        }

        // A notification that falls due while the player looks shows as a toast over every screen and sheet.
        stage.Canvas.AddChild(new NotificationToast(services.Notifications));
        // The tooltip is drawn over every screen and dialog.
        stage.Canvas.AddChild(new TooltipLayer());

        var g = gameController = new PoliceGameController
        {
            stationView = stationView,
            navigationController = navigation,
            mainCamera = cameraRig,
            hudVC = hud,
            buildingNode = stationView,
            mapNode = mapNode,
            appLifecycle = services.AppLifecycle,
            firstSceneOfRun = firstSceneOfRun,
        };
        g.settingsController = new SettingsController { gameController = g, preferences = Preferences.Load(stage.Context.Storage) };
        FollowReduceMotion(stage, g.settingsController.preferences);
        g.sfxController = new SfxController { gameController = g };
        g.walletController = new WalletController(content.Currencies) { gameController = g };
        g.inventoryController = new InventoryController(content.Items) { gameController = g };
        g.roomsController = new RoomsController(content.Rooms, stationView.roomsParent) { gameController = g };
        g.skillController = new SkillController(content.Skills) { gameController = g };
        g.staffController = new StaffController(content.CreateRoster()) { gameController = g };
        g.progressController = new ProgressController(content.Levels) { gameController = g };
        g.balanceController = new BalanceController { gameController = g };
        g.liveEventsController = new LiveEventsController(content.LiveEventConfigs, content.LiveEventSchedules) { gameController = g };
        g.missionController = new MissionController(content.MissionTables) { gameController = g };
        g.mapController = new MapController(content.MissionTables) { gameController = g };
        g.idleMissionController = new IdleMissionsController(content.DailyTables) { gameController = g };
        g.dailyMissionsController = new DailyMissionsController(content.DailyTables) { gameController = g };
        g.statisticsController = new StatisticsController { gameController = g };
        AddTraffic(g);
        g.tutorialController = new PoliceTutorialController(content.Tutorial)
        {
            gameController = g,
            view = tutorialView,
            guiRoot = stage.Canvas,
            mapView = mapView,
            completeOnNewGame = !services.TutorialOnNewGame,
        };
        g.pedestrianController = new PedestrianController { gameController = g };
        AddSidewalk(g.pedestrianController);
        g.fortuneWheelController = new FortuneWheelController(content.Wheel) { gameController = g };
        var promotions = content.Promotions;
        g.promotionsController = new PromotionsController
        {
            gameController = g,
            levelUpPromotionSkuId = promotions.levelUpPromotionSkuId,
            fastForwardSkuId = promotions.fastForwardSkuId,
            levelUpReward = promotions.levelUpReward,
            extraValueText = promotions.extraValueText,
        };
        g.iapController = new IAPController
        {
            gameController = g,
            store = services.PurchaseStore,
            receiptKey = services.ReceiptKey,
            social = services.Social,
            paymentSurface = new PaymentSheetOverlay { home = hud.overlayLayer },
        };
        g.localPushNotificationsController = new LocalPushNotificationsController(services.Notifications) { gameController = g };
        g.adController = new AdController { gameController = g, network = services.AdNetwork, adSurface = new AdPlayerOverlay { home = hud.overlayLayer } };
        g.playfabController = new PlayFabController { gameController = g, backend = services.Cloud, deviceId = services.DeviceId };
        // The social client starts with the scene, before the game does.
        var facebook = new FacebookController(services.Social, stage) { gameController = g };
        hud.newGameVC.facebook = facebook;
        if (services.Cloud is not null && services.SignIn is not null)
        {
            hud.settingsVC.accountLinks = new CloudAccountLinks(g.playfabController, services.SignIn, facebook);
        }

        g.analyticsController = new AnalyticsController(new SocialAppEventLog(services.Social), services.MobileAnalytics, stage.Context.Log);
        navigation.analytics = g.analyticsController;
        hud.gameController = g;
        hud.overlayLayer.gameController = g;
        hud.buildVC.gameController = g;
        hud.missionStartVC.gameController = g;
        hud.dailyMissionsVc.gameController = g;
        hud.inventoryVC.gameController = g;
        hud.savesVC.gameController = g;
        hud.statisticsVC.gameController = g;
        hud.awayReportVC.gameController = g;
        hud.settingsVC.gameController = hud.termsVC.gameController = hud.rateAppVC.gameController = g;
        hud.rewardsVC.gameController = g;
        hud.newGameVC.gameController = g;
        hud.accountVC.gameController = g;
        hud.buyGemsVC.gameController = hud.buyEnergyVC.gameController = hud.buyMoneyVC.gameController = g;
        hud.fortuneWheelVC.gameController = g;
        hud.levelUpPromotionVC.gameController = g;
        hud.fastForwardVC.gameController = g;
        mapView.gameController = g;
        hud.liveEventVc.gameController = g;
        hud.liveEventAnnouncementVc.gameController = g;
        hud.buildingDetailsVc.gameController = g;
        hud.staffOverviewVC.gameController = g;
        hud.hireMoreStaffVC.gameController = g;
        hud.newStaffUnlockedVc.gameController = g;

        // Scene order is update order: the game controller first, then the controllers it drives.
        var systems = stage.Systems;
        systems.AddChild(g);
        foreach (var controller in new SceneObject[]
        {
            g.walletController, g.roomsController, g.staffController, g.mapController, g.missionController, g.idleMissionController,
            g.dailyMissionsController, g.tutorialController, g.inventoryController, g.settingsController, g.skillController,
            g.progressController, g.pedestrianController, g.fortuneWheelController, g.promotionsController, g.localPushNotificationsController, g.liveEventsController,
            g.adController, g.iapController, g.analyticsController, g.balanceController, g.sfxController, g.playfabController, g.statisticsController, navigation,
        })
        {
            systems.AddChild(controller);
        }

        systems.AddChild(facebook);
        systems.AddChild(cameraRig);
        systems.AddChild(cameraControl);
        systems.AddChild(new SceneFollower(this));

        g.staffDialogs = new StaffDialogs(g);
        GameEvents.Connect(g);
        g.statisticsController.Listen();
        g.awayReport.Ready += hud.awayReportVC.Offer;
        stage.ButtonClicked += _ => g.sfxController.PlayClick();
        g.onBuildingResized = FrameBuilding;
        FrameBuilding();
    }

    public Stage Stage { get; }

    public GameContent Content { get; }

    public readonly PoliceGameController gameController;
    public readonly CameraRig cameraRig;

    /// <summary>The stage is where every moving piece asks whether motion is reduced; it follows the player's choice from now on.</summary>
    private static void FollowReduceMotion(Stage stage, Preferences preferences)
    {
        stage.ReduceMotion = preferences.reduceMotion;
        preferences.Changed += () => stage.ReduceMotion = preferences.reduceMotion;
    }
    public readonly WorldCameraControl cameraControl;
    public readonly CityBackdrop backdrop;
    public readonly StationView stationView;
    public readonly SceneObject mapNode;
    public readonly MapView mapView;
    public readonly Hud hud;

    public NavigationController navigation => gameController.navigationController;


    /// <summary>Walkers set off from beyond both ends of the sidewalk; the thief runs along it.</summary>
    private void AddSidewalk(PedestrianController walkers)
    {
        float sidewalk = StationView.StreetLevel - 0.32f;
        walkers.street = backdrop;
        walkers.leftSpawnLocation = new Vector3(-33f, sidewalk, 0f);
        walkers.rightSpawnLocation = new Vector3(33f, sidewalk, 0f);
        walkers.thief = backdrop.AddChild(new Thief());
    }

    /// <summary>The street's two lanes and the sky: right-going cars in the near lane, left-going in the far one.</summary>
    private void AddTraffic(GameController g)
    {
        string[] cars = { "car/sedan", "car/taxi", "car/van" };
        float[] shadows = { 0.9f, 0.9f, 0.97f };
        float street = StationView.StreetLevel;
        g.carSpawnerLeft = backdrop.AddChild(new CarSpawner("CarSpawnerLeft", 1, cars, shadows) { localPosition = new Vector3(-34f, street - 1.7f, 0f) });
        g.carSpawnerRight = backdrop.AddChild(new CarSpawner("CarSpawnerRight", -1, cars, shadows) { localPosition = new Vector3(34f, street - 1.08f, 0f) });
        g.cloudSpawner = backdrop.AddChild(new CloudSpawner("CloudSpawner", 1, new[] { "env/cloud_1", "env/cloud_2", "env/cloud_3" }) { localPosition = new Vector3(-36f, -1.5f, 0f) });
    }

    public static GameScene Build(Stage stage, GameContent content, GameServices services) => new(stage, content, services);

    /// <summary>Points the camera at the whole building with its outside lots, a little sky above.</summary>
    public void FrameBuilding() => Frame(keepView: false);

    private Vector2 framedScreen;
    private Vector2 overviewTarget;

    /// <summary>
    /// Frames the building for the window's shape as it is now. With <paramref name="keepView"/>
    /// (a resize) the player's zoom and pan stay as they were relative to the overview, so a window
    /// made narrower still shows the whole building instead of the old shape's cut.
    /// </summary>
    private void Frame(bool keepView)
    {
        var bounds = stationView.Bounds;
        var camera = cameraRig.Camera;
        float aspect = camera.ScreenSize.X / camera.ScreenSize.Y;
        // Wide enough for the building and its outside lots; tall enough for every floor plus the HUD above.
        float ortho = MathF.Max(bounds.height * 0.5f + 3.2f, (bounds.width * 0.5f + 0.6f) / aspect);
        // The street sits in the lower part of the view with a strip of road below it.
        float bottom = MathF.Max(StationView.StreetLevel - 2.5f, bounds.center.Y - ortho + 1.5f);
        var target = new Vector2(bounds.center.X, bottom + ortho);
        var pan = cameraRig.target - overviewTarget;
        cameraRig.baseOrthographicSize = ortho;
        if (keepView)
        {
            cameraRig.target = target + pan;
        }
        else
        {
            cameraRig.zoom = 1f;
            cameraRig.offset = Vector2.Zero;
            cameraRig.target = target;
        }

        cameraRig.bounds = RectF.FromMinMax(-45f, StationView.StreetLevel - 14f, 45f, bounds.yMax + 24f);
        cameraRig.SnapToTarget();
        framedScreen = camera.ScreenSize;
        overviewTarget = target;

        // How much of the window's height the street and its outside lots take in the overview:
        // the HUD's right bar keeps above it.
        float lotTop = BuildingGeometry.SlotPosition(new GridCoord(-1, 0), stationView.Floors).Y + BuildingGeometry.SlotHeight * 0.5f;
        hud.SetStreetShare((lotTop - bottom) / (2f * ortho));
    }

    /// <summary>A window of a new size is framed again before its first frame is drawn.</summary>
    private void FollowWindowShape()
    {
        // The city map frames the camera itself while it is shown; the building follows when it is back.
        if (cameraRig.Camera.ScreenSize != framedScreen && !mapView.activeInHierarchy)
        {
            Frame(keepView: true);
        }
    }

    /// <summary>Keeps the world camera still while a screen or an overlay is open.</summary>
    private sealed class SceneFollower : SceneObject
    {
        private readonly GameScene scene;

        public SceneFollower(GameScene scene)
            : base("SceneFollower")
        {
            this.scene = scene;
        }

        protected override void Update()
        {
            scene.FollowWindowShape();
            scene.cameraControl.enabledForPlayer = scene.navigation.Top is null && !scene.hud.overlayLayer.IsBlocking;
        }
    }
}

using System.Numerics;
using Precinct.Engine;
using Precinct.Engine.Camera;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Ambience;
using Precinct.Game.Content;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Core;

/// <summary>
/// Assembles the game's one scene on a stage, the way a scene file would wire it: the city
/// and the station in the world, the camera rig framing the building, the HUD and the screens.
/// </summary>
public sealed class StationScene : SceneObject
{
    private StationScene(Stage stage, GameContent content)
        : base("StationScene")
    {
        Content = content;
        cameraRig = new CameraRig(stage.WorldCamera, 12f)
        {
            minZoom = 0.75f,
            maxZoom = 2.6f,
        };
        cameraControl = new WorldCameraControl(cameraRig);
        stage.Systems.AddChild(this);
        stage.Systems.AddChild(cameraRig);
        stage.Systems.AddChild(cameraControl);

        backdrop = stage.WorldRoot.AddChild(new CityBackdrop(stage.WorldCamera));
        stationView = stage.WorldRoot.AddChild(new StationView());
        stationView.ResizeBuilding(1);
        stationView.ShowEmptySlots();

        hud = stage.Canvas.AddChild(new Hud());
        var gray = new UIImage("GrayBackground", "ui/white") { color = Palette.Backdrop };
        gray.Stretch();
        stage.Canvas.AddChild(gray);
        navigation = stage.Systems.AddChild(new NavigationController(gray));
        stationInfoVC = stage.Canvas.AddChild(new StationInfoVC(navigation));

        hud.stationButton.onClick += OpenStationInfo;
        stage.ButtonClicked += _ => stage.Audio.PlayEffect("sfx/click");
        stage.Audio.PlayMusic("music/main", 0.5f);
        hud.ShowBalances(Initial(Currency.CoinsId), Initial(Currency.DiamondsId), Initial(Currency.EnergyId));
        hud.ShowLevel(1, 0.35f);
        FrameBuilding();
    }

    public GameContent Content { get; }

    public readonly CameraRig cameraRig;

    public readonly WorldCameraControl cameraControl;

    public readonly CityBackdrop backdrop;

    public readonly StationView stationView;

    public readonly Hud hud;

    public readonly NavigationController navigation;

    public readonly StationInfoVC stationInfoVC;

    public static StationScene Build(Stage stage, GameContent content) => new(stage, content);

    private int Initial(int currencyId)
    {
        foreach (var c in Content.Currencies)
        {
            if (c.id == currencyId)
            {
                return c.initialValue;
            }
        }

        return 0;
    }

    /// <summary>Points the camera at the whole building with its outside lots, a little sky above.</summary>
    public void FrameBuilding()
    {
        var bounds = stationView.Bounds;
        var camera = cameraRig.Camera;
        float aspect = camera.ScreenSize.X / camera.ScreenSize.Y;
        // Wide enough for the building and its outside lots; tall enough for every floor plus the HUD above.
        float ortho = MathF.Max(bounds.height * 0.5f + 3.2f, (bounds.width * 0.5f + 0.6f) / aspect);
        cameraRig.baseOrthographicSize = ortho;
        cameraRig.zoom = 1f;
        cameraRig.offset = Vector2.Zero;
        // The street sits in the lower part of the view with a strip of road below it.
        float bottom = MathF.Max(StationView.StreetLevel - 2.5f, bounds.center.Y - ortho + 1.5f);
        cameraRig.target = new Vector2(bounds.center.X, bottom + ortho);
        cameraRig.bounds = RectF.FromMinMax(-45f, StationView.StreetLevel - 14f, 45f, bounds.yMax + 24f);
        cameraRig.SnapToTarget();
    }

    private void OpenStationInfo()
    {
        stationInfoVC.Setup(stationView.Floors, stationView.FreeSlotCount);
        navigation.PresentViewController(stationInfoVC);
    }

    protected override void Update()
    {
        // While a screen is open the world stays put under it.
        cameraControl.enabledForPlayer = navigation.Top is null;
    }
}

using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// One live mission on the city map. It lives on a screen layer under the HUD and stands over
/// its place in the city every frame, growing and shrinking with the camera's zoom: a waiting
/// mission shows its kind's icon with a pulsing glow and its strength, a running one its
/// countdown as a ring and in words, a decided one its result. Tapping it opens the mission or
/// collects its result.
/// </summary>
public sealed class MapPin : UIButton
{
    /// <summary>Canvas units per world unit at which the pin is drawn at its own size (the whole map fills the screen).</summary>
    public const float NaturalUnitsPerWorldUnit = 22f;

    public const float MinScale = 0.7f;
    public const float MaxScale = 1.6f;

    /// <summary>The pin stands this far above its place, in world units.</summary>
    public const float Raise = 0.91f;

    public const string WaitingBg = "map/pin";
    public const string RunningBg = "map/pin_running";
    public const string SuccessBg = "map/pin_done";
    public const string FailureBg = "map/pin_failed";

    public const string CompletedText = "Completed!";

    /// <summary>What the icon beside the number under a waiting pin stands for.</summary>
    public const string StrengthTooltip = "Crime strength";
    public const string FailedText = "Failed!";

    /// <summary>The countdown's colour while the mission runs; results are written in white.</summary>
    public static readonly Rgba RunningTextColor = ColorUtil.ColorFromHex("E3C56D");

    private static readonly Vector2 PinSize = new(64f, 80f);
    private static readonly Vector2 IconAt = new(0f, 10f);

    private float pulse;
    private MissionState shownState = (MissionState)(-1);
    private string? shownTime;

    public MapPin()
        : base("Pin", WaitingBg)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = PinSize;

        glow = Ui.Image(this, "Glow", "map/pin_glow", Ui.Center, new Vector2(0f, -4f), new Vector2(100f, 100f));
        glow.SetSiblingIndex(0);
        ringBack = Ui.Image(this, "RingBack", "ui/ring_back", Ui.Center, IconAt, new Vector2(50f, 50f));
        ring = Ui.Image(this, "Ring", "ui/ring", Ui.Center, IconAt, new Vector2(50f, 50f), ImageType.Radial);
        ring.color = Palette.Gold;
        icon = Ui.Image(this, "Icon", "icon/map", Ui.Center, IconAt, new Vector2(38f, 38f));
        icon.preserveAspect = true;
        glow.raycastTarget = ringBack.raycastTarget = ring.raycastTarget = icon.raycastTarget = false;

        // Under the tip: the strength while waiting, the time left while running, then the result.
        infoPill = Ui.Decor(this, "InfoPill", "ui/pill", Ui.Bottom, new Vector2(0f, -30f), new Vector2(104f, 30f), ImageType.Sliced);
        powerIcon = Ui.Decor(infoPill, "PowerIcon", "skill/strength", Ui.Left, new Vector2(4f, 0f), new Vector2(26f, 26f), preserveAspect: true);
        powerIcon.tooltip = StrengthTooltip;
        powerLabel = Ui.Label(infoPill, "PowerLabel", "", Ui.Right, new Vector2(-10f, 1f), new Vector2(64f, 26f), 20f, Rgba.White, bold: true);
        timeIcon = Ui.Decor(infoPill, "TimeIcon", "icon/clock", Ui.Left, new Vector2(4f, 0f), new Vector2(24f, 24f), preserveAspect: true);
        waitDuration = Ui.Label(infoPill, "WaitDuration", "", Ui.Right, new Vector2(-6f, 1f), new Vector2(70f, 26f), 18f, Rgba.White, bold: true);
        onClick += OnPinPressed;
    }

    /// <summary>The label under the tip; it lives in the map's label layer (see <see cref="AttachLabel"/>) and follows the pin.</summary>
    public readonly UIImage infoPill;

    /// <summary>The label's centre below the pin's, in the pin's own units.</summary>
    private static readonly Vector2 LabelOffset = new(0f, -55f);

    /// <summary>The time left while the mission runs, or the result word once it is decided.</summary>
    public readonly UILabel waitDuration;

    public readonly UIImage powerIcon;
    public readonly UILabel powerLabel;
    public readonly UIImage timeIcon;

    public readonly UIImage glow;
    public readonly UIImage icon;
    public readonly UIImage ring;
    public readonly UIImage ringBack;

    public GameController gameController = null!;
    public Mission? mission;
    public MapLocation? location;

    /// <summary>Where the pin stands in the world: its place raised a little; set by the map view.</summary>
    public Vector2 worldPoint;

    public void Setup(GameController controller, Mission target, MapLocation place, Vector2 mapOrigin)
    {
        gameController = controller;
        mission = target;
        location = place;
        name = "Pin" + target.locationId;
        worldPoint = WorldPointOf(mapOrigin, place);
        pulse = RandomUtil.Range(0f, 1f);
        shownState = (MissionState)(-1);
        var template = controller.missionController.GetMissionTemplateForType(target.type);
        string art = template is null ? "" : template.pinIcon.Length > 0 && ArtExists(template.pinIcon) ? template.pinIcon : template.icon;
        icon.Sprite = art.Length > 0 ? art : "icon/map";
        string strengthIcon = controller.missionController.defaultMissionStrengthIcon;
        powerIcon.Sprite = strengthIcon.Length > 0 ? strengthIcon : "skill/strength";
        powerLabel.text = target.strength.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shownTime = null;
    }

    /// <summary>Moves the label into the layer drawn over all pins; it shows and hides with the pin.</summary>
    public void AttachLabel(UIObject layer)
    {
        if (ReferenceEquals(infoPill.parent, layer))
        {
            return;
        }

        infoPill.SetParent(layer);
        infoPill.anchorMin = infoPill.anchorMax = Vector2.Zero;
        infoPill.pivot = new Vector2(0.5f, 0.5f);
        infoPill.SetActive(activeInHierarchy);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!ReferenceEquals(infoPill.parent, this))
        {
            infoPill.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!ReferenceEquals(infoPill.parent, this))
        {
            infoPill.SetActive(false);
        }
    }

    /// <summary>Where a pin over the place stands in the world: the place raised a little.</summary>
    public static Vector2 WorldPointOf(Vector2 mapOrigin, MapLocation place) => mapOrigin + place.position + new Vector2(0f, Raise);

    private bool ArtExists(string id) => stage is null || stage.Assets.Contains(id);

    /// <summary>Follows the place on screen and shows the mission's state; allocates nothing.</summary>
    public void Refresh(float deltaTime)
    {
        if (stage is null || mission is null)
        {
            return;
        }

        var camera = stage.WorldCamera;
        var canvas = stage.Canvas;
        anchoredPosition = canvas.ScreenToCanvas(camera.WorldToScreenPoint(worldPoint));
        float unitsPerWorldUnit = camera.PixelsPerUnit / canvas.Scale;
        // A pin grows with a larger interface size only as far as the HUD does, so the HUD keeps clear of it.
        float least = MinScale * MathF.Min(1f, 1f / canvas.Growth);
        float scale = Math.Clamp(unitsPerWorldUnit / NaturalUnitsPerWorldUnit, least, MathF.Max(least, MaxScale));
        localScale = new Vector3(scale, scale, 1f);
        if (!ReferenceEquals(infoPill.parent, this))
        {
            infoPill.anchoredPosition = anchoredPosition + (LabelOffset * scale);
            infoPill.localScale = localScale;
        }

        var state = mission.state;
        if (state != shownState)
        {
            shownState = state;
            Sprite = state switch
            {
                MissionState.Started => RunningBg,
                MissionState.CompletedSuccess => SuccessBg,
                MissionState.CompletedFailure => FailureBg,
                _ => WaitingBg,
            };
            glow.SetActive(state == MissionState.Appeared);
            bool running = state == MissionState.Started;
            ring.SetActive(running);
            ringBack.SetActive(running);
            icon.SetActive(state is MissionState.Appeared or MissionState.Started);

            bool waiting = state == MissionState.Appeared;
            powerIcon.SetActive(waiting);
            powerLabel.SetActive(waiting);
            timeIcon.SetActive(running);
            waitDuration.SetActive(!waiting);
            waitDuration.color = running ? RunningTextColor : Rgba.White;
            // Beside the clock while running; the result word takes the whole pill.
            Ui.Place(waitDuration, running ? Ui.Right : Ui.Center, new Vector2(running ? -6f : 0f, 1f), new Vector2(running ? 70f : 96f, 26f));
            shownTime = null;
            if (state == MissionState.CompletedSuccess)
            {
                waitDuration.text = CompletedText;
            }
            else if (state == MissionState.CompletedFailure)
            {
                waitDuration.text = FailedText;
            }
        }

        if (state == MissionState.Appeared)
        {
            // With motion reduced the glow stays lit at its middle size rather than pulsing.
            pulse = stage.ReduceMotion ? 0f : (pulse + deltaTime / 1.2f) % 1f;
            float wave = 0.5f + 0.5f * MathF.Sin(pulse * MathF.Tau);
            glow.color = new Rgba(1f, 1f, 1f, 0.45f + 0.55f * wave);
            float s = 0.9f + 0.2f * wave;
            glow.localScale = new Vector3(s, s, 1f);
        }
        else if (state == MissionState.Started)
        {
            long d = mission.stateDuration;
            long left = mission.GetRemainingTime();
            ring.fillAmount = d > 0 ? Math.Clamp(1f - left / (float)d, 0f, 1f) : 1f;
            string time = NumUtil.FormatRemainingTime(Math.Max(0, left));
            if (!ReferenceEquals(time, shownTime))
            {
                shownTime = time;
                waitDuration.text = time;
            }
        }
    }

    /// <summary>A waiting or running mission opens up close; a decided one hands out its result.</summary>
    public void OnPinPressed()
    {
        var m = mission;
        if (m is null)
        {
            return;
        }

        var g = gameController;
        var hud = g.hudVC;
        switch (m.state)
        {
            case MissionState.Appeared:
            case MissionState.Started:
                hud.missionStartVC.Setup(m);
                g.navigationController.PresentViewController(hud.missionStartVC);
                break;
            case MissionState.CompletedSuccess:
            case MissionState.CompletedFailure:
                var result = g.missionController.ClaimMission(m);
                if (result is null)
                {
                    return;
                }

                hud.rewardsVC.SetupForMission(m, result);
                g.navigationController.PresentViewController(hud.rewardsVC);
                g.mapController.UpdatePins();
                hud.OnMapMissionsUpdated();
                break;
        }
    }
}

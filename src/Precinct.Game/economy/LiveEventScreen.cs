using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Economy;

/// <summary>
/// The shared look of the two live-event screens: the event's badge, title, description and a
/// line about its timing. Each frame the screen asks for its event; when there is none it closes.
/// </summary>
public abstract class LiveEventScreen : ViewController
{
    private string? shownTime;
    private LiveEventConfig? shownConfig;

    protected LiveEventScreen(string name, string analyticsName)
        : base(name, analyticsName)
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(640f, 460f), ImageType.Sliced);
        titleLabel = Ui.Label(panel, "TitleLabel", "", Ui.Top, new Vector2(0f, -18f), new Vector2(520f, 52f), 36f, Rgba.White, bold: true);
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 360f), ImageType.Sliced);
        iconImage = Ui.Image(body, "IconImage", "ui/white", Ui.Top, new Vector2(0f, -16f), new Vector2(110f, 110f));
        iconImage.preserveAspect = true;
        descriptionLabel = Ui.Label(body, "DescriptionLabel", "", Ui.Top, new Vector2(0f, -128f), new Vector2(540f, 80f), 26f, Palette.Ink);
        descriptionLabel.wrap = true;
        // The time left is highlighted in gold, which reads on navy, not on the cream body.
        var expirePill = Ui.Image(body, "ExpirePill", "ui/pill", Ui.Bottom, new Vector2(0f, 106f), new Vector2(560f, 44f), ImageType.Sliced);
        expirePill.raycastTarget = false;
        expireLabel = Ui.Label(expirePill, "ExpireLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(540f, 40f), 26f, Rgba.White, bold: true);
        var ok = Ui.TextButton(body, "OkButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 20f), new Vector2(260f, 80f), 30f);
        ok.onClick += OnCloseButtonPressed;
        AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);
    }

    public GameController gameController = null!;
    public readonly UILabel titleLabel;
    public readonly UILabel descriptionLabel;
    public readonly UILabel expireLabel;
    public readonly UIImage iconImage;

    /// <summary>Opens the running event's screen, or the announcement of the next one.</summary>
    public static void ShowCurrent(GameController gameController)
    {
        var hud = gameController.hudVC;
        LiveEventScreen screen = gameController.liveEventsController.GetCurrentLiveEvent() is not null ? hud.liveEventVc : hud.liveEventAnnouncementVc;
        gameController.navigationController.PresentViewController(screen);
    }

    /// <summary>The entry this screen is about right now, or none.</summary>
    protected abstract LiveEventSchedule? CurrentEntry(LiveEventsController events);

    /// <summary>The timing line for the entry; called only when the time text changed.</summary>
    protected abstract string ExpireText(LiveEventsController events, LiveEventSchedule entry);

    /// <summary>The part of the timing line that changes; the line is rebuilt only when this does.</summary>
    protected abstract string TimeKey(LiveEventsController events, LiveEventSchedule entry);

    protected override void Update()
    {
        var events = gameController.liveEventsController;
        var entry = CurrentEntry(events);
        if (entry is null)
        {
            gameController.navigationController.PopTopMostViewController();
            return;
        }

        var config = events.GetLiveEventConfig(entry.configId);
        if (config is not null && !ReferenceEquals(config, shownConfig))
        {
            shownConfig = config;
            titleLabel.text = config.title;
            descriptionLabel.text = config.description;
            iconImage.Sprite = config.activationButtonSprite;
        }

        string key = TimeKey(events, entry);
        if (!ReferenceEquals(key, shownTime))
        {
            shownTime = key;
            expireLabel.text = ExpireText(events, entry);
        }
    }

    private void OnCloseButtonPressed() => CloseFromButton();
}

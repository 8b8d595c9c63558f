/*
 * Asks for a rating and reports the outcome to analytics. The constructor builds the panel and
 * wires both buttons; each handler tracks the answer, plays the click and pops the popup, and only
 * the yes path goes on to open the store page through AppLinks. The level in the text is fixed
 * wording; no level is read here.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>The popup that asks the player, once, on reaching level 5, to rate the game on its store page.</summary>
public sealed class RateAppVC : ViewController
{
    private readonly AppLinks links;
    private readonly IUrlOpener urlOpener;

    public RateAppVC(AppLinks links, IUrlOpener urlOpener)
        : base("RateAppVC")
    {
        this.links = links;
        this.urlOpener = urlOpener;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(640f, 420f), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "ENJOYING PRECINCT?", Ui.Top, new Vector2(0f, -16f), new Vector2(580f, 52f), 36f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 320f), ImageType.Sliced);
        for (int i = 0; i < 5; i++)
        {
            // Offsets run from -132 to 132 around the middle star, leaving 6 between the 60-wide
            // icons. The name adds the index to '0', which gives a digit only up to 9.
            Ui.Decor(body, "Star" + (char)('0' + i), "icon/star", Ui.Top, new Vector2((i - 2) * 66f, -18f), new Vector2(60f, 60f), preserveAspect: true);
        }

        var text = Ui.Label(body, "DescriptionText", "You have reached level 5! If you like running your station, please rate the game. It takes a moment and helps us a lot.", Ui.Top, new Vector2(0f, -92f), new Vector2(550f, 112f), 26f, Palette.Ink);
        text.wrap = true;
        yesButton = Ui.TextButton(body, "RateYesButton", "ui/button_green", "Rate now", Ui.Bottom, new Vector2(-140f, 24f), new Vector2(250f, 80f), 28f);
        noButton = Ui.TextButton(body, "RateNoButton", "ui/button_red", "Not now", Ui.Bottom, new Vector2(140f, 24f), new Vector2(250f, 80f), 28f);
        // Both handlers call PlayClick themselves, so the buttons' own sound is off to keep it
        // from playing twice.
        yesButton.playsClickSound = false;
        noButton.playsClickSound = false;
        yesButton.onClick += OnYesButtonPressed;
        noButton.onClick += OnNoButtonPressed;
        backButton = noButton;
    }

    /// <summary>
    /// Must be set before the popup is shown, since OnAppeared and both handlers use it unchecked.
    /// </summary>
    public GameController gameController = null!;

    public readonly UIButton yesButton;
    public readonly UIButton noButton;

    protected override void OnAppeared(bool newlyPresented)
    {
        // Coming back to the top after a screen above it closes is not a new presentation, so the
        // opening is not counted again.
        if (newlyPresented)
        {
            gameController.analyticsController.Track("RatePopupOpened");
        }
    }

    public void OnYesButtonPressed()
    {
        gameController.analyticsController.Track("RatePopupYes");
        gameController.sfxController.PlayClick();
        // This removes whichever screen is on top, so the handler relies on the popup being there.
        // It is gone before the store page is opened.
        gameController.navigationController.PopTopMostViewController();
        links.OpenStorePage(urlOpener, gameController.Platform);
    }

    public void OnNoButtonPressed()
    {
        gameController.analyticsController.Track("RatePopupNo");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
    }
}

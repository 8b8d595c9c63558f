/*
 * Shows one of two fixed texts in a single label, with two tab buttons to switch between them.
 * Both buttons lead to Show, which sets the header, text and button pictures together, so they
 * can't disagree. No field records the current tab; what the widgets display is the only state.
 * Continue pops the screen off the navigation stack.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The small terms panel, opened from the settings screen: the terms of play and what the game
/// keeps about the player, each a button away, and Continue to go back.
/// </summary>
public sealed class TermsVC : ViewController
{
    public const string TermsText =
        "Precinct is a game to enjoy on your own. Diamonds, coins, energy and items have no value outside the game and can't be exchanged for money. "
        + "Play fair: a changed save or clock can spoil your own station. We may change the game in updates; your progress carries over.";

    public const string PrivacyText =
        "Your station is saved in your data folder, with earlier copies beside it, and synced with your account's cloud copy: "
        + "by default a cloud kept in that same folder, or the cloud service you start the game with. "
        + "The game's events are written to files in the same folder and sent nowhere. Nothing is shared with anyone.";

    public TermsVC()
        : base("TermsVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(760f, 500f), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "TERMS", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 36f, Rgba.White, bold: true);
        headerText.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(724f, 400f), ImageType.Sliced);
        // The tabs are 200 wide and centred 110 either side of the middle, which leaves 20 units
        // between them. Their starting colours match the terms text the label starts with.
        termsButton = Ui.TextButton(body, "TermsTabButton", "ui/button_blue", "Terms", Ui.Top, new Vector2(-110f, -18f), new Vector2(200f, 58f), 24f);
        privacyButton = Ui.TextButton(body, "PrivacyTabButton", "ui/button_grey", "Privacy", Ui.Top, new Vector2(110f, -18f), new Vector2(200f, 58f), 24f);
        // The label ends 274 units below the body's top and Continue starts at 300, so a taller
        // label has 26 units to grow into.
        descriptionText = Ui.Label(body, "DescriptionText", TermsText, Ui.Top, new Vector2(0f, -94f), new Vector2(660f, 180f), 24f, Palette.Ink, TextAlignment.Left);
        descriptionText.wrap = true;
        // Raises the minimum above the 14.4 that Ui.Label derives from a size of 24.
        descriptionText.minFontSize = 16f;
        continueButton = Ui.TextButton(body, "TermsContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 22f), new Vector2(260f, 78f), 30f);
        // The handlers play the click themselves, so the buttons' own sound is turned off to avoid
        // hearing it twice.
        termsButton.playsClickSound = false;
        privacyButton.playsClickSound = false;
        continueButton.playsClickSound = false;
        termsButton.onClick += OnTermsPressed;
        privacyButton.onClick += OnPrivacyPressed;
        continueButton.onClick += OnContinuePressed;
        // Continue also serves as the back button, so both ways out share one handler.
        backButton = continueButton;
    }

    /// <summary>
    /// Must be set before a button is pressed, as each handler reaches the sound controller through
    /// it.
    /// </summary>
    public GameController gameController = null!;

    public readonly UILabel headerText;
    public readonly UILabel descriptionText;
    public readonly UIButton termsButton;
    public readonly UIButton privacyButton;
    public readonly UIButton continueButton;

    protected override void OnWillAppear(bool newlyPresented)
    {
        // Resets to the terms only on a fresh presentation; when the screen appears again
        // otherwise, the tab the player chose stays.
        if (newlyPresented)
        {
            Show(terms: true);
        }
    }

    public void OnTermsPressed()
    {
        gameController.sfxController.PlayClick();
        Show(terms: true);
    }

    public void OnPrivacyPressed()
    {
        gameController.sfxController.PlayClick();
        Show(terms: false);
    }

    public void OnContinuePressed()
    {
        gameController.sfxController.PlayClick();
        // Removes whichever screen is on top, so this must run only while the terms panel is the
        // topmost one.
        gameController.navigationController.PopTopMostViewController();
    }

    /// <summary>
    /// Plays no sound, so OnWillAppear can use it silently; the blue picture marks the tab being
    /// shown.
    /// </summary>
    private void Show(bool terms)
    {
        headerText.text = terms ? "TERMS" : "PRIVACY";
        descriptionText.text = terms ? TermsText : PrivacyText;
        termsButton.Sprite = terms ? "ui/button_blue" : "ui/button_grey";
        privacyButton.Sprite = terms ? "ui/button_grey" : "ui/button_blue";
    }
}

/*
 * Offers the ways into a first game and hands the chosen one to PlayFabController, which logs in
 * and starts the station. Setup has to run before a button is pressed, because the handlers use
 * the controller it stores. Each handler tracks the press, plays the click and pops this screen
 * before it does anything else. A failed sign-in therefore has to present the screen again, which
 * ShowAgainWithDialog does for this class and for FacebookController. Once a login has begun, its
 * failures go to PlayFabController's own retry dialog instead.
 */
using System.Numerics;
using Precinct.Cloud.Core;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Platform;
using Precinct.Game.UI;

namespace Precinct.Game.Online;

/// <summary>
/// The first start's screen, shown when this computer has no station: a new game on this device,
/// or an account reached through the social sign-in or the platform's games service.
/// </summary>
public sealed class NewGameVC : ViewController
{
    public const string GameCenterFailedText = "Failed to connect to Game Center, please try again later or check your internet connection!";
    public const string GooglePlayFailedText = "Failed to connect to Google Play Games, please try again later or check your internet connection!";
    /// <summary>
    /// FacebookController.FailedText is this same constant and also appears after a failed link
    /// from settings, so new wording has to suit both places.
    /// </summary>
    public const string SocialFailedText = "Failed to connect to Facebook, please try again later or check your internet connection!";

    public NewGameVC()
        : base("NewGameVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(640f, 560f), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "WELCOME, CHIEF!", Ui.Top, new Vector2(0f, -16f), new Vector2(580f, 52f), 36f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 460f), ImageType.Sliced);
        var text = Ui.Label(body, "DescriptionText", "Start a new station on this computer, or sign in to play on with the station of your account.", Ui.Top, new Vector2(0f, -20f), new Vector2(550f, 84f), 24f, Palette.Ink);
        text.wrap = true;
        // Each offset is the one above less that button's height and a gap of 12: -118 - 72 - 12 =
        // -202, then -202 - 66 - 12 = -280, and -358 after that.
        newGameButton = Ui.TextButton(body, "NewGameButton", "ui/button_green", "New game", Ui.Top, new Vector2(0f, -118f), new Vector2(420f, 72f), 28f);
        facebookButton = Ui.TextButton(body, "FacebookButton", "ui/button_blue", "Sign in with Facebook", Ui.Top, new Vector2(0f, -202f), new Vector2(420f, 66f), 24f);
        gcButton = Ui.TextButton(body, "GameCenterButton", "ui/button_grey", "Sign in with Game Center", Ui.Top, new Vector2(0f, -280f), new Vector2(420f, 66f), 24f);
        gpgButton = Ui.TextButton(body, "GooglePlayGamesButton", "ui/button_grey", "Sign in with Google Play Games", Ui.Top, new Vector2(0f, -358f), new Vector2(420f, 66f), 24f);
        // The handlers call PlayClick themselves, so the buttons' own sound is off to keep one
        // press from clicking twice.
        foreach (var b in new[] { newGameButton, facebookButton, gcButton, gpgButton })
        {
            b.playsClickSound = false;
        }

        newGameButton.onClick += OnNewGamePressed;
        facebookButton.onClick += OnFacebookPressed;
        gcButton.onClick += () => SignIn(IdentityKind.PlatformIos, "NewGameGameCenterPressed", GameCenterFailedText);
        gpgButton.onClick += () => SignIn(IdentityKind.PlatformAndroid, "NewGameGooglePlayPressed", GooglePlayFailedText);
    }

    public GameController gameController = null!;

    /// <summary>The sign-ins the two games-service buttons go through; none without a cloud.</summary>
    public IPlatformSignIn? signIn;

    /// <summary>The social sign-in the social button goes through; none without a cloud.</summary>
    public FacebookController? facebook;

    public readonly UIButton newGameButton;
    public readonly UIButton facebookButton;
    public readonly UIButton gcButton;
    public readonly UIButton gpgButton;

    /// <summary>The platform's own games service is offered where there is one: Game Center on "ios", Google Play Games on "google", neither on the other two stores.</summary>
    public void Setup(GameController controller)
    {
        gameController = controller;
        // A platform not listed here leaves both buttons as they were. The cases must run before
        // the placement below, which reads whether the Game Center button is active: on "google"
        // it is hidden, so the Google Play button moves up from -358 to -280.
        switch (controller.Platform)
        {
            case "google":
                gcButton.SetActive(false);
                gpgButton.SetActive(true);
                break;
            case "amazon":
            case "samsung":
                gcButton.SetActive(false);
                gpgButton.SetActive(false);
                break;
            case "ios":
                gcButton.SetActive(true);
                gpgButton.SetActive(false);
                break;
        }

        // The shown buttons stand together, with no gap where one is hidden.
        gpgButton.anchoredPosition = new Vector2(0f, gcButton.activeSelf ? -358f : -280f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The null check covers an enable that comes before Setup has stored the controller.
        gameController?.hudVC.SetProgressEnabled(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gameController?.hudVC.SetProgressEnabled(true);
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        if (newlyPresented)
        {
            gameController.analyticsController.Track("NewGameOpened");
        }
    }

    public void OnNewGamePressed()
    {
        gameController.analyticsController.Track("NewGameNewGamePressed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
        // A failed login here ends in the retry dialog, whose offline choice continues to the game
        // on the local save.
        gameController.playfabController.CreateNewAccountUsingNative();
    }

    public void OnFacebookPressed()
    {
        gameController.analyticsController.Track("NewGameFacebookPressed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
        if (facebook is null || !gameController.playfabController.HasCloud)
        {
            ShowAgainWithDialog(SocialFailedText);
            return;
        }

        // FacebookController reads this flag when the login answers, and a link from settings
        // leaves it true. Left set, the token would be linked to the current account instead of
        // logging in to create or reach one.
        facebook.linkAfterLogin = false;
        facebook.Login();
    }

    private void SignIn(IdentityKind kind, string eventName, string failedText)
    {
        gameController.analyticsController.Track(eventName);
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
        if (signIn is null)
        {
            ShowAgainWithDialog(failedText);
            return;
        }

        // The answer arrives after the screen has been popped, so a failure has to bring it back;
        // success goes on to the cloud login with the token, while the player id only serves that
        // step's log.
        signIn.Authenticate(kind, answer =>
        {
            if (!answer.succeeded)
            {
                stage!.Context.Log.Info(kind == IdentityKind.PlatformAndroid ? "[GPG] Failed to authenticate" : "Failed to authenticate");
                ShowAgainWithDialog(failedText);
                return;
            }

            gameController.playfabController.CreateNewAccountUsing(kind, answer.token, answer.playerId);
        });
    }

    /// <summary>The screen again, with the dialog on top.</summary>
    public void ShowAgainWithDialog(string text)
    {
        // Callers have already popped this screen, so it is presented once, and it goes first so
        // that the dialog lands above it.
        gameController.navigationController.PresentViewController(this);
        gameController.hudVC.generalDialogVC.Setup(gameController, "OOPS", text, "Continue", null, null);
        gameController.navigationController.PresentViewController(gameController.hudVC.generalDialogVC);
    }
}

/*
 * Shows and changes the player's switches, opens outside pages and runs attempts to link or unlink
 * accounts. The constructor builds the controls, OnWillAppear copies the current state into them,
 * and Refresh, run every frame, derives captions, pictures and locks from the link flags and the
 * running attempt. A confirmed link press starts an attempt, which ends by its answer, the timeout
 * or the close button, whichever comes first. Each attempt is an object of its own, so an answer
 * or timer from an earlier one is told apart by comparing references.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// The settings screen: the three switches, the support mail, the store page, the privacy page,
/// the terms, and the links of the progress to outside accounts. While a link attempt runs the
/// screen is locked, all but its close button, which gives the attempt up; an attempt that does
/// not answer in time ends by itself.
/// </summary>
public sealed class SettingsVC : ViewController
{
    public const float PanelWidth = 1060f;
    public const float PanelHeight = 640f;

    /// <summary>What the social button says while its unlink waits for the cloud's confirmation.</summary>
    public const string UnlinkingText = "Unlinking…";

    /// <summary>How long a link attempt may take before the screen stops waiting for it.</summary>
    public const float LinkTimeoutSeconds = 30f;

    /// <summary>
    /// The right-hand column. Its controls are 446 wide, so they end at 548 + 446 = 994, which
    /// leaves 30 of the body's 1024, the same margin as on the left.
    /// </summary>
    private const float SocialLeft = 548f;
    private const float SocialTop = -196f;
    /// <summary>
    /// The distance from one account button to the next: 72 of button height and a gap of 10.
    /// </summary>
    private const float SocialStep = 82f;

    public readonly AppLinks links;
    private readonly IUrlOpener urlOpener;
    /// <summary>
    /// The attempt the screen is waiting for, or null. It is set and cleared together with
    /// connecting; changing one without the other would leave the screen locked with nothing to
    /// wait for, or open during an attempt.
    /// </summary>
    private LinkAttempt? attempt;

    public SettingsVC(AppLinks links, IUrlOpener urlOpener)
        : base("SettingsVC", "Settings")
    {
        this.links = links;
        this.urlOpener = urlOpener;

        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "SETTINGS", Ui.Top, new Vector2(0f, -16f), new Vector2(500f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        Section(body, "SoundSectionLabel", "Sound and notifications", 30f);
        notToggle = SwitchRow(body, "NotToggle", "icon/bell", "Notifications", -80f);
        sfxToggle = SwitchRow(body, "SfxToggle", "icon/speaker", "Sound effects", -156f);
        musicToggle = SwitchRow(body, "MusicToggle", "icon/music", "Music", -232f);
        notToggle.onValueChanged += OnPushNotTogglePressed;
        sfxToggle.onValueChanged += OnSfxTogglePressed;
        musicToggle.onValueChanged += OnMusicTogglePressed;

        Section(body, "HelpSectionLabel", "Help", 30f, -306f);
        // The three help buttons are 148 wide and 160 apart, which leaves gaps of 12.
        contactButton = LinkButton(body, "ContactButton", "icon/mail", "Contact", new Vector2(30f, -352f));
        rateButton = LinkButton(body, "RateButton", "icon/star", "Rate us", new Vector2(190f, -352f));
        privacyButton = LinkButton(body, "PrivacyButton", "icon/shield", "Privacy", new Vector2(350f, -352f));
        contactButton.onClick += OnContactButtonPressed;
        rateButton.onClick += OnRateButtonPressed;
        privacyButton.onClick += OnPrivacyButtonPressed;

        var divider = Ui.Decor(body, "Divider", "ui/white", Ui.TopLeft, new Vector2(SocialLeft - 30f, -30f), new Vector2(3f, 424f));
        divider.color = Palette.Ink.WithAlpha(0.18f);

        Section(body, "ProgressSectionLabel", "Your progress", SocialLeft);
        linkDescriptionLabel = Ui.Label(body, "LinkDescriptionLabel", "", Ui.TopLeft, new Vector2(SocialLeft, -76f), new Vector2(446f, 108f), 23f, Palette.Ink, TextAlignment.Left);
        linkDescriptionLabel.wrap = true;
        linkDescriptionLabel.minFontSize = 16f;
        (facebookButton, facebookButtonLabel) = SocialButton(body, "FacebookButton", "icon/friends");
        (googlePlayGamesButton, googlePlayGamesButtonLabel) = SocialButton(body, "GooglePlayGamesButton", "icon/gamepad");
        (gameCenterButton, gameCenterButtonLabel) = SocialButton(body, "GameCenterButton", "icon/trophy");
        // These handlers, like those of the help buttons, play the click themselves, so the
        // buttons are built with their own sound off.
        facebookButton.onClick += OnLinkFacebookButtonPressed;
        googlePlayGamesButton.onClick += OnLinkGooglePlayGamesButtonPressed;
        gameCenterButton.onClick += OnLinkGameCenterButtonPressed;
        nativeLabel = Ui.Label(body, "NativeLabel", "This platform has no sign-in of its own.", Ui.TopLeft, new Vector2(SocialLeft, SocialTop - 3f * SocialStep), new Vector2(446f, 40f), 20f, Palette.Ink, TextAlignment.Left);
        connectingLabel = Ui.Label(body, "ConnectingLabel", "Connecting… Close the screen to give up.", Ui.TopLeft, new Vector2(SocialLeft, -420f), new Vector2(446f, 36f), 21f, Palette.BlueInk, TextAlignment.Left, bold: true);
        connectingLabel.SetActive(false);
        // The labels and buttons get their real positions here; those given when they were built
        // are only starting values.
        LayoutSocialButtons();

        termsButton = Ui.TextButton(body, "TermsButton", "ui/button_grey", "Terms", Ui.BottomLeft, new Vector2(24f, 14f), new Vector2(140f, 46f), 22f);
        termsButton.playsClickSound = false;
        termsButton.onClick += OnTermsButtonPressed;
        displayButton = Ui.TextButton(body, "DisplaySettingsButton", "ui/button_blue", "Display & sound", Ui.BottomLeft, new Vector2(180f, 14f), new Vector2(230f, 46f), 22f);
        // The controller is still null while the constructor runs, so the lambda looks it up at
        // the moment of the click.
        displayButton.onClick += () => gameController.hudVC.displaySettingsVC.Open();
        uidLabel = Ui.Label(body, "UidLabel", "", Ui.BottomLeft, new Vector2(426f, 20f), new Vector2(320f, 34f), 19f, Palette.Ink.WithAlpha(0.8f), TextAlignment.Left);

        closeButton = AddCloseButton(panel, "SettingsCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    /// <summary>
    /// Null after construction, as are the account links. Both must be set before the screen opens,
    /// because OnWillAppear reads them; the constructor touches neither directly.
    /// </summary>
    public GameController gameController = null!;

    /// <summary>Links the progress to outside accounts; the desktop's own answers that none is available yet.</summary>
    public IAccountLinks accountLinks = null!;

    /// <summary>A link attempt runs: everything but the close button is locked.</summary>
    public bool connecting;

    public readonly UIButton closeButton;
    public readonly UIButton contactButton;
    public readonly UIButton privacyButton;
    public readonly UIButton rateButton;
    public readonly UIButton facebookButton;
    public readonly UIButton gameCenterButton;
    public readonly UIButton googlePlayGamesButton;
    public readonly UIButton termsButton;
    public readonly UIButton displayButton;
    public readonly UIToggle notToggle;
    public readonly UIToggle musicToggle;
    public readonly UIToggle sfxToggle;
    public readonly UILabel linkDescriptionLabel;
    public readonly UILabel nativeLabel;
    public readonly UILabel facebookButtonLabel;
    public readonly UILabel gameCenterButtonLabel;
    public readonly UILabel googlePlayGamesButtonLabel;
    public readonly UILabel uidLabel;
    public readonly UILabel connectingLabel;

    /// <summary>The pictures of a games-service button that is linked and one that is not.</summary>
    public string connectedButtonSprite = "ui/button_green";
    public string notConnectedButtonSprite = "ui/button_blue";

    public void Open() => gameController.navigationController.PresentViewController(this);

    protected override void OnWillAppear(bool newlyPresented)
    {
        var settings = gameController.settingsController;
        // The switches are set without notifying. Otherwise opening the screen would run the
        // toggle handlers, which track a press, save the game and play a click.
        notToggle.SetIsOnWithoutNotify(settings.notificationsEnabled);
        sfxToggle.SetIsOnWithoutNotify(settings.sfxEnabled);
        musicToggle.SetIsOnWithoutNotify(settings.musicEnabled);
        ShowPlatformButtons(gameController.Platform);
        // Before the cloud has answered (offline, or still signing in) there is no id to show yet.
        string uid = accountLinks.UserId;
        // The id is written to the label only here, so one that arrives while the screen is open
        // is shown at the next opening.
        uidLabel.text = links.Describe(uid.Length > 0 ? uid : NoUserIdYet);
        Refresh();
    }

    /// <summary>What the user id reads as before the cloud has given one.</summary>
    public const string NoUserIdYet = "not signed in yet";

    protected override void Update()
    {
        base.Update();
        // Nothing else needs to announce a change: a late answer, a finished unlink or an ended
        // attempt shows up with the next frame.
        Refresh();
    }

    /// <summary>
    /// Which games-service button the platform has: Google Play Games on "google", Game Center on
    /// "ios", none on the other two stores; a platform the game does not know keeps what it shows.
    /// </summary>
    private void ShowPlatformButtons(string platform)
    {
        // The comparison is exact, so the names must arrive in lower case. There is no default
        // branch on purpose of the rule above: an unknown name changes nothing.
        switch (platform)
        {
            case "google":
                ShowServices(googlePlay: true, gameCenter: false);
                break;
            case "ios":
                ShowServices(googlePlay: false, gameCenter: true);
                break;
            case "amazon":
            case "samsung":
                ShowServices(googlePlay: false, gameCenter: false);
                break;
        }
    }

    private void ShowServices(bool googlePlay, bool gameCenter)
    {
        googlePlayGamesButton.SetActive(googlePlay);
        gameCenterButton.SetActive(gameCenter);
        nativeLabel.SetActive(false);
        // Must follow the changes of visibility, because the layout skips hidden buttons and would
        // otherwise leave a gap or an overlap.
        LayoutSocialButtons();
    }

    /// <summary>The shown account buttons one under the other, below the description.</summary>
    private void LayoutSocialButtons()
    {
        // Runs down the column, moving on only for visible buttons. With Facebook and Google Play
        // Games shown they land at -196 and -278, y ends at -360, and the connecting label goes to
        // -364. With Facebook alone that label goes to -282.
        float y = SocialTop;
        foreach (var button in new[] { facebookButton, googlePlayGamesButton, gameCenterButton })
        {
            if (button.activeSelf)
            {
                button.anchoredPosition = new Vector2(SocialLeft, y);
                y -= SocialStep;
            }
        }

        connectingLabel.anchoredPosition = new Vector2(SocialLeft, y - 4f);
        nativeLabel.anchoredPosition = new Vector2(SocialLeft, y - 40f);
    }

    /// <summary>Shows the links as they stand and locks the screen while an attempt runs; every frame, building no text.</summary>
    public void Refresh()
    {
        var g = gameController;
        string platform = g.Platform;
        // These two stores have no games service, so the description names Facebook instead of
        // speaking of any account.
        bool store = platform is "amazon" or "samsung";
        linkDescriptionLabel.text = LinkDescription(store, g.facebookLinked, g.googlePlayGamesLinked);

        bool free = !connecting;
        // The one control that stays usable during an attempt, since it is the player's way to
        // give up.
        closeButton.interactable = true;
        contactButton.interactable = free;
        rateButton.interactable = free;
        privacyButton.interactable = free;
        termsButton.interactable = free;
        displayButton.interactable = free;
        Lock(notToggle, free);
        Lock(sfxToggle, free);
        Lock(musicToggle, free);

        gameCenterButton.Sprite = g.gameCenterLinked ? connectedButtonSprite : notConnectedButtonSprite;
        googlePlayGamesButton.Sprite = g.googlePlayGamesLinked ? connectedButtonSprite : notConnectedButtonSprite;
        // Asked of the account links, not of the attempt. An unlink may still be pending after the
        // screen stopped waiting, and the Facebook button then stays locked although the rest is
        // free.
        bool unlinking = accountLinks.IsUnlinking(AccountLinkKind.Facebook);
        facebookButton.interactable = free && !unlinking;
        // Once linked, the two games services have nothing more to press here. The Facebook button
        // stays usable when linked, because it then serves as the logout.
        gameCenterButton.interactable = free && !g.gameCenterLinked;
        googlePlayGamesButton.interactable = free && !g.googlePlayGamesLinked;

        // A pending unlink goes before the linked flag, which remains true until the unlink is
        // confirmed.
        facebookButtonLabel.text = unlinking ? UnlinkingText : g.facebookLinked ? "Logout" : "Login with Facebook";
        gameCenterButtonLabel.text = g.gameCenterLinked ? "Connected with\nGame Center!" : "Login with\nGame Center";
        googlePlayGamesButtonLabel.text = g.googlePlayGamesLinked ? "Connected with Google Play Games!" : "Login with Google Play Games";
        // Switched only on a change, so the per-frame call does not set the same state again and
        // again.
        if (connectingLabel.activeSelf != connecting)
        {
            connectingLabel.SetActive(connecting);
        }
    }

    /// <summary>A switch is greyed whole while locked, its "on" picture too.</summary>
    private static void Lock(UIToggle toggle, bool free)
    {
        // Needs a toggle whose checkmark is already set and is an image, as SwitchRow builds it.
        // The tint is put on the checkmark separately because it is a picture of its own lying
        // over the toggle's.
        toggle.interactable = free;
        ((UIImage)toggle.checkmark!).color = free ? Rgba.White : UIButton.DisabledTint;
    }

    /// <summary>What the links mean for the progress; the Game Center link does not change it.</summary>
    public static string LinkDescription(bool storeWithoutGamesService, bool facebookLinked, bool googlePlayGamesLinked)
    {
        // The case of both links has to come first, as either single test below would also match
        // it. On a store without a games service, "all networks" would promise too much, so that
        // text names Facebook.
        if (googlePlayGamesLinked && facebookLinked)
        {
            return storeWithoutGamesService
                ? "Your progress is linked to Facebook! You can continue playing from any iOS or Android device!"
                : "Your progress is linked to all networks! You can continue playing from any iOS or Android device!";
        }

        if (googlePlayGamesLinked)
        {
            return "Your progress is linked to " + "Google Play Games" + "! You can continue playing from this or any other " + "Android" + " device!";
        }

        if (facebookLinked)
        {
            return "Your progress is linked to Facebook! You can continue playing from any iOS or Android device!";
        }

        // Reached only when neither link exists. A Game Center link alone also ends here, since it
        // is not among the arguments.
        return storeWithoutGamesService
            ? "Your progress is only stored on this device! Connect to Facebook to be able to retrieve your data after a reinstall or to continue playing on a different device."
            : "Your progress is only stored on this device! Connect at least one account to be able to retrieve your data after a reinstall or to continue playing on a different device.";
    }

    // ----- buttons -----

    /// <summary>Closes the screen, also while a link attempt runs: the attempt is given up and its answer, if it still comes, changes only the links.</summary>
    public void OnCloseButtonPressed()
    {
        if (attempt is not null)
        {
            // The kind is logged before EndAttempt, which clears the field it is read from.
            Log("Link attempt given up: " + ServiceName(attempt.kind));
            EndAttempt();
        }

        gameController.sfxController.PlayClick();
        CloseFromButton();
    }

    public void OnContactButtonPressed()
    {
        Track("SettingsContactPressed");
        gameController.sfxController.PlayClick();
        // Passes the id as it is, which may be empty before sign-in; the placeholder text is for
        // the label alone.
        urlOpener.Open(links.MailUrl(gameController.Platform, accountLinks.UserId));
    }

    public void OnRateButtonPressed()
    {
        Track("SettingsRatePressed");
        gameController.sfxController.PlayClick();
        links.OpenStorePage(urlOpener, gameController.Platform);
    }

    public void OnPrivacyButtonPressed()
    {
        Track("SettingsPrivacyPressed");
        gameController.sfxController.PlayClick();
        urlOpener.Open(links.privacyPolicyUrl);
    }

    private void OnTermsButtonPressed()
    {
        gameController.sfxController.PlayClick();
        gameController.navigationController.PresentViewController(gameController.hudVC.termsVC);
    }

    // ----- switches: each click plays after the switch has changed, so turning effects on is heard and turning them off is not -----

    public void OnPushNotTogglePressed(bool toggled)
    {
        Track("SettingsNotificationsPressed");
        // Whoever schedules the notifications cancels them all when they are turned off.
        gameController.settingsController.SetNotificationsEnabled(toggled);
        // Saved after the switch is set, because the save record copies the switches as they stand
        // at that moment. The other two handlers keep the same order.
        gameController.Save();
        gameController.sfxController.PlayClick();
    }

    public void OnSfxTogglePressed(bool toggled)
    {
        Track("SettingsSfxPressed");
        gameController.settingsController.SetSfxEnabled(toggled);
        gameController.Save();
        gameController.sfxController.PlayClick();
    }

    public void OnMusicTogglePressed(bool toggled)
    {
        Track("SettingsMusicPressed");
        // Raises the music event at once, so the music has already reacted before the save and the
        // click.
        gameController.settingsController.SetMusicEnabled(toggled);
        gameController.Save();
        gameController.sfxController.PlayClick();
    }

    // ----- account links -----

    public void OnLinkFacebookButtonPressed()
    {
        Track("SettingsFacebookPressed");
        // One button serves both directions: the flag at the time of the press decides whether the
        // question is about linking or unlinking.
        if (gameController.facebookLinked)
        {
            Ask("Facebook", "Are you sure you want to disconnect from Facebook? Your progress will not be accessible from other devices anymore.", AccountLinkKind.Facebook, unlink: true);
            return;
        }

        gameController.sfxController.PlayClick();
        Ask("Facebook", "Are you sure you want to link your current progress to your Facebook account? Previous linked progress to your Facebook account will be lost.", AccountLinkKind.Facebook, unlink: false);
    }

    public void OnLinkGameCenterButtonPressed()
    {
        Track("SettingsGameCenterPressed");
        // Refresh already locks the button when linked, but this method is public and can be
        // called without it. The press is tracked before this check and so counts either way.
        if (gameController.gameCenterLinked)
        {
            return;
        }

        gameController.sfxController.PlayClick();
        Ask("Game Center", "Are you sure you want to link your current progress to your Game Center account? Previous linked progress to your Game Center account will be lost.", AccountLinkKind.GameCenter, unlink: false);
    }

    public void OnLinkGooglePlayGamesButtonPressed()
    {
        Track("SettingsGooglePlayPressed");
        if (gameController.googlePlayGamesLinked)
        {
            return;
        }

        gameController.sfxController.PlayClick();
        Ask("Google Play Games", "Are you sure you want to link your current progress to your Google Play Games account? Previous linked progress to your Google Play Games account will be lost.", AccountLinkKind.GooglePlayGames, unlink: false);
    }

    private void Ask(string title, string question, AccountLinkKind kind, bool unlink)
    {
        var dialog = gameController.hudVC.generalDialogVC;
        // The dialog is shared, so Setup replaces the texts and handler of its last use. The
        // handler captures the kind and direction asked about; on a cancel it does nothing.
        dialog.Setup(gameController, title, question, "Continue", "Cancel", yes =>
        {
            if (yes)
            {
                StartAttempt(kind, unlink);
            }
        });
        gameController.navigationController.PresentViewController(dialog);
    }

    private void StartAttempt(AccountLinkKind kind, bool unlink)
    {
        // One attempt at a time: a second start is dropped and leaves the first with its own
        // timer.
        if (attempt is not null)
        {
            return;
        }

        // The field is set before the service is called, because an answer could come back during
        // that call and would be ignored if the attempt were not yet known. The callbacks capture
        // the local, as the field may hold another attempt by the time they run.
        var started = attempt = new LinkAttempt(kind);
        connecting = true;
        if (kind == AccountLinkKind.GooglePlayGames)
        {
            Log("[GPG] START");
        }

        // The timer is not cancelled when an attempt ends; it finds out by itself. If A starts at
        // 0 s and is answered at 5 s, and B starts at 10 s, A's timer at 30 s sees B in the field
        // and does nothing, while B's own fires at 40 s.
        stage?.MainThread.PostAfter(LinkTimeoutSeconds, () => OnAttemptTimedOut(started));
        if (unlink)
        {
            accountLinks.Unlink(kind, answer => OnAttemptAnswered(started, answer));
        }
        else
        {
            accountLinks.Link(kind, answer => OnAttemptAnswered(started, answer));
        }

        // Shows the lock without waiting for the next frame, or the unlocked screen if the answer
        // has already come.
        Refresh();
    }

    /// <summary>
    /// A link made or undone counts whenever its answer comes, even after the screen stopped
    /// waiting; only the answer to the attempt still running unlocks the screen and tells the player.
    /// </summary>
    private void OnAttemptAnswered(LinkAttempt answered, AccountLinkAnswer answer)
    {
        if (answer.status is AccountLinkStatus.Linked or AccountLinkStatus.Unlinked)
        {
            // Done before the check for the current attempt, so an answer at 35 s, after the
            // timeout at 30 s, still sets the flag and is saved, but opens no message.
            SetLinked(answer.kind, answer.status == AccountLinkStatus.Linked);
            gameController.Save();
        }

        if (!ReferenceEquals(attempt, answered))
        {
            return;
        }

        // The screen is unlocked before any message is presented, so the player returns from the
        // dialog to working controls.
        EndAttempt();
        // Success, linking or unlinking, opens no dialog; the changed caption and picture tell the
        // player. A failure or a missing service is both logged and told.
        switch (answer.status)
        {
            case AccountLinkStatus.Linked:
                if (answer.kind == AccountLinkKind.GooglePlayGames)
                {
                    Log("[GPG] SUCCESS");
                }

                break;
            case AccountLinkStatus.Failed:
                Log(answer.kind switch
                {
                    AccountLinkKind.Facebook => "User cancelled login",
                    AccountLinkKind.GooglePlayGames => "[GPG] Failed to authenticate",
                    _ => "Failed to authenticate",
                });
                Tell("Failed to connect to " + ServiceName(answer.kind) + ", please try again later or check your internet connection!");
                break;
            case AccountLinkStatus.NotAvailable:
                Log(ServiceName(answer.kind) + ": not available on this desktop");
                Tell("Linking to " + ServiceName(answer.kind) + " is not available on this desktop yet. Your progress stays saved on this computer.");
                break;
        }
    }

    private void OnAttemptTimedOut(LinkAttempt timedOut)
    {
        // By now the attempt may have been answered, given up or followed by another; in each case
        // its timer has nothing left to do.
        if (!ReferenceEquals(attempt, timedOut))
        {
            return;
        }

        Log("Link attempt timed out: " + ServiceName(timedOut.kind));
        EndAttempt();
        Tell(ServiceName(timedOut.kind) + " did not answer in time, please try again later or check your internet connection!");
    }

    /// <summary>
    /// Only stops the waiting. The account service is not told, which is why an answer can still
    /// arrive later.
    /// </summary>
    private void EndAttempt()
    {
        attempt = null;
        connecting = false;
    }

    /// <summary>
    /// Writes the flags Refresh reads for captions, pictures and locks. Saving them is left to the
    /// caller.
    /// </summary>
    private void SetLinked(AccountLinkKind kind, bool linked)
    {
        switch (kind)
        {
            case AccountLinkKind.Facebook:
                gameController.facebookLinked = linked;
                break;
            case AccountLinkKind.GameCenter:
                gameController.gameCenterLinked = linked;
                break;
            case AccountLinkKind.GooglePlayGames:
                gameController.googlePlayGamesLinked = linked;
                break;
        }
    }

    private void Tell(string text)
    {
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, "OOPS", text, "Continue", null, null);
        gameController.navigationController.PresentViewController(dialog);
    }

    /// <summary>
    /// The last arm takes every kind not named above it, so a newly added kind would be called
    /// Google Play Games until it gets an arm of its own.
    /// </summary>
    private static string ServiceName(AccountLinkKind kind) => kind switch
    {
        AccountLinkKind.Facebook => "Facebook",
        AccountLinkKind.GameCenter => "Game Center",
        _ => "Google Play Games",
    };

    private void Track(string eventName) => gameController.analyticsController.Track(eventName);

    /// <summary>
    /// Without a stage there is no log to reach, and the line is dropped.
    /// </summary>
    private void Log(string line) => stage?.Context.Log.Info(line);

    /// <summary>
    /// Has to stay a class compared by reference: two attempts at the same service carry equal
    /// kinds and must still count as different. As a struct it would be boxed for each
    /// ReferenceEquals call and never match.
    /// </summary>
    private sealed class LinkAttempt
    {
        public LinkAttempt(AccountLinkKind kind)
        {
            this.kind = kind;
        }

        public readonly AccountLinkKind kind;
    }

    // ----- building -----

    private static void Section(UIObject body, string name, string title, float x, float y = -26f)
    {
        var label = Ui.Label(body, name, title, Ui.TopLeft, new Vector2(x, y), new Vector2(440f, 40f), 27f, Palette.BlueInk, TextAlignment.Left, bold: true);
        label.minFontSize = 20f;
    }

    /// <summary>A row of the switches: its icon, its name and the switch, which clicks by itself once it has changed.</summary>
    private static UIToggle SwitchRow(UIObject body, string name, string icon, string caption, float y)
    {
        Ui.Decor(body, name + "Icon", icon, Ui.TopLeft, new Vector2(30f, y), new Vector2(60f, 60f), preserveAspect: true);
        Ui.Label(body, name + "Caption", caption, Ui.TopLeft, new Vector2(106f, y - 8f), new Vector2(250f, 44f), 28f, Palette.Ink, TextAlignment.Left, bold: true);
        // The toggle's own sound is off because the handlers play the click after applying the
        // change.
        var toggle = new UIToggle(name, "ui/switch_off") { preserveAspect = true, playsClickSound = false };
        Ui.Place(toggle, Ui.TopLeft, new Vector2(362f, y - 2f), new Vector2(120f, 60f));
        body.AddChild(toggle);
        var on = Ui.Decor(toggle, name + "On", "ui/switch_on", Ui.Center, Vector2.Zero, new Vector2(120f, 60f), preserveAspect: true);
        toggle.checkmark = on;
        // Starts hidden to match a toggle that is off; OnWillAppear then sets the real state.
        on.SetActive(false);
        return toggle;
    }

    private static UIButton LinkButton(UIObject body, string name, string icon, string caption, Vector2 position)
    {
        var button = Ui.TextButton(body, name, "ui/button_blue", caption, Ui.TopLeft, position, new Vector2(148f, 104f), 24f);
        button.playsClickSound = false;
        var label = (UILabel)button.GetChild(0);
        // The margin of 60 keeps the caption clear of the icon, which takes up 8 + 50 = 58 from
        // the top.
        label.Stretch(8f, 8f, 8f, 60f);
        Ui.Decor(button, name + "Icon", icon, Ui.Top, new Vector2(0f, -8f), new Vector2(50f, 50f), preserveAspect: true);
        return button;
    }

    private static (UIButton button, UILabel label) SocialButton(UIObject body, string name, string icon)
    {
        // All account buttons are built at the same spot with an empty caption.
        // LayoutSocialButtons spreads them out, and Refresh writes their texts.
        var button = Ui.TextButton(body, name, "ui/button_blue", "", Ui.TopLeft, new Vector2(SocialLeft, SocialTop), new Vector2(446f, 72f), 24f);
        button.playsClickSound = false;
        var label = (UILabel)button.GetChild(0);
        // The icon ends at 14 + 54 = 68, so an inset of 78 leaves 10 between it and the caption.
        label.Stretch(78f, 8f, 16f, 4f);
        label.minFontSize = 16f;
        label.wrap = true;
        Ui.Decor(button, name + "Icon", icon, Ui.Left, new Vector2(14f, 0f), new Vector2(54f, 54f), preserveAspect: true);
        return (button, label);
    }
}

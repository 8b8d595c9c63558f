/*
 * Plays the settings screen through a headless game: widgets are tapped by name, and results are
 * read from the screen, the recorded events, sounds and opened links, and the stored save. Opened
 * puts switches, platform and linked accounts in place before it taps the HUD's button, because
 * tests read what the screen shows straight after opening. Event and sound marks are taken after
 * that set-up. Account tests use either the game's own links, which answer after a delay, or
 * HangingAccountLinks, whose stored callbacks run when the test calls Answer.
 */
using System.Text.Json.Nodes;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Settings;

/// <summary>The settings screen as a player uses it: the three switches, the links out of the game and the account buttons.</summary>
public class SettingsScreenTests
{
    /// <summary>A game whose switches stand as given, with the settings screen opened from the HUD.</summary>
    private static TestGame Opened(bool notifications = true, bool sfx = true, bool music = true, string platform = "google", Action<GameController>? before = null)
    {
        var game = new TestGame();
        var g = game.Game;
        g.settingsController.notificationsEnabled = notifications;
        g.settingsController.sfxEnabled = sfx;
        // The music goes through SetMusicEnabled where the other two are plain assignments; tests
        // below compare IsMusicPlaying with the switch, so playback has to follow it.
        g.settingsController.SetMusicEnabled(music);
        g.Platform = platform;
        // Runs last before the tap, so a test can replace accountLinks or set link flags in time
        // for the labels and buttons shown on opening.
        before?.Invoke(g);
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        // Stops the test here, and not in some unrelated assert later, if the screen did not open.
        Assert.Same(Screen(game), g.navigationController.Top);
        return game;
    }

    private static SettingsVC Screen(TestGame game) => game.Game.hudVC.settingsVC;

    private static RecordingUrlOpener Links(TestGame game) => game.Headless.Links!;

    /// <summary>
    /// The mark is a Played.Count taken earlier; skipping that many entries leaves the sounds
    /// played since, in order.
    /// </summary>
    private static List<string> SoundsSince(TestGame game, int mark) => game.Host.Audio!.Played.Skip(mark).ToList();

    /// <summary>
    /// Reads the stored text and not the controller in memory, so a switch that changed without
    /// being saved still shows its old value here.
    /// </summary>
    private static JsonNode SavedSwitches(TestGame game) => JsonNode.Parse(game.Headless.Storage.GetString(GameController.SaveKey))!["settingsController"]!;

    /// <summary>The buttons and switches the lock covers, by name.</summary>
    private static readonly string[] LockedWidgets =
    {
        "ContactButton", "RateButton", "PrivacyButton", "TermsButton", "NotToggle", "SfxToggle", "MusicToggle", "FacebookButton", "GooglePlayGamesButton",
    };

    /// <summary>
    /// Putting stored values on the toggles must not pass for a press. The rows mix on and off, and
    /// the events, NotificationsChanged, the music and the save text have to come out as if nobody
    /// had touched a switch.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Opening_the_screen_shows_the_switches_without_pressing_them(bool notifications, bool sfx, bool music)
    {
        var game = new TestGame();
        var g = game.Game;
        g.settingsController.notificationsEnabled = notifications;
        g.settingsController.sfxEnabled = sfx;
        g.settingsController.SetMusicEnabled(music);
        var turned = new List<bool>();
        g.settingsController.NotificationsChanged += turned.Add;
        int events = game.EventMark();
        int sounds = game.Host.Audio!.Played.Count;
        // May be null when nothing has been saved yet; the comparison at the end then demands that
        // there is still no save.
        string? saved = game.Headless.Storage.GetString(GameController.SaveKey);

        // Twice: opening again after closing shows the switches again without turning them either.
        for (int i = 0; i < 2; i++)
        {
            game.Host.Tap("SettingsButton");
            game.Host.RunFor(0.3f);
            var screen = Screen(game);
            Assert.Equal(notifications, screen.notToggle.isOn);
            Assert.Equal(sfx, screen.sfxToggle.isOn);
            Assert.Equal(music, screen.musicToggle.isOn);
            // The checkmark is what the player sees, so it is compared as well as isOn.
            Assert.Equal(music, screen.musicToggle.checkmark!.activeSelf);
            game.Host.Tap("SettingsCloseButton");
            game.Host.Step(2);
        }

        var names = game.EventNames(events);
        // The filter also lets through names such as SettingsSfxPressed, so a switch turned by the
        // opening would break this exact sequence.
        Assert.Equal(new[] { "SettingsOpened", "SettingsClosed", "SettingsOpened", "SettingsClosed" }, names.Where(n => n.StartsWith("Settings", StringComparison.Ordinal)));
        Assert.Empty(turned);
        Assert.Equal(music, game.Host.Audio.IsMusicPlaying);
        Assert.Equal(saved, game.Headless.Storage.GetString(GameController.SaveKey));
        // Only the clicks of the HUD's button and the close button, and only while effects are on.
        Assert.Equal(Enumerable.Repeat(SfxController.Click, sfx ? 4 : 0), SoundsSince(game, sounds));
    }

    /// <summary>
    /// One switch starts at startsOn and is tapped once, so it must end at the opposite; the other
    /// two start on. For example, SfxToggle from false gives now = true and effectsNow = true,
    /// hence one click, while from true it gives false and silence.
    /// </summary>
    [Theory]
    [InlineData("SfxToggle", true, "SettingsSfxPressed", "sfxEnabled")]
    [InlineData("SfxToggle", false, "SettingsSfxPressed", "sfxEnabled")]
    [InlineData("MusicToggle", true, "SettingsMusicPressed", "musicEnabled")]
    [InlineData("MusicToggle", false, "SettingsMusicPressed", "musicEnabled")]
    [InlineData("NotToggle", true, "SettingsNotificationsPressed", "notEnabled")]
    [InlineData("NotToggle", false, "SettingsNotificationsPressed", "notEnabled")]
    public void Each_switch_reports_saves_at_once_and_clicks_after_it_has_changed(string toggle, bool startsOn, string eventName, string savedField)
    {
        // Effects stay on for the music and notifications rows, so their click is heard.
        bool sfxBefore = toggle != "SfxToggle" || startsOn;
        var game = Opened(
            notifications: toggle != "NotToggle" || startsOn,
            sfx: sfxBefore,
            music: toggle != "MusicToggle" || startsOn);
        var g = game.Game;
        var turned = new List<bool>();
        g.settingsController.NotificationsChanged += turned.Add;
        // The marks come after Opened, which taps a button itself and so adds a click when effects
        // are on.
        int events = game.EventMark();
        int sounds = game.Host.Audio!.Played.Count;

        game.Host.Tap(toggle);

        bool now = !startsOn;
        Assert.Equal(new[] { eventName }, game.EventNames(events).Where(n => n.EndsWith("Pressed", StringComparison.Ordinal)));
        // No time is run between the tap and this read, so the save has to be written as part of
        // the press. Notifications are stored under notEnabled, unlike the property's name.
        Assert.Equal(now, (bool)SavedSwitches(game)[savedField]!);
        bool effectsNow = toggle == "SfxToggle" ? now : sfxBefore;
        // One click, played after the change: turning effects on is heard, turning them off is silent.
        Assert.Equal(effectsNow ? new[] { SfxController.Click } : Array.Empty<string>(), SoundsSince(game, sounds));
        switch (toggle)
        {
            case "MusicToggle":
                Assert.Equal(now, game.Host.Audio.IsMusicPlaying);
                break;
            case "NotToggle":
                // Whoever schedules the notifications hears the turn; turning on asks for nothing else.
                Assert.Equal(new[] { now }, turned);
                Assert.Equal(now, g.settingsController.notificationsEnabled);
                break;
            // Reached by SfxToggle: a change of the effects must not signal a change of the
            // notifications.
            default:
                Assert.Empty(turned);
                break;
        }
    }

    /// <summary>
    /// Starts from the opposite of effects and taps once, so the state under test comes from the
    /// switch itself and not from the set-up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_effects_off_no_sound_of_the_game_plays_and_the_music_is_its_own_switch(bool effects)
    {
        var game = Opened(sfx: !effects);
        game.Host.Tap("SfxToggle");
        var g = game.Game;
        var sfx = g.sfxController;
        // Counted after the tap, which clicks when it turns effects on and would add a sixth sound
        // to that row.
        int sounds = game.Host.Audio!.Played.Count;

        sfx.PlayClick();
        sfx.PlayCollect();
        sfx.PlaySuccess();
        sfx.PlayMissionStart();
        // A real button, to cover the way from a tap to the effects switch; it supplies the last
        // Click of the expected list.
        game.Host.Tap("PrivacyButton");

        var expected = effects
            ? new[] { SfxController.Click, SfxController.Collect, SfxController.Success, SfxController.MissionStart, SfxController.Click }
            : Array.Empty<string>();
        Assert.Equal(expected, SoundsSince(game, sounds));
        // Opened left the music on, and it must keep playing in both rows, whatever the effects
        // switch says.
        Assert.True(game.Host.Audio.IsMusicPlaying);
    }

    /// <summary>
    /// Opens with the opposite value and taps, so the saved value is one that a press wrote. With
    /// music = false the press has to stop the playback, and the reopened game must stay silent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_follows_the_saved_switch_when_the_game_opens_again(bool music)
    {
        var game = Opened(music: !music);
        game.Host.Tap("MusicToggle");
        Assert.Equal(music, game.Host.Audio!.IsMusicPlaying);

        var again = game.Reopen(TimeSpan.FromMinutes(5));
        Assert.Equal(music, again.Game.settingsController.musicEnabled);
        Assert.Equal(music, again.Host.Audio!.IsMusicPlaying);

        // A save read while the music plays stops it at once when its music is off.
        again.Game.sfxController.SetBgLoop(true);
        // SetBgLoop(true) has just asked for the loop whatever the switch says, so in the music =
        // false row the silence has to come from this load; in the other row the load must leave
        // the music playing.
        again.Game.settingsController.LoadSaveGame(new Precinct.Game.Core.Save.SettingsControllerSaveData { musicEnabled = music, sfxEnabled = true, notEnabled = true });
        Assert.Equal(music, again.Host.Audio.IsMusicPlaying);
    }

    /// <summary>
    /// The desktop row has everything on: both games service buttons and the native label. On
    /// amazon and samsung Facebook is left alone.
    /// </summary>
    [Theory]
    [InlineData("google", true, false, false)]
    [InlineData("ios", false, true, false)]
    [InlineData("amazon", false, false, false)]
    [InlineData("samsung", false, false, false)]
    [InlineData("desktop", true, true, true)]
    public void The_platform_decides_which_games_service_button_shows(string platform, bool googlePlay, bool gameCenter, bool native)
    {
        var game = Opened(platform: platform);
        var screen = Screen(game);
        Assert.True(screen.facebookButton.activeInHierarchy);
        Assert.Equal(googlePlay, screen.googlePlayGamesButton.activeInHierarchy);
        Assert.Equal(gameCenter, screen.gameCenterButton.activeInHierarchy);
        Assert.Equal(native, screen.nativeLabel.activeInHierarchy);
        // The shown buttons stack under one another without overlapping.
        var shown = new[] { screen.facebookButton, screen.googlePlayGamesButton, screen.gameCenterButton }.Where(b => b.activeSelf).ToList();
        // Two buttons at the same height would make Distinct drop one. On desktop three shown
        // buttons need three heights; on amazon the count is 1 on both sides.
        Assert.Equal(shown.Count, shown.Select(b => b.anchoredPosition.Y).Distinct().Count());
    }

    /// <summary>
    /// The label must match these texts letter for letter. Which one applies depends on the
    /// Facebook and Google Play links and on the platform; Game Center has no text of its own.
    /// </summary>
    private const string AllNetworks = "Your progress is linked to all networks! You can continue playing from any iOS or Android device!";
    private const string FacebookOnly = "Your progress is linked to Facebook! You can continue playing from any iOS or Android device!";
    private const string GooglePlayOnly = "Your progress is linked to Google Play Games! You can continue playing from this or any other Android device!";
    private const string NothingLinked = "Your progress is only stored on this device! Connect at least one account to be able to retrieve your data after a reinstall or to continue playing on a different device.";
    /// <summary>
    /// Used for amazon and samsung, where Facebook is the one service button shown, so the text
    /// names it instead of speaking of at least one account.
    /// </summary>
    private const string NothingLinkedStore = "Your progress is only stored on this device! Connect to Facebook to be able to retrieve your data after a reinstall or to continue playing on a different device.";

    /// <summary>
    /// Game Center does not count as a link here: on its own it still gives a nothing-linked text,
    /// and together with others it gives the text of the others. Facebook plus Google Play gives
    /// AllNetworks on google and ios but FacebookOnly on amazon and samsung, while Google Play
    /// alone gives GooglePlayOnly even on samsung.
    /// </summary>
    [Theory]
    [InlineData("google", false, false, false, NothingLinked)]
    [InlineData("google", false, true, false, NothingLinked)]
    [InlineData("ios", false, true, false, NothingLinked)]
    [InlineData("amazon", false, true, false, NothingLinkedStore)]
    [InlineData("samsung", false, false, false, NothingLinkedStore)]
    [InlineData("google", true, false, false, FacebookOnly)]
    [InlineData("ios", true, true, false, FacebookOnly)]
    [InlineData("amazon", true, false, false, FacebookOnly)]
    [InlineData("google", false, false, true, GooglePlayOnly)]
    [InlineData("samsung", false, true, true, GooglePlayOnly)]
    [InlineData("google", true, false, true, AllNetworks)]
    [InlineData("ios", true, true, true, AllNetworks)]
    [InlineData("amazon", true, false, true, FacebookOnly)]
    [InlineData("samsung", true, true, true, FacebookOnly)]
    public void The_link_description_follows_the_links_and_the_platform(string platform, bool facebook, bool gameCenter, bool googlePlay, string expected)
    {
        var game = Opened(platform: platform, before: g =>
        {
            g.facebookLinked = facebook;
            g.gameCenterLinked = gameCenter;
            g.googlePlayGamesLinked = googlePlay;
        });
        Assert.Equal(expected, Screen(game).linkDescriptionLabel.text);
    }

    /// <summary>
    /// The desktop platform shows the three service buttons at once, so one game covers them
    /// together.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void The_account_buttons_say_what_is_linked_and_a_linked_service_cannot_be_pressed_again(bool facebook, bool gameCenter, bool googlePlay)
    {
        var game = Opened(platform: "desktop", before: g =>
        {
            g.facebookLinked = facebook;
            g.gameCenterLinked = gameCenter;
            g.googlePlayGamesLinked = googlePlay;
        });
        var screen = Screen(game);
        Assert.Equal(facebook ? "Logout" : "Login with Facebook", screen.facebookButtonLabel.text);
        Assert.Equal(gameCenter ? "Connected with\nGame Center!" : "Login with\nGame Center", screen.gameCenterButtonLabel.text);
        Assert.Equal(googlePlay ? "Connected with Google Play Games!" : "Login with Google Play Games", screen.googlePlayGamesButtonLabel.text);
        Assert.Equal(gameCenter ? screen.connectedButtonSprite : screen.notConnectedButtonSprite, screen.gameCenterButton.Sprite);
        Assert.Equal(googlePlay ? screen.connectedButtonSprite : screen.notConnectedButtonSprite, screen.googlePlayGamesButton.Sprite);
        // Facebook stays pressable when linked because its button then logs out; the other two
        // offer no logout, so a link disables them.
        Assert.True(screen.facebookButton.interactable);
        Assert.Equal(!gameCenter, screen.gameCenterButton.interactable);
        Assert.Equal(!googlePlay, screen.googlePlayGamesButton.interactable);
    }

    /// <summary>
    /// A null store page marks a platform where Rate opens nothing. The press is reported all the
    /// same, so the two expected events do not depend on the row.
    /// </summary>
    [Theory]
    [InlineData("google", "https://play.google.com/store/apps/details?id=games.precinct.station")]
    [InlineData("amazon", "https://www.amazon.com/gp/mas/dl/android?p=games.precinct.station")]
    [InlineData("samsung", "https://galaxystore.samsung.com/detail/games.precinct.station")]
    [InlineData("ios", null)]
    [InlineData("desktop", null)]
    public void Rate_opens_the_platforms_store_page_and_privacy_its_page(string platform, string? storePage)
    {
        var game = Opened(platform: platform);
        int events = game.EventMark();
        game.Host.Tap("RateButton");
        game.Host.Tap("PrivacyButton");

        var expected = storePage is null ? new[] { "https://precinct.example/privacy" } : new[] { storePage, "https://precinct.example/privacy" };
        // The whole list is compared: on ios the privacy page must be the sole entry, on amazon
        // the second of two.
        Assert.Equal(expected, Links(game).Opened);
        Assert.Equal(new[] { "SettingsRatePressed", "SettingsPrivacyPressed" }, game.EventNames(events));
    }

    /// <summary>
    /// The rows pin down the encoding of the subject. Trailing dots of the product name are
    /// dropped, letters beyond ASCII become their UTF-8 bytes (é is %C3%A9), and the platform is
    /// written in capitals. In the last row &amp; and = must be encoded, or the id would add a cc
    /// field to the mail, and so must #, which would end the subject early; @, colon and
    /// parentheses stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Precinct", "google", "", "Question%20on%20Precinct%20(GOOGLE:)")]
    [InlineData("Precinct...", "amazon", "6F2A9C", "Question%20on%20Precinct%20(AMAZON:6F2A9C)")]
    [InlineData("Précinct Ünïon.", "samsung", "ab 12", "Question%20on%20Pr%C3%A9cinct%20%C3%9Cn%C3%AFon%20(SAMSUNG:ab%2012)")]
    [InlineData("Precinct", "ios", "x&cc=all@example.org#", "Question%20on%20Precinct%20(IOS:x%26cc%3Dall@example.org%23)")]
    public void Contact_writes_a_mail_to_support_with_the_products_name_platform_and_user_id_encoded(string product, string platform, string userId, string subject)
    {
        // Name and id are replaced before the screen opens because its id label is read without a
        // further refresh. The label shows the name as given, dots included, unlike the mail's
        // subject.
        var game = Opened(platform: platform, before: g =>
        {
            g.hudVC.settingsVC.links.productName = product;
            g.hudVC.settingsVC.accountLinks = new HangingAccountLinks { UserId = userId };
        });
        game.Host.Tap("ContactButton");
        Assert.Equal(new[] { "mailto:support@precinct.example?subject=" + subject }, Links(game).Opened);
        // An id the cloud has not given yet reads as such, not as a blank.
        Assert.Equal(product + " v1.0.0, user id: " + (userId.Length > 0 ? userId : "not signed in yet"), Screen(game).uidLabel.text);
        Assert.Contains("SettingsContactPressed", game.EventNames());
    }

    /// <summary>
    /// Walks one attempt from question to refusal: confirm, lock, answer after a delay, message,
    /// unlock. The account links are the game's default ones, which refuse here although the
    /// platform is set to google.
    /// </summary>
    [Theory]
    [InlineData("GooglePlayGamesButton", "Google Play Games", "Are you sure you want to link your current progress to your Google Play Games account? Previous linked progress to your Google Play Games account will be lost.")]
    [InlineData("FacebookButton", "Facebook", "Are you sure you want to link your current progress to your Facebook account? Previous linked progress to your Facebook account will be lost.")]
    public void A_link_asks_first_locks_all_but_close_while_it_runs_and_on_this_desktop_says_it_is_not_available(string button, string service, string question)
    {
        var game = Opened();
        var g = game.Game;
        var screen = Screen(game);
        game.Host.Tap(button);
        game.Host.RunFor(0.3f);
        // The same dialog object carries the question now and the refusal later, so its texts have
        // to be read at the right moment.
        var dialog = g.hudVC.generalDialogVC;
        Assert.Same(dialog, g.navigationController.Top);
        Assert.Equal(service, dialog.headerText.text);
        Assert.Equal(question, dialog.descriptionText.text);
        Assert.Equal("Continue", dialog.yesText.text);
        Assert.Equal("Cancel", dialog.noText.text);

        game.Host.Tap("YesButton");
        game.Host.RunFor(0.3f);
        // Holds as long as LocalAccountLinks.AnswerDelaySeconds is longer than the 0.3 s just run.
        Assert.True(screen.connecting);
        Assert.True(screen.connectingLabel.activeInHierarchy);
        // The Game Center button is not in the list; it is hidden on google, the platform used
        // here.
        foreach (var name in LockedWidgets)
        {
            Assert.False(game.Host.Find<UIButton>(name).interactable, name + " should be locked");
        }

        Assert.True(screen.closeButton.interactable);
        // Taps on locked widgets must have no effect: no event from the switch, and no store page
        // from Rate although google has one.
        int events = game.EventMark();
        game.Host.Tap("SfxToggle");
        game.Host.Tap("RateButton");
        Assert.Empty(game.EventNames(events));
        Assert.Empty(Links(game).Opened);

        game.Host.RunFor(LocalAccountLinks.AnswerDelaySeconds + 0.2f);
        Assert.False(screen.connecting);
        Assert.Same(dialog, g.navigationController.Top);
        Assert.Equal("OOPS", dialog.headerText.text);
        Assert.Equal("Linking to " + service + " is not available on this desktop yet. Your progress stays saved on this computer.", dialog.descriptionText.text);
        // A refusal must leave the three link flags unset, since nothing was linked.
        Assert.False(g.facebookLinked || g.googlePlayGamesLinked || g.gameCenterLinked);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(screen, g.navigationController.Top);
        Assert.All(LockedWidgets, name => Assert.True(game.Host.Find<UIButton>(name).interactable, name));
    }

    /// <summary>
    /// Uses ios because the Game Center button shows there. The hanging links do not call back by
    /// themselves, so it is the screen's own time limit that ends the attempt.
    /// </summary>
    [Fact]
    public void A_link_that_never_answers_ends_when_its_time_is_up_and_a_late_answer_only_records_the_link()
    {
        var links = new HangingAccountLinks();
        var game = Opened(platform: "ios", before: g => g.hudVC.settingsVC.accountLinks = links);
        var g = game.Game;
        var screen = Screen(game);
        game.Host.Tap("GameCenterButton");
        game.Host.Tap("YesButton");
        Assert.True(screen.connecting);
        Assert.Equal(new[] { AccountLinkKind.GameCenter }, links.Asked);

        // Checks both sides of the limit: one second before it the attempt still runs, and 1.5 s
        // later, half a second past it, the attempt has ended.
        game.Host.RunFor(SettingsVC.LinkTimeoutSeconds - 1f);
        Assert.True(screen.connecting);
        game.Host.RunFor(1.5f);
        Assert.False(screen.connecting);
        var dialog = g.hudVC.generalDialogVC;
        Assert.Same(dialog, g.navigationController.Top);
        Assert.Equal("Game Center did not answer in time, please try again later or check your internet connection!", dialog.descriptionText.text);
        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);

        // The stored callback runs after the screen gave up. The account did get linked, so the
        // flag and the button must follow, but no dialog may cover the screen and connecting must
        // stay false.
        links.Answer(AccountLinkStatus.Linked);
        game.Host.Step();
        Assert.True(g.gameCenterLinked);
        Assert.False(screen.connecting);
        Assert.Same(screen, g.navigationController.Top);
        Assert.Equal("Connected with\nGame Center!", screen.gameCenterButtonLabel.text);
        Assert.False(screen.gameCenterButton.interactable);
    }

    [Fact]
    public void Close_stays_usable_while_a_link_runs_and_gives_the_attempt_up()
    {
        var game = Opened();
        var g = game.Game;
        var screen = Screen(game);
        game.Host.Tap("GooglePlayGamesButton");
        game.Host.Tap("YesButton");
        Assert.True(screen.connecting);

        // No time was run since the Yes tap, so the attempt is still open when the screen closes.
        game.Host.Tap("SettingsCloseButton");
        Assert.Empty(g.navigationController.Stack);
        Assert.False(screen.connecting);

        // The given-up attempt's answer (and its time running out) shows nothing.
        game.Host.RunFor(SettingsVC.LinkTimeoutSeconds + 1f);
        Assert.Empty(g.navigationController.Stack);
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        // A lock left over from the abandoned attempt would keep this button disabled on the
        // reopened screen.
        Assert.True(screen.googlePlayGamesButton.interactable);
    }

    /// <summary>
    /// The flag must outlive the request: asking to unlink is not enough to clear facebookLinked,
    /// and the Failed answer has to leave it set and show a message.
    /// </summary>
    [Fact]
    public void Logout_asks_without_a_click_and_a_refused_answer_keeps_the_link()
    {
        var links = new HangingAccountLinks();
        var game = Opened(before: g =>
        {
            g.facebookLinked = true;
            g.hudVC.settingsVC.accountLinks = links;
        });
        var g = game.Game;
        int sounds = game.Host.Audio!.Played.Count;
        game.Host.Tap("FacebookButton");
        Assert.Empty(SoundsSince(game, sounds));
        var dialog = g.hudVC.generalDialogVC;
        Assert.Equal("Are you sure you want to disconnect from Facebook? Your progress will not be accessible from other devices anymore.", dialog.descriptionText.text);
        game.Host.Tap("YesButton");
        // Calls holds text built from the enum's name, and comparing the whole list also shows
        // that no link request was sent.
        Assert.Equal(new[] { "unlink Facebook" }, links.Calls);

        links.Answer(AccountLinkStatus.Failed);
        game.Host.RunFor(0.3f);
        Assert.True(g.facebookLinked);
        Assert.Equal("Failed to connect to Facebook, please try again later or check your internet connection!", dialog.descriptionText.text);
    }

    /// <summary>
    /// The terms page lies on top of settings in the navigation stack, so leaving it must uncover
    /// settings again. Its privacy tab swaps the text in place and, unlike PrivacyButton on the
    /// settings screen, opens no link.
    /// </summary>
    [Fact]
    public void Terms_opens_from_settings_shows_the_terms_and_privacy_notes_and_continue_goes_back()
    {
        var game = Opened();
        var g = game.Game;
        var terms = g.hudVC.termsVC;
        game.Host.Tap("TermsButton");
        game.Host.RunFor(0.3f);
        Assert.Same(terms, g.navigationController.Top);
        Assert.Equal(TermsVC.TermsText, terms.descriptionText.text);
        game.Host.Tap("PrivacyTabButton");
        Assert.Equal(TermsVC.PrivacyText, terms.descriptionText.text);
        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        Assert.Same(Screen(game), g.navigationController.Top);
        Assert.Empty(Links(game).Opened);
    }

    /// <summary>Account links that answer only when the test says so, as a sign-in left open would.</summary>
    private sealed class HangingAccountLinks : IAccountLinks
    {
        /// <summary>
        /// Requests not answered yet, oldest first: Link and Unlink add at the end, Answer takes
        /// from the front.
        /// </summary>
        private readonly List<(AccountLinkKind kind, Action<AccountLinkAnswer> done)> waiting = new();

        /// <summary>
        /// Empty unless a test sets it, which the screen shows as not signed in yet.
        /// </summary>
        public string UserId { get; init; } = "";

        /// <summary>
        /// Holds link requests alone, while Calls has links and unlinks together in the order they
        /// were made.
        /// </summary>
        public List<AccountLinkKind> Asked { get; } = new();

        public List<string> Calls { get; } = new();

        public void Link(AccountLinkKind kind, Action<AccountLinkAnswer> onDone)
        {
            Asked.Add(kind);
            Calls.Add("link " + kind);
            waiting.Add((kind, onDone));
        }

        public void Unlink(AccountLinkKind kind, Action<AccountLinkAnswer> onDone)
        {
            Calls.Add("unlink " + kind);
            waiting.Add((kind, onDone));
        }

        /// <summary>
        /// Answers the oldest request with the kind it was made for. With nothing waiting the index
        /// throws, which fails a test whose tap did not reach the account links.
        /// </summary>
        public void Answer(AccountLinkStatus status)
        {
            var (kind, done) = waiting[0];
            // Removed before the callback runs, so a request made from inside the callback joins a
            // list that no longer holds the answered one.
            waiting.RemoveAt(0);
            done(new AccountLinkAnswer(kind, status));
        }
    }
}

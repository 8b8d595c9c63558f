/*
 * Builds the account panel once in the constructor, with its text lines empty, and fills them in
 * OnWillAppear from the cloud controller and the link flags. The texts are a snapshot: nothing
 * here refreshes them while the screen stays up. gameController must be set before Open, since
 * presenting, filling, tracking and closing all go through it. Closing pops the top view
 * controller, so it relies on this screen being the top one.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Online;

/// <summary>
/// The account screen, opened from the HUD: the cloud account's id, which sign-ins reach it, and
/// how the last sync ended, so a failed one never looks like a success.
/// </summary>
public sealed class AccountVC : ViewController
{
    public AccountVC()
        : base("AccountVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(680f, 500f), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "ACCOUNT", Ui.Top, new Vector2(0f, -16f), new Vector2(600f, 52f), 36f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(644f, 400f), ImageType.Sliced);
        accountLabel = Line(body, "AccountIdLabel", -22f, bold: true);
        facebookLabel = Line(body, "FacebookLinkLabel", -84f);
        gameCenterLabel = Line(body, "GameCenterLinkLabel", -130f);
        googlePlayLabel = Line(body, "GooglePlayLinkLabel", -176f);
        // Taller than the other lines because a sync problem can wrap. It ends 300 below the
        // body's top, and the button starts at 400 - 22 - 74 = 304, so little room is left.
        syncLabel = Line(body, "SyncLabel", -236f, bold: true, height: 64f);
        syncLabel.wrap = true;
        closeButton = Ui.TextButton(body, "AccountCloseButton", "ui/button_green", "Close", Ui.Bottom, new Vector2(0f, 22f), new Vector2(240f, 74f), 28f);
        // OnClosePressed plays the click itself; with the button's own sound on, a press would
        // sound twice.
        closeButton.playsClickSound = false;
        closeButton.onClick += OnClosePressed;
        backButton = closeButton;
    }

    private static UILabel Line(UIObject body, string name, float y, bool bold = false, float height = 40f) =>
        Ui.Label(body, name, "", Ui.Top, new Vector2(0f, y), new Vector2(580f, height), 24f, Palette.Ink, TextAlignment.Left, bold: bold);

    public GameController gameController = null!;

    public readonly UILabel accountLabel;
    public readonly UILabel facebookLabel;
    public readonly UILabel gameCenterLabel;
    public readonly UILabel googlePlayLabel;
    public readonly UILabel syncLabel;
    public readonly UIButton closeButton;

    public void Open() => gameController.navigationController.PresentViewController(this);

    protected override void OnWillAppear(bool newlyPresented)
    {
        var g = gameController;
        var cloud = g.playfabController;
        // A non-empty uid wins whatever HasCloud says; HasCloud only chooses between the two texts
        // for an empty one.
        accountLabel.text = cloud.uid.Length > 0 ? "Account: " + cloud.uid : cloud.HasCloud ? "Account: not signed in (playing offline)" : "Account: this station is kept on this computer only";
        // A pending unlink is tested first, so it shows whichever way facebookLinked stands.
        facebookLabel.text = "Facebook: " + (cloud.IsUnlinkPending(Cloud.Core.IdentityKind.Social) ? "unlinking…" : g.facebookLinked ? "linked" : "not linked");
        gameCenterLabel.text = "Game Center: " + (g.gameCenterLinked ? "linked" : "not linked");
        googlePlayLabel.text = "Google Play Games: " + (g.googlePlayGamesLinked ? "linked" : "not linked");
        syncLabel.text = SyncText(cloud);
    }

    /// <summary>How the last sync ended, in the player's words.</summary>
    public static string SyncText(PlayFabController cloud)
    {
        // Tested before the time, so an earlier success can't mask a later failure: with
        // lastSyncedAt above 0 and a problem set, the result is still "Not synced".
        if (cloud.lastSyncProblem is { } problem)
        {
            return "Not synced: " + problem;
        }

        // Zero means no sync time to show, and falls through to the last line.
        if (cloud.lastSyncedAt > 0)
        {
            return "Saved to the cloud at " + SaveTimes.Describe(cloud.lastSyncedAt);
        }

        return cloud.HasCloud ? "Not synced yet: the next cloud save comes within 30 seconds of a change." : "Not synced: there is no cloud on this computer.";
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        // Reappearing without being newly presented isn't counted as another opening.
        if (newlyPresented)
        {
            gameController.analyticsController.Track("AccountScreenOpened");
        }
    }

    public void OnClosePressed()
    {
        gameController.analyticsController.Track("AccountScreenClosed");
        gameController.sfxController.PlayClick();
        gameController.navigationController.PopTopMostViewController();
    }
}

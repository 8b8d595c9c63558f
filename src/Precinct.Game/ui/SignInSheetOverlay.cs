using System.Numerics;
using Precinct.Cloud.Core;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The simulated sign-in's account picker on the overlay layer: which service asks, "Continue as …"
/// with the simulated player's name, a switch to share the e-mail address where the service asks
/// for it, and Cancel. The back key cancels.
/// </summary>
public sealed class SignInSheetOverlay : Overlay
{
    private Action<bool>? answer;

    public SignInSheetOverlay()
        : base("SignInSheetOverlay")
    {
        var card = Ui.Image(this, "SignInCard", "ui/panel", Ui.Bottom, new Vector2(0f, 24f), new Vector2(640f, 420f), ImageType.Sliced);
        headerText = Ui.Label(card, "SignInHeader", "", Ui.Top, new Vector2(0f, -18f), new Vector2(580f, 48f), 30f, Rgba.White, bold: true);
        headerText.outlineWidth = 1.5f;
        var body = Ui.Image(card, "SignInBody", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 322f), ImageType.Sliced);
        Ui.Image(body, "SignInAvatar", "icon/friends", Ui.TopLeft, new Vector2(30f, -24f), new Vector2(72f, 72f)).raycastTarget = false;
        accountText = Ui.Label(body, "SignInAccountText", "", Ui.TopLeft, new Vector2(120f, -30f), new Vector2(450f, 60f), 28f, Palette.Ink, Engine.Text.TextAlignment.Left, bold: true);
        emailRow = new UIObject("SignInEmailRow");
        Ui.Place(emailRow, Ui.TopLeft, new Vector2(30f, -118f), new Vector2(544f, 60f));
        body.AddChild(emailRow);
        Ui.Label(emailRow, "SignInEmailCaption", "Share your e-mail address", Ui.Left, new Vector2(0f, 0f), new Vector2(400f, 44f), 24f, Palette.Ink, Engine.Text.TextAlignment.Left);
        emailToggle = new UIToggle("SignInEmailToggle", "ui/switch_off") { preserveAspect = true };
        Ui.Place(emailToggle, Ui.Right, new Vector2(0f, 0f), new Vector2(110f, 56f));
        emailRow.AddChild(emailToggle);
        var on = Ui.Decor(emailToggle, "SignInEmailOn", "ui/switch_on", Ui.Center, Vector2.Zero, new Vector2(110f, 56f), preserveAspect: true);
        emailToggle.checkmark = on;
        continueButton = Ui.TextButton(body, "SignInContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(-135f, 24f), new Vector2(240f, 84f), 30f);
        cancelButton = Ui.TextButton(body, "SignInCancelButton", "ui/button_blue", "Cancel", Ui.Bottom, new Vector2(135f, 24f), new Vector2(240f, 84f), 30f);
        continueButton.onClick += () => Answer(true);
        cancelButton.onClick += () => Answer(false);
        backButton = cancelButton;
    }

    public readonly UILabel headerText;
    public readonly UILabel accountText;
    public readonly UIButton continueButton;
    public readonly UIButton cancelButton;
    public readonly UIObject emailRow;
    public readonly UIToggle emailToggle;

    /// <summary>Whether the player lets the service share the e-mail address (asked only where it is asked for).</summary>
    public bool emailShared => emailToggle.isOn;

    /// <summary>The layer the sheet shows on; set by the scene.</summary>
    public OverlayLayer? home;

    public static string ServiceName(IdentityKind kind) => kind switch
    {
        IdentityKind.Social => "Facebook",
        IdentityKind.PlatformIos => "Game Center",
        _ => "Google Play Games",
    };

    /// <summary>Asks the player; <paramref name="onAnswer"/> hears true for Continue, false for Cancel.</summary>
    public void Present(IdentityKind kind, string accountName, Action<bool> onAnswer, bool asksEmail = false)
    {
        answer = onAnswer;
        headerText.text = "Sign in with " + ServiceName(kind);
        accountText.text = "Continue as " + accountName;
        emailRow.SetActive(asksEmail);
        emailToggle.SetIsOnWithoutNotify(true);
        if (home is not null)
        {
            Show(home);
        }
    }

    private void Answer(bool accepted)
    {
        var done = answer;
        answer = null;
        Close();
        done?.Invoke(accepted);
    }
}

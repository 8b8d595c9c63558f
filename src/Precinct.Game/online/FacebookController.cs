using Precinct.Cloud.Core;
using Precinct.Engine;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Online;

/// <summary>
/// The social sign-in: it starts the social client with the scene and reports the app's
/// activation then and at every return to the foreground, signs the player in with the read
/// permissions, and hands the token to the cloud account, to create or reach an account from the
/// new-game screen or to link the running station from the settings screen. Active from the
/// scene's start, not among the controllers that wait for the game to begin.
/// </summary>
/// <remarks>
/// The link flag is set only once the cloud has made the link (or, for an account reached from the
/// new-game screen, after the station is loaded), never when the client alone says the player is
/// signed in; and a logout's unlink is kept until the cloud confirms it.
/// </remarks>
public sealed class FacebookController : SceneObject
{
    public static readonly string[] ReadPermissions = { "public_profile", "email" };

    public const string FailedText = NewGameVC.SocialFailedText;

    private readonly ILog log;
    private Action<bool>? linkAnswered;

    /// <summary>Starts the client, or reports the activation when it already runs; and listens for the returns to the foreground.</summary>
    public FacebookController(ISocialClient client, Stage stage)
        : base("FacebookController")
    {
        this.client = client;
        log = stage.Context.Log;
        stage.FocusChanged += OnFocusChanged;
        if (client.IsInitialized)
        {
            client.ActivateApp();
        }
        else
        {
            client.Init(() =>
            {
                if (client.IsInitialized)
                {
                    client.ActivateApp();
                }
                else
                {
                    log.Info("Failed to Initialize the Facebook SDK");
                }
            });
        }
    }

    public readonly ISocialClient client;

    public GameController gameController = null!;

    /// <summary>False when the sign-in comes from the new-game screen, true when it comes from the settings screen.</summary>
    public bool linkAfterLogin;

    /// <summary>Coming back to the foreground reports an activation; going to the background does nothing.</summary>
    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            return;
        }

        if (client.IsInitialized)
        {
            client.ActivateApp();
        }
        else
        {
            client.Init(client.ActivateApp);
        }
    }

    /// <summary>Signs in with the read permissions; from settings, <paramref name="onLinkAnswered"/> hears whether the cloud linked the account.</summary>
    public void Login(Action<bool>? onLinkAnswered = null)
    {
        linkAnswered = onLinkAnswered;
        client.LogInWithReadPermissions(ReadPermissions, OnLoginResult);
    }

    private void OnLoginResult(SocialLoginResult result)
    {
        var answered = linkAnswered;
        linkAnswered = null;
        if (client.IsLoggedIn && client.AccessToken is { } token)
        {
            log.Info("Facebook User Id: " + token.userId);
            foreach (var permission in token.permissions)
            {
                log.Info("Permission granted: " + permission);
            }

            var cloud = gameController.playfabController;
            if (linkAfterLogin)
            {
                cloud.Link(IdentityKind.Social, token.tokenString, true, linked =>
                {
                    if (answered is not null)
                    {
                        answered(linked);
                    }
                    else
                    {
                        gameController.hudVC.settingsVC.connecting = false;
                    }
                }, askToRetry: answered is null);
            }
            else
            {
                cloud.CreateNewAccountUsing(IdentityKind.Social, token.tokenString, token.userId);
            }

            return;
        }

        if (result.error is { } error)
        {
            log.Info("Facebook sign-in failed: " + error);
        }

        if (linkAfterLogin)
        {
            if (answered is not null)
            {
                // The settings screen ends its attempt: it unlocks, tells the player and writes the line.
                answered(false);
                return;
            }

            gameController.hudVC.settingsVC.connecting = false;
            gameController.hudVC.generalDialogVC.Setup(gameController, "OOPS", FailedText, "Continue", null, null);
            gameController.navigationController.PresentViewController(gameController.hudVC.generalDialogVC);
        }
        else
        {
            gameController.hudVC.newGameVC.ShowAgainWithDialog(FailedText);
        }

        log.Info("User cancelled login");
    }

    /// <summary>Signs out: the flag goes, the station is saved, and the cloud's unlink is kept until confirmed.</summary>
    public void Logout()
    {
        client.LogOut();
        gameController.facebookLinked = false;
        gameController.Save();
        gameController.playfabController.LogoutFBUser();
    }
}

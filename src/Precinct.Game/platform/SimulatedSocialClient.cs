using Precinct.Cloud.Core;
using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// Our own stand-in for the social network's client. Its start and its sign-ins answer a moment
/// later on the main thread; the sign-in asks on the sign-in sheet ("Continue as …", the e-mail
/// permission that can be declined, Cancel) or, in tests, answers by itself. Tokens are signed
/// under the key the cloud checks. Activations and events go to the app-event log once started.
/// A failed start, a cancel and a network failure can be switched on.
/// </summary>
public sealed class SimulatedSocialClient : ISocialClient
{
    public const float AnswerDelaySeconds = 1f;

    /// <summary>The event line an activation writes.</summary>
    public const string ActivateAppEvent = "AppActivated";

    /// <summary>The event line a purchase writes, its price under the ISO currency.</summary>
    public const string PurchaseEvent = "Purchase";

    private readonly IAppEventLog eventLog;
    private readonly SimulatedSignIn? signer;
    private MainThreadQueue? queue;
    private UI.SignInSheetOverlay? sheet;
    private bool initialized;

    /// <param name="eventLog">The app-event lines; it starts taking events with this client.</param>
    /// <param name="signer">Signs the tokens as the cloud checks them; without one every sign-in fails (there is no cloud to reach).</param>
    public SimulatedSocialClient(IAppEventLog eventLog, SimulatedSignIn? signer)
    {
        this.eventLog = eventLog;
        this.signer = signer;
    }

    /// <summary>Answers go to this scene's main-thread queue, and the sign-in shows on its sheet, from now on (a restart builds a new scene).</summary>
    public void Bind(MainThreadQueue sceneQueue, UI.SignInSheetOverlay? sceneSheet = null)
    {
        queue = sceneQueue;
        sheet = sceneSheet;
    }

    /// <summary>The next start fails while set.</summary>
    public bool failInit;

    /// <summary>The next sign-ins fail as if the network were down while set.</summary>
    public bool fail;

    /// <summary>The next sign-ins are cancelled by the player while set (when the sheet does not ask).</summary>
    public bool cancel;

    /// <summary>The player declines the e-mail permission (when the sheet does not ask).</summary>
    public bool declineEmail;

    /// <summary>Whether the player answers on the sign-in sheet; otherwise the simulated account answers by itself (tests).</summary>
    public bool asksOnSheet;

    public int initCalls;
    public int activations;
    public int logins;

    public string AccountName => signer?.AccountName ?? "";

    public bool IsInitialized => initialized;

    public bool IsLoggedIn => AccessToken is not null;

    public SocialAccessToken? AccessToken { get; private set; }

    public void Init(Action onInitComplete)
    {
        initCalls++;
        Later(0f, () =>
        {
            if (!failInit && !initialized)
            {
                initialized = true;
                eventLog.Initialize();
            }

            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (!initialized)
        {
            return;
        }

        activations++;
        eventLog.LogEvent(ActivateAppEvent, null);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        logins++;
        bool asksEmail = Contains(permissions, "email");
        if (asksOnSheet && sheet is not null)
        {
            sheet.Present(IdentityKind.Social, AccountName, accepted => Answer(permissions, accepted, accepted && (!asksEmail || sheet.emailShared), onResult), asksEmail);
            return;
        }

        Answer(permissions, !cancel, !declineEmail, onResult);
    }

    private void Answer(IReadOnlyList<string> asked, bool accepted, bool emailGranted, Action<SocialLoginResult> onResult)
    {
        Later(AnswerDelaySeconds, () =>
        {
            if (fail || signer is null)
            {
                AccessToken = null;
                onResult(new SocialLoginResult(false, "The network could not be reached."));
                return;
            }

            if (!accepted)
            {
                AccessToken = null;
                onResult(new SocialLoginResult(true, null));
                return;
            }

            var granted = new List<string>();
            foreach (var permission in asked)
            {
                if (permission != "email" || emailGranted)
                {
                    granted.Add(permission);
                }
            }

            string userId = IdentityKinds.Name(IdentityKind.Social) + ":" + signer.AccountName;
            AccessToken = new SocialAccessToken(userId, granted, signer.SignToken(IdentityKind.Social, userId));
            onResult(new SocialLoginResult(false, null));
        });
    }

    public void LogOut() => AccessToken = null;

    public void LogAppEvent(string name, AnalyticsParameter? parameter)
    {
        if (initialized)
        {
            eventLog.LogEvent(name, parameter);
        }
    }

    public void LogPurchase(double price, string currency) => LogAppEvent(PurchaseEvent, AnalyticsParameter.Double(currency, price));

    private void Later(float seconds, Action answer)
    {
        if (queue is null)
        {
            // Not bound to a scene yet: nothing can hear the answer later, so it comes now.
            answer();
            return;
        }

        queue.PostAfter(seconds, answer);
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        foreach (var item in list)
        {
            if (item == value)
            {
                return true;
            }
        }

        return false;
    }
}

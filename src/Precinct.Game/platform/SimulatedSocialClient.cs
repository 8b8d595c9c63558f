using System.Security.Cryptography;
using Precinct.Cloud.Core;
using Precinct.Engine.Core;
using Precinct.Engine.Storage;

namespace Precinct.Game.Platform;

/// <summary>
/// Our own stand-in for the social network's client. Its start and its sign-ins answer a moment
/// later on the main thread; the sign-in asks on the sign-in sheet ("Continue as …" for each
/// simulated account, "New account", the e-mail permission that can be declined, Cancel) or, in
/// tests, answers by itself as the account used last. Tokens are signed under the key the cloud
/// checks. Activations and events go to the app-event log once started. A failed start, a cancel
/// and a network failure can be switched on.
/// </summary>
/// <remarks>
/// The simulated accounts are kept in the game's storage, the one used last first, each with a
/// user id of its own that stays across runs (so the same account reaches the same cloud account).
/// Until one is added there is one account, named after the player on the sign-in services, whose
/// id comes from that name (so the same player on another computer is the same account).
/// </remarks>
public sealed class SimulatedSocialClient : ISocialClient
{
    public const float AnswerDelaySeconds = 1f;

    /// <summary>The event line an activation writes.</summary>
    public const string ActivateAppEvent = "AppActivated";

    /// <summary>The event line a purchase writes, its price under the ISO currency.</summary>
    public const string PurchaseEvent = "LogPurchase";

    /// <summary>The storage key of the simulated accounts: one line each, "user id" TAB "name", the one used last first.</summary>
    public const string AccountsKey = "socialsignin.accounts";

    /// <summary>What the sheet's "New account" names the accounts it adds, with a number after it.</summary>
    public const string NewAccountName = "Player";

    private readonly IAppEventLog eventLog;
    private readonly SimulatedSignIn? signer;
    private MainThreadQueue? queue;
    private UI.SignInSheetOverlay? sheet;
    private bool initialized;
    private IKeyValueStorage? storage;
    private readonly List<SimulatedSocialAccount> accounts = new();
    private readonly List<string> accountNames = new();

    /// <param name="eventLog">The app-event lines; it starts taking events with this client.</param>
    /// <param name="signer">Signs the tokens as the cloud checks them; without one every sign-in fails (there is no cloud to reach).</param>
    public SimulatedSocialClient(IAppEventLog eventLog, SimulatedSignIn? signer)
    {
        this.eventLog = eventLog;
        this.signer = signer;
    }

    /// <summary>
    /// Answers go to this scene's main-thread queue, and the sign-in shows on its sheet, from now on
    /// (a restart builds a new scene); the simulated accounts are read from and kept in <paramref name="sceneStorage"/>.
    /// </summary>
    public void Bind(MainThreadQueue sceneQueue, UI.SignInSheetOverlay? sceneSheet = null, IKeyValueStorage? sceneStorage = null)
    {
        queue = sceneQueue;
        sheet = sceneSheet;
        if (sceneStorage is not null && !ReferenceEquals(sceneStorage, storage))
        {
            storage = sceneStorage;
            LoadAccounts();
        }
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

    /// <summary>The simulated accounts, the one used last first.</summary>
    public IReadOnlyList<SimulatedSocialAccount> Accounts
    {
        get
        {
            EnsureAccount();
            return accounts;
        }
    }

    /// <summary>The account used last: the one a sign-in that does not ask answers as.</summary>
    public string AccountName => Accounts.Count > 0 ? accounts[0].name : "";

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
            var shown = sheet;
            shown.PresentAccounts(IdentityKind.Social, NamesOfAccounts(), asksEmail, picked =>
            {
                var account = picked >= 0 && picked < accounts.Count ? accounts[picked] : null;
                if (account is not null)
                {
                    MarkUsed(picked);
                }

                Answer(permissions, account, account is not null && (!asksEmail || shown.emailShared), onResult);
            }, () =>
            {
                AddAccount();
                return NamesOfAccounts();
            });
            return;
        }

        Answer(permissions, cancel || Accounts.Count == 0 ? null : accounts[0], !declineEmail, onResult);
    }

    /// <summary>Adds a simulated account ("Player 2", "Player 3"… the first number not taken) with a new random user id, listed first, and keeps the list.</summary>
    public SimulatedSocialAccount AddAccount()
    {
        EnsureAccount();
        int number = 2;
        while (IndexOfName(NewAccountName + " " + number) >= 0)
        {
            number++;
        }

        var account = new SimulatedSocialAccount(NewAccountName + " " + number, IdentityKinds.Name(IdentityKind.Social) + ":" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
        accounts.Insert(0, account);
        SaveAccounts();
        return account;
    }

    private void MarkUsed(int index)
    {
        var account = accounts[index];
        accounts.RemoveAt(index);
        accounts.Insert(0, account);
        SaveAccounts();
    }

    private IReadOnlyList<string> NamesOfAccounts()
    {
        EnsureAccount();
        accountNames.Clear();
        foreach (var account in accounts)
        {
            accountNames.Add(account.name);
        }

        return accountNames;
    }

    private int IndexOfName(string name)
    {
        for (int i = 0; i < accounts.Count; i++)
        {
            if (accounts[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>With no account kept yet, the player on the sign-in services is the one account; its id comes from the name.</summary>
    private void EnsureAccount()
    {
        if (accounts.Count == 0 && signer is not null && signer.AccountName.Length > 0)
        {
            accounts.Add(new SimulatedSocialAccount(signer.AccountName, IdentityKinds.Name(IdentityKind.Social) + ":" + signer.AccountName));
        }
    }

    private void LoadAccounts()
    {
        accounts.Clear();
        foreach (var line in storage!.GetString(AccountsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int tab = line.IndexOf('\t');
            if (tab > 0 && tab < line.Length - 1)
            {
                accounts.Add(new SimulatedSocialAccount(line[(tab + 1)..], line[..tab]));
            }
        }
    }

    private void SaveAccounts()
    {
        if (storage is null)
        {
            return;
        }

        var text = new System.Text.StringBuilder();
        foreach (var account in accounts)
        {
            text.Append(account.userId).Append('\t').Append(OneLine(account.name)).Append('\n');
        }

        storage.SetString(AccountsKey, text.ToString());
        storage.Flush();
    }

    private static string OneLine(string name) => name.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    private void Answer(IReadOnlyList<string> asked, SimulatedSocialAccount? account, bool emailGranted, Action<SocialLoginResult> onResult)
    {
        Later(AnswerDelaySeconds, () =>
        {
            if (fail || signer is null)
            {
                AccessToken = null;
                onResult(new SocialLoginResult(false, "The network could not be reached."));
                return;
            }

            if (account is null)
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

            AccessToken = new SocialAccessToken(account.userId, granted, signer.SignToken(IdentityKind.Social, account.userId));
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

    /// <summary>Every purchase the game handed to the purchase log, whether or not the client had started: its price and currency.</summary>
    public readonly List<(double price, string currency)> purchases = new();

    public void LogPurchase(double price, string currency)
    {
        purchases.Add((price, currency));
        LogAppEvent(PurchaseEvent, AnalyticsParameter.Double(currency, price));
    }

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

/// <summary>A simulated account on the social network: the name the sheet shows and the user id its tokens carry.</summary>
public sealed record SimulatedSocialAccount(string name, string userId);

using Precinct.Engine.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Core;

/// <summary>The outside services a game talks to; our own local versions stand in on the desktop and in tests.</summary>
public sealed class GameServices
{
    public required IAppLifecycle AppLifecycle { get; init; }

    /// <summary>The app-event lines the social client writes (its activations and the game's events), from the moment the client has started.</summary>
    public required IAppEventLog AppEventLog { get; init; }

    public required IMobileAnalytics MobileAnalytics { get; init; }

    /// <summary>Where the Saves screen's "Export" writes a copy of the save.</summary>
    public required ISaveExport SaveExport { get; init; }

    /// <summary>The ad network: our own simulation, bound to each new scene as it starts.</summary>
    public required IAdNetwork AdNetwork { get; init; }

    /// <summary>Opens the settings' links (mail, store page, privacy page) outside the game.</summary>
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>Local notifications: waiting on the game's clock, shown as toasts in the game or as desktop popups.</summary>
    public required LocalNotificationScheduler Notifications { get; init; }

    /// <summary>The store that sells the diamond packs and the two offers: our own simulation, attached to each new scene as it starts.</summary>
    public required IPurchaseStore PurchaseStore { get; init; }

    /// <summary>The key the store signs its receipts with and the game checks them with: made for the run, never written in the code.</summary>
    public required byte[] ReceiptKey { get; init; }

    /// <summary>A fresh receipt key, from the system's cryptographic random source.</summary>
    public static byte[] NewReceiptKey() => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    /// <summary>The cloud account's backend; null for a game kept only on this device (every start continues with the local save).</summary>
    public Cloud.Core.Client.ICloudBackend? Cloud { get; init; }

    /// <summary>The device identifier the cloud's device login sends: a salted hash of the machine id, or a random install id.</summary>
    public string DeviceId { get; init; } = "";

    /// <summary>The platform games services (our own simulation); null without a cloud. It also signs the simulated social client's tokens.</summary>
    public IPlatformSignIn? SignIn { get; init; }

    /// <summary>The social network's client: started by the social sign-in controller with the first scene, kept by the application across restarts.</summary>
    public required ISocialClient Social { get; init; }

    /// <summary>Whether a new game starts with the guided tutorial (the player's start), or with it already done (tests and tools that play from an empty station).</summary>
    public bool TutorialOnNewGame { get; init; } = true;

    /// <summary>How many scenes were built on these services: more than one after a restart (a restored save).</summary>
    public int ScenesBuilt { get; private set; }

    internal void CountScene() => ScenesBuilt++;

    /// <summary>The local services writing their events to the given sinks; the app-event log starts with the social client, when the first scene starts it; exports stay in memory and links are only recorded unless a place and an opener are given.</summary>
    /// <remarks>Without a store, one with nothing to sell stands in (on storage of its own), as for tools that never buy.</remarks>
    public static GameServices CreateLocal(IClock clock, IEventSink appEvents, IEventSink mobileEvents, IAppLifecycle lifecycle, ISaveExport? saveExport = null, IAdNetwork? adNetwork = null, IUrlOpener? urlOpener = null, LocalNotificationScheduler? notifications = null, IPurchaseStore? purchaseStore = null, byte[]? receiptKey = null, Cloud.Core.Client.ICloudBackend? cloud = null, string deviceId = "", IPlatformSignIn? signIn = null, ISocialClient? social = null, bool tutorialOnNewGame = true)
    {
        receiptKey ??= NewReceiptKey();
        var appLog = new LocalAppEventLog(appEvents, clock);
        return new GameServices
        {
            AppLifecycle = lifecycle,
            AppEventLog = appLog,
            MobileAnalytics = new LocalMobileAnalytics(mobileEvents, clock),
            SaveExport = saveExport ?? new MemorySaveExport(clock),
            AdNetwork = adNetwork ?? new SimulatedAdNetwork(clock, 0xAD5EED),
            UrlOpener = urlOpener ?? new RecordingUrlOpener(),
            Notifications = notifications ?? new LocalNotificationScheduler(clock),
            PurchaseStore = purchaseStore ?? new SimulatedPurchaseStore(clock, new Engine.Storage.MemoryKeyValueStorage(), Array.Empty<StoreListing>(), receiptKey, System.Globalization.CultureInfo.InvariantCulture, 0x5704E),
            ReceiptKey = receiptKey,
            Cloud = cloud,
            DeviceId = deviceId,
            SignIn = signIn,
            // The simulated social sign-in asks where the other sign-ins ask: on the sheet on the desktop, by itself in tests.
            Social = social ?? new SimulatedSocialClient(appLog, signIn as SimulatedSignIn) { asksOnSheet = (signIn as SimulatedSignIn)?.asksOnSheet ?? false },
            TutorialOnNewGame = tutorialOnNewGame,
        };
    }
}

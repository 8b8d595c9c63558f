using Precinct.Engine;
using Precinct.Engine.Core;
using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Game.Content;
using Precinct.Game.Platform;

namespace Precinct.Game.Core;

/// <summary>
/// The whole game without a window: built from a content folder, a storage, a clock and a random
/// seed, run on the engine's headless host. Tests play it, and tools can drive it for days.
/// </summary>
public sealed class HeadlessGame
{
    private readonly GameContent content;
    private readonly GameServices services;
    private readonly ulong seed;

    private HeadlessGame(HeadlessHost host, GameScene scene, GameContent content, GameServices services, ulong seed, MemoryEventSink appEvents, MemoryEventSink mobileEvents, RecordingAppLifecycle lifecycle)
    {
        Host = host;
        Scene = scene;
        this.content = content;
        this.services = services;
        this.seed = seed;
        AppEvents = appEvents;
        MobileEvents = mobileEvents;
        Lifecycle = lifecycle;
        lifecycle.onRestart = RestartScene;
    }

    /// <summary>The host of the running scene: after a scene restart, a new one on the same clock and storage.</summary>
    public HeadlessHost Host { get; private set; }

    public GameScene Scene { get; private set; }

    public GameController Game => Scene.gameController;

    public ManualClock Clock => Host.Clock;

    public IKeyValueStorage Storage => Host.Stage.Context.Storage;

    public MemoryEventSink AppEvents { get; }

    public MemoryEventSink MobileEvents { get; }

    public RecordingAppLifecycle Lifecycle { get; }

    /// <summary>The simulated ad network, for tests to script its loads and shows.</summary>
    public SimulatedAdNetwork Ads => (SimulatedAdNetwork)services.AdNetwork;

    /// <summary>The notification scheduler: what is waiting, and what was shown as toasts or popups.</summary>
    public LocalNotificationScheduler Notifications => services.Notifications;

    /// <summary>The simulated store, for tests to script its answers and read what it holds.</summary>
    public SimulatedPurchaseStore Store => (SimulatedPurchaseStore)services.PurchaseStore;

    /// <summary>Headless runs write prices as a US player sees them, whatever the machine's culture.</summary>
    public static readonly System.Globalization.CultureInfo StoreCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");

    /// <summary>The exports the Saves screen wrote, kept in memory.</summary>
    public MemorySaveExport? SaveExports => services.SaveExport as MemorySaveExport;

    /// <summary>The links the game asked the system to open (and refused), in order.</summary>
    public RecordingUrlOpener? Links => services.UrlOpener as RecordingUrlOpener;

    /// <summary>Builds the game and runs its first frame: start-up, load, and the controllers' first update.</summary>
    /// <remarks>A new game starts with the tutorial done unless <paramref name="tutorial"/> asks for it; a save with a tutorial under way resumes it either way.</remarks>
    public static HeadlessGame Start(GameContent content, IKeyValueStorage storage, DateTime utcStart, TimeSpan utcOffset, ulong seed, int width = 1334, int height = 750, Action<GameScene>? beforeFirstFrame = null, Cloud.Core.Client.ICloudBackend? cloud = null, string deviceId = "", IPlatformSignIn? signIn = null, bool tutorial = false)
    {
        var host = HeadlessHost.Create(content.Art, utcStart, utcOffset, seed, storage);
        host.SetScreenSize(width, height);
        FollowClock(storage, host.Clock);
        var appEvents = new MemoryEventSink();
        var mobileEvents = new MemoryEventSink();
        var lifecycle = new RecordingAppLifecycle();
        var key = GameServices.NewReceiptKey();
        var store = new SimulatedPurchaseStore(host.Clock, storage, content.StoreProducts, key, StoreCulture, seed ^ 0x5704E);
        var services = GameServices.CreateLocal(host.Clock, appEvents, mobileEvents, lifecycle, purchaseStore: store, receiptKey: key, cloud: cloud, deviceId: deviceId, signIn: signIn, tutorialOnNewGame: tutorial);
        var scene = GameScene.Build(host.Stage, content, services);
        beforeFirstFrame?.Invoke(scene);
        host.Step();
        return new HeadlessGame(host, scene, content, services, seed, appEvents, mobileEvents, lifecycle);
    }

    /// <summary>The same storage, a new scene: what a player finds when they open the game again after <paramref name="away"/>.</summary>
    /// <remarks><paramref name="beforeFirstFrame"/> sees the scene built and not yet started: a listener added there hears the whole catch-up.</remarks>
    public HeadlessGame Reopen(GameContent content, TimeSpan away, ulong seed = 99, Action<GameScene>? beforeFirstFrame = null)
    {
        var utc = new DateTime(Clock.UtcTicks, DateTimeKind.Utc) + away;
        return Start(content, Storage, utc, Clock.UtcOffset, seed, (int)Host.Stage.ScreenSize.X, (int)Host.Stage.ScreenSize.Y, beforeFirstFrame, services.Cloud, services.DeviceId, services.SignIn, services.TutorialOnNewGame);
    }

    /// <summary>
    /// Builds the scene again from the stored save on a new stage with the same clock, storage,
    /// log and services, as the desktop window does; it starts with the next frame stepped. The old
    /// stage is torn down, so an answer still on its way to the old scene never reaches the new one.
    /// </summary>
    private void RestartScene()
    {
        var old = Host.Stage;
        old.TearDown();
        var stage = new Stage(new EngineContext(Host.Clock, new RandomSource(seed), old.Context.Storage, old.Context.Log), content.Art);
        var host = new HeadlessHost(stage, Host.Clock, Host.FrameStep);
        host.SetScreenSize((int)old.ScreenSize.X, (int)old.ScreenSize.Y);
        host.SetFocused(old.HasFocus);
        Scene = GameScene.Build(stage, content, services);
        Host = host;
    }

    /// <summary>The simulated sign-ins, for tests to make them fail.</summary>
    public SimulatedSignIn? SignIn => services.SignIn as SimulatedSignIn;

    /// <summary>How many scenes this game has built: 2 after one restart.</summary>
    public int ScenesBuilt => services.ScenesBuilt;

    /// <summary>The cloud backend this game talks to, or null for a game kept only on this device.</summary>
    public Cloud.Core.Client.ICloudBackend? Cloud => services.Cloud;

    /// <summary>
    /// Steps frames until every cloud request has been answered on the main thread (at most
    /// <paramref name="maxFrames"/>): the backend answers on a worker thread, and each answer is
    /// run at the start of the frame after it arrives.
    /// </summary>
    public void SettleCloud(int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var cloud = Game.playfabController;
            if (cloud.RequestsInFlight == 0)
            {
                return;
            }

            cloud.LastRequest.Wait(TimeSpan.FromSeconds(10));
            Host.Step();
        }
    }

    /// <summary>Generations in memory are stamped with the game clock, as files are with the real one.</summary>
    private static void FollowClock(IKeyValueStorage storage, ManualClock clock)
    {
        if (storage is MemoryKeyValueStorage memory)
        {
            IClock time = clock;
            memory.Clock = () => time.UnixSeconds;
        }
    }
}

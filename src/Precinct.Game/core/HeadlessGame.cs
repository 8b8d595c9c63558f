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
    private HeadlessGame(HeadlessHost host, GameScene scene, MemoryEventSink appEvents, MemoryEventSink mobileEvents, RecordingAppLifecycle lifecycle)
    {
        Host = host;
        Scene = scene;
        AppEvents = appEvents;
        MobileEvents = mobileEvents;
        Lifecycle = lifecycle;
    }

    public HeadlessHost Host { get; }

    public GameScene Scene { get; }

    public GameController Game => Scene.gameController;

    public ManualClock Clock => Host.Clock;

    public IKeyValueStorage Storage => Host.Stage.Context.Storage;

    public MemoryEventSink AppEvents { get; }

    public MemoryEventSink MobileEvents { get; }

    public RecordingAppLifecycle Lifecycle { get; }

    /// <summary>Builds the game and runs its first frame: start-up, load, and the controllers' first update.</summary>
    public static HeadlessGame Start(GameContent content, IKeyValueStorage storage, DateTime utcStart, TimeSpan utcOffset, ulong seed, int width = 1334, int height = 750)
    {
        var host = HeadlessHost.Create(content.Art, utcStart, utcOffset, seed, storage);
        host.SetScreenSize(width, height);
        var appEvents = new MemoryEventSink();
        var mobileEvents = new MemoryEventSink();
        var lifecycle = new RecordingAppLifecycle();
        var services = GameServices.CreateLocal(host.Clock, appEvents, mobileEvents, lifecycle);
        var scene = GameScene.Build(host.Stage, content, services);
        host.Step();
        return new HeadlessGame(host, scene, appEvents, mobileEvents, lifecycle);
    }

    /// <summary>The same storage, a new scene: what a player finds when they open the game again after <paramref name="away"/>.</summary>
    public HeadlessGame Reopen(GameContent content, TimeSpan away, ulong seed = 99)
    {
        var utc = new DateTime(Clock.UtcTicks, DateTimeKind.Utc) + away;
        return Start(content, Storage, utc, Clock.UtcOffset, seed, (int)Host.Stage.ScreenSize.X, (int)Host.Stage.ScreenSize.Y);
    }
}

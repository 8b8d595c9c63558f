using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Online;

/// <summary>One cloud (the real account rules on a SQLite file of its own) and the devices that play against it.</summary>
public sealed class CloudFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "precinct-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly SqliteAccountStore store;

    public CloudFixture()
    {
        Directory.CreateDirectory(folder);
        store = SqliteAccountStore.OpenAsync(Path.Combine(folder, "cloud.db")).GetAwaiter().GetResult();
        Service = new CloudService(store, new CloudOptions { SignInTokenKey = SignInKey, WritesPerWindow = 1000 }, Time);
    }

    /// <summary>The key the sign-ins sign with and the service checks: made for the run.</summary>
    public string SignInKey { get; } = Convert.ToHexString(GameServices.NewReceiptKey());

    /// <summary>The service's time: it follows the game clock the test moves.</summary>
    public SettableTime Time { get; } = new();

    public CloudService Service { get; }

    /// <summary>A device: its own storage and its own session with the cloud.</summary>
    /// <summary>A device: its own storage and its own session with the cloud. Without a station it chooses "New game" unless told not to.</summary>
    public HeadlessGame Start(string deviceId, IKeyValueStorage? storage = null, ICloudBackend? backend = null, DateTime? utc = null, bool chooseNewGame = true, string account = "player", bool tutorial = false)
    {
        backend ??= new InProcessCloudBackend(Service);
        var start = utc ?? TestGame.DefaultStart;
        var signIn = new SimulatedSignIn(new Engine.Core.MainThreadQueue(new Engine.Core.ManualClock(start, TimeSpan.Zero), new Engine.Core.MemoryLog()), new Engine.Core.ManualClock(start, TimeSpan.Zero), SignInKey, account);
        var game = HeadlessGame.Start(TestGame.Content, storage ?? new MemoryKeyValueStorage(), start, TimeSpan.FromHours(2), 7, cloud: backend, deviceId: deviceId, signIn: signIn, tutorial: tutorial);
        if (chooseNewGame && game.Game.hudVC.newGameVC.activeInHierarchy)
        {
            game.Game.hudVC.newGameVC.newGameButton.Click();
            game.Host.Step();
        }

        game.SettleCloud();
        return game;
    }

    /// <summary>The device's simulated social client, for a test to make it cancel, fail or ask on the sheet.</summary>
    public static SimulatedSocialClient Social(HeadlessGame game) => (SimulatedSocialClient)game.Game.hudVC.newGameVC.facebook!.client;

    public void Dispose()
    {
        store.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class SettableTime : TimeProvider
{
    public DateTimeOffset now = new(TestGame.DefaultStart);

    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A backend in front of the real one that can be down, can hold its answers back, or never answer.</summary>
public sealed class FlakyBackend : ICloudBackend
{
    private readonly ICloudBackend inner;
    private TaskCompletionSource gate = NewGate(true);

    public FlakyBackend(ICloudBackend inner)
    {
        this.inner = inner;
    }

    public bool down;

    public bool silent;

    public int calls;

    public string? AccountId => inner.AccountId;

    /// <summary>Answers wait until <see cref="Release"/>.</summary>
    public void Hold() => gate = NewGate(false);

    public void Release() => gate.TrySetResult();

    private static TaskCompletionSource NewGate(bool open)
    {
        var g = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (open)
        {
            g.SetResult();
        }

        return g;
    }

    private async Task<CloudResult<T>> Through<T>(Func<Task<CloudResult<T>>> call, CancellationToken ct)
        where T : class
    {
        Interlocked.Increment(ref calls);
        if (silent)
        {
            await Task.Delay(Timeout.Infinite, ct);
        }

        if (down)
        {
            return CloudError.Network("connection refused");
        }

        await gate.Task;
        return await call();
    }

    public Task<CloudResult<LoginAnswer>> LoginAsync(IdentityKind kind, string credential, CancellationToken ct) => Through(() => inner.LoginAsync(kind, credential, ct), ct);

    public Task<CloudResult<LinkAnswer>> LinkAsync(IdentityKind kind, string credential, bool forceLink, CancellationToken ct) => Through(() => inner.LinkAsync(kind, credential, forceLink, ct), ct);

    public Task<CloudResult<LinkAnswer>> UnlinkAsync(IdentityKind kind, CancellationToken ct) => Through(() => inner.UnlinkAsync(kind, ct), ct);

    public Task<CloudResult<DataSnapshot>> GetDataAsync(uint? ifChangedFromDataVersion, CancellationToken ct) => Through(() => inner.GetDataAsync(ifChangedFromDataVersion, ct), ct);

    public Task<CloudResult<WriteAnswer>> PutDataAsync(IReadOnlyDictionary<string, string?> data, uint expectedDataVersion, CancellationToken ct) => Through(() => inner.PutDataAsync(data, expectedDataVersion, ct), ct);
}

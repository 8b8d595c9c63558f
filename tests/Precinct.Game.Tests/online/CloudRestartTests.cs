/*
 * Holds a cloud write open, restarts the scene, then lets the answer come and checks that the old
 * controller stays as it was while the new one syncs and keeps the coins.
 */
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Online;
using static Precinct.Game.Tests.Online.CloudSteps;

namespace Precinct.Game.Tests.Online;

/// <summary>A scene restart ends the old scene's requests: their answers reach neither the old controller nor the new scene.</summary>
public sealed class CloudRestartTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    [Fact]
    public async Task A_write_in_flight_at_a_restart_answers_into_the_closed_old_scene_and_the_new_scene_syncs_on_its_own()
    {
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service));
        var storage = new MemoryKeyValueStorage();
        var game = cloud.Start("device-restart", storage, flaky);
        SetCoins(game, 4_000);
        flaky.Hold();
        // RunFor is used because Advance waits for open requests, and this one cannot finish
        // before Release.
        game.Host.RunFor(PlayFabController.AutoSaveSeconds);
        var oldCloud = game.Game.playfabController;
        var oldQueue = game.Host.Stage.MainThread;
        Assert.True(oldCloud.isSaving);
        Assert.Equal(1, oldCloud.RequestsInFlight);

        game.Game.RestartGame();
        flaky.Release();
        // Waits for the request itself to end, so the checks below cannot pass merely because the
        // answer was still on its way.
        await oldCloud.LastRequest.WaitAsync(TimeSpan.FromSeconds(10));
        game.Host.Step();
        game.SettleCloud();
        // Past the old request's time limit too: its time-out was on the closed queue as well.
        Advance(game, PlayFabController.RequestTimeoutSeconds + 1);

        Assert.True(oldQueue.IsClosed);
        Assert.NotSame(oldCloud, game.Game.playfabController);
        // A write still marked as running is the proof here: the answer's handler would have
        // cleared it, but it went to a closed queue. The request count, the pending save and the
        // sync time are frozen for the same reason.
        Assert.True(oldCloud.isSaving);
        Assert.Equal(1, oldCloud.RequestsInFlight);
        Assert.NotNull(oldCloud.latestSaveGame);
        Assert.Equal(0L, oldCloud.lastSyncedAt);

        var newCloud = game.Game.playfabController;
        Assert.Equal(1, game.Game.state);
        Assert.True(newCloud.AutoSaveEnabled);
        Assert.Equal(0, newCloud.RequestsInFlight);
        Assert.False(Dialog(game).up);
        // The coins were saved locally before the restart, so the new scene starts from them
        // without asking the player.
        Assert.Equal(4_000, game.Game.walletController.GetBalance(Precinct.Game.Economy.Currency.CoinsId));
    }
}

using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Online;
using static Precinct.Game.Tests.Online.CloudSteps;

namespace Precinct.Game.Tests.Online;

/// <summary>
/// The data version and the save live in two keys: when they fall out of step, the version is
/// unknown and the next sync compares with the cloud before it writes, so an older station never
/// goes up over newer progress.
/// </summary>
public sealed class DataVersionCheckTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>A station synced twice, 100 coins at version 1 and 200 at version 2, with the save text stored after the first sync.</summary>
    private (MemoryKeyValueStorage storage, string older) SyncedTwice(string deviceId)
    {
        var storage = new MemoryKeyValueStorage();
        var a = cloud.Start(deviceId, storage);
        SetCoins(a, 100);
        Advance(a, PlayFabController.AutoSaveSeconds);
        string older = storage.GetString(GameController.SaveKey);
        SetCoins(a, 200);
        Advance(a, PlayFabController.AutoSaveSeconds);
        Assert.Equal(2u, PlayFabController.ReadVersion(storage));
        Assert.True(a.Game.playfabController.DataVersionKnown);
        a.Host.Stage.TearDown();
        return (storage, older);
    }

    public static TheoryData<string, bool> OutOfStep => new()
    {
        // The desktop reads a damaged save file back from its older copy; the version stays the newest.
        { "the save read back from its older copy", true },
        // A version written by a game from before the check was kept, beside an older save.
        { "an older save beside a version kept without its check", true },
        // A version without its check beside the very save it came with: the compare finds the same station.
        { "a version kept without its check beside its own save", false },
    };

    [Theory]
    [MemberData(nameof(OutOfStep))]
    public void A_version_that_does_not_belong_to_the_save_is_compared_before_anything_is_written(string how, bool asks)
    {
        var (storage, older) = SyncedTwice("device-" + how.Length);
        if (how != "a version kept without its check beside its own save")
        {
            storage.SetString(GameController.SaveKey, older);
        }

        if (how != "the save read back from its older copy")
        {
            storage.DeleteKey(PlayFabController.DataVersionCheckKey);
        }

        var game = cloud.Start("device-" + how.Length, storage);
        var dialog = Dialog(game);
        Assert.Equal(asks, dialog.up);
        if (asks)
        {
            Assert.Equal(MergeConflictVC.Title, dialog.title);
            Assert.Contains("This device. Date: ", dialog.text);
            Assert.Contains("Coins: 100", dialog.text);
            Assert.Contains("Coins: 200", dialog.text);
        }
        else
        {
            Assert.Equal(3u, PlayFabController.ReadVersion(storage));
            Assert.True(game.Game.playfabController.DataVersionKnown);
        }

        // Whatever the device holds, the cloud still has the newer station.
        var other = cloud.Start("device-" + how.Length, new MemoryKeyValueStorage());
        Assert.Equal(200, other.Game.mergeConflictVc!.remote.coins);
    }

    [Fact]
    public void Every_save_moves_the_check_with_it_so_a_normal_restart_writes_without_asking()
    {
        var storage = new MemoryKeyValueStorage();
        var a = cloud.Start("device-moves", storage);
        SetCoins(a, 100);
        Advance(a, PlayFabController.AutoSaveSeconds);

        // Saved after the last sync and closed before the next: the save is newer than the version and descends from it.
        SetCoins(a, 150);
        a.Host.Stage.TearDown();
        Assert.Equal(PlayFabController.VersionCheck(1, storage.GetString(GameController.SaveKey)), storage.GetString(PlayFabController.DataVersionCheckKey));

        var again = cloud.Start("device-moves", storage);
        Assert.False(Dialog(again).up);
        Assert.Equal(2u, PlayFabController.ReadVersion(storage));
        Assert.Equal(150, cloud.Start("device-moves", new MemoryKeyValueStorage()).Game.mergeConflictVc!.remote.coins);
    }
}

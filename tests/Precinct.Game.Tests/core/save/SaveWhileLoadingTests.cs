using Precinct.Engine.Hosting;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using Xunit;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// A save asked for while the save is being read must wait for the whole read: written at once,
/// it would store every record read after the asker at its defaults.
/// </summary>
public class SaveWhileLoadingTests
{
    [Fact]
    public void A_save_asked_for_by_an_early_record_keeps_the_later_ones_and_is_written_once_at_the_end()
    {
        var storage = new MemoryKeyValueStorage();
        var first = new TestGame(storage: storage);
        long now = first.Game.fortuneWheelController.lastDefaultSpinUsedTime = ((Precinct.Engine.Core.IClock)first.Host.Clock).UnixSeconds - 100;
        first.Game.promotionsController.fastForwardExpireTime = now + 3 * 86400;
        first.Game.adController.lastShopRewardedVideoAdShown = now - 50;
        first.Game.Save();

        // The switches are read before the wheel, the offers and the ads; a listener of the music
        // switch that saves is enough to show the fault.
        var host = HeadlessHost.Create(TestGame.Content.Art, TestGame.DefaultStart.AddMinutes(10), TimeSpan.FromHours(2), 11, storage);
        host.SetScreenSize(1334, 750);
        var services = GameServices.CreateLocal(host.Clock, new MemoryEventSink(), new MemoryEventSink(), new RecordingAppLifecycle());
        var scene = GameScene.Build(host.Stage, TestGame.Content, services);
        var g = scene.gameController;
        var storedRightAfter = new List<string>();
        g.settingsController.MusicChanged += _ =>
        {
            g.Save();
            storedRightAfter.Add(storage.GetString(GameController.SaveKey));
        };
        host.Step();

        // What the storage held the moment the early save returned, and at the end of the first frame.
        string atEnd = storage.GetString(GameController.SaveKey);
        Assert.Single(storedRightAfter);
        foreach (string text in new[] { storedRightAfter[0], atEnd })
        {
            var stored = Precinct.Game.Core.Save.SaveJsonReader.Parse(text)!;
            Assert.Equal(now, stored.fortuneWheelController!.lastDefaultSpinUsedTime);
            Assert.Equal(now + 3 * 86400, stored.promotionsController!.fastForwardExpireTime);
            Assert.Equal(now - 50, stored.adController!.lastShopRewardedVideoAdShown);
        }

        Assert.False(g.IsLoading);
        Assert.Equal(now + 3 * 86400, g.promotionsController.fastForwardExpireTime);
    }
}

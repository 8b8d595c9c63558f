/*
 * Drives the Saves screen through taps and reads the results from labels, the storage and the
 * recorded restart and export requests. The private helpers prepare a storage with an older kept
 * copy and a newer save in play, and look up rows or drawing order. A restore replaces the whole
 * game controller, so tests read game.Game again after it. The later tests make the storage fail
 * or turn read-only while the game runs and follow the banners.
 */
using System.Text.Json.Nodes;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.Tests.Core.Save;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>The Saves screen as a player uses it: open it from the HUD, restore a kept copy (and come back), export, and the save warnings.</summary>
public class SavesScreenTests
{
    /// <summary>A station with its reception built, at level 4 with 4,321 coins: what the kept copy holds.</summary>
    private static string ReceptionSave()
    {
        // The save is made by real play first: money for the building, six seconds for the work to
        // finish, then Save. This gives a complete and loadable document, in which the level and
        // the balance are edited afterwards.
        var game = new TestGame();
        game.SetBalance(0, 100_000);
        Player.Build(game, Room.ReceptionId);
        game.Wait(TimeSpan.FromSeconds(6));
        game.Game.Save();
        var node = JsonNode.Parse(game.Headless.Storage.GetString(GameController.SaveKey))!;
        node["progressController"]!["level"] = 4;
        // Currencies are stored as an array, so the coins are found by their id 0 and not by their
        // position.
        foreach (var c in node["walletController"]!["currencies"]!.AsArray())
        {
            if ((int)c!["id"]! == 0)
            {
                c["balance"] = 4321;
            }
        }

        return node.ToJsonString();
    }

    /// <summary>
    /// A copy kept at 09:00 local today (07:00 UTC); the save in play is a fresh level-2 station.
    /// Generations are a day apart here, so none is kept by the play itself: only a restore keeps one.
    /// </summary>
    private static (TestGame game, MemoryKeyValueStorage storage) GameWithKeptCopy()
    {
        // The writes are in time order: the later one becomes the save in play and pushes the
        // 07:00 one into the kept copies.
        var storage = SaveGenerationTests.Written(
            new GenerationPolicy(SpacingSeconds: 86400),
            (new DateTime(2026, 5, 4, 7, 0, 0), ReceptionSave()),
            (new DateTime(2026, 5, 4, 9, 0, 0), SaveGenerationTests.SaveAt(2, 999)));
        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);
        return (game, storage);
    }

    /// <summary>A label of one row of the Saves screen.</summary>
    private static string Row(TestGame game, string row, string label) => ((Engine.UI.UILabel)game.Host.Find<SaveCell>(row).Find(label)!).text;

    /// <summary>
    /// A row that cannot be restored keeps its button object but has it switched off, so the
    /// button's own active flag is the answer.
    /// </summary>
    private static bool CanRestore(TestGame game, string row) => game.Host.Find<SaveCell>(row).restoreButton.activeSelf;

    /// <summary>Where in the last frame's draw list the label's text was drawn.</summary>
    private static int DrawnAt(TestGame game, Engine.UI.UILabel label)
    {
        // Items are drawn in list order, so a higher index lies on top of a lower one.
        var items = game.Host.LastFrame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i].label, label))
            {
                return i;
            }
        }

        // Throws instead of returning -1, because -1 would satisfy a "drawn below" comparison for
        // a label that is not on the screen at all.
        throw new InvalidOperationException(label.Path + " was not drawn");
    }

    /// <summary>
    /// Compares with StateNotBuildId instead of asking for the finished state, so any later state
    /// counts as a room.
    /// </summary>
    private static int BuiltRooms(GameController g) => g.roomsController.rooms.Count(r => r.state > Room.StateNotBuildId);

    [Theory]
    [InlineData("NoButton", false)]
    [InlineData("YesButton", true)]
    public void Restore_asks_once_then_plays_the_kept_station_and_keeps_the_one_in_play_to_come_back_to(string answer, bool restored)
    {
        var (game, storage) = GameWithKeptCopy();
        // The old controller is held on purpose: it shows whether the scene was replaced, and its
        // late Save is tried out further down.
        var before = game.Game;
        Assert.Equal(2, before.progressController.level);
        Assert.Equal(0, BuiltRooms(before));

        game.Host.Tap("SavesButton");
        Assert.Equal("SAVES", game.Host.TextOf("SavesVC/Panel/HeaderText"));
        Assert.Equal("Playing now", Row(game, "SaveCellCurrent", "TitleLabel"));
        Assert.StartsWith("Level 2 ", Row(game, "SaveCellCurrent", "DetailLabel"), StringComparison.Ordinal);
        Assert.Equal("Today, 09:00", Row(game, "SaveCell0", "TitleLabel"));
        Assert.Equal("Level 4  ·  4,321 coins  ·  1 room on 1 floor", Row(game, "SaveCell0", "DetailLabel"));

        game.Host.Tap("RestoreButton0");
        Assert.Equal("RESTORE SAVE", game.Host.TextOf("GeneralDialogVC/Panel/HeaderText"));
        string question = game.Host.TextOf("GeneralDialogVC/Panel/Body/DescriptionText");
        Assert.Contains("the save from 09:00 today", question, StringComparison.Ordinal);
        Assert.Contains("kept as a save", question, StringComparison.Ordinal);
        game.Host.Tap(answer);
        game.Host.Step(2);

        // Yes asks the lifecycle for one restart, while No must leave the same controller in place
        // with the Saves screen still on top.
        Assert.Equal(restored ? 1 : 0, game.Headless.Lifecycle.RestartRequests);
        if (!restored)
        {
            Assert.Same(before, game.Game);
            Assert.Same(game.Game.hudVC.savesVC, game.Game.navigationController.Top);
            Assert.Equal(2, game.Game.progressController.level);
            return;
        }

        // A new scene, read from the storage, holds what the kept copy held.
        var after = game.Game;
        Assert.NotSame(before, after);
        Assert.Equal(4, after.progressController.level);
        // The 4,321 coins and the level 4 were written into the JSON by ReceptionSave, so finding
        // them here proves that the new scene was loaded from the kept copy.
        Assert.Equal(4321, after.walletController.GetBalance(0));
        Assert.Equal(1, BuiltRooms(after));
        Assert.Null(after.navigationController.Top);
        Assert.Equal("4", game.Host.TextOf("LevelLabel"));

        // The old scene writes nothing over the restored save.
        before.Save();
        Assert.Equal(4, (int)JsonNode.Parse(storage.GetString(GameController.SaveKey))!["progressController"]!["level"]!);

        // The station that was in play is a kept copy now: restoring it brings it back.
        Assert.Equal(2, storage.Generations(GameController.SaveKey).Count);
        game.Host.Tap("SavesButton");
        // The newest copy comes first, so the displaced station has taken row 0 from the 09:00
        // one, and RestoreButton0 now leads back to it.
        Assert.Equal("Today, 11:30", Row(game, "SaveCell0", "TitleLabel"));
        Assert.StartsWith("Level 2 ", Row(game, "SaveCell0", "DetailLabel"), StringComparison.Ordinal);
        game.Host.Tap("RestoreButton0");
        game.Host.Tap("YesButton");
        game.Host.Step(2);
        Assert.Equal(2, game.Game.progressController.level);
        Assert.Equal(0, BuiltRooms(game.Game));
    }

    [Fact]
    public void Damaged_copies_are_listed_with_where_they_lie_and_cannot_be_restored()
    {
        // The last write is the save in play, and it is damaged. The newest kept copy, level 4, is
        // then damaged too, which leaves level 3 as the first one that can be loaded.
        var storage = SaveGenerationTests.Written(
            (new DateTime(2026, 5, 4, 6, 0, 0), SaveGenerationTests.SaveAt(3, 300)),
            (new DateTime(2026, 5, 4, 7, 0, 0), SaveGenerationTests.SaveAt(4, 400)),
            (new DateTime(2026, 5, 4, 9, 0, 0), SaveGenerationTests.Damaged));
        storage.DamageGeneration(storage.Generations(GameController.SaveKey)[0], SaveGenerationTests.Damaged);
        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);
        Assert.Equal(3, game.Game.progressController.level);
        // Starting from an older copy puts up a dialog, which has to be answered before the HUD
        // button can be tapped.
        game.Host.Tap("ContinueButton");

        game.Host.Tap("SavesButton");

        Assert.Equal("Damaged", Row(game, "SaveCell0", "TagLabel"));
        Assert.False(CanRestore(game, "SaveCell0"));
        Assert.StartsWith("Level 3 ", Row(game, "SaveCell1", "DetailLabel"), StringComparison.Ordinal);
        // Row 0 has its button switched off, so the RestoreButton0 shown here belongs to another
        // row: the number in the name is not the row number.
        Assert.True(game.Host.IsShown("RestoreButton0"));
        // The damaged save in play gets a row of its own besides the kept copies, and its detail
        // names the key under which it was put aside.
        Assert.Equal("Damaged copy", Row(game, "DamagedCell0", "TitleLabel"));
        Assert.Contains(game.Game.DamagedSaveKey!, Row(game, "DamagedCell0", "DetailLabel"), StringComparison.Ordinal);
        Assert.False(CanRestore(game, "DamagedCell0"));

        game.Host.PressBack();
        Assert.Null(game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData(null, "SAVE EXPORTED", "exports/precinct-save-20260504-113000.json")]
    [InlineData("the disk is full", "EXPORT FAILED", "the disk is full")]
    public void Export_writes_the_save_through_the_service_and_says_where(string? failure, string title, string told)
    {
        var game = new TestGame();
        game.Host.RunFor(0.3f);
        var exports = game.Headless.SaveExports!;
        // Null lets the export service succeed; a text makes it fail, and that text must reach the
        // player in the dialog.
        exports.failure = failure;
        // The balance changes just before the export, so 4567 in the exported JSON shows that it
        // holds the station as it is now and not the last older save.
        game.SetBalance(0, 4567);

        game.Host.Tap("SavesButton");
        game.Host.Tap("ExportButton");

        Assert.Equal(title, game.Host.TextOf("GeneralDialogVC/Panel/HeaderText"));
        Assert.Contains(told, game.Host.TextOf("GeneralDialogVC/Panel/Body/DescriptionText"), StringComparison.Ordinal);
        if (failure is null)
        {
            var (path, json) = Assert.Single(exports.Exports);
            Assert.Equal("exports/precinct-save-20260504-113000.json", path);
            // The exported text must equal the stored one exactly, so an export brings the storage
            // up to date as well.
            Assert.Equal(game.Headless.Storage.GetString(GameController.SaveKey), json);
            Assert.Contains("\"balance\":4567", json, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(exports.Exports);
        }

        // Answering the dialog uncovers the Saves screen again, whether the export worked or not.
        game.Host.Tap("ContinueButton");
        Assert.Same(game.Game.hudVC.savesVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void The_failing_save_banner_shows_while_writes_fail_and_goes_once_they_work()
    {
        var game = new TestGame();
        var storage = (MemoryKeyValueStorage)game.Headless.Storage;
        game.Host.Step();
        Assert.False(game.Host.IsShown("WriteProblemBanner"));

        storage.FailWrites = "no space left on the disk (/home/ann/.local/share/precinct)";
        // The number of flushes is noted after the writes begin to fail. It must stay the same
        // through the explicit Save below and go up by exactly one after recovery.
        int flushes = storage.FlushCount;
        game.Host.Step();
        Assert.Equal(
            "Saving is failing: no space left on the disk (/home/ann/.local/share/precinct). Your progress is kept in memory and saved as soon as it works again.",
            game.Host.TextOf("WriteProblemBannerText"));
        game.SetBalance(0, 5555);
        game.Game.Save();
        Assert.Equal(flushes, storage.FlushCount);

        // Drawn over the HUD and under the screens.
        game.Host.Tap("SavesButton");
        // The Saves screen is open here so that one frame contains the HUD, the banner and a
        // screen, and their draw positions can be compared.
        int banner = DrawnAt(game, game.Host.Find<Engine.UI.UILabel>("WriteProblemBannerText"));
        Assert.True(banner > DrawnAt(game, game.Game.hudVC.coinsLabel));
        Assert.True(banner < DrawnAt(game, game.Host.Find<Engine.UI.UILabel>("SavesVC/Panel/HeaderText")));
        game.Host.PressBack();

        // Nothing calls Save after this line: the next frame alone must retry the waiting write,
        // which makes one flush, and take the banner away.
        storage.FailWrites = null;
        game.Host.Step();
        Assert.False(game.Host.IsShown("WriteProblemBanner"));
        Assert.Equal(flushes + 1, storage.FlushCount);
    }

    [Fact]
    public void A_read_only_storage_says_so_steadily_and_restores_nothing()
    {
        var (game, storage) = GameWithKeptCopy();
        // The reason is set after loading, so the kept copy is still listed and the refusal can be
        // tried from its row.
        storage.ReadOnlyReason = "another copy of Precinct is using /home/ann/.local/share/precinct";
        game.Host.RunFor(2f);

        Assert.Equal("Read-only: another copy of Precinct is using /home/ann/.local/share/precinct. Nothing you do here is saved.", game.Host.TextOf("ReadOnlyBannerText"));
        Assert.False(game.Host.IsShown("WriteProblemBanner"));

        // A restore could not be kept, so it is refused with the reason.
        game.Host.Tap("SavesButton");
        game.Host.Tap("RestoreButton0");
        game.Host.Tap("YesButton");
        // The refusal comes after the Yes answer and before any restart is requested, so the level
        // 2 station simply plays on.
        Assert.Equal("CAN'T RESTORE", game.Host.TextOf("GeneralDialogVC/Panel/HeaderText"));
        Assert.Equal(0, game.Headless.Lifecycle.RestartRequests);
        Assert.Equal(2, game.Game.progressController.level);
        game.Host.Tap("ContinueButton");
        game.Host.PressBack();
        // The banner must outlast the dialog and the screen, since the storage is still read-only.
        Assert.True(game.Host.IsShown("ReadOnlyBanner"));
    }

    [Fact]
    public void Nothing_is_allocated_per_frame_with_the_banners_and_the_screen_shown()
    {
        var (game, storage) = GameWithKeptCopy();
        storage.FailWrites = "the disk is full";
        game.Host.Tap("SavesButton");
        // The banner and the screen get 120 frames to build their texts and layout before the
        // measured frames begin.
        game.Host.Step(120);

        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
        // Confirms that the banner was up during the measurement; a hidden one would make a zero
        // result worthless.
        Assert.True(game.Host.IsShown("WriteProblemBanner"));
    }
}

/*
 * Fixes the format of the save and what happens when it is loaded: member names and their order,
 * number formatting, a stable round trip, and the handling of damaged or empty texts. Layout tests
 * save a new game and read the text back from headless storage. Loading tests fill a
 * MemoryKeyValueStorage first and hand it to TestGame, because the save is read while the game
 * starts. Member order is compared exactly, so adding, renaming or moving a saved member means
 * changing the expected lists here.
 */
using System.Text.Json;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

public class SaveGameTests
{
    /// <summary>
    /// The root members in the order they are written; the comparison is by sequence, so a swap
    /// fails as well as a missing name.
    /// </summary>
    private static readonly string[] RootOrder =
    {
        "gameController", "areasController", "walletController", "inventoryController", "staffController", "settingsController",
        "progressController", "missionController", "idleMissionController", "dailyMissionController", "tutorialController",
        "pedestrianController", "fortuneWheelController", "promotionsController", "liveEventsController", "adController",
        "iapController", "statisticsController",
    };

    /// <summary>
    /// EnumerateObject yields members in document order, which makes the result usable for checking
    /// order and would also show a duplicate.
    /// </summary>
    private static List<string> Names(JsonElement e)
    {
        var list = new List<string>();
        foreach (var p in e.EnumerateObject())
        {
            list.Add(p.Name);
        }

        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_is_handed_the_whole_save_only_while_it_keeps_debug_lines(bool quiet)
    {
        var game = new TestGame();
        var log = game.Host.Log!;
        log.Quiet = quiet;
        // Lines logged during start are skipped, so only this one save is examined.
        int before = log.Lines.Count;

        game.Game.Save();

        var saving = log.Lines.Skip(before).Where(l => l.StartsWith("Saving savegame", StringComparison.Ordinal));
        // When quiet, no such line may appear; otherwise exactly one, holding the same text as
        // LastSavedJson.
        Assert.Equal(quiet ? Array.Empty<string>() : new[] { "Saving savegame: " + game.Game.LastSavedJson }, saving);
    }

    [Fact]
    public void A_new_games_save_has_the_fixed_layout()
    {
        var game = new TestGame();
        game.Game.Save();
        string json = game.Headless.Storage.GetString(GameController.SaveKey);
        // Checks that no spaces stand between tokens. Splitting at quotes puts text outside
        // strings at even indexes: {"a":"b c"} gives {, a, :, b c and }, of which {, : and } are
        // kept. Strings of a single space are removed first, and they take both quotes with them,
        // so the parity holds.
        Assert.DoesNotContain(" ", json.Replace("\" \"", "").Split('"').Where((_, i) => i % 2 == 0).Aggregate("", string.Concat));
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(RootOrder, Names(root));
        Assert.Equal(new[] { "lastSaveDate", "gameStateVersion", "facebookLinked", "gameCenterLinked", "googlePlayGamesLinked", "latestTimeSeen" }, Names(root.GetProperty("gameController")));

        var rooms = root.GetProperty("areasController").GetProperty("areas");
        Assert.Equal(1, rooms.GetArrayLength());
        var roomList = rooms[0].GetProperty("sideViewRoomsControllerSaveData").GetProperty("rooms");
        // Unbuilt rooms are saved too, so the list is as long as the controller's own.
        Assert.Equal(game.Game.roomsController.rooms.Count, roomList.GetArrayLength());
        var first = roomList[0];
        Assert.Equal(new[] { "id", "level", "state", "stateStartTime", "gridCoordX", "gridCoordY", "staff", "unlocked", "maxLevelUnlocked", "regenStartTime" }, Names(first));
        Assert.Equal(0, first.GetProperty("state").GetInt32());
        // int.MinValue in both coordinates marks a room without a place in the grid, so it can't
        // be confused with a real position such as 0.
        Assert.Equal(int.MinValue, first.GetProperty("gridCoordX").GetInt32());
        Assert.Equal(int.MinValue, first.GetProperty("gridCoordY").GetInt32());
        // One entry per staff slot, with -1 for an empty one.
        Assert.Equal("[-1,-1,-1]", first.GetProperty("staff").GetRawText());

        Assert.Equal("[]", root.GetProperty("missionController").GetProperty("missions").GetRawText());
        Assert.Equal(new[] { "id", "level", "unlocked", "trainStartTime", "recoverStartTime", "skills" }, Names(root.GetProperty("staffController").GetProperty("staffs")[0]));
        Assert.Equal(new[] { "sfxEnabled", "musicEnabled", "notEnabled" }, Names(root.GetProperty("settingsController")));
        // Raw text is compared here, which fixes the number format and spacing along with names
        // and order.
        Assert.Equal("{\"id\":0,\"progress\":0}", root.GetProperty("liveEventsController").GetRawText());
        Assert.Equal(new[] { "lastShopRewardedVideoAdShown", "lastEnergyShopRewardedVideoAdShown" }, Names(root.GetProperty("adController")));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("idleMissionController").GetProperty("missions").ValueKind);
    }

    /// <summary>
    /// Whole numbers gain ".0", and so does the mantissa before an exponent: 1e-5 becomes 1.0E-05.
    /// The largest case stays in plain digits instead of turning to an exponent.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0.75f, "0.75")]
    [InlineData(0f, "0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-5f, "1.0E-05")]
    [InlineData(123456790f, "123456790.0")]
    public void Floats_are_written_with_a_digit_after_the_point(float value, string text)
    {
        string written = Precinct.Game.Core.Save.SaveJsonWriter.FormatFloat(value);
        Assert.Equal(text, written);
        // Parsing must give back the identical float, so the text may not lose precision.
        Assert.Equal(value, float.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_played_state_saves_loads_and_saves_to_the_same_text()
    {
        var game = new TestGame();
        var g = game.Game;
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        g.OnRoomTapped(reception);
        g.SwitchToBuildMode(reception);
        // Slots are highlighted only after the switch to build mode, so the slot has to be looked
        // up here and not earlier.
        var slot = g.roomsController.emptySlots.First(s => s.highlighted);
        g.OnRoomTapped(slot);
        game.Wait(TimeSpan.FromSeconds(10));
        g.walletController.Add(0, 50_000);
        var hired = g.staffController.Hire(false)!;
        g.staffController.Assign(reception, 0, hired);
        g.progressController.AddExperience(25);
        g.Save();
        string first = game.Headless.Storage.GetString(GameController.SaveKey);

        // No time passes between closing and reopening, so regeneration and timers can't account
        // for a difference between the two texts.
        var again = game.Reopen(TimeSpan.Zero);
        again.Game.Save();
        string second = again.Headless.Storage.GetString(GameController.SaveKey);
        Assert.Equal(Strip(first), Strip(second));
    }

    /// <summary>The save date is the only member that is meant to change between two saves.</summary>
    private static string Strip(string json)
    {
        // Parses only to find the date, then blanks its quoted form in the raw text. The rest
        // stays byte for byte as written, so differences in order or number format still show.
        using var doc = JsonDocument.Parse(json);
        string date = doc.RootElement.GetProperty("gameController").GetProperty("lastSaveDate").GetString()!;
        return json.Replace(JsonSerializer.Serialize(date), "\"\"");
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a string where a number belongs, a number
    /// too large for a balance, a root that isn't an object, and a string that can't be decoded.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"progressController\":{\"level\":\"seven\"}}")]
    [InlineData("{\"walletController\":{\"currencies\":[{\"id\":0,\"balance\":1e40}]}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"idleMissionController\":{\"currentDay\":\"\\uDC00\"}}")] // a lone surrogate: valid JSON, no valid string
    public void A_damaged_save_is_kept_aside_and_a_new_game_starts(string damaged)
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetString(GameController.SaveKey, damaged);
        var game = new TestGame(storage: storage);
        var key = game.Game.DamagedSaveKey;
        Assert.NotNull(key);
        Assert.StartsWith(GameController.DamagedSaveKeyPrefix, key);
        Assert.Equal(damaged, storage.GetString(key!));
        // The failure must be logged once, not once per controller.
        Assert.Single(game.Host.Log!.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(1, game.Game.progressController.level);
        // Start has to run to its end after the failed read; the music playing is taken as the
        // sign of that.
        Assert.Equal(Precinct.Game.UI.SfxController.Music, game.Host.Audio!.CurrentMusic);

        // The next save goes to the normal key, so the copy under the damaged key must stay
        // unchanged while the main one is replaced.
        game.Game.Save();
        Assert.Equal(damaged, storage.GetString(key!));
        Assert.NotEqual(damaged, storage.GetString(GameController.SaveKey));
    }

    /// <summary>
    /// These texts hold no progress to lose, so they count as a new game and not as damage.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    public void An_empty_save_is_a_new_game_with_nothing_kept_aside(string text)
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetString(GameController.SaveKey, text);
        var game = new TestGame(storage: storage);
        Assert.Null(game.Game.DamagedSaveKey);
        Assert.Equal(1, game.Game.progressController.level);
        // Seven empty slots is what a new one-floor station has, so the rooms were set up as in a
        // normal start.
        Assert.Equal(7, game.Game.roomsController.emptySlots.Count);
        Assert.Equal(Precinct.Game.UI.SfxController.Music, game.Host.Audio!.CurrentMusic);
    }
}

/*
 * Checks the dialog shown at start when the stored save is unreadable or damaged, and which
 * station the player then gets. TroubledStorage wraps a memory storage and adds the three answers
 * that steer the start: a read problem, a list of copies moved aside, and the text of an earlier
 * save. Each test sets up the storage before the TestGame is made from it, runs the host for 0.3
 * seconds so that the dialog can open, then reads its texts and taps a button.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>What the player is told at start when the save could not be used as it was: never a silent new game.</summary>
public class SaveNoticeTests
{
    /// <summary>A storage as the desktop's answers after trouble at start: a save it could not read, or damaged copies it moved aside.</summary>
    private sealed class TroubledStorage : IKeyValueStorage
    {
        /// <summary>
        /// Holds the values themselves; the trouble is reported only through the fields below, and
        /// only for the save key.
        /// </summary>
        private readonly MemoryKeyValueStorage inner = new();

        /// <summary>
        /// Set by default, so a plain new TroubledStorage stands for an unreadable save. Tests
        /// about damage must set it to null.
        /// </summary>
        public string? problem = "/home/ann/.local/share/precinct/k-savegame.kv cannot be read (access is denied)";

        public string[] keptAside = Array.Empty<string>();

        public string? previous;

        /// <summary>
        /// The earlier save is offered for the save key alone; null means there is none to go back
        /// to.
        /// </summary>
        public string? GetPreviousString(string key) => key == GameController.SaveKey ? previous : null;

        public IReadOnlyList<string> KeptAside(string key) => key == GameController.SaveKey ? keptAside : Array.Empty<string>();

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Flush()
        {
        }

        /// <summary>
        /// A text means the save exists but could not be read; null means there was no trouble
        /// reading it.
        /// </summary>
        public string? ReadProblem(string key) => key == GameController.SaveKey ? problem : null;
    }

    [Theory]
    [InlineData("YesButton", 0)]
    [InlineData("NoButton", 1)]
    public void The_player_is_told_the_save_is_left_alone_and_chooses_to_play_on_or_quit(string button, int quits)
    {
        var game = new TestGame(storage: new TroubledStorage());
        game.Host.RunFor(0.3f);

        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        Assert.Equal("SAVE NOT READ", game.Host.TextOf("HeaderText"));
        Assert.Contains("k-savegame.kv cannot be read (access is denied)", game.Host.TextOf("DescriptionText"), StringComparison.Ordinal);
        Assert.Equal("Play without saving", game.Host.TextOf("YesButtonLabel"));
        // An unreadable save is not treated as damaged, so nothing is put aside under another key.
        Assert.Null(game.Game.DamagedSaveKey);

        game.Host.Tap(button);

        // Playing on asks for no quit and declining asks for exactly one; either button closes the
        // dialog.
        Assert.Equal(quits, game.Headless.Lifecycle.QuitRequests);
        Assert.Null(game.Game.navigationController.Top);
    }

    [Fact]
    public void A_readable_save_asks_nothing()
    {
        var game = new TestGame();
        game.Host.RunFor(0.3f);

        Assert.Null(game.Game.navigationController.Top);
    }

    [Theory]
    [InlineData(true, false, "the copy saved before it was loaded", "/data/k-savegame.kv.damaged-1")]
    [InlineData(false, false, "a new station starts", "/data/k-savegame.kv.damaged-1")]
    [InlineData(true, true, "a new station starts", "savegame.damaged.")]
    public void A_damaged_save_is_told_with_where_its_copies_are_kept(bool sound, bool unreadableText, string what, string where)
    {
        // No earlier save is set, so a text that cannot be parsed has nothing to fall back on and
        // a new station starts. The moved-aside copy must be named in all three cases.
        var storage = new TroubledStorage { problem = null, keptAside = new[] { "/data/k-savegame.kv.damaged-1" } };
        if (sound)
        {
            // A separate game is played only to get a real save text, recognisable by its 777
            // extra coins.
            var played = new TestGame();
            played.Game.walletController.Add(0, 777);
            played.Game.Save();
            // The broken text is JSON cut off after a colon. When sound is false nothing is
            // stored, as if the damaged file had been moved away with no copy to take its place.
            storage.SetString(GameController.SaveKey, unreadableText ? "{\"gameController\":" : played.Headless.Storage.GetString(GameController.SaveKey));
        }

        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);

        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
        string text = game.Host.TextOf("DescriptionText");
        Assert.Contains(what, text, StringComparison.Ordinal);
        Assert.Contains(where, text, StringComparison.Ordinal);
        Assert.Contains("/data/k-savegame.kv.damaged-1", text, StringComparison.Ordinal);
        // A new station starts with 3000, so 3777 proves that the stored save was loaded and 3000
        // that it was not.
        Assert.Equal(sound && !unreadableText ? 3777 : 3000, game.Game.walletController.GetBalance(0));
        game.Host.Tap("ContinueButton");
        Assert.Null(game.Game.navigationController.Top);
    }

    [Fact]
    public void A_save_that_cannot_be_understood_gives_way_to_the_copy_saved_before_it_not_to_a_new_game()
    {
        var played = new TestGame();
        played.Game.walletController.Add(0, 777);
        played.Game.Save();
        // The good text is reachable only as the earlier save, while the save key itself holds
        // JSON that breaks off.
        var storage = new TroubledStorage { problem = null, previous = played.Headless.Storage.GetString(GameController.SaveKey) };
        storage.SetString(GameController.SaveKey, "{\"gameController\":{\"gameStateVersion\":");

        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);

        // 3000 at the start plus the 777 added in the played game: the earlier save was loaded.
        Assert.Equal(3777, game.Game.walletController.GetBalance(0));
        Assert.NotNull(game.Game.DamagedSaveKey);
        // The broken text is kept word for word under a key of its own, and the dialog names that
        // key so the player can find it.
        Assert.Equal("{\"gameController\":{\"gameStateVersion\":", storage.GetString(game.Game.DamagedSaveKey!));
        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
        Assert.Contains("the copy saved before it was loaded", game.Host.TextOf("DescriptionText"), StringComparison.Ordinal);
        Assert.Contains(game.Game.DamagedSaveKey!, game.Host.TextOf("DescriptionText"), StringComparison.Ordinal);
    }
}

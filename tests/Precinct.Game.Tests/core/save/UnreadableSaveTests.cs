/*
 * Checks the start of a game whose storage reports that the save cannot be read for lack of
 * permission. UnreadableSave forwards everything to a memory storage and answers ReadProblem for
 * the save key; the first test makes a game on it, reads the dialog and taps each button in turn,
 * and the second shows that an ordinary storage brings no dialog.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>A save the storage cannot read at all is not a damaged one: the player is told, and chooses.</summary>
public class UnreadableSaveTests
{
    /// <summary>A storage whose save game could not be read, the way a folder without permission answers.</summary>
    private sealed class UnreadableSave : IKeyValueStorage
    {
        /// <summary>
        /// Stays empty until the game writes to it, so ReadProblem is the only sign that a save
        /// exists.
        /// </summary>
        private readonly MemoryKeyValueStorage inner = new();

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
        /// Other keys report no problem, so only the save itself is affected.
        /// </summary>
        public string? ReadProblem(string key) => key == GameController.SaveKey ? "/home/ann/.local/share/precinct/k-savegame.kv cannot be read (Permission denied)" : null;
    }

    [Theory]
    [InlineData("YesButton", 0)]
    [InlineData("NoButton", 1)]
    public void The_player_is_told_the_save_is_left_alone_and_chooses_to_play_on_or_quit(string button, int quits)
    {
        var game = new TestGame(storage: new UnreadableSave());
        // Gives the dialog time to open before it is looked at.
        game.Host.RunFor(0.3f);

        Assert.Same(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
        Assert.Equal("SAVE NOT READ", game.Host.TextOf("HeaderText"));
        Assert.Contains("k-savegame.kv cannot be read (Permission denied)", game.Host.TextOf("DescriptionText"), StringComparison.Ordinal);
        Assert.Equal("Play without saving", game.Host.TextOf("YesButtonLabel"));
        // Stays null because the save was never read, so there is no damaged text to put aside.
        Assert.Null(game.Game.DamagedSaveKey);

        game.Host.Tap(button);

        // The first button plays on with no quit request, the second makes one; the dialog closes
        // after both.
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
}

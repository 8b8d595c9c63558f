using Precinct.Desktop.Platform;
using Precinct.Game.Content;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Files;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>
/// The busy late-game station saving to the desktop storage with its writer thread, as the game
/// does after every change: the game's thread builds the record and its text in buffers kept
/// between saves and hands the bytes over, so a save allocates next to nothing there, and what
/// reaches the disk is the save's text byte for byte.
/// </summary>
public sealed class SaveAllocationTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => ContentLoader.LoadOrThrow(new FolderContentSource(FindContent())));

    private readonly StorageTestFolder f = new();

    public void Dispose() => f.Dispose();

    private (HeadlessGame game, FileKeyValueStorage storage) LateGame()
    {
        var storage = f.Open();
        var game = HeadlessGame.Start(Content.Value, storage, f.Now, TimeSpan.FromHours(2), seed: 3);

        // As a player's build runs: no debug lines, so the save's text is not copied into one.
        game.Host.Log!.Quiet = true;
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        return (game, storage);
    }

    [Fact]
    public void A_save_of_the_late_game_station_allocates_next_to_nothing_on_the_games_thread()
    {
        var (game, storage) = LateGame();
        var allocated = new long[15];
        for (int i = -3; i < allocated.Length; i++)
        {
            // A change before each, so every save is a real write the writer takes from the other buffer.
            game.Game.walletController.Add(Currency.CoinsId, 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Game.Save();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 0)
            {
                allocated[i] = bytes;
            }

            if (i % 2 == 0)
            {
                storage.WaitForWrites();
            }
        }

        // The text alone is ~23 KB (~46 KB as a string) and the records ~25 KB; what is left is the
        // tutorial's small record, which its controller makes anew. The middle figure, as the
        // runtime now and then allocates a little on any thread.
        Array.Sort(allocated);
        Assert.True(allocated[allocated.Length / 2] <= 512, $"a save allocated {allocated[allocated.Length / 2]} bytes on the game's thread");
        storage.WaitForWrites();
        Assert.Null(storage.WriteProblem);
    }

    [Fact]
    public void What_reaches_the_disk_is_the_saves_text_byte_for_byte_and_it_plays_on_as_the_same_station()
    {
        var (game, storage) = LateGame();
        for (int i = 0; i < 5; i++)
        {
            game.Game.walletController.Add(Currency.CoinsId, 100);
            game.Game.Save();
        }

        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        string text = game.Game.LastSavedJson!;
        storage.WaitForWrites();
        Assert.Equal(text, f.OnDisk());
        Assert.Equal(text, storage.GetString(SaveGameStore.SaveKey));

        storage.Dispose();
        var again = HeadlessGame.Start(Content.Value, f.Open(background: false), f.Now, TimeSpan.FromHours(2), seed: 3);
        Assert.Null(again.Game.DamagedSaveKey);
        Assert.Equal(coins, again.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(game.Game.missionController.activeMissions.Count, again.Game.missionController.activeMissions.Count);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "currencies.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("the repository's content folder");
    }
}

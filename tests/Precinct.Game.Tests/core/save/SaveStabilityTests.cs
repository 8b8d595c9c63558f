using System.Text.RegularExpressions;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// A busy late-game save written by an earlier build of the game must come back as the same
/// station: loaded and saved again at the moment it was written, it gives the same text but the date.
/// </summary>
public class SaveStabilityTests
{
    /// <summary>When the fixture was written (the late game played from the default start).</summary>
    private static readonly DateTime WrittenAt = TestGame.DefaultStart;

    private static string FixturePath => Path.Combine(AppContext.BaseDirectory, "core", "save", "fixtures", "late-game.json");

    /// <summary>The members the save gained after the fixture was written, as a new station writes them.</summary>
    private const string AddedSince = ",\"iapController\":{\"processedTransactionIds\":[]}"
        + ",\"statisticsController\":{\"days\":[],\"totals\":{\"date\":0,\"level\":0,\"coinsEarned\":0,\"coinsSpent\":0,\"missionsWon\":[0,0,0,0,0,0,0,0,0,0,0],\"missionsLost\":[0,0,0,0,0,0,0,0,0,0,0],\"officersHired\":0,\"trainingsDone\":0,\"roomsBuilt\":0},\"missionStreak\":0,\"bestMissionStreak\":0}";

    private static string WithoutDate(string json) => Regex.Replace(json, "\"lastSaveDate\":\"[^\"]*\"", "\"lastSaveDate\":\"\"");

    [Fact]
    public void A_late_game_save_from_an_earlier_build_saves_back_to_the_same_text()
    {
        string written = File.ReadAllText(FixturePath).Trim();
        var storage = new MemoryKeyValueStorage();
        storage.SetString(GameController.SaveKey, written);
        var game = new TestGame(storage: storage, utcStart: WrittenAt);
        Assert.Null(game.Game.DamagedSaveKey);

        game.Game.Save();

        // Members added since (the store's ledger, empty in a save that never bought; the statistics, none yet) are written after the others.
        string expected = written[..^1] + AddedSince + "}";
        Assert.Equal(WithoutDate(expected), WithoutDate(storage.GetString(GameController.SaveKey)));
    }
}

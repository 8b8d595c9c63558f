/*
 * Guards the reuse of save records from one save to the next. Station gives a late-game station
 * that has already saved once, so there are records to write over; Change then alters the live
 * lists, and the next save's text is compared with the text of Fresh, built by BuildSaveData. The
 * last test looks from the other side: records handed out by BuildSaveData and GetSaveData must
 * not change when the station and its later saves do.
 */
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// A save writes into the records of the save before it. Whatever the station did since (lists
/// shorter, longer, a new day), the text is the one new records would give; and a record handed
/// to anyone else is theirs: later saves leave it as it was.
/// </summary>
public class SaveRecordReuseTests
{
    private static TestGame Station()
    {
        var game = new TestGame();
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        // This first save is what makes the tests meaningful: without it the next save would have
        // no earlier records to reuse.
        game.Game.Save();
        return game;
    }

    /// <summary>
    /// Call it right after a save, with no step between, so that both texts describe the same
    /// moment.
    /// </summary>
    private static string Fresh(GameController g) => SaveJsonWriter.ToJson(g.BuildSaveData());

    /// <summary>Changes that shorten, lengthen or replace the lists the save's records hold.</summary>
    private static void Change(TestGame game, string change)
    {
        var g = game.Game;
        switch (change)
        {
            case "missions leave the map":
                // Needs at least four active missions from LateGameState; RemoveRange throws if
                // there are fewer.
                g.missionController.activeMissions.RemoveRange(0, 4);
                break;
            case "missions leave the map and half come back":
                var gone = g.missionController.activeMissions.GetRange(0, 4);
                g.missionController.activeMissions.RemoveRange(0, 4);
                // The save in the middle shrinks the saved list by four before it grows again by
                // two, so entries dropped by one save have to be filled afresh by the next.
                g.Save();
                g.missionController.activeMissions.InsertRange(0, gone.GetRange(0, 2));
                break;
            case "a team comes back smaller":
                // Asks for more than one officer so that the team gets shorter without becoming
                // empty. The late game must hold such a mission, or Find returns null and the test
                // fails here.
                g.missionController.activeMissions.Find(m => m.staffIds.Count > 1)!.staffIds.RemoveAt(0);
                break;
            case "an officer has a skill fewer":
                g.staffController.staffs.Find(s => s.skills.Count > 1)!.skills.RemoveAt(0);
                break;
            case "a cold case has a reward fewer":
                g.idleMissionController.activeMissions.Find(c => c.rewards.Count > 0)!.rewards.RemoveAt(0);
                break;
            case "the day's goals are fewer":
                g.dailyMissionsController.activeMissions.RemoveAt(0);
                break;
            case "a purchase is granted":
                g.iapController.processedTransactionIds.Add("t-1");
                break;
            case "a day passes":
                game.Wait(TimeSpan.FromDays(1));
                game.Host.Step(3);
                g.walletController.Add(Currency.CoinsId, 10);
                break;
            default:
                // A mistyped name in the test data fails here instead of passing as a change that
                // did nothing.
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("missions leave the map")]
    [InlineData("missions leave the map and half come back")]
    [InlineData("a team comes back smaller")]
    [InlineData("an officer has a skill fewer")]
    [InlineData("a cold case has a reward fewer")]
    [InlineData("the day's goals are fewer")]
    [InlineData("a purchase is granted")]
    [InlineData("a day passes")]
    public void A_save_over_the_records_of_the_last_writes_what_new_records_would(string change)
    {
        var game = Station();
        string before = game.Game.LastSavedJson!;

        Change(game, change);
        game.Game.Save();

        // Shows that the change reached the saved text; otherwise the comparison below could pass
        // on a save that had nothing to rewrite.
        Assert.NotEqual(before, game.Game.LastSavedJson);
        Assert.Equal(Fresh(game.Game), game.Game.LastSavedJson);
    }

    [Fact]
    public void A_record_handed_out_stays_as_it_was_through_later_saves()
    {
        var game = Station();
        var g = game.Game;
        var whole = g.BuildSaveData();
        // Texts and numbers are taken now, as plain values, because the records themselves are
        // what might be overwritten.
        string wholeText = SaveJsonWriter.ToJson(whole);
        var wallet = g.walletController.GetSaveData();
        int coins = wallet.currencies!.Find(c => c.id == Currency.CoinsId)!.balance;
        var missions = g.missionController.GetSaveData();
        int missionCount = missions.missions!.Count;

        g.walletController.Add(Currency.CoinsId, 1_000);
        g.missionController.activeMissions.RemoveRange(0, 2);
        // Two saves, so that a record overwritten only by the second one is caught as well.
        g.Save();
        g.Save();

        Assert.Equal(wholeText, SaveJsonWriter.ToJson(whole));
        Assert.Equal(coins, wallet.currencies.Find(c => c.id == Currency.CoinsId)!.balance);
        Assert.Equal(missionCount, missions.missions.Count);
        // The station did move on, by exactly the 1000 coins added, while the wallet record handed
        // out earlier still shows the old balance.
        Assert.Equal(coins + 1_000, g.BuildSaveData().walletController!.currencies!.Find(c => c.id == Currency.CoinsId)!.balance);
    }
}

using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Station;

/// <summary>The station the details-screen tests play with.</summary>
internal static class DetailsFixture
{
    /// <summary>A new game with plenty of coins and diamonds, at <paramref name="playerLevel"/>.</summary>
    public static TestGame RichStation(int playerLevel = 10)
    {
        var game = new TestGame();
        var g = game.Game;
        g.progressController.level = playerLevel;
        g.walletController.Add(Currency.CoinsId, 1_000_000);
        g.walletController.Add(Currency.DiamondsId, 10_000);
        return game;
    }

    /// <summary>Builds the room as a player does (build mode, tap a free slot) and waits for the builders.</summary>
    public static Room Build(TestGame game, int roomId)
    {
        var room = game.Game.roomsController.GetRoom(roomId)!;
        game.Game.roomsController.Unlock(roomId);
        Player.Build(game, roomId);
        game.Wait(TimeSpan.FromSeconds(room.getBuildDuration() + 1));
        Assert.Equal(Room.StateBuildId, room.state);
        return room;
    }
}

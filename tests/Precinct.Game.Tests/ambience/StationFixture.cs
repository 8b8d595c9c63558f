using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

/// <summary>A new game with rooms put straight onto free slots of the ground floor, already built.</summary>
internal static class StationFixture
{
    public static Room Place(TestGame game, int roomId, int gridX, int gridY = 0)
    {
        var g = game.Game;
        var room = g.roomsController.GetRoom(roomId)!;
        var marker = g.roomsController.GetEmptyRoom(gridX, gridY) ?? throw new InvalidOperationException("slot " + gridX + "," + gridY + " is not free");
        g.roomsController.BuildRoom(room, marker);
        room.state = Room.StateBuildId;
        game.Host.Step();
        return room;
    }
}

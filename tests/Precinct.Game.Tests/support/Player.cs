using System.Numerics;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Support;

/// <summary>Player steps on the building: taps on rooms and slots where they are on screen.</summary>
public static class Player
{
    public static Vector2 ScreenPointOf(TestGame game, Room room)
    {
        var world = room.WorldPosition;
        return game.Stage.WorldCamera.WorldToScreenPoint(world);
    }

    /// <summary>Presses at the room and releases <paramref name="drift"/> pixels away.</summary>
    public static void Tap(TestGame game, Room room, Vector2 drift = default)
    {
        game.Host.Step(30);
        var at = ScreenPointOf(game, room);
        var input = game.Stage.Input;
        input.SetPointer(at, false);
        input.SetPointer(at, true);
        game.Host.Step();
        input.SetPointer(at + drift, false);
        game.Host.Step();
    }

    /// <summary>Enters build mode for the room and taps the first highlighted free slot.</summary>
    public static void Build(TestGame game, int roomId)
    {
        var g = game.Game;
        var room = g.roomsController.GetRoom(roomId)!;
        g.SwitchToBuildMode(room);
        var slot = g.roomsController.emptySlots.First(s => s.highlighted);
        Tap(game, slot);
    }
}

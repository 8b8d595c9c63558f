using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.Station;

/// <summary>What a room shows over itself in the building: timers, payouts, finished work and warnings.</summary>
public sealed class RoomStatusOverlay : UIObject
{
    public RoomStatusOverlay(Room room)
        : base("StatusOverlay " + room.id)
    {
        this.room = room;
    }

    public readonly Room room;

    public GameController gameController => room.gameController;
}

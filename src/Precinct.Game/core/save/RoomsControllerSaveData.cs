namespace Precinct.Game.Core.Save;

/// <summary>Every room kind, built or not, in the rooms list's order.</summary>
public sealed class RoomsControllerSaveData
{
    public List<RoomSaveData>? rooms;
}

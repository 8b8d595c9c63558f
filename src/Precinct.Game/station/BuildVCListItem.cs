namespace Precinct.Game.Station;

/// <summary>One entry of the build list: the room it offers.</summary>
public sealed class BuildVCListItem
{
    public BuildVCListItem(Room buildableRoom)
    {
        this.buildableRoom = buildableRoom;
    }

    public Room buildableRoom;
}

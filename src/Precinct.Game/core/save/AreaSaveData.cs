namespace Precinct.Game.Core.Save;

/// <summary>One area of the station and its rooms.</summary>
public sealed class AreaSaveData
{
    public RoomsControllerSaveData? sideViewRoomsControllerSaveData;
}

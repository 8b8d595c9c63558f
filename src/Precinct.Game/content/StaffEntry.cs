namespace Precinct.Game.Content;

/// <summary>An officer of the roster as the content names them.</summary>
public sealed class StaffEntry
{
    public int id;
    public string name = "";
    public string icon = "";
    public int unlockOrder;
    public int buildingId;
}

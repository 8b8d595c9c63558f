namespace Precinct.Game.Core.Save;

/// <summary>The station areas; the game has one.</summary>
public sealed class AreasControllerSaveData
{
    public List<AreaSaveData>? areas;
}

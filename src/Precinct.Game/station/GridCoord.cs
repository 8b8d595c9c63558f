namespace Precinct.Game.Station;

/// <summary>A slot of the building: x from the left (-1 and 4 are the outside slots), y the floor from the ground floor 0.</summary>
public readonly record struct GridCoord(int x, int y)
{
    /// <summary>The coordinate of a room that stands nowhere.</summary>
    public const int Unassigned = int.MinValue;

    public static readonly GridCoord None = new(Unassigned, Unassigned);

    public bool IsAssigned => x != Unassigned && y != Unassigned;
}

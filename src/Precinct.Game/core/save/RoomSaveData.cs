/*
 * Carries one room kind's progress and grid place, with staff as plain ints; that list is null
 * when the text lacks it.
 */
namespace Precinct.Game.Core.Save;

/// <summary>One room kind's state.</summary>
public sealed class RoomSaveData
{
    public int id;

    public int level;

    public int state;

    public long stateStartTime;

    public int gridCoordX;

    public int gridCoordY;

    public List<int>? staff;

    public bool unlocked;

    public int maxLevelUnlocked;

    public long regenStartTime;
}

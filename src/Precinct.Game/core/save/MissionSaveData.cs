/*
 * Carries one mission between game and JSON, naming its staff and item by id rather than holding
 * their records.
 */
namespace Precinct.Game.Core.Save;

/// <summary>One map mission.</summary>
public sealed class MissionSaveData
{
    public int type;

    public int strength;

    public int duration;

    public int locationId;

    public int state;

    public long stateStartTime;

    public long stateDuration;

    public float successChance;

    public List<int>? staffIds;

    public int itemId;
}

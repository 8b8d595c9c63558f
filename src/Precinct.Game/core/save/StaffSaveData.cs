/*
 * Carries one officer's saved fields; the skills list stays null until something assigns it.
 */
namespace Precinct.Game.Core.Save;

/// <summary>One officer's state.</summary>
public sealed class StaffSaveData
{
    public int id;

    public int level;

    public bool unlocked;

    public long trainStartTime;

    public long recoverStartTime;

    public List<SkillSaveData>? skills;
}

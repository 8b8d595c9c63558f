namespace Precinct.Game.Core.Save;

/// <summary>One skill level of an officer.</summary>
public sealed class SkillSaveData
{
    public int id;

    public int level;
}

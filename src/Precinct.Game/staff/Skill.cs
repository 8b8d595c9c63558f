namespace Precinct.Game.Staff;

/// <summary>A skill: as a template (id, name, icon) or as an officer's level in it.</summary>
public sealed class Skill
{
    public const int SkillShooting = 0;
    public const int SkillDriving = 1;
    public const int SkillStrength = 2;
    public const int SkillCommunication = 3;
    public const int SkillResearch = 4;
    public const int SkillWaitering = 5;
    public const int SkillCooking = 6;
    public const int SkillFinance = 7;

    public Skill()
    {
    }

    public Skill(int id, int level)
    {
        this.id = id;
        this.level = level;
    }

    public int id;
    public int level;
    public string icon = "";
    public string name = "";
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.Staff;

/// <summary>The skill table: the order of every officer's skills and of every stat column.</summary>
public sealed class SkillController : SceneObject
{
    public SkillController(IReadOnlyList<Skill> templates)
        : base("SkillController")
    {
        skills = new List<Skill>(templates);
    }

    public GameController gameController = null!;
    public readonly List<Skill> skills;

    public Skill? GetSkill(int skillId)
    {
        foreach (var s in skills)
        {
            if (s.id == skillId)
            {
                return s;
            }
        }

        return null;
    }
}

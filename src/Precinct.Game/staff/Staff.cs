namespace Precinct.Game.Staff;

/// <summary>An officer of the roster: who they are, whether hired, their skills and their timers.</summary>
public sealed class Staff
{
    public Core.GameController? gameController;

    public int id;
    public string name = "";

    /// <summary>Picture id of the portrait.</summary>
    public string icon = "";

    /// <summary>Position in the hiring sequence, from 0.</summary>
    public int unlockOrder;

    public int buildingId;

    public int level;
    public bool unlocked;
    public List<Skill> skills = new();

    /// <summary>-1 not training; 1 finished and waiting to be collected; otherwise the Unix time the training began.</summary>
    public long trainStartTime = -1;

    /// <summary>-1 healthy; 1 healed in the medical room, waiting; otherwise the Unix time the injury (or treatment) began.</summary>
    public long recoverStartTime = -1;

    public int GetSkillLevel(int skillId)
    {
        for (int i = 0; i < skills.Count; i++)
        {
            if (skills[i].id == skillId)
            {
                return skills[i].level;
            }
        }

        return 0;
    }

    public void SetSkillLevel(int skillId, int newLevel)
    {
        for (int i = 0; i < skills.Count; i++)
        {
            if (skills[i].id == skillId)
            {
                skills[i].level = newLevel;
            }
        }
    }

    public int GetPower()
    {
        int sum = 0;
        for (int i = 0; i < skills.Count; i++)
        {
            sum += skills[i].level;
        }

        return sum;
    }

    /// <summary>The levels of the skills named in the list; each skill counts once however often it is named.</summary>
    public int GetPower(IReadOnlyList<int> importantStatIds)
    {
        int sum = 0;
        for (int i = 0; i < skills.Count; i++)
        {
            for (int j = 0; j < importantStatIds.Count; j++)
            {
                if (importantStatIds[j] == skills[i].id)
                {
                    sum += skills[i].level;
                    break;
                }
            }
        }

        return sum;
    }

    public int GetUpgradePrice() => level switch { 1 => 1, 2 => 3, 3 => 6, 4 => 10, _ => 0 };

    public int GetMoneyBonusPercentage() => MoneyBonus(level);

    public float GetLevelMultiplierPercentage() => GetLevelMultiplierPercentage(level);

    public static float GetLevelMultiplierPercentage(int lvl) => lvl switch { 1 => 0.05f, 2 => 0.15f, 3 => 0.3f, 4 => 0.5f, 5 => 0.75f, _ => 1.0f };

    public int GetNextLevelMoneyBonusPercentage() => level is >= 0 and <= 4 ? MoneyBonus(level + 1) : 100;

    public float GetNextLevelMultiplierPercentage() => level is >= 0 and <= 4 ? GetLevelMultiplierPercentage(level + 1) : 1.0f;

    private static int MoneyBonus(int lvl) => lvl switch { 1 => 5, 2 => 15, 3 => 30, 4 => 50, 5 => 75, _ => 100 };
}

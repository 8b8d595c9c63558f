/*
 * Checks how an officer's skills and level turn into power, prices and bonuses, and which saved
 * skills survive loading. The save test starts a whole game from a hand-made save, while the
 * others work on a bare officer whose skills or level are set directly. Power is a plain sum of
 * skill levels, either over the whole list or over the ids a room names.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Staff;
using Precinct.Game.Tests.Economy;
using Officer = Precinct.Game.Staff.Staff;

namespace Precinct.Game.Tests.Staff;

public class StaffTests
{
    /// <summary>
    /// The position in the argument list becomes the skill id, so levels (3, 5) give skill 0 level
    /// 3 and skill 1 level 5.
    /// </summary>
    private static Officer OfficerWithLevels(params int[] levels)
    {
        var officer = new Officer();
        for (int i = 0; i < levels.Length; i++)
        {
            officer.skills.Add(new Skill(i, levels[i]));
        }

        return officer;
    }

    [Fact]
    public void A_skill_saved_under_an_id_the_game_no_longer_has_is_dropped_and_cannot_be_set()
    {
        var save = new SaveGameData
        {
            staffController = new StaffControllerSaveData
            {
                staffs = new List<StaffSaveData>
                {
                    new()
                    {
                        id = 1, unlocked = true, trainStartTime = -1, recoverStartTime = -1,
                        skills = new List<SkillSaveData> { new() { id = 0, level = 4 }, new() { id = 99, level = 7 } },
                    },
                },
            },
        };
        var game = RulesContent.FromRepository().Start(storage: RulesGame.StorageWith(save));
        var officer = game.Staff.GetStaff(1)!;

        Assert.Equal(4, officer.GetSkillLevel(0));
        Assert.Equal(0, officer.GetSkillLevel(99));
        // Compared as sequences, so the officer must hold the same skill ids as the skill
        // controller and in the same order; an extra 99 would fail here.
        Assert.Equal(game.Game.skillController.skills.Select(s => s.id), officer.skills.Select(s => s.id));

        // Setting an unknown id must neither throw nor add a skill. The power stays 4, which is
        // skill 0 alone.
        officer.SetSkillLevel(99, 3);
        Assert.Equal(0, officer.GetSkillLevel(99));
        Assert.Equal(4, officer.GetPower());
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1 }, 5)]
    [InlineData(new[] { 1, 1, 1 }, 5)] // a skill named twice counts once
    [InlineData(new[] { 0, 3, 42 }, 10)] // an unknown id adds nothing
    [InlineData(new[] { 0, 1, 2, 3 }, 22)] // every skill: the same as the whole power
    public void The_power_for_a_room_sums_the_skills_it_names(int[] importantStatIds, int power)
    {
        // Ids 0 to 3 get levels 3, 5, 7 and 7, which add up to 22. Naming 0, 3 and 42 gives 3 + 7
        // + 0 = 10.
        var officer = OfficerWithLevels(3, 5, 7, 7);

        Assert.Equal(power, officer.GetPower(importantStatIds));
        Assert.Equal(22, officer.GetPower());
    }

    /// <summary>
    /// Each row gives a level's own values, then those of the level after it. Level 6 is the end of
    /// the table, so its next values repeat its own, and -1 reads the same values as level 6
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 1.0f, 5, 0.05f)] // every officer: nothing in the game raises the level
    [InlineData(1, 1, 5, 0.05f, 15, 0.15f)]
    [InlineData(2, 3, 15, 0.15f, 30, 0.3f)]
    [InlineData(3, 6, 30, 0.3f, 50, 0.5f)]
    [InlineData(4, 10, 50, 0.5f, 75, 0.75f)]
    [InlineData(5, 0, 75, 0.75f, 100, 1.0f)]
    [InlineData(6, 0, 100, 1.0f, 100, 1.0f)]
    [InlineData(-1, 0, 100, 1.0f, 100, 1.0f)]
    public void An_officers_level_reads_its_row_of_the_level_tables(int level, int upgradePrice, int moneyBonus, float multiplier, int nextMoneyBonus, float nextMultiplier)
    {
        var officer = new Officer { level = level };

        Assert.Equal(upgradePrice, officer.GetUpgradePrice());
        Assert.Equal(moneyBonus, officer.GetMoneyBonusPercentage());
        Assert.Equal(multiplier, officer.GetLevelMultiplierPercentage(), 5);
        Assert.Equal(multiplier, Officer.GetLevelMultiplierPercentage(level), 5);
        Assert.Equal(nextMoneyBonus, officer.GetNextLevelMoneyBonusPercentage());
        Assert.Equal(nextMultiplier, officer.GetNextLevelMultiplierPercentage(), 5);
    }
}

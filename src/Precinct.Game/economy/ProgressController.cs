using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Station;

namespace Precinct.Game.Economy;

/// <summary>The player's level and experience, and the level table with the room unlocks folded into it.</summary>
public sealed class ProgressController : SceneObject
{
    private bool roomRewardsAdded;

    public ProgressController(IReadOnlyList<LevelUp> levelTable)
        : base("ProgressController")
    {
        levels = CopyTable(levelTable);
    }

    public GameController gameController = null!;
    public readonly List<LevelUp> levels;
    public int level = 1;
    public int experience;

    private static List<LevelUp> CopyTable(IReadOnlyList<LevelUp> table)
    {
        var copy = new List<LevelUp>(table.Count);
        foreach (var row in table)
        {
            var rewards = new List<LevelReward>(row.rewards.Count);
            foreach (var r in row.rewards)
            {
                rewards.Add(new LevelReward(r.type, r.id, r.amount));
            }

            copy.Add(new LevelUp { level = row.level, missionBaseCoins = row.missionBaseCoins, missionBaseXP = row.missionBaseXP, experienceRequired = row.experienceRequired, rewards = rewards });
        }

        return copy;
    }

    protected override void OnFirstActivate() => AddRoomRewards(gameController.roomsController.rooms);

    /// <summary>
    /// Folds the rooms' own unlock data into the table: each room level unlocks at its room's
    /// unlock level plus a step per level, and each locked room at its unlock level. Every
    /// reward goes to the front of its row's list.
    /// </summary>
    public void AddRoomRewards(IReadOnlyList<Room> rooms)
    {
        if (roomRewardsAdded || levels.Count == 0)
        {
            return;
        }

        roomRewardsAdded = true;
        foreach (var room in rooms)
        {
            for (int i = 1; i <= room.maxLevel - 1; i++)
            {
                int l = room.unlockLevel + i * room.levelsBetweenUpgrades;
                RowAt(l - 2)?.rewards.Insert(0, new LevelReward(LevelRewardType.RoomLevelUnlock, room.id, i));
            }
        }

        foreach (var room in rooms)
        {
            if (!room.contentUnlocked)
            {
                RowAt(room.unlockLevel - 2)?.rewards.Insert(0, new LevelReward(LevelRewardType.RoomUnlock, room.id, 0));
            }
        }
    }

    private LevelUp? RowAt(int position) => position < 0 ? null : levels[Math.Min(position, levels.Count - 1)];

    /// <summary>Experience came in, by the amount given.</summary>
    public event Action<int>? ExperienceChanged;

    /// <summary>The player reached a new level (the level given), before its rewards are paid.</summary>
    public event Action<int>? LevelReached;

    public LevelUp? AddExperience(int amount)
    {
        if (level == GetMaxLevel())
        {
            return null;
        }

        experience = (int)Math.Clamp((long)experience + amount, 0L, int.MaxValue);
        var row = GetCurrentLevel();
        if (experience <= row.experienceRequired)
        {
            ExperienceChanged?.Invoke(amount);
            return null;
        }

        level += 1;
        LevelReached?.Invoke(level);
        gameController.OnLevelUp(row);
        ExperienceChanged?.Invoke(amount);
        return row;
    }

    public LevelUp GetCurrentLevel()
    {
        foreach (var row in levels)
        {
            if (row.level == level)
            {
                return row;
            }
        }

        return levels[^1];
    }

    public int GetCurrentLevelXpStart()
    {
        foreach (var row in levels)
        {
            if (row.level + 1 == level)
            {
                return row.experienceRequired;
            }
        }

        return 0;
    }

    public LevelUp GetLevelUpData(int levelId) => levels[Math.Clamp(levelId, 0, levels.Count - 1)];

    public int GetMaxLevel() => levels.Count;

    public int GetRoomUnlockLevel(Room targetRoom)
    {
        foreach (var row in levels)
        {
            foreach (var r in row.rewards)
            {
                if (r.type == LevelRewardType.RoomUnlock && r.id == targetRoom.id)
                {
                    return row.level;
                }
            }
        }

        return 0;
    }

    public int GetNextRoomLevelUnlockLevel(Room targetRoom, int roomLevel)
    {
        foreach (var row in levels)
        {
            foreach (var r in row.rewards)
            {
                if (r.type == LevelRewardType.RoomLevelUnlock && r.id == targetRoom.id && r.amount == roomLevel)
                {
                    return row.level;
                }
            }
        }

        return 99;
    }

    /// <summary>How far through the current level the player is, 0 to 1, for the experience ring.</summary>
    public float GetLevelProgress()
    {
        int start = GetCurrentLevelXpStart();
        int end = GetCurrentLevel().experienceRequired;
        return end > start ? Math.Clamp((experience - start) / (float)(end - start), 0f, 1f) : 1f;
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public ProgressControllerSaveData GetSaveData(ProgressControllerSaveData? into = null)
    {
        var record = into ?? new ProgressControllerSaveData();
        record.level = level;
        record.experience = experience;
        return record;
    }

    public void LoadSaveGame(ProgressControllerSaveData? data)
    {
        level = 1;
        experience = 0;
        if (data is not null)
        {
            // A level outside the table cannot be played from; the nearest real one is used.
            level = Math.Clamp(data.level, 1, Math.Max(1, GetMaxLevel()));
            experience = Math.Max(0, data.experience);
        }
    }
}

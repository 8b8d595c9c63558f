/*
 * Checks how experience turns into levels, and how leaving a level hands out its rewards, opens
 * rooms and saves the game. The tests start a headless game on a small table from EightLevels,
 * feed it through AddExperience and read the progress controller, the rooms, the wallet or the
 * HUD. AddExperience raises at most one level per call, which is why ReachLevel repeats it. Room
 * unlocks are not written in the table: the game derives them from the room templates and places
 * them on the row that is left to reach the unlocking level.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Economy;

public class ProgressTests
{
    // Eight levels: level n is left above n * 100 experience.
    private const int Levels = 8;

    /// <summary>
    /// The given rooms replace the repository's, so without arguments the game has no rooms and the
    /// rows carry no rewards but those a test adds.
    /// </summary>
    private static RulesContent EightLevels(params RoomTemplate[] rooms) =>
        RulesContent.FromRepository().WithPlainLevels(Levels).WithRooms(rooms);

    /// <summary>
    /// Gives just enough to pass the current threshold by one, for example 101 at the start and
    /// then 100 to reach 201. The target may not exceed Levels: at the top experience is no longer
    /// counted, and the loop would not end.
    /// </summary>
    private static void ReachLevel(RulesGame game, int target)
    {
        var progress = game.Game.progressController;
        while (progress.level < target)
        {
            progress.AddExperience(progress.GetCurrentLevel().experienceRequired + 1 - progress.experience);
        }
    }

    /// <summary>
    /// Exactly 100 still belongs to level 1. The label shows total experience against the
    /// threshold, while the ring shows the share of the current level: at 101 that is 1 of the 100
    /// between 100 and 200, or 0.01.
    /// </summary>
    [Theory]
    [InlineData(50, 1, "50/100xp", 0.5f)]
    [InlineData(100, 1, "100/100xp", 1f)]
    [InlineData(101, 2, "101/200xp", 0.01f)]
    public void The_level_rises_only_once_the_threshold_is_passed(int experience, int level, string shown, float ringFill)
    {
        var game = EightLevels().Start();
        var progress = game.Game.progressController;
        var burst = game.Game.hudVC.Effects[3];
        Assert.False(burst.IsPlaying); // showing the experience at start is no gain

        var left = progress.AddExperience(experience);

        // No frame runs after the gain, so AddExperience itself has to bring the HUD up to date.
        Assert.True(burst.IsPlaying);
        Assert.Equal(ringFill, game.Game.hudVC.experienceCircle.fillAmount, 4);

        Assert.Equal(level, progress.level);
        Assert.Equal(experience, progress.experience);
        var hud = game.Game.hudVC;
        Assert.Equal(shown, hud.experienceLabel.text);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.levelLabel.text);
        var events = game.Headless.AppEvents.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // The prefix catches both entries of a level-up: the general one and the one with the new
        // level in its name.
        var levelUps = events.Where(e => e.GetProperty("event").GetString()!.StartsWith("LevelUp", StringComparison.Ordinal)).ToList();
        if (level == 1)
        {
            Assert.Null(left);
            Assert.Empty(levelUps);
        }
        else
        {
            // The returned row is the level just left, whereas the logged number is the level
            // reached.
            Assert.Same(progress.levels[0], left);
            Assert.Equal(new[] { "LevelUp", "LevelUp2" }, levelUps.Select(e => e.GetProperty("event").GetString()));
            Assert.Equal(2, levelUps[0].GetProperty("params").GetProperty("Level").GetInt32());
        }
    }

    [Fact]
    public void A_gain_past_two_thresholds_raises_one_level_and_the_next_gain_of_nothing_raises_the_other()
    {
        var game = EightLevels().Start();
        var progress = game.Game.progressController;
        Assert.Equal(0, progress.GetCurrentLevelXpStart());

        // 250 lies above both 100 and 200, yet one call leaves one level only. The experience is
        // kept, so a gain of 0 is enough to have the next threshold checked.
        Assert.Same(progress.levels[0], progress.AddExperience(250));
        Assert.Equal(2, progress.level);
        Assert.Equal(100, progress.GetCurrentLevelXpStart());

        Assert.Same(progress.levels[1], progress.AddExperience(0));
        Assert.Equal(3, progress.level);
        Assert.Equal(200, progress.GetCurrentLevelXpStart());
        Assert.Equal(250, progress.experience);
    }

    [Fact]
    public void At_the_top_level_experience_is_no_longer_counted()
    {
        var save = new SaveGameData { progressController = new ProgressControllerSaveData { level = Levels, experience = 5000 } };
        var game = EightLevels().Start(storage: RulesGame.StorageWith(save));
        var progress = game.Game.progressController;

        Assert.Null(progress.AddExperience(10));
        Assert.Equal(Levels, progress.level);
        Assert.Equal(5000, progress.experience);
    }

    [Fact]
    public void Leaving_a_level_grants_its_currency_rewards_and_saves()
    {
        var content = EightLevels();
        // Row 0 is level 1, and its rewards are due when that level is left, not when it is
        // entered.
        content.Levels[0].rewards.Add(new LevelReward(LevelRewardType.Currency, Currency.DiamondsId, 7));
        var game = content.Start();
        int diamonds = game.Wallet.GetBalance(Currency.DiamondsId);
        int saves = game.Saves;

        game.Game.progressController.AddExperience(50);
        Assert.Equal(diamonds, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(saves, game.Saves);

        // 50 and 51 make 101, the first total above 100. The reward and the new level together
        // cause a single save.
        game.Game.progressController.AddExperience(51);
        Assert.Equal(diamonds + 7, game.Wallet.GetBalance(Currency.DiamondsId));
        Assert.Equal(saves + 1, game.Saves);
    }

    /// <summary>
    /// A room that unlocks at level 3 with 2 levels between upgrades is buildable at 3 and opens
    /// its room levels 1 and 2 at 5 and 7. The rewards sit on the rows left to get there: 2, 4 and
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 2, 2, 4, 6)]
    [InlineData(2, 3, 1, 1, 2, 3)]
    [InlineData(20, 3, 2, Levels, Levels, Levels)] // beyond the table: everything lands on its last row
    public void A_rooms_unlock_data_become_rewards_of_the_level_table(int unlockLevel, int maxLevel, int levelsBetweenUpgrades, int buildable, int roomLevel1, int roomLevel2)
    {
        // Room 49, listed first, opens its own levels early: they must not answer for room 50.
        var game = EightLevels(
            RulesContent.Room(49, RoomType.MoreXpFromMissions, maxLevel: 4, unlockLevel: 1, levelsBetweenUpgrades: 1),
            RulesContent.Room(50, RoomType.MoreMissions, maxLevel, unlockLevel: unlockLevel, levelsBetweenUpgrades: levelsBetweenUpgrades, unlocked: false)).Start();
        var progress = game.Game.progressController;
        var room = game.Room(50);

        Assert.Equal(buildable, progress.GetRoomUnlockLevel(room));
        Assert.Equal(roomLevel1, progress.GetNextRoomLevelUnlockLevel(room, 1));
        Assert.Equal(roomLevel2, progress.GetNextRoomLevelUnlockLevel(room, 2));
        // With a maximum of 3 only room levels 1 and 2 have a reward; 99 is the answer when no row
        // opens the level asked for.
        Assert.Equal(99, progress.GetNextRoomLevelUnlockLevel(room, 3));
    }

    [Fact]
    public void A_locked_room_becomes_buildable_and_its_levels_open_as_the_player_levels_up()
    {
        var game = EightLevels(RulesContent.Room(50, RoomType.MoreMissions, maxLevel: 3, unlockLevel: 3, levelsBetweenUpgrades: 2, unlocked: false)).Start();
        var room = game.Room(50);
        Assert.False(room.unlocked);
        Assert.Equal(0, game.Rooms.GetBuidableRoomsAmount());

        ReachLevel(game, 2);
        Assert.False(room.unlocked);

        ReachLevel(game, 3);
        Assert.True(room.unlocked);
        Assert.Equal(1, game.Rooms.GetBuidableRoomsAmount());
        Assert.Equal(1, room.maxLevelUnlocked);

        // The reward for room level 1 falls due here, but becoming buildable has already set that
        // value; the next rise comes at level 7.
        ReachLevel(game, 5);
        Assert.Equal(1, room.maxLevelUnlocked);

        ReachLevel(game, 7);
        Assert.Equal(2, room.maxLevelUnlocked);
    }

    [Fact]
    public void A_rows_rewards_list_room_unlocks_first_then_room_level_unlocks_then_its_own()
    {
        // All four rooms aim at row 2: rooms 50 and 51 unlock at level 3, and the first upgrade of
        // 52 and 53 opens at 1 + 2 = 3. Within each group the room listed last comes first.
        var content = EightLevels(
            RulesContent.Room(50, RoomType.MoreMissions, maxLevel: 1, unlockLevel: 3, unlocked: false),
            RulesContent.Room(51, RoomType.MoreMissions, maxLevel: 1, unlockLevel: 3, unlocked: false),
            RulesContent.Room(52, RoomType.MoreXpFromMissions, maxLevel: 2, unlockLevel: 1, levelsBetweenUpgrades: 2),
            RulesContent.Room(53, RoomType.MoreXpFromMissions, maxLevel: 2, unlockLevel: 1, levelsBetweenUpgrades: 2));
        content.Levels[1].rewards.Add(new LevelReward(LevelRewardType.Currency, Currency.CoinsId, 500));
        var game = content.Start();

        var rewards = game.Game.progressController.levels[1].rewards.Select(r => (r.type, r.id, r.amount));

        Assert.Equal(
            new[]
            {
                (LevelRewardType.RoomUnlock, 51, 0),
                (LevelRewardType.RoomUnlock, 50, 0),
                (LevelRewardType.RoomLevelUnlock, 53, 1),
                (LevelRewardType.RoomLevelUnlock, 52, 1),
                (LevelRewardType.Currency, Currency.CoinsId, 500),
            },
            rewards);
    }

    [Fact]
    public void The_room_rewards_are_added_once_however_often_the_game_is_opened()
    {
        var content = EightLevels(RulesContent.Room(50, RoomType.MoreMissions, maxLevel: 3, unlockLevel: 3, levelsBetweenUpgrades: 2, unlocked: false));
        var game = content.Start();

        // Reopening builds the game from the same content again, so rewards written into the
        // content's own rows would appear twice.
        var reopened = game.Reopen(60);

        Assert.Single(reopened.Game.progressController.levels[1].rewards);
        Assert.Empty(content.Levels[1].rewards);
    }

    [Fact]
    public void Level_and_experience_survive_a_restart_and_a_new_game_starts_at_level_one()
    {
        var game = EightLevels().Start();
        Assert.Equal(1, game.Game.progressController.level);
        Assert.Equal(0, game.Game.progressController.experience);

        game.Game.progressController.AddExperience(340);
        // 340 also exceeds the threshold of level 3, but only two calls were made. The level is
        // still 3 after the restart, so loading restores the saved level and does not work it out
        // from the experience.
        game.Game.progressController.AddExperience(0);
        var reopened = game.Reopen(3600);

        Assert.Equal(3, reopened.Game.progressController.level);
        Assert.Equal(340, reopened.Game.progressController.experience);
    }
}

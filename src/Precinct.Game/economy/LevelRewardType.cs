/*
 * Decides how a LevelReward's id and amount are read, such as room and room level.
 */
namespace Precinct.Game.Economy;

public enum LevelRewardType
{
    RoomUnlock = 0,
    Currency = 1,
    RoomLevelUnlock = 2,
}

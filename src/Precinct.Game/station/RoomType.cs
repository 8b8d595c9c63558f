/*
 * Keys RoomsController's lookups and multipliers, which average over all rooms of a kind, unbuilt
 * ones counting as zero.
 */
namespace Precinct.Game.Station;

/// <summary>What a room does for the station.</summary>
public enum RoomType
{
    TrainStaff = 0,
    RecoveryStaff = 1,
    StaffForMissions = 2,
    MoreMissions = 3,
    LowerMissionsDuration = 4,
    MoreXpFromMissions = 5,
    MoreCoinsFromMissions = 6,
    MoreItemsFromMissions = 7,
    LowerIdleMissionsDuration = 8,
    MoreCoinsFromIdleMissions = 9,
    MoreAndBetterStaffMembers = 10,
    RegenerateEnergyFaster = 11,
    /// <summary>
    /// Each built room of this kind adds one floor; browsing skips them.
    /// </summary>
    AddsExtraFloor = 12,
    EnergyForCoins = 13,
    GeneratesEnergy = 14,
    AdditionalEnergyStorage = 15,
    GeneratesCoins = 16,
}

namespace Precinct.Game.Missions;

/// <summary>What a daily goal asks for; kept as its int value in <see cref="DailyMission.type"/>.</summary>
public enum DailyMissionType
{
    /// <summary>Collect solved cold cases.</summary>
    IdleMissions = 0,

    /// <summary>Collect map mission results, success or failure.</summary>
    Missions = 1,

    /// <summary>Collect results of map missions of one kind (the goal's target).</summary>
    MissionsOfType = 2,

    /// <summary>Claim the day's other goals; always the eighth goal.</summary>
    DailyMissions = 3,

    /// <summary>Collect finished trainings.</summary>
    TrainStaffs = 4,

    /// <summary>Collect finished trainings in one room (the goal's target).</summary>
    TrainStaffsInRoom = 5,

    HireStaffs = 6,

    BuildRooms = 7,

    /// <summary>Start room upgrades.</summary>
    UpgradeRooms = 8,

    /// <summary>Gain coins, from any source.</summary>
    CollectSoftCurrency = 9,

    /// <summary>Gain diamonds, from any source.</summary>
    CollectHardCurrency = 10,

    /// <summary>Gain equipment.</summary>
    CollectItems = 11,

    /// <summary>Gain energy paid into the wallet (regeneration does not count).</summary>
    CollectEnergy = 12,
}

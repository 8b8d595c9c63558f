namespace Precinct.Game.Station;

/// <summary>One room kind as the content describes it.</summary>
public sealed class RoomTemplate
{
    public int id;
    public RoomType type;
    public MissionStaffType missionStaffType;
    public int generateAmount;
    public List<int> dependsOnBuildingIds = new();
    public bool unlocked;
    public string name = "";
    public string shortName = "";
    public string employerTitle = "";
    public string buildDescription = "";

    /// <summary>Picture id of the build list's icon.</summary>
    public string previewImage = "";

    /// <summary>Picture id of the room's interior as it stands in the building.</summary>
    public string interior = "";

    public int unlockLevel;
    public int maxLevel;
    public int levelsBetweenUpgrades;
    public int buildPrice;
    public int buildCurrencyId;
    public int maxStaffAmount;
    public List<int> staffSlotsPerLevel = new();
    public List<int> importantStatIds = new();
}

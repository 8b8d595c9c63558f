using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Economy;

namespace Precinct.Game.Station;

/// <summary>
/// One room kind of the station: what it is (content) and where it stands in its life (state,
/// level, timers, staff slots, grid slot). Built rooms advance their timers and pay their
/// production every frame.
/// </summary>
public class Room : SceneObject
{
    public const int HelipadId = 6;
    public const int PatrolLeftId = 12;
    public const int PatrolRightId = 13;
    public const int ReceptionId = 15;
    public const int ScooterLeftId = 30;
    public const int ScooterRightId = 31;
    public const int DronesId = 32;

    public const int StateNotBuildId = 0;
    public const int StateBuildId = 1;
    public const int StateBuildingId = 2;
    public const int StateUpgradingId = 3;

    public static readonly Rgba HighlightRed = new(1f, 0f, 0f, 1f);
    public static readonly Rgba HighlightGreen = new(0f, 1f, 0f, 1f);

    protected Room(string name)
        : base(name)
    {
        AddComponent(new BoxCollider2D(new Vector2(BuildingGeometry.SlotWidth, BuildingGeometry.SlotHeight)));
        scenery = AddChild(new RoomScenery(this));
    }

    public Room(RoomTemplate template)
        : this("Room " + template.id)
    {
        id = template.id;
        type = template.type;
        missionStaffType = template.missionStaffType;
        generateAmount = template.generateAmount;
        dependsOnBuildingIds = new List<int>(template.dependsOnBuildingIds);
        unlocked = template.unlocked;
        contentUnlocked = template.unlocked;
        name = template.name;
        shortName = template.shortName;
        employerTitle = template.employerTitle;
        buildDescription = template.buildDescription;
        previewImage = template.previewImage;
        interiorImage = template.interior;
        unlockLevel = template.unlockLevel;
        maxLevel = template.maxLevel;
        levelsBetweenUpgrades = template.levelsBetweenUpgrades;
        buildPrice = template.buildPrice;
        buildCurrencyId = template.buildCurrencyId;
        maxStaffAmount = template.maxStaffAmount;
        staffSlotsPerLevel = new List<int>(template.staffSlotsPerLevel);
        importantStatIds = new List<int>(template.importantStatIds);
    }

    public GameController gameController = null!;

    public int id;
    public RoomType type;
    public MissionStaffType missionStaffType;
    public int generateAmount;
    public List<int> dependsOnBuildingIds = new();
    public bool unlocked;

    /// <summary>Whether the content makes the room buildable from the start (the loader resets to it).</summary>
    public bool contentUnlocked;

    public new string name = "";
    public string shortName = "";
    public string employerTitle = "";
    public string buildDescription = "";
    public string previewImage = "";
    public string interiorImage = "";
    public int unlockLevel;
    public int maxLevel = 1;
    public int levelsBetweenUpgrades;
    public int buildPrice;
    public int buildCurrencyId;
    public int maxStaffAmount;
    public List<int> staffSlotsPerLevel = new();
    public List<int> importantStatIds = new();

    /// <summary>How the room looks; it reads the room every frame and the rules never wait on it.</summary>
    public readonly RoomScenery scenery;

    public int state;
    public int level = 1;
    public long stateStartTime;
    public long regenStartTime;
    public List<int> staff = new() { -1, -1, -1 };
    public GridCoord gridCoord = GridCoord.None;
    public bool highlighted;

    /// <summary>The tint of the highlight the building mode gives the room.</summary>
    public Rgba highlightColor = HighlightRed;

    /// <summary>Whether the highlighted room is a place the room being built or moved may go.</summary>
    public bool placeTarget;

    public int maxLevelUnlocked = 1;
    public int lastRegenerateAmount;

    /// <summary>Timers, payouts and warnings over the room; free slots have none.</summary>
    public RoomStatusOverlay? statusOverlay;

    /// <summary>Garages and pads stand in the open: no walls, ceiling or floor come out of them.</summary>
    public bool IsOutdoor() => id is HelipadId or PatrolLeftId or PatrolRightId or ScooterLeftId or ScooterRightId or DronesId;

    protected override void OnFirstActivate()
    {
        if (this is not EmptySlotRoom && gameController?.hudVC?.roomOverlayRoot is { } overlays)
        {
            statusOverlay = overlays.AddChild(new RoomStatusOverlay(this));
        }
    }

    // ----- prices and durations -----

    private int UnlockLevelForTimes => gameController.progressController.GetRoomUnlockLevel(this);

    public int getBuildPrice() => buildPrice;

    /// <summary>
    /// How long the construction takes from its start (from now for one not yet started): its work
    /// at normal speed, counted double while fast forward runs. The first garages and the reception
    /// take their few seconds whatever runs.
    /// </summary>
    public virtual int getBuildDuration()
    {
        int fixedSeconds = FixedBuildSeconds();
        return fixedSeconds > 0 ? fixedSeconds : WorkDuration(WorkStart(StateBuildingId), BuildWork());
    }

    private int FixedBuildSeconds()
    {
        if (state is StateNotBuildId or StateBuildingId)
        {
            if (id is PatrolLeftId or ScooterLeftId)
            {
                return 10;
            }

            if (id == ReceptionId)
            {
                return 5;
            }
        }

        return 0;
    }

    private int BuildWork() => (int)MathF.Max(1f, UnlockLevelForTimes * 2 * 60 + buildPrice / 25f);

    public int getBuildRushPrice() => RushPrice(TimeUtil.GetTimeRemaining(stateStartTime + getBuildDuration()));

    public int getUpgradePrice()
    {
        float x = maxLevel switch { 3 => 2f, 2 => 3f, _ => 1.5f };
        return (int)MathF.Round(x * (level + 1) * buildPrice, MidpointRounding.ToEven);
    }

    /// <summary>How long the upgrade takes from its start (from now for one not yet started), counted as <see cref="getBuildDuration"/> is.</summary>
    public int getUpgradeDuration() => WorkDuration(WorkStart(StateUpgradingId), UpgradeWork());

    private int UpgradeWork() => (int)MathF.Max(1f, UnlockLevelForTimes * 2 * 60 + getUpgradePrice() / 25f);

    public int getUpgradeRushPrice() => RushPrice(TimeUtil.GetTimeRemaining(stateStartTime + getUpgradeDuration()));

    /// <summary>Diamonds to finish now: one per 20 seconds left, at least one.</summary>
    public static int RushPrice(long remainingSeconds) => (int)MathF.Max(1f, remainingSeconds * 0.05f);

    /// <summary>The share of the construction or upgrade under way that is done, for its progress ring.</summary>
    public float GetWorkProgress(long now)
    {
        int fixedSeconds = state == StateBuildingId ? FixedBuildSeconds() : 0;
        long work = fixedSeconds > 0 ? fixedSeconds : state == StateBuildingId ? BuildWork() : UpgradeWork();
        long done = fixedSeconds > 0 ? now - stateStartTime : gameController.promotionsController.GetWorkDone(stateStartTime, now);
        return BoostedWork.Share(done, work);
    }

    /// <summary>How long the training of <paramref name="member"/> in <paramref name="skillId"/> takes from its start (from now for one not yet started).</summary>
    public int GetTrainingDuration(Staff.Staff member, int skillId) => WorkDuration(TrainingStart(member), GetTrainingWork(member, skillId));

    /// <summary>The training's length at normal speed.</summary>
    public int GetTrainingWork(Staff.Staff member, int skillId) => member.GetSkillLevel(skillId) switch
    {
        0 => 60, 1 => 300, 2 => 600, 3 => 1200, 4 => 2100, 5 => 3600, 6 => 7200, 7 => 10800, 8 => 14400, 9 => 18000, _ => 300,
    };

    /// <summary>The share of the training under way that is done, for its progress ring.</summary>
    public float GetTrainingProgress(Staff.Staff member, int skillId, long now) =>
        BoostedWork.Share(gameController.promotionsController.GetWorkDone(TrainingStart(member), now), GetTrainingWork(member, skillId));

    /// <summary>A training under way counts from its start (1 marks one finished long ago); without one, from now.</summary>
    private static long TrainingStart(Staff.Staff member) => member.trainStartTime >= 0 ? member.trainStartTime : TimeUtil.GetUnixTime();

    private long WorkStart(int workState) => state == workState ? stateStartTime : TimeUtil.GetUnixTime();

    private int WorkDuration(long start, int work) => (int)(gameController.promotionsController.GetWorkEndTime(start, work) - start);

    public int GetTrainingRushPrice(Staff.Staff member, long remainingTime) => RushPrice(remainingTime);

    public int GetMaxTrainingSkillLevel(int roomLevel) => roomLevel switch { 0 => 3, 1 => 5, 2 => 6, 3 => 8, _ => 9 };

    public int GetRoomCurrencyRegenDuration(int currencyId) => gameController.balanceController.GetRoomCurrencyRegenDuration(id, currencyId);

    public bool IsBuild() => state > StateNotBuildId;

    public bool IsFloorRoom() => type == RoomType.AddsExtraFloor;

    public string getName() => name;

    public string getGenericName() => name;

    public bool HasStaff(int staffId)
    {
        for (int i = 0; i < staff.Count; i++)
        {
            if (staff[i] == staffId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks the room for the building mode; a <paramref name="target"/> is a place the room being built or moved may go.</summary>
    public void Highlight(Rgba color, bool target)
    {
        highlighted = true;
        highlightColor = color;
        placeTarget = target;
    }

    public void UnHighlight()
    {
        highlighted = false;
        placeTarget = false;
    }

    /// <summary>The room moved to another slot; its scenery follows.</summary>
    public void OnRepositioned() => scenery.OnRepositioned();

    // ----- every frame -----

    protected override void Update()
    {
        if (type == RoomType.AdditionalEnergyStorage)
        {
            UpdateMaxEnergyStorage();
        }

        if (state == StateBuildId)
        {
            if (type == RoomType.GeneratesEnergy)
            {
                Produce(Currency.EnergyId);
            }
            else if (type == RoomType.GeneratesCoins)
            {
                Produce(Currency.CoinsId);
            }
        }

        UpdateState();
    }

    private void Produce(int currencyId)
    {
        var wallet = gameController.walletController;
        long now = TimeUtil.GetUnixTime();
        int d = GetRoomCurrencyRegenDuration(currencyId);
        if (regenStartTime + d > now)
        {
            return;
        }

        long periods = d > 0 ? (now - regenStartTime) / d : 0;
        long periodStart = regenStartTime;
        long amount;
        if (currencyId == Currency.EnergyId)
        {
            var energy = wallet.GetCurrency(Currency.EnergyId);
            amount = Math.Min(generateAmount * periods, (long)energy.maxBalance - energy.balance);
        }
        else
        {
            amount = Math.Min(generateAmount * periods, CoinStorage);
        }

        regenStartTime = now;
        if (amount >= 1)
        {
            lastRegenerateAmount = (int)Math.Min(amount, int.MaxValue);
            wallet.Add(currencyId, lastRegenerateAmount);
            gameController.roomsController.AnnounceProduced(new RoomProduction(this, currencyId, lastRegenerateAmount, generateAmount * periods, periodStart, d));
            gameController.SaveAtFrameEnd();
        }
    }

    /// <summary>A coin room holds ten periods' coins; what it makes beyond them while nobody looks is lost.</summary>
    public long CoinStorage => generateAmount * 10L;

    /// <summary>Construction and upgrade finish one second after their time is up.</summary>
    private void UpdateState()
    {
        long now = TimeUtil.GetUnixTime();
        int duration = state switch
        {
            StateUpgradingId => getUpgradeDuration(),
            StateBuildingId => getBuildDuration(),
            _ => -1,
        };
        if (duration >= 0 && now - stateStartTime > duration)
        {
            // The finished work keeps the second it was due, whichever frame saw it.
            Finish(stateStartTime + duration, now);
        }
    }

    /// <summary>
    /// Finishes the construction (built at level 0) or the upgrade (one level up) under way, as a
    /// paid rush does: both clocks start again at <paramref name="now"/>, the rooms controller
    /// announces it and the game saves. A room with no work under way is left as it is.
    /// </summary>
    public void FinishWork(long now) => Finish(now, now);

    private void Finish(long stateStart, long now)
    {
        if (state == StateBuildingId)
        {
            level = 0;
        }
        else if (state == StateUpgradingId)
        {
            level += 1;
        }
        else
        {
            return;
        }

        state = StateBuildId;
        stateStartTime = stateStart;
        regenStartTime = now;
        gameController.roomsController.AnnounceWorkFinished(this);
        gameController.Save();
    }

    /// <summary>The energy maximum that this storage room gives: the template's plus level * 5 + 5 plus the skill of the officer in its first slot.</summary>
    public void UpdateMaxEnergyStorage()
    {
        if (state != StateBuildId)
        {
            return;
        }

        var wallet = gameController.walletController;
        int max = wallet.GetCurrencyTemplate(Currency.EnergyId).maxBalance + level * 5 + 5;
        if (staff.Count > 0 && staff[0] >= 0 && importantStatIds.Count > 0)
        {
            var member = gameController.staffController.GetStaff(staff[0]);
            if (member is not null)
            {
                max += member.GetSkillLevel(importantStatIds[0]);
            }
        }

        wallet.SetMaxBalance(Currency.EnergyId, max);
    }
}

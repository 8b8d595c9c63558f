using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Ambience;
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
    public List<SceneObject> staffObjects = new();
    public List<SceneObject> noStaffObjects = new();
    public List<SceneObject> energyStacks = new();

    /// <summary>Shifts the interior with the camera and builds its walls, ceiling and floor; rooms without an interior have none.</summary>
    public ParallaxScroller? parallaxScroller;

    public int state;
    public int level = 1;
    public long stateStartTime;
    public long regenStartTime;
    public List<int> staff = new() { -1, -1, -1 };
    public GridCoord gridCoord = GridCoord.None;
    public WorldSprite? highLightOverlay;
    public bool highlighted;
    public int maxLevelUnlocked = 1;
    public int lastRegenerateAmount;

    /// <summary>The room as it stands in its slot.</summary>
    public WorldSprite? interiorSprite;

    /// <summary>The building's front around an indoor room's opening; it hides the edges of the shifting interior.</summary>
    public WorldSprite? frame;

    /// <summary>Timers, payouts and warnings over the room; free slots have none.</summary>
    public RoomStatusOverlay? statusOverlay;

    /// <summary>Standing officers, one picture per pose and uniform; a slot's figure follows the officer in it.</summary>
    public static readonly string[] FigureSprites =
    {
        "figure/officer_1", "figure/officer_2", "figure/officer_3", "figure/officer_4",
        "figure/officer_5", "figure/officer_6", "figure/officer_7", "figure/officer_8",
    };

    public const string EnergyStackSprite = "building/energy_stack";
    public const string FrameSprite = "parallax/frame";
    public const string RoomLightSprite = "parallax/room_light";

    /// <summary>Most energy stacks the supply room shows, one more per level.</summary>
    public const int MaxEnergyStacks = 5;

    /// <summary>Where the officers of the three slots stand, across the room's floor.</summary>
    private static readonly float[] FigureX = { -1.2f, 0f, 1.2f };

    /// <summary>Feet of the figures and stacks, just in front of the back wall's floor line.</summary>
    private const float FloorLine = -0.93f;

    /// <summary>On the roof pads the slab in front hides the bottom of the picture, so people stand further back.</summary>
    private const float RoofFloorLine = -0.72f;

    /// <summary>The staff id each figure was last dressed for.</summary>
    private readonly int[] figureStaff = { -1, -1, -1 };

    /// <summary>Garages and pads stand in the open: no walls, ceiling or floor come out of them.</summary>
    public bool IsOutdoor() => id is HelipadId or PatrolLeftId or PatrolRightId or ScooterLeftId or ScooterRightId or DronesId;

    protected override void OnFirstActivate()
    {
        if (interiorImage.Length > 0)
        {
            BuildInterior();
        }

        highLightOverlay = AddChild(new WorldSprite("Highlight", "ui/white")
        {
            drawMode = SpriteDrawMode.Sliced,
            size = new Vector2(BuildingGeometry.SlotWidth - 0.1f, BuildingGeometry.SlotHeight - 0.1f),
            sortingLayer = SortingLayers.Rooms,
            sortingOrder = 20,
        });
        highLightOverlay.SetActive(highlighted);
        if (this is not EmptySlotRoom && gameController?.hudVC?.roomOverlayRoot is { } overlays)
        {
            statusOverlay = overlays.AddChild(new RoomStatusOverlay(this));
        }
    }

    /// <summary>
    /// The interior is the scroller's far layer; officers, energy stacks and the room light stand in
    /// it. Indoors the officers and stacks are a nearer layer that shifts half as far, and the front
    /// frame covers whatever the shifts push past the opening.
    /// </summary>
    private void BuildInterior()
    {
        bool outdoor = IsOutdoor();
        var scroller = new ParallaxScroller(outdoor ? null : ParallaxAssetsContainer.Station) { depth = outdoor ? 0.5f : 1f };
        interiorSprite = scroller.AddChild(new WorldSprite("Interior", interiorImage) { sortingLayer = SortingLayers.Rooms });
        scroller.backgroundLayers.Add(interiorSprite);
        SceneObject props = interiorSprite;
        if (!outdoor)
        {
            props = scroller.AddChild(new SceneObject("Props"));
            scroller.backgroundLayers.Add(props);
        }

        for (int i = 0; i < maxStaffAmount && i < FigureX.Length; i++)
        {
            var figure = props.AddChild(RoomProp("Staff" + i, FigureSprites[i], FigureX[i], id is HelipadId or DronesId ? RoofFloorLine : FloorLine));
            figure.SetActive(false);
            staffObjects.Add(figure);
        }

        if (maxStaffAmount > 0)
        {
            var light = interiorSprite.AddChild(new WorldSprite("RoomLight", RoomLightSprite) { sortingLayer = SortingLayers.Rooms, sortingOrder = 1 });
            light.SetActive(false);
            noStaffObjects.Add(light);
        }

        if (type == RoomType.AdditionalEnergyStorage)
        {
            for (int i = 0; i < MaxEnergyStacks; i++)
            {
                var stack = props.AddChild(RoomProp("EnergyStack" + i, EnergyStackSprite, -0.35f + i * 0.42f, FloorLine));
                stack.SetActive(false);
                energyStacks.Add(stack);
            }
        }

        parallaxScroller = AddChild(scroller);
        if (!outdoor)
        {
            frame = AddChild(FrontFrame());
        }

        // A room placed before it was first shown (loaded from the save while the station was
        // still switched off) gets its walls, ceiling and floor now.
        if (gridCoord.IsAssigned)
        {
            scroller.OnRepositioned(this);
        }
    }

    private static WorldSprite RoomProp(string propName, string sprite, float x, float y) => new(propName, sprite)
    {
        pivot = new Vector2(0.5f, 0f),
        localPosition = new Vector3(x, y, 0f),
        sortingLayer = SortingLayers.Rooms,
        sortingOrder = 12,
    };

    /// <summary>The front wall around a slot's opening, reaching a little above the slot so nothing shows between the top floor and the roof.</summary>
    public static WorldSprite FrontFrame() => new("Frame", FrameSprite)
    {
        pivot = new Vector2(0.5f, 0f),
        localPosition = new Vector3(0f, -BuildingGeometry.SlotHeight * 0.5f, 0f),
        sortingLayer = SortingLayers.Rooms,
        sortingOrder = 14,
    };

    // ----- prices and durations -----

    private float FastForwardFactor => gameController.promotionsController.IsFastForwardActive() ? 0.5f : 1f;

    private int UnlockLevelForTimes => gameController.progressController.GetRoomUnlockLevel(this);

    public int getBuildPrice() => buildPrice;

    public virtual int getBuildDuration()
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

        return (int)MathF.Max(1f, FastForwardFactor * (UnlockLevelForTimes * 2 * 60 + buildPrice / 25f));
    }

    public int getBuildRushPrice() => RushPrice(TimeUtil.GetTimeRemaining(stateStartTime + getBuildDuration()));

    public int getUpgradePrice()
    {
        float x = maxLevel switch { 3 => 2f, 2 => 3f, _ => 1.5f };
        return (int)MathF.Round(x * (level + 1) * buildPrice, MidpointRounding.ToEven);
    }

    public int getUpgradeDuration() => (int)MathF.Max(1f, FastForwardFactor * (UnlockLevelForTimes * 2 * 60 + getUpgradePrice() / 25f));

    public int getUpgradeRushPrice() => RushPrice(TimeUtil.GetTimeRemaining(stateStartTime + getUpgradeDuration()));

    /// <summary>Diamonds to finish now: one per 20 seconds left, at least one.</summary>
    public static int RushPrice(long remainingSeconds) => (int)MathF.Max(1f, remainingSeconds * 0.05f);

    public int GetTrainingDuration(Staff.Staff member, int skillId)
    {
        int t = member.GetSkillLevel(skillId) switch
        {
            0 => 60, 1 => 300, 2 => 600, 3 => 1200, 4 => 2100, 5 => 3600, 6 => 7200, 7 => 10800, 8 => 14400, 9 => 18000, _ => 300,
        };
        return (int)(FastForwardFactor * t);
    }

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

    public void Highlight(Rgba color)
    {
        highlighted = true;
        if (highLightOverlay is not null)
        {
            highLightOverlay.color = color.WithAlpha(0.35f);
            highLightOverlay.SetActive(true);
        }
    }

    public void UnHighlight()
    {
        highlighted = false;
        highLightOverlay?.SetActive(false);
    }

    /// <summary>The room moved to another slot; its scenery follows.</summary>
    public virtual void OnRepositioned()
    {
        parallaxScroller?.OnRepositioned(this);
    }

    // ----- every frame -----

    private static readonly Rgba WorkTint = new(0.62f, 0.64f, 0.7f, 1f);

    protected override void Update()
    {
        if (interiorSprite is not null)
        {
            // While builders or upgraders are at work the room is dimmed; the overlay tells how long.
            var tint = state == StateBuildId ? Rgba.White : WorkTint;
            interiorSprite.color = tint;
            for (int i = 0; i < energyStacks.Count; i++)
            {
                if (energyStacks[i] is WorldSprite stack)
                {
                    stack.color = tint;
                }
            }
        }

        UpdateStaffFigures();
        if (type == RoomType.AdditionalEnergyStorage)
        {
            UpdateMaxEnergyStorage();
            for (int i = 0; i < energyStacks.Count; i++)
            {
                energyStacks[i].SetActive(i < level + 1);
            }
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

    private void UpdateStaffFigures()
    {
        bool any = false;
        for (int i = 0; i < staff.Count; i++)
        {
            bool filled = staff[i] >= 0;
            any |= filled;
            if (i < staffObjects.Count)
            {
                if (filled && figureStaff[i] != staff[i])
                {
                    // A new officer in the slot: dress the figure for them.
                    figureStaff[i] = staff[i];
                    if (staffObjects[i] is WorldSprite figure)
                    {
                        figure.Sprite = FigureSprites[staff[i] % FigureSprites.Length];
                    }
                }

                staffObjects[i].SetActive(filled);
            }
        }

        for (int i = 0; i < noStaffObjects.Count; i++)
        {
            noStaffObjects[i].SetActive(any);
        }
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
        long amount;
        if (currencyId == Currency.EnergyId)
        {
            var energy = wallet.GetCurrency(Currency.EnergyId);
            amount = Math.Min(generateAmount * periods, (long)energy.maxBalance - energy.balance);
        }
        else
        {
            amount = Math.Min(generateAmount * periods, generateAmount * 10L);
        }

        regenStartTime = now;
        if (amount >= 1)
        {
            lastRegenerateAmount = (int)Math.Min(amount, int.MaxValue);
            wallet.Add(currencyId, lastRegenerateAmount);
            gameController.Save();
        }
    }

    private void UpdateState()
    {
        long now = TimeUtil.GetUnixTime();
        bool changed = false;
        if (state == StateUpgradingId)
        {
            int duration = getUpgradeDuration();
            if (now - stateStartTime > duration)
            {
                stateStartTime += duration;
                regenStartTime = now;
                state = StateBuildId;
                level += 1;
                changed = true;
            }
        }
        else if (state == StateBuildingId)
        {
            int duration = getBuildDuration();
            if (now - stateStartTime > duration)
            {
                stateStartTime += duration;
                regenStartTime = now;
                state = StateBuildId;
                level = 0;
                changed = true;
            }
        }

        if (changed)
        {
            if (type == RoomType.MoreAndBetterStaffMembers)
            {
                gameController.hudVC.OnStaffAmountUpdated();
            }

            gameController.Save();
        }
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

        var energy = wallet.GetCurrency(Currency.EnergyId);
        if (energy.maxBalance != max)
        {
            energy.maxBalance = max;
            gameController.hudVC.OnMaxEnergyAmountUpdated();
        }
    }
}

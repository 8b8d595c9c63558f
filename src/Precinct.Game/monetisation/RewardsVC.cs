using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>What the player got: a mission's outcome, a level-up, or a bundle.</summary>
public sealed class RewardsVC : ViewController
{
    public const int ModeLevelUp = 0;
    public const int ModeMission = 1;
    public const int ModeBundle = 2;
    public const int ModeFastForward = 3;

    public const float PanelWidth = 760f;
    public const float PanelHeight = 600f;

    private const int CellsPerRow = 5;
    private const float CellSpacing = 14f;
    private const float RowSpacing = 10f;
    private const float ContentTop = -194f;

    /// <summary>How far each of the two bottom buttons sits from the centre when both show.</summary>
    private const float DoubleSideOffset = 140f;

    /// <summary>The event prefix of the double-reward video.</summary>
    public const string DoubleRewardPlacement = "DoubleMissionRewardedVideo";

    private readonly UIImage panel;
    private readonly UIImage body;
    private readonly List<RewardCell> cells = new();

    public RewardsVC()
        : base("RewardsVC")
    {
        panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "", Ui.Top, new Vector2(0f, -16f), new Vector2(620f, 52f), 38f, Rgba.White, bold: true);
        headerText.outlineWidth = 2f;
        body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        // One tinted band behind the description tells the outcome at a glance.
        var bandSize = new Vector2(PanelWidth - 76f, 118f);
        successBG = Band("SuccessBG", Palette.Green, bandSize);
        failedBG = Band("FailedBG", Palette.Red, bandSize);
        levelUpBG = Band("LevelUpBG", Palette.Gold, bandSize);

        descriptionText = Ui.Label(body, "DescriptionText", "", Ui.Top, new Vector2(0f, -24f), new Vector2(bandSize.X - 40f, bandSize.Y - 20f), 28f, Palette.Ink, bold: true);
        descriptionText.wrap = true;
        descriptionText.minFontSize = 18f;

        rewardsText = Ui.Label(body, "RewardsText", "", Ui.Top, new Vector2(0f, -146f), new Vector2(600f, 40f), 28f, Palette.Ink, bold: true);

        contentRoot = Ui.Box(body, "ContentRoot", Ui.Top, new Vector2(0f, ContentTop), new Vector2(PanelWidth - 76f, RewardCell.Height));
        rewardsPool = AddChild(new SimpleObjectPool("RewardCells", () => new RewardCell()));

        continueButton = Ui.TextButton(body, "ContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 20f), new Vector2(270f, 80f), 32f);
        continueButton.onClick += OnContinueButtonPressed;
        // Everything shown here is paid before the screen opens, so Continue loses nothing.
        backButton = continueButton;

        // A mission's haul is doubled for a video while one is ready; Continue then moves aside.
        doubleRewardButton = Ui.TextButton(body, "DoubleRewardButton", "ui/button_blue", "", Ui.Bottom, new Vector2(-DoubleSideOffset, 20f), new Vector2(270f, 80f), 30f);
        doubleRewardButton.onClick += OnDoubleRewardButtonPressed;
        doubleRewardText = (UILabel)doubleRewardButton.Children[0];
        doubleRewardText.text = "x2 Rewards";
        // The caption starts after the coin picture.
        doubleRewardText.Stretch(64f, 10f, 16f, 6f);
        doubleRewardIcon = Ui.Image(doubleRewardButton, "DoubleRewardIcon", "icon/coins", Ui.Left, new Vector2(14f, 0f), new Vector2(44f, 44f));
        doubleRewardIcon.preserveAspect = true;
        doubleRewardIcon.raycastTarget = false;
        doubleRewardButton.SetActive(false);
        onDoubleVideoDone = OnDoubleVideoDone;
    }

    public GameController gameController = null!;

    public readonly SimpleObjectPool rewardsPool;
    public readonly UIObject contentRoot;
    public readonly UIImage successBG;
    public readonly UIImage failedBG;
    public readonly UIImage levelUpBG;
    public readonly UILabel headerText;
    public readonly UILabel descriptionText;
    public readonly UILabel rewardsText;
    public readonly UIButton doubleRewardButton;
    public readonly UIImage doubleRewardIcon;
    public readonly UILabel doubleRewardText;
    public readonly UIButton continueButton;

    /// <summary>The tile colour of currency and item lines.</summary>
    public Rgba itemBgColor = Rgba.FromRgb(0xDCE8F8);

    /// <summary>The tile colour behind an injured officer.</summary>
    public Rgba injuredBgColor = Rgba.FromRgb(0xF6D5D6);

    public int mode { get; private set; } = ModeBundle;

    private bool didWatchVideoForDoubleReward;
    private MissionResult? shownResult;
    private AdResult? doubleAttempt;
    private readonly Action<AdResult> onDoubleVideoDone;
    private LevelUp? didLevelUp;
    private bool showRatePopupAfterClose;

    public Mission? mission;
    public bool missionSuccess;
    public int coinsGained;
    public int xpGained;
    public int gemsGained;
    public int itemIdGained = -1;
    public int itemAmountGained;

    /// <summary>The lines shown now, in order.</summary>
    public IReadOnlyList<RewardCell> Cells => cells;

    /// <summary>The level-up that Continue will show next, if the mission raised the level.</summary>
    public LevelUp? PendingLevelUp => didLevelUp;

    public bool DidWatchVideoForDoubleReward => didWatchVideoForDoubleReward;

    /// <summary>
    /// Shows a collected mission. The mission controller has already paid and reported the result
    /// (coins, experience, item, diamonds, injuries); this screen only shows it.
    /// </summary>
    public void SetupForMission(Mission mission, MissionResult result)
    {
        didWatchVideoForDoubleReward = false;
        doubleAttempt = null;
        shownResult = result;
        mode = ModeMission;
        showRatePopupAfterClose = false;
        didLevelUp = result.levelUp;
        this.mission = mission;
        missionSuccess = result.success;
        coinsGained = result.coinsGained;
        xpGained = result.xpGained;
        itemIdGained = result.itemIdGained;
        itemAmountGained = result.itemIdGained >= 0 ? result.itemAmountGained : 0;
        gemsGained = result.gemsGained;

        var template = gameController.missionController.GetMissionTemplateForType(mission.type);
        if (missionSuccess)
        {
            gameController.sfxController.PlayCollect();
            headerText.text = "Mission Complete!";
            rewardsText.text = "Rewards:";
            descriptionText.text = template?.successMessage ?? mission.successMessage;
        }
        else
        {
            headerText.text = "Mission Failed";
            rewardsText.text = gameController.missionController.injureStaffAfterFailedMission ? "Rewards and injuries:" : "Rewards";
            descriptionText.text = template?.failureMessage ?? mission.failureMessage;
        }

        ShowBackground(missionSuccess ? successBG : failedBG);
        RefreshMissionRewardCells(result.injuredStaffIds);
    }

    /// <summary>
    /// Shows the rewards of the level just left (<paramref name="levelUp"/> is that level's row; the
    /// progress controller has already granted them). On reaching every fifth level the level-up offer opens.
    /// </summary>
    public void SetupForLevelUp(LevelUp levelUp)
    {
        didWatchVideoForDoubleReward = false;
        shownResult = null;
        doubleAttempt = null;
        mode = ModeLevelUp;
        mission = null;
        int newLevel = levelUp.level + 1;
        showRatePopupAfterClose = levelUp.level == 4;
        if (newLevel % 5 == 0)
        {
            gameController.promotionsController.levelUpPromotionExpireTime = TimeUtil.GetUnixTime() + 43200;
            gameController.promotionsController.levelUpPromotionLevel = newLevel;
            gameController.Save();
        }

        gameController.sfxController.PlayCollect();
        didLevelUp = null;
        headerText.text = "Level Up!";
        rewardsText.text = "Rewards:";
        descriptionText.text = "Congratulations you reached level " + newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowBackground(levelUpBG);

        RemoveRewards();
        var rewards = levelUp.rewards;
        for (int i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            switch (reward.type)
            {
                case LevelRewardType.RoomUnlock:
                case LevelRewardType.RoomLevelUnlock:
                    if (gameController.roomsController.GetRoom(reward.id) is { } room)
                    {
                        TakeCell().Setup(this, gameController, reward.type == LevelRewardType.RoomUnlock ? RewardCell.Build : RewardCell.Upgrade, room);
                    }

                    break;
                case LevelRewardType.Currency:
                    // Each currency with its own picture: the levels also grant energy, which a
                    // coins-or-diamonds choice would show as diamonds.
                    AddCurrencyCell(reward.id, reward.amount);
                    break;
            }
        }

        LayoutCells();
        gameController.hudVC.OnBuildingsAmountUpdated();
    }

    /// <summary>
    /// Shows goods another part of the game has already paid (fortune wheel, a shop pack, a captured
    /// thief), with the given description. Officer entries are not shown.
    /// </summary>
    public void SetupForBundle(IReadOnlyList<RewardLine> lines, string description)
    {
        ClearFlags(ModeBundle);
        headerText.text = "Rewards";
        rewardsText.text = "Rewards:";
        descriptionText.text = description;
        ShowBackground(successBG);
        RemoveRewards();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.objectType == RewardLine.ItemType)
            {
                if (gameController.inventoryController.GetItemTemplate(line.objectId) is { } item)
                {
                    TakeCell().Setup(this, gameController, RewardCell.Item, item, line.objectAmount);
                }
            }
            else if (line.objectType == RewardLine.CurrencyType)
            {
                AddCurrencyCell(line.objectId, line.objectAmount);
            }
        }

        LayoutCells();
    }

    /// <summary>Shows a bundle already paid (a shop pack, a wheel prize): its currency and item entries, with the given description.</summary>
    public void SetupForBundle(Bundle bundle, string description)
    {
        var entries = bundle.bundleEntries;
        var lines = new RewardLine[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            lines[i] = new RewardLine((int)entries[i].objectType, entries[i].objectId, entries[i].objectAmount);
        }

        SetupForBundle(lines, description);
    }

    /// <summary>Shows the fast-forward bonus just bought, with the given description.</summary>
    public void SetupFastForward(string description)
    {
        ClearFlags(ModeFastForward);
        headerText.text = "Rewards";
        rewardsText.text = "Rewards:";
        descriptionText.text = description;
        ShowBackground(successBG);
        RemoveRewards();
        TakeCell().Setup(this, gameController, RewardCell.FastForward, "Fast Forward Bonus!");
        LayoutCells();
    }

    /// <summary>
    /// Every frame: in a mission's outcome, until its video was started, the double button shows
    /// while a video is ready, with Continue beside it; otherwise Continue is alone in the middle.
    /// While the video's outcome is not known yet, Continue waits.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        var ads = gameController.adController;
        bool offer = mode == ModeMission && !didWatchVideoForDoubleReward && ads.IsRewardedVideoLoaded;
        if (doubleRewardButton.activeSelf != offer)
        {
            doubleRewardButton.SetActive(offer);
        }

        float x = offer ? DoubleSideOffset : 0f;
        if (continueButton.anchoredPosition.X != x)
        {
            continueButton.anchoredPosition = new Vector2(x, continueButton.anchoredPosition.Y);
        }

        continueButton.interactable = doubleAttempt is not { completed: false };
    }

    /// <summary>Starts the double-reward video; the button goes for this mission whatever the outcome.</summary>
    public void OnDoubleRewardButtonPressed()
    {
        var ads = gameController.adController;
        if (mode != ModeMission || didWatchVideoForDoubleReward || shownResult is null || !ads.IsRewardedVideoLoaded)
        {
            return;
        }

        didWatchVideoForDoubleReward = true;
        doubleRewardButton.SetActive(false);
        doubleAttempt = ads.ShowRewardedVideo(DoubleRewardPlacement, onDoubleVideoDone);
    }

    /// <summary>
    /// The video ended: on a reward the mission controller pays the haul once more and the cells
    /// show it doubled (the ad controller then tells "Finished", plays the collect sound and saves).
    /// </summary>
    private void OnDoubleVideoDone(AdResult attempt)
    {
        if (!ReferenceEquals(attempt, doubleAttempt) || shownResult is not { } first)
        {
            return;
        }

        if (!attempt.rewarded)
        {
            gameController.analyticsController.Track("DoubleMissionRewardVideoCanceled");
            return;
        }

        var levelUp = gameController.missionController.PayAgain(first);
        didLevelUp ??= levelUp;
        coinsGained *= 2;
        xpGained *= 2;
        itemAmountGained *= 2;
        gemsGained *= 2;
        RefreshMissionRewardCells(first.injuredStaffIds);
    }

    public void OnContinueButtonPressed()
    {
        if (doubleAttempt is { completed: false })
        {
            return;
        }

        var navigation = gameController.navigationController;
        navigation.PopTopMostViewController();
        if (showRatePopupAfterClose)
        {
            // Reaching level 5 is when the player is asked to rate the game.
            showRatePopupAfterClose = false;
            navigation.PresentViewController(gameController.hudVC.rateAppVC);
            gameController.analyticsController.Track("ShowReviewPopup");
        }

        if (didLevelUp is { } levelUp)
        {
            didLevelUp = null;
            SetupForLevelUp(levelUp);
            navigation.PresentViewController(this);
        }
    }

    /// <summary>Returns every shown line to the pool.</summary>
    public void RemoveRewards()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            rewardsPool.ReturnObject(cells[i]);
        }

        cells.Clear();
    }

    private void RefreshMissionRewardCells(IReadOnlyList<int> injuredStaffIds)
    {
        RemoveRewards();
        TakeCell().Setup(this, gameController, RewardCell.Coins, "+" + NumUtil.Format(coinsGained));
        TakeCell().Setup(this, gameController, RewardCell.XP, "+" + NumUtil.Format(xpGained));
        if (itemIdGained >= 0 && gameController.inventoryController.GetItemTemplate(itemIdGained) is { } item)
        {
            TakeCell().Setup(this, gameController, RewardCell.Item, item, itemAmountGained);
        }

        if (gemsGained > 0)
        {
            TakeCell().Setup(this, gameController, RewardCell.Diamonds, "+" + NumUtil.Format(gemsGained));
        }

        if (!missionSuccess)
        {
            for (int i = 0; i < injuredStaffIds.Count; i++)
            {
                if (gameController.staffController.GetStaff(injuredStaffIds[i]) is { } staff)
                {
                    TakeCell().Setup(this, gameController, RewardCell.Injured, staff);
                }
            }
        }

        LayoutCells();
    }

    private void AddCurrencyCell(int currencyId, int amount)
    {
        int kind = currencyId switch
        {
            Currency.CoinsId => RewardCell.Coins,
            Currency.DiamondsId => RewardCell.Diamonds,
            _ => RewardCell.Energy,
        };
        TakeCell().Setup(this, gameController, kind, "+" + NumUtil.Format(amount));
    }

    private void ClearFlags(int newMode)
    {
        mode = newMode;
        didWatchVideoForDoubleReward = false;
        shownResult = null;
        doubleAttempt = null;
        showRatePopupAfterClose = false;
        didLevelUp = null;
        mission = null;
    }

    private RewardCell TakeCell()
    {
        var cell = rewardsPool.GetObject<RewardCell>();
        contentRoot.AddChild(cell);
        cell.localScale = Vector3.One;
        cell.name = "RewardCell" + cells.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells.Add(cell);
        return cell;
    }

    /// <summary>Centres the lines in rows of up to five; a second row makes the panel taller.</summary>
    private void LayoutCells()
    {
        int count = cells.Count;
        int rows = Math.Max(1, (count + CellsPerRow - 1) / CellsPerRow);
        float contentHeight = rows * RewardCell.Height + (rows - 1) * RowSpacing;
        float extra = contentHeight - RewardCell.Height;
        panel.sizeDelta = new Vector2(PanelWidth, PanelHeight + extra);
        body.sizeDelta = new Vector2(PanelWidth - 36f, PanelHeight - 100f + extra);
        contentRoot.sizeDelta = new Vector2(PanelWidth - 76f, contentHeight);
        for (int i = 0; i < count; i++)
        {
            int row = i / CellsPerRow;
            int inRow = Math.Min(CellsPerRow, count - row * CellsPerRow);
            int column = i - row * CellsPerRow;
            float rowWidth = inRow * RewardCell.Width + (inRow - 1) * CellSpacing;
            var cell = cells[i];
            cell.anchorMin = cell.anchorMax = Ui.Top;
            cell.pivot = Ui.TopLeft;
            cell.anchoredPosition = new Vector2(-rowWidth / 2f + column * (RewardCell.Width + CellSpacing), -row * (RewardCell.Height + RowSpacing));
        }
    }

    private void ShowBackground(UIImage shown)
    {
        successBG.SetActive(shown == successBG);
        failedBG.SetActive(shown == failedBG);
        levelUpBG.SetActive(shown == levelUpBG);
    }

    private UIImage Band(string name, Rgba tint, Vector2 size)
    {
        var band = Ui.Image(body, name, "ui/panel_body", Ui.Top, new Vector2(0f, -14f), size, ImageType.Sliced);
        band.color = tint.WithAlpha(0.35f);
        band.raycastTarget = false;
        band.SetActive(false);
        return band;
    }
}

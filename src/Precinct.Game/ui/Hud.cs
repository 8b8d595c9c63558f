/*
 * Builds the game's overlay in code and keeps it in step with the controllers. The constructor
 * makes the widgets under three sibling nodes (default HUD, build bar, splash), and the SwitchTo
 * methods show one of the three at a time. The public On...Updated methods read the current
 * figures from the controllers and refresh labels, badges and bursts, while Update polls what
 * changes with time and fits the layout. Button handlers open a screen or pass the request to the
 * GameController. That controller and the screens are assigned after construction, so they must be
 * in place before a handler or an On...Updated method runs.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Station;

namespace Precinct.Game.UI;

/// <summary>
/// The overlay that is always there: level, experience, staff and the three balances along the
/// top, the buttons on the right, the build-mode bar and the splash. It is also the directory
/// of every screen. Labels are rewritten only when a value changes, so an idle frame builds no text.
/// </summary>
public sealed partial class Hud : UIObject
{
    /// <summary>
    /// The shown... fields hold the figures a label last displayed. They start at int.MinValue,
    /// which no real balance or count is expected to equal, so the first update writes the label
    /// even when the figure is 0.
    /// </summary>
    private int shownCoins = int.MinValue, shownDiamonds = int.MinValue, shownEnergy = int.MinValue, shownEnergyMax = int.MinValue;
    private int shownLevel = int.MinValue, shownXp = int.MinValue, shownXpRequired = int.MinValue;
    private int shownStaff = int.MinValue, shownStaffMax = int.MinValue;

    public Hud()
        : base("Hud")
    {
        Stretch();
        // Stretched just until the first layout: FitNode then pins this node and the build node to
        // the bottom left corner with a size of canvas / k and a scale of k. The splash node is
        // left out of that and keeps filling the canvas.
        defaultHudNode = AddChild(StretchedBox("DefaultHud"));

        var bar = new UIImage("TopBar", "ui/hud_bar") { type = ImageType.Sliced, color = Rgba.White.WithAlpha(0.9f) };
        // The anchors span the parent's top edge from left to right, so a sizeDelta of 0 in X
        // means "as wide as the parent". The bar therefore follows a resize by itself and needs no
        // line in ArrangeForCanvas.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, 78f);
        defaultHudNode.AddChild(bar);

        // OnStart looks this box up by its name to give it a tooltip, and does the same for the
        // pills and their icons. Renaming one here without changing it there makes that lookup
        // fail at start.
        var levelBox = Ui.Box(defaultHudNode, "LevelBox", Ui.TopLeft, new Vector2(16f, -4f), new Vector2(96f, 96f));
        Ui.Image(levelBox, "ExperienceBack", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(96f, 96f)).raycastTarget = false;
        experienceCircle = Ui.Image(levelBox, "ExperienceCircle", "ui/ring", Ui.Center, Vector2.Zero, new Vector2(96f, 96f), ImageType.Radial);
        experienceCircle.color = Palette.Gold;
        experienceCircle.raycastTarget = false;
        Ui.Image(levelBox, "LevelBadge", "icon/level", Ui.Center, Vector2.Zero, new Vector2(62f, 62f)).raycastTarget = false;
        levelLabel = Ui.Label(levelBox, "LevelLabel", "1", Ui.Center, new Vector2(0f, 1f), new Vector2(44f, 34f), 26f, Rgba.White, bold: true);
        levelLabel.outlineWidth = 2f;

        // Position, width and font size of this pill and the staff pill are the full layout's
        // numbers. ArrangeForCanvas sets them again at the first layout, so a change made here has
        // to be made in its SetPill calls too.
        xpPill = Ui.Image(defaultHudNode, "ExperiencePill", "ui/pill", Ui.TopLeft, new Vector2(124f, -15f), new Vector2(190f, 48f), ImageType.Sliced);
        var xpIcon = Ui.Image(xpPill, "ExperienceIcon", "icon/experience", Ui.Left, new Vector2(8f, 0f), new Vector2(34f, 34f));
        xpIcon.raycastTarget = false;
        experienceLabel = Ui.Label(xpPill, "ExperienceLabel", "", Ui.Right, new Vector2(-12f, 1f), new Vector2(140f, 38f), 22f, Rgba.White, bold: true);

        staffPill = Ui.Image(defaultHudNode, "StaffPill", "ui/pill", Ui.TopLeft, new Vector2(330f, -15f), new Vector2(150f, 48f), ImageType.Sliced);
        Ui.Image(staffPill, "StaffIcon", "icon/staff", Ui.Left, new Vector2(-14f, 0f), new Vector2(56f, 56f)).raycastTarget = false;
        staffLabel = Ui.Label(staffPill, "StaffLabel", "0/6", Ui.Right, new Vector2(-14f, 1f), new Vector2(96f, 38f), 24f, Rgba.White, bold: true);

        // The right ends stand 230 apart, counted from the energy pill at -156: diamonds at -386
        // and coins at -616, as ArrangeForCanvas computes them for the full layout. The order of
        // the three calls also matters, because each adds its burst to effects, which is indexed
        // by currency id.
        coinsLabel = AddBalance("Coins", "icon/coins", new Vector2(-616f, -15f));
        diamondsLabel = AddBalance("Diamonds", "icon/diamonds", new Vector2(-386f, -15f));
        energyLabel = AddBalance("Energy", "icon/energy", new Vector2(-156f, -15f));
        // The settings button closes the top bar, to the right of the energy; the account button sits between them.
        settingsButton = Ui.IconButton(defaultHudNode, "SettingsButton", "ui/button_blue", Ui.TopRight, new Vector2(-12f, -8f), new Vector2(62f, 62f));
        settingsButton.preserveAspect = false;
        settingsButton.type = ImageType.Sliced;
        settingsButton.tooltip = "Settings";
        Ui.Decor(settingsButton, "SettingsButtonIcon", "icon/settings", Ui.Center, Vector2.Zero, new Vector2(46f, 46f), preserveAspect: true);
        settingsButton.onClick += OnSettingsButtonPressed;
        // The account button stands left of the gear: the cloud account and how the last sync went.
        accountButton = Ui.IconButton(defaultHudNode, "AccountButton", "ui/button_blue", Ui.TopRight, new Vector2(-80f, -8f), new Vector2(62f, 62f));
        accountButton.preserveAspect = false;
        accountButton.type = ImageType.Sliced;
        accountButton.tooltip = "Account";
        Ui.Decor(accountButton, "AccountButtonIcon", "icon/friends", Ui.Center, Vector2.Zero, new Vector2(46f, 46f), preserveAspect: true);
        // The lambda reads accountVC when the button is pressed, not now. The screens don't exist
        // yet while this constructor runs, so passing accountVC.Open directly would fail here.
        accountButton.onClick += () => accountVC.Open();
        // The shop buttons need the balances built first: AddShopButton finds the pill through the
        // label's parent.
        buyMoneyButton = AddShopButton(coinsLabel, "BuyMoneyButton", "Buy coins");
        buyMoneyButton.onClick += () => OpenShop("Coins");
        buyGemsButton = AddShopButton(diamondsLabel, "BuyGemsButton", "Buy gems");
        buyGemsButton.onClick += () => OpenShop("Gems");
        buyEnergyButton = AddShopButton(energyLabel, "BuyEnergyButton", "Buy energy");
        buyEnergyButton.onClick += () => OpenShop("Energy");
        gemsShopVideoIcon = AddVideoBadge(buyGemsButton, "GemsShopVideoIcon");
        energyShopVideoIcon = AddVideoBadge(buyEnergyButton, "EnergyShopVideoIcon");

        // Must come after the three AddBalance calls: it takes index 3 in effects, which
        // OnExperienceUpdated plays by that number.
        effects.Add(xpIcon.AddChild(new BalanceEffect("ExperienceEffect", "icon/experience")));

        // The box reaches from 110 down to 110 + 124 = 234, and the left bar starts at 252, which
        // leaves 18 units between them. A taller box needs LeftBarTop moved as well.
        liveEventBox = Ui.Box(defaultHudNode, "LiveEventBox", Ui.TopLeft, new Vector2(16f, -110f), new Vector2(TopBoxWidth, 124f));
        liveEventButton = Ui.IconButton(liveEventBox, "LiveEventButton", "ui/button_blue", Ui.Top, Vector2.Zero, new Vector2(92f, 92f));
        liveEventButton.onClick += OnLiveEventButtonPressed;
        liveEventActiveIcon = Ui.Image(liveEventButton, "LiveEventActiveIcon", "mark/done", Ui.TopRight, new Vector2(8f, 8f), new Vector2(34f, 34f));
        liveEventActiveIcon.raycastTarget = false;
        var timePill = Ui.Image(liveEventBox, "LiveEventTimePill", "ui/pill", Ui.Bottom, Vector2.Zero, new Vector2(104f, 34f), ImageType.Sliced);
        liveEventTimeLabel = Ui.Label(timePill, "LiveEventTimeLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(94f, 28f), 20f, Palette.Gold, bold: true);
        // The button and its time pill stay hidden until Update finds an event that has a
        // configuration. The box itself stays active, so it is the two parts that are switched.
        liveEventButton.SetActive(false);
        timePill.SetActive(false);
        liveEventTimePill = timePill;

        // The level-up offer beside the live event, in the same row and at the same size.
        levelUpPromotionBox = Ui.Box(defaultHudNode, "LevelUpPromotionBox", Ui.TopLeft, new Vector2(16f + TopRowPitch, -110f), new Vector2(TopBoxWidth, 124f));
        levelUpPromotionButton = Ui.IconButton(levelUpPromotionBox, "LevelUpPromotionButton", "ui/button_blue", Ui.Top, Vector2.Zero, new Vector2(92f, 92f));
        levelUpPromotionButton.preserveAspect = false;
        levelUpPromotionButton.type = ImageType.Sliced;
        levelUpPromotionButton.tooltip = "Special offer";
        levelUpPromotionButton.onClick += OnLevelUpPromotionButtonPressed;
        Ui.Image(levelUpPromotionButton, "LevelUpPromotionIcon", "icon/offer", Ui.Center, Vector2.Zero, new Vector2(66f, 66f)).raycastTarget = false;
        var offerPill = Ui.Image(levelUpPromotionBox, "LevelUpPromotionTimePill", "ui/pill", Ui.Bottom, Vector2.Zero, new Vector2(104f, 34f), ImageType.Sliced);
        levelUpPromotionTimeLabel = Ui.Label(offerPill, "LevelUpPromotionTimeLabel", "", Ui.Center, new Vector2(0f, 1f), new Vector2(94f, 28f), 20f, Palette.Gold, bold: true);
        levelUpPromotionBox.SetActive(false);

        // The station's and the map's buttons hang under the default node, so hiding that node for
        // the splash or the build bar hides both sets without touching their own active state.
        buildingNode = defaultHudNode.AddChild(StretchedBox("BuildingHud"));
        mapNode = defaultHudNode.AddChild(StretchedBox("MapHud"));
        mapNode.SetActive(false);
        // The height is four buttons in one column: 3 * 126 + 112 = 490. ArrangeForCanvas
        // recomputes size and button places, and may choose two columns. The bar has to exist
        // before the short AddBarButton overload is called, since that one reads the rightBar
        // field.
        rightBar = Ui.Box(buildingNode, "RightBar", Ui.TopRight, new Vector2(-16f, -104f), new Vector2(112f, 490f));
        buildButton = AddBarButton("BuildButton", "icon/build", "Build", 0f);
        buildButton.onClick += OnBuildButtonPressed;
        roomsRemainingBadge = Ui.Image(buildButton, "RoomsRemainingBadge", "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f));
        roomsRemainingBadge.raycastTarget = false;
        roomsRemainingLabel = Ui.Label(roomsRemainingBadge, "RoomsRemainingLabel", "0", Ui.Center, new Vector2(0f, 1f), new Vector2(36f, 30f), 22f, Rgba.White, bold: true);
        staffButton = AddBarButton("StaffButton", "icon/staff", "Staff", -126f);
        staffButton.onClick += OnStaffButtonPressed;
        dailyMissionsButton = AddBarButton("DailyMissionsButton", "icon/missions", "Missions", -252f);
        dailyMissionsButton.onClick += OnDailyMissionsButtonPressed;
        dailyMissionsBadge = Ui.Image(dailyMissionsButton, "DailyMissionsBadge", "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f));
        dailyMissionsBadge.raycastTarget = false;
        dailyMissionsLabel = Ui.Label(dailyMissionsBadge, "DailyMissionsLabel", "0", Ui.Center, new Vector2(0f, 1f), new Vector2(36f, 30f), 22f, Rgba.White, bold: true);
        // Hidden until OnDailyMissionsUpdated reports a count above zero, so no "0" shows before
        // the first update.
        dailyMissionsBadge.SetActive(false);
        mapButton = AddBarButton("MapButton", "icon/map", "City", -378f);
        mapButton.onClick += OnMapButtonPressed;
        // The equipment shop sits on the left, under the live-event button: a fifth button on the
        // right would cover the outside slot beside the station.
        leftBar = Ui.Box(buildingNode, "LeftBar", Ui.TopLeft, new Vector2(8f, -LeftBarTop), new Vector2(112f, 364f));
        // The y offsets in the left bar are starting values. ArrangeLeftBar places the active
        // buttons by their child order, so the order of these calls decides the order on screen,
        // and two buttons given the same offset still end up apart.
        inventoryButton = AddBarButton(leftBar, "InventoryButton", "item/body_armor", "Items", 0f);
        inventoryButton.onClick += OnInventoryButtonPressed;
        savesButton = AddBarButton(leftBar, "SavesButton", "icon/saves", "Saves", -126f);
        savesButton.onClick += OnSavesButtonPressed;
        // The statistics stand before the wheel: the bar fills its columns top down, and the wheel's
        // and fast forward's badges, which stand out of their buttons' corners, keep to the last columns.
        statisticsButton = AddBarButton(leftBar, "StatisticsButton", "icon/stats", "Stats", -252f);
        statisticsButton.tooltip = "Station statistics";
        statisticsButton.onClick += OnStatisticsButtonPressed;
        fortuneWheelButton = AddBarButton(leftBar, "FortuneWheelButton", "wheel/wheel_icon", "Wheel", -252f);
        fortuneWheelButton.onClick += OnFortuneWheelButtonPressed;
        spinWheelUpdateIcon = Ui.Image(fortuneWheelButton, "SpinWheelUpdateIcon", "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f));
        spinWheelUpdateIcon.raycastTarget = false;
        Ui.Label(spinWheelUpdateIcon, "SpinWheelUpdateLabel", "!", Ui.Center, new Vector2(0f, 1f), new Vector2(36f, 30f), 22f, Rgba.White, bold: true);
        spinWheelUpdateIcon.SetActive(false);
        fastForwardButton = AddBarButton(leftBar, "FastForwardButton", "icon/fast_forward", "Boost", -378f);
        fastForwardButton.tooltip = "Fast forward: everything takes half the time";
        fastForwardButton.onClick += OnFastForwardButtonPressed;
        fastForwardClockIcon = Ui.Image(fastForwardButton, "FastForwardClockIcon", "icon/clock", Ui.TopRight, new Vector2(10f, 10f), new Vector2(42f, 42f));
        fastForwardClockIcon.raycastTarget = false;
        // Shown by UpdatePromotions while fast forward runs; the button itself stays visible
        // either way.
        fastForwardClockIcon.SetActive(false);
        mapMissionsBadge = Ui.Image(mapButton, "MapMissionsBadge", "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f));
        mapMissionsBadge.raycastTarget = false;
        mapMissionsLabel = Ui.Label(mapMissionsBadge, "MapMissionsLabel", "0", Ui.Center, new Vector2(0f, 1f), new Vector2(36f, 30f), 22f, Rgba.White, bold: true);
        mapMissionsBadge.SetActive(false);

        // On the map the way back stands level with the station's third bar button: higher up, in a
        // squarer window, it would cover the pin of the city's top right corner.
        var mapBar = Ui.Box(mapNode, "MapBar", Ui.TopRight, new Vector2(-16f, -356f), new Vector2(112f, 112f));
        // Built at the full 112 units like the bar buttons; the compact layout shrinks it through
        // localScale, so its icon and caption shrink with it.
        backToStationButton = Ui.IconButton(mapBar, "StationButton", "ui/button_blue", Ui.Top, Vector2.Zero, new Vector2(112f, 112f));
        backToStationButton.preserveAspect = false;
        backToStationButton.type = ImageType.Sliced;
        Ui.Image(backToStationButton, "StationButtonIcon", "icon/build", Ui.Center, new Vector2(0f, 12f), new Vector2(58f, 58f)).raycastTarget = false;
        var stationCaption = Ui.Label(backToStationButton, "StationButtonCaption", "Station", Ui.Bottom, new Vector2(0f, 10f), new Vector2(100f, 28f), 22f, Rgba.White, bold: true);
        stationCaption.outlineWidth = 1.5f;
        backToStationButton.onClick += OnBackToStationPressed;

        // A sibling of the default node rather than a child, because build mode hides the default
        // node and the bar has to stay visible then.
        buildHudNode = AddChild(StretchedBox("BuildHud"));
        // At the top, where the hidden balances were: the building below stays in full view.
        var buildBar = Ui.Image(buildHudNode, "BuildBar", "ui/panel", Ui.Top, new Vector2(0f, -18f), new Vector2(1000f, 110f), ImageType.Sliced);
        // The text ends at 30 + 720 = 750 of the bar's 1000 units and the cancel button starts at
        // 1000 - 24 - 200 = 776. A wider text box would run under the button, so long room names
        // wrap instead.
        buildDescriptionLabel = Ui.Label(buildBar, "BuildDescriptionLabel", "", Ui.Left, new Vector2(30f, 0f), new Vector2(720f, 86f), 26f, Rgba.White);
        buildDescriptionLabel.wrap = true;
        buildDescriptionLabel.alignment = TextAlignment.Left;
        cancelBuildButton = Ui.TextButton(buildBar, "CancelBuildButton", "ui/button_red", "Cancel", Ui.Right, new Vector2(-24f, 0f), new Vector2(200f, 76f), 28f);
        cancelBuildButton.onClick += OnCancelBuildButtonPressed;
        buildHudNode.SetActive(false);

        splashNode = AddChild(StretchedBox("Splash"));
        var splashBack = new UIImage("SplashBack", "ui/white") { color = Palette.Navy };
        splashBack.Stretch();
        splashNode.AddChild(splashBack);
        var title = Ui.Label(splashNode, "SplashTitle", "PRECINCT", Ui.Center, new Vector2(0f, 90f), new Vector2(700f, 120f), 96f, Palette.Gold, bold: true);
        title.outlineWidth = 3f;
        loadingBar = Ui.Box(splashNode, "LoadingBar", Ui.Center, new Vector2(0f, -60f), new Vector2(520f, 40f));
        Ui.Image(loadingBar, "LoadingBack", "ui/pill", Ui.Center, Vector2.Zero, new Vector2(520f, 40f), ImageType.Sliced);
        // The fill is 500 wide in a bar of 520, 10 units in from either end. SetProgress changes
        // its fillAmount and leaves the width alone.
        loadingFill = Ui.Image(loadingBar, "LoadingFill", "ui/white", Ui.Left, new Vector2(10f, 0f), new Vector2(500f, 18f), ImageType.Horizontal);
        loadingFill.color = Palette.Gold;
        loadingPercentageLabel = Ui.Label(splashNode, "LoadingPercentageLabel", "0%", Ui.Center, new Vector2(0f, -110f), new Vector2(200f, 40f), 28f, Rgba.White, bold: true);
        splashNode.SetActive(false);
    }

    /// <summary>
    /// Null until it is assigned after construction. Update checks for that and still does the
    /// layout; the button handlers and the On...Updated methods use it without a check.
    /// </summary>
    public GameController gameController = null!;

    public readonly UIObject defaultHudNode;
    public readonly UIObject buildHudNode;
    public readonly UIObject splashNode;
    public readonly UIObject buildingNode;
    public readonly UIObject mapNode;
    public readonly UIObject rightBar;
    public readonly UIObject leftBar;
    public readonly UILabel buildDescriptionLabel;
    public readonly UIButton cancelBuildButton;
    public readonly UILabel coinsLabel;
    public readonly UILabel diamondsLabel;
    public readonly UILabel energyLabel;
    public readonly UILabel staffLabel;
    public readonly UILabel experienceLabel;
    public readonly UILabel levelLabel;
    public readonly UIImage experienceCircle;
    public readonly UILabel loadingPercentageLabel;
    public readonly UIObject loadingBar;
    public readonly UIImage loadingFill;
    public readonly UIObject liveEventBox;
    public readonly UIButton liveEventButton;
    public readonly UIImage liveEventActiveIcon;
    public readonly UILabel liveEventTimeLabel;
    /// <summary>
    /// Kept as a field so Update can show and hide it together with the button: it hangs on the
    /// box, not on the button, and would otherwise stay behind.
    /// </summary>
    private readonly UIObject liveEventTimePill;
    /// <summary>
    /// Like the other screen fields set to null!, this is filled in after the constructor, while
    /// the readonly widgets exist from the start. Each screen must be assigned before the button or
    /// method that opens it is used.
    /// </summary>
    public Economy.LiveEventVC liveEventVc = null!;
    public Economy.LiveEventAnnouncementVC liveEventAnnouncementVc = null!;
    public readonly UIButton buildButton;
    public readonly UIButton staffButton;
    public readonly UIButton mapButton;
    public readonly UIButton inventoryButton;
    public readonly UIButton savesButton;
    public readonly UIButton settingsButton;

    /// <summary>Opens the account screen.</summary>
    public readonly UIButton accountButton;

    public Online.AccountVC accountVC = null!;
    public readonly UIButton fortuneWheelButton;
    public readonly UIImage spinWheelUpdateIcon;

    /// <summary>Marks on the diamonds and energy "+" while their shop's free video can be watched.</summary>
    public readonly UIImage gemsShopVideoIcon;
    public readonly UIImage energyShopVideoIcon;

    private static UIImage AddVideoBadge(UIButton shopButton, string name)
    {
        // The badge starts hidden, and Update decides in each frame whether it shows. Coins have
        // no such badge, so this is called for gems and energy alone.
        var badge = Ui.Image(shopButton, name, "ui/badge", Ui.TopRight, new Vector2(10f, 10f), new Vector2(28f, 28f));
        badge.raycastTarget = false;
        Ui.Label(badge, name + "Label", "!", Ui.Center, new Vector2(0f, 1f), new Vector2(26f, 24f), 18f, Rgba.White, bold: true);
        badge.SetActive(false);
        return badge;
    }
    public readonly UIButton dailyMissionsButton;
    public readonly UIImage dailyMissionsBadge;
    public readonly UILabel dailyMissionsLabel;
    public readonly UIImage mapMissionsBadge;
    public readonly UILabel mapMissionsLabel;
    public readonly UIButton backToStationButton;
    public readonly UIImage roomsRemainingBadge;
    public readonly UILabel roomsRemainingLabel;

    public GeneralDialogVC generalDialogVC = null!;

    /// <summary>The first start's choice: a new game, or an account's station.</summary>
    public Online.NewGameVC newGameVC = null!;
    public OverlayLayer overlayLayer = null!;
    public RushDialogVC rushDialogVC = null!;
    public BuildVC buildVC = null!;
    public BuildingDetailsVC buildingDetailsVc = null!;
    public Staff.StaffOverviewVC staffOverviewVC = null!;
    public Staff.HireMoreStaffVC hireMoreStaffVC = null!;
    public Staff.NewStaffUnlockedVC newStaffUnlockedVc = null!;
    public Missions.MissionStartVC missionStartVC = null!;
    public Missions.DailyMissionsVC dailyMissionsVc = null!;
    public Missions.InventoryVC inventoryVC = null!;
    public SavesVC savesVC = null!;
    public AwayReportVC awayReportVC = null!;
    public SettingsVC settingsVC = null!;
    public TermsVC termsVC = null!;
    public RateAppVC rateAppVC = null!;
    public Monetisation.RewardsVC rewardsVC = null!;
    public Monetisation.BuyGemsVC buyGemsVC = null!;
    public Monetisation.BuyEnergyVC buyEnergyVC = null!;
    public Monetisation.BuyMoneyVC buyMoneyVC = null!;
    public readonly UIButton buyGemsButton;
    public readonly UIButton buyEnergyButton;
    public readonly UIButton buyMoneyButton;
    public Monetisation.FortuneWheelVC fortuneWheelVC = null!;
    public Monetisation.LevelUpPromotionVC levelUpPromotionVC = null!;
    public Monetisation.FastForwardVC fastForwardVC = null!;
    public readonly UIObject levelUpPromotionBox;
    public readonly UIButton levelUpPromotionButton;
    public readonly UILabel levelUpPromotionTimeLabel;
    public readonly UIButton fastForwardButton;
    public readonly UIButton statisticsButton;
    public StatisticsVC statisticsVC = null!;
    public readonly UIImage fastForwardClockIcon;

    /// <summary>Where the rooms' status overlays live: over the building, under the HUD.</summary>
    public UIObject roomOverlayRoot = null!;

    private static UIObject StretchedBox(string name)
    {
        var box = new UIObject(name);
        box.Stretch();
        return box;
    }

    private UIButton AddBarButton(string name, string icon, string caption, float y) => AddBarButton(rightBar, name, icon, caption, y);

    /// <summary>
    /// The bar is a parameter so that both bars share one button shape. It is built at 112 units,
    /// the same as BarButtonSize; the layout code divides by that constant to get a scale, so the
    /// two must agree.
    /// </summary>
    private static UIButton AddBarButton(UIObject bar, string name, string icon, string caption, float y)
    {
        var button = Ui.IconButton(bar, name, "ui/button_blue", Ui.Top, new Vector2(0f, y), new Vector2(112f, 112f));
        button.preserveAspect = false;
        button.type = ImageType.Sliced;
        Ui.Image(button, name + "Icon", icon, Ui.Center, new Vector2(0f, 12f), new Vector2(58f, 58f)).raycastTarget = false;
        var label = Ui.Label(button, name + "Caption", caption, Ui.Bottom, new Vector2(0f, 10f), new Vector2(100f, 28f), 22f, Rgba.White, bold: true);
        label.outlineWidth = 1.5f;
        return button;
    }

    private UILabel AddBalance(string name, string icon, Vector2 rightOffset)
    {
        // The name is a prefix: "Coins" gives CoinsPill, CoinsIcon, CoinsLabel and CoinsEffect.
        // OnStart finds the pill and the icon by these names to set their tooltips.
        var pill = Ui.Image(defaultHudNode, name + "Pill", "ui/pill", Ui.TopRight, rightOffset, new Vector2(200f, 48f), ImageType.Sliced);
        var iconImage = Ui.Image(pill, name + "Icon", icon, Ui.Left, new Vector2(-22f, 0f), new Vector2(60f, 60f));
        iconImage.raycastTarget = false;
        var label = Ui.Label(pill, name + "Label", "0", Ui.Right, new Vector2(-18f, 1f), new Vector2(140f, 40f), 28f, Rgba.White, TextAlignment.Center, bold: true);
        // The burst is a child of the icon, so it moves with the pill when the layout shifts it.
        // Its place in the list follows the order in which the balances are added.
        var effect = iconImage.AddChild(new BalanceEffect(name + "Effect", icon));
        effects.Add(effect);
        return label;
    }

    /// <summary>The "+" at the right end of a balance pill; the balance's figure moves left to make room.</summary>
    private static UIButton AddShopButton(UILabel balanceLabel, string name, string tooltip)
    {
        var pill = (UIObject)balanceLabel.parent!;
        // The "+" takes 4 + 44 = 48 units at the pill's right end, so the figure ends at 52. Its
        // width of 116 equals what SetBalance computes for a full pill, 200 - 84; SetBalance
        // changes the width later but keeps this X position.
        balanceLabel.anchoredPosition = new Vector2(-52f, 1f);
        balanceLabel.sizeDelta = new Vector2(116f, 40f);
        var button = Ui.IconButton(pill, name, "shop/plus", Ui.Right, new Vector2(-4f, 0f), new Vector2(44f, 44f));
        button.tooltip = tooltip;
        return button;
    }

    /// <summary>
    /// A field initializer runs before the constructor body, so the list is ready for AddBalance
    /// although it is declared below the constructor.
    /// </summary>
    private readonly List<BalanceEffect> effects = new();

    /// <summary>The collect and spend bursts of coins (0), diamonds (1) and energy (2), and the experience burst (3).</summary>
    public IReadOnlyList<BalanceEffect> Effects => effects;

    // ----- modes -----

    public void SwitchToSplashMode()
    {
        // Each mode method sets all three nodes, including those that are probably hidden already,
        // so a switch gives the same result from whatever mode came before. A new top-level node
        // would need a line in each of them.
        defaultHudNode.SetActive(false);
        buildHudNode.SetActive(false);
        splashNode.SetActive(true);
    }

    public void SwitchToDefaultMode()
    {
        defaultHudNode.SetActive(true);
        buildHudNode.SetActive(false);
        splashNode.SetActive(false);
    }

    public void SwitchToBuildMode(Room room)
    {
        defaultHudNode.SetActive(false);
        buildHudNode.SetActive(true);
        splashNode.SetActive(false);
        // The text is built once, on entering the mode; the room's name is not followed
        // afterwards.
        buildDescriptionLabel.text = "Select a highlighted empty room where you want to build the " + room.name + ".";
    }

    /// <summary>
    /// Uses the same bar and cancel button as build mode and differs from it in the instruction
    /// text alone.
    /// </summary>
    public void SwitchToMoveMode(Room room)
    {
        defaultHudNode.SetActive(false);
        buildHudNode.SetActive(true);
        splashNode.SetActive(false);
        buildDescriptionLabel.text = "Select a highlighted room where you want to move the " + room.name + " to.";
    }

    public void SetProgress(float progress)
    {
        // Expects a fraction from 0 to 1 and does not clamp it. The percentage is rounded to the
        // nearest whole number, with halves going to the even one: 0.125 gives 12.5 and shows
        // "12%", 0.375 gives 37.5 and shows "38%".
        loadingPercentageLabel.text = ((int)MathF.Round(progress * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
        loadingFill.fillAmount = progress;
    }

    /// <summary>
    /// Covers the bar's background and fill. The percentage label hangs on the splash node, not on
    /// the bar, so it is not hidden by this.
    /// </summary>
    public void SetProgressEnabled(bool enabled) => loadingBar.SetActive(enabled);

    /// <summary>
    /// The bar serves moving a room as well as building one, so this handler runs for a cancelled
    /// move too. It leaves the mode through the controller rather than calling the HUD's own
    /// switch.
    /// </summary>
    private void OnCancelBuildButtonPressed()
    {
        gameController.analyticsController.Track("BuildScreenBuildCanceled");
        gameController.SwitchToDefaultMode(true);
    }

    // ----- screens -----

    public void OpenBuildingDetails(Room room) => buildingDetailsVc.ShowFor(gameController, room);

    public void OpenBuildScreen() => buildVC.ShowAll();

    private void OnBuildButtonPressed() => OpenBuildScreen();

    /// <summary>
    /// The mode is one of InventoryVC's own values and is passed on unchanged; the left bar's
    /// button asks for BrowseMode.
    /// </summary>
    public void OpenInventory(int mode) => inventoryVC.ShowIn(mode);

    private void OnInventoryButtonPressed() => OpenInventory(Missions.InventoryVC.BrowseMode);

    private void OnSavesButtonPressed() => savesVC.Open();

    private void OnStatisticsButtonPressed() => statisticsVC.Open();

    private void OnSettingsButtonPressed() => settingsVC.Open();

    private void OnFortuneWheelButtonPressed() => fortuneWheelVC.Open();

    private void OnLiveEventButtonPressed() => Economy.LiveEventScreen.ShowCurrent(gameController);

    private void OnLevelUpPromotionButtonPressed() => levelUpPromotionVC.Open();

    private void OnFastForwardButtonPressed() => fastForwardVC.Open();

    /// <summary>
    /// The string object last given to the offer's time label, compared by reference in
    /// UpdatePromotions.
    /// </summary>
    private string? shownOfferTime;

    /// <summary>The offer button while the level-up offer runs, with its time left; the clock badge while fast forward runs.</summary>
    private void UpdatePromotions()
    {
        var promotions = gameController.promotionsController;
        bool offer = promotions.IsLevelUpDiscountAvailable();
        // Runs every frame, so SetActive is called just when the state differs. Switching the box
        // takes the button and its time pill along, since both are its children.
        if (levelUpPromotionBox.activeSelf != offer)
        {
            levelUpPromotionBox.SetActive(offer);
        }

        if (offer)
        {
            string time = NumUtil.FormatRemainingTime(TimeUtil.GetTimeRemaining(promotions.levelUpPromotionExpireTime));
            // Compares the objects, not the characters: the label is left alone while the
            // formatter returns the same string object, and a new object is written even if its
            // text is equal. Shown time is therefore right in both cases.
            if (!ReferenceEquals(time, shownOfferTime))
            {
                shownOfferTime = time;
                levelUpPromotionTimeLabel.text = time;
            }
        }

        bool fastForward = promotions.IsFastForwardActive();
        if (fastForwardClockIcon.activeSelf != fastForward)
        {
            fastForwardClockIcon.SetActive(fastForward);
        }
    }

    private string? shownEventTime;

    // The left bar stacks its buttons under the live-event box, top down, in as many columns as
    // it takes to stay clear of the street: the overview of the station keeps the street and its
    // outside lots in the lowest 170 units of the canvas, so a wide window, which is short in
    // canvas units, gets a second column beside the first rather than a button over the bus stop.
    private const float LeftBarTop = 252f;
    /// <summary>
    /// Counted from the bottom in HUD units, that is, after the canvas has been divided by
    /// HudScale.
    /// </summary>
    private const float StreetClearance = 170f;
    /// <summary>
    /// Also the size the buttons are built at. A compact button is drawn at 96 / 112, about 0.86 of
    /// it, through localScale, so its icon, caption and badge shrink in proportion.
    /// </summary>
    private const float BarButtonSize = 112f;
    /// <summary>
    /// Leaves 14 units between two buttons in a column (126 - 112); the columns stand closer, with
    /// 4 units between them (116 - 112).
    /// </summary>
    private const float BarRowPitch = 126f;
    private const float BarColumnPitch = 116f;

    /// <summary>
    /// The time pills are 104 wide under boxes of 96, so they stand out 4 units on either side. A
    /// pitch of 108 keeps 4 units between the two pills; a smaller one would bring them together.
    /// </summary>
    private const float TopRowPitch = 108f;
    /// <summary>
    /// With the left margin and one pitch this puts the right end of the offer box at 16 + 108 + 96
    /// = 220.
    /// </summary>
    private const float TopBoxWidth = 96f;

    /// <summary>How far the live-event and offer boxes under the level ring reach in from the window's left at 100 %, in canvas units.</summary>
    public const float LeftBoxesReach = 16f + TopRowPitch + TopBoxWidth;

    /// <summary>
    /// Runs every frame, unlike ArrangeForCanvas, because the result also depends on which buttons
    /// are active, and that can change without a resize. It reads compact and the default node's
    /// size, both set by ArrangeForCanvas, so it has to run after it.
    /// </summary>
    private void ArrangeLeftBar()
    {
        float pitch = compact ? CompactRowPitch : BarRowPitch;
        float columnPitch = compact ? CompactColumnPitch : BarColumnPitch;
        float size = compact ? CompactButtonSize : BarButtonSize;
        // Hidden buttons are left out of the count and of the placing below, so they leave no gap
        // in the bar.
        int count = 0;
        for (int i = 0; i < leftBar.ChildCount; i++)
        {
            if (leftBar.GetChild(i) is UIButton { activeSelf: true })
            {
                count++;
            }
        }

        // The last row needs no gap below it, so one gap (pitch - size) is added before dividing.
        // At a height of 660 the full layout has 660 - 252 - 170 + 14 = 252 units, exactly two
        // rows of 126; without the added gap it would get one.
        float room = defaultHudNode.RectSize.Y - LeftBarTop - StreetClearance + (pitch - size);
        // The cast drops the fraction, and a canvas too short for even one row gives 0 or less.
        // The minimum of 1 then keeps the divisions below valid, at the price of a row that
        // reaches into the street's part.
        int maxRows = Math.Max(1, (int)(room / pitch));
        // Both divisions round up. The rows are worked out again from the columns to even them
        // out: five buttons with room for four rows need two columns, and then stand three and two
        // rather than four and one. With no active button both stay at 1.
        int columns = Math.Max(1, (count + maxRows - 1) / maxRows);
        int rows = Math.Max(1, (count + columns - 1) / columns);
        int k = 0;
        for (int i = 0; i < leftBar.ChildCount; i++)
        {
            if (leftBar.GetChild(i) is UIButton { activeSelf: true } button)
            {
                // The buttons were built anchored to the bar's top centre. Moving anchor and pivot
                // to the top left lets the offsets count from the bar's left edge, whatever its
                // width.
                button.anchorMin = button.anchorMax = button.pivot = Ui.TopLeft;
                // Fills a column from the top before starting the next; k / rows is an integer
                // division. With two rows, the button with k = 3 goes to column 1, row 1.
                button.anchoredPosition = new Vector2(k / rows * columnPitch, -(k % rows) * pitch);
                button.localScale = new Vector3(size / BarButtonSize, size / BarButtonSize, 1f);
                k++;
            }
        }

        leftBar.sizeDelta = new Vector2((columns - 1) * columnPitch + size, (rows - 1) * pitch + size);
    }

    /// <summary>The live-event button follows the calendar: shown for a running event (with its mark) or an announced one.</summary>
    protected override void Update()
    {
        // Comes before the controller check so the HUD fits the window even while no game is
        // attached.
        ArrangeForCanvas();
        ArrangeLeftBar();
        if (gameController is null)
        {
            return;
        }

        var wheel = gameController.fortuneWheelController;
        // One mark for two reasons: a spin is available, or a video is. Polled here because
        // nothing in the HUD is told when either becomes true.
        spinWheelUpdateIcon.SetActive(wheel.IsSpinAvailable() || wheel.IsVideoAvailable());
        var ads = gameController.adController;
        // Both shops ask the same question but pass their own time of the last video, so watching
        // one in the gems shop does not by itself clear the energy shop's mark.
        gemsShopVideoIcon.SetActive(ads.IsShopVideoAvailable(ads.lastShopRewardedVideoAdShown));
        energyShopVideoIcon.SetActive(ads.IsShopVideoAvailable(ads.lastEnergyShopRewardedVideoAdShown));
        UpdatePromotions();

        var events = gameController.liveEventsController;
        var entry = events.GetCurrentLiveEvent();
        // Noted before the next line may fill entry with an announced event; afterwards a running
        // and an announced event could no longer be told apart.
        bool running = entry is not null;
        entry ??= events.GetUpcomingLiveEvent();
        // An event without a configuration counts as no event: there would be no sprite for the
        // button, so it is hidden along with its time.
        var config = entry is null ? null : events.GetLiveEventConfig(entry.configId);
        bool shown = config is not null;
        liveEventButton.SetActive(shown);
        liveEventTimePill.SetActive(shown);
        if (!shown)
        {
            return;
        }

        // Set again in every frame, so when one event follows another the button takes the new
        // picture without having been hidden in between.
        liveEventButton.Sprite = config!.activationButtonSprite;
        liveEventActiveIcon.SetActive(running);
        // The label counts with the running event's remaining time, or with the announced event's
        // time when none is running yet.
        string time = running ? events.GetLiveEventRemainingTimeString() : events.GetUpcomingLiveEventTimeString();
        if (!ReferenceEquals(time, shownEventTime))
        {
            shownEventTime = time;
            liveEventTimeLabel.text = time;
        }
    }

    private void OnMapButtonPressed() => gameController.SwitchToMap();

    private void OnBackToStationPressed() => gameController.SwitchBackFromMap();

    private void OnStaffButtonPressed() => staffOverviewVC.ShowRoster();

    /// <summary>
    /// Opens the shop of a currency as the not-enough dialogs name it ("Gems", "Coins", "Energy"),
    /// over whatever screen is open, so buying there leads back to it.
    /// </summary>
    public void OpenShop(string currencyName)
    {
        // The names are matched exactly, including case, and are the ones the currency dialogs
        // pass on from their message text ("Gems", not "Diamonds"). Any other name opens nothing
        // and raises no error, so renaming a currency in a dialog must be followed here.
        UI.ViewController? shop = currencyName switch
        {
            "Gems" => buyGemsVC,
            "Coins" => buyMoneyVC,
            "Energy" => buyEnergyVC,
            _ => null,
        };
        if (shop is not null)
        {
            gameController.navigationController.PresentViewController(shop);
        }
    }

    // ----- updates -----

    public void OnCurrencyUpdated(Currency? currency, int amount)
    {
        // The three balances are read afresh whatever currency was passed, so a call with null and
        // 0 works as a plain refresh without a burst.
        var wallet = gameController.walletController;
        int coins = wallet.GetBalance(Currency.CoinsId);
        int diamonds = wallet.GetBalance(Currency.DiamondsId);
        var energy = wallet.GetCurrency(Currency.EnergyId);
        if (coins != shownCoins)
        {
            shownCoins = coins;
            coinsLabel.text = NumUtil.Format(coins);
        }

        if (diamonds != shownDiamonds)
        {
            shownDiamonds = diamonds;
            diamondsLabel.text = NumUtil.Format(diamonds);
        }

        ShowEnergy(energy);
        // The id doubles as the index into effects, and the range check keeps the experience burst
        // at index 3 and other currencies out. A positive amount plays the burst as a gain, a
        // negative one as a spend.
        if (currency is not null && amount != 0 && currency.id is >= 0 and <= 2)
        {
            effects[currency.id].Play(amount > 0);
        }
    }

    public void OnMaxEnergyAmountUpdated() => ShowEnergy(gameController.walletController.GetCurrency(Currency.EnergyId));

    /// <summary>
    /// Shared by the two callers because the label holds two figures: a higher maximum must rewrite
    /// it even if the balance stays the same.
    /// </summary>
    private void ShowEnergy(Currency energy)
    {
        if (energy.balance != shownEnergy || energy.maxBalance != shownEnergyMax)
        {
            shownEnergy = energy.balance;
            shownEnergyMax = energy.maxBalance;
            energyLabel.text = NumUtil.Format(energy.balance) + "/" + NumUtil.Format(energy.maxBalance);
        }
    }

    public void OnExperienceUpdated(int amount)
    {
        var progress = gameController.progressController;
        // The requirement is compared as well as the level and the experience, since it is part of
        // the label and of the ring's fill.
        int required = progress.GetCurrentLevel().experienceRequired;
        if (progress.level != shownLevel || progress.experience != shownXp || required != shownXpRequired)
        {
            shownLevel = progress.level;
            shownXp = progress.experience;
            shownXpRequired = required;
            // At the highest level there is no next one to count towards, so the words replace the
            // figures.
            experienceLabel.text = progress.level == progress.GetMaxLevel()
                ? "Max level"
                : NumUtil.Format(progress.experience) + "/" + NumUtil.Format(required) + "xp";
            levelLabel.text = progress.level.ToString(CultureInfo.InvariantCulture);
            experienceCircle.fillAmount = progress.GetLevelProgress();
        }

        // Outside the change check and limited to gains: a refresh with 0 updates the labels
        // without playing the burst.
        if (amount > 0)
        {
            effects[3].Play(true);
        }
    }

    public void OnStaffAmountUpdated()
    {
        // Either figure can change alone, hiring the first and a higher limit the second, so both
        // are compared. Three staff with a limit of six reads "3/6".
        int n = gameController.staffController.GetNumUnlockedStaff();
        int max = gameController.balanceController.GetMaxStaffMembers();
        if (n != shownStaff || max != shownStaffMax)
        {
            shownStaff = n;
            shownStaffMax = max;
            staffLabel.text = n.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
    }

    private int shownMapMissions = int.MinValue;

    public void OnMapMissionsUpdated()
    {
        int n = gameController.missionController.GetImportantMissionsCount();
        mapMissionsBadge.SetActive(n > 0);
        if (n != shownMapMissions)
        {
            shownMapMissions = n;
            mapMissionsLabel.text = n.ToString(CultureInfo.InvariantCulture);
        }

        // Called even when n is unchanged, because the tooltip also depends on whether results are
        // waiting. If two missions waiting to start become two to collect, n stays 2 but the text
        // must change; the method has its own check against needless rewriting.
        NameMapMissionsBadge(n);
    }

    private int shownDailyMissions = int.MinValue;

    public void OnDailyMissionsUpdated()
    {
        // The badge shows the sum of daily goals and cold cases, while its tooltip names them
        // separately.
        int n = gameController.dailyMissionsController.GetImportantMissionsCount() + gameController.idleMissionController.GetImportantMissionsCount();
        dailyMissionsBadge.SetActive(n > 0);
        if (n != shownDailyMissions)
        {
            shownDailyMissions = n;
            dailyMissionsLabel.text = n.ToString(CultureInfo.InvariantCulture);
        }

        // Outside the check above for the same total can hide a new mix: one goal claimed while
        // one cold case becomes ready leaves n at 1, yet the tooltip has to change.
        NameDailyMissionsBadge();
    }

    private void OnDailyMissionsButtonPressed() => gameController.navigationController.PresentViewController(dailyMissionsVc);

    private int shownBuildable = int.MinValue;

    public void OnBuildingsAmountUpdated()
    {
        int n = gameController.roomsController.GetBuidableRoomsAmount();
        roomsRemainingBadge.SetActive(n > 0);
        if (n != shownBuildable)
        {
            shownBuildable = n;
            roomsRemainingLabel.text = n.ToString(CultureInfo.InvariantCulture);
            // This tooltip depends on n alone, so unlike the mission badges' it can sit inside the
            // check.
            roomsRemainingBadge.tooltip = RoomsToBuildTooltip(n);
        }
    }
}

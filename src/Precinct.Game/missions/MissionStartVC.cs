/*
 * Shows one mission for preparation or, once it runs, for rushing. Setup copies the mission's
 * officers and item into this screen's own fields; the pickers and remove buttons change those
 * fields and call Refresh, which redraws everything from them. Nothing reaches the mission until
 * OnStartButtonPressed hands the chosen ids to the mission controller. Between refreshes, Update
 * keeps the countdown, rush price and arrows current, and closes the screen when the time runs
 * out. The game controller must be set before Setup is called.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Staff;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>A mission up close: its officers, item, strength and cost, and the start or rush button.</summary>
public sealed class MissionStartVC : ViewController
{
    public const float PanelWidth = 1060f;
    public const float PanelHeight = 640f;

    /// <summary>
    /// The body is 1024 wide: a card row of 660, a right column of 316 and margins of 16 at both
    /// sides leave 16 between the two. Changing one of these widths means changing the others.
    /// </summary>
    private const float BodyWidth = PanelWidth - 36f;
    private const float BodyHeight = PanelHeight - 100f;

    private const string StartSprite = "ui/button_green";
    private const string RushSprite = "ui/button_blue";
    private const string DisabledSprite = "ui/button_grey";

    private static readonly Rgba BodyTint = new(0.8f, 0.86f, 0.95f, 1f);

    private readonly MissionStartSlot[] slots = new MissionStartSlot[2];
    /// <summary>
    /// One reused list that carries the two chosen ids to the mission controller, -1 for an empty
    /// slot. GetTeamStrength and OnStartButtonPressed both overwrite it just before use, so its
    /// contents hold only until the next of those calls.
    /// </summary>
    private readonly List<int> startIds = new() { -1, -1 };
    private readonly Action<bool> onRushClosed;

    // What the per-frame labels show now, so a frame rewrites them only when the value changed.
    private long shownRemaining = long.MinValue;
    /// <summary>
    /// The smallest values serve as "nothing shown yet": a remaining time that reaches the
    /// comparison is zero or more, so it cannot equal its marker and the first pass writes the
    /// label.
    /// </summary>
    private int shownRushPrice = int.MinValue;

    /// <summary>
    /// Builds the whole tree once, with placeholder texts and sprites. It does not touch the game
    /// controller, which is still null here; whatever depends on a mission is filled in by Refresh.
    /// </summary>
    public MissionStartVC()
        : base("MissionStartVC", "MissionStart")
    {
        // The method is turned into a delegate once and kept, so opening the rush dialog again
        // does not allocate a new one.
        onRushClosed = OnRushClosed;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        titleLabel = Ui.Label(panel, "TitleLabel", "", Ui.Top, new Vector2(0f, -14f), new Vector2(760f, 54f), 38f, Rgba.White, bold: true);
        titleLabel.outlineWidth = 2f;
        AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);

        prevButton = Ui.SideArrowButton(this, "PrevButton", -1, PanelWidth);
        prevButton.onClick += OnPrevButtonPressed;
        nextButton = Ui.SideArrowButton(this, "NextButton", 1, PanelWidth);
        nextButton.onClick += OnNextButtonPressed;

        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(BodyWidth, BodyHeight), ImageType.Sliced);
        body.color = BodyTint;

        // The case in words, and how long it waits or runs.
        var descriptionBox = Ui.Decor(body, "DescriptionBox", "ui/panel", Ui.TopLeft, new Vector2(16f, -14f), new Vector2(660f, 112f), ImageType.Sliced);
        descriptionLabel = Ui.Label(descriptionBox, "DescriptionLabel", "", Ui.Center, Vector2.Zero, new Vector2(624f, 92f), 24f, Rgba.White, TextAlignment.Left);
        descriptionLabel.wrap = true;
        descriptionLabel.minFontSize = 14f;

        var timesBox = Ui.Decor(body, "TimesBox", "ui/panel_body", Ui.TopRight, new Vector2(-16f, -14f), new Vector2(316f, 112f), ImageType.Sliced);
        expireLabelStatic = Ui.Label(timesBox, "ExpireLabelStatic", "Expires in:", Ui.TopLeft, new Vector2(16f, -12f), new Vector2(150f, 40f), 24f, Palette.Ink, TextAlignment.Left, bold: true);
        expireLabel = Ui.Label(timesBox, "ExpireLabel", "", Ui.TopRight, new Vector2(-16f, -12f), new Vector2(130f, 40f), 28f, Palette.RedInk, TextAlignment.Right, bold: true);
        Ui.Label(timesBox, "DurationLabelStatic", "Duration:", Ui.BottomLeft, new Vector2(16f, 12f), new Vector2(150f, 40f), 24f, Palette.Ink, TextAlignment.Left, bold: true);
        durationLabel = Ui.Label(timesBox, "DurationLabel", "", Ui.BottomRight, new Vector2(-16f, 12f), new Vector2(130f, 40f), 28f, Palette.Ink, TextAlignment.Right, bold: true);

        // The officer slots and the item slot.
        var cards = Ui.Box(body, "Cards", Ui.TopLeft, new Vector2(16f, -140f), new Vector2(660f, MissionStartSlot.Height));
        for (int i = 0; i < 2; i++)
        {
            // Each pass needs its own copy for the handlers below. They would otherwise share the
            // loop variable, which is 2 after the loop, and both cards would report slot 2.
            int slot = i;
            var cell = slots[i] = cards.AddChild(new MissionStartSlot(i));
            Ui.Place(cell, Ui.Left, new Vector2(i * (MissionStartSlot.Width + 12f), 0f), new Vector2(MissionStartSlot.Width, MissionStartSlot.Height));
            cell.button.onClick += () => OnStaffClicked(slot);
            cell.removeButton.onClick += () => OnStaffRemoveButtonPressed(slot);
        }

        // These fields name the same objects as the slots array, so a change through either is
        // seen through both.
        slot0Button = slots[0].button;
        slot1Button = slots[1].button;
        staff0Node = slots[0];
        staff1Node = slots[1];
        slot0RemoveButton = slots[0].removeButton;
        slot1RemoveButton = slots[1].removeButton;

        // Starts after two cards, at 2 * (224 + 12) = 472, and with its width of 188 ends at 660,
        // the width of the row. Refresh moves it left when the mission needs one officer.
        itemCell = Ui.Box(cards, "ItemCell", Ui.Left, new Vector2(2f * (MissionStartSlot.Width + 12f), 0f), new Vector2(188f, MissionStartSlot.Height));
        itemButton = new UIButton("ItemButton", "ui/panel_body") { type = ImageType.Sliced };
        itemButton.Stretch();
        itemCell.AddChild(itemButton);
        itemButton.onClick += OnItemClicked;
        Ui.Label(itemButton, "ItemLabelStatic", "Item", Ui.Top, new Vector2(0f, -10f), new Vector2(130f, 34f), 24f, Palette.Ink, bold: true);
        // Reading itemSelectBg here works because field initialisers run before the constructor
        // body, although the field is declared further down. The same holds for the win chance
        // colour used below.
        itemSlotImage = Ui.Decor(itemButton, "ItemSlotImage", itemSelectBg, Ui.Top, new Vector2(0f, -56f), new Vector2(140f, 140f));
        itemBackground = Ui.Decor(itemSlotImage, "ItemBackground", "ui/ring_back", Ui.Center, Vector2.Zero, new Vector2(126f, 126f));
        itemPlus = Ui.Label(itemSlotImage, "ItemPlus", "+", Ui.Center, new Vector2(0f, 4f), new Vector2(100f, 100f), 72f, Palette.Ink.WithAlpha(0.35f), bold: true);
        itemImage = Ui.Decor(itemSlotImage, "ItemImage", "item/flashlight", Ui.Center, Vector2.Zero, new Vector2(100f, 100f), preserveAspect: true);
        itemHint = Ui.Label(itemButton, "ItemHint", "Tap to add", Ui.Top, new Vector2(0f, -222f), new Vector2(160f, 40f), 22f, Palette.Ink);
        var power = Ui.Decor(itemButton, "ItemStrengthPill", "ui/pill", Ui.Bottom, new Vector2(0f, 26f), new Vector2(160f, 50f), ImageType.Sliced);
        power.color = Palette.PoliceBlue;
        power.tooltip = "Item power";
        Ui.Label(power, "ItemStrengthStatic", "Power", Ui.Left, new Vector2(14f, 1f), new Vector2(76f, 34f), 22f, Rgba.White, TextAlignment.Left, bold: true);
        itemStrength = Ui.Label(power, "ItemStrength", "-", Ui.Right, new Vector2(-14f, 1f), new Vector2(50f, 36f), 28f, Palette.Gold, bold: true);
        itemRemoveButton = Ui.IconButton(itemButton, "ItemRemoveButton", "ui/button_close", Ui.TopRight, new Vector2(20f, 20f), new Vector2(52f, 52f));
        itemRemoveButton.onClick += OnItemRemoveButtonPressed;

        // The opponent and the two strengths.
        var versusBox = Ui.Decor(body, "VersusBox", "ui/panel", Ui.TopRight, new Vector2(-16f, -140f), new Vector2(316f, 228f), ImageType.Sliced);
        missionEnemyIcon = Ui.Decor(versusBox, "MissionEnemyIcon", "opponent/1", Ui.Top, new Vector2(0f, -12f), new Vector2(132f, 132f), preserveAspect: true);
        Ui.Label(versusBox, "TeamStrengthStatic", "Team", Ui.BottomLeft, new Vector2(14f, 52f), new Vector2(110f, 28f), 20f, Palette.Sky, bold: true);
        Ui.Label(versusBox, "MissionStrengthStatic", "Crime", Ui.BottomRight, new Vector2(-14f, 52f), new Vector2(110f, 28f), 20f, Palette.Sky, bold: true);
        teamStrengthLabel = Ui.Label(versusBox, "TeamStrengthLabel", "0", Ui.BottomLeft, new Vector2(14f, 10f), new Vector2(110f, 44f), 36f, highWinChanceColor, bold: true);
        teamStrengthLabel.outlineWidth = 1.5f;
        versusLabel = Ui.Label(versusBox, "VersusLabel", "vs", Ui.Bottom, new Vector2(0f, 14f), new Vector2(60f, 36f), 26f, Rgba.White, bold: true);
        missionStrengthLabel = Ui.Label(versusBox, "MissionStrengthLabel", "0", Ui.BottomRight, new Vector2(-14f, 10f), new Vector2(110f, 44f), 36f, Rgba.White, bold: true);
        missionStrengthLabel.outlineWidth = 1.5f;
        teamStrengthLabel.tooltip = "Team strength: the officers' skills and the item's power";

        // The team's chance in a shape and a word beside the opponent, as well as in the number's colour.
        strengthVerdictIcon = Ui.Decor(versusBox, "StrengthVerdictIcon", StrongSprite, Ui.TopLeft, new Vector2(24f, -22f), new Vector2(48f, 48f), preserveAspect: true);
        strengthVerdictLabel = Ui.Label(versusBox, "StrengthVerdictLabel", StrongText, Ui.TopLeft, new Vector2(6f, -74f), new Vector2(84f, 30f), 20f, highWinChanceColor, bold: true);
        strengthVerdictLabel.minFontSize = 14f;
        strengthVerdictIcon.tooltip = strengthVerdictLabel.tooltip = "The team against the crime";
        missionStrengthLabel.tooltip = MapPin.StrengthTooltip;

        // The cost, the rush price while running, and the button.
        var costPill = Ui.Decor(body, "EnergyCostPill", "ui/pill", Ui.BottomRight, new Vector2(-16f, 108f), new Vector2(150f, 56f), ImageType.Sliced);
        energyCostStatic = Ui.Label(body, "EnergyCostStatic", "Cost:", Ui.BottomRight, new Vector2(-174f, 114f), new Vector2(90f, 44f), 24f, Palette.Ink, TextAlignment.Right, bold: true);
        energyCostImage = Ui.Decor(costPill, "EnergyCostImage", "icon/energy", Ui.Left, new Vector2(-4f, 0f), new Vector2(56f, 56f), preserveAspect: true);
        energyCostLabel = Ui.Label(costPill, "EnergyCostLabel", "0", Ui.Right, new Vector2(-14f, 1f), new Vector2(80f, 42f), 30f, Rgba.White, bold: true);
        energyCostLabel.minFontSize = 20f;

        // Sits on exactly the same spot as the energy cost pill, as the two captions beside them
        // do. Refresh shows one pair or the other, depending on whether the mission is waiting.
        rushPricePanel = Ui.Decor(body, "RushPricePill", "ui/pill", Ui.BottomRight, new Vector2(-16f, 108f), new Vector2(150f, 56f), ImageType.Sliced);
        var diamond = Ui.Decor(rushPricePanel, "RushPriceIcon", "icon/diamonds", Ui.Left, new Vector2(-4f, 0f), new Vector2(56f, 56f), preserveAspect: true);
        rushPriceIcon = diamond;
        rushPriceLabel = Ui.Label(rushPricePanel, "RushPriceLabel", "0", Ui.Right, new Vector2(-14f, 1f), new Vector2(80f, 42f), 30f, Rgba.White, bold: true);
        rushPriceStatic = Ui.Label(body, "RushPriceStatic", "Rush:", Ui.BottomRight, new Vector2(-174f, 114f), new Vector2(90f, 44f), 24f, Palette.Ink, TextAlignment.Right, bold: true);

        startButton = Ui.TextButton(body, "StartButton", StartSprite, "Start Mission", Ui.BottomRight, new Vector2(-16f, 18f), new Vector2(316f, 82f), 32f);
        // Relies on the caption being the button's first child; the cast throws while the screen
        // is built if another kind of node comes first.
        startButtonLabel = (UILabel)startButton.GetChild(0);
        // A start plays the mission-start sound instead of the click; the other branches click themselves.
        startButton.playsClickSound = false;
        startButton.onClick += OnStartButtonPressed;
    }

    /// <summary>
    /// Has to be assigned before a mission is set: the template lookup and every redraw of a
    /// mission go through it.
    /// </summary>
    public GameController gameController = null!;

    /// <summary>
    /// Null until Setup. The redraw, the countdown and the actions that need a mission return early
    /// while it is null.
    /// </summary>
    public Mission? mission;

    public readonly UILabel titleLabel, descriptionLabel;
    public readonly UILabel expireLabelStatic, expireLabel;
    public readonly UILabel durationLabel;
    public readonly UILabel energyCostStatic, energyCostLabel;
    public readonly UIImage energyCostImage;
    public readonly UIButton startButton;
    public readonly UILabel startButtonLabel;
    public readonly UIImage rushPricePanel;
    private readonly UIImage rushPriceIcon;
    public readonly UILabel rushPriceStatic, rushPriceLabel;
    public readonly UIButton prevButton, nextButton;

    /// <summary>
    /// Refilled in place by RefreshSlot from the slot room and handed to the staff list by
    /// OnStaffClicked. When a mission needs one officer the second list keeps its old content,
    /// which is not read because OnStaffClicked rejects that slot.
    /// </summary>
    public List<int> importantStatIdsSlot0 = new();
    public List<int> importantStatIdsSlot1 = new();
    public readonly UIButton slot0Button, slot1Button;
    /// <summary>
    /// The officer chosen on this screen, -1 for none. It is a working copy: changing it does not
    /// change the mission.
    /// </summary>
    public int slot0staffId = -1;
    public int slot1staffId = -1;
    public readonly UIObject staff0Node, staff1Node;
    public readonly UIButton slot0RemoveButton, slot1RemoveButton;

    /// <summary>
    /// The chosen item's id, -1 for none; like the officer ids it is a working copy that is passed
    /// on at the start.
    /// </summary>
    public int itemId = -1;
    public readonly UIObject itemCell;
    public readonly UIButton itemButton;
    public readonly UIImage itemSlotImage;
    public readonly UIImage itemImage;
    public readonly UIImage itemBackground;
    public readonly UILabel itemStrength;
    public readonly UILabel itemHint;
    public readonly UILabel itemPlus;
    public readonly UIButton itemRemoveButton;

    /// <summary>The item slot's picture while it is empty and while it holds an item.</summary>
    public string itemSelectBg = "ui/ring_back";
    public string itemSelectedBg = "ui/ring";

    public Rgba itemBackgroundColor = Rgba.FromRgb(0xFFF3C4);

    public readonly UILabel teamStrengthLabel, versusLabel, missionStrengthLabel;
    public readonly UIImage missionEnemyIcon;

    public const string StrongText = "Strong", CloseText = "Close", WeakText = "Weak";
    public const string StrongSprite = "mark/strength_strong", CloseSprite = "mark/strength_close", WeakSprite = "mark/strength_weak";

    /// <summary>The team's chance beside the opponent: an arrow up, level bars or an arrow down, with its word.</summary>
    public readonly UIImage strengthVerdictIcon;
    public readonly UILabel strengthVerdictLabel;

    public Rgba highWinChanceColor = Palette.Green;
    public Rgba mediumWinChanceColor = Rgba.FromRgb(0xF2A93B);
    // A lighter red than the palette's: the strength sits on navy, where the palette red is too dark to read.
    public Rgba lowWinChanceColor = Rgba.FromRgb(0xFF6B70);

    /// <summary>
    /// Looked up anew on each use, so it follows the shown mission without being stored. It is null
    /// without a mission or when the lookup finds nothing, and callers check for that.
    /// </summary>
    private Mission? Template => mission is null ? null : gameController.missionController.GetMissionTemplateForType(mission.type);

    /// <summary>
    /// The number of required rooms is the number of officers needed; without a template it is 0.
    /// </summary>
    private int SlotCount => Template?.requiredRoomUnlockIds.Count ?? 0;

    /// <summary>
    /// True only before the start. It decides whether officers and item may be changed and whether
    /// the button starts or rushes; a missing mission counts as not waiting.
    /// </summary>
    private bool Waiting => mission is { state: MissionState.Appeared };

    public void Setup(Mission target)
    {
        // The mission is assigned first because Refresh reads it and its template. Officers picked
        // for the previous mission but not started with are dropped here, since they lived only in
        // these fields.
        mission = target;
        slot0staffId = -1;
        slot1staffId = -1;
        itemId = -1;
        // A mission can hold fewer officers than it has slots, so each entry is read only if it
        // exists and the slot otherwise stays at -1.
        if (target.staffIds.Count > 0)
        {
            slot0staffId = target.staffIds[0];
        }

        if (target.staffIds.Count > 1)
        {
            slot1staffId = target.staffIds[1];
        }

        itemId = target.itemId;
        Refresh();
        CentreMapOn(target);
    }

    /// <summary>Moves the map camera over the mission's place (its bounds keep the view on the map).</summary>
    private void CentreMapOn(Mission target)
    {
        var locations = gameController.mapController.validLocations;
        // Without a camera, or with a location id outside the list, the view simply stays where it
        // is.
        if (gameController.mainCamera is { } rig && target.locationId >= 0 && target.locationId < locations.Count)
        {
            rig.target = MapPin.WorldPointOf(MapView.Origin, locations[target.locationId]);
        }
    }

    /// <summary>Redraws everything from the mission, the chosen officers and the item.</summary>
    public void Refresh()
    {
        var m = mission;
        var t = Template;
        // Returns before touching any node, so the previous picture stays when there is nothing to
        // draw.
        if (m is null || t is null)
        {
            return;
        }

        int n = t.requiredRoomUnlockIds.Count;
        bool waiting = Waiting;
        energyCostImage.Sprite = gameController.walletController.GetCurrency(Currency.EnergyId).icon is { Length: > 0 } energyIcon ? energyIcon : "icon/energy";
        energyCostImage.tooltip = gameController.walletController.GetCurrencyTemplate(Currency.EnergyId).name;
        rushPriceIcon.tooltip = gameController.walletController.GetCurrencyTemplate(Currency.DiamondsId).name;
        titleLabel.text = t.title;
        descriptionLabel.text = t.description;

        // Start needs every required slot filled: both for two officers, the first alone for one.
        // Any other number of slots leaves the button disabled.
        bool canStart = (n == 2 && slot0staffId >= 0 && slot1staffId >= 0) || (n == 1 && slot0staffId >= 0);
        staff0Node.SetActive(n >= 1);
        staff1Node.SetActive(n == 2);
        // Closes the gap left by a hidden second card: one officer puts the item at 236, two put
        // it at 472. The clamp treats other counts as the nearest of these.
        itemCell.anchoredPosition = new Vector2(Math.Clamp(n, 1, 2) * (MissionStartSlot.Width + 12f), 0f);
        for (int i = 0; i < n && i < 2; i++)
        {
            RefreshSlot(i, t.requiredRoomUnlockIds[i], waiting);
        }

        RefreshItem(waiting);

        int team = GetTeamStrength();
        teamStrengthLabel.text = team.ToString(CultureInfo.InvariantCulture);
        missionStrengthLabel.text = m.strength.ToString(CultureInfo.InvariantCulture);
        var icons = gameController.missionController.dynamicMissionIcons;
        if (icons.Count > 0)
        {
            // The list may hold fewer pictures than OpponentEntry counts on, so the index is
            // capped at the last one: with three pictures, entry 4 becomes 2.
            missionEnemyIcon.Sprite = icons[Math.Min(OpponentEntry(team, m.strength), icons.Count - 1)];
        }

        // A strength of zero is handled apart because 0 / 0 gives NaN, which fails both
        // comparisons below and would read as Weak. Infinity makes it Strong instead.
        float ratio = m.strength == 0 ? float.PositiveInfinity : team / (float)m.strength;
        // Against a crime of 20, a team of 20 gives 1.0 and Strong, 18 gives 0.9 and Close, and 9
        // gives 0.45 and Weak. Colour, word and arrow all follow this one number, so they cannot
        // disagree.
        int verdict = ratio >= 1f ? 2 : ratio >= 0.5f ? 1 : 0;
        var chanceColor = verdict == 2 ? highWinChanceColor : verdict == 1 ? mediumWinChanceColor : lowWinChanceColor;
        teamStrengthLabel.color = chanceColor;
        strengthVerdictLabel.color = chanceColor;
        strengthVerdictLabel.text = verdict == 2 ? StrongText : verdict == 1 ? CloseText : WeakText;
        strengthVerdictIcon.Sprite = verdict == 2 ? StrongSprite : verdict == 1 ? CloseSprite : WeakSprite;

        // While the mission waits, its duration is shown with the current multiplier applied and
        // the fraction cut off; after the start the mission's own value is shown unscaled.
        long duration = waiting ? (long)(gameController.balanceController.GetMissionDurationMultiplier() * m.duration) : m.duration;
        durationLabel.text = NumUtil.FormatRemainingTime(duration);

        // A decided mission (reached by previous/next while its timer still runs) has nothing left to rush.
        bool usable = canStart && (waiting || m.state == MissionState.Started);
        startButton.interactable = usable;
        startButton.Sprite = !usable ? DisabledSprite : waiting ? StartSprite : RushSprite;
        startButtonLabel.text = waiting ? "Start Mission" : "Complete Now!";
        // Officers and item are fixed once the mission runs, so the three pickers react only while
        // it waits.
        slot0Button.interactable = waiting;
        slot1Button.interactable = waiting;
        itemButton.interactable = waiting;
        expireLabelStatic.text = waiting ? "Expires in:" : "Finished in:";
        expireLabel.color = waiting ? Palette.RedInk : Palette.BlueInk;
        // The tutorial's guided mission costs no energy, and says so.
        energyCostLabel.text = gameController.tutorialController.IsGuidedMission(m) ? "Free" : NumUtil.Format(n * t.energyCost);
        energyCostStatic.SetActive(waiting);
        // The icon's parent is the pill, so this hides the picture, the number and the background
        // together.
        energyCostImage.parent?.SetActive(waiting);
        rushPricePanel.SetActive(!waiting);
        rushPriceStatic.SetActive(!waiting);
        ShowArrows();
        // Forgetting the shown values makes the call below write both labels afresh. That call can
        // also close the screen, if the mission's time is already over.
        shownRemaining = long.MinValue;
        shownRushPrice = int.MinValue;
        UpdateCountdown();
    }

    /// <summary>The picture of the opponent: by how many times the team outweighs the crime.</summary>
    public static int OpponentEntry(int teamStrength, int missionStrength)
    {
        if (teamStrength < 1)
        {
            return 3;
        }

        // Whole division counts complete multiples: against a crime of 20, a team of 45 gives 2
        // and entry 4, 30 gives 1 and entry 3, and 15 gives 0 and entry 0.
        int q = missionStrength == 0 ? 0 : teamStrength / missionStrength;
        return q >= 2 ? 4 : q == 1 ? 3 : 0;
    }

    private void RefreshSlot(int i, int roomId, bool waiting)
    {
        var cell = slots[i];
        var room = gameController.roomsController.GetRoom(roomId);
        var stats = i == 0 ? importantStatIdsSlot0 : importantStatIdsSlot1;
        // The list object is kept and only its content replaced, so a holder of the reference sees
        // the new skills. A missing room leaves it empty, which hides both skill pills and blanks
        // the title below.
        stats.Clear();
        if (room is not null)
        {
            stats.AddRange(room.importantStatIds);
        }

        int staffId = i == 0 ? slot0staffId : slot1staffId;
        // An id that no longer finds an officer is drawn like an empty slot, with the warning
        // shown and the remove button hidden.
        var member = staffId >= 0 ? gameController.staffController.GetStaff(staffId) : null;
        cell.classLabel.text = room?.employerTitle ?? "";
        cell.removeButton.SetActive(member is not null && waiting);
        cell.icon.SetActive(member is not null);
        cell.emptyIcon.SetActive(member is null);
        cell.warningIcon.SetActive(member is null);
        if (member is not null)
        {
            cell.icon.Sprite = member.icon;
        }

        int sum = 0;
        for (int j = 0; j < 2; j++)
        {
            // The card has room for two skills: further ones are ignored, and a pill without a
            // skill is hidden whole through its icon's parent.
            bool has = j < stats.Count;
            cell.statIcons[j].parent?.SetActive(has);
            if (!has)
            {
                continue;
            }

            if (gameController.skillController.GetSkill(stats[j]) is { } skill)
            {
                cell.statIcons[j].Sprite = skill.icon;
                cell.statIcons[j].tooltip = skill.name;
            }

            int level = member?.GetSkillLevel(stats[j]) ?? 0;
            // Only the skills shown are added, so levels of 7 and 5 make a total of 12.
            sum += level;
            cell.statLabels[j].text = member is null ? "-" : level.ToString(CultureInfo.InvariantCulture);
        }

        cell.strengthLabel.text = member is null ? "-" : sum.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshItem(bool waiting)
    {
        // The player's own item is tried first and the template second, so an item found only as a
        // template still shows its picture and power.
        var item = itemId >= 0 ? gameController.inventoryController.GetItem(itemId) ?? gameController.inventoryController.GetItemTemplate(itemId) : null;
        itemBackground.color = itemBackgroundColor;
        itemRemoveButton.SetActive(item is not null && waiting);
        // A mission that runs without an item has nothing to show or pick here, so the cell
        // disappears; while waiting it stays as an invitation to add one.
        itemCell.SetActive(item is not null || waiting);
        itemBackground.SetActive(item is not null);
        itemImage.SetActive(item is not null);
        itemHint.SetActive(item is null);
        itemPlus.SetActive(item is null);
        if (item is null)
        {
            itemStrength.text = "-";
            itemSlotImage.Sprite = itemSelectBg;
            return;
        }

        itemStrength.text = item.power.ToString(CultureInfo.InvariantCulture);
        itemImage.Sprite = item.icon;
        itemImage.tooltip = item.name;
        itemSlotImage.Sprite = itemSelectedBg;
    }

    /// <summary>Per chosen officer, their levels of the slot room's first two important skills; plus the item's power.</summary>
    public int GetTeamStrength()
    {
        var t = Template;
        if (t is null)
        {
            return 0;
        }

        // Both ids are passed even when the mission needs one officer; the unused slot then
        // normally holds -1.
        startIds[0] = slot0staffId;
        startIds[1] = slot1staffId;
        return gameController.missionController.GetTeamStrength(t, startIds, itemId);
    }

    /// <summary>
    /// Redraws each time the screen appears, not only when first presented, because officers, items
    /// or balances may have changed behind another screen.
    /// </summary>
    protected override void OnWillAppear(bool newlyPresented) => Refresh();

    protected override void Update()
    {
        if (mission is not null)
        {
            UpdateCountdown();
            ShowArrows();
        }
    }

    /// <summary>The arrows show while another mission can be stepped to; missions change state while the screen is open.</summary>
    private void ShowArrows()
    {
        bool another = false;
        var missions = gameController.missionController.activeMissions;
        for (int i = 0; i < missions.Count && !another; i++)
        {
            // The shown mission is excluded by reference, so it does not count as a mission to
            // step to. The loop ends at the first other one that qualifies.
            another = !ReferenceEquals(missions[i], mission) && CanBeBrowsedTo(missions[i]);
        }

        prevButton.SetActive(another);
        nextButton.SetActive(another);
    }

    /// <summary>
    /// A mission this screen can show: one waiting to be started or one running, with time left.
    /// A decided one is collected from its pin, and one whose time is up is about to be decided
    /// or to leave the map; showing either would close the screen at once.
    /// </summary>
    private static bool CanBeBrowsedTo(Mission m) =>
        (m.state is MissionState.Appeared or MissionState.Started) && m.GetRemainingTime() >= 0;

    private void UpdateCountdown()
    {
        var m = mission;
        if (m is null)
        {
            return;
        }

        long remaining = m.GetRemainingTime();
        // Zero seconds left still counts as running, in step with CanBeBrowsedTo, which accepts
        // zero as well; otherwise a mission could be stepped to and closed at once.
        if (remaining < 0)
        {
            // Refresh also runs from Setup, which can happen before the screen is shown; the check
            // keeps that from closing whatever else is open.
            if (isVisible)
            {
                gameController.navigationController.PopAllViewController();
            }

            return;
        }

        if (remaining != shownRemaining)
        {
            shownRemaining = remaining;
            expireLabel.text = NumUtil.FormatRemainingTime(remaining);
        }

        if (!Waiting)
        {
            // The price is asked for on every frame, but the text is formatted only when the
            // number differs from the one shown.
            int price = m.GetRushPrice();
            if (price != shownRushPrice)
            {
                shownRushPrice = price;
                rushPriceLabel.text = NumUtil.Format(price);
            }
        }
    }

    // ----- the player's actions -----

    /// <summary>A slot tapped: the staff list opens to pick an officer from the vehicle rooms of the slot's kind.</summary>
    public void OnStaffClicked(int slotIdx)
    {
        gameController.analyticsController.Track("MissionStartStaffPressed");
        var t = Template;
        // The tap is tracked before this check, so refused taps are counted too. A found template
        // implies a mission, which is why the call below may treat it as not null.
        if (t is null || !Waiting || slotIdx < 0 || slotIdx >= t.requiredRoomUnlockIds.Count)
        {
            return;
        }

        var rooms = gameController.roomsController;
        var slotRoom = rooms.GetRoom(t.requiredRoomUnlockIds[slotIdx]);
        // The skills passed are those the last Refresh stored for this slot. If its room cannot be
        // found, the list of eligible rooms is empty.
        gameController.hudVC.staffOverviewVC.ShowForMission(mission!, slotIdx, slotIdx == 0 ? importantStatIdsSlot0 : importantStatIdsSlot1,
            slotRoom is null ? new List<int>() : rooms.GetRoomIdsWithMissionStaffType(slotRoom.missionStaffType));
    }

    /// <summary>An officer picked for a slot (slot 1 for 1, else slot 0).</summary>
    public void OnSelectStaffClosed(int slotId, int staffId)
    {
        // An id of -1 empties the slot, which is how the remove button uses this method. Refresh
        // then updates the strength and the start button.
        if (slotId == 1)
        {
            slot1staffId = staffId;
        }
        else
        {
            slot0staffId = staffId;
        }

        Refresh();
    }

    /// <summary>The item slot tapped: the inventory opens to pick (or buy) an item for this mission.</summary>
    public void OnItemClicked()
    {
        gameController.analyticsController.Track("MissionStartItemPressed");
        if (!Waiting)
        {
            return;
        }

        gameController.hudVC.inventoryVC.ShowIn(InventoryVC.SelectMode);
    }

    public void OnInventorySelectClosed(Item item)
    {
        // Only the id is kept; RefreshItem looks the item up again for its picture and power.
        itemId = item.id;
        Refresh();
    }

    public void OnStaffRemoveButtonPressed(int slotIdx) => OnSelectStaffClosed(slotIdx == 0 ? 0 : 1, -1);

    public void OnItemRemoveButtonPressed()
    {
        itemId = -1;
        Refresh();
    }

    public void OnCloseButtonPressed() => CloseFromButton();

    public void OnPrevButtonPressed()
    {
        gameController.analyticsController.Track("MissionStartPreviousPressed");
        Step(-1);
    }

    public void OnNextButtonPressed()
    {
        gameController.analyticsController.Track("MissionStartNextPressed");
        Step(1);
    }

    private void Step(int direction)
    {
        var missions = gameController.missionController;
        if (mission is null)
        {
            return;
        }

        // Around the list from the shown mission, passing over those the screen cannot show.
        var candidate = mission;
        // The count bounds the walk, so it ends even if the shown mission has left the list and is
        // not met again. With A shown, B decided and C waiting, next passes over B and sets up C.
        for (int k = 0; k < missions.activeMissions.Count; k++)
        {
            candidate = direction < 0 ? missions.GetPrevMission(candidate) : missions.GetNextMission(candidate);
            if (ReferenceEquals(candidate, mission))
            {
                return;
            }

            if (CanBeBrowsedTo(candidate))
            {
                Setup(candidate);
                return;
            }
        }
    }

    public void OnStartButtonPressed()
    {
        var m = mission;
        var t = Template;
        if (m is null || t is null)
        {
            return;
        }

        // The state is read at the tap rather than taken from the button's look: a waiting mission
        // is started, and any other state goes on to the rush dialog.
        if (m.state == MissionState.Appeared)
        {
            gameController.analyticsController.Track("MissionStartStartPressed");
            int cost = SlotCount * t.energyCost;
            int balance = gameController.walletController.GetBalance(Currency.EnergyId);
            // Two officers at 15 each cost 30; with a balance of 22 the dialog is told that 8 are
            // missing. Only the balance is compared here; this method does not itself deduct
            // anything.
            if (balance < cost)
            {
                gameController.sfxController.PlayClick();
                gameController.analyticsController.Track("MissionStartStartNotEnoughCurrency");
                GeneralDialogVC.ShowNotEnoughEnergyCurrencyDialog(gameController, cost - balance);
            }
            else
            {
                startIds[0] = slot0staffId;
                startIds[1] = slot1staffId;
                // The mission controller has the last word. If it refuses, only the click sounds
                // and the screen stays open with the choices intact.
                if (gameController.missionController.StartMission(m, startIds, itemId))
                {
                    gameController.sfxController.PlayMissionStart();
                    Close();
                }
                else
                {
                    gameController.sfxController.PlayClick();
                }
            }
        }
        else
        {
            gameController.sfxController.PlayClick();
            gameController.analyticsController.Track("MissionStartRushPressed");
            var rush = gameController.hudVC.rushDialogVC;
            // The condition captures this mission rather than the field, so it goes on asking
            // about the mission the dialog was opened for, even if another is set up meanwhile.
            rush.Setup(gameController, "RUSH", "Do you want to complete this mission now?", m.GetRushPrice(), "Yes", "No", onRushClosed, () => m.state == MissionState.Started);
            gameController.navigationController.PresentViewController(rush);
        }

        // Reached after a start, a refused start and an opened dialog alike, so the map is told to
        // update whichever way the tap ended.
        gameController.hudVC.OnMapMissionsUpdated();
    }

    private void OnRushClosed(bool paid)
    {
        // A dialog closed without payment changes nothing, and the mission stays on screen.
        if (!paid || mission is not { } m)
        {
            return;
        }

        gameController.analyticsController.Track("MissionStartRushCompleted");
        // Closing comes before completion. If completing the mission presented another screen
        // first, Close would no longer find this one on top and would leave it open.
        Close();
        gameController.missionController.CompleteMissionNow(m);
    }

    private void Close()
    {
        // Pops only when this screen is the top one, so that a late call cannot remove a different
        // screen.
        if (gameController.navigationController.Top == this)
        {
            gameController.navigationController.PopTopMostViewController();
        }
    }
}

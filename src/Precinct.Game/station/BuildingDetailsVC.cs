/*
 * Shows one built room in a panel and keeps it live while the screen is open. ShowFor calls
 * Refresh, which stores the controller and the room, writes what stays fixed until the next
 * Refresh, frames the room with the camera and runs UpdateDisplay; Update then repeats
 * UpdateDisplay each frame for the cards, payout, effect text and unseat warning. Button handlers
 * act on the stored room, so Refresh has to come before them. The first framing saves the camera's
 * view, browsing keeps that saved view, and a routine started from OnDisable restores it once the
 * screen has left the navigation stack.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// A built room up close: what it does right now, its staff slots with their timers and
/// warnings, the skills of the officers in them, the next payout of a producing room and the
/// upgrade offer. From here the player assigns, removes, collects and rushes staff, upgrades,
/// moves the room and browses to the other built rooms. While it is open the world camera
/// looks at the room; closing it puts the view back.
/// </summary>
public sealed class BuildingDetailsVC : ViewController
{
    public const float PanelWidth = 1100f;
    public const float PanelHeight = 640f;

    /// <summary>Said on the upgrade offer while officers sit in the room: an upgrade empties its slots.</summary>
    public const string UnseatWarningText = "Upgrading sends the officers in this room back to the staff list.";

    /// <summary>Under the upgrade lock: its level is the station's.</summary>
    public const string StationLevelText = "Station level";

    /// <summary>
    /// The constructor builds this many cards once and they are reused for each room. A card whose
    /// index is not below the room's maxStaffAmount hides itself in its own Refresh. The widths
    /// below are fitted to three cards, so a larger count needs a new layout as well.
    /// </summary>
    private const int SlotCount = 3;
    private const float BodyWidth = PanelWidth - 36f;
    private const float BodyHeight = PanelHeight - 100f;
    /// <summary>
    /// Exactly three cards with their gaps: 3 * 220 + 2 * 12 = 684. Across the body, 16 + 684 + 16
    /// + 332 + 16 = 1064, which is BodyWidth, so a change here has to be taken from the upgrade box
    /// or the margins.
    /// </summary>
    private const float CardsAreaWidth = 684f;
    private const float CardGap = 12f;

    private const string UpgradeSprite = "ui/button_green";
    private const string NoUpgradeSprite = "ui/button_grey";

    // The upgrade arrow steps up and shrinks to make room for the warning under it.
    private static readonly Vector2 ArrowAt = new(0f, 22f), ArrowSize = new(112f, 112f);
    /// <summary>
    /// At height 60 and size 64 the arrow covers 28 to 92 above the box's centre, while the
    /// warning, 72 high at -15, covers -51 to 21, so they stay 7 apart. The plain arrow reaches
    /// down to -34 and would lie across the warning.
    /// </summary>
    private static readonly Vector2 ArrowAtWarned = new(0f, 60f), ArrowSizeWarned = new(64f, 64f);

    private static readonly Rgba BodyTint = new(0.8f, 0.86f, 0.95f, 1f);

    private readonly BuildingDetailsStaffSlot[] cells = new BuildingDetailsStaffSlot[SlotCount];

    // What the labels show now, so a frame rewrites a text only when its value changed.
    private Room? describedRoom;
    /// <summary>
    /// The numbers behind the current effect text, as DescriptionInputs gave them. Their meaning
    /// depends on the room's type, so they are compared only together with describedRoom.
    /// </summary>
    private int describedA, describedB, describedC;
    private string? shownPayoutTime;

    /// <summary>
    /// True from the first framing until the view is put back. The held values below mean something
    /// only while it is true, and must not be overwritten during that time, or the player's own
    /// view is lost.
    /// </summary>
    private bool cameraHeld;
    private Vector2 heldTarget, heldOffset;
    private float heldZoom;

    /// <summary>
    /// Builds the pieces once, with no controller or room at hand; texts and pictures that depend
    /// on a room are placeholders until Refresh. Order matters where a piece is the parent of the
    /// next: panel comes before its buttons, and requiresPanel before the SkillIcon calls, which
    /// read that field.
    /// </summary>
    public BuildingDetailsVC()
        : base("BuildingDetailsVC", "BuildingDetails")
    {
        panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);

        // The navy band: level on the left, the name in the middle, move and close on the right.
        var levelPill = Ui.Decor(panel, "LevelPill", "ui/pill", Ui.TopLeft, new Vector2(26f, -16f), new Vector2(180f, 50f), ImageType.Sliced);
        levelText = Ui.Label(levelPill, "LevelText", "", Ui.Center, new Vector2(0f, 1f), new Vector2(160f, 40f), 28f, Palette.Gold, bold: true);
        headerText = Ui.Label(panel, "HeaderText", "", Ui.Top, new Vector2(0f, -14f), new Vector2(540f, 54f), 38f, Rgba.White, bold: true);
        headerText.outlineWidth = 2f;
        moveButton = Ui.TextButton(panel, "MoveButton", "ui/button_blue", "Move", Ui.TopRight, new Vector2(-96f, -14f), new Vector2(150f, 56f), 28f);
        moveButton.onClick += OnMoveButtonPressed;
        closeButton = AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);

        prevButton = Ui.SideArrowButton(this, "PrevButton", -1, PanelWidth);
        prevButton.onClick += OnPrevButtonPressed;
        nextButton = Ui.SideArrowButton(this, "NextButton", 1, PanelWidth);
        nextButton.onClick += OnNextButtonPressed;

        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(BodyWidth, BodyHeight), ImageType.Sliced);
        body.color = BodyTint;

        // The room as it stands in the building, with its important skills and its next payout over it.
        previewImage = Ui.Decor(body, "Preview", "interior/reception", Ui.TopLeft, new Vector2(16f, -14f), new Vector2(470f, 182f), preserveAspect: true);
        requiresPanel = Ui.Decor(previewImage, "RequiresPanel", "ui/pill", Ui.BottomLeft, new Vector2(8f, 8f), new Vector2(222f, 50f), ImageType.Sliced);
        requiresLabel = Ui.Label(requiresPanel, "RequiresLabel", "Requires:", Ui.Left, new Vector2(14f, 1f), new Vector2(112f, 34f), 21f, Rgba.White, TextAlignment.Left, bold: true);
        // A single skill uses this icon, centred at 170; two skills use the pair at 150 and 192
        // instead. Those centres are 42 apart, the icon's own width, so the pair touches without
        // overlapping.
        skill0Icon = SkillIcon("Skill0Icon", 170f);
        skill1Icon = SkillIcon("Skill1Icon", 150f);
        skill2Icon = SkillIcon("Skill2Icon", 192f);
        energyPanel = Ui.Decor(previewImage, "NextPayoutPanel", "ui/pill", Ui.BottomRight, new Vector2(-8f, 8f), new Vector2(206f, 50f), ImageType.Sliced);
        energyIcon = Ui.Decor(energyPanel, "NextPayoutIcon", "icon/energy", Ui.Left, new Vector2(-6f, 0f), new Vector2(50f, 50f), preserveAspect: true);
        energyLabel = Ui.Label(energyPanel, "NextPayoutLabel", "", Ui.Right, new Vector2(-12f, 1f), new Vector2(150f, 36f), 22f, Rgba.White, bold: true);

        // Navy behind the effect text, so its gold numbers read well.
        var descriptionBox = Ui.Decor(body, "DescriptionBox", "ui/panel", Ui.TopRight, new Vector2(-16f, -14f), new Vector2(546f, 182f), ImageType.Sliced);
        descriptionText = Ui.Label(descriptionBox, "DescriptionText", "", Ui.Center, Vector2.Zero, new Vector2(510f, 156f), 25f, Rgba.White, TextAlignment.Left);
        descriptionText.wrap = true;
        descriptionText.minFontSize = 15f;

        assignStaffLabel = Ui.Label(body, "AssignStaffLabel", "", Ui.TopLeft, new Vector2(22f, -204f), new Vector2(400f, 32f), 26f, Palette.Ink, TextAlignment.Left, bold: true);
        var cardsArea = Ui.Box(body, "StaffCells", Ui.TopLeft, new Vector2(16f, -240f), new Vector2(CardsAreaWidth, BuildingDetailsStaffSlot.Height));
        for (int i = 0; i < SlotCount; i++)
        {
            // Each pass needs its own copy for the handlers below. A C# for loop has one variable
            // shared by its lambdas, so capturing i would make each card report SlotCount, the
            // value left after the loop.
            int slot = i;
            var cell = cells[i] = cardsArea.AddChild(new BuildingDetailsStaffSlot(i));
            Ui.Place(cell, Ui.Left, new Vector2(i * (BuildingDetailsStaffSlot.Width + CardGap), 0f), new Vector2(BuildingDetailsStaffSlot.Width, BuildingDetailsStaffSlot.Height));
            cell.button.onClick += () => OnStaffPressed(slot);
            cell.actionButton.onClick += () => OnStaffPressed(slot);
            cell.removeButton.onClick += () => OnStaffRemoveButtonPressed(slot);
            staffCellSlots[i] = cell;
            staffCellPhotos[i] = cell.photo;
            staffCellTimeLabel[i] = cell.timeLabel;
            staffCellCheckmarks[i] = cell.checkmark;
            staffCellHealthWarnings[i] = cell.healthWarning;
            staffCellStaffWarnings[i] = cell.staffWarning;
            staffCellStaffYellowWarnings[i] = cell.staffYellowWarning;
            staffRemoveButtons[i] = cell.removeButton;
            staffDefaultButtonImages[i] = cell.button;
            for (int j = 0; j < 2; j++)
            {
                // The flat arrays hold two entries per card: card 1 owns entries 2 and 3.
                // ShowImportantSkills turns the index back into a skill number with k % 2, so both
                // places have to keep the same order.
                statSlots[i * 2 + j] = cell.statSlots[j];
                statIcons[i * 2 + j] = cell.statIcons[j];
                statLabels[i * 2 + j] = cell.statLabels[j];
            }
        }

        // The upgrade offer: its arrow when the next level can be bought, else the lock and what it waits for.
        var upgradeBox = Ui.Decor(body, "UpgradeBox", "ui/panel", Ui.TopRight, new Vector2(-16f, -204f), new Vector2(332f, 322f), ImageType.Sliced);
        var upgradeTitle = Ui.Label(upgradeBox, "UpgradeTitle", "Upgrade", Ui.Top, new Vector2(0f, -16f), new Vector2(290f, 42f), 32f, Rgba.White, bold: true);
        upgradeTitle.outlineWidth = 1.5f;
        upgradeArrow = Ui.Decor(upgradeBox, "UpgradeArrow", "mark/upgrade_arrow", Ui.Center, ArrowAt, ArrowSize, preserveAspect: true);
        upgradeWarning = Ui.Box(upgradeBox, "UpgradeWarning", Ui.Center, new Vector2(0f, -15f), new Vector2(300f, 72f));
        Ui.Decor(upgradeWarning, "UpgradeWarningMark", "mark/warning", Ui.Left, new Vector2(4f, 0f), new Vector2(40f, 40f), preserveAspect: true);
        var warningLabel = Ui.Label(upgradeWarning, "UpgradeWarningLabel", UnseatWarningText, Ui.Right, Vector2.Zero, new Vector2(250f, 72f), 19f, Rgba.White, TextAlignment.Left);
        warningLabel.wrap = true;
        warningLabel.minFontSize = 14f;
        // Hidden here while the arrow stands at ArrowAt with ArrowSize. ShowUnseatWarning reads
        // this active flag as its record of the layout, so flag and arrow have to start in
        // matching states.
        upgradeWarning.SetActive(false);
        maxLevelMark = Ui.Decor(upgradeBox, "MaxLevelMark", "mark/done", Ui.Center, new Vector2(0f, 40f), new Vector2(88f, 88f), preserveAspect: true);
        lockIcon = Ui.Decor(upgradeBox, "LockIcon", "icon/lock", Ui.Center, new Vector2(0f, 48f), new Vector2(72f, 72f), preserveAspect: true);
        lockLabel = Ui.Label(upgradeBox, "LockLabel", "", Ui.Center, new Vector2(0f, -26f), new Vector2(290f, 70f), 27f, Rgba.White, bold: true);
        lockLabel.wrap = true;
        lockLabel.minFontSize = 17f;

        // The level the lock waits for is the station's, the one on the HUD's badge, not this room's.
        stationLevelTag = Ui.Box(upgradeBox, "StationLevelTag", Ui.Center, new Vector2(0f, -96f), new Vector2(200f, 40f));
        Ui.Decor(stationLevelTag, "StationLevelIcon", "icon/level", Ui.Left, Vector2.Zero, new Vector2(38f, 38f), preserveAspect: true);
        Ui.Label(stationLevelTag, "StationLevelCaption", StationLevelText, Ui.Right, new Vector2(0f, 1f), new Vector2(156f, 32f), 22f, Palette.Sky, TextAlignment.Left, bold: true);
        upgradeButton = new UIButton("UpgradeButton", UpgradeSprite) { type = ImageType.Sliced };
        Ui.Place(upgradeButton, Ui.Bottom, new Vector2(0f, 18f), new Vector2(290f, 88f));
        upgradeBox.AddChild(upgradeButton);
        upgradeButton.onClick += OnUpgradeButtonpressed;
        upgradeIcon = Ui.Decor(upgradeButton, "UpgradeIcon", "icon/coins", Ui.Left, new Vector2(28f, 3f), new Vector2(56f, 56f), preserveAspect: true);
        upgradePriceLabel = Ui.Label(upgradeButton, "UpgradePriceLabel", "", Ui.Right, new Vector2(-22f, 3f), new Vector2(180f, 52f), 36f, Rgba.White, bold: true);
        upgradePriceLabel.outlineWidth = 2f;
        upgradeCaption = Ui.Label(upgradeButton, "UpgradeCaption", "Upgrade", Ui.Center, new Vector2(0f, 3f), new Vector2(250f, 52f), 32f, Rgba.White, bold: true);
        upgradeCaption.outlineWidth = 1.5f;
    }

    public GameController gameController = null!;

    /// <summary>
    /// Null until the first Refresh. Update checks for that, but the button handlers and
    /// UpdateDisplay do not, so they may run only after a room has been set.
    /// </summary>
    public Room? room;

    /// <summary>The Unix time of the last frame; the slot labels alternate on it.</summary>
    public long blinkTime;

    public readonly UILabel headerText;
    public readonly UILabel levelText;
    public readonly UILabel descriptionText;
    public readonly UILabel assignStaffLabel;
    public readonly UIImage previewImage;
    public readonly UIButton closeButton;
    public readonly UIButton moveButton;
    public readonly UIButton prevButton;
    public readonly UIButton nextButton;

    /// <summary>
    /// Holds the same card objects as the private cells array, and the arrays below hold parts of
    /// those cards. Changing an element through one of them changes the card itself, and the card's
    /// next Refresh may set it again.
    /// </summary>
    public readonly BuildingDetailsStaffSlot[] staffCellSlots = new BuildingDetailsStaffSlot[SlotCount];
    public readonly UIImage[] staffCellPhotos = new UIImage[SlotCount];
    public readonly UILabel[] staffCellTimeLabel = new UILabel[SlotCount];
    public readonly UIImage[] staffCellCheckmarks = new UIImage[SlotCount];
    public readonly UIImage[] staffCellHealthWarnings = new UIImage[SlotCount];
    public readonly UIImage[] staffCellStaffWarnings = new UIImage[SlotCount];
    public readonly UIImage[] staffCellStaffYellowWarnings = new UIImage[SlotCount];
    public readonly UIButton[] staffRemoveButtons = new UIButton[SlotCount];
    public readonly UIImage[] staffDefaultButtonImages = new UIImage[SlotCount];
    public readonly string staffDefaultButtonSprite = BuildingDetailsStaffSlot.OpenSprite;
    public readonly string staffLockedButtonSprite = BuildingDetailsStaffSlot.LockedSprite;
    public readonly UIImage[] statSlots = new UIImage[SlotCount * 2];
    public readonly UIImage[] statIcons = new UIImage[SlotCount * 2];
    public readonly UILabel[] statLabels = new UILabel[SlotCount * 2];

    public readonly UILabel lockLabel;

    /// <summary>The HUD's level badge and "Station level" under the lock text: the upgrade waits for the station, not for the room.</summary>
    public readonly UIObject stationLevelTag;
    public readonly UIImage lockIcon;
    public readonly UILabel upgradePriceLabel;
    public readonly UIImage upgradeIcon;
    public readonly UIButton upgradeButton;
    public readonly UIImage upgradeArrow;

    /// <summary>The triangle and the line under the arrow that say an upgrade sends the seated officers back to the staff list.</summary>
    public readonly UIObject upgradeWarning;

    /// <summary>Names the greyed button of a room at its top level, which has no price to show.</summary>
    public readonly UILabel upgradeCaption;

    /// <summary>The check over "Max level reached!": nothing is missing, the room is complete.</summary>
    public readonly UIImage maxLevelMark;

    public readonly UIImage requiresPanel;
    public readonly UILabel requiresLabel;
    public readonly UIImage skill0Icon;
    public readonly UIImage skill1Icon;
    public readonly UIImage skill2Icon;

    /// <summary>
    /// Serves coin rooms as well as energy rooms: UpdatePayout sets the icon, its tooltip and the
    /// text by the room's type, and switches the panel off for other types.
    /// </summary>
    public readonly UIImage energyPanel;
    public readonly UILabel energyLabel;
    public readonly UIImage energyIcon;

    /// <summary>
    /// Takes x as the icon's centre. The icon is placed by its left edge, hence the 21 subtracted,
    /// half of its 42 width: x = 170 gives an icon from 149 to 191 inside the panel.
    /// </summary>
    private UIImage SkillIcon(string name, float x)
    {
        var icon = Ui.Decor(requiresPanel, name, "skill/shooting", Ui.Left, new Vector2(x - 21f, 0f), new Vector2(42f, 42f), preserveAspect: true);
        return icon;
    }

    // ----- opening and browsing -----

    /// <summary>Opens the screen for a built room.</summary>
    public void ShowFor(GameController controller, Room target)
    {
        // Filling comes before presenting, so the room, its texts and the camera framing are
        // already in place when the screen is shown.
        Refresh(controller, target);
        controller.navigationController.PresentViewController(this);
    }

    /// <summary>Fills the screen for <paramref name="target"/>; everything that ticks is kept live by the frame update.</summary>
    public void Refresh(GameController controller, Room target)
    {
        gameController = controller;
        room = target;
        var progress = controller.progressController;

        headerText.text = target.name;
        // Levels count from zero in the data and from one on screen, so a room at level 0 reads
        // "Level 1". The top level is therefore maxLevel - 1, which is the bound tested below.
        levelText.text = "Level " + (target.level + 1).ToString(CultureInfo.InvariantCulture);
        upgradePriceLabel.text = NumUtil.Format(target.getUpgradePrice());
        assignStaffLabel.text = "Assigned staff:";
        // Rooms with an empty interiorImage fall back to previewImage. The length is read
        // directly, so interiorImage has to be non-null.
        previewImage.Sprite = target.interiorImage.Length > 0 ? target.interiorImage : target.previewImage;

        bool available;
        if (target.level < target.maxLevel - 1)
        {
            // The unlock level also counts from zero here: with u = 4 the offer opens once
            // progress.level is 5, and until then the lock text asks for level u + 1 = 5. The
            // strict comparison and the + 1 in the text belong together; changing one alone makes
            // the label disagree with the button.
            int u = progress.GetNextRoomLevelUnlockLevel(target, target.level + 1);
            available = u < progress.level;
            upgradeArrow.SetActive(available);
            upgradeButton.SetActive(available);
            lockIcon.SetActive(!available);
            lockLabel.SetActive(!available);
            stationLevelTag.SetActive(!available);
            lockLabel.text = "Next upgrade at level " + Palette.Highlight + (u + 1).ToString(CultureInfo.InvariantCulture) + Palette.EndHighlight;
        }
        else
        {
            // At the top level there is no next level to look up, so the unlock query is skipped.
            // The button stays visible but disabled, unlike the station lock, where it is hidden.
            available = false;
            upgradeArrow.SetActive(false);
            upgradeButton.SetActive(true);
            lockIcon.SetActive(false);
            lockLabel.SetActive(true);
            stationLevelTag.SetActive(false);
            lockLabel.text = "Max level reached!";
        }

        // This flag is also the frame update's record of whether an upgrade is on offer:
        // UpdateDisplay reads it for the unseat warning. It therefore has to be set before the
        // UpdateDisplay call at the end of this method.
        upgradeButton.interactable = available;
        upgradeButton.Sprite = available ? UpgradeSprite : NoUpgradeSprite;
        upgradePriceLabel.SetActive(available);
        upgradeIcon.SetActive(available);
        upgradeIcon.tooltip = gameController.walletController.GetCurrencyTemplate(Currency.CoinsId).name;
        // Switched on for a station lock too, but the caption is a child of the button, which is
        // inactive in that case. It is seen only on the greyed button of a room at its top level.
        upgradeCaption.SetActive(!available);
        maxLevelMark.SetActive(target.level >= target.maxLevel - 1);

        ShowImportantSkills(target);
        ArrangeCards(target);
        // Clearing these records makes the UpdateDisplay call below write its texts afresh.
        // Without it, a text whose recorded value happens to match the new room's would be left as
        // it was, for example a payout label with the same time.
        describedRoom = null;
        shownPayoutTime = null;
        for (int i = 0; i < SlotCount; i++)
        {
            cells[i].Forget();
        }
        FrameRoom(target);
        UpdateDisplay();
    }

    private void ShowImportantSkills(Room target)
    {
        var ids = target.importantStatIds;
        requiresPanel.SetActive(ids.Count > 0);
        requiresLabel.SetActive(ids.Count > 0);
        // The icons cover three layouts: none for no skills, this one for exactly one, and the
        // pair for two or more. Only the first two ids are used, so a third would not appear.
        skill0Icon.SetActive(ids.Count == 1);
        skill1Icon.SetActive(ids.Count >= 2);
        skill2Icon.SetActive(ids.Count >= 2);
        if (ids.Count == 1)
        {
            skill0Icon.Sprite = SkillIconOf(ids[0]);
            skill0Icon.tooltip = SkillNameOf(ids[0]);
        }
        else if (ids.Count >= 2)
        {
            skill1Icon.Sprite = SkillIconOf(ids[0]);
            skill2Icon.Sprite = SkillIconOf(ids[1]);
            skill1Icon.tooltip = SkillNameOf(ids[0]);
            skill2Icon.tooltip = SkillNameOf(ids[1]);
        }

        // Gives the skill pictures to the readouts of all the cards at once. With one skill the
        // odd entries are skipped and keep their old picture, which is not seen because the card
        // hides the readout of a skill the room lacks.
        for (int k = 0; k < statIcons.Length; k++)
        {
            int j = k % 2;
            if (j < ids.Count)
            {
                statIcons[k].Sprite = SkillIconOf(ids[j]);
                statIcons[k].tooltip = SkillNameOf(ids[j]);
            }
        }
    }

    /// <summary>
    /// An unknown skill id gives an empty sprite name here, and null for the tooltip in
    /// SkillNameOf, so a missing skill does not stop the screen from being filled.
    /// </summary>
    private string SkillIconOf(int skillId) => gameController.skillController.GetSkill(skillId)?.icon ?? "";

    private string? SkillNameOf(int skillId) => gameController.skillController.GetSkill(skillId)?.name;

    /// <summary>The room's cards stand centred under the caption, however many slots it has.</summary>
    private void ArrangeCards(Room target)
    {
        // With three cards, used is 684 and start is 0; with two, 452 and 116; with one, 220 and
        // 232. Max keeps the gap count from going to -1 for a room without slots. The clamp keeps
        // a larger maxStaffAmount from pushing the first card off the left side.
        int shown = Math.Clamp(target.maxStaffAmount, 0, SlotCount);
        float used = shown * BuildingDetailsStaffSlot.Width + Math.Max(0, shown - 1) * CardGap;
        float start = (CardsAreaWidth - used) * 0.5f;
        for (int i = 0; i < SlotCount; i++)
        {
            // Cards past the shown count are placed as well, beyond the centred group; that does
            // no harm, since they hide themselves. ArrangeReadouts has to follow the room because
            // one skill is centred and two stand side by side.
            cells[i].anchoredPosition = new Vector2(start + i * (BuildingDetailsStaffSlot.Width + CardGap), 0f);
            cells[i].ArrangeReadouts(target.importantStatIds.Count);
        }
    }

    // ----- the camera -----

    /// <summary>
    /// Points the world camera so the room stands in the part of the window the panel leaves
    /// free (<see cref="RoomFraming"/>); closing the screen puts the view back.
    /// </summary>
    private readonly UIImage panel;

    /// <summary>The panel keeps its size in the window at any interface size, so the room framed beside or below it stays in view.</summary>
    protected override float MaxGrowth => 1f;

    /// <summary>The room kept between a framed room and the HUD's buttons beside it.</summary>
    private const float FramingMargin = 16f;

    /// <summary>The right edge of a HUD piece in screen pixels, where it stands while the HUD shows (0 for a piece switched off).</summary>
    private static float ScreenRight(UIObject o)
    {
        // Asks for the piece's own switch, not whether its parents are active, so a HUD hidden as
        // a whole still reserves its space. The 0 returned for a piece switched off loses to any
        // positive edge in FrameRoom's maximum.
        if (!o.activeSelf)
        {
            return 0f;
        }

        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        // Two opposite corners are transformed and the larger X taken, so the result holds even if
        // the matrix mirrors the piece and swaps its sides.
        return MathF.Max(m.Transform(new Vector2(r.x, r.y)).X, m.Transform(new Vector2(r.xMax, r.yMax)).X);
    }

    /// <summary>The left edge of a HUD piece in screen pixels, where it stands while the HUD shows (the window's width for a piece switched off).</summary>
    private static float ScreenLeft(UIObject o, float width)
    {
        // The window's width as the left edge means the piece takes no room at the right side,
        // which leaves only FramingMargin there.
        if (!o.activeSelf)
        {
            return width;
        }

        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        return MathF.Min(m.Transform(new Vector2(r.x, r.y)).X, m.Transform(new Vector2(r.xMax, r.yMax)).X);
    }

    /// <summary>
    /// Saves the view if it is not yet held, measures the space the panel and the HUD leave, and
    /// lets RoomFraming turn that into an offset and a zoom. Without a camera or a stage it returns
    /// before touching anything, so cameraHeld stays false and there is nothing to restore later.
    /// </summary>
    private void FrameRoom(Room target)
    {
        var rig = gameController.mainCamera;
        if (rig is null || gameController.stage is not { } gameStage)
        {
            return;
        }

        // Only the first framing saves the view. Browsing to the next room calls this method again
        // while the camera already looks at the previous room; saving then would make closing
        // return to that room instead of to the player's view.
        if (!cameraHeld)
        {
            cameraHeld = true;
            heldTarget = rig.target;
            heldOffset = rig.offset;
            heldZoom = rig.zoom;
        }

        // The panel's scale and the HUD's edges are read below, so both layouts are brought up to
        // date first; otherwise the framing could rest on the sizes of an earlier window.
        FitToCanvas();
        var canvas = gameStage.Canvas.sizeDelta;
        float scale = gameStage.Canvas.Scale;
        var hud = gameController.hudVC;
        hud.Arrange();
        // HUD edges come in screen pixels while the framing works in canvas units, hence the
        // division by the scale. The widest of the three left-hand pieces decides, so the room
        // clears all of them.
        float leftSide = FramingMargin + MathF.Max(ScreenRight(hud.leftBar), MathF.Max(ScreenRight(hud.statisticsButton), ScreenRight(hud.levelUpPromotionBox))) / scale;
        // The space is measured from the right side of the canvas. With a canvas 1280 wide, a
        // scale of 1.5 and the bar's left edge at pixel 1770, the bar starts at 1180 units and the
        // side is 16 + 1280 - 1180 = 116.
        float rightSide = FramingMargin + canvas.X - ScreenLeft(hud.rightBar, gameStage.ScreenSize.X) / scale;
        var panelSize = panel.RectSize * panel.localScale.X;
        // The last argument tells whether the room lies left of, or level with, the point the
        // player was looking at. It compares with heldTarget because rig.target may already be the
        // room shown before this one. The lower zoom limit passed in is at least 1, even if the
        // rig allows less.
        var framing = RoomFraming.For(canvas, panelSize, leftSide, rightSide, rig.baseOrthographicSize, Math.Max(1f, rig.minZoom), rig.maxZoom, target.WorldPosition.X <= heldTarget.X);
        rig.target = target.WorldPosition;
        rig.offset = framing.offset;
        rig.zoom = framing.zoom;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hidden either for good or only under a dialog; which one shows once the stack has settled.
        if (cameraHeld && gameController?.activeInHierarchy == true)
        {
            // The routine is started on the game controller because this screen is the one being
            // disabled. If the controller itself is inactive, no routine starts and the view stays
            // held.
            gameController.StartRoutine(ReleaseCameraIfClosed());
        }
    }

    /// <summary>
    /// Puts the saved view back one frame after the screen was hidden, provided it was really
    /// closed. Under a dialog the screen is still on the stack, so the routine ends with cameraHeld
    /// left true and the saved view kept for a later close.
    /// </summary>
    private IEnumerator<Wait> ReleaseCameraIfClosed()
    {
        yield return Wait.NextFrame;
        // The flag is tested again after the wait because several routines can be pending: the
        // first one to restore clears it, and a second must not move the camera back once more.
        if (!cameraHeld || IsOnNavigationStack())
        {
            yield break;
        }

        cameraHeld = false;
        var rig = gameController.mainCamera;
        rig.target = heldTarget;
        rig.offset = heldOffset;
        rig.zoom = heldZoom;
    }

    /// <summary>
    /// Looks through the whole stack, not just its top, since a dialog may lie over this screen.
    /// </summary>
    private bool IsOnNavigationStack()
    {
        var stack = gameController.navigationController.Stack;
        for (int i = 0; i < stack.Count; i++)
        {
            if (stack[i] == this)
            {
                return true;
            }
        }

        return false;
    }

    // ----- buttons -----

    public void OnCloseButtonPressed() => CloseFromButton();

    public void OnMoveButtonPressed()
    {
        gameController.SwitchToMoveMode(room!);
        gameController.analyticsController.Track("BuildingDetailsMovePressed");
    }

    public void OnPrevButtonPressed()
    {
        gameController.analyticsController.Track("BuildingDetailsPreviousPressed");
        // Browsing refills this same screen and presents nothing, so the navigation stack is
        // unchanged and one close leaves the screen however many rooms were visited. The neighbour
        // is looked up from the room shown now.
        Refresh(gameController, gameController.roomsController.GetPrevRoom(room!));
    }

    public void OnNextButtonPressed()
    {
        gameController.analyticsController.Track("BuildingDetailsNextPressed");
        Refresh(gameController, gameController.roomsController.GetNextRoom(room!));
    }

    /// <summary>Buys the next level: the coins go, the staff leave the room (a training here is lost) and the screen closes.</summary>
    public void OnUpgradeButtonpressed()
    {
        var target = room!;
        gameController.analyticsController.Track("BuildingDetailsUpgradePressed", "RoomdId", target.id);
        int price = target.getUpgradePrice();
        // A false answer is handled as a shortage of coins: the dialog gets what is missing, so a
        // price of 500 with 320 in the wallet asks for 180. The screen then stays open for another
        // try.
        if (!gameController.roomsController.StartUpgrade(target))
        {
            GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(gameController, price - gameController.walletController.GetBalance(Currency.CoinsId));
            return;
        }

        gameController.navigationController.PopTopMostViewController();
    }

    /// <summary>
    /// A tap on a staff slot: a finished training is collected and a healed patient released;
    /// a running one can be rushed; a member out on a map mission cannot be replaced; otherwise
    /// the staff list opens to choose an officer for the slot. A locked slot does nothing.
    /// </summary>
    public void OnStaffPressed(int cellIdx)
    {
        var target = room!;
        var rooms = gameController.roomsController;
        var staff = gameController.staffController;
        // Locked slots leave before the tracking and the click sound, so a tap on one is silent.
        // The unlocked count is asked for at the time of the tap, not taken from the last frame.
        if (cellIdx >= rooms.GetUnlockedSlots(target))
        {
            return;
        }

        gameController.analyticsController.Track("BuildingDetailsStaffPressed");
        // Played by hand because the card and its action button are created with playsClickSound
        // off; their own sound would also be heard on locked slots.
        gameController.sfxController.PlayClick();
        var member = MemberIn(target, cellIdx);
        if (member is not null && target.type == RoomType.TrainStaff && target.importantStatIds.Count > 0)
        {
            // Finished is asked before running, since the start time tested next only shows that a
            // training was started, not whether it is over. In the other order a finished training
            // could be offered a rush instead of being collected.
            if (staff.IsTrainingFinished(member, target))
            {
                staff.CollectTraining(target, member);
                return;
            }

            // A negative start time means no training is under way. The tap then falls through to
            // the staff list, as it does for an empty slot.
            if (member.trainStartTime >= 0)
            {
                gameController.staffDialogs.OfferTrainingRush(target, member);
                return;
            }
        }

        if (member is not null && target.type == RoomType.RecoveryStaff)
        {
            // A remaining time below zero counts as healed; exactly zero still counts as healing.
            // The card uses the same test for its "Release" label, so label and tap agree only
            // while both keep it.
            if (staff.GetRemainingRecoveryTime(member) < 0)
            {
                staff.ReleaseFromMedBay(target, member);
                return;
            }

            if (member.recoverStartTime >= 0)
            {
                gameController.staffDialogs.OfferHealingRush(target, member);
                return;
            }
        }

        var log = stage?.Context.Log;
        log?.Info("MVM" + target.type.ToString());
        if (target.type == RoomType.StaffForMissions)
        {
            log?.Info("MVM");
            if (member is not null)
            {
                log?.Info("MVM2");
                // Only rooms of type StaffForMissions get this check. It comes before the staff
                // list opens, so an officer who is out cannot be swapped from this screen.
                if (staff.IsOnMission(member))
                {
                    log?.Info("MVM3");
                    var dialog = gameController.hudVC.generalDialogVC;
                    dialog.Setup(gameController, "OOPS", "It's not possible to replace staff members who are assigned to a map mission!", "Continue", null, null);
                    gameController.navigationController.PresentViewController(dialog);
                    return;
                }
            }
        }

        // Reached by an empty open slot, by an occupied slot of an ordinary room, and by a
        // training or recovery slot whose member has no timer running. The slot index goes along
        // so the list knows which place is to be filled.
        gameController.hudVC.staffOverviewVC.ShowForRoom(target, cellIdx);
    }

    /// <summary>Takes the officer out of the slot; they stay hired and idle.</summary>
    public void OnStaffRemoveButtonPressed(int slotIdx)
    {
        var target = room!;
        // Writes -1 instead of removing the entry, because the position in the list is the slot
        // number: taking slot 1 from [4, 7, 9] leaves [4, -1, 9], and officer 9 keeps slot 2. The
        // list can be shorter than the number of slots; an index past its end is already empty.
        if (slotIdx < target.staff.Count)
        {
            target.staff[slotIdx] = -1;
        }

        // Nothing is redrawn here: the next frame's UpdateDisplay finds the -1 and shows the card
        // as empty.
        gameController.Save();
    }

    /// <summary>
    /// Gives null for both forms of an empty slot: an entry of -1, and a position past the end of
    /// the list. Id 0 is a valid officer, so the test is for zero or above.
    /// </summary>
    private Staff.Staff? MemberIn(Room target, int slot)
    {
        int id = slot < target.staff.Count ? target.staff[slot] : -1;
        return id >= 0 ? gameController.staffController.GetStaff(id) : null;
    }

    // ----- every frame -----

    protected override void Update()
    {
        // Frames may come before the first Refresh, when neither field is set; UpdateDisplay
        // relies on both.
        if (room is not null && gameController is not null)
        {
            UpdateDisplay();
        }
    }

    private void UpdateDisplay()
    {
        var target = room!;
        // The time is read once and handed to each card, so labels that alternate between name and
        // time switch in the same second. The unlocked count below is shared in the same way.
        blinkTime = TimeUtil.GetUnixTime();
        UpdateDescription(target);
        int unlocked = gameController.roomsController.GetUnlockedSlots(target);
        for (int i = 0; i < SlotCount; i++)
        {
            cells[i].Refresh(gameController, target, unlocked, blinkTime);
        }

        UpdatePayout(target);
        // Checked each frame because officers come and go while the screen is open: removing the
        // last one hides the warning on the next frame. A room with no upgrade on offer does not
        // show it, whoever sits there.
        ShowUnseatWarning(upgradeButton.interactable && HasSeatedOfficer(target));
    }

    /// <summary>
    /// The list's length says nothing about who is seated, since emptied slots stay in it as -1. A
    /// list of [-1, -1] gives false, and so does an empty list.
    /// </summary>
    private static bool HasSeatedOfficer(Room target)
    {
        for (int i = 0; i < target.staff.Count; i++)
        {
            if (target.staff[i] >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowUnseatWarning(bool shown)
    {
        // The warning's own active flag serves as the record of the last layout, so the arrow is
        // moved only on a change. Code that switches upgradeWarning elsewhere would leave the
        // arrow in the wrong place.
        if (shown == upgradeWarning.activeSelf)
        {
            return;
        }

        upgradeWarning.SetActive(shown);
        upgradeArrow.anchoredPosition = shown ? ArrowAtWarned : ArrowAt;
        upgradeArrow.sizeDelta = shown ? ArrowSizeWarned : ArrowSize;
    }

    /// <summary>
    /// Works out the seconds to the next payout as start plus duration minus now: a start at 1000
    /// with a duration of 600 leaves 150 at time 1450. The duration is asked for anew each frame,
    /// so a change in it shows at once.
    /// </summary>
    private void UpdatePayout(Room target)
    {
        var wallet = gameController.walletController;
        string? time;
        if (target.type == RoomType.GeneratesEnergy)
        {
            var energy = wallet.GetCurrency(Currency.EnergyId);
            // A full energy store has no next payout to count down to. The null time makes
            // ShowPayout write "Max Reached" without the "Next: " prefix.
            time = energy.balance >= energy.maxBalance ? null
                : NumUtil.FormatRemainingTime(target.regenStartTime + target.GetRoomCurrencyRegenDuration(Currency.EnergyId) - TimeUtil.GetUnixTime());
            ShowPayout(wallet.GetCurrencyTemplate(Currency.EnergyId).icon, time, "Max Reached");
            energyIcon.tooltip = wallet.GetCurrencyTemplate(Currency.EnergyId).name;
        }
        else if (target.type == RoomType.GeneratesCoins)
        {
            // Coins have no full state here, so a time is worked out each frame and no text for a
            // full store is passed on.
            time = NumUtil.FormatRemainingTime(target.regenStartTime + target.GetRoomCurrencyRegenDuration(Currency.CoinsId) - TimeUtil.GetUnixTime());
            ShowPayout(wallet.GetCurrencyTemplate(Currency.CoinsId).icon, time, null);
            energyIcon.tooltip = wallet.GetCurrencyTemplate(Currency.CoinsId).name;
        }
        else
        {
            energyPanel.SetActive(false);
        }
    }

    /// <summary>Shows the next-payout panel: "Next: " and the time, or <paramref name="full"/> when there is no time to show.</summary>
    private void ShowPayout(string icon, string? time, string? full)
    {
        energyPanel.SetActive(true);
        energyIcon.Sprite = icon;
        string? key = time ?? full;
        // Comparing references is enough to avoid stale text, as strings do not change: the same
        // object means the same words. An equal text in a new object only costs one extra write.
        // Refresh clears the record, so a new room does not inherit a match.
        if (ReferenceEquals(key, shownPayoutTime))
        {
            return;
        }

        shownPayoutTime = key;
        energyLabel.text = time is not null ? "Next: " + time : full ?? "";
    }

    // ----- the effect text -----

    /// <summary>Rewrites the effect text only when one of the numbers in it moved.</summary>
    private void UpdateDescription(Room target)
    {
        // The inputs stand in for the finished sentence, which would otherwise be put together
        // each frame just to be compared. A number added to GetRoomDescription therefore needs an
        // input here too, or the text stays old when only that number changes.
        DescriptionInputs(target, out int a, out int b, out int c);
        if (describedRoom == target && a == describedA && b == describedB && c == describedC)
        {
            return;
        }

        describedRoom = target;
        describedA = a;
        describedB = b;
        describedC = c;
        descriptionText.text = GetRoomDescription();
    }

    /// <summary>
    /// The values the effect text is made from, cheap to read every frame. The bonus rules of
    /// map mission xp and coins and of cold case coins write a log line per call, so for those
    /// the room and staff multipliers of their type stand in: the bonus moves only when they do.
    /// </summary>
    private void DescriptionInputs(Room target, out int a, out int b, out int c)
    {
        var balance = gameController.balanceController;
        var rooms = gameController.roomsController;
        // The level is an input for each type because several sentences depend on it, such as the
        // training limit and the "upgrade to" endings. Types without a case below have no other
        // changing number, so b and c stay 0 for them.
        a = target.level;
        b = 0;
        c = 0;
        switch (target.type)
        {
            case RoomType.RecoveryStaff:
                b = Percent(gameController.staffController.GetMedBayMultiplier());
                break;
            case RoomType.MoreMissions:
                b = balance.GetNumSimultaniousMissions();
                break;
            case RoomType.LowerMissionsDuration:
                b = Percent(1f - balance.GetMissionDurationMultiplier());
                break;
            case RoomType.MoreXpFromMissions:
            case RoomType.MoreCoinsFromMissions:
            case RoomType.MoreCoinsFromIdleMissions:
                // The exact bits of the floats are kept instead of a rounded percentage, so the
                // slightest change in either multiplier triggers a rewrite. These values are only
                // compared, not shown.
                b = BitConverter.SingleToInt32Bits(rooms.GetRoomMultiplier(target.type));
                c = BitConverter.SingleToInt32Bits(rooms.GetStaffMultiplier(target.type));
                break;
            case RoomType.MoreItemsFromMissions:
                // Rounded just as the sentence rounds it, so the text is rewritten only when the
                // number the player sees changes. A chance of 0.62 gives 12, and 0.5 gives 0.
                b = RoundHalfEven(balance.GetMissionItemChance() * 100f - 50f);
                break;
            case RoomType.LowerIdleMissionsDuration:
                b = Percent(1f - balance.GetIdleMissionDurationMultiplier());
                break;
            case RoomType.MoreAndBetterStaffMembers:
                // Both ends of the skill range are tracked without the + 1 and + 2 the sentence
                // adds; fixed additions do not affect whether a value changed.
                float m = balance.GetNewStaffSkillMultiplier();
                b = RoundHalfEven(m * 3f);
                c = RoundHalfEven(m * 6f);
                break;
            case RoomType.RegenerateEnergyFaster:
                b = Percent(balance.GetCurrencyRegenMultiplier());
                break;
            case RoomType.GeneratesEnergy:
                b = target.GetRoomCurrencyRegenDuration(Currency.EnergyId);
                c = target.generateAmount;
                break;
            case RoomType.AdditionalEnergyStorage:
                b = gameController.walletController.GetCurrency(Currency.EnergyId).maxBalance;
                break;
            case RoomType.GeneratesCoins:
                b = target.GetRoomCurrencyRegenDuration(Currency.CoinsId);
                c = target.generateAmount;
                break;
        }
    }

    /// <summary>What the room does right now, with its live numbers highlighted.</summary>
    public string GetRoomDescription()
    {
        // Reads the stored room rather than a parameter. UpdateDescription gets its target from
        // the same field, so the inputs it compared and the sentence built here describe the same
        // room.
        var target = room!;
        var balance = gameController.balanceController;
        // Guards the parts of the text that speak of the next level: at the top level,
        // GetMaxTrainingSkillLevel is not asked about a level the room cannot reach.
        bool more = target.level < target.maxLevel - 1;
        string energy = gameController.walletController.GetCurrencyTemplate(Currency.EnergyId).name;
        switch (target.type)
        {
            case RoomType.TrainStaff:
                string skill = target.importantStatIds.Count > 0 ? gameController.skillController.GetSkill(target.importantStatIds[0])?.name ?? "" : "";
                return "Assign staff members to improve their " + H(skill) + " skill. "
                    + "The current train limit is " + H(target.GetMaxTrainingSkillLevel(target.level))
                    + (more ? ", upgrade to increase it to " + H(target.GetMaxTrainingSkillLevel(target.level + 1)) + "." : ".");
            case RoomType.RecoveryStaff:
                return "Assign injured staff members to heal them faster. "
                    + "At this level staff heal " + H(Percent(gameController.staffController.GetMedBayMultiplier()) + "%") + " faster" + ".";
            case RoomType.StaffForMissions:
                return "Assign staff to send them out to missions on the map. Assign better staff members to increase the chance to win the missions.";
            case RoomType.MoreMissions:
                return "Assign staff to unlock more missions on the map to choose from. "
                    + "Currently there are " + H(balance.GetNumSimultaniousMissions()) + " missions to choose from" + ".";
            case RoomType.LowerMissionsDuration:
                return "Assign staff to lower the duration of missions on the map. "
                    + "Currently map missions finish " + H(Percent(1f - balance.GetMissionDurationMultiplier()) + "%") + " faster" + ".";
            case RoomType.MoreXpFromMissions:
                // Reward multipliers count from 1, so the bonus is what lies above it: 1.25 reads
                // as 25%. Duration multipliers are turned round instead, 1 minus the value, so 0.8
                // reads as 20% faster. The med bay and energy regeneration values are shown as
                // fractions as they come.
                return "Assign staff to receive more xp from missions on the map. "
                    + "Currently you receive a " + H(Percent(balance.GetMissionXpRewardMultiplier() - 1f) + "%") + " xp bonus" + ".";
            case RoomType.MoreCoinsFromMissions:
                return "Assign staff to receive more money from missions on the map. "
                    + "Currently you receive a " + H(Percent(balance.GetMissionCoinsRewardMultiplier() - 1f) + "%") + " money bonus" + ".";
            case RoomType.MoreItemsFromMissions:
                return "Assign staff to increase the chance to receive items from missions on the map. "
                    + "Currently you receive a " + H(RoundHalfEven(balance.GetMissionItemChance() * 100f - 50f) + "%") + " higher chance to receive an item" + ".";
            case RoomType.LowerIdleMissionsDuration:
                return "Assign staff to lower the duration of cold cases. "
                    + "Currently cold cases finish " + H(Percent(1f - balance.GetIdleMissionDurationMultiplier()) + "%") + " faster" + ".";
            case RoomType.MoreCoinsFromIdleMissions:
                return "Assign staff to receive more money from cold cases. "
                    + "Currently you receive a " + H(Percent(balance.GetIdleMissionRewardMultiplier() - 1f) + "%") + " money bonus" + ".";
            case RoomType.MoreAndBetterStaffMembers:
                float m = balance.GetNewStaffSkillMultiplier();
                // With m = 1.5 the lower end is 4.5, rounded to the even 4, plus 1 = 5, and the
                // upper end is 9 + 2 = 11, so the text says between 5 and 11.
                return "Assign staff to hire better new staff members. "
                    + "Currently you can hire new staff members with skills between " + H(RoundHalfEven(m * 3f) + 1) + " and " + H(RoundHalfEven(m * 6f) + 2)
                    + (more ? ", upgrade to hire " + H(7) + " additional staff members." : ".");
            case RoomType.RegenerateEnergyFaster:
                return "Assign staff to regenerate " + energy + " faster. "
                    + "Currently " + energy + " regenerates " + H(Percent(balance.GetCurrencyRegenMultiplier()) + "%") + " faster" + ".";
            case RoomType.GeneratesEnergy:
                return "Assign staff to generate " + H(energy) + " faster. "
                    + "Currently " + H(target.generateAmount.ToString(CultureInfo.InvariantCulture) + " " + energy) + " finish every "
                    + H(NumUtil.FormatRemainingTime(target.GetRoomCurrencyRegenDuration(Currency.EnergyId))) + ".";
            case RoomType.AdditionalEnergyStorage:
                int max = gameController.walletController.GetCurrency(Currency.EnergyId).maxBalance;
                return "Assign staff to increase the max " + H(energy) + " storage amount. "
                    + "Currently " + H(NumUtil.Format(max)) + " pizzas can be stored, an assigned staff member allows to store additional "
                    + H(energy) + " based on the staff skill level" + ".";
            case RoomType.GeneratesCoins:
                string coins = gameController.walletController.GetCurrencyTemplate(Currency.CoinsId).name;
                return "Assign staff to generate " + H(coins) + " faster. "
                    + "Currently " + H(target.generateAmount.ToString(CultureInfo.InvariantCulture) + " " + coins) + " generate every "
                    + H(NumUtil.FormatRemainingTime(target.GetRoomCurrencyRegenDuration(Currency.CoinsId))) + "."
                    + " The room will generate max " + H(target.generateAmount * 10) + " while the app is not active.";
            default:
                return "-";
        }
    }

    /// <summary>
    /// Ties go to the even neighbour: 4.5 becomes 4 and 5.5 becomes 6. DescriptionInputs and the
    /// sentences share this helper, which keeps the change test in step with the numbers shown.
    /// </summary>
    private static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>
    /// Expects a fraction, not a percentage: 0.2 gives 20, and 0.375 gives 37.5, which rounds to
    /// 38. A negative fraction gives a negative number, as nothing is clamped.
    /// </summary>
    private static int Percent(float fraction) => RoundHalfEven(fraction * 100f);

    private static string H(string text) => Palette.Highlight + text + Palette.EndHighlight;

    private static string H(int value) => H(value.ToString(CultureInfo.InvariantCulture));
}

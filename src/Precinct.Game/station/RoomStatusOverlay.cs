using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// What a room shows over itself in the building: timers, payouts, finished work and warnings.
/// It lives on the UI layer between the world and the HUD and follows its room on screen every
/// frame, growing and shrinking with the camera's zoom. It only reads the room's state; the one
/// thing it changes is <see cref="Room.lastRegenerateAmount"/>, set back to 0 once a payout is shown.
/// </summary>
public sealed class RoomStatusOverlay : UIObject
{
    public const string DoneText = "Done!";
    public const string MaxReachedText = "Max reached!";

    /// <summary>Canvas units per world unit at which the overlay is drawn at its own size (a room is then 240 units wide).</summary>
    public const float NaturalUnitsPerWorldUnit = 40f;

    public const float MinScale = 0.6f;
    public const float MaxScale = 1.6f;

    private const float MarkSize = 34f;
    private const float MarkGap = 3f;
    private const float FloaterStartY = 24f;
    private const float FloaterRise = 50f;
    private static readonly Vector2 UpgradeArrowAt = new(44f, 22f);

    /// <summary>The not-urgent mark: round with an officer and a plus, where the urgent one is a triangle with "!".</summary>
    private const string YellowWarningSprite = "mark/warning_yellow";

    /// <summary>Where every room's payout floaters fly: above all the rooms' cells and marks, so a rising amount is never covered.</summary>
    public const string FloaterLayerName = "PayoutFloaters";

    private readonly UIObject content;

    // Carries the floater over the room from the shared floater layer, placed and scaled like the overlay.
    private readonly UIObject floaterCarrier;
    private UIObject? floaterLayer;
    private readonly UIImage[] marks;
    private bool contentShown;

    public RoomStatusOverlay(Room room)
        : base("StatusOverlay " + room.id)
    {
        this.room = room;
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(BuildingGeometry.SlotWidth, BuildingGeometry.SlotHeight) * NaturalUnitsPerWorldUnit;

        content = AddChild(new UIObject("Content"));
        content.Stretch();
        content.SetActive(false);

        smokeParticles = content.AddChild(new SmokePuffs("Smoke"));
        smokeParticles.SetActive(false);

        var cellsRoot = Ui.Box(content, "Cells", Ui.Center, Vector2.Zero, new Vector2(3f * RoomStatusCell.Spacing, 90f));
        for (int i = 0; i < 3; i++)
        {
            var cell = cellsRoot.AddChild(new RoomStatusCell("Cell" + i));
            cell.SetActive(false);
            cells.Add(cell);
            cellLabels.Add(cell.label);
            progressRings.Add(cell.progressRing);
            avatarImages.Add(cell.avatarImage);
            checkImages.Add(cell.checkImage);
            hammerImages.Add(cell.hammerImage);
            generateImages.Add(cell.generateImage);
        }

        upgradeArrow = Ui.Decor(cells[0], "UpgradeArrow", "mark/upgrade_arrow", Ui.Center, UpgradeArrowAt, new Vector2(30f, 30f));
        upgradeArrow.SetActive(false);

        var marksRoot = Ui.Box(content, "Marks", Ui.TopRight, new Vector2(-5f, -5f), new Vector2(4f * (MarkSize + MarkGap), MarkSize));
        staffWarning = Mark(marksRoot, "StaffWarning", "mark/warning");
        staffWarningYellow = Mark(marksRoot, "StaffWarningYellow", YellowWarningSprite);
        healthWarning = Mark(marksRoot, "HealthWarning", "mark/health");
        upgradeWarning = Mark(marksRoot, "UpgradeWarning", "mark/upgrade_arrow");
        marks = new[] { staffWarning, staffWarningYellow, healthWarning, upgradeWarning };

        floaterCarrier = AddChild(new UIObject("FloaterCarrier " + room.id) { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, sizeDelta = sizeDelta });
        generateFloaterRoot = Ui.Box(floaterCarrier, "GenerateFloater", Ui.Center, new Vector2(0f, FloaterStartY), new Vector2(180f, 40f));
        generateFloaterIcon = Ui.Decor(generateFloaterRoot, "GenerateFloaterIcon", "icon/coins", Ui.Center, Vector2.Zero, new Vector2(32f, 32f));
        generateFloaterLabel = Ui.Label(generateFloaterRoot, "GenerateFloaterLabel", "", Ui.Center, Vector2.Zero, new Vector2(140f, 36f), 26f, Palette.Gold, bold: true);
        generateFloaterLabel.outlineWidth = 2.5f;
        generateFloaterRoot.SetActive(false);
    }

    public readonly Room room;

    public GameController gameController => room.gameController;

    /// <summary>Status cells, one per staff slot; cell 0 also shows the room's own timer.</summary>
    public readonly List<RoomStatusCell> cells = new();
    public readonly List<UILabel> cellLabels = new();
    public readonly List<UIImage> progressRings = new();
    public readonly List<UIImage> avatarImages = new();
    public readonly List<UIImage> checkImages = new();
    public readonly List<UIImage> hammerImages = new();
    public readonly List<UIImage> generateImages = new();

    public readonly UIObject generateFloaterRoot;
    public readonly UIImage generateFloaterIcon;
    public readonly UILabel generateFloaterLabel;
    public readonly OverlayAnimation generateFloaterAnimation = new(1.2f, loop: false);

    public readonly SmokePuffs smokeParticles;
    public readonly OverlayAnimation hammerAnimation = new(0.8f, loop: true);

    public readonly UIImage upgradeArrow;
    public readonly OverlayAnimation upgradeAnimation = new(1f, loop: true);

    /// <summary>Someone in the room is injured.</summary>
    public readonly UIImage healthWarning;

    /// <summary>A usable staff slot is empty.</summary>
    public readonly UIImage staffWarning;

    /// <summary>A usable slot of a training room is empty: worth filling, not urgent.</summary>
    public readonly UIImage staffWarningYellow;

    /// <summary>The room's next level can be bought.</summary>
    public readonly UIImage upgradeWarning;

    /// <summary>Whether the overlay stands over its room this frame (the room is in the building view and no screen covers it).</summary>
    public bool isShown => contentShown;

    protected override void OnFirstActivate()
    {
        if (parent is UIObject overlays)
        {
            floaterLayer = overlays.FindChild(FloaterLayerName) as UIObject;
            if (floaterLayer is null)
            {
                floaterLayer = new UIObject(FloaterLayerName);
                floaterLayer.Stretch();
                overlays.AddChild(floaterLayer);
            }

            floaterCarrier.SetParent(floaterLayer);
        }
    }

    // ----- every frame -----

    protected override void Update()
    {
        if (!IsRoomShown())
        {
            Hide();
            return;
        }

        if (!contentShown)
        {
            contentShown = true;
            content.SetActive(true);
        }

        FollowRoom();
        Refresh(TimeUtil.GetUnixTime());
        Animate(stage?.DeltaTime ?? 0f);
    }

    protected override void OnDisable() => Hide();

    private bool IsRoomShown() =>
        room.activeInHierarchy && room.gameController is { } g && g.navigationController is { } nav && nav.Top is null;

    private void Hide()
    {
        if (!contentShown)
        {
            return;
        }

        contentShown = false;
        content.SetActive(false);
        stage?.Context.Log.Info("disable");
        generateFloaterAnimation.Stop();
        generateFloaterRoot.SetActive(false);
    }

    /// <summary>Stands over the room on screen, sized with the camera's zoom.</summary>
    private void FollowRoom()
    {
        if (stage is null)
        {
            return;
        }

        var camera = stage.WorldCamera;
        var canvas = stage.Canvas;
        anchoredPosition = canvas.ScreenToCanvas(camera.WorldToScreenPoint(room.WorldPosition));
        float unitsPerWorldUnit = camera.PixelsPerUnit / canvas.Scale;
        float scale = Math.Clamp(unitsPerWorldUnit / NaturalUnitsPerWorldUnit, MinScale, MaxScale);
        localScale = new Vector3(scale, scale, 1f);

        // The rectangle keeps covering the room when the scale stops at its limits, so the marks stay in its corner.
        sizeDelta = new Vector2(BuildingGeometry.SlotWidth, BuildingGeometry.SlotHeight) * (unitsPerWorldUnit / scale);
        floaterCarrier.anchoredPosition = anchoredPosition;
        floaterCarrier.localScale = localScale;
        floaterCarrier.sizeDelta = sizeDelta;
    }

    private void Refresh(long now)
    {
        var rooms = gameController.roomsController;
        int state = room.state;
        bool working = state is Room.StateBuildingId or Room.StateUpgradingId;
        var ringColor = working ? rooms.progressRingColor : rooms.progressRingGenerateColor;
        for (int i = 0; i < progressRings.Count; i++)
        {
            progressRings[i].color = ringColor;
        }

        if (state == Room.StateNotBuildId)
        {
            return;
        }

        if (working)
        {
            ShowWork(state, now);
        }
        else
        {
            ShowBuilt(now);
        }

        LayoutCells();
        LayoutMarks();
    }

    /// <summary>Construction or upgrade: the countdown with a hammer at work, dust, and the arrow while upgrading.</summary>
    private void ShowWork(int state, long now)
    {
        ShowOnlyFirstCell();
        int d = state == Room.StateBuildingId ? room.getBuildDuration() : room.getUpgradeDuration();
        long r = room.stateStartTime + d - now;
        cells[0].SetRemaining(r);
        checkImages[0].SetActive(false);
        avatarImages[0].SetActive(false);
        progressRings[0].fillAmount = room.GetWorkProgress(now);
        hammerImages[0].SetActive(true);
        generateImages[0].SetActive(false);
        if (!smokeParticles.activeSelf || !smokeParticles.isPlaying)
        {
            smokeParticles.SetActive(true);
            smokeParticles.Play();
        }

        if (!hammerAnimation.isPlaying)
        {
            hammerAnimation.Play();
        }

        bool upgrading = state == Room.StateUpgradingId;
        upgradeArrow.SetActive(upgrading);
        if (upgrading && !upgradeAnimation.isPlaying)
        {
            upgradeAnimation.Play();
        }

        staffWarning.SetActive(false);
        healthWarning.SetActive(false);
        upgradeWarning.SetActive(false);
        staffWarningYellow.SetActive(false);
    }

    private void ShowBuilt(long now)
    {
        var rooms = gameController.roomsController;
        switch (room.type)
        {
            case RoomType.RecoveryStaff:
                HideCellsFrom(ShowHealed());
                staffWarning.SetActive(false);
                healthWarning.SetActive(false);
                break;
            case RoomType.TrainStaff:
                HideCellsFrom(ShowTrained(now));
                staffWarning.SetActive(false);
                healthWarning.SetActive(false);
                staffWarningYellow.SetActive(FilledSlots() < rooms.GetUnlockedSlots(room));
                break;
            case RoomType.GeneratesEnergy:
                ShowProduction(Currency.EnergyId, now);
                break;
            case RoomType.GeneratesCoins:
                ShowProduction(Currency.CoinsId, now);
                break;
            default:
                HideCellsFrom(0);
                if (room.type == RoomType.AddsExtraFloor)
                {
                    staffWarning.SetActive(false);
                    healthWarning.SetActive(false);
                }
                else
                {
                    ApplyStaffMarks();
                }

                break;
        }

        upgradeArrow.SetActive(false);
        StopWork();
        if (room.type != RoomType.TrainStaff)
        {
            staffWarningYellow.SetActive(false);
        }

        upgradeWarning.SetActive(rooms.IsUpgradeAvailable(room));
    }

    /// <summary>Patients whose treatment is over, one cell each in slot order; returns how many cells are used.</summary>
    private int ShowHealed()
    {
        var staffController = gameController.staffController;
        int k = 0;
        for (int i = 0; i < room.staff.Count && k < cells.Count; i++)
        {
            var member = room.staff[i] >= 0 ? staffController.GetStaff(room.staff[i]) : null;
            if (member is not null && staffController.GetRemainingRecoveryTime(member) < 0)
            {
                ShowDone(k++, member);
            }
        }

        return k;
    }

    /// <summary>Trainees whose training is over, one cell each in slot order; returns how many cells are used.</summary>
    private int ShowTrained(long now)
    {
        if (room.importantStatIds.Count == 0)
        {
            return 0;
        }

        var staffController = gameController.staffController;
        int skillId = room.importantStatIds[0];
        int k = 0;
        for (int i = 0; i < room.staff.Count && k < cells.Count; i++)
        {
            var member = room.staff[i] >= 0 ? staffController.GetStaff(room.staff[i]) : null;
            if (member is not null && member.trainStartTime + room.GetTrainingDuration(member, skillId) - now < 0)
            {
                ShowDone(k++, member);
                smokeParticles.Stop();
            }
        }

        return k;
    }

    private void ShowDone(int k, Staff.Staff member)
    {
        cells[k].SetActive(true);
        avatarImages[k].SetActive(true);
        avatarImages[k].Sprite = member.icon;
        checkImages[k].SetActive(true);
        progressRings[k].fillAmount = 1f;
        hammerImages[k].SetActive(false);
        cells[k].SetFixedText(DoneText);
        generateImages[k].SetActive(false);
    }

    /// <summary>A producing room: the payout floater, then the time to the next payout around the currency's icon.</summary>
    private void ShowProduction(int currencyId, long now)
    {
        var wallet = gameController.walletController;
        string icon = wallet.GetCurrencyTemplate(currencyId).icon;
        ShowFloater(icon);
        ShowOnlyFirstCell();
        int d = room.GetRoomCurrencyRegenDuration(currencyId);
        float fill;
        var energy = currencyId == Currency.EnergyId ? wallet.GetCurrency(Currency.EnergyId) : null;
        if (energy is not null && energy.balance >= energy.maxBalance)
        {
            // A full store shows a full ring: nothing more comes until energy is spent.
            cells[0].SetFixedText(MaxReachedText);
            fill = 1f;
        }
        else
        {
            long r = room.regenStartTime + d - now;
            cells[0].SetRemaining(r);
            fill = Fill(r, d);
        }

        checkImages[0].SetActive(false);
        avatarImages[0].SetActive(false);
        progressRings[0].fillAmount = fill;
        hammerImages[0].SetActive(false);
        generateImages[0].SetActive(true);
        generateImages[0].Sprite = icon;
        StopWork();
        upgradeArrow.SetActive(false);
        ApplyStaffMarks();
    }

    /// <summary>Red when a usable slot is empty, the cross when someone here is injured.</summary>
    private void ApplyStaffMarks()
    {
        var staffController = gameController.staffController;
        int filled = 0, injured = 0;
        for (int i = 0; i < room.staff.Count; i++)
        {
            if (room.staff[i] < 0)
            {
                continue;
            }

            filled++;
            if (staffController.GetStaff(room.staff[i]) is { recoverStartTime: >= 0 })
            {
                injured++;
            }
        }

        healthWarning.SetActive(injured > 0);
        staffWarning.SetActive(filled < gameController.roomsController.GetUnlockedSlots(room));
    }

    private int FilledSlots()
    {
        int filled = 0;
        for (int i = 0; i < room.staff.Count; i++)
        {
            if (room.staff[i] >= 0)
            {
                filled++;
            }
        }

        return filled;
    }

    // The payouts of energy rooms and small coin rooms are under a thousand and come again and
    // again: their texts are made once, so a payout builds no string while the station plays.
    private static readonly string[] SmallPayoutTexts = MakeSmallPayoutTexts(1000);

    private static string[] MakeSmallPayoutTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = "+" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return texts;
    }

    /// <summary>"+amount", as the balances write amounts.</summary>
    internal static string PayoutText(long amount) =>
        amount >= 0 && amount < SmallPayoutTexts.Length ? SmallPayoutTexts[amount] : "+" + NumUtil.Format(amount);

    /// <summary>Each payout is shown once: "+amount" with the currency rises and fades.</summary>
    private void ShowFloater(string icon)
    {
        if (room.lastRegenerateAmount <= 0)
        {
            return;
        }

        generateFloaterRoot.SetActive(true);
        generateFloaterAnimation.Rewind();
        generateFloaterAnimation.Play();
        generateFloaterLabel.text = PayoutText(room.lastRegenerateAmount);
        generateFloaterIcon.Sprite = icon;

        // Icon and amount side by side, centred together.
        float labelWidth = generateFloaterLabel.EnsureLayout().Width;
        float iconWidth = generateFloaterIcon.sizeDelta.X;
        float total = iconWidth + 4f + labelWidth;
        generateFloaterIcon.anchoredPosition = new Vector2(-total * 0.5f + iconWidth * 0.5f, 0f);
        generateFloaterLabel.anchoredPosition = new Vector2(total * 0.5f - labelWidth * 0.5f, 1f);
        room.lastRegenerateAmount = 0;

        // Overlays of rooms built later come after the layer; it goes back on top.
        floaterLayer?.SetAsLastSibling();
    }

    private void StopWork()
    {
        smokeParticles.Stop();
        smokeParticles.SetActive(false);
        if (hammerAnimation.isPlaying)
        {
            hammerAnimation.Stop();
            hammerImages[0].localRotation = 0f;
        }

        if (upgradeAnimation.isPlaying)
        {
            upgradeAnimation.Stop();
            upgradeArrow.anchoredPosition = UpgradeArrowAt;
        }
    }

    private void ShowOnlyFirstCell()
    {
        cells[0].SetActive(true);
        HideCellsFrom(1);
    }

    private void HideCellsFrom(int first)
    {
        for (int i = first; i < cells.Count; i++)
        {
            cells[i].SetActive(false);
        }
    }

    private static float Fill(long remaining, int duration) => duration > 0 ? Math.Clamp(1f - remaining / (float)duration, 0f, 1f) : 1f;

    // ----- layout and animation -----

    /// <summary>The shown cells (always the first ones) side by side, centred on the room.</summary>
    private void LayoutCells()
    {
        int n = 0;
        while (n < cells.Count && cells[n].activeSelf)
        {
            n++;
        }

        for (int k = 0; k < n; k++)
        {
            cells[k].anchoredPosition = new Vector2((k - (n - 1) * 0.5f) * RoomStatusCell.Spacing, 0f);
        }
    }

    /// <summary>The shown marks packed into the room's top-right corner.</summary>
    private void LayoutMarks()
    {
        float x = 0f;
        for (int i = 0; i < marks.Length; i++)
        {
            if (marks[i].activeSelf)
            {
                marks[i].anchoredPosition = new Vector2(x, 0f);
                x -= MarkSize + MarkGap;
            }
        }
    }

    /// <summary>The hammer swings, the arrow bobs and a payout rises; with motion reduced the hammer and arrow rest and the payout fades where it appears.</summary>
    private void Animate(float deltaTime)
    {
        bool still = stage?.ReduceMotion == true;
        if (hammerAnimation.isPlaying)
        {
            hammerAnimation.Advance(deltaTime);
            hammerImages[0].localRotation = still ? 0f : HammerAngle(hammerAnimation.progress);
        }

        if (upgradeAnimation.isPlaying)
        {
            upgradeAnimation.Advance(deltaTime);
            float bob = still ? 0f : MathF.Sin(upgradeAnimation.progress * MathF.Tau);
            upgradeArrow.anchoredPosition = UpgradeArrowAt + new Vector2(0f, 4f * bob);
        }

        if (generateFloaterRoot.activeSelf)
        {
            generateFloaterAnimation.Advance(deltaTime);
            if (!generateFloaterAnimation.isPlaying)
            {
                generateFloaterRoot.SetActive(false);
                return;
            }

            float t = generateFloaterAnimation.progress;
            float eased = still ? 0f : 1f - (1f - t) * (1f - t);
            generateFloaterRoot.anchoredPosition = new Vector2(0f, FloaterStartY + FloaterRise * eased);
            generateFloaterRoot.alpha = t < 0.12f ? t / 0.12f : t > 0.6f ? 1f - (t - 0.6f) / 0.4f : 1f;
            float pop = t < 0.12f && !still ? 0.7f + 0.3f * (t / 0.12f) : 1f;
            generateFloaterRoot.localScale = new Vector3(pop, pop, 1f);
        }
    }

    /// <summary>A slow lift, a quick strike, a little bounce back; degrees, counter-clockwise.</summary>
    private static float HammerAngle(float t)
    {
        if (t < 0.55f)
        {
            float u = t / 0.55f;
            return -24f * u * u * (3f - 2f * u);
        }

        if (t < 0.68f)
        {
            return -24f + 44f * ((t - 0.55f) / 0.13f);
        }

        float v = (t - 0.68f) / 0.32f;
        return 20f * (1f - v) * (1f - v);
    }

    private static UIImage Mark(UIObject parent, string name, string sprite)
    {
        var mark = Ui.Decor(parent, name, sprite, Ui.Right, Vector2.Zero, new Vector2(MarkSize, MarkSize));
        mark.SetActive(false);
        return mark;
    }
}

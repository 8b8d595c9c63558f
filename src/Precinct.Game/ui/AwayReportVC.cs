/*
 * Holds a finished away report until the general dialog is out of the way, then presents itself
 * and lays the report out. Offer stores the report and subscribes to the stage's tick; ShowIfFree
 * tries at once and again on each tick, and unsubscribes when it presents the screen. Presenting
 * leads through OnWillAppear to Rebuild, which fills the totals, the storage note and a reusable
 * list of rows. A row's button comes back to OnActionPressed, which either does the work in place
 * or closes the report and opens another screen. The game controller must be set, and the screen
 * be on a stage, before Offer is called with a report worth showing.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// "While you were away": shown once at start when the player was away five minutes or more and
/// the station did something meanwhile. The totals first, then every line of the report in the
/// order it happened, each with a button that goes where it points. It waits behind a save
/// notice, never covering one. Everything is built when it opens; while it shows, nothing is.
/// </summary>
public sealed class AwayReportVC : ViewController
{
    public const float PanelWidth = 1040f;
    public const float PanelHeight = 660f;
    public const string Title = "WHILE YOU WERE AWAY";

    private const float ChipWidth = 132f;
    private const float ChipGap = 4f;
    /// <summary>
    /// The room kept above the list when all of the summary shows: the storage note starts 108 down
    /// and is 44 high, so it ends at 152 and leaves a gap of 6.
    /// </summary>
    private const float SummaryHeight = 158f;

    /// <summary>
    /// Rows made so far, kept for the next Rebuild; the list only grows, and rows without a line
    /// are hidden.
    /// </summary>
    private readonly List<AwayReportCell> cells = new();
    /// <summary>
    /// One delegate kept for both adding to and removing from the tick, so the two always match.
    /// </summary>
    private readonly Action showWhenFree;
    /// <summary>
    /// True exactly while showWhenFree is subscribed to the stage's tick; change the two together.
    /// </summary>
    private bool waiting;

    public AwayReportVC()
        : base("AwayReportVC", "AwayReport")
    {
        showWhenFree = ShowIfFree;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", Title, Ui.Top, new Vector2(0f, -16f), new Vector2(640f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        // With the panel's size this comes to 1004 by 560, which leaves 82 above the body for the
        // header.
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);
        body.color = new Rgba(0.8f, 0.86f, 0.95f, 1f);

        awayLabel = Ui.Label(body, "AwayLabel", "", Ui.TopLeft, new Vector2(24f, -10f), new Vector2(950f, 40f), 28f, Palette.Ink, TextAlignment.Left, bold: true);
        chipRow = new UIObject("Totals");
        Ui.Place(chipRow, Ui.TopLeft, new Vector2(24f, -56f), new Vector2(950f, 48f));
        body.AddChild(chipRow);
        coinsChip = Chip("CoinsTotal", "icon/coins", "Coins made");
        energyChip = Chip("EnergyTotal", "icon/energy", "Energy gained");
        wonChip = Chip("MissionsWonTotal", "icon/trophy", "Missions won");
        lostChip = Chip("MissionsLostTotal", "mark/warning", "Missions failed");
        expiredChip = Chip("MissionsExpiredTotal", "icon/clock", "Missions nobody went to");
        roomsChip = Chip("RoomsTotal", "icon/build", "Rooms finished");
        staffChip = Chip("OfficersTotal", "icon/staff", "Trainings and recoveries finished");
        casesChip = Chip("ColdCasesTotal", "room/cold_case_archive", "Cold cases solved");

        storageNote = new UIObject("StorageNote");
        Ui.Place(storageNote, Ui.TopLeft, new Vector2(24f, -108f), new Vector2(950f, 44f));
        body.AddChild(storageNote);
        Ui.Decor(storageNote, "StorageMark", "mark/warning", Ui.Left, Vector2.Zero, new Vector2(40f, 40f), preserveAspect: true);
        storageLabel = Ui.Label(storageNote, "StorageLabel", "", Ui.Left, new Vector2(48f, 0f), new Vector2(900f, 44f), 21f, Palette.RedInk, TextAlignment.Left);
        storageLabel.wrap = true;
        storageLabel.minFontSize = 15f;

        scrollRect = new UIScrollList("ScrollRect") { spacing = 10f, paddingTop = 10f, paddingBottom = 12f };
        // This top inset is only a start; Rebuild sets it again to fit what the summary shows.
        scrollRect.Stretch(6f, 6f, 6f, SummaryHeight);
        body.AddChild(scrollRect);
        contentPanel = scrollRect.content;
        // The button's own click sound is off because OnCloseButtonPressed plays one itself.
        closeButton = AddCloseButton(panel, "AwayReportCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public GameController gameController = null!;

    public readonly UILabel awayLabel;
    public readonly UIObject chipRow;
    /// <summary>
    /// These are the text labels inside the pills, not the pills; ShowChip reaches the pill through
    /// the label's parent.
    /// </summary>
    public readonly UILabel coinsChip, energyChip, wonChip, lostChip, expiredChip, roomsChip, staffChip, casesChip;
    public readonly UIObject storageNote;
    public readonly UILabel storageLabel;
    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UIButton closeButton;

    /// <summary>The report shown, or about to be.</summary>
    public AwayReport? report { get; private set; }

    /// <summary>Whether the report waits for a save notice to close before it shows.</summary>
    public bool IsWaiting => waiting;

    public IReadOnlyList<AwayReportCell> Cells => cells;

    /// <summary>The report of this start is complete: shows it if it is worth showing, as soon as no save notice is up.</summary>
    public void Offer(AwayReport finished)
    {
        if (!finished.WorthShowing)
        {
            return;
        }

        report = finished;
        // A second report offered during the wait replaces the first without subscribing twice,
        // which would run the check twice a tick.
        if (!waiting)
        {
            waiting = true;
            stage!.Ticked += showWhenFree;
        }

        // Tried at once, so with no dialog up the report does not have to wait for the next tick.
        ShowIfFree();
    }

    private void ShowIfFree()
    {
        if (!waiting || DialogUp())
        {
            return;
        }

        // The wait ends before the screen is presented, so a later tick cannot present it a second
        // time.
        waiting = false;
        stage!.Ticked -= showWhenFree;
        gameController.navigationController.PresentViewController(this);
    }

    /// <summary>A damaged or unreadable save is told in the general dialog; the report comes after every message it has.</summary>
    private bool DialogUp()
    {
        var dialog = gameController.hudVC.generalDialogVC;
        // Messages still queued hold the report back too, even if the dialog is not on the stack
        // at this moment.
        if (dialog.WaitingCount > 0)
        {
            return true;
        }

        var stack = gameController.navigationController.Stack;
        // The whole stack is searched, since the dialog counts as up even with another screen
        // above it.
        for (int i = 0; i < stack.Count; i++)
        {
            if (ReferenceEquals(stack[i], dialog))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        // Coming back into view without being newly presented keeps the rows and the scroll
        // position as they were.
        if (newlyPresented)
        {
            Rebuild();
            scrollRect.HoldAtTop();
        }
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        scrollRect.scrollingEnabled = true;
    }

    /// <summary>Lays out the totals and one row a line.</summary>
    public void Rebuild()
    {
        if (report is not { } r)
        {
            return;
        }

        awayLabel.text = "You were away for " + AwayReport.SpanInWords(r.AwaySeconds) + ". Here is what your station did:";
        // Counts the totals shown so far, which is also the next free place in the row. With no
        // coins, 50 energy and 2 missions won, the coins chip is hidden, energy takes place 0 at x
        // 0 and missions won takes place 1 at x 136.
        int shown = 0;
        shown = ShowChip(coinsChip, r.coins, "+" + NumUtil.Format(r.coins), shown);
        shown = ShowChip(energyChip, r.energy, "+" + NumUtil.Format(r.energy), shown);
        shown = ShowChip(wonChip, r.missionsWon, Count(r.missionsWon) + " won", shown);
        shown = ShowChip(lostChip, r.missionsLost, Count(r.missionsLost) + " failed", shown);
        shown = ShowChip(expiredChip, r.missionsExpired, Count(r.missionsExpired) + " missed", shown);
        shown = ShowChip(roomsChip, r.roomsFinished, Count(r.roomsFinished) + " done", shown);
        shown = ShowChip(staffChip, r.trainingsFinished + r.recoveries, Count(r.trainingsFinished + r.recoveries) + " ready", shown);
        // The new count is not kept here, so the height chosen below has to ask about solved cold
        // cases separately.
        ShowChip(casesChip, r.coldCasesSolved, Count(r.coldCasesSolved) + " solved", shown);

        bool full = r.coinRoomsFull > 0;
        storageNote.SetActive(full);
        // The lines start right under what the summary shows: no empty band where no totals or note are.
        float top = full ? SummaryHeight : shown > 0 || r.coldCasesSolved > 0 ? SummaryHeight - 50f : SummaryHeight - 102f;
        // The inset is 158 with the storage note, 108 with totals alone and 56 with neither, just
        // below the away label, which ends at 50.
        scrollRect.Stretch(6f, 6f, 6f, top);
        if (full)
        {
            // The time is counted from when the player left to when the first storage filled, so
            // the wording for several rooms says "the first".
            string rooms = r.coinRoomsFull == 1 ? "A coin room's storage was full " : Count(r.coinRoomsFull) + " coin rooms were full, the first ";
            storageLabel.text = rooms + AwayReport.Span(r.firstStorageFullAt - r.leftAt) + " after you left: " + NumUtil.Format(r.coinsNotMade)
                + " more coins were not made. Come back sooner to keep what they make.";
        }

        var lines = r.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            Row(i).Setup(this, lines[i], i);
        }

        // Covers old rows as well as new ones: after a report of five lines, one of three hides
        // rows 3 and 4, and a longer one later turns them on again.
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].SetActive(i < lines.Count);
        }

        // Comes last, once the rows are filled and switched on or off, so the list is stacked from
        // their final state.
        scrollRect.Restack();
    }

    private UILabel Chip(string chipName, string icon, string tooltip)
    {
        var chip = Ui.Image(chipRow, chipName, "ui/pill", Ui.Left, Vector2.Zero, new Vector2(ChipWidth, 46f), ImageType.Sliced);
        chip.tooltip = tooltip;
        Ui.Decor(chip, chipName + "Icon", icon, Ui.Left, new Vector2(2f, 0f), new Vector2(40f, 40f), preserveAspect: true);
        var value = Ui.Label(chip, chipName + "Text", "", Ui.Right, new Vector2(-6f, 1f), new Vector2(ChipWidth - 48f, 36f), 21f, Palette.Gold, TextAlignment.Center, bold: true);
        value.minFontSize = 14f;
        return value;
    }

    /// <summary>
    /// Hides the chip for an amount of zero or less and returns the count unchanged; otherwise
    /// places it after those already shown and returns one more. Hidden chips therefore leave no
    /// gap, as long as the calls are made in display order and pass the count along.
    /// </summary>
    private static int ShowChip(UILabel value, long amount, string text, int shown)
    {
        var chip = (UIObject)value.parent!;
        bool on = amount > 0;
        chip.SetActive(on);
        if (!on)
        {
            return shown;
        }

        value.text = text;
        chip.anchoredPosition = new Vector2(shown * (ChipWidth + ChipGap), 0f);
        return shown + 1;
    }

    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    private AwayReportCell Row(int index)
    {
        // Adds rows until the index exists, so a place beyond the end is filled up to as well;
        // Rebuild asks in order and adds at most one a call.
        while (cells.Count <= index)
        {
            cells.Add(contentPanel.AddChild(new AwayReportCell()));
        }

        return cells[index];
    }

    /// <summary>A line's button: does the work there and then (a training collected, a patient released) or goes where the line points.</summary>
    public void OnActionPressed(AwayReportCell cell)
    {
        // The cell passes a press on only when it has a line, so any other caller must make sure
        // of that too.
        var line = cell.line!;
        var g = gameController;
        var hud = g.hudVC;
        switch (line.action)
        {
            case AwayReportAction.CollectTraining:
                // The member's state and place in the room are read at the press, not taken from
                // the report. When they no longer match, the controller is not called, but the
                // line is still marked done and its button goes.
                if (line.room is { } trainingRoom && line.member is { } trainee && trainee.trainStartTime == 1 && trainingRoom.HasStaff(trainee.id))
                {
                    g.staffController.CollectTraining(trainingRoom, trainee);
                }

                line.done = true;
                cell.Refresh();
                // Returning here, and after a release, keeps the report open so the player can
                // work through further lines.
                return;
            case AwayReportAction.ReleasePatient:
                if (line.room is { } infirmary && line.member is { } patient && patient.recoverStartTime == 1 && infirmary.HasStaff(patient.id))
                {
                    g.staffController.ReleaseFromMedBay(infirmary, patient);
                }

                line.done = true;
                cell.Refresh();
                return;
        }

        // The report closes before the destination opens, so it is not left on the navigation
        // stack beneath the new screen.
        CloseFromButton();
        switch (line.action)
        {
            // A line without a room matches no case, so its button only closes the report.
            case AwayReportAction.OpenRoom when line.room is { } room:
                hud.OpenBuildingDetails(room);
                break;
            case AwayReportAction.OpenMap:
                g.SwitchToMap();
                break;
            case AwayReportAction.OpenColdCases:
                g.navigationController.PresentViewController(hud.dailyMissionsVc);
                break;
            case AwayReportAction.OpenDailyGoals:
                g.navigationController.PresentViewController(hud.dailyMissionsVc);
                // Both this and the cold cases line present the same screen; here the daily
                // missions tab is chosen once it has been presented.
                hud.dailyMissionsVc.OnDailyMissionsTabPressed();
                break;
        }
    }

    private void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        CloseFromButton();
    }
}

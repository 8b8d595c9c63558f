/*
 * Shows the day's cold cases and goals in two scroll lists that share one body, with a countdown
 * to their renewal. The constructor builds the fixed widgets; the first activation creates the
 * cell pools and listens to both mission controllers, so gameController must be set before then.
 * RefreshDisplay empties both lists into the pools and fills them again from the controllers, on
 * appearing and whenever a controller reports a change while the screen is visible. Buttons in the
 * cells call back into this class, which asks the controller to start or claim and leaves the
 * redraw to that change event. A claim that reaches a new level also presents the rewards screen.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// The missions screen: the day's cold cases on one tab, the day's goals on the other, and the
/// time left until both lists are renewed at local midnight.
/// </summary>
public sealed class DailyMissionsVC : ViewController
{
    public const float PanelWidth = 1040f;
    public const float PanelHeight = 660f;

    public const string TabSelectedBg = "ui/button_blue";
    public const string TabUnselectedBg = "ui/button_grey";

    private const string RefreshesIn = "Refreshes in: ";

    private static readonly CountdownLine RefreshLine = new(RefreshesIn);

    /// <summary>
    /// The last string FormatRemainingTime gave, kept so that ShowRemainingTime can compare it by
    /// reference and leave the label alone.
    /// </summary>
    private string? shownRemaining;

    public DailyMissionsVC()
        : base("DailyMissionsVC", "DailyMissions")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "Missions", Ui.Top, new Vector2(0f, -16f), new Vector2(440f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;

        idleMissionsTabButton = TabButton(panel, "IdleMissionsTabButton", "Cold Cases", "room/cold_case_archive", 24f);
        idleMissionsTabButton.onClick += OnIdleMissionsTabPressed;
        dailyMissionsTabButton = TabButton(panel, "DailyMissionsTabButton", "Daily Goals", "icon/missions", 314f);
        dailyMissionsTabButton.onClick += OnDailyMissionsTabPressed;

        var timePill = Ui.Decor(panel, "RemainingTimePill", "ui/pill", Ui.TopRight, new Vector2(-28f, -84f), new Vector2(330f, 52f), ImageType.Sliced);
        var clock = Ui.Decor(timePill, "RemainingTimeIcon", "icon/clock", Ui.Left, new Vector2(-10f, 0f), new Vector2(58f, 58f), preserveAspect: true);
        remainingTimeText = Ui.Label(timePill, "RemainingTimeText", RefreshesIn, Ui.Right, new Vector2(-14f, 1f), new Vector2(270f, 40f), 24f, Palette.Gold, bold: true);

        // The body is 660 - 168 = 492 high and raised by 18, which leaves 150 above it. The tab
        // buttons use 78 + 68 = 146 of that, so a change to their height or offset needs a
        // matching change to the 168.
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 168f), ImageType.Sliced);
        body.color = new Rgba(0.8f, 0.86f, 0.95f, 1f);
        idleMissionsScrollRect = ListIn(body, "IdleMissionsScrollRect");
        idleMissionsContentPanel = idleMissionsScrollRect.content;
        dailyMissionsScrollRect = ListIn(body, "DailyMissionsScrollRect");
        dailyMissionsContentPanel = dailyMissionsScrollRect.content;
        // Both lists fill the same body, so one has to be inactive from the start; DailyTabShown
        // reads this same flag.
        dailyMissionsScrollRect.SetActive(false);

        // The close action plays its own click.
        closeButton = AddCloseButton(panel, "DailyMissionsCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public GameController gameController = null!;

    public readonly UIButton idleMissionsTabButton;
    public readonly UIButton dailyMissionsTabButton;
    public readonly UIScrollList dailyMissionsScrollRect;
    public readonly UIScrollList idleMissionsScrollRect;
    public readonly UIObject dailyMissionsContentPanel;
    public readonly UIObject idleMissionsContentPanel;
    public readonly UILabel remainingTimeText;
    public readonly UIButton closeButton;

    public SimpleObjectPool dailyMissionsCellsObjectPool = null!;
    public SimpleObjectPool idleMissionsCellsObjectPool = null!;

    /// <summary>The hidden cells the pools copy: ours are built in code, so they stand for the recipe.</summary>
    public DailyMissionsCell dailyMissionsPrototypeCell = null!;
    public IdleMissionsCell idleMissionsPrototypeCell = null!;

    public bool initialized;

    /// <summary>Whether the daily goals are the tab shown (else the cold cases).</summary>
    public bool DailyTabShown => dailyMissionsScrollRect.activeSelf;

    /// <summary>
    /// Needs gameController, which the constructor does not receive. The pools must exist before
    /// RefreshDisplay, which takes its cells from them.
    /// </summary>
    protected override void OnFirstActivate()
    {
        dailyMissionsPrototypeCell = AddChild(new DailyMissionsCell { name = "DailyMissionsPrototypeCell" });
        dailyMissionsPrototypeCell.SetActive(false);
        idleMissionsPrototypeCell = AddChild(new IdleMissionsCell { name = "IdleMissionsPrototypeCell" });
        idleMissionsPrototypeCell.SetActive(false);
        dailyMissionsCellsObjectPool = AddChild(new SimpleObjectPool("DailyMissionsCells", () => new DailyMissionsCell()));
        idleMissionsCellsObjectPool = AddChild(new SimpleObjectPool("IdleMissionsCells", () => new IdleMissionsCell()));

        // Renewals, solved cases and claims rebuild the lists while the screen shows.
        gameController.idleMissionController.MissionsChanged += OnMissionsChanged;
        gameController.dailyMissionsController.MissionsChanged += OnMissionsChanged;
        RefreshDisplay();
        // Set last: until the pools exist, OnWillAppear and OnMissionsChanged see false here and
        // skip the rebuild.
        initialized = true;
    }

    /// <summary>
    /// Undoes the subscriptions of the first activation; otherwise the controllers would keep this
    /// screen referenced and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        gameController.idleMissionController.MissionsChanged -= OnMissionsChanged;
        gameController.dailyMissionsController.MissionsChanged -= OnMissionsChanged;
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        // OnMissionsChanged ignores changes while the screen is hidden, so the lists may be out of
        // date and are rebuilt before they show.
        if (initialized)
        {
            RefreshDisplay();
        }

        // Each appearance starts on the cold cases, whichever tab was open before, with both lists
        // at the top.
        ShowTab(daily: false);
        idleMissionsScrollRect.HoldAtTop();
        dailyMissionsScrollRect.HoldAtTop();
        ShowRemainingTime();
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        idleMissionsScrollRect.scrollingEnabled = true;
        dailyMissionsScrollRect.scrollingEnabled = true;
    }

    protected override void Update() => ShowRemainingTime();

    private void OnMissionsChanged()
    {
        // A hidden screen does no work here, because OnWillAppear rebuilds the lists before it
        // shows again.
        if (initialized && isVisible)
        {
            RefreshDisplay();
        }
    }

    /// <summary>Rebuilds both lists from the controllers, in their list order.</summary>
    public void RefreshDisplay()
    {
        // Old cells go back before new ones are requested, so the pools can hand the same cells
        // out again. A cell may therefore come back bound to another mission, and Setup has to
        // overwrite whatever it showed.
        ReturnAll(dailyMissionsContentPanel, dailyMissionsCellsObjectPool);
        ReturnAll(idleMissionsContentPanel, idleMissionsCellsObjectPool);

        var goals = gameController.dailyMissionsController.activeMissions;
        for (int i = 0; i < goals.Count; i++)
        {
            var cell = dailyMissionsCellsObjectPool.GetObject<DailyMissionsCell>();
            dailyMissionsContentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            // The index travels with the mission as its place on the list, and the cell receives
            // this screen so that its button can report back.
            cell.Setup(gameController, new DailyMissionsItem(goals[i], i), this);
        }

        var cases = gameController.idleMissionController.activeMissions;
        for (int i = 0; i < cases.Count; i++)
        {
            var cell = idleMissionsCellsObjectPool.GetObject<IdleMissionsCell>();
            idleMissionsContentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            cell.Setup(gameController, new IdleMissionsItem(cases[i], i), this);
        }

        // Restacked once after both lists are filled, since the number of rows may have changed.
        dailyMissionsScrollRect.Restack();
        idleMissionsScrollRect.Restack();
    }

    public void OnIdleMissionsTabPressed()
    {
        gameController.analyticsController.Track("DailyMissionsIdleTabPressed");
        gameController.sfxController.PlayClick();
        ShowTab(daily: false);
    }

    public void OnDailyMissionsTabPressed()
    {
        gameController.analyticsController.Track("DailyMissionsDailyTabPressed");
        gameController.sfxController.PlayClick();
        ShowTab(daily: true);
    }

    /// <summary>A cold case's button: starts a case that may start, or collects a solved one.</summary>
    public void OnClaimIdleMissionPressed(IdleMissionsItem listItem)
    {
        // The state picks the action: Appeared tries to start, and everything else goes to
        // ClaimMission, which refuses with false unless the case is Completed.
        var idle = gameController.idleMissionController;
        var c = listItem.idleMission;
        if (c.state == (int)IdleMissionState.Appeared)
        {
            // Checked ahead of StartMission, which makes the same test, so that a refused press
            // plays no click. It fails while another case is running or waiting to be collected.
            if (idle.CanStartMission(c))
            {
                gameController.sfxController.PlayClick();
                // The controller's change event rebuilds the list.
                idle.StartMission(c);
            }

            return;
        }

        // ClaimMission pays, saves and raises its change event before it returns, so the lists are
        // already redrawn when the rewards screen is presented. A claim may succeed with a null
        // levelUp.
        if (idle.ClaimMission(c, out var levelUp))
        {
            PresentLevelUp(levelUp);
        }
    }

    /// <summary>A daily goal's button: collects a reached goal.</summary>
    public void OnClaimDailyMissionPressed(DailyMissionsItem listItem)
    {
        if (gameController.dailyMissionsController.ClaimMission(listItem.dailyMission, out var levelUp))
        {
            PresentLevelUp(levelUp);
        }
    }

    public void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        CloseFromButton();
    }

    private void PresentLevelUp(LevelUp? levelUp)
    {
        // Null means that the claim's experience reached no new level, so there is nothing to
        // present.
        if (levelUp is null)
        {
            return;
        }

        var rewards = gameController.hudVC.rewardsVC;
        // The rewards screen is filled before it is presented, so it appears with this level's
        // content.
        rewards.SetupForLevelUp(levelUp);
        gameController.navigationController.PresentViewController(rewards);
    }

    /// <summary>
    /// Keeps exactly one list active and gives its tab the selected sprite. DailyTabShown follows
    /// from the list's active flag, so no separate tab state needs to be kept in step.
    /// </summary>
    private void ShowTab(bool daily)
    {
        dailyMissionsScrollRect.SetActive(daily);
        idleMissionsScrollRect.SetActive(!daily);
        idleMissionsTabButton.Sprite = daily ? TabUnselectedBg : TabSelectedBg;
        dailyMissionsTabButton.Sprite = daily ? TabSelectedBg : TabUnselectedBg;
    }

    /// <summary>
    /// The seconds until the lists renew, on the label only when the text changes: the end of the
    /// local day, or with the clock set back, the end of the latest day it has already shown.
    /// </summary>
    private void ShowRemainingTime()
    {
        // A clock nudged back by time synchronisation is not a clock set back.
        long ahead = gameController.latestTimeSeen.Value - TimeUtil.GetUnixTime();
        // Only a lead greater than Horizon counts as a clock set back; a smaller or negative one
        // becomes 0, and the countdown runs to the end of the present local day.
        ahead = ahead > SaneTime.Horizon ? ahead : 0;
        var local = TimeUtil.GetLocalNow().AddSeconds(ahead);
        // 86399 is the last second of a day, counted from midnight. At 23:00:00 with ahead 0 this
        // gives 86399 - 82800 = 3599. With a counted lead of 172800 seconds and a local time of
        // 10:00:00 it gives 172800 + 86399 - 36000 = 223199.
        long left = ahead + 86399 - (local.Hour * 3600) - (local.Minute * 60) - local.Second;
        string time = NumUtil.FormatRemainingTime(left);
        // This compares references, not characters: an equal text in a new string object only
        // causes the label to be set again.
        if (ReferenceEquals(time, shownRemaining))
        {
            return;
        }

        shownRemaining = time;
        remainingTimeText.text = RefreshLine.For(left);
    }

    private static void ReturnAll(UIObject content, SimpleObjectPool pool)
    {
        // Walks from the last child to the first, so the indexes still to visit stay valid when a
        // returned cell leaves the content.
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            pool.ReturnObject(content.GetChild(i));
        }
    }

    private static UIScrollList ListIn(UIObject body, string name)
    {
        var scroll = new UIScrollList(name) { spacing = 8f, paddingTop = 12f, paddingBottom = 12f };
        scroll.Stretch(6f, 6f, 6f, 6f);
        body.AddChild(scroll);
        return scroll;
    }

    /// <summary>
    /// Both tabs are built with the selected sprite, and ShowTab sets the right pair before the
    /// screen appears. The button's own click is off because the press handlers play it. With a
    /// width of 274, tabs at x 24 and 314 leave a gap of 16.
    /// </summary>
    private static UIButton TabButton(UIObject panel, string name, string caption, string icon, float x)
    {
        var button = new UIButton(name, TabSelectedBg) { type = ImageType.Sliced, playsClickSound = false };
        Ui.Place(button, Ui.TopLeft, new Vector2(x, -78f), new Vector2(274f, 68f));
        panel.AddChild(button);
        var label = Ui.Label(button, name + "Label", caption, Ui.Right, new Vector2(-16f, 3f), new Vector2(190f, 44f), 28f, Rgba.White, bold: true);
        label.outlineColor = Palette.Navy.WithAlpha(0.75f);
        label.outlineWidth = 1.5f;
        var image = Ui.Decor(button, name + "Icon", icon, Ui.Left, new Vector2(12f, 3f), new Vector2(52f, 52f), preserveAspect: true);
        return button;
    }
}

/*
 * Drives the away report the way a player does, by tapping its buttons and the back key, and
 * checks what each action does to the game and which screen ends up on top. Most tests start from
 * MonthWithWorkRunning, which reopens a late-game save after 30 days, and use TapLine to scroll to
 * a line's button and press it. The tests of the report waiting its turn use BehindDamagedNotice
 * instead, where a storage wrapper makes the game open with a save notice that the report must
 * queue behind.
 */
using Precinct.Engine.Storage;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Away;

/// <summary>The away report's screen as a player meets it: its buttons, the back key, and its place behind a save notice.</summary>
public class AwayReportScreenTests
{
    /// <summary>A month away from a station left with a training, a treatment, an upgrade and a cold case under way.</summary>
    private static AwayFixture MonthWithWorkRunning()
    {
        // LeaveWorkRunning runs before the save is written, so its jobs are in the save and finish
        // during the catch-up.
        var f = AwayFixture.LateGame(TimeSpan.FromDays(30), AwayFixture.LeaveWorkRunning);
        // Half a second of play lets the report come up before a test taps it.
        f.After.Host.RunFor(0.5f);
        return f;
    }

    /// <summary>Scrolls the report until the line's button can be reached, then taps it.</summary>
    private static AwayReportLine TapLine(AwayFixture f, AwayReportAction action)
    {
        var vc = f.Game.hudVC.awayReportVC;
        // Takes the first active row offering this action; with several such rows, the later ones
        // are not tried.
        var cell = vc.Cells.First(c => c.activeSelf && c.line!.action == action);
        // Goes from position 1 to 0 in steps of 0.05. The bound lies slightly below zero because
        // repeated float subtraction may not land on 0 exactly, and the clamp below keeps the
        // position from going negative.
        for (float p = 1f; p >= -0.01f; p -= 0.05f)
        {
            vc.scrollRect.normalizedPosition = MathF.Max(0f, p);
            f.After.Host.Step();
            // A row can be active yet scrolled out of reach, so the hit test at the button's
            // centre decides. A hit on a direct child of the button counts too.
            var hit = f.After.Stage.HitTestUI(cell.actionButton.ScreenCenter);
            if (ReferenceEquals(hit, cell.actionButton) || hit?.parent == cell.actionButton)
            {
                // The line is read before the tap, so the caller gets the one that was pressed
                // whatever the tap does to the row.
                var line = cell.line!;
                f.After.Host.Tap(cell.actionButton.name);
                f.After.Host.RunFor(0.3f);
                return line;
            }
        }

        throw new InvalidOperationException("the " + action + " button could not be reached");
    }

    [Fact]
    public void Collect_and_release_do_their_work_there_and_then_and_the_report_stays()
    {
        var f = MonthWithWorkRunning();
        var g = f.Game;
        // Single fails unless exactly one training finished, so the trainee and room below are
        // certain to be the ones tapped.
        var training = f.Report.Lines.Single(l => l.kind == AwayReportKind.TrainingFinished);
        var trainee = training.member!;
        int skill = training.room!.importantStatIds[0];
        // The level is noted before collecting: the skill rises by one only at the tap, not when
        // the training time ran out.
        int level = trainee.GetSkillLevel(skill);

        TapLine(f, AwayReportAction.CollectTraining);
        Assert.Equal(level + 1, trainee.GetSkillLevel(skill));
        Assert.False(training.room.HasStaff(trainee.id));
        // The training's own note comes over the report; the report is there when it closes.
        Assert.Equal("Training Finished", f.After.Host.TextOf("HeaderText"));
        f.After.Host.Tap("ContinueButton");
        Assert.Same(g.hudVC.awayReportVC, g.navigationController.Top);

        var recovery = TapLine(f, AwayReportAction.ReleasePatient);
        // A recoverStartTime of -1 means the officer is no longer under treatment.
        Assert.Equal(-1, recovery.member!.recoverStartTime);
        Assert.False(recovery.room!.HasStaff(recovery.member.id));
        Assert.Same(g.hudVC.awayReportVC, g.navigationController.Top);

        // Done lines say so and offer nothing more.
        var done = g.hudVC.awayReportVC.Cells.Where(c => c.activeSelf && (c.line == training || c.line == recovery)).ToList();
        // The count comes first because Assert.All passes on an empty list. Rows are matched by
        // line object, so both done lines must still be shown.
        Assert.Equal(2, done.Count);
        Assert.All(done, c => Assert.False(c.actionButton.activeSelf));
    }

    [Fact]
    public void Open_room_goes_to_the_room_that_finished()
    {
        var f = MonthWithWorkRunning();
        var line = TapLine(f, AwayReportAction.OpenRoom);

        var details = f.Game.hudVC.buildingDetailsVc;
        Assert.Same(details, f.Game.navigationController.Top);
        // TapLine returns the line it pressed, which ties the opened room to that line and not
        // just to any finished room.
        Assert.Same(line.room, details.room);
        Assert.Equal(AwayReportKind.RoomFinished, line.kind);
    }

    [Fact]
    public void City_map_closes_the_report_and_shows_the_map()
    {
        var f = MonthWithWorkRunning();
        TapLine(f, AwayReportAction.OpenMap);

        // A null Top means no screen is open, so the map is seen with nothing over it.
        Assert.Null(f.Game.navigationController.Top);
        Assert.True(f.Game.mapNode.activeSelf);
        Assert.False(f.Game.buildingNode.activeSelf);
    }

    [Theory]
    [InlineData(AwayReportAction.OpenColdCases, false)]
    [InlineData(AwayReportAction.OpenDailyGoals, true)]
    public void The_missions_buttons_open_the_missions_screen_on_their_tab(AwayReportAction action, bool dailyTab)
    {
        var f = MonthWithWorkRunning();
        TapLine(f, action);

        var missions = f.Game.hudVC.dailyMissionsVc;
        Assert.Same(missions, f.Game.navigationController.Top);
        Assert.Equal(dailyTab, missions.DailyTabShown);
    }

    [Fact]
    public void The_close_button_and_the_back_key_close_it()
    {
        var f = MonthWithWorkRunning();
        f.After.Host.PressBack();
        f.After.Host.Step();
        Assert.Null(f.Game.navigationController.Top);

        // The back key has already closed the first report, so the button needs a freshly opened
        // one.
        var again = MonthWithWorkRunning();
        again.After.Host.Tap("AwayReportCloseButton");
        Assert.Null(again.Game.navigationController.Top);
    }

    [Fact]
    public void A_month_away_tells_every_kind_of_work_left_running()
    {
        var f = MonthWithWorkRunning();
        var kinds = f.Report.Lines.Select(l => l.kind).ToHashSet();

        var expected = new[]
        {
            AwayReportKind.RoomFinished, AwayReportKind.TrainingFinished, AwayReportKind.RecoveryFinished, AwayReportKind.ColdCaseSolved,
            AwayReportKind.CoinsProduced, AwayReportKind.NewDailyGoals, AwayReportKind.MissionExpired,
        };
        // Only the listed kinds are required; the report may hold others, such as missions decided
        // meanwhile.
        Assert.All(expected, k => Assert.Contains(k, kinds));
        // One row a line, each with its time.
        var rows = f.Game.hudVC.awayReportVC.Cells.Where(c => c.activeSelf).ToList();
        Assert.Equal(f.Report.Lines.Count, rows.Count);
        Assert.All(rows, r => Assert.Contains(r.line!.when, r.detailLabel.text, StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_costs_nothing_per_frame_while_it_shows_or_waits()
    {
        var shown = MonthWithWorkRunning();
        // A further second lets the opening settle, so that only steady frames are measured.
        shown.After.Host.RunFor(1f);
        Assert.Same(shown.Game.hudVC.awayReportVC, shown.Game.navigationController.Top);
        // The game must allocate nothing over 120 frames, with the report on screen here and held
        // back behind the notice below.
        Assert.Equal(0, AllocationMeter.Least(() => shown.After.Host.Step(120)));

        var waiting = BehindDamagedNotice();
        waiting.Host.RunFor(1f);
        Assert.True(waiting.Game.hudVC.awayReportVC.IsWaiting);
        Assert.Equal(0, AllocationMeter.Least(() => waiting.Host.Step(120)));
    }

    /// <summary>A storage that says a damaged copy of the save was moved aside, as the desktop's does after trouble.</summary>
    private sealed class DamagedCopyAside : IKeyValueStorage
    {
        private readonly IKeyValueStorage inner;

        public DamagedCopyAside(IKeyValueStorage inner)
        {
            this.inner = inner;
        }

        /// <summary>
        /// Only the save key reports a copy moved aside; for other keys the list is empty. Reads
        /// and writes pass to the inner storage, so the save itself still loads normally.
        /// </summary>
        public IReadOnlyList<string> KeptAside(string key) => key == GameController.SaveKey ? new[] { "/data/k-savegame.kv.damaged-1" } : Array.Empty<string>();

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Flush()
        {
        }
    }

    /// <summary>The late-game station opened a day later, its storage reporting a damaged copy moved aside.</summary>
    private static TestGame BehindDamagedNotice()
    {
        var before = new TestGame();
        LateGameState.Apply(before.Game);
        before.Game.Save();
        // The new game shares the first one's storage, so it finds that save, and its clock starts
        // a day later, well over the five minutes a report needs.
        var game = new TestGame(storage: new DamagedCopyAside(before.Headless.Storage), utcStart: TestGame.DefaultStart.AddDays(1));
        game.Host.RunFor(0.5f);
        return game;
    }

    [Fact]
    public void The_report_waits_behind_a_save_notice_and_shows_when_it_closes()
    {
        var game = BehindDamagedNotice();
        var g = game.Game;

        // Checked first, since a hidden report proves nothing about waiting unless there is one
        // worth showing.
        Assert.True(g.awayReport.WorthShowing);
        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
        Assert.False(g.hudVC.awayReportVC.activeSelf);

        game.Host.Tap("ContinueButton");
        game.Host.RunFor(0.3f);
        Assert.Same(g.hudVC.awayReportVC, g.navigationController.Top);
        // The label is looked up under the report itself because the notice has a HeaderText of
        // its own.
        Assert.Equal(AwayReportVC.Title, ((UILabel)g.hudVC.awayReportVC.Find("HeaderText")!).text);
    }
}

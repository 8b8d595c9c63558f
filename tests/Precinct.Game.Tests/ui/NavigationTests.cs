/*
 * Drives the navigation controller through presenting, replacing and popping screens, and checks
 * its stack, which screens are active and what is reported as viewed. The reports are read from
 * the host's log, which also holds earlier ones, so tests note the count beforehand and compare
 * only what follows.
 */
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Keeps the log lines with the tracking prefix, in order, and cuts the prefix off, leaving
    /// names such as "BuildVC".
    /// </summary>
    private static List<string> ScreenViews(TestGame game) =>
        game.Host.Log!.Lines.Where(l => l.StartsWith("Tracking Screen View: ", StringComparison.Ordinal)).Select(l => l["Tracking Screen View: ".Length..]).ToList();

    [Fact]
    public void Presenting_covers_the_screen_below_and_popping_shows_it_again_not_newly()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var build = game.Game.hudVC.buildVC;
        var dialog = game.Game.hudVC.generalDialogVC;
        dialog.Setup(game.Game, "T", "D", "Yes", "No", null);
        int before = ScreenViews(game).Count;

        nav.PresentViewController(build);
        nav.PresentViewController(dialog);
        Assert.False(build.activeSelf);
        Assert.True(dialog.isVisible);
        Assert.Equal(2, nav.Stack.Count);

        nav.PopTopMostViewController();
        Assert.True(build.isVisible);
        Assert.True(game.Host.IsShown("GrayBackground"));
        // The last entry comes from the pop: uncovering a screen reports it again.
        Assert.Equal(new[] { "BuildVC", "GeneralDialogVC", "BuildVC" }, ScreenViews(game).Skip(before));
    }

    [Fact]
    public void Replacing_keeps_the_stack_size_and_popping_the_last_reports_main()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var hud = game.Game.hudVC;
        int before = ScreenViews(game).Count;
        nav.PresentViewController(hud.buildVC);
        nav.ReplaceTopViewController(hud.staffOverviewVC);
        Assert.Single(nav.Stack);
        Assert.False(hud.buildVC.activeSelf);
        Assert.Same(hud.staffOverviewVC, nav.Top);

        nav.PopTopMostViewController();
        Assert.Empty(nav.Stack);
        Assert.False(game.Host.IsShown("GrayBackground"));
        // Replacing reports only the new screen, not one uncovered in between; "Main" stands for
        // the empty stack.
        Assert.Equal(new[] { "BuildVC", "StaffOverviewVC", "Main" }, ScreenViews(game).Skip(before));
    }

    [Fact]
    public void Popping_all_hides_every_screen_and_reports_main_once()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var hud = game.Game.hudVC;
        hud.generalDialogVC.Setup(game.Game, "T", "D", "Yes", null, null);
        nav.PresentViewController(hud.buildVC);
        nav.PresentViewController(hud.staffOverviewVC);
        nav.PresentViewController(hud.generalDialogVC);
        // Counted after the three presentations, so only reports made by popping are compared;
        // none may name a screen uncovered on the way.
        int before = ScreenViews(game).Count;

        nav.PopAllViewController();
        Assert.Empty(nav.Stack);
        Assert.False(hud.buildVC.activeSelf || hud.staffOverviewVC.activeSelf || hud.generalDialogVC.activeSelf);
        Assert.Equal(new[] { "Main" }, ScreenViews(game).Skip(before));
    }

    [Fact]
    public void A_screen_hidden_while_it_grows_in_never_hears_it_appeared_and_starts_from_nothing_again()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var dialog = game.Game.hudVC.generalDialogVC;
        dialog.Setup(game.Game, "T", "D", "Yes", null, null);
        nav.PresentViewController(dialog);
        game.Host.Step(3);
        // Three steps leave the dialog partway through growing, so the pop below interrupts it.
        Assert.InRange(dialog.localScale.X, 0.1f, 0.9f);
        nav.PopTopMostViewController();
        nav.PresentViewController(dialog);
        // Growth restarts at zero rather than going on from the interrupted scale, and 0.2 seconds
        // are enough to finish it.
        Assert.Equal(0f, dialog.localScale.X);
        game.Host.RunFor(0.2f);
        Assert.Equal(1f, dialog.localScale.X);
    }
}

/*
 * Checks the navigation stack when a screen already on it is presented or put in place again. The
 * tests call the navigation controller directly, then compare its stack, which is listed from
 * bottom to top, with what is visible. The dialog test also follows the queue of texts and answers
 * inside one dialog, and the last test covers replacing on an empty stack.
 */
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>Each screen stands on the stack once at most, however often it is presented.</summary>
public class ScreenStackTests
{
    /// <summary>
    /// Takes the screen views from the host's log and strips the prefix, leaving the screen names
    /// in the order they were tracked.
    /// </summary>
    private static List<string> ScreenViews(TestGame game) =>
        game.Host.Log!.Lines.Where(l => l.StartsWith("Tracking Screen View: ", StringComparison.Ordinal)).Select(l => l["Tracking Screen View: ".Length..]).ToList();

    [Fact]
    public void A_dialog_set_up_anew_while_on_top_keeps_its_text_in_place_and_shows_the_new_one_when_answered()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var dialog = game.Game.hudVC.generalDialogVC;
        var answers = new List<string>();
        dialog.Setup(game.Game, "FIRST", "One", "Continue", null, _ => answers.Add("first"));
        nav.PresentViewController(dialog);
        game.Host.RunFor(0.3f);
        int views = ScreenViews(game).Count;

        // The second set-up must wait, as the player is still reading the first. Presenting again
        // adds no stack entry, does not restart the growth and tracks no new view.
        dialog.Setup(game.Game, "SECOND", "Two", "Continue", null, _ => answers.Add("second"));
        nav.PresentViewController(dialog);
        Assert.Single(nav.Stack);
        Assert.Equal("FIRST", game.Host.TextOf("HeaderText"));
        Assert.Equal(1f, dialog.localScale.X);
        Assert.Equal(views, ScreenViews(game).Count);

        game.Host.Tap("ContinueButton");
        // The first answer goes to the first callback, and the same stack entry then shows the
        // waiting text. The second answer finally empties the stack.
        Assert.Single(nav.Stack);
        Assert.Equal("SECOND", game.Host.TextOf("HeaderText"));
        Assert.Equal(new[] { "first" }, answers);

        game.Host.Tap("ContinueButton");
        Assert.Empty(nav.Stack);
        Assert.False(dialog.isVisible);
        Assert.Equal(new[] { "first", "second" }, answers);
    }

    [Fact]
    public void A_screen_presented_from_further_down_moves_to_the_top_and_closing_it_uncovers_the_screen_that_was_above_it()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var hud = game.Game.hudVC;
        hud.generalDialogVC.Setup(game.Game, "T", "D", "Continue", null, null);
        nav.PresentViewController(hud.buildVC);
        nav.PresentViewController(hud.staffOverviewVC);

        nav.PresentViewController(hud.buildVC);
        // The build screen was at the bottom and has been moved, not added: the order [build,
        // staff] becomes [staff, build].
        Assert.Equal(new ViewController[] { hud.staffOverviewVC, hud.buildVC }, nav.Stack);
        Assert.True(hud.buildVC.isVisible);
        Assert.False(hud.staffOverviewVC.activeSelf);

        // The top is replaced by a screen that already stands below it, so two entries shrink to
        // one instead of leaving the staff screen there twice.
        nav.ReplaceTopViewController(hud.staffOverviewVC);
        Assert.Equal(new ViewController[] { hud.staffOverviewVC }, nav.Stack);

        nav.PresentViewController(hud.generalDialogVC);
        nav.PopTopMostViewController();
        Assert.True(hud.staffOverviewVC.isVisible);
        nav.PopTopMostViewController();
        Assert.Empty(nav.Stack);
        // A leftover entry or a screen still active would show here, after one screen has been
        // both moved and replaced.
        Assert.False(hud.buildVC.activeSelf || hud.staffOverviewVC.activeSelf);
    }

    [Fact]
    public void A_screen_put_in_place_of_none_stands_on_the_grey_backdrop_like_any_other()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;

        // With nothing to replace, the call has to act like a first presentation and bring up the
        // backdrop, which closing the screen takes away again.
        nav.ReplaceTopViewController(game.Game.hudVC.buildVC);

        Assert.True(nav.grayBackground.activeSelf);
        nav.PopTopMostViewController();
        Assert.False(nav.grayBackground.activeSelf);
    }
}

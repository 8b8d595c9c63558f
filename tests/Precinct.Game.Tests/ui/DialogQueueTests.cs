/*
 * Checks the queue inside the general dialog, a single shared object that several messages want at
 * once. Say sets the dialog up and presents it just as game code would, even while another message
 * is showing, and its handler writes the answer into a list. Tests then answer through buttons,
 * Escape or direct calls and compare the header on screen and the list with the expected order.
 * They also cover a message posted from another thread, a follow-up raised by an answer, and a
 * popup removed without any answer.
 */
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// Messages that come while the general popup is up wait their turn: each is shown when the one
/// before it closes, in the order they came, and each answer reaches its own handler once.
/// </summary>
public class DialogQueueTests
{
    private static GeneralDialogVC Dialog(TestGame game) => game.Game.hudVC.generalDialogVC;

    private static NavigationController Nav(TestGame game) => game.Game.navigationController;

    /// <summary>
    /// The handler records title and answer, so "FIRST" answered with No gives "FIRST:no". A
    /// message that is not a question has just the Continue button, which reports yes, giving
    /// "SECOND:yes".
    /// </summary>
    private static void Say(TestGame game, string title, List<string> answers, bool question = false)
    {
        var dialog = Dialog(game);
        dialog.Setup(game.Game, title, title + " text", question ? "Yes" : "Continue", question ? "No" : null, yes => answers.Add(title + (yes ? ":yes" : ":no")));
        Nav(game).PresentViewController(dialog);
    }

    /// <summary>
    /// Reads the label in the scene, so the check is on what the player sees and not on what is
    /// queued.
    /// </summary>
    private static string Header(TestGame game) => game.Host.TextOf("GeneralDialogVC/Panel/HeaderText");

    [Fact]
    public void Messages_that_come_while_the_popup_is_up_are_shown_one_by_one_in_order_each_answered_once()
    {
        var game = new TestGame();
        var answers = new List<string>();
        Say(game, "FIRST", answers, question: true);
        Say(game, "SECOND", answers);
        GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(game.Game, 500);
        Say(game, "FOURTH", answers, question: true);
        Assert.Equal("FIRST", Header(game));
        // Four messages were sent; FIRST is on screen, so SECOND, the coins message and FOURTH
        // wait.
        Assert.Equal(3, Dialog(game).WaitingCount);

        game.Host.Tap("NoButton");
        Assert.Equal("SECOND", Header(game));
        // SECOND has no No button, so Escape gives its Continue answer and the list gets
        // "SECOND:yes".
        game.Host.PressBack();
        Assert.Equal("OOPS", Header(game));
        Assert.Contains("you need 500 more", game.Host.TextOf("DescriptionText"), StringComparison.Ordinal);
        game.Host.Tap("NoButton");
        Assert.Equal("FOURTH", Header(game));
        game.Host.Tap("YesButton");

        Assert.Empty(Nav(game).Stack);
        Assert.Equal(new[] { "FIRST:no", "SECOND:yes", "FOURTH:yes" }, answers);
        // The coins message does not come from Say and leaves nothing in answers, so its close
        // event is counted instead.
        Assert.Equal(1, game.Events().Count(e => e.name == "NotEnoughMoneyClosed"));
        game.Host.Step(5);
        Assert.Empty(Nav(game).Stack);
    }

    [Fact]
    public async Task A_failure_an_outside_service_reports_from_another_thread_waits_behind_the_open_question()
    {
        var game = new TestGame();
        var answers = new List<string>();
        Say(game, "RESTORE SAVE", answers, question: true);
        var stage = game.Stage;

        // The worker thread only posts the call. Awaiting the task makes sure it is queued before
        // Step runs the frame in which it should be handled.
        await Task.Run(() => stage.MainThread.Post(() => Say(game, "OOPS", answers)));
        game.Host.Step();
        Assert.Equal("RESTORE SAVE", Header(game));

        game.Host.Tap("YesButton");
        Assert.Equal("OOPS", Header(game));
        game.Host.Tap("ContinueButton");
        Assert.Equal(new[] { "RESTORE SAVE:yes", "OOPS:yes" }, answers);
    }

    [Fact]
    public void What_an_answer_leads_to_comes_before_the_messages_that_wait()
    {
        var game = new TestGame();
        var answers = new List<string>();
        var dialog = Dialog(game);
        dialog.Setup(game.Game, "QUESTION", "Go on?", "Yes", "No", yes =>
        {
            // The follow-up is raised inside the answer handler while LATE NOTE is already
            // waiting. It must be shown first, so the order is not purely first come, first
            // served.
            answers.Add("QUESTION:" + (yes ? "yes" : "no"));
            Say(game, "FOLLOW-UP", answers);
        });
        Nav(game).PresentViewController(dialog);
        Say(game, "LATE NOTE", answers);

        game.Host.Tap("YesButton");
        Assert.Equal("FOLLOW-UP", Header(game));
        game.Host.Tap("ContinueButton");
        Assert.Equal("LATE NOTE", Header(game));
        game.Host.Tap("ContinueButton");

        Assert.Equal(new[] { "QUESTION:yes", "FOLLOW-UP:yes", "LATE NOTE:yes" }, answers);
        Assert.Empty(Nav(game).Stack);
    }

    [Fact]
    public void A_popup_closed_with_everything_else_leaves_its_question_unanswered_and_the_waiting_message_shows_next_frame()
    {
        var game = new TestGame();
        var answers = new List<string>();
        // The build list lies beneath the popup so that PopAllViewController clears more than the
        // dialog itself.
        Nav(game).PresentViewController(game.Game.hudVC.buildVC);
        Say(game, "DROPPED", answers, question: true);
        Say(game, "WAITING", answers);

        Nav(game).PopAllViewController();
        Assert.Empty(Nav(game).Stack);
        // No answer was given to bring up the next message, so a frame has to pass before WAITING
        // is shown. DROPPED must leave no entry in the list.
        game.Host.Step();

        Assert.Equal("WAITING", Header(game));
        Assert.Same(Dialog(game), Nav(game).Top);
        game.Host.Tap("ContinueButton");
        Assert.Equal(new[] { "WAITING:yes" }, answers);
    }

    [Fact]
    public void A_second_answer_in_the_same_frame_neither_reaches_the_handler_again_nor_closes_the_screen_below()
    {
        var game = new TestGame();
        var answers = new List<string>();
        Nav(game).PresentViewController(game.Game.hudVC.buildVC);
        Say(game, "ONCE", answers, question: true);

        // The two handlers are called directly, with no frame between them, as two quick clicks
        // could be. The build list underneath would be popped if the second call closed a screen
        // again.
        Dialog(game).OnYesPressed();
        Dialog(game).OnNoPressed();

        Assert.Equal(new[] { "ONCE:yes" }, answers);
        Assert.Same(game.Game.hudVC.buildVC, Nav(game).Top);
    }
}

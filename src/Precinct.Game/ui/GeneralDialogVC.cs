using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The one general popup: a title, a message and either two answers or one continue button.
/// It closes itself, then tells its handler the answer. A message that comes while the popup is
/// up (a failure an outside service reports late, a second note in the same moment) waits and is
/// shown when the popup closes, in the order they came, each answer going to its own handler once.
/// </summary>
public sealed class GeneralDialogVC : ViewController
{
    private readonly Queue<Message> waiting = new();
    private readonly Action showWaitingIfClosed;

    public GeneralDialogVC()
        : base("GeneralDialogVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(640f, 400f), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "", Ui.Top, new Vector2(0f, -18f), new Vector2(580f, 52f), 36f, Rgba.White, bold: true);
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 300f), ImageType.Sliced);
        descriptionText = Ui.Label(body, "DescriptionText", "", Ui.Top, new Vector2(0f, -20f), new Vector2(560f, 160f), 27f, Palette.Ink);
        descriptionText.wrap = true;
        yesButton = Ui.TextButton(body, "YesButton", "ui/button_green", "Yes", Ui.Bottom, new Vector2(-140f, 24f), new Vector2(250f, 80f), 28f);
        noButton = Ui.TextButton(body, "NoButton", "ui/button_red", "No", Ui.Bottom, new Vector2(140f, 24f), new Vector2(250f, 80f), 28f);
        continueButton = Ui.TextButton(body, "ContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 24f), new Vector2(280f, 80f), 30f);
        yesText = (UILabel)yesButton.GetChild(0);
        noText = (UILabel)noButton.GetChild(0);
        continueText = (UILabel)continueButton.GetChild(0);
        yesButton.onClick += OnYesPressed;
        continueButton.onClick += OnYesPressed;
        noButton.onClick += OnNoPressed;
        showWaitingIfClosed = ShowWaiting;
    }

    public readonly UILabel headerText;
    public readonly UILabel descriptionText;
    public readonly UIButton yesButton;
    public readonly UILabel yesText;
    public readonly UIButton noButton;
    public readonly UILabel noText;
    public readonly UIButton continueButton;
    public readonly UILabel continueText;
    public Action<bool>? GeneralPopupClosed;
    public GameController gameController = null!;

    /// <summary>Messages that came while the popup was up, shown one by one as it closes.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>
    /// Fills the dialog, or, while it is up with another message, puts this one in line behind it
    /// (the caller's present then leaves the open message in place). The back key gives the "no"
    /// answer, or the one answer there is; a question whose "yes" is the careful answer (keep
    /// playing, rather than quit) sets <paramref name="backMeansYes"/>.
    /// </summary>
    public void Setup(GameController controller, string title, string description, string yes, string? no, Action<bool>? e, bool backMeansYes = false)
    {
        var message = new Message(controller, title, description, yes, no, e, backMeansYes);
        if (IsUp(controller))
        {
            waiting.Enqueue(message);
            return;
        }

        Fill(message);
    }

    public void OnYesPressed() => Close(true);

    public void OnNoPressed() => Close(false);

    /// <summary>Covered by another screen or taken off the stack without an answer: next frame the waiting message shows if the popup is gone.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (waiting.Count > 0)
        {
            stage?.MainThread.Post(showWaitingIfClosed);
        }
    }

    private void Fill(Message m)
    {
        gameController = m.controller;
        headerText.text = m.title;
        descriptionText.text = m.description;
        yesText.text = m.yes;
        noText.text = m.no ?? "";
        continueText.text = m.yes;
        bool twoAnswers = m.no is not null;
        yesButton.SetActive(twoAnswers);
        noButton.SetActive(twoAnswers);
        continueButton.SetActive(!twoAnswers);
        backButton = !twoAnswers ? continueButton : m.backMeansYes ? yesButton : noButton;
        GeneralPopupClosed = m.handler;
    }

    private void Close(bool result)
    {
        var navigation = gameController.navigationController;
        if (!ReferenceEquals(navigation.Top, this))
        {
            // A second press in the frame the popup closed: its answer is given already.
            return;
        }

        var handler = GeneralPopupClosed;
        GeneralPopupClosed = null;
        navigation.PopTopMostViewController();
        handler?.Invoke(result);
        // What the answer led to comes first (a follow-up question shows now, the waiting one after it).
        ShowWaiting();
    }

    private void ShowWaiting()
    {
        if (waiting.Count == 0 || IsUp(waiting.Peek().controller))
        {
            return;
        }

        var next = waiting.Dequeue();
        Fill(next);
        next.controller.navigationController.PresentViewController(this);
    }

    private bool IsUp(GameController controller)
    {
        var stack = controller.navigationController.Stack;
        for (int i = 0; i < stack.Count; i++)
        {
            if (ReferenceEquals(stack[i], this))
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Message(GameController controller, string title, string description, string yes, string? no, Action<bool>? handler, bool backMeansYes);

    public static void ShowNotEnoughHardCurrencyDialog(GameController gameController, int amountRequired) =>
        ShowNotEnough(gameController, amountRequired, "Gems", "NotEnoughGems");

    public static void ShowNotEnoughSoftCurrencyDialog(GameController gameController, int amountRequired) =>
        ShowNotEnough(gameController, amountRequired, "Coins", "NotEnoughMoney");

    public static void ShowNotEnoughEnergyCurrencyDialog(GameController gameController, int amountRequired) =>
        ShowNotEnough(gameController, amountRequired, "Energy", "NotEnoughEnergy");

    private static void ShowNotEnough(GameController gameController, int amountRequired, string currencyName, string eventPrefix)
    {
        gameController.analyticsController.Track(eventPrefix + "Opened");
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, "OOPS",
            "You do not have enough " + currencyName + ", you need " + amountRequired.ToString(CultureInfo.InvariantCulture) + " more! Do you want to go to the store to buy more?",
            "Go to shop", "Back", result =>
            {
                gameController.analyticsController.Track(eventPrefix + (result ? "Continue" : "Closed"));
                if (result)
                {
                    gameController.hudVC.OpenShop(currencyName);
                }
            });
        gameController.navigationController.PresentViewController(dialog);
    }
}

using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The one general popup: a title, a message and either two answers or one continue button.
/// It closes itself, then tells its handler the answer.
/// </summary>
public sealed class GeneralDialogVC : ViewController
{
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

    /// <summary>
    /// Fills the dialog. The back key gives the "no" answer, or the one answer there is; a question
    /// whose "yes" is the careful answer (keep playing, rather than quit) sets <paramref name="backMeansYes"/>.
    /// </summary>
    public void Setup(GameController controller, string title, string description, string yes, string? no, Action<bool>? e, bool backMeansYes = false)
    {
        gameController = controller;
        headerText.text = title;
        descriptionText.text = description;
        yesText.text = yes;
        noText.text = no ?? "";
        continueText.text = yes;
        bool twoAnswers = no is not null;
        yesButton.SetActive(twoAnswers);
        noButton.SetActive(twoAnswers);
        continueButton.SetActive(!twoAnswers);
        backButton = !twoAnswers ? continueButton : backMeansYes ? yesButton : noButton;
        GeneralPopupClosed = e;
    }

    public void OnYesPressed() => Close(true);

    public void OnNoPressed() => Close(false);

    private void Close(bool result)
    {
        gameController.navigationController.PopTopMostViewController();
        GeneralPopupClosed?.Invoke(result);
    }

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

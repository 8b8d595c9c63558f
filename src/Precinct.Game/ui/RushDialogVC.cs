/*
 * Asks the player to confirm spending diamonds, takes them on a yes and reports the outcome
 * through one callback. Setup stores the controller, the price, the callback and the optional
 * check; the two button handlers work from what it stored. A yes first asks the check, then tries
 * to charge the wallet, and only after that closes the dialog and reports true. A no closes it and
 * reports false.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;

namespace Precinct.Game.UI;

/// <summary>
/// Pay diamonds to finish something at once. The diamonds are taken before the handler hears yes,
/// and only while the thing is still unfinished: what ends on its own while the dialog is open
/// closes the dialog unpaid at the yes.
/// </summary>
public sealed class RushDialogVC : ViewController
{
    public RushDialogVC()
        : base("RushDialogVC")
    {
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(600f, 380f), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "RUSH", Ui.Top, new Vector2(0f, -18f), new Vector2(540f, 52f), 36f, Rgba.White, bold: true);
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(564f, 280f), ImageType.Sliced);
        descriptionText = Ui.Label(body, "DescriptionText", "", Ui.Top, new Vector2(0f, -18f), new Vector2(520f, 110f), 26f, Palette.Ink);
        descriptionText.wrap = true;
        var costBox = Ui.Box(body, "CostBox", Ui.Center, new Vector2(0f, -10f), new Vector2(200f, 52f));
        Ui.Decor(costBox, "CostIcon", "icon/diamonds", Ui.Left, new Vector2(10f, 0f), new Vector2(48f, 48f));
        costLabel = Ui.Label(costBox, "CostLabel", "0", Ui.Right, new Vector2(-10f, 0f), new Vector2(130f, 48f), 34f, Palette.GoldInk, bold: true);
        var yes = Ui.TextButton(body, "YesButton", "ui/button_green", "Yes", Ui.Bottom, new Vector2(-130f, 22f), new Vector2(230f, 78f), 28f);
        var no = Ui.TextButton(body, "NoButton", "ui/button_red", "No", Ui.Bottom, new Vector2(130f, 22f), new Vector2(230f, 78f), 28f);
        // The caption is the first child of a text button; Setup rewrites both captions through
        // these references.
        yesText = (UILabel)yes.GetChild(0);
        noText = (UILabel)no.GetChild(0);
        // A paid rush is heard as the success sound alone; the other answers click.
        yes.playsClickSound = false;
        yes.onClick += OnYesPressed;
        no.onClick += OnNoPressed;
        backButton = no;
    }

    public readonly UILabel headerText;
    public readonly UILabel descriptionText;
    public readonly UILabel yesText;
    public readonly UILabel noText;
    public readonly UILabel costLabel;
    public int cost;
    /// <summary>
    /// Hears true only after the price was taken, and false after a no or when the thing had
    /// already finished. A payment the wallet refuses does not call it, because the dialog is not
    /// closed then.
    /// </summary>
    public Action<bool>? RushPopupClosed;

    /// <summary>Whether there is still something to finish; none means always.</summary>
    public Func<bool>? stillRunning;
    public GameController gameController = null!;

    /// <summary>
    /// Must run before a button can be pressed, since the handlers use the controller stored here.
    /// Each call overwrites the check as well, so leaving it out clears the one from an earlier
    /// use.
    /// </summary>
    public void Setup(GameController controller, string title, string description, int price, string yes, string no, Action<bool>? e, Func<bool>? isStillRunning = null)
    {
        stillRunning = isStillRunning;
        gameController = controller;
        headerText.text = title;
        descriptionText.text = description;
        yesText.text = yes;
        noText.text = no;
        costLabel.text = NumUtil.Format(price);
        ((UIObject)Find("CostIcon")!).tooltip = controller.walletController.GetCurrencyTemplate(Currency.DiamondsId).name;
        cost = price;
        RushPopupClosed = e;
        controller.analyticsController.Track("RushOpened");
    }

    public void OnYesPressed()
    {
        gameController.analyticsController.Track("RushYesPressed");
        if (stillRunning is { } running && !running())
        {
            // It finished while the dialog was open: nothing to pay for.
            gameController.sfxController.PlayClick();
            gameController.navigationController.PopTopMostViewController();
            RushPopupClosed?.Invoke(false);
            return;
        }

        // Subtract is both the test and the charge, so the balance is not checked beforehand. On a
        // refusal the message gets the shortfall: a cost of 50 against a balance of 20 gives 30.
        if (!gameController.walletController.Subtract(Currency.DiamondsId, cost))
        {
            gameController.sfxController.PlayClick();
            GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(gameController, cost - gameController.walletController.GetBalance(Currency.DiamondsId));
            return;
        }

        gameController.sfxController.PlaySuccess();
        // The dialog is popped before the callback runs. The other way round, a screen presented
        // by the callback would be the topmost one and would be popped instead.
        gameController.navigationController.PopTopMostViewController();
        RushPopupClosed?.Invoke(true);
    }

    public void OnNoPressed()
    {
        gameController.analyticsController.Track("RushNoPressed");
        gameController.navigationController.PopTopMostViewController();
        RushPopupClosed?.Invoke(false);
    }
}

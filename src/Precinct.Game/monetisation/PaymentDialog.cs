using Precinct.Game.Core;

namespace Precinct.Game.Monetisation;

/// <summary>The one dialog every store screen shows when a payment did not go through (or could not start).</summary>
public static class PaymentDialog
{
    public const string Title = "OOPS";
    public const string Text = "Failed to process payment, please try again later!";

    public static void Show(GameController gameController)
    {
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, Title, Text, "Continue", null, null);
        gameController.navigationController.PresentViewController(dialog);
    }
}

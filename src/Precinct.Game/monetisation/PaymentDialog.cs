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

    /// <summary>
    /// A selling screen's part of a purchase's answer: nothing unless the screen is on top; a
    /// failure is tracked as <paramref name="eventPrefix"/> + "IAPFailed" and shows this dialog; a
    /// success is tracked as + "IAPFinished" with the collect sound, and the screen then shows what
    /// was granted. Returns whether it should.
    /// </summary>
    public static bool TakeResult(UI.ViewController screen, GameController gameController, string eventPrefix, bool success, string skuId)
    {
        if (!ReferenceEquals(gameController.navigationController.Top, screen))
        {
            return false;
        }

        var analytics = gameController.analyticsController;
        if (!success)
        {
            analytics.Track(eventPrefix + "IAPFailed", skuId);
            Show(gameController);
            return false;
        }

        analytics.Track(eventPrefix + "IAPFinished", skuId);
        gameController.sfxController.PlayCollect();
        return true;
    }
}

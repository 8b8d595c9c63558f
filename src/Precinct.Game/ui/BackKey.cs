using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The back key (Escape) steps back one thing per press, pressing the button the player would:
/// an overlay's own close or cancel, else the top screen's close or cancel, else the Cancel of
/// build or move mode, else the Station button on the city map. Only with nothing left to close
/// does it ask whether to quit, and pressed on that question it keeps playing.
/// </summary>
public static class BackKey
{
    public const string QuitTitle = "QUIT GAME";

    public static void Press(GameController g)
    {
        // An overlay up over everything takes the key alone: nothing below it closes or cancels.
        // A tutorial dialog holds the screens it opened: on its first dialog the key offers to skip.
        if (g.hudVC.overlayLayer.OnBackPressed() || g.tutorialController.OnBackPressed() || g.navigationController.OnBackPressed())
        {
            return;
        }

        var hud = g.hudVC;
        if (g.buildModeRoom is not null || g.moveModeRoom is not null)
        {
            hud.cancelBuildButton.Click();
            return;
        }

        if (g.mapNode.activeSelf)
        {
            hud.backToStationButton.Click();
            return;
        }

        AskToQuit(g);
    }

    private static void AskToQuit(GameController g)
    {
        var dialog = g.hudVC.generalDialogVC;
        dialog.Setup(g, QuitTitle, "Are you sure you want to quit this game?", "No, keep playing", "Yes, quit game", keepPlaying =>
        {
            if (!keepPlaying)
            {
                g.appLifecycle.Quit();
            }
        }, backMeansYes: true);
        g.navigationController.PresentViewController(dialog);
    }
}

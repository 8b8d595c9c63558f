using Precinct.Game.Core;
using Precinct.Game.Economy;

namespace Precinct.Game.Tests.Online;

/// <summary>The player's steps the cloud tests share: play on in half-second frames, set the coins, read the dialog.</summary>
internal static class CloudSteps
{
    /// <summary>Plays on for the seconds of game time in half-second frames, each cloud answer arriving before the next frame.</summary>
    public static void Advance(HeadlessGame game, double seconds)
    {
        float step = game.Host.FrameStep;
        game.Host.FrameStep = 0.5f;
        for (int i = 0; i < (int)Math.Ceiling(seconds / 0.5); i++)
        {
            game.Clock.Advance(TimeSpan.FromSeconds(0.5));
            game.Host.Step();
            if (game.Game.playfabController.RequestsInFlight > 0)
            {
                game.Game.playfabController.LastRequest.Wait(TimeSpan.FromSeconds(10));
            }
        }

        game.Host.FrameStep = step;
        game.SettleCloud();
    }

    public static void SetCoins(HeadlessGame game, int coins)
    {
        var wallet = game.Game.walletController;
        wallet.Add(Currency.CoinsId, coins - wallet.GetBalance(Currency.CoinsId));
        game.Game.Save();
    }

    public static bool Logged(HeadlessGame game, string line) => game.Host.Log!.Lines.Any(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>The general dialog as the player reads it: up or not, title, text, and its answers.</summary>
    public static (bool up, string title, string text, string yes, string? no) Dialog(HeadlessGame game)
    {
        var d = game.Game.hudVC.generalDialogVC;
        bool two = d.noButton.activeSelf;
        return (d.activeInHierarchy, d.headerText.text, d.descriptionText.text, two ? d.yesText.text : d.continueText.text, two ? d.noText.text : null);
    }

    /// <summary>Taps the dialog's first answer (its only one when it has one), or its second, and lets the answers come.</summary>
    public static void Answer(HeadlessGame game, bool first)
    {
        var d = game.Game.hudVC.generalDialogVC;
        (first ? d.noButton.activeSelf ? d.yesButton : d.continueButton : d.noButton).Click();
        game.Host.Step();
        for (int i = 0; i < 4; i++)
        {
            game.SettleCloud();
            game.Host.Step();
        }
    }
}

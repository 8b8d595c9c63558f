using System.Globalization;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;

namespace Precinct.Game.Online;

/// <summary>
/// The choice between this device's station and the cloud's, each summed up by its save date,
/// experience, coins and diamonds. A side that can't be read shows zeros and "Date: Unknown" and
/// can't be chosen; a side that is missing can't be chosen either. Asked through the general dialog.
/// </summary>
public sealed class MergeConflictVC
{
    public const string Title = "CHOOSE YOUR STATION";
    public const string LocalButton = "This device";
    public const string RemoteButton = "Cloud";

    public const string EmptyTitle = "REPLACE YOUR PROGRESS?";
    public const string ReplaceButton = "Replace";
    public const string BackButton = "Back";

    public GameController gameController = null!;

    /// <summary>This device's save JSON, or null when it can't be read.</summary>
    public string? localJson;

    /// <summary>The cloud's save JSON, or null when there is none or it can't be read.</summary>
    public string? remoteJson;

    public SaveSummary local;
    public SaveSummary remote;

    /// <summary>Reads both sides: the local JSON and the compressed cloud copy.</summary>
    public void Setup(string? localText, string? cloudCompressed)
    {
        local = SaveSummary.Read(localText);
        localJson = local.readable ? localText : null;
        string? cloudText = null;
        if (cloudCompressed is not null)
        {
            try
            {
                cloudText = CompressUtil.DecompressString(cloudCompressed);
            }
            catch (CompressedTextException)
            {
                cloudText = null;
            }
        }

        remote = SaveSummary.Read(cloudText);
        remoteJson = remote.readable ? cloudText : null;
    }

    /// <summary>The text of the dialog: both summaries.</summary>
    public string Describe(CultureInfo culture) =>
        "This device. " + local.Describe(culture) + "\n\nCloud. " + remote.Describe(culture);

    public void Present()
    {
        gameController.analyticsController.Track("MergeConflictOpened");
        ShowChoice();
    }

    private void ShowChoice()
    {
        var dialog = gameController.hudVC.generalDialogVC;
        string text = Describe(CultureInfo.CurrentCulture);
        if (localJson is not null && remoteJson is not null)
        {
            dialog.Setup(gameController, Title, text, LocalButton, RemoteButton, Choose);
        }
        else if (remoteJson is not null)
        {
            dialog.Setup(gameController, Title, text + "\n\nThis device's copy can't be read.", RemoteButton, null, _ => Choose(false));
        }
        else
        {
            dialog.Setup(gameController, Title, text + "\n\nThe cloud copy can't be read; this device's station goes up in its place.", LocalButton, null, _ => Choose(true));
        }

        gameController.navigationController.PresentViewController(dialog);
    }

    /// <summary>A chosen side with nothing in it (a new game, or no experience, coins or diamonds) is asked about again before it replaces a station with progress.</summary>
    private void Choose(bool chooseLocal)
    {
        var chosen = chooseLocal ? local : remote;
        var other = chooseLocal ? remote : local;
        var wallet = gameController.walletController;
        int coins = wallet.GetCurrencyTemplate(Currency.CoinsId).initialValue;
        int diamonds = wallet.GetCurrencyTemplate(Currency.DiamondsId).initialValue;
        if (chosen.IsEmpty(coins, diamonds) && other.readable && !other.IsEmpty(coins, diamonds))
        {
            var dialog = gameController.hudVC.generalDialogVC;
            dialog.Setup(gameController, EmptyTitle, EmptyText(chooseLocal, other), ReplaceButton, BackButton, replace =>
            {
                if (replace)
                {
                    Resolve(chooseLocal);
                }
                else
                {
                    ShowChoice();
                }
            });
            gameController.navigationController.PresentViewController(dialog);
            return;
        }

        Resolve(chooseLocal);
    }

    /// <summary>The second question's text: which side is empty, and what it would replace.</summary>
    public static string EmptyText(bool chooseLocal, SaveSummary other) =>
        (chooseLocal ? "This device's station" : "The cloud's station") + " has no progress in it yet. Taking it replaces " +
        (chooseLocal ? "the cloud's station" : "this device's station") + " (" +
        other.Describe(CultureInfo.CurrentCulture).Replace("\n", ", ") + "), and that progress is lost. Replace it?";

    private void Resolve(bool chooseLocal)
    {
        var cloud = gameController.playfabController;
        if (chooseLocal)
        {
            gameController.analyticsController.Track("MergeConflictLocal");
            // The station as it is now: play went on under the screen.
            string json = gameController.state == 1 ? CurrentJson() : localJson ?? CurrentJson();
            cloud.ResolveConflict(json, false);
        }
        else
        {
            gameController.analyticsController.Track("MergeConflictRemote");
            cloud.ResolveConflict(remoteJson!, true);
        }
    }

    private string CurrentJson()
    {
        gameController.Save();
        return gameController.LastSavedJson ?? "";
    }
}

/// <summary>What a save's side of the merge screen shows.</summary>
public struct SaveSummary
{
    public bool readable;
    public string date;
    public int level;
    public int experience;
    public int coins;
    public int diamonds;

    public static SaveSummary Read(string? json)
    {
        var summary = new SaveSummary { date = "" };
        SaveGameData? data;
        try
        {
            data = json is null ? null : SaveJsonReader.Parse(json);
        }
        catch (SaveFormatException)
        {
            data = null;
        }

        if (data is null)
        {
            return summary;
        }

        summary.readable = true;
        summary.date = data.gameController?.lastSaveDate ?? "";
        summary.level = data.progressController?.level ?? 0;
        summary.experience = data.progressController?.experience ?? 0;
        if (data.walletController?.currencies is { } currencies)
        {
            foreach (var c in currencies)
            {
                if (c.id == Currency.CoinsId)
                {
                    summary.coins = c.balance;
                }
                else if (c.id == Currency.DiamondsId)
                {
                    summary.diamonds = c.balance;
                }
            }
        }

        return summary;
    }

    /// <summary>
    /// Nothing earned yet: no experience beyond the first level, and either no coins and diamonds
    /// at all or just the balances a new game starts with.
    /// </summary>
    public readonly bool IsEmpty(int newGameCoins, int newGameDiamonds) =>
        readable && experience == 0 && level <= 1 && ((coins == 0 && diamonds == 0) || (coins == newGameCoins && diamonds == newGameDiamonds));

    public readonly string DateLine => "Date: " + (date.Length > 0 ? date : "Unknown");

    public readonly string Describe(CultureInfo culture) =>
        DateLine + "\nExperience: " + experience.ToString("#,##0", culture) + ", Coins: " + coins.ToString("#,##0", culture) + ", Diamonds: " + diamonds.ToString("#,##0", culture);
}

using System.Text.RegularExpressions;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>Steps of a player going through the tutorial: tap what the dialog asks for, wait for what it waits for.</summary>
public static class TutorialPlay
{
    public static TutorialController Tutorial(this TestGame game) => game.Game.tutorialController;

    public static int CurrentId(this TestGame game) => game.Tutorial().CurrentDialog?.id ?? -1;

    /// <summary>
    /// Ends the dialog on screen as a player would: taps the hole when it has a button, else the
    /// dialog box; a dialog that waits is waited for, a second of play at a time.
    /// </summary>
    public static void Advance(this TestGame game)
    {
        var tutorial = game.Tutorial();
        var dialog = tutorial.CurrentDialog ?? throw new InvalidOperationException("No tutorial dialog is shown.");
        int id = dialog.id;
        if (dialog.continueBehaviour == TutorialDialogContinueBehaviour.Click)
        {
            // The camera glides to the step's room and screens grow in: the hole follows its target until it holds still.
            game.Host.RunFor(0.5f);
            game.Host.Tap(tutorial.view.middleCellButton.activeInHierarchy ? "TutorialHoleButton" : "TutorialDialogButton", 600);
            game.Host.Step();
            return;
        }

        game.Host.RunUntil(() => game.CurrentId() != id, 60 * 30, "dialog " + id + " to end by itself");
    }

    /// <summary>Advances until the dialog with <paramref name="id"/> shows (or the tutorial rests).</summary>
    public static void AdvanceTo(this TestGame game, int id, int maxSteps = 60)
    {
        for (int i = 0; i < maxSteps && game.CurrentId() != id && game.Tutorial().CurrentDialog is not null; i++)
        {
            game.Advance();
        }

        Assert.Equal(id, game.CurrentId());
    }

    /// <summary>Plays the whole tutorial by taps, to its last dialog and past it.</summary>
    public static void PlayThrough(this TestGame game)
    {
        game.AdvanceTo(3600);
        game.Advance();
        Assert.Null(game.Tutorial().CurrentDialog);
    }

    /// <summary>
    /// A new game with the tutorial, <paramref name="arrange"/> run on it, then saved as if the
    /// player had quit on dialog <paramref name="id"/> (every dialog before it done), and opened again.
    /// </summary>
    public static TestGame ResumedAt(int id, Action<TestGame>? arrange = null, int width = 1334, int height = 750)
    {
        var storage = new MemoryKeyValueStorage();
        var first = new TestGame(width, height, storage, tutorial: true);
        arrange?.Invoke(first);
        first.Game.Save();
        var record = new System.Text.StringBuilder("\"tutorialController\":{\"currentId\":" + id + ",\"dialogs\":[");
        var dialogs = first.Tutorial().dialogs;
        for (int i = 0; i < dialogs.Count; i++)
        {
            record.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(dialogs[i].id).Append(",\"state\":").Append(dialogs[i].id < id ? 1 : 0).Append('}');
        }

        record.Append("]}");
        string json = storage.GetString(GameController.SaveKey);
        string edited = Regex.Replace(json, "\"tutorialController\":\\{[^}]*\\[[^\\]]*\\]\\}", record.ToString());
        Assert.NotEqual(json, edited);
        storage.SetString(GameController.SaveKey, edited);
        return first.Reopen(TimeSpan.FromSeconds(2));
    }
}

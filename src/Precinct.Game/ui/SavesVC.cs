/*
 * Lists the stored copies of the station and lets the player go back to one or export the current
 * one. Each opening runs Rebuild, which fills pooled rows and collects the readable copies in a
 * list; a row keeps its place in that list and hands it back when Restore is pressed. After a yes
 * in the dialog the copy is read once more, the running station is saved, the copy is put in its
 * place and the game restarts. Questions and messages share the HUD's general dialog, so each use
 * sets it up again first.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Storage;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// The Saves screen: the station in play, every copy of it the storage keeps (newest first, each
/// with Restore), and the copies kept aside as damaged. The rows are read and built when the
/// screen opens; while it shows, nothing is read or built again.
/// </summary>
public sealed class SavesVC : ViewController
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 620f;

    private readonly ISaveExport export;
    /// <summary>
    /// A pool that grows to the longest list shown so far. Rows left over from a longer list are
    /// hidden, not removed.
    /// </summary>
    private readonly List<SaveCell> cells = new();
    /// <summary>
    /// The readable copies in row order. A row's generationIndex points into this list, not into
    /// the storage's, so both must be filled in the same pass.
    /// </summary>
    private readonly List<(StoredGeneration generation, SaveSummary summary)> restorable = new();

    public SavesVC(ISaveExport export)
        : base("SavesVC", "Saves")
    {
        this.export = export;
        var (panel, _, _, scroll) = Ui.ListScreenFrame(this, "SAVES", new Vector2(PanelWidth, PanelHeight), 440f);
        scrollRect = scroll;
        contentPanel = scroll.content;
        exportButton = Ui.TextButton(panel, "ExportButton", "ui/button_blue", "Export", Ui.TopLeft, new Vector2(26f, -14f), new Vector2(180f, 60f), 26f);
        exportButton.onClick += OnExportPressed;
        // The button's own click sound is off because its handler plays the click.
        closeButton = AddCloseButton(panel, "SavesCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public GameController gameController = null!;

    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UIButton exportButton;
    public readonly UIButton closeButton;

    /// <summary>The rows as last built: the save in play, the kept copies, the damaged ones.</summary>
    public IReadOnlyList<SaveCell> Cells => cells;

    public void Open() => gameController.navigationController.PresentViewController(this);

    protected override void OnWillAppear(bool newlyPresented)
    {
        // The rows must be laid out before the list is held at its top.
        Rebuild();
        scrollRect.HoldAtTop();
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        scrollRect.normalizedPosition = 1f;
        scrollRect.scrollingEnabled = true;
    }

    /// <summary>Reads every kept copy once and lays out one row for each.</summary>
    public void Rebuild()
    {
        var storage = stage!.Context.Storage;
        var store = gameController.saveGame;
        var rooms = gameController.roomsController;
        restorable.Clear();
        int used = 0;

        // The first row is summarised from the live game, not from storage, so it also shows
        // progress not yet written.
        var current = SaveSummary.Of(gameController.BuildSaveData(), rooms);
        Row(used++).Setup(this, "SaveCellCurrent", "icon/saves", "Playing now", "In play", Palette.GreenInk, current.Describe(), -1);

        var generations = storage.Generations(SaveGameStore.SaveKey);
        for (int i = 0; i < generations.Count; i++)
        {
            var generation = generations[i];
            var row = Row(used++);
            string rowName = "SaveCell" + i.ToString(CultureInfo.InvariantCulture);
            if (Summarise(storage, generation) is { } summary)
            {
                // The index is taken before the copy is added, so it equals the place the copy is
                // about to get. With a good, a damaged and another good copy the rows get 0, -1
                // and 1.
                row.Setup(this, rowName, "icon/clock", SaveTimes.Row(generation.SavedAtUnix), "", Palette.Ink, summary.Describe(), restorable.Count);
                restorable.Add((generation, summary));
            }
            else
            {
                row.Setup(this, rowName, "mark/warning", SaveTimes.Row(generation.SavedAtUnix), "Damaged", Palette.RedInk, "This copy no longer reads as a save (" + generation.Location + ").", -1);
            }
        }

        var aside = store.DamagedCopies();
        for (int i = 0; i < aside.Count; i++)
        {
            Damaged(Row(used++), i, aside[i]);
        }

        var keys = store.DamagedSaveKeys();
        for (int i = 0; i < keys.Count; i++)
        {
            // Numbering continues after the copies kept aside, which keeps the row names distinct:
            // with two of those, the first key becomes DamagedCell2.
            Damaged(Row(used++), aside.Count + i, "the save folder as '" + keys[i] + "'");
        }

        for (int i = 0; i < cells.Count; i++)
        {
            // Hides the rest of the pool: with eight rows made and five used, rows 5 to 7 go dark.
            // Used rows are switched on again here too, as an earlier, shorter list may have
            // hidden them.
            cells[i].SetActive(i < used);
        }

        scrollRect.Restack();
    }

    private void Damaged(SaveCell row, int index, string where) =>
        row.Setup(this, "DamagedCell" + index.ToString(CultureInfo.InvariantCulture), "mark/warning", "Damaged copy", "Damaged", Palette.RedInk,
            "In " + where + ". Kept, never deleted, but it can't be restored.", -1);

    /// <summary>The figures of a kept copy, or null when it can't be read as a save.</summary>
    private SaveSummary? Summarise(IKeyValueStorage storage, StoredGeneration generation)
    {
        // Missing and empty text both count as unreadable, before the parser is tried.
        if (storage.ReadGeneration(generation) is not { Length: > 0 } text)
        {
            return null;
        }

        try
        {
            return SaveJsonReader.Parse(text) is { } data ? SaveSummary.Of(data, gameController.roomsController) : null;
        }
        catch (SaveFormatException)
        {
            // Only a format error marks the copy as damaged; another kind of exception leaves this
            // method.
            return null;
        }
    }

    private SaveCell Row(int index)
    {
        // Creates rows until the index exists, so a caller may ask for the next one without
        // knowing the pool's size.
        while (cells.Count <= index)
        {
            cells.Add(contentPanel.AddChild(new SaveCell()));
        }

        return cells[index];
    }

    /// <summary>Asks once before the station is replaced, saying what happens to the one in play.</summary>
    public void OnRestorePressed(int index)
    {
        // The copy itself is taken out here and captured by the answer, so a later Rebuild that
        // clears the list cannot change which copy is restored.
        var (generation, summary) = restorable[index];
        gameController.analyticsController.Track("SavesRestorePressed");
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, "RESTORE SAVE",
            "Go back to the save from " + SaveTimes.Describe(generation.SavedAtUnix) + " (" + summary.Describe() + ")? Your station as it is now is kept as a save, so you can come back to it here.",
            "Restore", "Cancel", yes =>
            {
                if (yes)
                {
                    Restore(generation);
                }
            });
        gameController.navigationController.PresentViewController(dialog);
    }

    private void Restore(StoredGeneration generation)
    {
        var storage = stage!.Context.Storage;
        // Checked first, so that a read-only game neither saves nor restarts.
        if (storage.ReadOnlyReason is { } readOnly)
        {
            Tell("CAN'T RESTORE", "This game is read-only (" + readOnly + "), so a restored save could not be kept. Close the other copy of the game and start again to restore.");
            return;
        }

        // Read again rather than trusted from the row, because the copy may have changed or gone
        // since the list was built.
        string? text = storage.ReadGeneration(generation);
        if (text is null || !Parses(text))
        {
            Tell("RESTORE FAILED", "That save can no longer be read, so your station stays as it is.");
            return;
        }

        // The station in play is saved first, so the copy kept of it is the latest.
        gameController.Save();
        // The text was read before the save above, so nothing that save does to the stored copies
        // can alter what is restored.
        gameController.saveGame.Restore(text);
        // The running game still holds the old station; the restart makes way for the restored
        // one.
        gameController.RestartGame();
    }

    private static bool Parses(string text)
    {
        try
        {
            return SaveJsonReader.Parse(text) is not null;
        }
        catch (SaveFormatException)
        {
            return false;
        }
    }

    private void OnExportPressed()
    {
        gameController.analyticsController.Track("SavesExportPressed");
        // Saving first brings the exported text up to the present state of the station.
        gameController.Save();
        // The out value has two meanings: the place of the copy on success, the reason on failure.
        if (export.TryExport(gameController.LastSavedJson ?? "", out string where))
        {
            Tell("SAVE EXPORTED", "A copy of your station is written to " + where + ". Keep it somewhere safe.");
        }
        else
        {
            Tell("EXPORT FAILED", "No copy was written: " + where + ". Your save itself is untouched.");
        }
    }

    private void Tell(string title, string text)
    {
        var dialog = gameController.hudVC.generalDialogVC;
        // No second caption and no answer handler are passed, as there is nothing to decide.
        dialog.Setup(gameController, title, text, "OK", null, null);
        gameController.navigationController.PresentViewController(dialog);
    }

    private void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        CloseFromButton();
    }
}

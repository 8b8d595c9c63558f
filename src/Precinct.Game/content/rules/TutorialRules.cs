/*
 * Tests the tutorial's dialogs for values that would keep the chain from starting, stall it or
 * leave a dialog without what it has to show. Check first finds the dialog with the lowest id and
 * tests its trigger, then tests each dialog by itself. Rooms come from the rule context and the
 * number of map places from the caller, so both must be known before the call. Problems go to the
 * shared report, and nothing is checked if the file itself could not be read.
 */
using Precinct.Game.Tutorial;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// The rules of tutorial.json: the chain starts when the game does, every dialog's kinds are known
/// values, a dialog with a hole says how big it is, a spoken line has a speaker, a dialog waiting
/// for a room names one that exists, and one waiting for a map mission names a place in the list.
/// </summary>
internal static class TutorialRules
{
    public const string File = ContentLoader.TutorialFile;

    public static string Entry(int index, TutorialDialog? dialog = null) => "dialogs[" + index + "]" + (dialog is null ? "" : " (id " + dialog.id + ")");

    public static void Check(RuleContext rules, IReadOnlyList<TutorialDialog> dialogs, int mapPlaces)
    {
        var report = rules.Report;
        if (report.IsUnreadable(File))
        {
            return;
        }

        // The first dialog is the one with the lowest id, wherever it stands in the file: ids 20,
        // 10, 30 give 10. On a tie the earlier entry wins, and an empty list leaves null, which
        // skips the trigger test.
        TutorialDialog? first = null;
        for (int i = 0; i < dialogs.Count; i++)
        {
            if (first is null || dialogs[i].id < first.id)
            {
                first = dialogs[i];
            }
        }

        if (first is not null && first.trigger != TutorialTrigger.GameLaunched)
        {
            report.Add(File, "dialogs", "the first dialog (id " + first.id + ") must wait for GameLaunched, or the tutorial never starts");
        }

        bool roomsKnown = !report.IsUnreadable(ContentLoader.RoomsFile);
        for (int i = 0; i < dialogs.Count; i++)
        {
            var d = dialogs[i];
            string entry = Entry(i, d);
            // A number without a named value can still sit in an enum field, so the kinds have to
            // be tested explicitly.
            if (!Enum.IsDefined(d.trigger))
            {
                report.Add(File, entry, "trigger " + (int)d.trigger + " is not None or GameLaunched");
            }

            if (!Enum.IsDefined(d.dialogPosition))
            {
                report.Add(File, entry, "dialogPosition " + (int)d.dialogPosition + " is not None, Bottom or Top");
            }

            // A dialog without text needs no speaker, so its avatar is not looked at.
            if (d.dialog.Length > 0)
            {
                rules.Picture(File, entry, "avatar", d.avatar);
            }

            if (d.hasHighlightTarget && d.targetSize <= 0)
            {
                report.Add(File, entry, "targetSize must be above 0 for a dialog with a highlight target");
            }

            // -1 is the one negative value allowed; -2 and 360 are both reported.
            if (d.arrowAngle != -1 && (d.arrowAngle < 0 || d.arrowAngle >= 360))
            {
                report.Add(File, entry, "arrowAngle must be -1 (no arrow) or 0 to 359 degrees");
            }

            // The behaviour decides what this number means: a room id in one case, an index into
            // the map's missions in another. Click does not use it.
            float value = d.continueBehaviourValue;
            switch (d.continueBehaviour)
            {
                case TutorialDialogContinueBehaviour.Click:
                    break;
                case TutorialDialogContinueBehaviour.WaitForRoomIsBuild:
                    // The whole-number test must come before the cast, which drops the fraction:
                    // 3.5 would become 3 and pass as room 3.
                    if (roomsKnown && (value != MathF.Floor(value) || !rules.Rooms.Any(r => r.id == (int)value)))
                    {
                        report.Add(File, entry, "continueBehaviourValue " + value + " names no room in rooms.json; the dialog would wait for ever");
                    }

                    break;
                case TutorialDialogContinueBehaviour.WaitForMissionToFinish:
                    // With 5 places 0 to 4 pass and 5 is reported. A mapPlaces of 0 switches the
                    // upper bound off, leaving only the tests for a negative or fractional value.
                    if (value < 0f || value != MathF.Floor(value) || (mapPlaces > 0 && value >= mapPlaces))
                    {
                        report.Add(File, entry, "continueBehaviourValue " + value + " must be a whole index from 0 into the map's missions (at most " + mapPlaces + " places)");
                    }

                    break;
                default:
                    report.Add(File, entry, "continueBehaviour " + (int)d.continueBehaviour + " is not Click, WaitForRoomIsBuild or WaitForMissionToFinish");
                    break;
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<TutorialDialog> dialogs = new();

        /// <summary>
        /// Leaves the dialog out, so the label is just "dialogs[3]" and the list is not touched.
        /// </summary>
        public string Entry(string list, int index) => TutorialRules.Entry(index);
    }
}

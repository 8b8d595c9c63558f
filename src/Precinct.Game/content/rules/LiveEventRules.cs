/*
 * Checks the event kinds first and the scheduled runs second, because a run is valid only if its
 * configId was met among the kinds. Both passes add to the shared report and go on after a
 * problem. Either list may be empty without a report.
 */
using Precinct.Game.Economy;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of liveevents.json: event kinds with titles and pictures, and dated runs of kinds that exist.</summary>
internal static class LiveEventRules
{
    public const string File = ContentLoader.LiveEventsFile;

    public static string Entry(int index, LiveEventConfig config) => "configs[" + index + "] (" + config.title + ")";

    public static string Entry(int index, LiveEventSchedule run) => "schedule[" + index + "] (" + run.startDateYear + "-" + run.startDateMonth + "-" + run.startDateDay + ")";

    public static void Check(RuleContext rules, List<LiveEventConfig> configs, List<LiveEventSchedule> schedule)
    {
        // Serves twice: it finds repeated ids in the first loop, and in the second it is the full
        // set of ids a run may name.
        var seen = new HashSet<int>();
        for (int i = 0; i < configs.Count; i++)
        {
            var c = configs[i];
            string entry = Entry(i, c);
            if (!seen.Add(c.id))
            {
                rules.Report.Add(File, entry, "id " + c.id + " is used twice; ids are unique");
            }

            if (c.title.Length == 0)
            {
                rules.Report.Add(File, entry, "title must not be empty");
            }

            rules.Picture(File, entry, "activationButtonSprite", c.activationButtonSprite);
        }

        for (int i = 0; i < schedule.Count; i++)
        {
            var s = schedule[i];
            string entry = Entry(i, s);
            if (!seen.Contains(s.configId))
            {
                rules.Report.Add(File, entry, "configId " + s.configId + " names no config");
            }

            // Asks the live events controller itself, so the check and the controller agree on
            // which dates count; only the result matters here, not the start it works out.
            if (!LiveEventsController.TryGetStart(s, out _))
            {
                rules.Report.Add(File, entry, "the start date is not a real calendar date");
            }

            if (s.runningDays < 0 || s.preAnnouncementDays < 0)
            {
                rules.Report.Add(File, entry, "runningDays and preAnnouncementDays cannot be negative");
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<LiveEventConfig> configs = new();
        public List<LiveEventSchedule> schedule = new();

        /// <summary>
        /// The list name decides which rows the index belongs to; any name other than configs is
        /// taken as the schedule.
        /// </summary>
        public string Entry(string list, int index) => list == nameof(configs) ? LiveEventRules.Entry(index, configs[index]) : LiveEventRules.Entry(index, schedule[index]);
    }
}

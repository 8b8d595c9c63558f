/*
 * Tests the skill list for clashing ids, empty names and missing pictures, and adds what it finds
 * to the shared report.
 */
using Precinct.Game.Staff;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of skills.json: unique ids, names and icons.</summary>
internal static class SkillRules
{
    public const string File = ContentLoader.SkillsFile;

    public static string Entry(int index, Skill skill) => "skills[" + index + "] (" + skill.name + ")";

    public static void Check(RuleContext rules, List<Skill> list)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string entry = Entry(i, s);
            if (!seen.Add(s.id))
            {
                rules.Report.Add(File, entry, "id " + s.id + " is used twice; ids are unique");
            }

            // Only emptiness is tested, so two skills may share a name.
            if (s.name.Length == 0)
            {
                rules.Report.Add(File, entry, "name must not be empty");
            }

            rules.Picture(File, entry, "icon", s.icon);
        }

        // An unreadable file is already in the report, so an empty list is a problem of its own
        // only when the file could be read.
        if (list.Count == 0 && !rules.Report.IsUnreadable(File))
        {
            rules.Report.Add(File, "skills", "the game needs its skills");
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<Skill> skills = new();

        /// <summary>
        /// The index must lie inside the list. UnknownKeys counts it along the JSON array, which
        /// therefore has to match the list entry for entry.
        /// </summary>
        public string Entry(string list, int index) => SkillRules.Entry(index, skills[index]);
    }
}

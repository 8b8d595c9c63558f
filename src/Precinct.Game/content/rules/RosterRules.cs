/*
 * Tests the officer list and the staff limit it has to satisfy, adding a report line for each
 * broken rule instead of stopping at the first. Check remembers ids, names and unlock orders in
 * sets while it walks the list, then works out the limit from the rooms in the rule context. Table
 * holds the list as read and labels its entries through the same Entry text.
 */
using Precinct.Game.Station;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of staff.json: officers with their own ids, names and hiring order, enough for the largest staff limit.</summary>
internal static class RosterRules
{
    public const string File = ContentLoader.StaffFile;

    public static string Entry(int index, StaffEntry officer) => "staff[" + index + "] (" + officer.name + ")";

    public static void Check(RuleContext rules, List<StaffEntry> list)
    {
        var ids = new HashSet<int>();
        // Case is ignored, so "Ann" and "ANN" count as the same name.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var orders = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string entry = Entry(i, s);
            if (!ids.Add(s.id) || s.id < 0)
            {
                rules.Report.Add(File, entry, "id " + s.id + " must be unique and not negative");
            }

            if (s.name.Length == 0 || !names.Add(s.name))
            {
                rules.Report.Add(File, entry, "every officer needs a name of their own");
            }

            // The range test comes first, so a value outside it is not remembered. With three
            // officers 0, 1 and 2 pass and 3 is reported; a list without such reports fills every
            // position exactly once.
            if (s.unlockOrder < 0 || s.unlockOrder >= list.Count || !orders.Add(s.unlockOrder))
            {
                rules.Report.Add(File, entry, "unlockOrder " + s.unlockOrder + " must be a position 0 to " + (list.Count - 1) + " that no other officer has");
            }

            rules.Picture(File, entry, "icon", s.icon);
        }

        var reception = rules.Rooms.FirstOrDefault(r => r.type == RoomType.MoreAndBetterStaffMembers);
        // A maxLevel of 3 gives (3 - 1) * 7 + 12 = 26 officers; without a room of this type the
        // limit is 6.
        int limit = reception is null ? 6 : (reception.maxLevel - 1) * 7 + 12;
        if (list.Count < limit)
        {
            rules.Report.Add(File, "staff", "the roster needs at least " + limit + " officers, as many as the largest staff limit; it has " + list.Count);
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<StaffEntry> staff = new();

        public string Entry(string list, int index) => RosterRules.Entry(index, staff[index]);
    }
}

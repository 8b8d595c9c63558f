/*
 * Checks each item kind on its own, then that the table is not empty, and adds every problem to
 * the shared report without stopping or changing the list. Table is the shape the file is read
 * into, and it names entries through the same Entry helper, so reading problems and rule problems
 * look alike.
 */
using Precinct.Game.Missions;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of items.json: equipment kinds with unique ids, icons and no negative numbers.</summary>
internal static class ItemRules
{
    public const string File = ContentLoader.ItemsFile;

    public static string Entry(int index, Item item) => "items[" + index + "] (" + item.name + ")";

    public static void Check(RuleContext rules, List<Item> list)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            string entry = Entry(i, item);
            if (!seen.Add(item.id))
            {
                rules.Report.Add(File, entry, "id " + item.id + " is used twice; ids are unique");
            }

            if (item.initialValue < 0 || item.maxAmount < 0 || item.price < 0 || item.power < 0)
            {
                rules.Report.Add(File, entry, "counts, prices and powers cannot be negative");
            }

            rules.Picture(File, entry, "icon", item.icon);
        }

        // An unreadable file is left out here, so that a failed read is not also reported as an
        // empty table.
        if (list.Count == 0 && !rules.Report.IsUnreadable(File))
        {
            rules.Report.Add(File, "items", "the game needs at least one item kind");
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<Item> items = new();

        public string Entry(string list, int index) => ItemRules.Entry(index, items[index]);
    }
}

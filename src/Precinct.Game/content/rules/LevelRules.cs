/*
 * Checks the level table row by row, comparing each row with its position and with the row before
 * it, and hands its rewards to Rewards. Reward ids are looked up among the currencies and rooms of
 * the RuleContext, so those must be loaded before Check runs. Besides reporting, it tidies the
 * rows in place: a missing reward list becomes an empty one and null rewards are removed.
 */
using Precinct.Game.Economy;

namespace Precinct.Game.Content.Rules;

/// <summary>The rules of levels.json: one row per player level, in order, with growing experience and rewards that exist.</summary>
internal static class LevelRules
{
    public const string File = ContentLoader.LevelsFile;

    public static string Entry(int index, LevelUp row) => "levels[" + index + "] (level " + row.level + ")";

    public static void Check(RuleContext rules, List<LevelUp> levels)
    {
        if (levels.Count == 0 && !rules.Report.IsUnreadable(File))
        {
            rules.Report.Add(File, "levels", "the table needs at least one level");
        }

        for (int i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            string entry = Entry(i, row);
            // The row's place decides its level: index 4 must hold level 5, so a gap, a repeat or
            // a swap shows up here.
            if (row.level != i + 1)
            {
                rules.Report.Add(File, entry, "levels run 1, 2, 3, ... in order; this row should be level " + (i + 1));
            }

            if (row.experienceRequired < 0)
            {
                rules.Report.Add(File, entry, "experienceRequired cannot be negative (" + row.experienceRequired + ")");
            }

            // Growth is strict: after 0 and 100, another 100 is reported. The first row has
            // nothing before it and may start at 0.
            if (i > 0 && row.experienceRequired <= levels[i - 1].experienceRequired)
            {
                rules.Report.Add(File, entry, "experienceRequired must grow from row to row (" + levels[i - 1].experienceRequired + " before, " + row.experienceRequired + " here)");
            }

            if (row.missionBaseCoins < 0 || row.missionBaseXP < 0)
            {
                rules.Report.Add(File, entry, "mission bases cannot be negative");
            }

            row.rewards ??= new List<LevelReward>();
            Rewards(rules, entry, row.rewards);
        }
    }

    private static void Rewards(RuleContext rules, string entry, List<LevelReward> rewards)
    {
        // Nulls must go before the loop below, which reads each reward's fields. However many are
        // removed, the row gets one report line.
        if (rewards.RemoveAll(r => r is null) > 0)
        {
            rules.Report.Add(File, entry, "a reward is empty (null)");
        }

        foreach (var r in rewards)
        {
            // Any type other than Currency is looked up as a room. Each lookup is ignored when its
            // own file was unreadable, since good ids would then seem missing too.
            if (r.type == LevelRewardType.Currency && !rules.HasCurrency(r.id) && !rules.Report.IsUnreadable(ContentLoader.CurrenciesFile))
            {
                rules.Report.Add(File, entry, "a currency reward names currency " + r.id + ", which does not exist");
            }
            else if (r.type != LevelRewardType.Currency && !rules.Rooms.Any(room => room.id == r.id) && !rules.Report.IsUnreadable(ContentLoader.RoomsFile))
            {
                rules.Report.Add(File, entry, "a room reward names room " + r.id + ", which does not exist");
            }

            if (r.amount < 0)
            {
                rules.Report.Add(File, entry, "a reward amount cannot be negative");
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public List<LevelUp> levels = new();

        public string Entry(string list, int index) => LevelRules.Entry(index, levels[index]);
    }
}

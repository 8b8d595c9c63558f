/*
 * Tests the fortune wheel's slots and lights, and adds each broken rule to the shared report.
 * Check leaves at once if the wheel file could not be read, then tests the two counts and after
 * them each slot by itself. Currencies come from the rule context and items from the caller, and
 * each lookup is left out when its own file could not be read.
 */
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;

namespace Precinct.Game.Content.Rules;

/// <summary>
/// The rules of wheel.json: exactly eight slots, each paying a positive amount of a currency or
/// item that exists, and enough lights for the running ring of fifteen.
/// </summary>
internal static class WheelRules
{
    public const string File = ContentLoader.WheelFile;
    public const int SlotCount = 8;
    public const int MinLights = 15;

    public static string Entry(int index) => "slots[" + index + "]";

    public static void Check(RuleContext rules, WheelContent wheel, IReadOnlyList<Item> items)
    {
        if (rules.Report.IsUnreadable(File))
        {
            return;
        }

        // A wrong count does not end the check: with nine slots this line is reported and all nine
        // are still tested below.
        if (wheel.slots.Count != SlotCount)
        {
            rules.Report.Add(File, "slots", "the wheel has exactly " + SlotCount + " slots, not " + wheel.slots.Count);
        }

        // 15 lights pass and 14 are reported; there is no upper limit.
        if (wheel.lights < MinLights)
        {
            rules.Report.Add(File, "lights", "the rim needs at least " + MinLights + " lights (the running ring lights " + MinLights + " at once)");
        }

        // A table that could not be read brings no follow-on problems here.
        bool currenciesRead = !rules.Report.IsUnreadable(ContentLoader.CurrenciesFile);
        bool itemsRead = !rules.Report.IsUnreadable(ContentLoader.ItemsFile);
        for (int i = 0; i < wheel.slots.Count; i++)
        {
            var slot = wheel.slots[i];
            string entry = Entry(i);
            // Independent of the type test below, so a slot with amount 0 and an unknown id gets
            // two lines.
            if (slot.amount <= 0)
            {
                rules.Report.Add(File, entry, "amount must be above 0");
            }

            // The type selects the table in which the slot's id is looked up, so the same id can
            // exist as a currency and be missing as an item.
            switch (slot.type)
            {
                case FortuneWheelObjectType.CURRENCY:
                    if (currenciesRead && !rules.HasCurrency(slot.id))
                    {
                        rules.Report.Add(File, entry, "currency id " + slot.id + " is not in currencies.json");
                    }

                    break;
                case FortuneWheelObjectType.ITEM:
                    if (itemsRead && !items.Any(item => item.id == slot.id))
                    {
                        rules.Report.Add(File, entry, "item id " + slot.id + " is not in items.json");
                    }

                    break;
                // Reached by a number that matches neither kind; without a known kind there is no
                // table to look the id up in.
                default:
                    rules.Report.Add(File, entry, "type must be CURRENCY or ITEM");
                    break;
            }
        }
    }

    /// <summary>The file as the serializer reads it.</summary>
    public sealed class Table : ISerializedTable
    {
        public int lights;
        public List<FortuneWheelSlot> slots = new();

        /// <summary>
        /// The label needs only the index, so it works for any position without reading the list.
        /// </summary>
        public string Entry(string list, int index) => WheelRules.Entry(index);
    }
}

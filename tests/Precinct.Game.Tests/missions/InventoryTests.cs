/*
 * Exercises the inventory's counts without its screen: starting values, adding and taking, what a
 * save brings back, and the random draw. Each test starts a game from ThreeKinds, whose small
 * numbers make the expected counts easy to work out, and reads the result through the inventory
 * controller. The save tests open a second game, either on the first one's storage or on a save
 * built by hand, sometimes with a different set of kinds.
 */
using Precinct.Game.Core.Save;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Missions;

public class InventoryTests
{
    /// <summary>
    /// These ids are also the order of the kinds in the content, and several tests compare whole
    /// lists in that order.
    /// </summary>
    private const int Baton = 0;
    private const int Radio = 1;
    private const int Armor = 2;

    /// <summary>Three kinds: a baton (none to start, at most 5), a radio (2 to start) and body armour (1 to start).</summary>
    private static RulesContent ThreeKinds()
    {
        var content = RulesContent.FromRepository();
        content.Items = new List<Item>
        {
            new() { id = Baton, name = "Baton", initialValue = 0, maxAmount = 5, price = 10, power = 3 },
            new() { id = Radio, name = "Radio", initialValue = 2, maxAmount = 30, price = 4, power = 1 },
            new() { id = Armor, name = "Armor", initialValue = 1, maxAmount = 10, price = 25, power = 8 },
        };
        return content;
    }

    [Fact]
    public void A_new_game_holds_every_kind_at_its_starting_count()
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;

        Assert.Equal(new[] { (Baton, 0), (Radio, 2), (Armor, 1) }, inventory.items.Select(i => (i.id, i.amount)));
        Assert.Equal(8, inventory.GetItem(Armor)!.power);
        // The held item is a separate object from its template, so a changing count cannot alter
        // the content it came from.
        Assert.NotSame(inventory.GetItemTemplate(Armor), inventory.GetItem(Armor));
    }

    /// <summary>
    /// A request is met in full or refused in full: with 2 radios, asking for 3 returns false and
    /// leaves 2, while asking for 2 returns true and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(Baton, 1, false, 0)] // nothing to take
    [InlineData(Armor, 1, true, 0)]
    [InlineData(Radio, 2, true, 0)]
    [InlineData(Radio, 3, false, 2)]
    [InlineData(Radio, 1, true, 1)]
    public void Taking_items_never_leaves_a_count_below_zero(int itemId, int amount, bool taken, int left)
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;

        Assert.Equal(taken, inventory.Subtract(itemId, amount));
        Assert.Equal(left, inventory.GetAmount(itemId));
    }

    [Fact]
    public void Adding_may_go_past_the_cap_and_is_counted_for_the_daily_goals()
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;

        // 4 and then 3 make 7 against a cap of 5. Add does not clamp, and the daily count must
        // also be 7.
        inventory.Add(Baton, 4);
        inventory.Add(Baton, 3);

        Assert.Equal(7, inventory.GetAmount(Baton));
        Assert.True(inventory.GetAmount(Baton) > inventory.GetItem(Baton)!.maxAmount);
        Assert.Equal(0, inventory.GetItemTemplate(Baton)!.amount);
        Assert.Equal(7, game.Game.dailyMissionsController.itemsCollected);
    }

    [Fact]
    public void Neither_adding_nor_taking_saves_by_itself()
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;
        // Starting a game may save, so only the change from this number counts. The three frames
        // below give a delayed save the chance to show itself.
        int saves = game.Saves;

        inventory.Add(Radio, 5);
        inventory.Subtract(Radio, 1);
        game.Host.Step(3);

        Assert.Equal(saves, game.Saves);
    }

    [Fact]
    public void Counts_come_back_from_the_save_and_a_new_kind_starts_at_its_starting_count()
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;
        inventory.Add(Baton, 4);
        // Armor goes from 1 to 0. The saved zero must come back as zero and not be taken for a
        // missing entry, which would restore the starting count.
        inventory.Subtract(Armor, 1);
        game.Game.Save();

        var content = ThreeKinds();
        // The save has no entry for this kind, so it begins at its starting count of 6.
        content.Items.Add(new Item { id = 3, name = "Flashlight", initialValue = 6, maxAmount = 30 });
        var reopened = content.Start(storage: game.Headless.Storage);

        Assert.Equal(
            new[] { (Baton, 4), (Radio, 2), (Armor, 0), (3, 6) },
            reopened.Game.inventoryController.items.Select(i => (i.id, i.amount)));
    }

    [Fact]
    public void A_saved_count_for_a_kind_the_game_no_longer_has_is_dropped()
    {
        var save = new SaveGameData
        {
            inventoryController = new InventoryControllerSaveData
            {
                items = new List<ItemSaveData> { new() { id = 77, amount = 9 }, new() { id = Radio, amount = 12 } },
            },
        };

        var game = ThreeKinds().Start(storage: RulesGame.StorageWith(save));
        var inventory = game.Game.inventoryController;

        Assert.Null(inventory.GetItem(77));
        // The kinds and their order come from the content, and the save only supplies counts.
        Assert.Equal(new[] { Baton, Radio, Armor }, inventory.items.Select(i => i.id));
        Assert.Equal(12, inventory.GetAmount(Radio));
        Assert.DoesNotContain(inventory.GetSaveData().items!, i => i.id == 77);
    }

    [Fact]
    public void A_random_item_can_be_any_kind_even_one_held_at_the_cap()
    {
        var game = ThreeKinds().Start();
        var inventory = game.Game.inventoryController;
        // Brings the baton to its cap of 5, so a draw that skipped full stacks would never return
        // it.
        inventory.Add(Baton, 5);

        var drawn = Enumerable.Range(0, 300).Select(_ => inventory.GetRandomItem().id).ToList();

        Assert.Equal(new[] { Baton, Radio, Armor }, drawn.Distinct().Order());
        // 300 draws over three kinds average 100 each. The range of 40 either way allows for
        // chance but still catches a kind that is clearly favoured.
        Assert.All(new[] { Baton, Radio, Armor }, id => Assert.InRange(drawn.Count(d => d == id), 60, 140));
    }
}

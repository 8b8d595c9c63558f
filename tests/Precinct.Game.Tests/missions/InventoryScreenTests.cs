/*
 * Drives the equipment screen through the test host and checks its order, its button texts and
 * what a purchase does to the diamonds, the counts and the save. WithItems fixes the counts and
 * the balance before the screen opens, Open brings it up in one of its two modes, and Cell finds a
 * row by item id. Some tests start a throwaway game first, only to read a price or a cap needed to
 * set up the real one.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Missions;

/// <summary>The equipment screen as a shop from the HUD and as a picker for a mission.</summary>
public class InventoryScreenTests
{
    /// <summary>A new game with every count set as given (the rest at zero) and the diamonds at <paramref name="diamonds"/>.</summary>
    private static TestGame WithItems(int diamonds, params (int id, int amount)[] amounts)
    {
        var game = new TestGame();
        var inventory = game.Game.inventoryController;
        // Every count is cleared first, since a new game may start with some items and those would
        // change both the order and the buttons.
        foreach (var item in inventory.items)
        {
            item.amount = 0;
        }

        foreach (var (id, amount) in amounts)
        {
            inventory.GetItem(id)!.amount = amount;
        }

        game.SetBalance(Currency.DiamondsId, diamonds);
        return game;
    }

    private static InventoryVC Open(TestGame game, int mode)
    {
        // Browsing goes through the HUD button as a player would. The picker is opened by a direct
        // call, which spares the test from setting up a mission.
        if (mode == InventoryVC.BrowseMode)
        {
            game.Host.Tap("InventoryButton");
        }
        else
        {
            game.Game.hudVC.OpenInventory(mode);
        }

        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.inventoryVC;
        Assert.Same(vc, game.Game.navigationController.Top);
        return vc;
    }

    private static InventoryCell Cell(TestGame game, int id) => game.Host.Find<InventoryCell>("InventoryCell" + id);

    [Fact]
    public void Owned_items_come_first_then_the_stronger_ones()
    {
        var game = new TestGame();
        var items = game.Game.inventoryController.items;
        // The list is replaced before the screen opens, so the cells are built from these three
        // items alone.
        items.Clear();
        items.Add(new Item { id = 20, name = "A", icon = "item/pistol", power = 5, amount = 0, maxAmount = 9, price = 1 });
        items.Add(new Item { id = 21, name = "B", icon = "item/pistol", power = 1, amount = 2, maxAmount = 9, price = 1 });
        items.Add(new Item { id = 22, name = "C", icon = "item/pistol", power = 3, amount = 1, maxAmount = 9, price = 1 });

        var vc = Open(game, InventoryVC.BrowseMode);

        var order = Enumerable.Range(0, vc.contentPanel.ChildCount).Select(i => ((InventoryCell)vc.contentPanel.GetChild(i)).item!.item.power);
        // C (power 3) and B (power 1) are owned and come first, the stronger ahead. A has the
        // highest power, 5, yet comes last because none is held.
        Assert.Equal(new[] { 3, 1, 5 }, order);
        Assert.Equal("C (1/9)", Cell(game, 22).titleLabel.text);
        Assert.Equal("<color=#FFE678>+3</color> power during missions", Cell(game, 22).descriptionLabel.text);
    }

    [Fact]
    public void Buying_takes_the_diamonds_adds_one_and_saves_and_a_full_stack_cannot_be_bought()
    {
        var taser = new TestGame().Game.inventoryController.GetItem(Item.TaserId)!;
        // One diamond over the price and one item under the cap, so a single purchase leaves a
        // balance of 1 and a full stack.
        var game = WithItems(taser.price + 1, (Item.TaserId, taser.maxAmount - 1));
        Open(game, InventoryVC.BrowseMode);
        var cell = Cell(game, Item.TaserId);
        Assert.Equal("Buy", cell.buttonLabel.text);
        Assert.True(cell.priceLabel.activeSelf);

        game.Host.Tap("InventoryBuyButton" + Item.TaserId);
        game.Host.Step(1);

        Assert.Equal(taser.maxAmount, game.Game.inventoryController.GetItem(Item.TaserId)!.amount);
        Assert.Equal(1, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Same(game.Game.hudVC.inventoryVC, game.Game.navigationController.Top);
        Assert.Contains("InventoryBuyPressed", game.EventNames());
        // The test never saves by itself, so the count can only come back if the purchase was
        // written to storage.
        Assert.Equal(taser.maxAmount, game.Reopen(TimeSpan.FromSeconds(5)).Game.inventoryController.GetItem(Item.TaserId)!.amount);

        // At the cap the button still reads "Buy" but can no longer be pressed.
        Assert.Equal("Buy", cell.buttonLabel.text);
        Assert.False(cell.buyButton.interactable);
    }

    [Fact]
    public void Short_of_diamonds_the_dialog_names_the_shortfall_and_nothing_is_bought()
    {
        var probe = new TestGame().Game.inventoryController.GetItem(Item.PistolId)!;
        // With a price of 20, for example, the player holds 15 and the dialog must ask for the
        // missing 5.
        int diamonds = probe.price - 5;
        var game = WithItems(diamonds);
        Open(game, InventoryVC.BrowseMode);

        game.Host.Tap("InventoryBuyButton" + Item.PistolId);
        game.Host.RunFor(0.3f);

        var g = game.Game;
        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        Assert.Equal("You do not have enough Gems, you need 5 more! Do you want to go to the store to buy more?", game.Host.TextOf("DescriptionText"));
        // A refused purchase must leave both sides alone: no item is added and no diamond is
        // taken.
        Assert.Equal(0, g.inventoryController.GetItem(Item.PistolId)!.amount);
        Assert.Equal(diamonds, g.walletController.GetBalance(Currency.DiamondsId));
        Assert.Contains("InventoryNotEnoughCurrency", game.EventNames());
    }

    [Fact]
    public void When_picking_an_unowned_item_is_bought_in_place_and_then_offers_select()
    {
        var game = WithItems(0, (Item.PistolId, 1));
        var vc = Open(game, InventoryVC.SelectMode);
        var pistol = Cell(game, Item.PistolId);
        // Under the owned pistol comes the strongest item not owned yet.
        var cuffs = (InventoryCell)vc.contentPanel.GetChild(1);
        var cuffsItem = cuffs.item!.item;
        // The diamonds arrive after the screen is open, and they match the price exactly, so the
        // balance must end at 0.
        game.Game.walletController.Add(Currency.DiamondsId, cuffsItem.price);
        Assert.Equal("Select", pistol.buttonLabel.text);
        Assert.False(pistol.priceLabel.activeSelf);
        Assert.Equal("Buy", cuffs.buttonLabel.text);
        Assert.True(cuffs.priceLabel.activeSelf);

        game.Host.Tap("InventoryBuyButton" + cuffsItem.id);
        game.Host.Step(1);

        // Buying neither selects the item nor closes the picker; the player still has to press
        // Select.
        Assert.Same(vc, game.Game.navigationController.Top);
        // The same cell object is read again, so it has to be updated in place when the item
        // becomes owned.
        Assert.Equal("Select", cuffs.buttonLabel.text);
        Assert.False(cuffs.priceLabel.activeSelf);
        Assert.Equal(0, game.Game.walletController.GetBalance(Currency.DiamondsId));
    }
}

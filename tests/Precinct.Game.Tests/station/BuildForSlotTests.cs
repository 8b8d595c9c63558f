/*
 * Plays the path from tapping a free slot to a room standing in it, through the same taps a player
 * makes. The tests start from a game with a finished reception, pick a slot by its grid position
 * and tap it, which opens the build list narrowed to that slot. Buying from that list pays and
 * builds at once, without a build mode in between. The list keeps the slot while a dialog lies
 * over it, and drops it when opened from the HUD.
 */
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Station;

/// <summary>A tap on a free slot opens the build list for that slot, and a room bought there stands in it.</summary>
public class BuildForSlotTests
{
    private const int SecondFloorId = 40;
    private const int DrivingSchoolId = 2;

    /// <summary>A new game whose reception is built and finished, with coins for any first room.</summary>
    private static TestGame WithReception()
    {
        var game = new TestGame();
        Player.Build(game, Room.ReceptionId);
        // The reception must be finished before the side slots are used; the state check stops the
        // setup here if ten seconds no longer cover its building time.
        game.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(Room.StateBuildId, game.Game.roomsController.GetRoom(Room.ReceptionId)!.state);
        // Set after the reception is paid for, so that later checks can subtract a room's price
        // from exactly 100,000.
        game.SetBalance(Currency.CoinsId, 100_000);
        return game;
    }

    /// <summary>
    /// Throws unless exactly one free slot has this position, so it also fails once a room has
    /// taken the slot.
    /// </summary>
    private static EmptySlotRoom FreeSlot(TestGame game, int x, int y) =>
        game.Game.roomsController.emptySlots.Single(s => s.gridCoord == new GridCoord(x, y));

    /// <summary>
    /// The 0.3 seconds let the list finish opening before it is read or tapped. The list must then
    /// be the top screen, or the slot tap did something else.
    /// </summary>
    private static BuildVC TapSlot(TestGame game, EmptySlotRoom slot)
    {
        Player.Tap(game, slot);
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.buildVC;
        Assert.Same(vc, game.Game.navigationController.Top);
        return vc;
    }

    private static List<int> Listed(BuildVC vc) => vc.itemList.ConvertAll(i => i.buildableRoom.id);

    /// <summary>
    /// The slot left of the reception takes the west rooms and the one on the right takes the
    /// driving school. The floor is left out of both, since it doesn't stand in a slot.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, new[] { Room.ScooterLeftId, Room.PatrolLeftId }, new[] { DrivingSchoolId, SecondFloorId })]
    [InlineData(1, 0, new[] { DrivingSchoolId }, new[] { Room.ScooterLeftId, Room.PatrolLeftId, Room.ScooterRightId, Room.PatrolRightId, SecondFloorId })]
    public void A_free_slot_lists_only_the_rooms_that_can_stand_in_it(int x, int y, int[] present, int[] absent)
    {
        var game = WithReception();
        var slot = FreeSlot(game, x, y);
        var vc = TapSlot(game, slot);

        var listed = Listed(vc);
        Assert.All(present, id => Assert.Contains(id, listed));
        Assert.All(absent, id => Assert.DoesNotContain(id, listed));

        // Every room listed can stand here; the locked ones keep their lock and level, as on the whole list.
        var g = game.Game;
        foreach (int id in listed)
        {
            var room = g.roomsController.GetRoom(id)!;
            Assert.Contains(slot.gridCoord, g.GetValidBuildPositions(room, true));
            var cell = game.Host.Find<BuildCell>("BuildCell" + id);
            Assert.Equal(room.unlocked, cell.buyButton.interactable);
            Assert.Equal(!room.unlocked, cell.lockLabel.activeSelf);
        }

        Assert.Equal(1, game.CountEvents("BuildScreenOpened"));
        Assert.False(game.Host.IsShown("NothingLeftToBuildText"));
    }

    [Fact]
    public void A_room_bought_from_a_free_slot_stands_in_that_slot()
    {
        var game = WithReception();
        var g = game.Game;
        var slot = FreeSlot(game, -1, 0);
        var coord = slot.gridCoord;
        var garage = g.roomsController.GetRoom(Room.PatrolLeftId)!;
        // Read before buying, because the balance check below needs the price that was actually
        // charged.
        int price = garage.getBuildPrice();
        TapSlot(game, slot);
        // Taken after the list has opened, so only events caused by the purchase are counted.
        int mark = game.EventMark();

        game.Host.Tap("BuyButton" + Room.PatrolLeftId);
        game.Host.Step();

        Assert.Null(g.navigationController.Top);
        Assert.Equal(Room.StateBuildingId, garage.state);
        Assert.Equal(coord, garage.gridCoord);
        Assert.Equal(100_000 - price, g.walletController.GetBalance(Currency.CoinsId));
        Assert.DoesNotContain(g.roomsController.emptySlots, s => s.gridCoord == coord);
        // The build mode panel stays hidden, because the slot was already chosen by the first tap.
        Assert.False(g.hudVC.buildHudNode.activeSelf);
        Assert.Equal(1, game.CountEvents("BuildScreenBuildCompleted", mark));

        // The whole list again from the HUD: the garage is gone from it and no slot is remembered.
        game.Host.Tap("BuildButton");
        game.Host.RunFor(0.3f);
        Assert.Null(g.hudVC.buildVC.slot);
        Assert.DoesNotContain(Room.PatrolLeftId, Listed(g.hudVC.buildVC));
        Assert.Contains(SecondFloorId, Listed(g.hudVC.buildVC));
    }

    [Fact]
    public void Too_few_coins_for_the_room_chosen_for_a_slot_builds_nothing()
    {
        var game = WithReception();
        var g = game.Game;
        var slot = FreeSlot(game, 1, 0);
        TapSlot(game, slot);
        // The list on screen was filled while the school was locked. It is closed and opened again
        // after the unlock so that the school's buy button can be pressed.
        var school = g.roomsController.GetRoom(DrivingSchoolId)!;
        g.roomsController.Unlock(DrivingSchoolId);
        g.navigationController.PopTopMostViewController();
        TapSlot(game, slot);
        // One coin short is the largest balance that must still be refused.
        game.SetBalance(Currency.CoinsId, school.getBuildPrice() - 1);

        game.Host.Tap("BuyButton" + DrivingSchoolId);
        game.Host.RunFor(0.3f);

        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        Assert.Equal(Room.StateNotBuildId, school.state);
        // The same slot object must still be free, as the list goes on referring to it.
        Assert.Contains(slot, g.roomsController.emptySlots);

        // Back on the list it still serves the same slot.
        g.navigationController.PopTopMostViewController();
        game.Host.RunFor(0.3f);
        Assert.Same(slot, g.hudVC.buildVC.slot);
        Assert.Contains(DrivingSchoolId, Listed(g.hudVC.buildVC));
    }
}

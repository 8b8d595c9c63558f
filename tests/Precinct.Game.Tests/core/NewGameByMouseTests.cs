/*
 * Plays two sessions through named buttons and taps on rooms and slots, one without the tutorial
 * and one that starts with it. The controllers are read to find the next target and to check
 * results, while the changes come from the clicks and from time passing. The steps of the first
 * session build on each other: the garage gives the officer a seat, the officer and the flashlight
 * go on the call-out, and the session's progress must have reached a daily goal by the end. Both
 * sessions must finish with no screen left open and the game's invariants intact.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tests.Tutorial;

namespace Precinct.Game.Tests.Core;

/// <summary>The first session played with the mouse alone: every step is a click on a button, a slot or a pin.</summary>
public class NewGameByMouseTests
{
    /// <summary>
    /// Lets the game run for 0.3 seconds after the tap, so that what the click set off has frames
    /// to take effect before the next step looks for its button.
    /// </summary>
    private static void Click(TestGame game, string name)
    {
        game.Host.Tap(name);
        game.Host.RunFor(0.3f);
    }

    /// <summary>The build list, the room's buy button, then the first highlighted slot in the building.</summary>
    private static void BuildByMouse(TestGame game, int roomId, float buildSeconds)
    {
        Click(game, "BuildButton");
        Click(game, "BuyButton" + roomId);
        // Looked up after the buy button, because that click is what chooses the room and so the
        // slots that are highlighted.
        var slot = game.Game.roomsController.emptySlots.First(s => s.highlighted);
        Player.Tap(game, slot);
        // buildSeconds must be longer than the room's build time, or the check below finds it
        // still under construction. The reception, for example, is not ready at 5 seconds, hence
        // the 6 passed for it.
        game.Wait(TimeSpan.FromSeconds(buildSeconds));
        Assert.Equal(Room.StateBuildId, game.Game.roomsController.GetRoom(roomId)!.state);
    }

    [Fact]
    public void A_new_player_runs_the_whole_loop_with_clicks()
    {
        var game = new TestGame();
        var g = game.Game;
        var navigation = g.navigationController;
        var wallet = g.walletController;

        // Build the reception and the west patrol garage.
        BuildByMouse(game, Room.ReceptionId, 6);
        BuildByMouse(game, Room.PatrolLeftId, 11);

        // Hire an officer for coins.
        Click(game, "StaffButton");
        Click(game, "MoreStaffButton");
        Click(game, "CoinsButton");
        Assert.Same(g.hudVC.newStaffUnlockedVc, navigation.Top);
        // Kept because the later select buttons are named after the staff member's id.
        var officer = g.hudVC.newStaffUnlockedVc.staff!;
        Click(game, "ContinueButton");
        Assert.Same(g.hudVC.staffOverviewVC, navigation.Top);
        Click(game, "CloseButton");
        Assert.Empty(navigation.Stack);

        // Seat the officer in the garage from its details screen.
        var garage = g.roomsController.GetRoom(Room.PatrolLeftId)!;
        Player.Tap(game, garage);
        game.Host.RunFor(0.3f);
        Assert.Same(g.hudVC.buildingDetailsVc, navigation.Top);
        Click(game, "StaffButton0");
        Click(game, "SelectButton" + officer.id);
        Assert.True(garage.HasStaff(officer.id));
        Click(game, "CloseButton");

        // Buy a flashlight in the equipment shop.
        Click(game, "InventoryButton");
        // An item the player has never held may have no entry, which counts as zero. Comparing
        // with this number keeps the test independent of the starting stock: held + 1 after
        // buying, held again once the call-out has used one.
        int held = g.inventoryController.GetItem(Item.FlashlightId)?.amount ?? 0;
        Click(game, "InventoryBuyButton" + Item.FlashlightId);
        Assert.Equal(held + 1, g.inventoryController.GetItem(Item.FlashlightId)!.amount);
        Click(game, "InventoryCloseButton");

        // On the map: a patrol call-out with the officer and the flashlight.
        Click(game, "MapButton");
        // SequenceEqual asks for call-outs that need this garage and nothing else, so one that
        // also requires a room not yet built is passed over.
        var mission = g.missionController.activeMissions.First(m => m.state == MissionState.Appeared
            && g.missionController.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.SequenceEqual(new[] { Room.PatrolLeftId }));
        Click(game, "Pin" + mission.locationId);
        Click(game, "Slot0Button");
        Click(game, "SelectButton" + officer.id);
        Click(game, "ItemButton");
        // Opened from the call-out, this button picks the flashlight instead of buying another:
        // the item id is set here, and the stock is back at held after the start.
        Click(game, "InventoryBuyButton" + Item.FlashlightId);
        Assert.Equal(Item.FlashlightId, g.hudVC.missionStartVC.itemId);
        Click(game, "StartButton");
        Assert.Equal(MissionState.Started, mission.state);
        Assert.Equal(held, g.inventoryController.GetItem(Item.FlashlightId)!.amount);
        var view = (MapView)g.mapNode.FindChild("MapView")!;
        Assert.Contains(view.vehicles, v => v.roomId == Room.PatrolLeftId && v.isDriving);

        // Back when it is over: the pin pays out on the rewards screen.
        game.Wait(TimeSpan.FromSeconds(mission.stateDuration + 1));
        // Read after the wait and before the pin is clicked, so the increase checked below comes
        // from collecting the reward.
        int coins = wallet.GetBalance(Currency.CoinsId);
        Click(game, "Pin" + mission.locationId);
        Assert.Same(g.hudVC.rewardsVC, navigation.Top);
        Assert.True(wallet.GetBalance(Currency.CoinsId) > coins);
        Click(game, "ContinueButton");

        // The first cold case of the day, started and collected; then a reached daily goal.
        Click(game, "StationButton");
        Click(game, "DailyMissionsButton");
        // One button serves both steps: the first click starts the case, and the second, after its
        // duration and one more second, collects exactly 250 coins.
        Click(game, "IdleMissionClaimButton0");
        game.Wait(TimeSpan.FromSeconds(g.idleMissionController.activeMissions[0].stateDuration + 1));
        coins = wallet.GetBalance(Currency.CoinsId);
        Click(game, "IdleMissionClaimButton0");
        Assert.Equal((int)IdleMissionState.Claimed, g.idleMissionController.activeMissions[0].state);
        Assert.Equal(coins + 250, wallet.GetBalance(Currency.CoinsId));

        Click(game, "DailyMissionsTabButton");
        var goals = g.dailyMissionsController.activeMissions;
        // The index in the list is also the number in the claim button's name, so list and buttons
        // must keep the same order. FindIndex gives -1 when no goal is reached, and the message
        // then lists each goal's progress.
        int reached = goals.FindIndex(m => m.state == (int)DailyMissionState.Completed);
        Assert.True(reached >= 0, "no goal reached after this session: " + string.Join(", ", goals.Select(m => (DailyMissionType)m.type + " " + m.amount + "/" + m.amountRequired)));
        Click(game, "DailyMissionClaimButton" + reached);
        Assert.Equal((int)DailyMissionState.Claimed, goals[reached].state);
        Click(game, "DailyMissionsCloseButton");

        Assert.Empty(navigation.Stack);
        Invariants.Check(g, "after the first session by mouse");
    }

    [Fact]
    public void A_new_player_goes_through_the_tutorial_and_then_sends_a_second_call_out_with_clicks()
    {
        var game = new TestGame(tutorial: true);
        var g = game.Game;
        var navigation = g.navigationController;
        game.PlayThrough();
        Assert.Empty(navigation.Stack);
        // The tutorial has left an officer seated in the scooter garage, so this test neither
        // builds nor hires before the call-out.
        var officer = g.staffController.GetStaff(g.roomsController.GetRoom(Room.ScooterLeftId)!.staff[0])!;

        // The guided case was the first; the next scooter call-out is found and sent by the player alone.
        Click(game, "MapButton");
        // A suitable call-out may not be there yet, so the game runs until one appears, within a
        // limit. The lookup below repeats the same condition and therefore finds a match.
        game.Host.RunUntil(() => g.missionController.activeMissions.Exists(m => m.state == MissionState.Appeared
            && g.missionController.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.SequenceEqual(new[] { Room.ScooterLeftId })), 600, "a scooter call-out");
        var mission = g.missionController.activeMissions.First(m => m.state == MissionState.Appeared
            && g.missionController.GetMissionTemplateForType(m.type)!.requiredRoomUnlockIds.SequenceEqual(new[] { Room.ScooterLeftId }));
        Click(game, "Pin" + mission.locationId);
        Click(game, "Slot0Button");
        Click(game, "SelectButton" + officer.id);
        Click(game, "StartButton");
        Assert.Equal(MissionState.Started, mission.state);

        game.Wait(TimeSpan.FromSeconds(mission.stateDuration + 1));
        Click(game, "Pin" + mission.locationId);
        Assert.Same(g.hudVC.rewardsVC, navigation.Top);
        Click(game, "ContinueButton");
        Click(game, "StationButton");

        Assert.Empty(navigation.Stack);
        // A finished tutorial must stay silent through the player's own call-out, not just at the
        // moment it ends.
        Assert.Null(g.tutorialController.CurrentDialog);
        Invariants.Check(g, "after the tutorial and a call-out by mouse");
    }
}

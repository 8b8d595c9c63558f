/*
 * Drives the game controller through a test game, mostly by taps on slots, rooms and dialog
 * buttons, and checks the room states, the wallet, the save and the top screen that result. Build
 * mode and move mode are followed through buildModeRoom and moveModeRoom, which hold the room
 * being placed and go back to null when the mode ends. Every test starts its own game, and where a
 * rule needs money or a high level the test sets them directly instead of playing up to them.
 */
using System.Numerics;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Core;

public class GameControllerTests
{
    /// <summary>
    /// Picks the slot only after the switch to build mode, because highlighting depends on the room
    /// being placed.
    /// </summary>
    private static (TestGame game, Room reception, EmptySlotRoom slot) InBuildMode()
    {
        var game = new TestGame();
        var g = game.Game;
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        g.SwitchToBuildMode(reception);
        return (game, reception, g.roomsController.emptySlots.First(s => s.highlighted));
    }

    /// <summary>
    /// The limit holds for each axis and leaves out 3 itself: (2.9, 2.9) is about 4.1 pixels long
    /// and still builds, while (3, 0) does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(-2f, 2f, true)]
    [InlineData(3f, 0f, false)]
    [InlineData(0f, -3f, false)]
    [InlineData(2.9f, 2.9f, true)]
    public void A_tap_is_a_press_and_release_within_three_pixels(float dx, float dy, bool builds)
    {
        var (game, reception, slot) = InBuildMode();
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        Player.Tap(game, slot, new Vector2(dx, dy));
        // A drag must leave everything as it was: room not built, coins untouched, build mode
        // still on. A tap must change all three together.
        Assert.Equal(builds ? Room.StateBuildingId : Room.StateNotBuildId, reception.state);
        Assert.Equal(builds ? coins - reception.getBuildPrice() : coins, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(builds, game.Game.buildModeRoom is null);
    }

    [Fact]
    public void Building_takes_the_coins_on_the_tap_saves_and_leaves_build_mode()
    {
        var (game, reception, slot) = InBuildMode();
        // Kept before the tap, since the slot leaves emptySlots once the room stands on it.
        var coord = slot.gridCoord;
        Player.Tap(game, slot);
        Assert.Equal(coord, reception.gridCoord);
        Assert.DoesNotContain(game.Game.roomsController.emptySlots, s => s.gridCoord == coord);
        // Nothing in the test calls Save, so the stored text can only hold the new state if the
        // tap led to a save.
        Assert.Contains("\"state\":2", game.Headless.Storage.GetString("savegame"));
        Assert.Contains(game.Headless.AppEvents.Lines, l => l.Contains("BuildScreenBuildCompleted", StringComparison.Ordinal));
        Assert.Contains("sfx/click", game.Host.Audio!.Played);

        // The reception is ready five seconds later, at level 0.
        game.Wait(TimeSpan.FromSeconds(5));
        // A wait of exactly five seconds still finds the room under construction; the sixth second
        // carries it past the end, so both waits are needed to pin the moment down.
        Assert.Equal(Room.StateBuildingId, reception.state);
        game.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal(Room.StateBuildId, reception.state);
        Assert.Equal(0, reception.level);
    }

    [Fact]
    public void In_build_mode_only_highlighted_slots_take_a_tap_and_short_coins_change_nothing()
    {
        var game = new TestGame();
        var g = game.Game;
        var west = g.roomsController.GetRoom(Room.PatrolLeftId)!;
        g.SwitchToBuildMode(west);
        // Other slots are empty too, but just one suits this room. The tap on an unsuitable one
        // must neither build nor end build mode, so the player can try again.
        Assert.Single(g.roomsController.emptySlots, s => s.highlighted);
        var inside = g.roomsController.emptySlots.First(s => !s.highlighted);
        Player.Tap(game, inside);
        Assert.Equal(Room.StateNotBuildId, west.state);
        Assert.Same(west, g.buildModeRoom);

        // With the balance at zero, the tap on a valid slot can fail only for lack of coins, which
        // separates this refusal from the one above.
        g.walletController.Subtract(Currency.CoinsId, g.walletController.GetBalance(Currency.CoinsId));
        Player.Tap(game, g.roomsController.emptySlots.First(s => s.highlighted));
        Assert.Equal(Room.StateNotBuildId, west.state);
        Assert.Same(west, g.buildModeRoom);
    }

    [Fact]
    public void A_release_over_an_open_screen_never_reaches_the_building()
    {
        var (game, reception, slot) = InBuildMode();
        // The same tap on the same slot would build if no screen were open, so the unchanged state
        // comes from the screen on top.
        game.Game.navigationController.PresentViewController(game.Game.hudVC.buildVC, false);
        Player.Tap(game, slot);
        Assert.Equal(Room.StateNotBuildId, reception.state);
    }

    [Fact]
    public void Move_mode_swaps_two_rooms_and_tapping_the_moving_room_just_ends_it()
    {
        var game = new TestGame();
        var g = game.Game;
        g.walletController.Add(Currency.CoinsId, 1_000_000);
        g.progressController.level = 40;
        // ToList is essential: the filter asks for rooms not yet placed, and building them below
        // gives them a gridCoord. A lazy query would run again at each use and no longer find the
        // same two rooms. More than one valid position is required so that each has somewhere else
        // to go.
        var buildable = g.roomsController.rooms.Where(r => r.gridCoord == GridCoord.None && !r.IsFloorRoom() && g.GetValidBuildPositions(r, true).Count > 1).Take(2).ToList();
        foreach (var room in buildable)
        {
            Player.Build(game, room.id);
        }

        var (a, b) = (buildable[0], buildable[1]);
        // Both positions are copied before the swap, because the rooms' own gridCoord values
        // change with it.
        var (aAt, bAt) = (a.gridCoord, b.gridCoord);
        g.SwitchToMoveMode(a);
        Assert.True(a.highlighted && b.highlighted);
        Player.Tap(game, b);
        Assert.Equal(bAt, a.gridCoord);
        Assert.Equal(aAt, b.gridCoord);
        Assert.Null(g.moveModeRoom);

        // Room a now stands where b was, so tapping a itself must leave it at bAt and only clear
        // the mode.
        g.SwitchToMoveMode(a);
        Player.Tap(game, a);
        Assert.Equal(bAt, a.gridCoord);
        Assert.Null(g.moveModeRoom);
        Invariants.Check(g, "after moving");
    }

    [Fact]
    public void Rushing_a_construction_is_paid_in_diamonds_and_refused_when_short()
    {
        var game = new TestGame();
        var g = game.Game;
        g.walletController.Add(Currency.CoinsId, 1_000_000);
        g.progressController.level = 40;
        var room = g.roomsController.rooms.First(r => !r.contentUnlocked && !r.IsFloorRoom() && r.buildPrice > 2000 && g.GetValidBuildPositions(r, true).Count > 0);
        Player.Build(game, room.id);
        Assert.Equal(Room.StateBuildingId, room.state);

        // Too few diamonds: the shop offer opens over the rush dialog with the shortfall.
        g.walletController.Subtract(Currency.DiamondsId, g.walletController.GetBalance(Currency.DiamondsId));
        Player.Tap(game, room);
        Assert.IsType<RushDialogVC>(g.navigationController.Top);
        int price = g.hudVC.rushDialogVC.cost;
        Assert.True(price >= 1);
        game.Host.Tap("YesButton");
        Assert.IsType<GeneralDialogVC>(g.navigationController.Top);
        Assert.Contains("you need " + price + " more", g.hudVC.generalDialogVC.descriptionText.text);
        // Declining closes only the offer on top. The rush dialog is there again and the
        // construction goes on, so the player can still pay.
        game.Host.Tap("NoButton");
        Assert.IsType<RushDialogVC>(g.navigationController.Top);
        Assert.Equal(Room.StateBuildingId, room.state);

        // Exactly the price is added to an empty balance, so the final zero shows it was charged
        // once and in full. The room ends at level 0 because a rushed construction finishes the
        // building without raising its level.
        g.walletController.Add(Currency.DiamondsId, price);
        game.Host.Tap("YesButton");
        Assert.Null(g.navigationController.Top);
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.Equal(0, room.level);
        Assert.Equal(0, g.walletController.GetBalance(Currency.DiamondsId));
        Assert.Contains("sfx/success", game.Host.Audio!.Played);
    }

    [Fact]
    public void A_rush_answered_after_the_work_finished_changes_nothing_but_an_upgrade_rush_raises_the_level()
    {
        var game = new TestGame();
        var g = game.Game;
        g.walletController.Add(Currency.CoinsId, 1_000_000);
        Player.Build(game, Room.ReceptionId);
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        game.Wait(TimeSpan.FromSeconds(10));
        // The reception was finished during the ten-second wait, so this late yes must be ignored;
        // if it were handled like an upgrade, the level would become 1.
        g.OnRushAnswered(reception, true);
        Assert.Equal((Room.StateBuildId, 0), (reception.state, reception.level));

        g.progressController.level = 50;
        Assert.True(g.roomsController.StartUpgrade(reception));
        Assert.Equal(Room.StateUpgradingId, reception.state);
        // The same call now meets a room that is upgrading, and takes it from level 0 to 1.
        // Calling it directly skips the dialog, so the test covers the room's state and not the
        // payment.
        g.OnRushAnswered(reception, true);
        Assert.Equal((Room.StateBuildId, 1), (reception.state, reception.level));
    }

    [Fact]
    public void The_back_key_asks_before_quitting()
    {
        var game = new TestGame();
        game.Host.PressBack();
        var dialog = game.Game.hudVC.generalDialogVC;
        Assert.Equal("QUIT GAME", dialog.headerText.text);
        game.Host.RunFor(0.3f);
        // The button names run against their meaning here: YesButton keeps the game open, and
        // NoButton carries the text "Yes, quit game" and sends the quit request. The two counts, 0
        // and then 1, pin this down.
        game.Host.Tap("YesButton");
        Assert.Equal(0, game.Headless.Lifecycle.QuitRequests);
        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        Assert.Equal("Yes, quit game", dialog.noText.text);
        game.Host.Tap("NoButton");
        Assert.Equal(1, game.Headless.Lifecycle.QuitRequests);
    }

    [Fact]
    public void A_level_up_grants_its_rewards_and_saves()
    {
        var game = new TestGame();
        var g = game.Game;
        // The row is read before the experience is added, since it describes the level being
        // completed; AddExperience must hand back that same row.
        var row = g.progressController.GetCurrentLevel();
        int coins = g.walletController.GetBalance(Currency.CoinsId);
        // Summed because a row may list several coin rewards, or none, in which case the balance
        // must stay equal.
        int reward = row.rewards.Where(r => r.type == LevelRewardType.Currency && r.id == Currency.CoinsId).Sum(r => r.amount);
        Assert.Same(row, g.progressController.AddExperience(row.experienceRequired + 1));
        Assert.Equal(2, g.progressController.level);
        Assert.Equal(coins + reward, g.walletController.GetBalance(Currency.CoinsId));
        Assert.Contains("\"progressController\":{\"level\":2", game.Headless.Storage.GetString("savegame"));
        foreach (var r in row.rewards.Where(r => r.type == LevelRewardType.RoomUnlock))
        {
            Assert.True(g.roomsController.GetRoom(r.id)!.unlocked);
        }
    }
}

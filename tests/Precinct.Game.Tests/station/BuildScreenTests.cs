/*
 * Drives the build list through the HUD as a player would and checks its order, its texts, its
 * purchases and its cost per frame. Most tests build the reception first, open the list, tap a
 * cell's buy button and then compare wallet, room state, top screen and logged events. A room for
 * a slot goes through build mode and is paid for when the slot is tapped, while a floor is paid
 * for and built on the spot. Buttons and cells are found by names that end in the room id, so
 * those names are part of what the tests rely on.
 */
using System.Text.Json;
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Station;

/// <summary>The build list as the player meets it: opened from the HUD, read, and bought from.</summary>
public class BuildScreenTests
{
    /// <summary>
    /// The same id is written out as 40 in the saved game check of the floor purchase, so the two
    /// must change together.
    /// </summary>
    private const int SecondFloorId = 40;
    private const int ScooterWestId = Room.ScooterLeftId;
    private const int PatrolWestId = Room.PatrolLeftId;
    private const int DrivingSchoolId = 2;
    private const int HospitalityClassId = 34;

    /// <summary>A new game whose reception is built and finished, so the list holds the floor, the first rooms and the locked ones.</summary>
    private static TestGame WithReception()
    {
        var game = new TestGame();
        Player.Build(game, Room.ReceptionId);
        // Rooms that depend on the reception are offered only once it is finished, hence the state
        // check after the wait.
        game.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(Room.StateBuildId, game.Game.roomsController.GetRoom(Room.ReceptionId)!.state);
        return game;
    }

    /// <summary>
    /// The list grows in for a moment after the tap, and it can't be scrolled nor has it logged its
    /// opening until then. Waiting 0.3 seconds gives callers a settled list.
    /// </summary>
    private static BuildVC Open(TestGame game)
    {
        game.Host.Tap("BuildButton");
        game.Host.RunFor(0.3f);
        var vc = game.Game.hudVC.buildVC;
        Assert.Same(vc, game.Game.navigationController.Top);
        return vc;
    }

    /// <summary>
    /// Reads the cells in the order they hang in the panel, which is the order the player sees. The
    /// cast fails if anything but a cell is put there.
    /// </summary>
    private static List<BuildCell> Cells(BuildVC vc)
    {
        var cells = new List<BuildCell>();
        for (int i = 0; i < vc.contentPanel.ChildCount; i++)
        {
            cells.Add((BuildCell)vc.contentPanel.GetChild(i));
        }

        return cells;
    }

    private static BuildCell Cell(TestGame game, int roomId) => game.Host.Find<BuildCell>("BuildCell" + roomId);

    [Fact]
    public void A_new_game_offers_the_reception_alone_with_its_price_in_coins()
    {
        var game = new TestGame();
        var vc = Open(game);

        // Having one cell only also matters for the lookups by label name below, which don't say
        // which cell they mean.
        var cell = Assert.Single(Cells(vc));
        Assert.Equal("Reception", game.Host.TextOf("TitleLabel"));
        Assert.Equal(game.Game.roomsController.GetRoom(Room.ReceptionId)!.buildDescription, game.Host.TextOf("DescriptionLabel"));
        Assert.Equal("500", game.Host.TextOf("PriceLabel"));
        Assert.Equal("icon/coins", cell.priceIcon.Sprite);
        Assert.Equal("room/reception", cell.iconImage.Sprite);
        Assert.True(cell.buyButton.interactable);
        Assert.False(game.Host.IsShown("LockLabel"));
        Assert.False(game.Host.IsShown("LockIcon"));
        Assert.False(game.Host.IsShown("NothingLeftToBuildText"));
        // Stays null with the reception as the only offer, although its button can be pressed.
        // Once the reception stands, it points to the first open room's button.
        Assert.Null(vc.cell1Button);
        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void The_floor_comes_first_then_the_rooms_open_now_by_price_then_the_locked_ones_by_level()
    {
        var game = WithReception();
        var vc = Open(game);
        var cells = Cells(vc);
        Assert.Equal(vc.itemList.Count, cells.Count);

        // The floor leads although it is locked; among the open rooms the cheaper scooter stand comes first.
        Assert.Equal(new[] { "Second Floor", "Scooter Stand West", "Patrol Garage West", "Driving School" }, cells.Take(4).Select(c => c.titleLabel.text));
        // This is the second cell, since the leading floor is locked and is passed over.
        Assert.Same(Cell(game, ScooterWestId).buyButton, vc.cell1Button);

        var floor = Cell(game, SecondFloorId);
        Assert.Equal("Unlocks at level <color=#FFE678>2</color>", floor.lockLabel.text);
        // The currency icon is set even on a locked cell, but price and icon are both hidden there
        // so that the lock text stands alone.
        Assert.Equal("icon/diamonds", floor.priceIcon.Sprite);
        Assert.False(floor.buyButton.interactable);
        Assert.True(floor.lockIcon.activeInHierarchy);
        Assert.False(floor.priceLabel.activeInHierarchy);
        Assert.False(floor.priceIcon.activeInHierarchy);

        var scooter = Cell(game, ScooterWestId);
        Assert.Equal("250", scooter.priceLabel.text);
        Assert.True(scooter.priceLabel.activeInHierarchy);
        Assert.False(scooter.lockLabel.activeInHierarchy);

        Assert.Equal("Unlocks at level <color=#FFE678>2</color>", Cell(game, DrivingSchoolId).lockLabel.text);

        // Every room after the open ones is locked, and their unlock levels never go down.
        int previous = 0;
        // The first three cells are the floor and the two open rooms. The floor has to be skipped
        // because it leads regardless of its lock.
        foreach (var cell in cells.Skip(3))
        {
            Assert.False(cell.item!.buildableRoom.unlocked, cell.titleLabel.text);
            Assert.False(cell.buyButton.interactable, cell.titleLabel.text);
            // The controller counts levels from 0 and the player from 1, so a result of 1 is shown
            // as level 2, as on the driving school.
            int level = game.Game.progressController.GetRoomUnlockLevel(cell.item.buildableRoom) + 1;
            Assert.Equal("Unlocks at level <color=#FFE678>" + level + "</color>", cell.lockLabel.text);
            // Equal levels are allowed next to each other; only a drop fails.
            Assert.True(level >= previous, cell.titleLabel.text + " unlocks at " + level + ", before the one above it at " + previous);
            previous = level;
        }

        // Rooms whose required rooms aren't built yet are not offered.
        Assert.DoesNotContain(cells, c => c.item!.buildableRoom.id == Room.PatrolRightId);
        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void A_room_the_level_allows_moves_above_every_locked_room_whatever_its_unlock_level()
    {
        var game = WithReception();
        // Opens the room directly and leaves the player's level alone, which shows that the order
        // follows the room's unlocked flag and not its unlock level.
        game.Game.roomsController.Unlock(HospitalityClassId);
        var titles = Cells(Open(game)).Select(c => c.titleLabel.text).ToList();

        Assert.Equal(new[] { "Second Floor", "Scooter Stand West", "Patrol Garage West", "Hospitality Class", "Driving School" }, titles.Take(5));
        Assert.True(Cell(game, HospitalityClassId).buyButton.interactable);
    }

    [Fact]
    public void The_list_is_built_again_each_time_it_opens()
    {
        var game = new TestGame();
        // The first opening fills the list with the reception alone, so a list that kept its old
        // cells would fail the checks after the build.
        Assert.Single(Cells(Open(game)));
        game.Host.Tap("CloseButton");

        Player.Build(game, Room.ReceptionId);
        game.Wait(TimeSpan.FromSeconds(10));
        var vc = Open(game);
        Assert.Equal(game.Game.roomsController.GetBuyableRooms().Count, Cells(vc).Count);
        Assert.False(game.Host.IsShown("BuildCell" + Room.ReceptionId));

        // Cells come back from the pool: opening again makes no new ones.
        game.Host.Tap("CloseButton");
        var pool = vc.Find("BuildCells")!;
        // A cell is either in the pool or in the panel, so the sum of both is the number ever
        // made. Reopening may move cells between them but must not raise the sum.
        int made = pool.ChildCount + vc.contentPanel.ChildCount;
        Open(game);
        Assert.Equal(made, pool.ChildCount + vc.contentPanel.ChildCount);
    }

    [Fact]
    public void With_everything_built_the_list_is_empty_and_says_so()
    {
        var game = new TestGame();
        foreach (var room in game.Game.roomsController.rooms)
        {
            // Setting the state directly skips prices, levels and slots, which is enough here
            // because the list leaves out rooms that are built.
            room.state = Room.StateBuildId;
        }

        var vc = Open(game);
        Assert.Empty(Cells(vc));
        Assert.True(game.Host.IsShown("NothingLeftToBuildText"));
        Assert.Null(vc.cell1Button);
    }

    [Fact]
    public void A_locked_room_cannot_be_chosen()
    {
        var game = WithReception();
        var vc = Open(game);
        int diamonds = game.Game.walletController.GetBalance(Currency.DiamondsId);
        game.Host.Tap("BuyButton" + SecondFloorId);
        // A few frames pass so that a late reaction to the tap would show up in the checks too.
        game.Host.Step(5);

        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Equal(diamonds, game.Game.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(1, game.Game.roomsController.GetNumFloorsUnlocked());
        Assert.Null(game.Game.buildModeRoom);
        // The press is not even logged, so the tap is stopped at the button and not at a later
        // price check.
        Assert.Equal(0, game.CountEvents("BuildScreenBuildPressed"));
    }

    [Fact]
    public void A_room_whose_only_slot_is_taken_says_so_and_cannot_be_chosen()
    {
        var game = WithReception();
        // The garage takes the slot left of the reception, the only one the scooter stand could
        // use. The stand is unlocked and still listed, so the lock label carries the reason
        // instead of a level.
        Player.Build(game, Room.PatrolLeftId);
        game.Wait(TimeSpan.FromSeconds(11));
        var vc = Open(game);
        var scooter = Cell(game, Room.ScooterLeftId);
        Assert.False(scooter.buyButton.interactable);
        Assert.Equal("No free slot", scooter.lockLabel.text);

        game.Host.Tap("BuyButton" + Room.ScooterLeftId);
        game.Host.Step(5);
        Assert.Same(vc, game.Game.navigationController.Top);
        Assert.Null(game.Game.buildModeRoom);
    }

    /// <summary>
    /// With 0 to spare the balance equals the price, which must be enough. With 700 to spare, 700
    /// must be left at the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(700)]
    public void Choosing_a_room_the_coins_cover_enters_build_mode_and_the_coins_go_only_on_the_slot_tap(int spare)
    {
        var game = WithReception();
        var g = game.Game;
        var patrol = g.roomsController.GetRoom(PatrolWestId)!;
        game.SetBalance(Currency.CoinsId, patrol.buildPrice + spare);
        Open(game);
        // Taken after opening, so the list's own opening event is not among those checked below.
        int mark = game.EventMark();

        game.Host.Tap("BuyButton" + PatrolWestId);
        // Checked without running a frame: the tap itself enters build mode and closes the list.
        Assert.Same(patrol, g.buildModeRoom);
        Assert.Null(g.navigationController.Top);
        Assert.Equal("Select a highlighted empty room where you want to build the Patrol Garage West.", game.Host.TextOf("BuildDescriptionLabel"));
        Assert.Contains(g.roomsController.emptySlots, s => s.highlighted);
        // Nothing is paid yet, so build mode can be left without a refund.
        Assert.Equal(patrol.buildPrice + spare, g.walletController.GetBalance(Currency.CoinsId));
        var sent = Assert.Single(game.Events(mark), e => e.name.StartsWith("BuildScreen", StringComparison.Ordinal));
        Assert.Equal("BuildScreenBuildPressed", sent.name);
        Assert.Equal(PatrolWestId, sent.parameters.GetProperty("RoomId").GetInt32());

        // The slot tap is what pays, starts the building work and ends build mode.
        Player.Tap(game, g.roomsController.emptySlots.First(s => s.highlighted));
        Assert.Equal(Room.StateBuildingId, patrol.state);
        Assert.Equal(spare, g.walletController.GetBalance(Currency.CoinsId));
        Assert.Null(g.buildModeRoom);
    }

    [Fact]
    public void Cancelling_build_mode_brings_the_list_back_without_paying()
    {
        var game = WithReception();
        var g = game.Game;
        int coins = g.walletController.GetBalance(Currency.CoinsId);
        Open(game);
        game.Host.Tap("BuyButton" + ScooterWestId);
        Assert.NotNull(g.buildModeRoom);

        game.Host.Tap("CancelBuildButton");
        game.Host.RunFor(0.3f);
        Assert.Null(g.buildModeRoom);
        // Cancelling leads back to the list and not to the bare station, and the slots lose their
        // highlight.
        Assert.Same(g.hudVC.buildVC, g.navigationController.Top);
        Assert.DoesNotContain(g.roomsController.emptySlots, s => s.highlighted);
        Assert.Equal(coins, g.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(Room.StateNotBuildId, g.roomsController.GetRoom(ScooterWestId)!.state);
    }

    [Fact]
    public void A_floor_is_bought_at_once_with_diamonds_and_the_building_grows()
    {
        var game = WithReception();
        var g = game.Game;
        // The floor is locked until level 2, and its button would ignore the tap without this.
        g.roomsController.Unlock(SecondFloorId);
        int coins = g.walletController.GetBalance(Currency.CoinsId);
        int diamonds = g.walletController.GetBalance(Currency.DiamondsId);
        int slots = g.roomsController.emptySlots.Count;
        Open(game);
        int mark = game.EventMark();

        game.Host.Tap("BuyButton" + SecondFloorId);
        var floor = g.roomsController.GetRoom(SecondFloorId)!;
        // A floor goes straight to the finished state, with no building time and no slot to
        // choose, all within the tap.
        Assert.Equal(Room.StateBuildId, floor.state);
        Assert.Equal(diamonds - floor.getBuildPrice(), g.walletController.GetBalance(Currency.DiamondsId));
        Assert.Equal(coins, g.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(2, g.roomsController.GetNumFloorsUnlocked());
        Assert.Equal(2, g.Scene().floors);
        // The new floor brings four free slots with it.
        Assert.Equal(slots + 4, g.roomsController.emptySlots.Count);
        Assert.Null(g.buildModeRoom);
        Assert.Null(g.navigationController.Top);
        Assert.Contains("sfx/success", game.Host.Audio!.Played);
        // Both events must come from the one tap and in this order. Other events may be logged in
        // between, since only names with the screen's prefix are compared.
        Assert.Equal(new[] { "BuildScreenBuildPressed", "BuildScreenBuildCompleted" }, game.Events(mark).Select(e => e.name).Where(n => n.StartsWith("BuildScreen", StringComparison.Ordinal)));
        // The stored save must hold the floor's id right after the tap, before another frame runs.
        Assert.Contains("\"id\":40", game.Headless.Storage.GetString("savegame"));
    }

    /// <summary>
    /// The shortfall is price minus balance. The floor costs 20 diamonds, so 5 leave 15 to find;
    /// the garage costs 300 coins, so 299 leave 1. The text calls diamonds Gems.
    /// </summary>
    [Theory]
    [InlineData(SecondFloorId, Currency.DiamondsId, 5, "You do not have enough Gems, you need 15 more! Do you want to go to the store to buy more?")]
    [InlineData(SecondFloorId, Currency.DiamondsId, 0, "You do not have enough Gems, you need 20 more! Do you want to go to the store to buy more?")]
    [InlineData(PatrolWestId, Currency.CoinsId, 299, "You do not have enough Coins, you need 1 more! Do you want to go to the store to buy more?")]
    [InlineData(ScooterWestId, Currency.CoinsId, 0, "You do not have enough Coins, you need 250 more! Do you want to go to the store to buy more?")]
    public void Short_of_the_price_the_not_enough_dialog_names_the_shortfall_over_the_list(int roomId, int currencyId, int balance, string message)
    {
        var game = WithReception();
        var g = game.Game;
        // Only the floor rows need this, as the garage and the scooter stand are open once the
        // reception is built.
        g.roomsController.Unlock(SecondFloorId);
        game.SetBalance(currencyId, balance);
        var vc = Open(game);
        int mark = game.EventMark();

        game.Host.Tap("BuyButton" + roomId);
        game.Host.RunFor(0.3f);
        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        Assert.Equal("OOPS", game.Host.TextOf("HeaderText"));
        Assert.Equal(message, game.Host.TextOf("DescriptionText"));
        Assert.Equal(balance, g.walletController.GetBalance(currencyId));
        Assert.Equal(Room.StateNotBuildId, g.roomsController.GetRoom(roomId)!.state);
        Assert.Null(g.buildModeRoom);
        // The press is logged before the price is checked, so a refused purchase leaves two events
        // and no completed one.
        Assert.Equal(new[] { "BuildScreenBuildPressed", "BuildScreenNotEnoughCurrency" }, game.Events(mark).Select(e => e.name).Where(n => n.StartsWith("BuildScreen", StringComparison.Ordinal)));

        // "Back" returns to the list, which was waiting underneath.
        game.Host.Tap("NoButton");
        game.Host.RunFor(0.3f);
        Assert.Same(vc, g.navigationController.Top);
        Assert.True(game.Host.IsShown("BuildCell" + roomId));
        // Coming back from the dialog uncovers the same list and doesn't count as a new opening.
        Assert.Equal(1, game.CountEvents("BuildScreenOpened"));
    }

    [Fact]
    public void The_list_holds_still_while_it_grows_in_and_always_opens_at_the_top()
    {
        var game = WithReception();
        var vc = game.Game.hudVC.buildVC;
        // Tapped directly, because the Open helper would wait until the growth is over and hide
        // the state checked here.
        game.Host.Tap("BuildButton");
        Assert.True(vc.isVisible);
        Assert.False(vc.scrollRect.scrollingEnabled);
        Assert.Equal(0, game.CountEvents("BuildScreenOpened"));

        game.Host.RunFor(0.3f);
        Assert.True(vc.scrollRect.scrollingEnabled);
        Assert.Equal(1, game.CountEvents("BuildScreenOpened"));
        Assert.True(vc.scrollRect.ScrollRange > 0f, "a dozen rooms don't fit the panel");

        // Position 1 is the top of the list and it falls as the list scrolls down, so a value
        // below 1 proves that there is something to reset.
        game.Host.Wheel(vc.scrollRect.ScreenCenter, -4f);
        game.Host.Step();
        Assert.True(vc.scrollRect.normalizedPosition < 1f);

        game.Host.Tap("CloseButton");
        game.Host.Tap("BuildButton");
        // The top is checked twice: at once after the tap, and again when growing in has ended,
        // since either step could move the list.
        Assert.Equal(1f, vc.scrollRect.normalizedPosition);
        game.Host.RunFor(0.3f);
        Assert.Equal(1f, vc.scrollRect.normalizedPosition);
        Assert.Equal(2, game.CountEvents("BuildScreenOpened"));
    }

    [Fact]
    public void The_close_button_closes_the_list()
    {
        var game = new TestGame();
        Open(game);
        // Counted after opening, so clicks made on the way in are left out and the close button
        // must add exactly one.
        int clicks = game.Host.Audio!.Played.Count(s => s == "sfx/click");
        game.Host.Tap("CloseButton");

        Assert.Null(game.Game.navigationController.Top);
        Assert.False(game.Host.IsShown("BuildVC"));
        Assert.False(game.Host.IsShown("GrayBackground"));
        Assert.Equal(1, game.CountEvents("BuildScreenClosed"));
        Assert.Equal(clicks + 1, game.Host.Audio.Played.Count(s => s == "sfx/click"));
    }

    [Fact]
    public void Every_room_fits_its_cell_whether_open_or_locked()
    {
        var game = new TestGame();
        var rooms = game.Game.roomsController.rooms;
        for (int i = 0; i < rooms.Count; i++)
        {
            // Every room on the list at once; every other one open, so both faces of each kind of text are seen.
            rooms[i].dependsOnBuildingIds.Clear();
            rooms[i].unlocked = i % 2 == 0;
        }

        var cells = Cells(Open(game));
        Assert.Equal(rooms.Count, cells.Count);
        foreach (var cell in cells)
        {
            foreach (var label in new[] { cell.titleLabel, cell.descriptionLabel, cell.priceLabel, cell.lockLabel })
            {
                // The layout is worked out on demand here, which also covers labels in cells below
                // the visible part of the list.
                Assert.False(label.EnsureLayout().Overflows, cell.titleLabel.text + ": '" + label.text + "' does not fit its " + label.name);
            }
        }

        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void An_open_list_allocates_nothing_from_frame_to_frame()
    {
        var game = WithReception();
        var vc = Open(game);
        game.Host.Wheel(vc.scrollRect.ScreenCenter, -2f);
        // Sixty frames pass before measuring, so that the work of opening and scrolling falls
        // outside the measured part.
        game.Host.Step(60);

        // Covers 120 frames of an idle open list. Anything created per frame in the list or the
        // game behind it makes the result rise above zero.
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(120)));
    }
}

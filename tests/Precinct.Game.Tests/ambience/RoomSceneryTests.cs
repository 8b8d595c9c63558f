/*
 * Checks that the scenery of rooms and free slots follows the state of the game: officers'
 * figures, energy stacks, depth pieces, furniture sketches, place-here marks and the empty bay of
 * a patrol garage. The tests change the state through the controllers, the rooms or taps on
 * buttons. Where the scenery catches up on the next frame, the host is stepped between the change
 * and the assertion; leaving that step out would read the old picture. Busy stations come from
 * LateGameState, small ones from StationFixture, WithReception or building by hand.
 */
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

public class RoomSceneryTests
{
    private const int DetectiveOffice = 8;
    private const int Canteen = 27;
    private const int SupplyRoom = 28;

    /// <summary>
    /// Puts in diamonds before each hire so that the price cannot stop it. The type is written out
    /// in full because Staff alone would mean the namespace Precinct.Game.Staff here.
    /// </summary>
    private static Precinct.Game.Staff.Staff Hire(TestGame game)
    {
        game.Game.walletController.Add(Currency.DiamondsId, 1000);
        return game.Game.staffController.Hire(payWithDiamonds: true)!;
    }

    /// <summary>
    /// The slot index is shared by room.staff and staffObjects. The cast is needed to read the
    /// picture, and throws if a figure is ever something other than a WorldSprite.
    /// </summary>
    private static WorldSprite Figure(Room room, int slot) => (WorldSprite)room.scenery.staffObjects[slot];

    [Fact]
    public void An_officer_stands_in_the_room_while_in_a_slot_and_leaves_with_them()
    {
        var game = new TestGame();
        var office = StationFixture.Place(game, DetectiveOffice, 1);
        var canteen = StationFixture.Place(game, Canteen, 2);
        var staff = game.Game.staffController;
        Assert.Equal(3, office.scenery.staffObjects.Count);
        Assert.All(office.scenery.staffObjects, f => Assert.False(f.activeSelf));
        Assert.All(office.scenery.noStaffObjects, o => Assert.False(o.activeSelf));

        var first = Hire(game);
        var second = Hire(game);
        staff.Assign(office, 2, first);
        game.Host.Step();
        // Slot 2 was filled while 0 and 1 are empty, so only the third figure may show: figures
        // belong to slots and do not fill up from the first.
        Assert.Equal(new[] { false, false, true }, office.scenery.staffObjects.Select(f => f.activeSelf));
        // The picture follows from the officer's id, wrapped by the number of figures, so an
        // officer looks the same in whichever room they stand. With four pictures, for example, id
        // 6 would get picture 2.
        Assert.Equal(RoomScenery.FigureSprites[first.id % RoomScenery.FigureSprites.Length], Figure(office, 2).Sprite);
        // Mind the name: these objects are on while an officer is in the room and off while it is
        // empty, as the checks before the first assignment and after the last one show.
        Assert.All(office.scenery.noStaffObjects, o => Assert.True(o.activeSelf));

        // Another officer takes the slot: the figure is dressed for them.
        staff.Assign(office, 2, second);
        game.Host.Step();
        Assert.Equal(RoomScenery.FigureSprites[second.id % RoomScenery.FigureSprites.Length], Figure(office, 2).Sprite);

        // Moving the officer to another room empties the slot here and fills one there.
        staff.Assign(canteen, 0, second);
        game.Host.Step();
        // All three figures being off also shows that the first officer, who was replaced in slot
        // 2, has not come back into the room.
        Assert.All(office.scenery.staffObjects, f => Assert.False(f.activeSelf));
        Assert.All(office.scenery.noStaffObjects, o => Assert.False(o.activeSelf));
        Assert.True(canteen.scenery.staffObjects[0].activeSelf);
        Assert.Equal(RoomScenery.FigureSprites[second.id % RoomScenery.FigureSprites.Length], Figure(canteen, 0).Sprite);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void The_supply_room_shows_one_energy_stack_more_per_level(int level, int stacks)
    {
        var game = new TestGame();
        var supply = StationFixture.Place(game, SupplyRoom, 0);
        Assert.Equal(RoomScenery.MaxEnergyStacks, supply.scenery.energyStacks.Count);

        // Set directly, without an upgrade, so the step that follows has to notice the new level
        // by itself. The stacks shown are level + 1, so level 0 still shows one.
        supply.level = level;
        game.Host.Step();

        Assert.Equal(stacks, supply.scenery.energyStacks.Count(s => s.activeSelf));
        // The count alone would also pass with the wrong stacks lit. At level 1 two are on, and
        // this asks that index 1 is one of them.
        Assert.True(supply.scenery.energyStacks[stacks - 1].activeSelf, "the stacks fill up from the first one");
    }

    [Fact]
    public void Only_the_supply_room_carries_energy_stacks()
    {
        var game = new TestGame();
        var office = StationFixture.Place(game, DetectiveOffice, 0);
        Assert.Empty(office.scenery.energyStacks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_busy_station_indoor_rooms_have_depth_outdoor_lots_only_shift_and_floors_have_none(bool reopened)
    {
        var game = new TestGame(1920, 1080);
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        if (reopened)
        {
            // Loaded rooms are placed while the station is still switched off; their scenery must follow.
            game.Game.Save();
            // Replaces the variable, so all checks below, the one for missing pictures included,
            // look at the loaded game and not at the one that was saved.
            game = game.Reopen(TimeSpan.FromSeconds(5));
            game.Host.Step(5);
        }

        var built = game.Game.roomsController.rooms.Where(r => r.IsBuild()).ToList();
        // Makes sure that the outdoor and the floor branch of the loop below really run; without
        // such rooms the test would pass without having tested them.
        Assert.Contains(built, r => r.IsOutdoor());
        Assert.Contains(built, r => r.IsFloorRoom());
        foreach (var room in built)
        {
            var s = room.scenery.parallaxScroller;
            if (room.IsFloorRoom())
            {
                // A floor has no scroller at all, and the loop goes on to the next room, so its
                // staff figures are not looked at either.
                Assert.Null(s);
                continue;
            }

            Assert.NotNull(s);
            if (room.IsOutdoor())
            {
                // An outdoor lot does have a scroller, whose layers shift, but no pieces of a
                // closed room: no walls and no front frame.
                Assert.Null(s.assetsContainer);
                Assert.Null(s.wallLeft);
                Assert.Null(room.scenery.frame);
            }
            else
            {
                Assert.NotNull(s.wallLeft);
                Assert.NotNull(room.scenery.frame);
                Assert.True(room.scenery.frame.sortingOrder > s.wallLeft.sortingOrder && room.scenery.frame.sortingOrder < room.scenery.highLightOverlay!.sortingOrder, "the front covers the pieces, the highlight covers all");
                Assert.True(room.scenery.interiorSprite!.sortingOrder < s.ceiling!.sortingOrder);
            }

            // A negative entry in room.staff is an empty slot. A figure is missing from a filled
            // slot only if the bay is shown empty and that very officer is on a mission; an
            // officer who stayed behind, or whose room shows no empty bay, must still be seen.
            for (int i = 0; i < room.scenery.staffObjects.Count; i++)
            {
                // Officers of a vehicle room out on a mission ride with the vehicle, not in the bay.
                bool rodeOut = room.staff[i] >= 0 && room.scenery.ShowsEmptyBay && game.Game.missionController.IsStaffOnMission(room.staff[i]);
                Assert.Equal(room.staff[i] >= 0 && !rodeOut, room.scenery.staffObjects[i].activeSelf);
            }
        }

        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void A_free_indoor_slot_shows_one_furniture_sketch_and_an_outdoor_one_none()
    {
        var game = new TestGame();
        var slots = game.Game.roomsController.emptySlots;
        Assert.Contains(slots, s => s.type == 0);
        Assert.Contains(slots, s => s.type == 1);
        foreach (var slot in slots)
        {
            // Counts what is visible, parents included, so a sketch switched on under a hidden
            // parent would not count.
            int shown = slot.layouts.Count(l => l.activeInHierarchy);
            Assert.Equal(slot.type == 0 ? 1 : 0, shown);
            Assert.Equal(slot.type == 0, slot.bg.activeSelf);
            Assert.Equal(slot.type == 1, slot.OutdoorMarker.activeSelf);
        }

        // Turned outdoor, the slot drops its sketch and its indoor background.
        var indoor = slots.First(s => s.type == 0);
        indoor.SetType(1);
        // No step is needed here: SetType changes the scenery at once. Checking activeSelf asks
        // that each sketch is itself switched off, not merely hidden by a parent.
        Assert.All(indoor.layouts, l => Assert.False(l.activeSelf));
        Assert.False(indoor.bg.activeSelf);
        Assert.True(indoor.OutdoorMarker.activeInHierarchy);
    }

    private static TestGame WithReception()
    {
        var game = new TestGame();
        Player.Build(game, Room.ReceptionId);
        game.Wait(TimeSpan.FromSeconds(10));
        return game;
    }

    /// <summary>
    /// Joins free slots and rooms, since both carry a place mark. The rooms list also holds rooms
    /// that are not built, so a highlight has to be read together with whether the room is active.
    /// The sequence is evaluated anew on each use and so sees later changes.
    /// </summary>
    private static IEnumerable<Room> Everything(GameController g) => g.roomsController.emptySlots.Cast<Room>().Concat(g.roomsController.rooms);

    [Fact]
    public void In_build_mode_every_highlighted_slot_and_only_those_carry_the_place_here_mark_until_the_mode_ends()
    {
        var game = WithReception();
        var g = game.Game;
        game.Host.Tap("BuildButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("BuyButton" + Room.PatrolLeftId);
        game.Host.Step();

        // Together with the next check this proves that there are both marked and unmarked slots
        // in view; otherwise the comparison over all rooms could hold with no mark shown anywhere.
        Assert.Contains(g.roomsController.emptySlots, s => s.highlighted);
        Assert.Contains(g.roomsController.emptySlots, s => !s.highlighted && s.activeInHierarchy);
        Assert.All(Everything(g), r => Assert.Equal(r.highlighted && r.activeInHierarchy, r.scenery.placeMark.activeInHierarchy));

        // The mark moves from frame to frame without allocating.
        var arrow = g.roomsController.emptySlots.First(s => s.highlighted).scenery.placeMark.GetChild(1);
        var before = arrow.localPosition;
        game.Host.RunFor(0.3f);
        // Has to come before the allocation check: a mark that stood still would allocate nothing
        // and prove nothing.
        Assert.NotEqual(before, arrow.localPosition);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(60)));

        game.Host.Tap("CancelBuildButton");
        game.Host.RunFor(0.3f);
        Assert.All(Everything(g), r => Assert.False(r.scenery.placeMark.activeInHierarchy));
    }

    [Fact]
    public void In_move_mode_the_targets_carry_the_mark_but_the_room_being_moved_does_not()
    {
        var game = WithReception();
        var g = game.Game;
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        g.SwitchToMoveMode(reception);
        game.Host.Step();

        // The room being moved is highlighted as well, so the highlight alone does not decide the
        // mark; move mode has to leave this one room out.
        Assert.True(reception.highlighted);
        Assert.False(reception.scenery.placeMark.activeSelf);
        var targets = Everything(g).Where(r => r.highlighted && r != reception).ToList();
        // Assert.All passes on an empty list, so the targets must be shown to exist first.
        Assert.NotEmpty(targets);
        Assert.All(targets, r => Assert.True(r.scenery.placeMark.activeSelf));

        g.SwitchToDefaultMode(false);
        game.Host.Step();
        Assert.All(Everything(g), r => Assert.False(r.scenery.placeMark.activeSelf));
    }

    [Fact]
    public void A_patrol_garage_shows_its_empty_bay_from_sending_its_car_rodeOutuntil_the_result_is_collected()
    {
        var game = new TestGame();
        var g = game.Game;
        var rooms = g.roomsController;
        foreach (int id in new[] { Room.ReceptionId, Room.PatrolLeftId })
        {
            var room = rooms.GetRoom(id)!;
            // Asked for in each round, so the garage's position is looked up with the reception
            // already standing.
            var at = g.GetValidBuildPositions(room, true)[0];
            rooms.BuildRoom(room, rooms.GetEmptyRoom(at.x, at.y)!);
            room.FinishWork(room.stateStartTime); // a rush, the moment it began
        }

        var garage = rooms.GetRoom(Room.PatrolLeftId)!;
        // Adds the exact price in coins, because Hire(false) pays with coins and not with
        // diamonds.
        g.walletController.Add(Currency.CoinsId, g.staffController.GetNextStaffPrice());
        var officer = g.staffController.Hire(false)!;
        g.staffController.Assign(garage, 0, officer);
        game.Host.Step();
        Assert.Equal("interior/patrol_west", garage.scenery.interiorSprite!.Sprite);
        Assert.False(garage.scenery.ShowsEmptyBay);
        Assert.True(garage.scenery.staffObjects[0].activeSelf);

        var missions = g.missionController;
        // Takes a mission whose template needs the patrol garage, so that sending the officer
        // takes the car out. First throws if no active mission qualifies.
        var m = missions.activeMissions.First(x => missions.GetMissionTemplateForType(x.type)!.requiredRoomUnlockIds.Contains(Room.PatrolLeftId));
        Assert.True(missions.StartMission(m, new[] { officer.id }, -1));
        game.Host.Step();
        Assert.True(garage.scenery.ShowsEmptyBay);
        Assert.False(garage.scenery.staffObjects[0].activeSelf, "the officer rides out with the car");
        Assert.Equal("interior/patrol_west" + RoomScenery.EmptyBaySuffix, garage.scenery.interiorSprite.Sprite);

        // One second past the duration: the mission is over but not yet claimed, which is the
        // stretch in which the bay must still be empty.
        game.Wait(TimeSpan.FromSeconds(m.duration + 1));
        // Either outcome will do, as the bay depends on the result being collected and not on
        // whether the mission succeeded.
        Assert.True(m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        Assert.True(garage.scenery.ShowsEmptyBay, "the car is back once its result is collected");

        missions.ClaimMission(m);
        game.Host.Step(2);
        Assert.False(garage.scenery.ShowsEmptyBay);
        Assert.True(garage.scenery.staffObjects[0].activeSelf, "and comes back with it");
        Assert.Equal("interior/patrol_west", garage.scenery.interiorSprite.Sprite);
        Assert.Empty(game.Stage.MissingPictures);
    }
}

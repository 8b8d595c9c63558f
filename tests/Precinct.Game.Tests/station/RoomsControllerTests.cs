/*
 * Checks how the station's rooms work as a group: which can be bought, which slots are free, how
 * floors, building, moving and swapping change the grid, how rooms of one type share their
 * multipliers, and how all this is restored from a save. Most tests start a game from three rooms
 * and one floor and compare the room list with the empty slots, which have to stay in step: a slot
 * holds either a room or a marker. Building and moving are driven by taps, as a player would do
 * it, and drawn highlights are read from the scenery after a frame. The later tests feed in
 * hand-made saves, some of them damaged, and check what the loader makes of them.
 */
using Precinct.Engine.Core;
using Precinct.Engine.World;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Ambience;
using Precinct.Game.Tests.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Station;

public class RoomsControllerTests
{
    private const int DispatchA = 50;
    private const int DispatchB = 51;
    private const int School = 52;

    /// <summary>
    /// Three rooms with three levels each and one floor, which has the id 90, so four things can be
    /// bought. The school opens one staff slot per level and lists skill 1 before skill 0; that
    /// order matters, because the multiplier reads only the first.
    /// </summary>
    private static RulesContent SmallStation(params RoomTemplate[] extra) =>
        RulesContent.FromRepository()
            .WithRooms(
                RulesContent.Room(DispatchA, RoomType.MoreMissions, maxLevel: 3),
                RulesContent.Room(DispatchB, RoomType.MoreMissions, maxLevel: 3),
                RulesContent.Room(School, RoomType.TrainStaff, maxLevel: 3, staffSlotsPerLevel: new[] { 1, 2, 3 }, importantStatIds: new[] { 1, 0 }))
            .AddRooms(extra)
            .WithFloorRooms(1);

    [Fact]
    public void A_new_game_has_nothing_built_and_seven_free_slots()
    {
        var content = RulesContent.FromRepository();
        var game = content.Start();

        Assert.All(game.Rooms.rooms, r =>
        {
            Assert.Equal(Room.StateNotBuildId, r.state);
            // An unbuilt room carries level 1 and drops to 0 when its construction starts, so the
            // level alone does not tell whether a room exists. The state has to be checked as
            // well.
            Assert.Equal(1, r.level);
            Assert.False(r.gridCoord.IsAssigned);
            Assert.Equal(new[] { -1, -1, -1 }, r.staff);
        });
        Assert.Equal(7, game.Rooms.emptySlots.Count);
        // The badge counts what the build list offers: the rooms that need the reception wait for it.
        Assert.Equal(game.Rooms.GetBuyableRooms().Count(r => r.unlocked), game.Rooms.GetBuidableRoomsAmount());
        Assert.True(game.Rooms.GetBuidableRoomsAmount() < content.Rooms.Count(r => r.unlocked));
        Assert.Equal(1, game.Rooms.GetNumFloorsUnlocked());
    }

    [Fact]
    public void The_room_multiplier_shares_the_levels_of_all_rooms_of_a_type()
    {
        var game = SmallStation().Start();
        var rooms = game.Rooms;

        game.Build(DispatchA, level: 0);
        // A working room counts level + 1 against the levels of all rooms of its type, built or
        // not: 1 of 3 + 3 gives a sixth. Asked by id, the room is measured against its own three
        // levels only.
        Assert.Equal(1f / 6f, rooms.GetRoomMultiplier(RoomType.MoreMissions), 5);
        Assert.Equal(1f / 3f, rooms.GetRoomMultiplier(DispatchA), 5);
        Assert.Equal(0f, rooms.GetRoomMultiplier(DispatchB));

        game.StartBuilding(DispatchB);
        // A room under construction already has level 0 but must not count yet, or the value would
        // rise to 2 / 6.
        Assert.Equal(1f / 6f, rooms.GetRoomMultiplier(RoomType.MoreMissions), 5);

        game.Game.OnRushAnswered(game.Room(DispatchB), true);
        // Sets the level directly to skip two upgrades. The type now has 1 + 3 of 6 levels.
        game.Room(DispatchB).level = 2;
        Assert.Equal(2f / 3f, rooms.GetRoomMultiplier(RoomType.MoreMissions), 5);
        Assert.Equal(0f, rooms.GetRoomMultiplier(RoomType.TrainStaff));
    }

    [Fact]
    public void The_staff_multiplier_counts_the_first_important_skill_against_the_usable_slots()
    {
        // Room 53 is a second room of the same type that is never built. It still halves the value
        // of the type, 0.25 against 0.5 for the school alone.
        var game = SmallStation(RulesContent.Room(53, RoomType.TrainStaff, maxLevel: 3)).Start();
        var school = game.Build(School, level: 1);
        var (first, second) = (game.Hire(9), game.Hire(9));
        first.SetSkillLevel(1, 6);
        second.SetSkillLevel(1, 3);

        game.Staff.Assign(school, 0, first);
        game.Staff.Assign(school, 1, second);

        // 6 + 3 driving against 2 usable slots of 9: shooting (the second skill) does not count.
        Assert.Equal(0.5f, game.Rooms.GetStaffMultiplier(School), 5);
        Assert.Equal(0.25f, game.Rooms.GetStaffMultiplier(RoomType.TrainStaff), 5);
        // This is the plain sum of skill 1 over the people inside, 6 + 3, before it is divided by
        // what the slots could hold.
        Assert.Equal(9, game.Staff.getAssignedStaffSkillPower(School, 1));
    }

    [Fact]
    public void A_room_being_upgraded_adds_nothing_to_either_multiplier_until_it_is_done()
    {
        var game = SmallStation().Start();
        var school = game.Build(School, level: 1);
        // Level 1 opens two slots, and two people with skill 9 fill them completely, which gives
        // the full multiplier of 1.
        game.Seat(school, 9, 9);
        Assert.Equal(2f / 3f, game.Rooms.GetRoomMultiplier(RoomType.TrainStaff), 5);
        Assert.Equal(1f, game.Rooms.GetStaffMultiplier(School), 5);

        game.Wallet.Add(Currency.CoinsId, school.getUpgradePrice());
        game.Rooms.StartUpgrade(school);
        // Starting the upgrade emptied the room, so this is its only member when the work is done.
        game.Seat(school, 9); // even someone seated meanwhile counts for nothing

        Assert.Equal(0f, game.Rooms.GetRoomMultiplier(RoomType.TrainStaff));
        Assert.Equal(0f, game.Rooms.GetStaffMultiplier(RoomType.TrainStaff));
        Assert.Equal(0f, game.Rooms.GetStaffMultiplier(School));

        game.FrameAt(school.stateStartTime + school.getUpgradeDuration() + 1);
        Assert.Equal(1f, game.Rooms.GetRoomMultiplier(RoomType.TrainStaff), 5);
        // The person seated during the upgrade counts from now on. Level 2 opens a third slot, so
        // 9 of 27 points give a third.
        Assert.Equal(1f / 3f, game.Rooms.GetStaffMultiplier(School), 5);
    }

    [Fact]
    public void A_new_floor_lifts_the_helipad_and_adds_four_free_slots_while_lower_rooms_stay()
    {
        var game = SmallStation(RulesContent.Room(Room.HelipadId, RoomType.StaffForMissions)).Start();
        var helipad = game.Build(Room.HelipadId);
        var dispatch = game.Build(DispatchA, at: new GridCoord(1, 0));
        // The helipad stands on the roof slot, which sits directly above the top floor. With one
        // floor that is row 1.
        Assert.Equal(new GridCoord(2, 1), helipad.gridCoord);
        Assert.Equal(5, game.Rooms.emptySlots.Count);

        var floor = game.AddFloor();

        Assert.Equal(Room.StateBuildId, floor.state);
        // A floor is stored as a room but takes no slot itself. It is finished at once and only
        // widens the grid.
        Assert.False(floor.gridCoord.IsAssigned);
        Assert.Equal(2, game.Rooms.GetNumFloorsUnlocked());
        Assert.Equal(new GridCoord(2, 2), helipad.gridCoord);
        // The drawn position has to follow the grid coordinate, otherwise the helipad would be
        // shown inside the new floor.
        Assert.Equal(game.Game.GetSlotPosition(new GridCoord(2, 2)), helipad.localPosition);
        Assert.Equal(new GridCoord(1, 0), dispatch.gridCoord);
        // Seven slots less two rooms leave 5. The new floor brings four more in row 1, including
        // the place the helipad has just left.
        Assert.Equal(9, game.Rooms.emptySlots.Count);
        Assert.All(Enumerable.Range(0, 4), x => Assert.NotNull(game.Rooms.GetEmptyRoom(x, 1)));
        // The floor counts as a built room for the daily missions, together with the helipad and
        // the dispatch room.
        Assert.Equal(3, game.Game.dailyMissionsController.roomsBuilt);
        Assert.Equal("2", game.Game.hudVC.roomsRemainingLabel.text); // the second dispatch room and the school are left
    }

    [Fact]
    public void A_new_floor_lifts_the_free_roof_slot_and_puts_an_indoor_slot_in_its_place()
    {
        var game = SmallStation().Start();
        var roofMarker = game.Rooms.GetEmptyRoom(2, 1)!;

        game.AddFloor();

        // The marker object itself moves up and keeps its type, so a reference held to it stays
        // valid. Type 1 is the roof and type 0 an indoor slot; a new marker fills the old place,
        // which makes 7 + 4 = 11.
        Assert.Same(roofMarker, game.Rooms.GetEmptyRoom(2, 2));
        Assert.Equal(1, roofMarker.type);
        Assert.Equal(0, game.Rooms.GetEmptyRoom(2, 1)!.type);
        Assert.Equal(11, game.Rooms.emptySlots.Count);
    }

    [Fact]
    public void Building_on_a_free_slot_takes_the_marker_away_and_starts_the_construction()
    {
        var game = SmallStation().Start();
        // Fetched before building, because afterwards the slot has no marker to look up.
        var marker = game.Rooms.GetEmptyRoom(2, 0)!;

        var room = game.StartBuilding(DispatchA, new GridCoord(2, 0));

        Assert.Equal(new GridCoord(2, 0), room.gridCoord);
        Assert.Equal(Room.StateBuildingId, room.state);
        Assert.Equal(0, room.level);
        Assert.Equal(game.Now, room.stateStartTime);
        Assert.Equal(game.Now, room.regenStartTime);
        Assert.DoesNotContain(marker, game.Rooms.emptySlots);
        Assert.Null(game.Rooms.GetEmptyRoom(2, 0));
        Assert.Same(room, game.Rooms.GetRoom(2, 0));
        // The room leaves the count as soon as its construction starts, not when it ends. Two
        // rooms and the floor remain.
        Assert.Equal(3, game.Rooms.GetBuidableRoomsAmount());
        Assert.Equal("3", game.Game.hudVC.roomsRemainingLabel.text);
    }

    [Fact]
    public void The_rooms_to_build_badge_counts_down_with_each_room_and_floor_and_is_gone_when_none_is_left()
    {
        var game = SmallStation().Start();
        var host = game.Host;
        Assert.Equal("4", host.TextOf("RoomsRemainingLabel")); // three rooms and the floor

        game.StartBuilding(DispatchA);
        game.StartBuilding(DispatchB);
        game.StartBuilding(School);
        Assert.Equal("1", host.TextOf("RoomsRemainingLabel"));
        Assert.True(host.IsShown("RoomsRemainingBadge"));

        game.AddFloor();
        // The number was readable straight after each purchase, but the badge is checked for being
        // hidden only after a frame has run.
        host.Step();

        Assert.False(host.IsShown("RoomsRemainingBadge"));
    }

    [Fact]
    public void Build_mode_marks_only_the_free_slots_the_room_may_take_and_a_tap_there_builds_it()
    {
        var game = SmallStation(RulesContent.Room(Room.HelipadId, RoomType.StaffForMissions, buildPrice: 700)).Start();
        game.Build(DispatchA, at: new GridCoord(0, 0));
        var helipad = game.Room(Room.HelipadId);
        // The helipad may stand only on the roof, so one of the free slots qualifies and all
        // indoor ones have to stay unmarked.
        game.Game.SwitchToBuildMode(helipad);

        var highlighted = game.Rooms.emptySlots.Where(s => s.highlighted).Select(s => s.gridCoord);
        Assert.Equal(new[] { new GridCoord(2, 1) }, highlighted);
        Assert.False(game.Room(DispatchA).highlighted);
        // Runs a frame without moving the time. The highlighted flags are set at once, while the
        // drawn colour and the place mark follow in a frame.
        game.FrameAt(game.Now);
        Assert.Equal(Room.HighlightRed.WithAlpha(0.35f), HighlightColour(game.Rooms.GetEmptyRoom(2, 1)!));
        Assert.True(IsMarked(game.Rooms.GetEmptyRoom(2, 1)!));
        Assert.False(HighlightDrawn(game.Rooms.GetEmptyRoom(1, 0)!));

        int coins = game.Wallet.GetBalance(Currency.CoinsId);
        // A tap on a slot that does not fit is ignored: nothing is built, and the mode stays on so
        // the player can choose again.
        game.Game.OnRoomTapped(game.Rooms.GetEmptyRoom(1, 0)!);
        Assert.Equal(Room.StateNotBuildId, helipad.state);
        Assert.Same(helipad, game.Game.buildModeRoom);

        game.Game.OnRoomTapped(game.Rooms.GetEmptyRoom(2, 1)!);
        Assert.Equal(Room.StateBuildingId, helipad.state);
        // The price is taken on the tap that places the room, not on entering build mode.
        Assert.Equal(coins - 700, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.Null(game.Game.buildModeRoom);
        Assert.DoesNotContain(game.Rooms.emptySlots, s => s.highlighted);
    }

    [Fact]
    public void Build_mode_stays_when_the_coins_do_not_cover_the_price()
    {
        var game = SmallStation().Start();
        // Leaves exactly 999 coins, one less than the room costs.
        game.Wallet.Subtract(Currency.CoinsId, game.Wallet.GetBalance(Currency.CoinsId) - 999);
        var room = game.Room(DispatchA);
        game.Game.SwitchToBuildMode(room);

        game.Game.OnRoomTapped(game.Rooms.GetEmptyRoom(0, 0)!);

        Assert.Equal(Room.StateNotBuildId, room.state);
        // After the refused payment the mode and its highlights stay as they were, so the same tap
        // can be tried again once there are coins.
        Assert.Same(room, game.Game.buildModeRoom);
        Assert.Equal(999, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.True(game.Rooms.GetEmptyRoom(0, 0)!.highlighted);
    }

    [Fact]
    public void Moving_a_room_onto_a_free_slot_leaves_the_marker_at_the_old_slot()
    {
        var game = SmallStation().Start();
        var room = game.Build(DispatchA, at: new GridCoord(0, 0));
        var marker = game.Rooms.GetEmptyRoom(3, 0)!;
        game.Game.SwitchToMoveMode(room);
        Assert.True(room.highlighted);
        // Not every slot in the ground row is open to every room: this one lies outside the
        // columns 0 to 3 and is not offered to a dispatch room.
        Assert.False(game.Rooms.GetEmptyRoom(-1, 0)!.highlighted);
        int saves = game.Saves;

        game.Game.OnRoomTapped(marker);

        // Room and marker trade coordinates, so the number of free slots stays the same and no new
        // marker is needed. Both drawn positions have to change along with the coordinates.
        Assert.Equal(new GridCoord(3, 0), room.gridCoord);
        Assert.Equal(new GridCoord(0, 0), marker.gridCoord);
        Assert.Equal(game.Game.GetSlotPosition(new GridCoord(0, 0)), marker.localPosition);
        Assert.Equal(game.Game.GetSlotPosition(new GridCoord(3, 0)), room.localPosition);
        Assert.Null(game.Game.moveModeRoom);
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void Moving_onto_another_room_swaps_the_two_and_a_tap_on_the_room_itself_moves_nothing()
    {
        var game = SmallStation().Start();
        var a = game.Build(DispatchA, at: new GridCoord(0, 0));
        var b = game.Build(DispatchB, at: new GridCoord(2, 0));

        game.Game.SwitchToMoveMode(a);
        game.FrameAt(game.Now); // the scenery shows the marks on its next frame
        Assert.Equal(Room.HighlightGreen.WithAlpha(0.35f), HighlightColour(a)); // the room being moved
        Assert.Equal(Room.HighlightRed.WithAlpha(0.35f), HighlightColour(b)); // a room it may swap with
        game.Game.OnRoomTapped(b);
        // With a room as the target both rooms trade places and no marker is involved. The mode
        // ends by itself and clears the highlights on rooms and free slots alike.
        Assert.Equal(new GridCoord(2, 0), a.gridCoord);
        Assert.Equal(new GridCoord(0, 0), b.gridCoord);
        Assert.DoesNotContain(game.Rooms.rooms, r => r.highlighted);
        Assert.DoesNotContain(game.Rooms.emptySlots, s => s.highlighted);

        game.Game.SwitchToMoveMode(a);
        int saves = game.Saves;
        game.Game.OnRoomTapped(a);
        Assert.Equal(new GridCoord(2, 0), a.gridCoord);
        Assert.Null(game.Game.moveModeRoom);
        // Tapping the room itself ends the mode as a completed move and saves once, although no
        // coordinate has changed.
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void Cancelling_move_mode_takes_every_drawn_highlight_and_mark_away()
    {
        var game = SmallStation().Start();
        var a = game.Build(DispatchA, at: new GridCoord(0, 0));
        var b = game.Build(DispatchB, at: new GridCoord(2, 0));
        var free = game.Rooms.GetEmptyRoom(3, 0)!;
        var roof = game.Rooms.GetEmptyRoom(2, 1)!;

        game.Game.SwitchToMoveMode(a);
        game.FrameAt(game.Now);
        // A free slot and another room are both targets, red and with a place mark. The room being
        // moved has a highlight but no mark, and the roof slot, which it may not take, shows
        // nothing.
        Assert.Equal(Room.HighlightRed.WithAlpha(0.35f), HighlightColour(free));
        Assert.True(IsMarked(free));
        Assert.True(IsMarked(b));
        Assert.False(IsMarked(a));
        Assert.False(HighlightDrawn(roof));

        game.Host.Tap("CancelBuildButton");
        // The button clears the mode, but the scenery needs one more frame before the drawn
        // highlights and marks are gone.
        game.Host.Step();

        Assert.Null(game.Game.moveModeRoom);
        // Built rooms and free slots are both checked, since move mode can mark either kind and a
        // leftover on one would be missed by looking only at the other.
        foreach (var room in game.Rooms.rooms.Where(r => r.IsBuild()).Concat(game.Rooms.emptySlots))
        {
            Assert.False(HighlightDrawn(room), room.name + " still shows its highlight");
            Assert.False(IsMarked(room), room.name + " still shows its place mark");
        }
    }

    [Fact]
    public void After_each_move_a_rooms_walls_show_windows_only_on_the_outside_of_the_building()
    {
        var game = new TestGame();
        var office = StationFixture.Place(game, 8, 0);
        var dispatch = StationFixture.Place(game, 11, 3);
        var marker = game.Game.roomsController.GetEmptyRoom(1, 0)!;
        // With the office in column 0, the dispatch centre in 3 and the marker in 1, the places
        // repeat after six moves. Until then each room has stood in columns 0, 1 and 3, so ten
        // moves take both through outer and inner places, and also back to ones they had before.
        for (int move = 0; move < 10; move++)
        {
            // By turns the office swaps with the dispatch centre and the dispatch centre moves to the free slot.
            game.Game.SwitchToMoveMode(move % 2 == 0 ? office : dispatch);
            // The marker is the same object throughout. It moves to whichever slot the dispatch
            // centre left, so each second move has a different target.
            game.Game.OnRoomTapped(move % 2 == 0 ? dispatch : marker);
            foreach (var room in new[] { office, dispatch })
            {
                var s = room.scenery.parallaxScroller!;
                int x = room.gridCoord.x;
                // Only the outer walls have windows: the left one in column 0 and the right one in
                // column 3. All others need a door. A wall without a decoration is expected to
                // stay null and is not judged.
                Assert.Equal(s.wallLeftDecoration is null ? null : x == 0 ? "WallLeftWindow" : "WallLeftDoor", s.wallLeftDecoration?.name);
                Assert.Equal(s.wallRightDecoration is null ? null : x == 3 ? "WallRightWindow" : "WallRightDoor", s.wallRightDecoration?.name);
            }
        }
    }

    [Fact]
    public void In_move_mode_a_slot_the_room_may_not_take_is_not_marked_and_ignores_a_tap()
    {
        var game = SmallStation().Start();
        var room = game.Build(DispatchA, at: new GridCoord(0, 0));
        game.Game.SwitchToMoveMode(room);
        var roof = game.Rooms.GetEmptyRoom(2, 1)!;

        game.Game.OnRoomTapped(roof);

        Assert.False(roof.highlighted);
        Assert.Equal(new GridCoord(0, 0), room.gridCoord);
        // The refused tap does not end the mode, so the player can still choose a valid slot.
        Assert.Same(room, game.Game.moveModeRoom);
    }

    /// <summary>
    /// The answer is the first level, counted from 1, whose number of slots is exactly slot + 1.
    /// With 1, 2, 3 slots the third slot opens at level 3. If no level has that exact number the
    /// answer is 5, also for the first slot of 2, 2, 3, 3, which is open from the start.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 2, 3)]
    [InlineData(new[] { 1, 2, 3 }, 0, 1)]
    [InlineData(new[] { 1, 1 }, 1, 5)] // never reached
    [InlineData(new[] { 2, 2, 3, 3 }, 1, 1)]
    [InlineData(new[] { 2, 2, 3, 3 }, 0, 5)] // two slots from the start: no level shows "1"
    public void The_details_tell_from_which_level_a_slot_opens(int[] slotsPerLevel, int slot, int level)
    {
        var game = RulesContent.FromRepository().WithRooms(RulesContent.Room(DispatchA, RoomType.MoreMissions, slotsPerLevel.Length, staffSlotsPerLevel: slotsPerLevel)).Start();

        Assert.Equal(level, game.Rooms.GetSlotUnlockLevel(game.Room(DispatchA), slot));
    }

    [Fact]
    public void The_build_list_and_its_badge_follow_dependencies()
    {
        var game = SmallStation(
            RulesContent.Room(60, RoomType.MoreXpFromMissions, dependsOn: new[] { DispatchA }),
            RulesContent.Room(61, RoomType.MoreCoinsFromMissions, unlocked: false, unlockLevel: 5)).Start();
        // A function and not a stored list, so that it is evaluated again after the construction
        // below.
        var buyable = () => game.Rooms.GetBuyableRooms().Select(r => r.id).ToArray();

        // The list and the badge differ: room 61 is listed although its level is not reached, but
        // the badge leaves it out. Room 60 is missing from both until its dependency is met.
        Assert.Equal(new[] { DispatchA, DispatchB, School, 61, 90 }, buyable());
        Assert.Equal(4, game.Rooms.GetBuidableRoomsAmount()); // 61 is still locked, 60 waits for the first dispatch room

        game.StartBuilding(DispatchA);

        // Starting the dispatch room is enough to meet the dependency; it does not have to be
        // finished. One entry leaves and one arrives, so the badge stays at 4.
        Assert.Equal(new[] { DispatchB, School, 60, 61, 90 }, buyable());
        Assert.Equal(4, game.Rooms.GetBuidableRoomsAmount());
    }

    [Fact]
    public void Browsing_steps_through_the_working_rooms_and_wraps_around()
    {
        var game = SmallStation(RulesContent.Room(60, RoomType.MoreXpFromMissions)).Start();
        var a = game.Build(DispatchA);
        var school = game.Build(School);
        game.StartBuilding(60);
        // A floor is in the built state too, so browsing has to leave it out by more than its
        // state.
        game.AddFloor();

        Assert.Same(school, game.Rooms.GetNextRoom(a));
        Assert.Same(a, game.Rooms.GetNextRoom(school)); // past the room under construction and the floor
        Assert.Same(school, game.Rooms.GetPrevRoom(a));
        Assert.Same(a, game.Rooms.GetPrevRoom(school));
    }

    [Fact]
    public void Browsing_with_a_single_working_room_comes_back_to_it()
    {
        var game = SmallStation().Start();
        var b = game.Room(DispatchB);
        // With no working room to go to, the search has to end and hand back the room it was given
        // instead of going round for ever.
        Assert.Same(b, game.Rooms.GetNextRoom(b)); // nothing works yet

        var a = game.Build(DispatchA);

        Assert.Same(a, game.Rooms.GetNextRoom(a));
        Assert.Same(a, game.Rooms.GetPrevRoom(a));
        // The starting room does not have to be built itself; the search goes on from its place in
        // the list.
        Assert.Same(a, game.Rooms.GetNextRoom(b));
    }

    [Fact]
    public void Rooms_come_back_from_the_save_where_they_stood()
    {
        var game = SmallStation().Start();
        var school = game.Build(School, level: 2, at: new GridCoord(3, 0));
        var trainee = game.Seat(school, 2)[0];
        // A room still under construction is saved along with the finished one, and its slot has
        // to count as taken after loading.
        game.StartBuilding(DispatchA, new GridCoord(1, 0));
        // The unlocked level belongs to a room that is not built, so it has to be saved
        // independently of the state.
        game.Rooms.UnlockLevel(DispatchB, 2);

        var reopened = game.Reopen(5);

        var back = reopened.Room(School);
        Assert.Equal(Room.StateBuildId, back.state);
        Assert.Equal(2, back.level);
        Assert.Equal(new GridCoord(3, 0), back.gridCoord);
        Assert.Equal(new[] { trainee.id, -1, -1 }, back.staff);
        Assert.Equal(Room.StateBuildingId, reopened.Room(DispatchA).state);
        Assert.Equal(2, reopened.Room(DispatchB).maxLevelUnlocked);
        // Free slots are worked out from the restored rooms: seven less the two that are occupied.
        Assert.Equal(5, reopened.Rooms.emptySlots.Count);
        Assert.Null(reopened.Rooms.GetEmptyRoom(1, 0));
    }

    private static Rgba HighlightColour(Room room) => ((WorldSprite)room.Find("Highlight")!).color;

    /// <summary>
    /// Asks for active in the hierarchy, so a highlight counts as drawn only if its parents are
    /// active too.
    /// </summary>
    private static bool HighlightDrawn(Room room) => room.Find("Highlight")!.activeInHierarchy;

    private static bool IsMarked(Room room) => room.Find("PlaceMark")!.activeInHierarchy;

    /// <summary>
    /// Fills in just the path to the room list, one area with one rooms controller, and leaves the
    /// rest of the save at its defaults.
    /// </summary>
    private static SaveGameData SaveWithRooms(params RoomSaveData[] rooms) => new()
    {
        areasController = new AreasControllerSaveData
        {
            areas = new List<AreaSaveData> { new() { sideViewRoomsControllerSaveData = new RoomsControllerSaveData { rooms = rooms.ToList() } } },
        },
    };

    /// <summary>
    /// A saved room with plausible values, so that a test states only the field it wants to damage.
    /// Without staff arguments it gets three empty places.
    /// </summary>
    private static RoomSaveData Saved(int id, int state, int level, int x, int y, params int[] staff) => new()
    {
        id = id,
        state = state,
        level = level,
        gridCoordX = x,
        gridCoordY = y,
        staff = staff.Length == 0 ? new List<int> { -1, -1, -1 } : staff.ToList(),
        unlocked = true,
        maxLevelUnlocked = 1,
        stateStartTime = RulesGame.DefaultStartUnix,
        regenStartTime = RulesGame.DefaultStartUnix,
    };

    // The dispatch room has three levels (0 to 2).
    [Theory]
    [InlineData(Room.StateBuildId, 9, Room.StateBuildId, 2)]
    [InlineData(Room.StateBuildId, -4, Room.StateBuildId, 0)]
    [InlineData(Room.StateUpgradingId, 2, Room.StateUpgradingId, 1)] // an upgrade always leads to a real level
    [InlineData(Room.StateNotBuildId, 9, Room.StateNotBuildId, 2)]
    [InlineData(7, 1, Room.StateNotBuildId, 1)] // no such state
    public void A_damaged_saved_level_or_state_is_brought_back_into_range(int savedState, int savedLevel, int state, int level)
    {
        // Levels are cut to 0 to 2. An upgrading room is held to 1 at most, because finishing adds
        // one and 2 is the last level. The unknown state 7 falls back to not built, and only such
        // rooms are inactive in the scene.
        var game = SmallStation().Start(storage: RulesGame.StorageWith(SaveWithRooms(Saved(DispatchA, savedState, savedLevel, 0, 0))));

        var room = game.Room(DispatchA);
        Assert.Equal((state, level), (room.state, room.level));
        Assert.Equal(state != Room.StateNotBuildId, room.activeSelf);
    }

    [Fact]
    public void Rooms_saved_on_one_slot_spread_to_free_slots_and_a_floor_saved_mid_build_stands_built()
    {
        // All three rooms claim slot (1, 0). The first one keeps it and the others are given free
        // slots, so nothing the player has paid for is lost. The fourth staff entry, 7, is cut
        // off.
        var game = SmallStation().Start(storage: RulesGame.StorageWith(SaveWithRooms(
            Saved(DispatchA, Room.StateBuildId, 1, 1, 0, -1, -1, -1, 7),
            Saved(DispatchB, Room.StateBuildId, 1, 1, 0),
            Saved(School, Room.StateBuildId, 1, 1, 0),
            Saved(90, Room.StateBuildingId, 0, 3, 0))));

        Assert.Equal(2, game.Rooms.GetNumFloorsUnlocked());
        Assert.Equal(Room.StateBuildId, game.Room(90).state);
        Assert.False(game.Room(90).gridCoord.IsAssigned);
        Assert.Equal(new GridCoord(1, 0), game.Room(DispatchA).gridCoord);
        Assert.Equal(new[] { -1, -1, -1 }, game.Room(DispatchA).staff); // a fourth slot does not exist
        var slots = new[] { DispatchA, DispatchB, School }.Select(id => game.Room(id)).ToList();
        Assert.All(slots, r => Assert.Equal(Room.StateBuildId, r.state));
        Assert.Equal(3, slots.Select(r => r.gridCoord).Distinct().Count());
        // Looking up each coordinate has to lead back to the same room, which shows that the grid
        // and the rooms agree after the spreading.
        Assert.All(slots, r => Assert.Same(r, game.Rooms.GetRoom(r.gridCoord)));
        Assert.Equal(game.Game.GetAvailableSlotPositions().Count - 3, game.Rooms.emptySlots.Count);
    }

    // A floor has one level and is bought whole: there is nothing to build or upgrade on it.
    [Theory]
    [InlineData(Room.StateBuildingId, 0)]
    [InlineData(Room.StateUpgradingId, 0)]
    [InlineData(Room.StateUpgradingId, 4)]
    public void A_floor_saved_under_construction_or_upgrading_stands_built_at_its_one_level(int savedState, int savedLevel)
    {
        var game = SmallStation().Start(storage: RulesGame.StorageWith(SaveWithRooms(Saved(90, savedState, savedLevel, 3, 0))));

        // The saved level, even 4, becomes 0 and the state becomes built. The floor must also take
        // effect, so the second floor is counted and its four slots are there.
        var floor = game.Room(90);
        Assert.Equal((Room.StateBuildId, 0), (floor.state, floor.level));
        Assert.Equal(2, game.Rooms.GetNumFloorsUnlocked());
        Assert.All(Enumerable.Range(0, 4), x => Assert.NotNull(game.Rooms.GetEmptyRoom(x, 1)));
    }

    [Fact]
    public void A_saved_room_that_no_longer_exists_is_skipped()
    {
        var now = RulesGame.DefaultStartUnix;
        var save = new SaveGameData
        {
            areasController = new AreasControllerSaveData
            {
                areas = new List<AreaSaveData>
                {
                    new()
                    {
                        sideViewRoomsControllerSaveData = new RoomsControllerSaveData
                        {
                            rooms = new List<RoomSaveData>
                            {
                                new() { id = 999, state = 1, level = 0, gridCoordX = 0, gridCoordY = 0, staff = new List<int> { -1, -1, -1 }, stateStartTime = now, regenStartTime = now },
                                new() { id = DispatchB, state = 1, level = 1, gridCoordX = 2, gridCoordY = 0, staff = new List<int> { -1, -1, -1 }, unlocked = true, maxLevelUnlocked = 1, stateStartTime = now, regenStartTime = now },
                            },
                        },
                    },
                },
            },
        };

        var game = SmallStation().Start(storage: RulesGame.StorageWith(save));

        // The unknown id 999 adds no room: the three of the rule set and the floor are all there
        // is.
        Assert.Equal(3 + 1, game.Rooms.rooms.Count);
        Assert.Same(game.Room(DispatchB), game.Rooms.GetRoom(2, 0));
        Assert.Equal(1, game.Room(DispatchB).level);
        // The slot named by the skipped entry stays free, so only the dispatch room takes one of
        // the seven.
        Assert.NotNull(game.Rooms.GetEmptyRoom(0, 0));
        Assert.Equal(6, game.Rooms.emptySlots.Count);
    }
}

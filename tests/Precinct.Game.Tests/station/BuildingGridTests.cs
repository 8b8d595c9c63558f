/*
 * Checks how the number of floors turns into slot coordinates, build positions, empty-slot
 * markers, scene positions and the size of the building shell. Each test starts from SmallStation,
 * whose content is a fixed room list, and questions the running game before or after calls to
 * AddFloor. Regular gives the indoor slots in the order the game is expected to return them, so
 * the comparisons cover order as well as membership. The outside slots stay at x = -1 and x = 4 on
 * floor 0, while the roof is at (2, floors) and so moves up with each floor.
 */
using System.Numerics;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;

namespace Precinct.Game.Tests.Station;

public class BuildingGridTests
{
    private const int Office = 50;
    private const int Archive = 51;

    /// <summary>
    /// The default of two floor rooms equals the most AddFloor calls made by a test here, in the
    /// three-floor shell case.
    /// </summary>
    private static RulesGame SmallStation(int floorRooms = 2) =>
        RulesContent.FromRepository()
            .WithRooms(
                RulesContent.Room(Office, RoomType.MoreMissions),
                RulesContent.Room(Archive, RoomType.LowerMissionsDuration),
                RulesContent.Room(Room.HelipadId, RoomType.StaffForMissions),
                RulesContent.Room(Room.DronesId, RoomType.StaffForMissions),
                RulesContent.Room(Room.PatrolLeftId, RoomType.StaffForMissions),
                RulesContent.Room(Room.ScooterLeftId, RoomType.StaffForMissions),
                RulesContent.Room(Room.PatrolRightId, RoomType.StaffForMissions),
                RulesContent.Room(Room.ScooterRightId, RoomType.StaffForMissions))
            .WithFloorRooms(floorRooms)
            .Start();

    /// <summary>
    /// Goes floor by floor from the bottom and left to right within a floor: Regular(2) is (0,0) to
    /// (3,0), then (0,1) to (3,1). Callers compare sequences, so a change of order here fails them.
    /// </summary>
    private static GridCoord[] Regular(int floors) =>
        Enumerable.Range(0, floors).SelectMany(y => Enumerable.Range(0, 4).Select(x => new GridCoord(x, y))).ToArray();

    [Fact]
    public void One_floor_has_the_two_outside_slots_the_roof_and_four_rooms()
    {
        var game = SmallStation();

        // The expected order is left, right, roof, then the rooms. With one floor the roof is at y
        // = 1.
        Assert.Equal(
            new[] { new GridCoord(-1, 0), new GridCoord(4, 0), new GridCoord(2, 1), new GridCoord(0, 0), new GridCoord(1, 0), new GridCoord(2, 0), new GridCoord(3, 0) },
            game.Game.GetAvailableSlotPositions());
        // The outside slots at -1 and 4 are not counted as horizontal slots.
        Assert.Equal(4, game.Game.GetNumHorizontalSlots());
    }

    [Fact]
    public void A_second_floor_lifts_the_roof_and_adds_four_slots()
    {
        var game = SmallStation();

        game.AddFloor();

        // (2, 1) was the roof before and is now an ordinary room slot, so it appears through
        // Regular(2) instead.
        Assert.Equal(
            new[] { new GridCoord(-1, 0), new GridCoord(4, 0), new GridCoord(2, 2) }.Concat(Regular(2)),
            game.Game.GetAvailableSlotPositions());
    }

    [Theory]
    [InlineData(Room.HelipadId, "roof")]
    [InlineData(Room.DronesId, "roof")]
    [InlineData(Room.PatrolLeftId, "left")]
    [InlineData(Room.ScooterLeftId, "left")]
    [InlineData(Room.PatrolRightId, "right")]
    [InlineData(Room.ScooterRightId, "right")]
    [InlineData(Office, "inside")]
    public void Each_room_has_its_own_places_in_the_building(int roomId, string place)
    {
        var game = SmallStation();
        game.AddFloor();

        var expected = place switch
        {
            "roof" => new[] { new GridCoord(2, 2) },
            "left" => new[] { new GridCoord(-1, 0) },
            "right" => new[] { new GridCoord(4, 0) },
            _ => Regular(2),
        };

        // Nothing is built yet, so asking for free slots only (the second argument) must give the
        // same list as asking for all of them.
        Assert.Equal(expected, game.Game.GetValidBuildPositions(game.Room(roomId), false));
        Assert.Equal(expected, game.Game.GetValidBuildPositions(game.Room(roomId), true));
    }

    [Fact]
    public void Filled_slots_are_left_out_only_when_asked_and_free_slot_markers_do_not_fill_them()
    {
        var game = SmallStation();
        game.Build(Office, at: new GridCoord(1, 0));
        // A room whose building has only been started takes its slot just like a finished one, so
        // (3, 0) is missing from the free list below along with (1, 0).
        game.StartBuilding(Archive, new GridCoord(3, 0));
        var room = game.Room(Room.PatrolLeftId);

        Assert.Equal(Regular(1), game.Game.GetValidBuildPositions(game.Room(Office), false));
        Assert.Equal(new[] { new GridCoord(0, 0), new GridCoord(2, 0) }, game.Game.GetValidBuildPositions(game.Room(Office), true));
        // The left slot still holds its empty-slot marker, which must not be mistaken for a room.
        Assert.Equal(new[] { new GridCoord(-1, 0) }, game.Game.GetValidBuildPositions(room, true));
    }

    [Fact]
    public void The_roof_and_outside_slots_get_the_outdoor_marker_and_the_others_the_indoor_one()
    {
        var game = SmallStation();
        game.AddFloor();

        foreach (var marker in game.Rooms.emptySlots)
        {
            var c = marker.gridCoord;
            // The roof is written as (2, 2) because the station has two floors here.
            bool outdoor = c.x == -1 || c.x == 4 || c == new GridCoord(2, 2);
            Assert.True(marker.type == (outdoor ? 1 : 0), "marker at " + c + " has type " + marker.type);
        }

        // Two outside slots, one roof and 2 x 4 rooms make 11, as nothing has been built.
        Assert.Equal(11, game.Rooms.emptySlots.Count);
    }

    /// <summary>
    /// Columns are 6 apart and indoor floors 2.32 apart, while the roof rises by 2.37 per floor.
    /// The roof also stands 3 further right than a room in the same column, so slot (2, 1) moves
    /// from x 5.77 to 2.77 when it stops being the roof.
    /// </summary>
    public static TheoryData<int, int, int, float, float> SlotPositions => new()
    {
        // x, y, floors, then the position
        { -1, 0, 1, -16.229999f, -9.65f },
        { 4, 0, 1, 15.770001f, -9.65f },
        { 0, 0, 1, -9.229999f, -8.4f },
        { 3, 0, 1, 8.770001f, -8.4f },
        { 2, 1, 1, 5.770001f, -5.93f }, // the roof of one floor
        { 2, 1, 2, 2.770001f, -6.08f }, // the same slot, now a room of the second floor
        { 2, 2, 2, 5.770001f, -3.56f },
    };

    [Theory]
    [MemberData(nameof(SlotPositions))]
    public void Each_slot_has_its_place_in_the_scene(int x, int y, int floors, float px, float py)
    {
        var game = SmallStation();
        // A new station already has one floor, so this adds floors - 1 more.
        for (int f = 1; f < floors; f++)
        {
            game.AddFloor();
        }

        var position = game.Game.GetSlotPosition(new GridCoord(x, y));

        Assert.Equal(px, position.X, 4);
        Assert.Equal(py, position.Y, 4);
        Assert.Equal(0f, position.Z);
        var marker = game.Rooms.GetEmptyRoom(x, y)!;
        // Compared without rounding, so the marker has to stand exactly where GetSlotPosition
        // says.
        Assert.Equal(position, marker.localPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_building_shell_grows_with_each_floor(int floors)
    {
        var game = SmallStation();
        for (int f = 1; f < floors; f++)
        {
            game.AddFloor();
        }

        var view = ((PoliceGameController)game.Game).stationView;
        // k counts the floors added to the first. For three floors k = 2, which puts the roof at
        // -2.36, the background scale at 92 and the walls at 7.115.
        int k = floors - 1;
        Assert.Equal(floors, view.Floors);
        Assert.Equal((k * 2.37f) - 7.1f, view.roofObject.localPosition.Y, 4);
        Assert.Equal((k * 30.5f) + 31f, view.buildingBgObject.localScale.Y, 4);
        Assert.Equal((k * 2.37f) + 2.375f, view.buildingLeftObject.size.Y, 4);
        Assert.Equal((k * 2.37f) + 2.375f, view.buildingRightObject.size.Y, 4);
        Assert.All(view.verticalRoomDividers, d => Assert.Equal((k * 2.37f) + 2.375f, d.size.Y, 4));
        for (int i = 0; i < view.horizontalRoomDividers.Count; i++)
        {
            // Dividers 0 to floors are on, one more than there are floors; the rest of the list
            // stays hidden until the building grows.
            Assert.Equal(i <= floors, view.horizontalRoomDividers[i].activeSelf);
        }
    }

    [Fact]
    public void A_reopened_game_rebuilds_its_grid_with_the_saved_floors()
    {
        var game = SmallStation();
        game.AddFloor();
        game.Build(Room.HelipadId);
        game.Build(Office, at: new GridCoord(3, 1));

        var reopened = game.Reopen(60);

        Assert.Equal(2, reopened.Rooms.GetNumFloorsUnlocked());
        Assert.Equal(new GridCoord(2, 2), reopened.Room(Room.HelipadId).gridCoord);
        Assert.Equal(new GridCoord(3, 1), reopened.Room(Office).gridCoord);
        // Of the 11 slots of two floors, the helipad and the office fill two.
        Assert.Equal(9, reopened.Rooms.emptySlots.Count);
        Assert.Null(reopened.Rooms.GetEmptyRoom(3, 1));
        Assert.Equal(2, ((PoliceGameController)reopened.Game).stationView.Floors);
        Assert.Equal(new Vector3(reopened.Game.GetSlotPosition(new GridCoord(3, 1)).X, reopened.Game.GetSlotPosition(new GridCoord(3, 1)).Y, 0f), reopened.Room(Office).localPosition);
    }
}

/*
 * Covers the questions other code asks about the map: the badge count, the neighbours of a
 * mission, who is where, which places are free and which way a vehicle drives. Most tests start
 * from a map with three missions and then edit the active list directly. No frame runs after such
 * an edit, so the controllers answer for exactly the list the test wrote.
 */
using System.Numerics;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

public class MissionLookupTests
{
    private static MissionGame ThreeOnTheMap()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        // Guards the setup, since the tests index three missions.
        Assert.Equal(3, game.Active.Count);
        return game;
    }

    /// <summary>
    /// Finished missions win: "won lost waiting" gives 2, and "won waiting running" gives 1
    /// although one is out. Without results, a single running mission brings the count to 0,
    /// otherwise the waiting ones count. Collected missions neither count nor block.
    /// </summary>
    [Theory]
    [InlineData("waiting waiting", 2)]
    [InlineData("running waiting waiting", 0)]
    [InlineData("running", 0)]
    [InlineData("won waiting running", 1)]
    [InlineData("won lost waiting", 2)]
    [InlineData("collected waiting", 1)]
    [InlineData("collected running", 0)]
    [InlineData("", 0)]
    public void The_map_badge_counts_results_or_else_waiting_missions_while_nobody_is_out(string states, int expected)
    {
        var game = ThreeOnTheMap();
        game.Active.Clear();
        foreach (var word in states.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            game.Active.Add(new Mission
            {
                state = word switch
                {
                    "waiting" => MissionState.Appeared,
                    "running" => MissionState.Started,
                    "won" => MissionState.CompletedSuccess,
                    "lost" => MissionState.CompletedFailure,
                    _ => MissionState.ToRemove,
                },
            });
        }

        Assert.Equal(expected, game.Missions.GetImportantMissionsCount());
    }

    [Fact]
    public void Previous_and_next_step_round_the_map()
    {
        var game = ThreeOnTheMap();
        var (a, b, c) = (game.Active[0], game.Active[1], game.Active[2]);
        var stranger = new Mission();
        // Both directions wrap at the ends. A mission that is not on the map is treated like the
        // first one, so it gets c as previous and b as next.
        Assert.Equal(new[] { c, a, b, c }, new[] { a, b, c, stranger }.Select(game.Missions.GetPrevMission));
        Assert.Equal(new[] { b, c, a, b }, new[] { a, b, c, stranger }.Select(game.Missions.GetNextMission));
    }

    [Fact]
    public void Missions_are_found_by_their_place_and_by_their_officers()
    {
        var game = ThreeOnTheMap();
        var m = game.Active[1];
        m.staffIds = new List<int> { 41, 42 };
        // A decided but unclaimed mission still holds its officers, so the lookups by officer must
        // find it.
        m.state = MissionState.CompletedFailure;
        Assert.Same(m, game.Missions.GetMissionWithLocation(game.Map.GetLocation(m.locationId)));
        // The first place of a kind is never drawn at random, so no mission stands there.
        Assert.Null(game.Missions.GetMissionWithLocation(game.Map.validLocations[0]));
        Assert.Same(m, game.Missions.GetMissionForStaffId(42));
        Assert.Null(game.Missions.GetMissionForStaffId(43));
        Assert.True(game.Missions.IsStaffOnMission(41));
    }

    [Fact]
    public void Random_places_are_free_places_of_the_kind_past_its_first()
    {
        // Place ids follow the list: sea 0 and 1, road 2 to 5, sea 6. The first sea place, 0, is
        // kept out of the draw, which leaves 1 and 6 even though they are not adjacent.
        var tables = Make(new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) }, new[] { (LocationType.Sea, 2), (LocationType.Road, 4), (LocationType.Sea, 1) });
        var game = MissionGame.Start(tables);
        var map = game.Map;
        var drawn = Enumerable.Range(0, 60).Select(_ => map.GetLocationId(map.GetRandomUnusedLocation(LocationType.Sea)!)).Distinct().OrderBy(i => i);
        Assert.Equal(new[] { 1, 6 }, drawn);

        // A mission in the active list occupies its place, so 6 drops out and each draw must give
        // 1.
        game.Active.Add(new Mission { locationId = 6 });
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(1, map.GetLocationId(map.GetRandomUnusedLocation(LocationType.Sea)!)));
        game.Active.Add(new Mission { locationId = 1 });
        // Null covers both a kind whose places are taken and, below, a kind without places.
        Assert.Null(map.GetRandomUnusedLocation(LocationType.Sea));
        Assert.Null(map.GetRandomUnusedLocation(LocationType.Harbor));
        Assert.Equal(-1, map.GetLocationId(new MapLocation("elsewhere", LocationType.Road, Vector2.Zero, new[] { Vector2.One })));
    }

    [Fact]
    public void A_drive_starts_at_the_station_follows_the_road_or_flies_straight_and_ends_at_the_place()
    {
        var game = TestGameWithRepositoryMap();
        var map = game.Map;
        // Needs a path of two or more points, so that the road and the straight flight differ
        // clearly. The small tables give each place a single point, hence the repository's map.
        var place = map.validLocations.First(l => l.path.Count >= 2);
        var drive = new List<Vector2>();

        map.GetPath(place, followsRoad: true, drive);
        Assert.Equal(new[] { map.startWaypoint }.Concat(place.path).Append(place.position), drive);

        // Reuses the filled list on purpose: exactly two points may remain, so GetPath has to
        // replace the old contents and not append to them.
        map.GetPath(place, followsRoad: false, drive);
        Assert.Equal(new[] { map.startWaypoint, place.position }, drive);
    }

    private static MissionGame TestGameWithRepositoryMap() => MissionGame.Start(TestGame.Content.MissionTables);
}

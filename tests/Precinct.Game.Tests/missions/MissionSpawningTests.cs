/*
 * Checks how each frame keeps the map supplied: it drops missions that are expired or collected
 * and draws new ones up to the limit, from kinds whose rooms stand and for which a place is free.
 * The later tests look at what a new mission is given, its strength and duration, by level, fast
 * forward and live event. A test builds its rooms, runs a frame through Step or BuildAndFill and
 * reads game.Active. Level, events and fast forward have to be set before that, because strength
 * and duration are fixed when the mission is drawn.
 */
using Precinct.Engine.Animation;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

public class MissionSpawningTests
{
    [Fact]
    public void The_map_fills_up_to_the_limit_with_kinds_whose_rooms_stand_and_never_at_the_first_place()
    {
        var tables = Make(
            new[]
            {
                Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest),
                Kind(PoliceMissionType.Burglary, LocationType.Building, ScooterWest),
                Kind(PoliceMissionType.Homicide, LocationType.Building, Detectives),
            },
            new[] { (LocationType.Road, 8), (LocationType.Building, 8) });
        var game = MissionGame.Start(tables);
        // Without any room no kind can be drawn, however many frames pass.
        game.Step(3);
        Assert.Empty(game.Active);

        game.Build(PatrolWest);
        game.Build(Detectives);
        long now = game.Now;
        game.Step();

        Assert.Equal(3, game.Game.balanceController.GetNumSimultaniousMissions());
        Assert.Equal(3, game.Active.Count);
        // The rule of the first place holds for each location type by itself, so roads and
        // buildings both keep one free.
        var firstRoad = game.Map.validLocations.First(l => l.missionType == LocationType.Road);
        var firstBuilding = game.Map.validLocations.First(l => l.missionType == LocationType.Building);
        foreach (var m in game.Active)
        {
            Assert.Contains(m.type, new[] { (int)PoliceMissionType.Speeding, (int)PoliceMissionType.Homicide });
            var place = game.Map.GetLocation(m.locationId);
            Assert.Equal(game.Missions.GetMissionTemplateForType(m.type)!.locationType, place.missionType);
            Assert.NotSame(firstRoad, place);
            Assert.NotSame(firstBuilding, place);
            Assert.Equal(MissionState.Appeared, m.state);
            Assert.Equal(now, m.stateStartTime);
            // A new mission waits between half an hour and just under two hours to be picked up.
            Assert.InRange(m.stateDuration, 1800, 7199);
            // The chance starts at 1 and gets its real value only when a team is sent.
            Assert.Equal(1f, m.successChance);
            Assert.Empty(m.staffIds);
            Assert.Equal(-1, m.itemId);
        }

        Assert.Equal(3, game.Active.Select(m => m.locationId).Distinct().Count());
        Assert.Contains(game.Rules.Host.Log!.Lines, l => l.StartsWith("min strength: ", StringComparison.Ordinal) && l.Contains(" max strength: ", StringComparison.Ordinal) && l.Contains(" strength: ", StringComparison.Ordinal));

        // Full: further frames add nothing.
        game.Step(30);
        Assert.Equal(3, game.Active.Count);
    }

    [Theory]
    [InlineData(Room.StateBuildId, true)]
    [InlineData(Room.StateUpgradingId, true)]
    [InlineData(Room.StateBuildingId, false)]
    [InlineData(Room.StateNotBuildId, false)]
    public void A_kind_appears_while_its_rooms_are_built_or_being_upgraded(int roomState, bool appears)
    {
        var game = MissionGame.Start(OnePatrolKind());
        var garage = game.Build(PatrolWest);
        // Overwritten after building and before the first frame, so the draw sees only the row's
        // state.
        garage.state = roomState;
        game.Step();
        Assert.Equal(appears ? 3 : 0, game.Active.Count);
    }

    [Fact]
    public void A_two_room_kind_needs_both_rooms()
    {
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives) }, new[] { (LocationType.Building, 6) }));
        game.BuildAndFill(PatrolWest);
        // One of the two rooms is not enough, even with the map being filled by now.
        Assert.Empty(game.Active);
        game.BuildAndFill(Detectives);
        Assert.Equal(3, game.Active.Count);
    }

    [Fact]
    public void The_double_missions_event_doubles_the_map()
    {
        var day = RulesGame.DefaultStart.Date;
        var content = RulesContent.FromRepository().Schedule(LiveEventType.DoubleMissionsOnMap, day, 3);
        var game = MissionGame.Start(OnePatrolKind(), content);
        game.BuildAndFill(PatrolWest);
        // Doubling the limit of 3 would allow 6, but only five places can be used. Five is still
        // more than the usual limit, which proves that the event works.
        Assert.Equal(5, game.Active.Count); // six places, the first kept free
        // Removed directly from the list, so the next frame has to notice the gap and fill it.
        game.Active.RemoveAt(0);
        game.Step();
        Assert.Equal(5, game.Active.Count);
    }

    [Theory]
    [InlineData(1, 3, 0)] // the only place of its kind is the one random missions never use
    [InlineData(3, 3, 2)] // every other place taken
    [InlineData(0, 3, 0)]
    [InlineData(7, 3, 3)]
    public void A_kind_never_appears_without_a_free_place(int places, int limit, int expected)
    {
        // The four building places are no help to a road kind. Of the road places one is kept
        // free, so the count is the smaller of the limit and places - 1: three places give 2 and
        // seven give 3.
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) }, new[] { (LocationType.Building, 4), (LocationType.Road, places) }));
        game.BuildAndFill(PatrolWest);
        // Confirms the limit the rows assume, so a low count can be put down to the places.
        Assert.Equal(limit, game.Game.balanceController.GetNumSimultaniousMissions());
        // Frames that find no free place must neither add a mission nor put two on one place.
        game.Step(10);
        Assert.Equal(expected, game.Active.Count);
        Assert.Equal(expected, game.Active.Select(m => m.locationId).Distinct().Count());
    }

    [Fact]
    public void A_waiting_mission_expires_after_its_last_second_and_the_map_refills()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        var m = game.Active[0];
        // Shortens the wait so that it ends exactly five seconds from now.
        m.stateDuration = game.Now + 5 - m.stateStartTime;
        int saves = game.Rules.Saves;

        game.Rules.FrameAt(game.Now + 5);
        // At the very second of its end the mission is still there; only a later time removes it.
        Assert.Contains(m, game.Active);
        Assert.Equal(saves, game.Rules.Saves);

        game.Rules.FrameAt(game.Now + 1);
        Assert.DoesNotContain(m, game.Active);
        Assert.Equal(3, game.Active.Count);
        // Removing the old mission and drawing the new one happen in one frame and cost a single
        // save.
        Assert.Equal(saves + 1, game.Rules.Saves);
    }

    [Fact]
    public void Collected_missions_leave_the_map_on_the_next_frame_and_a_new_one_takes_the_slot()
    {
        var game = MissionGame.Start(OnePatrolKind());
        game.BuildAndFill(PatrolWest);
        var m = game.Active[1];
        m.state = MissionState.ToRemove;
        int pins = 0;
        game.Map.pinsChanged += () => pins++;

        game.Step();

        Assert.DoesNotContain(m, game.Active);
        Assert.Equal(3, game.Active.Count);
        // One notice to the map covers both the removal and the new mission.
        Assert.Equal(1, pins);
    }

    [Fact]
    public void A_mission_that_spawns_alone_is_saved_and_pinned_and_the_map_badge_follows_it_to_its_claim()
    {
        // Two places on the road, the first kept free: one mission fits, the next two find no place.
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest) }, new[] { (LocationType.Road, 2) }));
        // Build alone runs no frame here, so the counters below are read before the first mission
        // appears.
        var officer = game.Rules.Seat(game.Build(PatrolWest), 5)[0];
        var hud = game.Game.hudVC;
        int saves = game.Rules.Saves;
        int pins = 0;
        game.Map.pinsChanged += () => pins++;
        (bool shown, string count) Badge() => (hud.mapMissionsBadge.activeSelf, hud.mapMissionsLabel.text);

        game.Step();

        var m = Assert.Single(game.Active);
        // Tries that find no place cause no further save or notice.
        Assert.Equal((saves + 1, 1), (game.Rules.Saves, pins));
        // Read from the storage itself, to prove that the spawn was written and not only counted.
        var saved = SaveJsonReader.Parse(game.Rules.Headless.Storage.GetString(GameController.SaveKey))!;
        Assert.Equal(m.locationId, Assert.Single(saved.missionController!.missions!).locationId);
        Assert.Equal((true, "1"), Badge()); // one to start

        Assert.True(game.Missions.StartMission(m, new[] { officer.id }, -1));
        // The badge counts missions that wait for the player, to be started or collected; one that
        // is under way needs nothing and hides it.
        Assert.False(Badge().shown); // out, nothing decided

        Assert.True(game.Missions.CompleteMissionNow(m));
        Assert.Equal((true, "1"), Badge()); // one to collect

        Assert.NotNull(game.Missions.ClaimMission(m));
        Assert.False(Badge().shown);
    }

    /// <summary>
    /// The number of rooms is multiplied in before rounding to the nearest whole: at level 1, 2.32
    /// becomes 2 but 4.64 becomes 5, not twice 2. At level 25, t is 0.5 and the curve gives 0.5, so
    /// 10 and 20.
    /// </summary>
    public static TheoryData<int, int, int> StrengthByLevel => new()
    {
        // level, strength of a one-room and of a two-room mission with the curve 0.1 + 0.8 t (t = level / 50, at most 1), times 20
        { 1, 2, 5 },   // 2.32 and 4.64
        { 25, 10, 20 },
        { 50, 18, 36 },
        { 60, 18, 36 }, // no stronger past level 50
    };

    [Theory]
    [MemberData(nameof(StrengthByLevel))]
    public void Strength_follows_the_curves_over_the_first_fifty_levels_times_the_rooms(int level, int oneRoom, int twoRooms)
    {
        // Both slopes equal the rise of 0.8 between the keys, which makes the curve a straight
        // line. It is passed as both the lower and the upper bound, so the draw has no spread and
        // the strength is exact.
        var rising = new Curve(new Keyframe(0f, 0.1f, 0.8f, 0.8f), new Keyframe(1f, 0.9f, 0.8f, 0.8f));
        var tables = Make(
            new[]
            {
                Kind(PoliceMissionType.Speeding, LocationType.Road, PatrolWest),
                Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives),
            },
            new[] { (LocationType.Road, 6), (LocationType.Building, 6) },
            rising,
            rising);
        var game = MissionGame.Start(tables);
        // Has to be set before the rooms are built, as the missions drawn then take their strength
        // from it.
        game.Game.progressController.level = level;
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);

        // Which kinds come up is a draw: renew the map until both kinds stand on it.
        for (int round = 0; round < 100 && !(game.Active.Exists(m => m.type == (int)PoliceMissionType.Robery) && game.Active.Exists(m => m.type == (int)PoliceMissionType.Speeding)); round++)
        {
            // Collects the whole map, so the step replaces all its missions with new draws.
            game.Active.ForEach(m => m.state = MissionState.ToRemove);
            game.Step();
        }

        // Makes sure that a two-room mission did turn up; otherwise the check below could pass
        // without testing that case.
        Assert.Contains(game.Active, m => m.type == (int)PoliceMissionType.Robery);
        Assert.All(game.Active, m => Assert.Equal(m.type == (int)PoliceMissionType.Robery ? twoRooms : oneRoom, m.strength));
    }

    [Fact]
    public void Strength_is_drawn_between_the_two_curves()
    {
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Robery, LocationType.Road, PatrolWest, Detectives) }, new[] { (LocationType.Road, 12) }));
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        var seen = new List<int>();
        // The map is full from the start, so ten rounds of three missions give thirty draws.
        for (int round = 0; round < 10; round++)
        {
            seen.AddRange(game.Active.Select(m => m.strength));
            Renew(game);
        }

        // 5 to 10 per room, two rooms.
        Assert.All(seen, s => Assert.InRange(s, 10, 20));
        // More than three different values show that the strength is really drawn and not stuck at
        // one bound; the message lists what was seen.
        Assert.True(seen.Distinct().Count() > 3, string.Join(", ", seen));
    }

    /// <summary>
    /// The two halvings multiply: the 100 to 400 seconds of level 10 shrink to 25 to 100 when both
    /// apply.
    /// </summary>
    public static TheoryData<bool, LiveEventType?, int, int> Durations => new()
    {
        // fast forward, live event, shortest, longest (level 10: 0.5 to 2 times 200 s)
        { false, null, 100, 400 },
        { true, null, 50, 200 },
        { false, LiveEventType.MissionsFinishFaster, 50, 200 },
        { true, LiveEventType.MissionsFinishFaster, 25, 100 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void New_missions_take_ten_to_forty_seconds_a_level_halved_by_fast_forward_and_by_the_faster_missions_event(bool fastForward, LiveEventType? liveEvent, int shortest, int longest)
    {
        var content = RulesContent.FromRepository();
        if (liveEvent is { } type)
        {
            content.Schedule(type, RulesGame.DefaultStart.Date, 3);
        }

        var game = MissionGame.Start(OnePatrolKind(), content);
        game.Game.progressController.level = 10;
        if (fastForward)
        {
            // Started before the map fills, so the missions drawn below are already shortened and
            // not halved afterwards; a day is long enough to cover all the rounds.
            game.Rules.StartFastForward(3600 * 24);
        }

        game.BuildAndFill(PatrolWest);
        var seen = new List<int>();
        for (int round = 0; round < 20; round++)
        {
            seen.AddRange(game.Active.Select(m => m.duration));
            Renew(game);
        }

        Assert.All(seen, d => Assert.InRange(d, shortest, longest));
        // The range check alone would accept a constant, so the draws must also spread over more
        // than half of the range: over 150 seconds for 100 to 400.
        Assert.True(seen.Max() - seen.Min() > (longest - shortest) / 2, string.Join(", ", seen));
    }

    /// <summary>Every mission on the map collected, and the next frame puts new ones in their place.</summary>
    private static void Renew(MissionGame game)
    {
        // Only the state changes inside the loop; the list itself is altered by Step, after the
        // loop has ended.
        foreach (var m in game.Active)
        {
            m.state = MissionState.ToRemove;
        }

        game.Step();
    }
}

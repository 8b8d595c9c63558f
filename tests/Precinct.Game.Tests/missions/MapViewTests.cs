/*
 * Checks the city map from its pins to its vehicles, and that showing it costs no memory per
 * frame. Most tests start from OnMap, which builds one patrol room, waits for missions and
 * switches to the map; the places are spread out first so that a tap on a pin hits that pin alone.
 * Tests then change a mission's state or start it, step some frames, and read what the view made
 * of it. Pins and vehicles catch up while frames run, so a step is needed between a change and its
 * check. The last test uses a full late-game state instead.
 */
using System.Numerics;
using Precinct.Game.Content;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Missions;
using Precinct.Game.Tests.Support;
using Xunit;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

public sealed class MapViewTests
{
    /// <summary>A game with the west patrol room built and its missions on the map, the map shown.</summary>
    private static MissionGame OnMap()
    {
        var game = MissionGame.Start(SpreadOut(OnePatrolKind()));
        game.BuildAndFill(PatrolWest);
        Assert.NotEmpty(game.Active);
        game.Game.SwitchToMap();
        // The view needs frames after the switch before its pins can be read.
        game.Step(2);
        return game;
    }

    /// <summary>The places of the tables moved apart along the boulevard, so no two pins overlap.</summary>
    private static MissionContent SpreadOut(MissionContent tables)
    {
        var spread = new List<MapLocation>();
        foreach (var l in tables.Locations)
        {
            // The places sit 8 units apart on one line: x is -20 for the first, -12 for the
            // second, -4 for the third. Each gets a single waypoint straight below it at y 0.
            var at = new Vector2(-20f + 8f * spread.Count, 4f);
            spread.Add(new MapLocation(l.name, l.missionType, at, new[] { new Vector2(at.X, 0f) }));
        }

        // Everything but the places is handed over unchanged, so the missions follow the same
        // rules as in the given tables.
        return new MissionContent
        {
            Templates = tables.Templates,
            MinStrengthCurve = tables.MinStrengthCurve,
            MaxStrengthCurve = tables.MaxStrengthCurve,
            DefaultStrengthIcon = tables.DefaultStrengthIcon,
            DynamicMissionIcons = tables.DynamicMissionIcons,
            MapSize = tables.MapSize,
            StartWaypoint = tables.StartWaypoint,
            Locations = spread,
        };
    }

    private static MapView View(MissionGame game) => (MapView)game.Game.mapNode.FindChild("MapView")!;

    [Fact]
    public void Every_live_mission_has_a_pin_over_its_place_only_while_the_map_is_shown()
    {
        var game = OnMap();
        var view = View(game);
        // Missions marked for removal have no pin, so they are left out before the counts are
        // compared.
        var live = game.Active.FindAll(m => m.state != MissionState.ToRemove);
        Assert.Equal(live.Count, view.activePins.Count);
        var camera = game.Rules.Host.Stage.WorldCamera;
        foreach (var m in live)
        {
            var pin = view.GetPinForMission(m)!;
            Assert.Equal("Pin" + m.locationId, pin.name);
            Assert.True(pin.activeInHierarchy);
            // A pin stands above its place by MapPin.Raise, and the place is itself relative to
            // the map's origin in the world.
            var place = MapView.Origin + game.Map.GetLocation(m.locationId).position + new Vector2(0f, MapPin.Raise);
            Assert.Equal(place, pin.worldPoint);
            Assert.True(camera.ViewRect.Contains(place), "the camera frames the map");
        }

        // Leaving the map hides the pins but keeps them in the view's list, which is why the first
        // one can still be read below.
        game.Game.SwitchBackFromMap();
        game.Step();
        Assert.False(view.activePins[0].activeInHierarchy);
        Assert.False(camera.ViewRect.Contains(MapView.Origin), "the camera is back on the station");
    }

    [Fact]
    public void A_pin_follows_its_mission_from_waiting_to_decided()
    {
        var game = OnMap();
        var m = game.Active[0];
        var pin = View(game).GetPinForMission(m)!;
        Assert.Equal(MapPin.WaitingBg, pin.Sprite);
        Assert.True(pin.glow.activeSelf);
        Assert.True(pin.powerLabel.activeSelf);
        Assert.Equal(m.strength.ToString(), pin.powerLabel.text);
        Assert.False(pin.waitDuration.activeSelf);
        Assert.False(pin.timeIcon.activeSelf);

        // The state is set by hand, so the pin has to pick it up from the mission itself during
        // the next frame. Start time and duration are set too, because the remaining time is
        // worked out from them.
        m.state = MissionState.Started;
        m.stateStartTime = game.Now;
        m.stateDuration = 100;
        game.Step();
        Assert.Equal(MapPin.RunningBg, pin.Sprite);
        Assert.True(pin.ring.activeSelf);
        Assert.False(pin.glow.activeSelf);
        Assert.False(pin.powerLabel.activeSelf);
        Assert.True(pin.timeIcon.activeSelf);
        Assert.Equal(Precinct.Game.Core.NumUtil.FormatRemainingTime(m.GetRemainingTime()), pin.waitDuration.text);
        Assert.Equal(MapPin.RunningTextColor, pin.waitDuration.color);

        // After 30 of 100 about 70 remain. The second check makes sure the text has moved on from
        // its first value.
        game.Rules.Wait(30);
        Assert.Equal(Precinct.Game.Core.NumUtil.FormatRemainingTime(m.GetRemainingTime()), pin.waitDuration.text);
        Assert.NotEqual(Precinct.Game.Core.NumUtil.FormatRemainingTime(100), pin.waitDuration.text);

        // The same mission is pushed from failed to completed, so each state must set its
        // background, text and colour afresh and not rely on what the pin showed before.
        foreach (var (state, bg, text) in new[] { (MissionState.CompletedFailure, MapPin.FailureBg, "Failed!"), (MissionState.CompletedSuccess, MapPin.SuccessBg, "Completed!") })
        {
            m.state = state;
            game.Step();
            Assert.Equal(bg, pin.Sprite);
            Assert.False(pin.ring.activeSelf);
            Assert.False(pin.timeIcon.activeSelf);
            Assert.Equal(text, pin.waitDuration.text);
            Assert.Equal(Precinct.Engine.Core.Rgba.White, pin.waitDuration.color);
        }
    }

    [Fact]
    public void Tapping_a_waiting_pin_opens_the_mission()
    {
        var game = OnMap();
        var m = game.Active[0];
        game.Rules.Host.Tap("Pin" + m.locationId);
        Assert.Same(game.Game.hudVC.missionStartVC, game.Game.navigationController.Top);
        Assert.Same(m, game.Game.hudVC.missionStartVC.mission);
    }

    [Fact]
    public void Tapping_a_decided_pin_collects_the_result_and_shows_the_rewards()
    {
        var game = OnMap();
        var m = game.Decided(PoliceMissionType.Speeding, success: true);
        int coins = game.Game.walletController.GetBalance(Currency.CoinsId);
        // The decided mission needs a frame to show up on the map before its pin can be tapped.
        game.Step();
        game.Rules.Host.Tap("Pin" + m.locationId);

        // A label for every pin, none left over from the collected one (pins are pooled).
        Assert.Equal(View(game).activePins.Count, View(game).labelsRoot!.Children.Count(c => c.activeSelf));
        // The tap itself pays the reward, before the player does anything on the rewards screen.
        Assert.True(game.Game.walletController.GetBalance(Currency.CoinsId) > coins);
        Assert.Same(game.Game.hudVC.rewardsVC, game.Game.navigationController.Top);
        Assert.Null(View(game).GetPinForMission(m));
    }

    [Fact]
    public void Starting_a_mission_sends_the_patrol_car_to_the_place()
    {
        var game = OnMap();
        var room = game.Rules.Room(PatrolWest);
        var officer = game.Rules.Hire(9);
        // An entry of -1 in the staff list is an empty seat, and the officer takes the first one.
        game.Rules.Staff.Assign(room, room.staff.IndexOf(-1), officer);
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 1);
        Assert.True(game.Missions.StartMission(m, new[] { officer.id }, -1));

        // Vehicles are matched by room, so the car that drives is the one belonging to the
        // officer's own room.
        var vehicle = View(game).vehicles.Find(v => v.roomId == PatrolWest)!;
        Assert.True(vehicle.isDriving);
        Assert.Equal("map/vehicle_patrol", vehicle.Sprite);
        var place = game.Map.GetLocation(m.locationId).position;
        // Only the two ends of the path are fixed here: it begins at the map's start waypoint and
        // finishes at the mission's place.
        Assert.Equal(place, vehicle.path[^1]);
        Assert.Equal(game.Map.startWaypoint, vehicle.path[0]);

        // Stops just short of the end, when the car must be within one unit of the place. The half
        // second after that carries it past the end, where it disappears.
        game.Rules.Host.RunFor(vehicle.DriveDuration - 0.05f);
        Assert.True(Vector2.Distance(place, new Vector2(vehicle.localPosition.X, vehicle.localPosition.Y)) < 1f);
        game.Rules.Host.RunFor(0.5f);
        Assert.False(vehicle.isDriving);
        Assert.False(vehicle.activeSelf);
        Assert.True(View(game).vehicles.TrueForAll(v => !v.isDriving));
    }

    [Fact]
    public void A_drive_takes_a_quarter_second_a_unit_fades_in_and_out_and_ends_when_the_map_is_left()
    {
        var game = OnMap();
        var vehicle = View(game).vehicles.Find(v => v.roomId == PatrolWest)!;
        var host = game.Rules.Host;
        // The vehicle's own path list is refilled, and this has to happen before Setup, which
        // works from it.
        vehicle.path.Clear();
        vehicle.path.AddRange(new[] { new Vector2(0f, 0f), new Vector2(8f, 0f), new Vector2(8f, 6f) });
        vehicle.Setup(1f);
        // The path is 8 units along and 6 up, 14 in all, which at a quarter second a unit takes
        // 3.5 seconds. The wait of 1 second passed to Setup is not part of it.
        Assert.Equal(14f * MapVehicle.SecondsPerUnit, vehicle.DriveDuration, 3);

        // 1 second of waiting and 0.1 of driving, so the car is still fading in.
        host.RunFor(1.1f);
        Assert.InRange(vehicle.color.a, 0.05f, 0.5f);
        // 2.5 seconds in all, 1.5 of them driving, puts the car about 6 units along the first
        // stretch and fully opaque.
        host.RunFor(1.4f);
        Assert.Equal(1f, vehicle.color.a);
        Assert.True(vehicle.localPosition.X > 4f && vehicle.localPosition.X < 8f);

        game.Game.SwitchBackFromMap();
        game.Step();
        Assert.False(vehicle.isDriving);
        Assert.False(vehicle.activeSelf);
        // Coming back to the map must not resume the drive that was cut off.
        game.Game.SwitchToMap();
        game.Step(3);
        Assert.False(vehicle.activeSelf);
    }

    [Fact]
    public void A_drive_of_no_length_is_over_as_soon_as_its_wait_is()
    {
        var game = OnMap();
        var vehicle = View(game).vehicles.Find(v => v.roomId == PatrolWest)!;
        vehicle.path.Clear();
        // Start and end are the same point, so the length and the drive time are both zero.
        vehicle.path.AddRange(new[] { game.Map.startWaypoint, game.Map.startWaypoint });
        vehicle.Setup(0.5f);
        game.Rules.Host.RunFor(0.4f);
        // The vehicle counts as driving during its wait too. At 0.4 of 0.5 seconds it still does,
        // and at 0.6 the empty drive is already over.
        Assert.True(vehicle.isDriving);
        game.Rules.Host.RunFor(0.2f);
        Assert.False(vehicle.isDriving);
        Assert.False(vehicle.activeSelf);
    }

    [Fact]
    public void The_shown_map_allocates_nothing_per_frame()
    {
        var game = OnMap();
        var room = game.Rules.Room(PatrolWest);
        var officer = game.Rules.Hire(9);
        game.Rules.Staff.Assign(room, room.staff.IndexOf(-1), officer);
        var m = game.Waiting(PoliceMissionType.Speeding, strength: 1);
        game.Missions.StartMission(m, new[] { officer.id }, -1);
        // These frames let the start of the drive settle, so one-time allocations fall outside the
        // measurement.
        game.Step(5);
        // Five windows, not three: under the whole suite's load the runtime now and then allocates
        // on this thread too, and a vehicle on the road keeps this test's windows short.
        long bytes = AllocationMeter.Least(() => game.Step(20), windows: 5);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_busy_late_game_map_shows_every_pin_state_and_allocates_nothing_per_frame()
    {
        var game = new TestGame();
        // The game runs one frame before the late-game state is laid over it.
        game.Host.Step();
        Precinct.Game.Core.LateGameState.Apply(game.Game);
        game.Host.Tap("MapButton");
        game.Host.RunFor(1f);

        var missions = game.Game.missionController.activeMissions;
        Assert.Equal(13, missions.Count);
        var pins = ((MapView)game.Game.mapNode.FindChild("MapView")!).activePins;
        // One pin for each of the 13 missions.
        Assert.Equal(13, pins.Count);
        // Waiting, out on the road, and called back (the draws decide which way those went).
        Assert.Contains(missions, m => m.state == MissionState.Appeared);
        Assert.Contains(missions, m => m.state == MissionState.Started);
        Assert.Contains(missions, m => m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure);
        foreach (var pin in pins)
        {
            // The last arm stands for a failed mission, but any state not named above it would be
            // held to the failure background as well.
            string expected = pin.mission!.state switch
            {
                MissionState.Appeared => MapPin.WaitingBg,
                MissionState.Started => MapPin.RunningBg,
                MissionState.CompletedSuccess => MapPin.SuccessBg,
                _ => MapPin.FailureBg,
            };
            Assert.Equal(expected, pin.Sprite);
        }

        // Measured with waiting, running and decided pins all on show, so the per-frame work of
        // each kind is covered.
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(30)));
    }
}

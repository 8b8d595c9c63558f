/*
 * Checks what the status overlay over a station room displays by running a headless game and
 * reading the overlay's scene objects after a frame. A typical test builds a station, puts rooms,
 * staff or money into the state it needs, moves the clock, and then asserts texts, sprites, ring
 * fill and visibility. Game state changes show up on the overlay only once a frame has run, so a
 * step, a wait or a framed time comes between each change and its assertions. Later tests cover
 * open screens, camera zoom, taps and memory use per frame.
 */
using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Station;

/// <summary>
/// Every test starts its own game, and the class holds only constants and static helpers, so tests
/// share no state and can run in any order.
/// </summary>
public class RoomStatusOverlayTests
{
    /// <summary>
    /// These ids tie the rooms registered by Station to the ones the tests build, so a test can
    /// build only ids that its own content includes.
    /// </summary>
    private const int Office = 60;
    private const int Canteen = 70;
    private const int Shop = 71;
    private const int School = 72;
    private const int Garage = 73;
    private const int Clinic = 74;

    /// <summary>
    /// A small station: an office that takes 360 s to build (9,000 / 25, buildable from the start),
    /// an energy and a coin room, a training room, a vehicle room and a medical room, each with two
    /// usable slots.
    /// </summary>
    private static RulesGame Station(int energyMax = 30) =>
        RulesContent.FromRepository()
            .WithEnergy(180, energyMax)
            .WithRooms(
                RulesContent.Room(Office, RoomType.MoreMissions, buildPrice: 9000, staffSlotsPerLevel: new[] { 1, 2, 3 }),
                RulesContent.Room(Canteen, RoomType.GeneratesEnergy, generateAmount: 2, staffSlotsPerLevel: new[] { 0, 0, 0 }),
                RulesContent.Room(Shop, RoomType.GeneratesCoins, generateAmount: 500, staffSlotsPerLevel: new[] { 0, 0, 0 }),
                RulesContent.Room(School, RoomType.TrainStaff, staffSlotsPerLevel: new[] { 2, 2, 2 }),
                RulesContent.Room(Garage, RoomType.StaffForMissions, staffSlotsPerLevel: new[] { 2, 2, 2 }),
                RulesContent.Room(Clinic, RoomType.RecoveryStaff, staffSlotsPerLevel: new[] { 2, 2, 2 }))
            .WithFloorRooms(1)
            .Start();

    /// <summary>
    /// Throws with the room id when there is no overlay, so a missing overlay fails here rather
    /// than as a null reference in a later assertion.
    /// </summary>
    private static RoomStatusOverlay OverlayOf(Room room) => room.statusOverlay ?? throw new InvalidOperationException("Room " + room.id + " has no overlay.");

    /// <summary>
    /// Reads the state through all ancestors: a hammer whose own flag is on still counts as hidden
    /// when its cell or the whole overlay is off.
    /// </summary>
    private static bool Shown(SceneObject o) => o.activeInHierarchy;

    /// <summary>
    /// Projects the room through the stage camera, giving the point that the overlay's ScreenCenter
    /// is compared with.
    /// </summary>
    private static Vector2 ScreenPointOf(RulesGame game, Room room) => game.Host.Stage.WorldCamera.WorldToScreenPoint(room.WorldPosition);

    /// <summary>Everything of the overlay that the player can see: active pictures, and labels with text.</summary>
    private static List<string> VisibleParts(RoomStatusOverlay overlay)
    {
        var parts = new List<string>();
        // Depth-first walk that records the path of each visible picture or non-empty label, so a
        // failing assertion names the parts that were left on.
        void Walk(SceneObject node)
        {
            foreach (var child in node.Children)
            {
                // Skipping the whole branch is enough, because nothing below an inactive object
                // can be active in the hierarchy.
                if (!child.activeInHierarchy)
                {
                    continue;
                }

                // An active label with empty text draws nothing, so it is not counted; containers
                // are not counted either, but their children are still visited.
                if (child is UIImage || child is UILabel { text.Length: > 0 })
                {
                    parts.Add(child.Path);
                }

                Walk(child);
            }
        }

        // The overlay itself is never listed. If it is inactive, all its children are too, and the
        // list comes back empty.
        Walk(overlay);
        return parts;
    }

    [Theory]
    [InlineData(Room.StateBuildingId)]
    [InlineData(Room.StateUpgradingId)]
    public void Work_in_progress_shows_the_time_left_on_a_ring_that_fills_with_a_hammer_at_work(int state)
    {
        var game = Station();
        var room = game.StartBuilding(Office);
        // Pins the 9,000 / 25 build time, since the times and the 0.75 fill below depend on it.
        Assert.Equal(360, room.getBuildDuration());
        int duration = 360;
        if (state == Room.StateUpgradingId)
        {
            // Accepting the rush finishes the build at once, which is needed before an upgrade can
            // start; the coins added next cover its price.
            game.Game.OnRushAnswered(room, true);
            game.Wallet.Add(Currency.CoinsId, room.getUpgradePrice());
            Assert.True(game.Rooms.StartUpgrade(room));
            duration = room.getUpgradeDuration();
        }

        // Kept before the work ends, because the later frames are all placed relative to this
        // start and the state changes on completion.
        long start = room.stateStartTime;
        game.FrameAt(start + duration - 90);
        var overlay = OverlayOf(room);

        Assert.True(overlay.isShown);
        Assert.Equal("1m30s", overlay.cellLabels[0].text);
        // The ring shows elapsed time over duration: with 90 of 360 seconds left, 270 / 360 gives
        // 0.75. The upgrade case uses its own duration in the same formula.
        Assert.Equal(state == Room.StateBuildingId ? 0.75f : 1f - 90f / duration, overlay.progressRings[0].fillAmount, 3);
        Assert.Equal(game.Rooms.progressRingColor, overlay.progressRings[0].color);
        Assert.True(Shown(overlay.hammerImages[0]));
        Assert.False(Shown(overlay.generateImages[0]));
        Assert.False(Shown(overlay.avatarImages[0]));
        Assert.False(Shown(overlay.checkImages[0]));
        // Work in progress uses only the first cell; further cells are for rooms with several
        // finished people.
        Assert.False(Shown(overlay.cells[1]));
        Assert.True(Shown(overlay.smokeParticles));
        Assert.Equal(state == Room.StateUpgradingId, Shown(overlay.upgradeArrow));
        Assert.False(Shown(overlay.staffWarning) || Shown(overlay.healthWarning) || Shown(overlay.upgradeWarning) || Shown(overlay.staffWarningYellow));

        // The countdown follows the clock, and the work leaves no trace once done.
        game.FrameAt(start + duration - 89);
        Assert.Equal("1m29s", overlay.cellLabels[0].text);
        game.FrameAt(start + duration + 1);
        Assert.Equal(Room.StateBuildId, room.state);
        Assert.False(Shown(overlay.cells[0]));
        Assert.False(Shown(overlay.smokeParticles));
        Assert.False(Shown(overlay.upgradeArrow));
    }

    [Fact]
    public void The_hammer_swings_while_building_and_rests_afterwards()
    {
        var game = Station();
        var room = game.StartBuilding(Office);
        var overlay = OverlayOf(room);
        // Collects distinct rotations, so a hammer that is shown but stands still leaves a single
        // entry and fails the count below.
        var angles = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            angles.Add(overlay.hammerImages[0].localRotation);
        }

        Assert.True(angles.Count > 5);
        Assert.True(overlay.hammerAnimation.isPlaying);

        // One second past the 360-second build, so the work is complete when this frame runs.
        game.FrameAt(room.stateStartTime + 361);
        Assert.False(overlay.hammerAnimation.isPlaying);
        // Stopping the animation alone could leave the hammer tilted at its last angle, so the
        // rest position is checked as well.
        Assert.Equal(0f, overlay.hammerImages[0].localRotation);
    }

    [Fact]
    public void An_energy_room_counts_down_to_its_next_payout_and_says_when_the_store_is_full()
    {
        var game = Station();
        var room = game.Build(Canteen);
        var overlay = OverlayOf(room);
        game.Host.Step();

        // The store starts full.
        Assert.Equal(RoomStatusOverlay.MaxReachedText, overlay.cellLabels[0].text);
        Assert.Equal(1f, overlay.progressRings[0].fillAmount);
        Assert.Equal(game.Rooms.progressRingGenerateColor, overlay.progressRings[0].color);
        Assert.True(Shown(overlay.generateImages[0]));
        Assert.Equal("icon/energy", overlay.generateImages[0].Sprite);
        Assert.False(Shown(overlay.hammerImages[0]));

        // Spending energy starts the countdown, a quarter of the period in.
        Assert.True(game.Wallet.Subtract(Currency.EnergyId, 10));
        int d = room.GetRoomCurrencyRegenDuration(Currency.EnergyId);
        // Moving the start back by d / 4 makes a quarter of the period already elapsed, hence the
        // 0.25 fill below. The division drops any remainder, so the fill is compared to two
        // decimals only.
        room.regenStartTime = game.Now - d / 4;
        game.Host.Step();
        Assert.Equal(Precinct.Game.Core.NumUtil.FormatRemainingTime(room.regenStartTime + d - game.Now), overlay.cellLabels[0].text);
        Assert.Equal(0.25f, overlay.progressRings[0].fillAmount, 2);
    }

    [Fact]
    public void A_payout_rises_once_over_the_room_and_is_not_replayed()
    {
        var game = Station();
        var room = game.Build(Shop);
        var overlay = OverlayOf(room);
        // A frame before any payout shows that the floater stays hidden until there is something
        // to announce.
        game.Host.Step();
        Assert.False(Shown(overlay.generateFloaterRoot));
        int coins = game.Wallet.GetBalance(Currency.CoinsId);

        game.Wait(room.GetRoomCurrencyRegenDuration(Currency.CoinsId));
        Assert.Equal(coins + 500, game.Wallet.GetBalance(Currency.CoinsId));
        Assert.True(Shown(overlay.generateFloaterRoot));
        Assert.Equal("+500", overlay.generateFloaterLabel.text);
        Assert.Equal("icon/coins", overlay.generateFloaterIcon.Sprite);
        // The amount is back to zero once the floater has started. While a screen covers the
        // building it stays set instead, which is how a payout waits to be shown.
        Assert.Equal(0, room.lastRegenerateAmount);
        float y = overlay.generateFloaterRoot.anchoredPosition.Y;

        // The next frames carry the same floater on upwards instead of starting it again.
        game.Host.Step();
        // A floater restarted every frame would never get past about one frame of animation time,
        // so more than one and a half frames proves that it carried on.
        Assert.True(overlay.generateFloaterAnimation.time > game.Host.FrameStep * 1.5f);
        Assert.True(overlay.generateFloaterRoot.anchoredPosition.Y > y);

        // Long enough for the rise to end; the five frames after it show that the finished floater
        // does not come back.
        game.Host.RunFor(1.3f);
        Assert.False(Shown(overlay.generateFloaterRoot));
        game.Host.Step(5);
        Assert.False(Shown(overlay.generateFloaterRoot));
    }

    [Theory]
    [InlineData(School, 0, false, true)] // an empty training slot is worth filling, not urgent
    [InlineData(School, 1, false, true)]
    [InlineData(School, 2, false, false)]
    [InlineData(Garage, 0, true, false)] // an empty vehicle slot keeps units off the street
    [InlineData(Garage, 1, true, false)]
    [InlineData(Garage, 2, false, false)]
    [InlineData(Office, 0, true, false)] // level 0 has one usable slot
    [InlineData(Office, 1, false, false)]
    public void Empty_usable_slots_raise_the_red_mark_or_for_training_rooms_the_yellow_one(int roomId, int seated, bool red, bool yellow)
    {
        var game = Station();
        var room = game.Build(roomId);
        // The array length sets how many officers are seated: seated = 1 passes one entry, which
        // leaves one of two slots empty in the school or garage.
        game.Seat(room, Enumerable.Repeat(0, seated).ToArray());
        game.Host.Step();
        var overlay = OverlayOf(room);

        // Both marks are checked in every case, so a room that raised the wrong colour or both at
        // once would fail.
        Assert.Equal(red, Shown(overlay.staffWarning));
        Assert.Equal(yellow, Shown(overlay.staffWarningYellow));
        Assert.False(Shown(overlay.healthWarning));
    }

    [Fact]
    public void An_injured_officer_in_a_vehicle_room_raises_the_health_mark_until_healed()
    {
        var game = Station();
        var room = game.Build(Garage);
        // Both slots are filled, so the staff mark has no reason to show and the health mark is
        // tested alone.
        var members = game.Seat(room, 0, 0);
        game.Host.Step();
        var overlay = OverlayOf(room);
        Assert.False(Shown(overlay.healthWarning));

        game.Staff.Injure(new[] { members[1].id });
        game.Host.Step();
        Assert.True(Shown(overlay.healthWarning));
        Assert.False(Shown(overlay.staffWarning));

        game.Wait(3601);
        Assert.False(Shown(overlay.healthWarning));
    }

    [Fact]
    public void Finished_trainings_show_each_trainee_done_in_slot_order()
    {
        var game = Station();
        var room = game.Build(School);
        var members = game.Seat(room, 0, 0);
        game.Host.Step();
        var overlay = OverlayOf(room);
        // A training still running shows no cell; cells appear only for trainees who are done.
        Assert.False(Shown(overlay.cells[0]));

        // Level 0 trains in 60 s; the second trainee started 30 s later.
        members[1].trainStartTime += 30;
        game.Wait(61);
        Assert.True(Shown(overlay.cells[0]));
        Assert.False(Shown(overlay.cells[1]));
        Assert.Equal(RoomStatusOverlay.DoneText, overlay.cellLabels[0].text);
        Assert.Equal(members[0].icon, overlay.avatarImages[0].Sprite);
        Assert.True(Shown(overlay.avatarImages[0]) && Shown(overlay.checkImages[0]));
        Assert.False(Shown(overlay.hammerImages[0]) || Shown(overlay.generateImages[0]));
        Assert.Equal(1f, overlay.progressRings[0].fillAmount);

        game.Wait(30);
        Assert.True(Shown(overlay.cells[1]));
        Assert.Equal(members[1].icon, overlay.avatarImages[1].Sprite);
        // The first slot's trainee must stand to the left of the second's.
        Assert.True(overlay.cells[0].anchoredPosition.X < overlay.cells[1].anchoredPosition.X);

        // Collecting the first trainee moves the second into the first cell.
        game.Staff.CollectTraining(room, members[0]);
        // An open screen hides the overlay, so the top one is closed before the cells are read.
        game.Game.navigationController.PopTopMostViewController();
        game.Host.Step();
        Assert.True(Shown(overlay.cells[0]));
        Assert.False(Shown(overlay.cells[1]));
        Assert.Equal(members[1].icon, overlay.avatarImages[0].Sprite);
    }

    [Fact]
    public void A_healed_patient_shows_done_in_the_medical_room()
    {
        var game = Station();
        var room = game.Build(Clinic);
        var patient = game.Hire();
        game.Staff.Injure(new[] { patient.id });
        game.Staff.Assign(room, 0, patient);
        game.Host.Step();
        var overlay = OverlayOf(room);
        Assert.False(Shown(overlay.cells[0]));
        // One of the clinic's two slots is empty and its patient is injured, yet neither mark
        // shows: both are normal for a medical room.
        Assert.False(Shown(overlay.healthWarning) || Shown(overlay.staffWarning));

        // Waits one second beyond the time left, so recovery is over whatever its length.
        game.Wait(game.Staff.GetRemainingRecoveryTime(patient) + 1);
        Assert.True(Shown(overlay.cells[0]));
        Assert.Equal(RoomStatusOverlay.DoneText, overlay.cellLabels[0].text);
        Assert.Equal(patient.icon, overlay.avatarImages[0].Sprite);
    }

    [Theory]
    [InlineData(0, 2, false)] // room level 1 opens at player level 3
    [InlineData(0, 3, true)]
    [InlineData(2, 60, false)] // at the top level
    public void The_upgrade_mark_shows_when_the_next_level_can_be_bought(int roomLevel, int playerLevel, bool shown)
    {
        var game = Station();
        var room = game.Build(Office, level: roomLevel);
        // Fills every slot usable at this room level, one at level 0 and three at level 2, so that
        // staffing is complete in every case.
        game.Seat(room, Enumerable.Repeat(0, game.Rooms.GetUnlockedSlots(room)).ToArray());
        game.Game.progressController.level = playerLevel;
        game.Host.Step();

        Assert.Equal(shown, Shown(OverlayOf(room).upgradeWarning));
        // Compares the mark with the rules' own answer, so the two cannot drift apart unnoticed.
        Assert.Equal(shown, game.Rooms.IsUpgradeAvailable(room));
    }

    [Fact]
    public void A_floor_room_shows_nothing()
    {
        var game = Station();
        var floor = game.AddFloor();
        // Several frames give a mark or cell that appears late the chance to show.
        game.Host.Step(3);

        Assert.Empty(VisibleParts(OverlayOf(floor)));
    }

    [Fact]
    public void The_overlay_steps_aside_while_a_screen_is_open_or_the_map_is_shown()
    {
        var game = Station();
        var room = game.StartBuilding(Office);
        game.Host.Step();
        var overlay = OverlayOf(room);
        Assert.True(overlay.isShown);
        Assert.NotEmpty(VisibleParts(overlay));

        // Opens a screen over the building, which must hide the overlay although construction
        // continues beneath it.
        game.Host.Tap("BuildButton");
        game.Host.Step();
        Assert.False(overlay.isShown);
        Assert.Empty(VisibleParts(overlay));
        Assert.Contains("disable", game.Host.Log!.Lines);

        game.Game.navigationController.PopTopMostViewController();
        game.Host.Step();
        Assert.True(overlay.isShown);

        game.Game.SwitchToMap();
        game.Host.Step();
        // Only the visible parts are checked for the map, so the test does not depend on how the
        // overlay gets hidden there.
        Assert.Empty(VisibleParts(overlay));
        game.Game.SwitchBackFromMap();
        game.Host.Step();
        Assert.NotEmpty(VisibleParts(overlay));
    }

    [Fact]
    public void A_payout_made_while_a_screen_is_open_rises_when_the_building_is_seen_again()
    {
        var game = Station();
        var room = game.Build(Shop);
        var overlay = OverlayOf(room);
        game.Host.Tap("BuildButton");
        game.Wait(room.GetRoomCurrencyRegenDuration(Currency.CoinsId));
        // The payout has happened, but its amount stays on the room because the overlay could not
        // show it yet.
        Assert.Equal(500, room.lastRegenerateAmount);
        Assert.False(Shown(overlay.generateFloaterRoot));

        game.Game.navigationController.PopTopMostViewController();
        game.Host.Step();
        Assert.True(Shown(overlay.generateFloaterRoot));
        Assert.Equal("+500", overlay.generateFloaterLabel.text);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    public void The_overlay_stands_over_its_room_and_grows_with_the_zoom(int width, int height)
    {
        var game = RulesContent.FromRepository().WithRooms(RulesContent.Room(Office, RoomType.MoreMissions, buildPrice: 9000)).Start();
        game.Host.SetScreenSize(width, height);
        var scene = game.Headless.Scene;
        scene.FrameBuilding();
        var room = game.StartBuilding(Office);
        game.Host.Step();
        var overlay = OverlayOf(room);
        float scale = overlay.localScale.X;

        // The overlay's centre must lie within one pixel of the projected room.
        Assert.True(Vector2.Distance(ScreenPointOf(game, room), overlay.ScreenCenter) < 1f);
        // One slot's width in screen pixels. The overlay reaches the same figure as its own width
        // times its scale times the canvas scale, so the check holds at both resolutions.
        float roomPixels = BuildingGeometry.SlotWidth * game.Host.Stage.WorldCamera.PixelsPerUnit;
        Assert.Equal(roomPixels, overlay.RectSize.X * scale * game.Host.Stage.Canvas.Scale, 1);

        scene.cameraRig.zoom = 2f;
        // Jumps the camera to the new zoom; without it the next frame could be measured partway
        // through the movement.
        scene.cameraRig.SnapToTarget();
        game.Host.Step();
        // A lower bound rather than an exact factor, because MaxScale may cap the growth.
        Assert.True(overlay.localScale.X > scale * 1.5f);
        Assert.True(overlay.localScale.X <= RoomStatusOverlay.MaxScale);
        Assert.True(Vector2.Distance(ScreenPointOf(game, room), overlay.ScreenCenter) < 1f);
    }

    [Fact]
    public void Taps_on_a_room_go_through_its_overlay()
    {
        var game = new TestGame();
        var g = game.Game;
        var room = g.roomsController.rooms.First(r => r.id == Room.ReceptionId);
        // Takes the first position the game itself accepts for this room, so the test does not
        // rely on a fixed layout.
        var slot = g.GetValidBuildPositions(room, true)[0];
        g.roomsController.BuildRoom(room, g.roomsController.GetEmptyRoom(slot.x, slot.y)!);
        game.Host.Step(2);
        var overlay = OverlayOf(room);

        // The countdown ring sits right where the player taps the room.
        Assert.True(Shown(overlay.cells[0]));
        // Confirms that the ring really covers the tap point; otherwise the tap could reach the
        // room without crossing the overlay.
        Assert.True(Vector2.Distance(overlay.progressRings[0].ScreenCenter, Player.ScreenPointOf(game, room)) < 30f);

        Player.Tap(game, room);

        // The rush dialog on top shows that the room under construction received the tap.
        Assert.Same(g.hudVC.rushDialogVC, g.navigationController.Top);
    }

    [Fact]
    public void Ticking_timers_marks_and_done_cells_cost_no_allocation_per_frame()
    {
        var game = Station();
        game.AddFloor();
        game.StartBuilding(Office);
        game.Build(Shop);
        game.Build(Canteen);
        game.Build(Garage);
        var school = game.Build(School);
        // A start time far in the past makes this training count as finished, which puts a done
        // cell among the measured overlays.
        game.Seat(school, 0)[0].trainStartTime = 1;
        // Takes the store below full, so the energy room runs a countdown instead of its fixed
        // full text.
        Assert.True(game.Wallet.Subtract(Currency.EnergyId, 5));
        // The common parent of the room overlays, used below to switch them all off at once.
        var overlays = game.Game.hudVC.roomOverlayRoot;

        // Every second's text is made once; the second pass over the same seconds must reuse everything.
        long start = game.Now;
        // Returns the bytes this thread allocates over 600 frames. Each pass replays the same ten
        // seconds from start, so texts made in an earlier pass can be reused.
        long Pass()
        {
            // Rewinds before the counter is read, so the cost of the jump back is not measured.
            game.FrameAt(start);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                // Moves the clock one second every 60 frames: frame 120 sets start + 2, and the
                // last change, at frame 540, sets start + 9.
                if (i % 60 == 0)
                {
                    game.Clock.SetUtc(DateTime.UnixEpoch.AddSeconds(start + i / 60));
                }

                game.Host.Step();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The least of three passes: other tests' threads now and then cost this thread a few bytes.
        Pass();
        long withOverlays = Math.Min(Pass(), Math.Min(Pass(), Pass()));
        overlays.SetActive(false);
        // An unmeasured pass after the switch, so that any one-time cost of hiding the overlays
        // stays out of the baseline.
        Pass();
        long without = Math.Min(Pass(), Math.Min(Pass(), Pass()));

        // Compares with the baseline instead of zero, because the rest of the frame may allocate;
        // only a difference would come from the overlays.
        Assert.Equal(without, withOverlays);
    }
}

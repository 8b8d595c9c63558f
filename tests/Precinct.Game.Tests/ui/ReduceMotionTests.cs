/*
 * Compares the same animation with the "reduce motion" preference off and on. The tests set it
 * through the private helpers, trigger one effect, then step the host frame by frame and read
 * scales, positions or the quads of the last drawn frame. Theories usually run both settings, so
 * the moving case proves that the measurement would notice motion and the reduced case that it is
 * gone. One test instead checks that idle frames allocate nothing while motion is reduced.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// The "reduce motion" preference, as the player sees it: screens stand at their full size on the
/// first frame, the camera cuts to where it is sent, the balance bursts and the building dust stay
/// away; with it off everything moves as before.
/// </summary>
public class ReduceMotionTests
{
    /// <summary>Stores the preference as the settings screen does; the game follows it from the next frame.</summary>
    private static void SetReduceMotion(TestGame game, bool on)
    {
        var preferences = game.Game.settingsController.preferences;
        preferences.reduceMotion = on;
        preferences.Save(game.Stage.Context.Storage);
        // No frame runs between the save and this check, so the stage must have taken the value by
        // the time Save returns.
        Assert.Equal(on, game.Stage.ReduceMotion);
    }

    /// <summary>
    /// Builds a running game and sets the preference last, after the start-up frame and the
    /// optional late state have been stepped. Whatever a test triggers afterwards therefore begins
    /// under the wanted setting.
    /// </summary>
    private static TestGame Game(bool reduced, bool late = false)
    {
        var game = new TestGame();
        game.Host.Step();
        if (late)
        {
            LateGameState.Apply(game.Game);
            game.Host.Step(5);
        }

        SetReduceMotion(game, reduced);
        return game;
    }

    [Fact]
    public void The_stored_choice_is_followed_by_the_next_game_on_this_computer()
    {
        // Both directions are reopened: true must survive one restart and false the next, so a
        // default value cannot pass for a stored one.
        var game = Game(reduced: true);
        var again = game.Reopen(TimeSpan.FromMinutes(1));
        Assert.True(again.Stage.ReduceMotion);
        SetReduceMotion(again, false);
        Assert.False(again.Reopen(TimeSpan.FromMinutes(1)).Stage.ReduceMotion);
    }

    /// <summary>The screen rectangle covering every quad of a picture drawn in the last frame.</summary>
    private static RectF DrawnBounds(TestGame game, string sprite)
    {
        int index = game.Stage.Assets.Find(sprite)!.Index;
        // The bounds start inside out, so the first matching corner replaces each of them. With no
        // matching quad x0 stays above x1, and the assertion after the loop fails instead of
        // returning a meaningless rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var item in game.Host.LastFrame.Items)
        {
            if (item.kind != DrawKind.Quad || item.sprite != index)
            {
                continue;
            }

            // All four corners count, since the points of a rotated or scaled quad need not come
            // in a fixed left-to-right order.
            foreach (var p in new[] { item.p0, item.p1, item.p2, item.p3 })
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }

        Assert.True(x0 < x1, sprite + " is not drawn");
        return RectF.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// The panel is measured twice, after one frame and again half a second later, when the growth
    /// has ended. The settled size is the yardstick, so the test needs no panel dimensions of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("rewards", false)]
    [InlineData("rewards", true)]
    [InlineData("dialog", false)]
    [InlineData("dialog", true)]
    public void A_presented_screen_grows_in_unless_motion_is_reduced_when_it_stands_full_size_on_the_first_frame(string screen, bool reduced)
    {
        var game = Game(reduced);
        var g = game.Game;
        var hud = g.hudVC;
        ViewController vc;
        if (screen == "rewards")
        {
            hud.rewardsVC.SetupForLevelUp(new LevelUp { level = 2, rewards = { new LevelReward(LevelRewardType.Currency, Currency.DiamondsId, 5) } });
            vc = hud.rewardsVC;
        }
        else
        {
            hud.generalDialogVC.Setup(g, "Quit?", "Do you want to leave the station?", "Yes", "No", null);
            vc = hud.generalDialogVC;
        }

        g.navigationController.PresentViewController(vc);
        game.Host.Step();
        var first = DrawnBounds(game, "ui/panel");
        // The scale has to be read before RunFor, as the same controller object goes on growing
        // during it.
        float firstScale = vc.localScale.X;
        game.Host.RunFor(0.5f);
        var settled = DrawnBounds(game, "ui/panel");

        if (reduced)
        {
            Assert.Equal(1f, firstScale);
            Assert.Equal(settled.width, first.width, 0.01f);
            Assert.Equal(settled.height, first.height, 0.01f);
        }
        else
        {
            // The drawn width is checked besides the scale: a controller scale that never reached
            // the picture would pass the first assertion but fail the second.
            Assert.InRange(firstScale, 0f, 0.5f);
            Assert.True(first.width < settled.width * 0.5f, "the screen should start small: " + first.width + " of " + settled.width);
        }
    }

    /// <summary>
    /// The glides column is not simply the opposite of reduced: switching to the map is a cut under
    /// both settings, while room details and a far mission glide when motion is allowed.
    /// </summary>
    [Theory]
    [InlineData("room details", false, true)]
    [InlineData("room details", true, false)]
    [InlineData("mission on the map", false, true)]
    [InlineData("mission on the map", true, false)]
    [InlineData("the map", false, false)]
    [InlineData("the map", true, false)]
    public void The_camera_glides_to_what_it_is_sent_to_unless_motion_is_reduced(string to, bool reduced, bool glides)
    {
        // The late state supplies what the cases need, namely a room with id 2 and missions that
        // have appeared on the map.
        var game = Game(reduced, late: true);
        var g = game.Game;
        var camera = game.Stage.WorldCamera;
        var before = camera.position;
        switch (to)
        {
            case "room details":
                g.hudVC.OpenBuildingDetails(g.roomsController.GetRoom(2)!);
                break;
            case "mission on the map":
                // Zoomed in on a corner of the city, so the pin far from it is out of view.
                g.SwitchToMap();
                g.mainCamera.zoom = 2.5f;
                g.mainCamera.target = g.mainCamera.bounds!.Value.center - new Vector2(100f, 100f);
                game.Host.RunFor(3f);
                // The starting point is taken again here, once the map and the zoomed view have
                // settled. Otherwise the jump from the station to the map would count as the
                // movement under test.
                before = camera.position;
                // Picks the appeared mission whose pin lies farthest from the camera, so that
                // there is a real distance to travel. The check for a location of at least 0 comes
                // first because the id is used as an index into validLocations.
                var far = g.missionController.activeMissions.Where(m => m.state == MissionState.Appeared && m.locationId >= 0)
                    .MaxBy(m => Vector2.Distance(camera.position, MapPin.WorldPointOf(MapView.Origin, g.mapController.validLocations[m.locationId])))!;
                g.hudVC.missionStartVC.Setup(far);
                g.navigationController.PresentViewController(g.hudVC.missionStartVC);
                break;
            case "the map":
                g.SwitchToMap();
                break;
        }

        game.Host.Step();
        var first = camera.position;
        float firstSize = camera.orthographicSize;
        game.Host.RunFor(3f);
        var settled = camera.position;
        // Guards against an empty success: if the camera started at its goal, the "is there on the
        // first frame" check would pass without a cut having happened.
        Assert.True(Vector2.Distance(before, settled) > 1f, "the camera had nowhere to go");

        if (glides)
        {
            Assert.True(Vector2.Distance(first, settled) > 0.5f, "the camera should still be on its way after one frame");
        }
        else
        {
            Assert.True(Vector2.Distance(first, settled) < 0.01f, "the camera should be there on the first frame, " + Vector2.Distance(first, settled) + " away");
            // The zoom must be cut as well; a camera in the right place that is still changing its
            // size would be motion too.
            Assert.Equal(camera.orthographicSize, firstSize, 0.01f);
        }
    }

    /// <summary>
    /// The expected numbers are the standing balance icon plus its copies: 1 + 6 = 7 quads during a
    /// burst, and 1 + 1 = 2 when a single copy fades in place.
    /// </summary>
    [Theory]
    [InlineData(false, 1 + 6)]
    [InlineData(true, 1 + 1)]
    public void Coins_earned_burst_from_the_balance_unless_motion_is_reduced_when_one_copy_fades_in_place(bool reduced, int mostCoinsDrawn)
    {
        var game = Game(reduced);
        var effect = game.Game.hudVC.Effects[Currency.CoinsId];
        var icon = (UIObject)effect.parent!;
        var centre = icon.ScreenCenter;
        int index = game.Stage.Assets.Find("icon/coins")!.Index;

        game.Game.walletController.Add(Currency.CoinsId, 100);
        Assert.True(effect.IsPlaying);
        int most = 0;
        float farthest = 0f;
        for (int frame = 0; frame < 30 && effect.IsPlaying; frame++)
        {
            game.Host.Step();
            int count = 0;
            foreach (var item in game.Host.LastFrame.Items)
            {
                // The average of the four corners is the quad's centre whatever its size or
                // rotation, so a copy that merely grows does not count as having moved.
                var middle = (item.p0 + item.p1 + item.p2 + item.p3) * 0.25f;
                // The alpha limit leaves out copies that have practically faded away, and the 150
                // unit radius leaves out the same coin picture drawn elsewhere on the screen.
                if (item.kind == DrawKind.Quad && item.sprite == index && item.color.a > 0.02f && Vector2.Distance(middle, centre) < 150f)
                {
                    count++;
                    farthest = MathF.Max(farthest, Vector2.Distance(middle, centre));
                }
            }

            most = Math.Max(most, count);
        }

        // The peak over the frames is compared, not the count of one chosen frame, because copies
        // may appear or fade at different times.
        Assert.Equal(mostCoinsDrawn, most);
        if (reduced)
        {
            Assert.True(farthest < 1f, "the copy should not move, it went " + farthest);
        }
        else
        {
            Assert.True(farthest > 20f, "the burst should fly, it went " + farthest);
        }

        // The loop above may stop at its limit of 30 frames with the effect still going; one more
        // second must be enough for it to end.
        game.Host.RunFor(1f);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// The spin itself runs in both cases and must reach the slot already decided by the
    /// controller. The difference tested is the bounce of the prize after landing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheels_prize_jumps_unless_motion_is_reduced_and_the_wheel_still_lands_on_it(bool reduced)
    {
        var game = Game(reduced);
        var g = game.Game;
        game.Host.Tap("FortuneWheelButton");
        game.Host.RunFor(0.3f);
        var vc = g.hudVC.fortuneWheelVC;
        game.Host.Tap("SpinButton");
        // The pending spin is read right after the tap because it holds the chosen slot and the
        // spin time, from which the wait below is worked out. The extra 0.2 seconds carry the test
        // past the landing.
        var spin = g.fortuneWheelController.pendingSpin!;
        game.Host.RunFor(FortuneWheelVC.WindUpSeconds + spin.spinTime + FortuneWheelVC.SlowDownSeconds + 0.2f);

        // Turns the final wheel angle back into a slot index, so the picture is checked against
        // the result and not against another stored number.
        Assert.Equal(spin.slotIndex, FortuneWheelController.SlotIndexForAngle(vc.wheelInnerNode.localRotation));
        var prize = vc.slots[spin.slotIndex];
        float largest = 0f;
        // A bounce rises and falls, so one sample could catch the prize at normal size. The
        // largest scale over 40 frames is kept instead.
        for (int frame = 0; frame < 40; frame++)
        {
            game.Host.Step();
            largest = MathF.Max(largest, prize.localScale.X);
        }

        // Either sign of a bounce will do: the flag still being set, or a scale that went above
        // 1.01 while sampling. With reduced motion both must be absent.
        Assert.Equal(!reduced, prize.isBouncing || largest > 1.01f);
        if (reduced)
        {
            Assert.Equal(1f, largest);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_payout_rises_from_its_room_unless_motion_is_reduced_when_it_fades_where_it_appears(bool reduced)
    {
        var game = Game(reduced, late: true);
        var shop = game.Game.roomsController.rooms.First(r => r.type == RoomType.GeneratesCoins && r.state == Room.StateBuildId);
        var overlay = shop.statusOverlay!;
        // Setting the amount stands for a payout; the overlay picks it up in the next step and
        // shows it as "+250".
        shop.lastRegenerateAmount = 250;
        game.Host.Step();
        Assert.True(overlay.generateFloaterRoot.activeInHierarchy);
        Assert.Equal("+250", overlay.generateFloaterLabel.text);

        var start = overlay.generateFloaterRoot.anchoredPosition;
        // Each value starts at the end that the loop can only move away from: the rise grows from
        // 0, while the smallest scale and the alpha shrink. The loop runs until the floater hides
        // itself, so its whole life is sampled.
        float rise = 0f, smallest = float.MaxValue, faded = 1f;
        while (overlay.generateFloaterRoot.activeInHierarchy)
        {
            rise = MathF.Max(rise, overlay.generateFloaterRoot.anchoredPosition.Y - start.Y);
            smallest = MathF.Min(smallest, overlay.generateFloaterRoot.localScale.X);
            faded = MathF.Min(faded, overlay.generateFloaterRoot.alpha);
            game.Host.Step();
        }

        // Checked under both settings, since the fade is what remains of the effect when the
        // movement is taken away.
        Assert.True(faded < 0.2f, "the payout should fade out");
        if (reduced)
        {
            Assert.Equal(0f, rise);
            Assert.Equal(1f, smallest);
        }
        else
        {
            Assert.True(rise > 20f && smallest < 1f, "rise " + rise + ", smallest " + smallest);
        }
    }

    [Fact]
    public void The_still_station_and_map_allocate_nothing_per_frame()
    {
        var game = Game(reduced: true, late: true);
        // Two seconds pass before each measurement, here and after the switch to the map, so that
        // work done once on arrival is not charged to the idle frames.
        game.Host.RunFor(2f);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(60)));
        game.Game.SwitchToMap();
        game.Host.RunFor(2f);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.Step(60)));
    }

    /// <summary>
    /// The site is observed one second into the building work, and its state is asserted first: a
    /// room that had already finished would show no dust for the wrong reason.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_building_site_raises_dust_unless_motion_is_reduced(bool reduced)
    {
        var game = Game(reduced);
        Player.Build(game, Room.ReceptionId);
        var room = game.Game.roomsController.GetRoom(Room.ReceptionId)!;
        Assert.Equal(Room.StateBuildingId, room.state);
        game.Host.RunFor(1f);

        int puffs = 0;
        foreach (var item in game.Host.LastFrame.Items)
        {
            // The draw list holds sprite indexes, so each is turned back into its id; the prefix
            // then matches the whole family of cloud pictures.
            string id = game.Stage.Assets.Sprites[item.sprite].Id;
            // Cloud pictures alone do not prove dust, so the blue part of the tint, within 0.02 of
            // 0.84, picks out the puffs. Nearly transparent ones are not counted.
            if (item.kind == DrawKind.Quad && id.StartsWith("env/cloud_", StringComparison.Ordinal) && item.color.a > 0.05f && MathF.Abs(item.color.b - 0.84f) < 0.02f)
            {
                puffs++;
            }
        }

        Assert.Equal(reduced ? 0 : 6, puffs);
        // Reducing motion may take away the dust but not the sign that work is going on, so the
        // hammer is required in both cases.
        Assert.True(room.statusOverlay!.hammerImages[0].activeInHierarchy, "the hammer still tells the work");
    }
}

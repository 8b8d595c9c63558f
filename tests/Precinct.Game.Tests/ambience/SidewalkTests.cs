/*
 * Checks the sidewalk's walkers and the thief by running a real game headless and reading the
 * pedestrian controller's state. Tests build their own TestGame and step it before touching the
 * controller, then spawn people or load a save and move game time on with Step, RunFor or Wait.
 * Walkers live under the controller's street node while out and under its pool once they leave, so
 * activity and parent together show where one is.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Game.Ambience;
using Precinct.Game.Core.Save;
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

public class SidewalkTests
{
    private static List<Pedestrian> Walkers(TestGame game) =>
        game.Game.pedestrianController.street!.Children.OfType<Pedestrian>().Where(p => p.activeSelf).ToList();

    [Fact]
    public void Play_begins_with_ten_walkers_along_the_sidewalk_and_one_setting_off()
    {
        var game = new TestGame();
        // Two frames have passed when the walkers are read, so they may have moved slightly; the
        // rounding below absorbs that.
        game.Host.Step(2);
        var walkers = Walkers(game);
        Assert.Equal(11, walkers.Count);
        var controller = game.Game.pedestrianController;
        // Distance is measured from the side a walker came from: the left spawn point for dir 1,
        // the right one otherwise. Ten walkers stand 5 to 50 units along, 5 apart, and the
        // eleventh is at 0.
        var offsets = walkers.Select(w => MathF.Round(MathF.Abs(w.localPosition.X - (w.dir == 1 ? controller.leftSpawnLocation.X : controller.rightSpawnLocation.X)))).OrderBy(x => x);
        Assert.Equal(new float[] { 0, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50 }, offsets);
    }

    [Fact]
    public void A_walker_from_the_left_walks_64_units_in_160_s_in_front_of_those_going_left_then_leaves()
    {
        var game = new TestGame();
        game.Host.Step();
        var controller = game.Game.pedestrianController;
        Pedestrian walker;
        // SpawnPedestrian takes no direction, so this repeats until a walker heads right; those
        // spawned on the way stay on the street.
        do
        {
            walker = controller.SpawnPedestrian(0);
        }
        while (walker.dir != 1);

        var start = walker.localPosition;
        Assert.Equal(new Vector3(0.65f, 0.65f, 0.65f), walker.localScale);
        Assert.Equal(1, walker.sortingGroup);
        Assert.InRange(start.Y - controller.leftSpawnLocation.Y, 0f, 0.1f);

        // 64 units in 160 s is 0.4 units a second: at 159.9 s the walker is about 63.96 units
        // along and still out, and 0.2 s later it has gone.
        game.Host.RunFor(159.9f);
        Assert.True(walker.activeSelf);
        game.Host.RunFor(0.2f);
        Assert.False(walker.activeSelf);
        Assert.Same(controller.pool, walker.parent);
        // Read after the return to the pool, so this relies on the pool leaving the walker's last
        // local position alone.
        Assert.InRange(walker.localPosition.X - start.X, 63.9f, 64.1f);
    }

    [Fact]
    public void No_walker_wears_one_colour_for_shirt_and_trousers_and_women_wear_white_shoes()
    {
        var game = new TestGame();
        game.Host.Step();
        var controller = game.Game.pedestrianController;
        int women = 0;
        for (int i = 0; i < 200; i++)
        {
            var body = controller.SpawnPedestrian(0).Shown!;
            Assert.NotEqual(body.shirtColor, body.trousersColor);
            Assert.Equal(body.shirtColor, body.shirtMainParts[0].color);
            Assert.Equal(Pedestrian.GetDarkifiedColor(body.trousersColor), body.trousersBackParts[0].color);
            if (!body.male)
            {
                women++;
                Assert.Equal(Rgba.White, body.shoeColor);
            }

            // The body's parent goes back, not the body, so 200 rounds do not fill the street.
            controller.pool.ReturnObject(body.parent!);
        }

        // An even split would give about 100 women; the range leaves 40 either way for chance, and
        // also proves the shoe check ran.
        Assert.InRange(women, 60, 140);
    }

    /// <summary>
    /// Both sides of the limit: one second short of 3600 brings nobody, exactly 3600 brings him.
    /// </summary>
    public static TheoryData<long, bool> ThiefTimes => new() { { 3599, false }, { 3600, true } };

    [Theory]
    [MemberData(nameof(ThiefTimes))]
    public void The_thief_comes_an_hour_after_the_last_one(long secondsAgo, bool comes)
    {
        var game = new TestGame();
        game.Host.Step();
        var controller = game.Game.pedestrianController;
        controller.LoadSaveGame(new PedestrianControllerSaveData { lastSpecialGuestAppearTime = Precinct.Game.Core.TimeUtil.GetUnixTime() - secondsAgo });
        game.Host.Step();
        Assert.Equal(comes, controller.thief!.isRunning);
    }

    [Fact]
    public void A_saved_thief_time_ahead_of_the_clock_counts_from_now()
    {
        // The clock was set back after a thief came: the next one still comes within the hour.
        var game = new TestGame();
        game.Host.Step();
        var controller = game.Game.pedestrianController;
        // The saved time is a day ahead. Taken as it stands, the thief would be due 90,000 s from
        // now, so his running after 3601 s shows the count began at the load.
        controller.LoadSaveGame(new PedestrianControllerSaveData { lastSpecialGuestAppearTime = Precinct.Game.Core.TimeUtil.GetUnixTime() + 86_400 });
        game.Wait(TimeSpan.FromSeconds(3601));
        Assert.True(controller.thief!.isRunning);
    }

    [Fact]
    public void A_tap_on_the_running_thief_catches_him_for_one_or_two_diamonds()
    {
        var game = new TestGame();
        game.Host.Step();
        var g = game.Game;
        var controller = g.pedestrianController;
        controller.SpawnThief();
        game.Host.RunFor(8f);
        // Balance and save count are taken just before the tap, so only what the catch itself
        // changes is measured.
        int diamonds = g.walletController.GetBalance(Currency.DiamondsId);
        int saves = game.Host.Log!.Lines.Count(l => l.StartsWith("Saving savegame", StringComparison.Ordinal));

        var thief = controller.thief!;
        // The tap needs screen coordinates, so a point 0.6 units above the thief's position is
        // converted through the world camera.
        var at = game.Stage.WorldCamera.WorldToScreenPoint(new Vector2(thief.WorldPosition.X, thief.WorldPosition.Y + 0.6f));
        game.Host.TapAt(at);
        game.Host.RunFor(0.3f);

        int gained = g.walletController.GetBalance(Currency.DiamondsId) - diamonds;
        Assert.InRange(gained, 1, 2);
        Assert.False(thief.isRunning);
        Assert.False(thief.activeSelf);
        Assert.Same(g.hudVC.rewardsVC, g.navigationController.Top);
        Assert.Equal("You captured the thief!", g.hudVC.rewardsVC.descriptionText.text);
        Assert.Equal(1, game.CountEvents("SpecialGuestPressed"));
        Assert.True(game.Host.Log!.Lines.Count(l => l.StartsWith("Saving savegame", StringComparison.Ordinal)) > saves);
    }
}

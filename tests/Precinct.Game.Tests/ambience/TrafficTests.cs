/*
 * Checks the cars and clouds that pass the station: where they stand when play begins, how they
 * look, how fast they go and when they return to their pools. Tests read the two car spawners and
 * the cloud spawner straight from a headless game, or call SpawnCar and SpawnCloud with a distance
 * already covered, then run game time on.
 */
using System.Numerics;
using Precinct.Game.Ambience;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

public class TrafficTests
{
    private static List<Car> CarsOut(CarSpawner spawner) => spawner.Children.OfType<Car>().Where(c => c.activeSelf).ToList();

    [Fact]
    public void Play_begins_with_cars_on_the_street_and_clouds_in_the_sky()
    {
        var game = new TestGame();
        game.Host.Step(2);
        var g = game.Game;

        foreach (var spawner in new[] { g.carSpawnerLeft, g.carSpawnerRight })
        {
            // Multiplying by dir turns both directions into distance covered: a left-going car at
            // X -32 counts as 32.
            var offsets = CarsOut(spawner).Select(c => c.localPosition.X * spawner.dir).OrderBy(x => x).ToList();
            Assert.Equal(3, offsets.Count);
            // The cars start 0, 12 and 32 units along; at 5 units a second, the frames already run
            // add well under one unit.
            Assert.InRange(offsets[0], 0f, 1f);
            Assert.InRange(offsets[1], 12f, 13f);
            Assert.InRange(offsets[2], 32f, 33f);
        }

        Assert.Equal(6, g.cloudSpawner.Children.OfType<Game.Ambience.Cloud>().Count(c => c.activeSelf));
        Assert.All(g.cloudSpawner.Children.OfType<Game.Ambience.Cloud>().Where(c => c.activeSelf), c => Assert.InRange(c.localPosition.Y, 0f, CloudSpawner.MaxHeight));
    }

    [Fact]
    public void A_left_going_car_set_off_32_units_along_is_mirrored_and_wears_its_pictures_shadow()
    {
        var game = new TestGame();
        game.Host.Step();
        var spawner = game.Game.carSpawnerRight;
        Assert.Equal(-1, spawner.dir);

        var car = spawner.SpawnCar(32);

        Assert.Equal(new Vector3(-32f, 0f, 0f), car.localPosition);
        Assert.Equal(new Vector3(-1f, 1f, 1f), car.localScale);
        Assert.Equal(4, car.spriteRenderer.sortingOrder);
        Assert.Equal(car.carSprites[car.pictureIndex], car.spriteRenderer.Sprite);
        // One pictureIndex picks both the sprite and the shadow width, so the two arrays must stay
        // in the same order.
        Assert.Equal(car.shadowSize[car.pictureIndex], car.shadowRenderer.localScale.X);
        Assert.Equal(5, game.Game.carSpawnerLeft.SpawnCar(0).spriteRenderer.sortingOrder);
    }

    [Fact]
    public void Cars_drive_65_units_in_13_s_and_clouds_60_in_30_s_then_go_back_to_their_pools()
    {
        var game = new TestGame();
        game.Host.Step();
        var car = game.Game.carSpawnerLeft.SpawnCar(0);
        var cloud = game.Game.cloudSpawner.SpawnCloud(0);

        // 65 units in 13 s is 5 a second, so 12.9 s puts the car at about 64.5, just before its
        // end.
        game.Host.RunFor(12.9f);
        Assert.True(car.activeSelf);
        Assert.InRange(car.localPosition.X, 64f, 65f);
        game.Host.RunFor(0.2f);
        Assert.False(car.activeSelf);
        Assert.Same(game.Game.carSpawnerLeft.pool, car.parent);

        // The cloud set off with the car and has now flown 12.9 + 0.2 + 16.8 = 29.9 s; at 2 units
        // a second that is about 59.8.
        game.Host.RunFor(16.8f);
        Assert.True(cloud.activeSelf);
        Assert.InRange(cloud.localPosition.X, 59f, 60f);
        game.Host.RunFor(0.2f);
        Assert.False(cloud.activeSelf);
    }

    [Fact]
    public void A_car_fades_in_at_the_spawner_but_one_set_off_along_its_way_is_in_sight_at_once()
    {
        var game = new TestGame();
        game.Host.Step();
        var fresh = game.Game.carSpawnerLeft.SpawnCar(0);
        var along = game.Game.carSpawnerLeft.SpawnCar(12);
        game.Host.Step();

        Assert.True(fresh.spriteRenderer.color.a < 0.2f);
        Assert.Equal(1f, along.spriteRenderer.color.a);
    }

    [Fact]
    public void The_street_and_sky_allocate_nothing_once_running()
    {
        var game = new TestGame();
        // Two seconds of play come first, so start-up allocations stay out of the measurement. The
        // 20 s measured outlast a car's 13 s drive, so returns to the pool are included.
        game.Host.RunFor(2f);
        Assert.Equal(0, AllocationMeter.Least(() => game.Host.RunFor(20f), 2));
    }
}

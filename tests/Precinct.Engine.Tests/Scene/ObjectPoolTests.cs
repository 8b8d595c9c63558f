/*
 * Checks how the object pool hands out, takes back and rejects scene objects. Each test adds pools
 * to the stage's systems with a factory for new instances, moves objects between pool and scene,
 * and then looks at their parent, active state and identity. A pool tells its own objects by the
 * PooledObject component they carry, which names the pool.
 */
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Scene;

public class ObjectPoolTests
{
    [Fact]
    public void GetObject_hands_back_the_most_recently_returned_instance_before_making_new_ones()
    {
        var host = TestHost.Create();
        int made = 0;
        // The counter goes up inside the factory, so it shows exactly when the pool had to make a
        // new instance and not reuse one.
        var pool = host.Stage.Systems.AddChild(new SimpleObjectPool("Pedestrians", () => new SceneObject("Pedestrian " + ++made)));
        var street = host.Stage.WorldRoot.AddChild(new SceneObject("Street"));

        var first = pool.GetObject();
        var second = pool.GetObject();
        // Both are placed in the scene first, so that the parent check below proves that returning
        // an object moves it back under the pool.
        first.SetParent(street);
        second.SetParent(street);

        pool.ReturnObject(first);
        pool.ReturnObject(second);
        Assert.Equal(2, pool.InactiveCount);
        Assert.Same(pool, first.parent);
        Assert.False(first.activeInHierarchy);

        // The last one returned comes out first, so the order is second, then first, and the
        // factory is not called.
        Assert.Same(second, pool.GetObject());
        Assert.Same(first, pool.GetObject());
        Assert.Equal(2, made);

        // Both earlier instances are out again, so the pool is empty and has to make a third.
        var third = pool.GetObject();
        Assert.Equal(3, made);
        Assert.Equal("Pedestrian 3", third.name);
    }

    [Fact]
    public void A_pooled_object_comes_out_detached_and_active_and_names_its_pool()
    {
        var host = TestHost.Create();
        var pool = host.Stage.Systems.AddChild(new SimpleObjectPool("Pins", () => new SceneObject("Pin")));

        var pin = pool.GetObject();
        Assert.Same(pool, pin.GetComponent<PooledObject>()?.pool);
        Assert.Null(pin.parent);
        Assert.True(pin.activeSelf);

        // Returning puts the object under the pool and deactivates it, so the second GetObject has
        // to undo both before handing it out.
        pool.ReturnObject(pin);
        var again = pool.GetObject();
        Assert.Same(pin, again);
        Assert.Null(again.parent);
        Assert.True(again.activeSelf);
        Assert.Equal(0, pool.InactiveCount);
    }

    [Fact]
    public void An_object_returned_to_the_wrong_pool_is_logged_and_destroyed()
    {
        var host = TestHost.Create();
        var cars = host.Stage.Systems.AddChild(new SimpleObjectPool("Cars", () => new SceneObject("Car")));
        var vans = host.Stage.Systems.AddChild(new SimpleObjectPool("Vans", () => new SceneObject("Van")));
        var car = cars.GetObject();
        host.Stage.WorldRoot.AddChild(car);
        // Made without any pool, so it covers the case of no owner at all, next to the car, whose
        // owner is a different pool.
        var stray = host.Stage.WorldRoot.AddChild(new SceneObject("Stray"));

        vans.ReturnObject(car);
        vans.ReturnObject(stray);

        Assert.Equal(
            new[]
            {
                "Warning: Car was returned to a pool it wasn't spawned from! Destroying.",
                "Warning: Stray was returned to a pool it wasn't spawned from! Destroying.",
            },
            host.Log!.Lines);
        Assert.True(car.isDestroyed);
        Assert.True(stray.isDestroyed);
        Assert.Null(car.parent);
        // A rejected object must not be kept, or the pool of vans could later hand out a destroyed
        // car.
        Assert.Equal(0, vans.InactiveCount);
        Assert.Empty(host.Stage.WorldRoot.Children);
    }
}

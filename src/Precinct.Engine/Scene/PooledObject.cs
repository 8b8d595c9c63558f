namespace Precinct.Engine.Scene;

/// <summary>Marks an object made by a pool, naming the pool it must go back to.</summary>
public sealed class PooledObject : Component
{
    public SimpleObjectPool? pool;
}

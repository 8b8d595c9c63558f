using Precinct.Engine.Scene;

namespace Precinct.Engine.World;

/// <summary>A scene object drawn in the world: back to front by sorting layer, then order, then scene order.</summary>
public abstract class WorldDrawable : SceneObject
{
    protected WorldDrawable(string name)
        : base(name)
    {
    }

    public int sortingLayer;

    public int sortingOrder;
}

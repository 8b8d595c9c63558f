namespace Precinct.Engine.Scene;

/// <summary>Data or behaviour attached to a scene object without subclassing it (a collider, a pool mark).</summary>
public abstract class Component
{
    public SceneObject sceneObject { get; internal set; } = null!;
}

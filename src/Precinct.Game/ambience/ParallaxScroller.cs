using Precinct.Engine.Scene;

namespace Precinct.Game.Ambience;

/// <summary>The layered background of a room that shifts with the camera.</summary>
public sealed class ParallaxScroller : SceneObject
{
    public ParallaxScroller()
        : base("ParallaxScroller")
    {
    }

    /// <summary>The room moved to another slot.</summary>
    public void OnRepositioned()
    {
    }
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>The city map as the player sees it: streets, buildings, sea and harbour, the pins and the vehicles.</summary>
public sealed class MapView : SceneObject
{
    public MapView()
        : base("MapView")
    {
    }

    public GameController gameController = null!;
}

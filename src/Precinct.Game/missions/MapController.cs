using Precinct.Engine.Scene;
using Precinct.Game.Content;
using Precinct.Game.Core;

namespace Precinct.Game.Missions;

/// <summary>The city map: its locations, the pins of the missions on them and the vehicles driving out.</summary>
public sealed class MapController : SceneObject
{
    public MapController(MissionContent tables)
        : base("MapController")
    {
        Tables = tables;
    }

    public MissionContent Tables { get; }

    public GameController gameController = null!;
}

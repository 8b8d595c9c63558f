using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>A built room up close: what it does, its staff, its upgrade.</summary>
public sealed class BuildingDetailsVC : ViewController
{
    public BuildingDetailsVC()
        : base("BuildingDetailsVC")
    {
    }

    public GameController gameController = null!;

    public Room? room;

    public void Refresh(GameController controller, Room target)
    {
        gameController = controller;
        room = target;
    }
}

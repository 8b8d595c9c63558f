using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>The list of rooms to build.</summary>
public sealed class BuildVC : ViewController
{
    public BuildVC()
        : base("BuildVC")
    {
    }

    public GameController gameController = null!;
}

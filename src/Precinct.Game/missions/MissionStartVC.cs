using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>A mission up close: its officers, item, strength and cost, and the start or rush button.</summary>
public sealed class MissionStartVC : ViewController
{
    public MissionStartVC()
        : base("MissionStartVC")
    {
    }

    public GameController gameController = null!;

    public Mission? mission;

    public void Setup(Mission target) => mission = target;
}

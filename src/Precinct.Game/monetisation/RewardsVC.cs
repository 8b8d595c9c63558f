using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>What the player got: a mission's outcome, a level-up, or a bundle.</summary>
public sealed class RewardsVC : ViewController
{
    public RewardsVC()
        : base("RewardsVC")
    {
    }

    public GameController gameController = null!;
}

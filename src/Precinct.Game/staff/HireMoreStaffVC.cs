using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>Sells the next officer of the roster for coins or diamonds.</summary>
public sealed class HireMoreStaffVC : ViewController
{
    public HireMoreStaffVC()
        : base("HireMoreStaffVC")
    {
    }

    public GameController gameController = null!;
}

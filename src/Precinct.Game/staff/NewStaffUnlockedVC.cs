using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>Presents a newly hired officer.</summary>
public sealed class NewStaffUnlockedVC : ViewController
{
    public NewStaffUnlockedVC()
        : base("NewStaffUnlockedVC")
    {
    }

    public GameController gameController = null!;

    public Staff? staff;

    public void Setup(Staff member) => staff = member;
}

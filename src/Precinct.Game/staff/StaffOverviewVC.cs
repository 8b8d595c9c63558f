using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Staff;

/// <summary>The staff list: the roster, or the officers to pick for a room slot or a mission slot.</summary>
public sealed class StaffOverviewVC : ViewController
{
    public enum Mode
    {
        StaffOverviewList = 0,
        SelectStaffForRoom = 1,
        SelectStaffForMission = 2,
    }

    public StaffOverviewVC()
        : base("StaffOverviewVC")
    {
    }

    public GameController gameController = null!;

    public Mode mode;

    public Room? room;

    public int staffIdx;
}

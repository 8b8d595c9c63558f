namespace Precinct.Game.Staff;

/// <summary>One entry of the staff list: the officer, and the skills the list highlights for them.</summary>
public sealed class StaffVCListItem
{
    public StaffVCListItem(Staff staff, IReadOnlyList<int> importantStatIds)
    {
        this.staff = staff;
        this.importantStatIds = new List<int>(importantStatIds);
    }

    public Staff staff;

    public List<int> importantStatIds;
}

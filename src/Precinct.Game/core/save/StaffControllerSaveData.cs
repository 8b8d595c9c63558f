namespace Precinct.Game.Core.Save;

/// <summary>Every roster member, hired or not.</summary>
public sealed class StaffControllerSaveData
{
    public List<StaffSaveData>? staffs;
}

namespace Precinct.Game.Core.Save;

/// <summary>When the special guest last came by.</summary>
public sealed class PedestrianControllerSaveData
{
    public long lastSpecialGuestAppearTime;
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Ambience;

/// <summary>The people passing the station; it remembers when the special guest last came by.</summary>
public sealed class PedestrianController : SceneObject
{
    public PedestrianController()
        : base("PedestrianController")
    {
    }

    public GameController gameController = null!;
    public long lastSpecialGuestAppearTime;

    public PedestrianControllerSaveData GetSaveData() => new() { lastSpecialGuestAppearTime = lastSpecialGuestAppearTime };

    public void LoadSaveGame(PedestrianControllerSaveData? data) =>
        lastSpecialGuestAppearTime = data?.lastSpecialGuestAppearTime ?? TimeUtil.GetUnixTime();
}

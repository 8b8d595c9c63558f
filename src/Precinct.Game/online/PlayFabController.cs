using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.Online;

/// <summary>The player's cloud account. It holds the latest save text, which its auto-save uploads.</summary>
public sealed class PlayFabController : SceneObject
{
    public PlayFabController()
        : base("PlayFabController")
    {
    }

    public GameController gameController = null!;

    /// <summary>The JSON text of the most recent save, waiting for the next upload.</summary>
    public string? latestSaveGame;
}

using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Monetisation;

/// <summary>Rewarded videos and interstitials; it remembers when the shops last gave a video.</summary>
public sealed class AdController : SceneObject
{
    public AdController()
        : base("AdController")
    {
    }

    public GameController gameController = null!;
    public long lastShopRewardedVideoAdShown;
    public long lastEnergyShopRewardedVideoAdShown;

    /// <summary>A rewarded video is loaded and can be shown now. No ad network is wired yet, so never.</summary>
    public bool IsRewardedVideoLoaded => false;

    public AdControllerSaveData GetSaveData() => new()
    {
        lastShopRewardedVideoAdShown = lastShopRewardedVideoAdShown,
        lastEnergyShopRewardedVideoAdShown = lastEnergyShopRewardedVideoAdShown,
    };

    public void LoadSaveGame(AdControllerSaveData? data)
    {
        if (data is null)
        {
            return;
        }

        // A cooldown stamped by a clock since set back starts from now, not from the future.
        long now = TimeUtil.GetUnixTime();
        lastShopRewardedVideoAdShown = SaneTime.LastUsed(data.lastShopRewardedVideoAdShown, now);
        lastEnergyShopRewardedVideoAdShown = SaneTime.LastUsed(data.lastEnergyShopRewardedVideoAdShown, now);
    }
}

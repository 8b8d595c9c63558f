namespace Precinct.Game.Core.Save;

/// <summary>When the shops last showed a video.</summary>
public sealed class AdControllerSaveData
{
    public long lastShopRewardedVideoAdShown;

    public long lastEnergyShopRewardedVideoAdShown;
}

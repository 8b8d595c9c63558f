namespace Precinct.Game.Monetisation;

/// <summary>The two timed offers as the content sets them: their store products and what the level-up offer grants.</summary>
public sealed class PromotionContent
{
    /// <summary>The level-up offer's store product; left empty, neither offer is sold.</summary>
    public string levelUpPromotionSkuId = "";

    public string fastForwardSkuId = "";

    /// <summary>The badge on the level-up offer saying how much more it gives than the shop.</summary>
    public string extraValueText = "";

    /// <summary>What the level-up offer grants; its first three entries are shown on the offer.</summary>
    public Bundle levelUpReward = new();
}

using Precinct.Game.Monetisation;

namespace Precinct.Game.Content;

/// <summary>The offers of the three shops, each list in display order.</summary>
public sealed class ShopContent
{
    public List<Bundle> gems = new();
    public List<Bundle> energy = new();
    public List<Bundle> money = new();
}

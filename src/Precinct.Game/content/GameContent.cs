using Precinct.Engine.Assets;
using Precinct.Game.Economy;

namespace Precinct.Game.Content;

/// <summary>Everything the game reads from its content folder, checked and ready for the controllers.</summary>
public sealed class GameContent
{
    public GameContent(AssetCatalog art, IReadOnlyList<Currency> currencies)
    {
        Art = art;
        Currencies = currencies;
    }

    public AssetCatalog Art { get; }

    /// <summary>Currency templates in file order.</summary>
    public IReadOnlyList<Currency> Currencies { get; }
}

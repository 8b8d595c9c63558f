/*
 * Wraps the list of currency records, which is null until assigned.
 */
namespace Precinct.Game.Core.Save;

/// <summary>The balances.</summary>
public sealed class WalletControllerSaveData
{
    public List<CurrencySaveData>? currencies;
}

namespace Precinct.Game.Monetisation;

/// <summary>
/// One entry of goods already paid elsewhere (a wheel prize, a shop pack, a captured thief), as the
/// rewards screen shows it: a currency (<see cref="CurrencyType"/>) or an item (<see cref="ItemType"/>), its id and amount.
/// </summary>
public readonly record struct RewardLine(int objectType, int objectId, int objectAmount)
{
    public const int CurrencyType = 0;
    public const int StaffType = 1;
    public const int ItemType = 2;
}

namespace Precinct.Game.Station;

/// <summary>
/// What a producing room paid into the wallet in one go: <paramref name="amount"/> of the currency
/// for the whole periods since <paramref name="periodStart"/>, each <paramref name="periodSeconds"/>
/// long; <paramref name="made"/> is what those periods made before the room's storage (or the
/// wallet's maximum) held the rest back.
/// </summary>
public readonly record struct RoomProduction(Room room, int currencyId, long amount, long made, long periodStart, long periodSeconds)
{
    /// <summary>Whether the storage filled up and some of what the periods made was lost.</summary>
    public bool Capped => made > amount;
}

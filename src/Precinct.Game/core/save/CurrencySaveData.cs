namespace Precinct.Game.Core.Save;

/// <summary>One currency's balance and regeneration clock.</summary>
public sealed class CurrencySaveData
{
    public int id;

    public int balance;

    public int maxBalance;

    public long regenStartTime;
}

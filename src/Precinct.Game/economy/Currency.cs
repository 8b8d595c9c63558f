namespace Precinct.Game.Economy;

/// <summary>One of the three currencies: a content template, or the live copy the wallet keeps.</summary>
public sealed class Currency
{
    public const int CoinsId = 0;
    public const int DiamondsId = 1;
    public const int EnergyId = 2;

    public Currency()
    {
    }

    /// <summary>The live copy of a template: a new game's balance, regeneration starting now.</summary>
    public Currency(Currency template, long now)
    {
        id = template.id;
        name = template.name;
        initialValue = template.initialValue;
        icon = template.icon;
        maxBalance = template.maxBalance;
        balance = template.initialValue;
        regenStartTime = now;
    }

    public int id;

    public string name = "";

    public int initialValue;

    /// <summary>Picture id of the icon shown beside amounts.</summary>
    public string icon = "";

    public int maxBalance;

    public bool dynamicMaxBalance;

    public int regenDuration;

    public int balance;

    public long regenStartTime;
}

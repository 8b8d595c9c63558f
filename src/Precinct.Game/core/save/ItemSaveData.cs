namespace Precinct.Game.Core.Save;

/// <summary>One item kind's count.</summary>
public sealed class ItemSaveData
{
    public int id;

    public int amount;
}

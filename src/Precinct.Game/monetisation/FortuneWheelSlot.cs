namespace Precinct.Game.Monetisation;

/// <summary>What a wheel slot holds: an amount of a currency or of an item.</summary>
public enum FortuneWheelObjectType
{
    CURRENCY = 0,
    ITEM = 1,
}

/// <summary>One of the wheel's eight slots, as wheel.json gives it: a currency or item id and an amount.</summary>
public sealed class FortuneWheelSlot
{
    public FortuneWheelObjectType type;
    public int id;
    public int amount;
}

/// <summary>The wheel's table: its eight slots in the order of their angles and the number of lights on its rim.</summary>
public sealed class WheelContent
{
    public int lights;
    public List<FortuneWheelSlot> slots = new();
}

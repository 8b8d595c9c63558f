namespace Precinct.Game.Platform;

/// <summary>
/// The one parameter an analytics event may carry: its name, the kind of its value and the
/// value. Int, long and bool values share <see cref="IntegerValue"/> (a bool as 1 or 0).
/// </summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? textValue, long integerValue, double doubleValue)
    {
        Name = name;
        Kind = kind;
        TextValue = textValue;
        IntegerValue = integerValue;
        DoubleValue = doubleValue;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value of a Text parameter; null for every other kind.</summary>
    public string? TextValue { get; }

    /// <summary>The value of an Int, Long or Bool parameter.</summary>
    public long IntegerValue { get; }

    /// <summary>The value of a Double parameter.</summary>
    public double DoubleValue { get; }

    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value, 0, 0d);

    public static AnalyticsParameter NullText(string name) => new(name, AnalyticsParameterKind.NullText, null, 0, 0d);

    public static AnalyticsParameter Int(string name, int value) => new(name, AnalyticsParameterKind.Int, null, value, 0d);

    public static AnalyticsParameter Long(string name, long value) => new(name, AnalyticsParameterKind.Long, null, value, 0d);

    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    public static AnalyticsParameter Bool(string name, bool value) => new(name, AnalyticsParameterKind.Bool, null, value ? 1 : 0, 0d);
}

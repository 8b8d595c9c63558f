namespace Precinct.Game.Platform;

/// <summary>The type an analytics parameter's value has, which decides how a service records it.</summary>
public enum AnalyticsParameterKind
{
    Text,
    Int,
    Long,
    Double,
    Bool,

    /// <summary>A named parameter that carries no value at all (as opposed to an empty text).</summary>
    NullText,
}

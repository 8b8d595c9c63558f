namespace Precinct.Engine.Animation;

/// <summary>A key of a curve: a value at a time, with the slopes on its two sides.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = float.NaN, float outTangent = float.NaN);

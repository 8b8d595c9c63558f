using System.Numerics;

namespace Precinct.Engine.Input;

/// <summary>One finger on the screen this frame.</summary>
public readonly record struct TouchPoint(int fingerId, Vector2 position);

using System.Numerics;
using Precinct.Engine.Scene;

namespace Precinct.Engine.World;

/// <summary>A box in the object's local space that world ray casts hit.</summary>
public sealed class BoxCollider2D : Component
{
    public BoxCollider2D(Vector2 size, Vector2 offset = default)
    {
        this.size = size;
        this.offset = offset;
    }

    public Vector2 size;

    public Vector2 offset;

    public bool enabled = true;

    public bool ContainsLocal(Vector2 p) =>
        MathF.Abs(p.X - offset.X) <= size.X * 0.5f && MathF.Abs(p.Y - offset.Y) <= size.Y * 0.5f;
}

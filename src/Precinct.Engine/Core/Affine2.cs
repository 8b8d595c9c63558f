/*
 * Maps 2D points through a linear part and an offset, and composes, measures and undoes such maps.
 * Transforming by a product gives the result of transforming by its first map and then its second,
 * so argument order matters. Values are immutable; operations return new ones.
 */
using System.Numerics;

namespace Precinct.Engine.Core;

/// <summary>A 2D affine transform (rotation, scale, translation) as a 2x3 matrix; points are row vectors.</summary>
public readonly struct Affine2
{
    /// <summary>
    /// (m11, m12) is where the x axis lands and (m21, m22) where the y axis lands; tx and ty are
    /// added last.
    /// </summary>
    public readonly float m11, m12, m21, m22, tx, ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        this.m11 = m11;
        this.m12 = m12;
        this.m21 = m21;
        this.m22 = m22;
        this.tx = tx;
        this.ty = ty;
    }

    /// <summary>
    /// The struct's default value is all zeros and sends every point to the origin, so a neutral
    /// start has to come from here.
    /// </summary>
    public static readonly Affine2 Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>Scale, then rotate (degrees, counter-clockwise), then translate.</summary>
    public static Affine2 FromTrs(Vector2 translation, float rotationDegrees, Vector2 scale)
    {
        if (rotationDegrees == 0f)
        {
            return new Affine2(scale.X, 0f, 0f, scale.Y, translation.X, translation.Y);
        }

        float rad = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Affine2(c * scale.X, s * scale.X, -s * scale.Y, c * scale.Y, translation.X, translation.Y);
    }

    public static Affine2 Translation(float x, float y) => new(1f, 0f, 0f, 1f, x, y);

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Affine2 Multiply(in Affine2 first, in Affine2 then) => new(
        first.m11 * then.m11 + first.m12 * then.m21,
        first.m11 * then.m12 + first.m12 * then.m22,
        first.m21 * then.m11 + first.m22 * then.m21,
        first.m21 * then.m12 + first.m22 * then.m22,
        first.tx * then.m11 + first.ty * then.m21 + then.tx,
        first.tx * then.m12 + first.ty * then.m22 + then.ty);

    public Vector2 Transform(Vector2 p) => new(p.X * m11 + p.Y * m21 + tx, p.X * m12 + p.Y * m22 + ty);

    public Vector2 Transform(float x, float y) => new(x * m11 + y * m21 + tx, x * m12 + y * m22 + ty);

    public float Determinant => m11 * m22 - m12 * m21;

    /// <summary>The length of the transformed x axis: the uniform scale of a transform without shear.</summary>
    public float ScaleX => MathF.Sqrt(m11 * m11 + m12 * m12);

    /// <summary>
    /// Being a length, it stays positive for a mirrored axis; a negative Determinant reveals the
    /// mirroring.
    /// </summary>
    public float ScaleY => MathF.Sqrt(m21 * m21 + m22 * m22);

    /// <summary>Rotation of the x axis in degrees.</summary>
    public float RotationDegrees => MathF.Atan2(m12, m11) * (180f / MathF.PI);

    public bool TryInvert(out Affine2 inverse)
    {
        float det = Determinant;
        // A map this close to flat has no usable inverse, as 1 / det would explode: a uniform
        // scale of 1e-7 gives 1e-14 and is refused.
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = Identity;
            return false;
        }

        float inv = 1f / det;
        float i11 = m22 * inv, i12 = -m12 * inv, i21 = -m21 * inv, i22 = m11 * inv;
        // Undoing the offset comes before undoing the linear part, so the old translation is run
        // through the inverse and negated.
        inverse = new Affine2(i11, i12, i21, i22, -(tx * i11 + ty * i21), -(tx * i12 + ty * i22));
        return true;
    }
}

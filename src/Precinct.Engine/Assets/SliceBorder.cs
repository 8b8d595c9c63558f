namespace Precinct.Engine.Assets;

/// <summary>Nine-slice borders in pixels of the picture: left, top, right, bottom.</summary>
public readonly record struct SliceBorder(float left, float top, float right, float bottom)
{
    public bool IsEmpty => left == 0f && top == 0f && right == 0f && bottom == 0f;
}

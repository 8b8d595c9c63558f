namespace Precinct.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad (a triangle when two corners coincide) of one picture.</summary>
    Quad,

    /// <summary>A label's laid-out text.</summary>
    Text,

    /// <summary>From here on, draw only inside <see cref="DrawItem.clip"/>.</summary>
    PushClip,

    /// <summary>Back to the clip before the matching push.</summary>
    PopClip,
}

namespace Precinct.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size.</summary>
    Sliced,

    /// <summary>Swept clockwise from the top by the fill amount (rings).</summary>
    Radial,

    /// <summary>Cut from the left by the fill amount (bars).</summary>
    Horizontal,
}

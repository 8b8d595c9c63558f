namespace Precinct.Engine.Assets;

/// <summary>What the engine knows of one picture: its id, native size in pixels and the borders that must not stretch.</summary>
public sealed class SpriteInfo
{
    public SpriteInfo(int index, string id, int width, int height, SliceBorder slice)
    {
        Index = index;
        Id = id;
        Width = width;
        Height = height;
        Slice = slice;
    }

    /// <summary>Position in the catalog; the renderer keys its atlas regions by it.</summary>
    public int Index { get; }

    public string Id { get; }

    public int Width { get; }

    public int Height { get; }

    public SliceBorder Slice { get; }

    public bool IsSliced => !Slice.IsEmpty;
}

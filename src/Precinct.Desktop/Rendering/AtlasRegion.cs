namespace Precinct.Desktop.Rendering;

/// <summary>Where a picture lies on the atlas: its page and its rectangle in texture coordinates.</summary>
public readonly record struct AtlasRegion(int page, float u, float v, float width, float height);

namespace Precinct.Engine.Assets;

/// <summary>Every picture of the game by id, with native sizes, so that layout works without a window.</summary>
public sealed class AssetCatalog
{
    /// <summary>World art is drawn at this many pixels per world unit.</summary>
    public const float WorldPixelsPerUnit = 100f;

    private readonly List<SpriteInfo> sprites = new();
    private readonly Dictionary<string, SpriteInfo> byId = new(StringComparer.Ordinal);

    public IReadOnlyList<SpriteInfo> Sprites => sprites;

    public SpriteInfo Add(string id, int width, int height, SliceBorder slice = default)
    {
        if (byId.ContainsKey(id))
        {
            throw new ArgumentException("The picture '" + id + "' is already in the catalog.", nameof(id));
        }

        var info = new SpriteInfo(sprites.Count, id, width, height, slice);
        sprites.Add(info);
        byId.Add(id, info);
        return info;
    }

    public bool Contains(string id) => byId.ContainsKey(id);

    public SpriteInfo? Find(string? id) => id is not null && byId.TryGetValue(id, out var info) ? info : null;
}

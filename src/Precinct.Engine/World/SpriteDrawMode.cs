namespace Precinct.Engine.World;

public enum SpriteDrawMode
{
    /// <summary>The picture at its own size (times the object's scale).</summary>
    Simple,

    /// <summary>Nine slices stretched to <see cref="WorldSprite.size"/>; corners keep their size.</summary>
    Sliced,

    /// <summary>The picture repeated across <see cref="WorldSprite.size"/> horizontally, stretched vertically.</summary>
    TiledHorizontally,
}

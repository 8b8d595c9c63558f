using Precinct.Engine.Core;

namespace Precinct.Game.Ambience;

/// <summary>
/// The pictures and tints a room's scroller builds its side walls, ceiling and floor from. Rooms
/// of the same look share one container.
/// </summary>
public sealed class ParallaxAssetsContainer
{
    public string ceilingSprite = "parallax/ceiling";

    /// <summary>The left ceiling corner; the right one is the same picture mirrored.</summary>
    public string ceilingLeftCornerSprite = "parallax/ceiling_corner";

    /// <summary>The left side wall; the right one is the same picture mirrored.</summary>
    public string leftWallSprite = "parallax/wall";

    /// <summary>Vertical position of both side walls in the room.</summary>
    public float wallOffset;

    public string floorSprite = "parallax/floor";

    /// <summary>The left floor corner; the right one is the same picture mirrored.</summary>
    public string floorLeftCornerSprite = "parallax/floor_corner";

    public string doorSprite = "parallax/door";

    public string windowSprite = "parallax/window";

    public Rgba ceilingTintColor = Rgba.White;

    public Rgba floorTintColor = Rgba.White;

    public Rgba wallTintColor = Rgba.White;

    /// <summary>The station's rooms: plaster walls and ceiling, a worn stone floor.</summary>
    public static readonly ParallaxAssetsContainer Station = new()
    {
        ceilingTintColor = Rgba.FromRgb(0xF4F1EA),
        floorTintColor = Rgba.FromRgb(0xD9D2C6),
        wallTintColor = Rgba.FromRgb(0xEDE7DC),
    };
}

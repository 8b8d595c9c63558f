using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Precinct.Desktop.Rendering;

namespace Precinct.Desktop.Tests.Rendering;

/// <summary>
/// The replay baseline draws each of the game's quads as one SpriteBatch sprite: the sprite must
/// put the same texels on the same corners, however the quad is scaled, turned or mirrored.
/// </summary>
public class FrameDumpTests
{
    private const int TextureSize = 256;

    /// <summary>Corners top left, top right, bottom left, and the texture coordinates at each.</summary>
    public static TheoryData<string, Vector2[], Vector2[]> Quads => new()
    {
        { "as it is", new[] { new Vector2(10, 20), new Vector2(74, 20), new Vector2(10, 52) }, Uvs(0.25f, 0.5f, 0.5f, 0.625f) },
        { "stretched", new[] { new Vector2(-30, 5), new Vector2(170, 5), new Vector2(-30, 15) }, Uvs(0f, 0f, 0.25f, 0.25f) },
        { "turned a quarter", new[] { new Vector2(100, 100), new Vector2(100, 164), new Vector2(68, 100) }, Uvs(0.25f, 0.5f, 0.5f, 0.625f) },
        { "turned a little", new[] { new Vector2(0, 0), new Vector2(60, 20), new Vector2(-10, 30) }, Uvs(0f, 0f, 0.25f, 0.125f) },
        { "mirrored left to right", new[] { new Vector2(74, 20), new Vector2(10, 20), new Vector2(74, 52) }, Uvs(0.25f, 0.5f, 0.5f, 0.625f) },
        { "mirrored top to bottom", new[] { new Vector2(10, 52), new Vector2(74, 52), new Vector2(10, 20) }, Uvs(0.25f, 0.5f, 0.5f, 0.625f) },
        { "texture read right to left", new[] { new Vector2(10, 20), new Vector2(74, 20), new Vector2(10, 52) }, Uvs(0.5f, 0.5f, 0.25f, 0.625f) },
        { "texture read bottom to top", new[] { new Vector2(10, 20), new Vector2(74, 20), new Vector2(10, 52) }, Uvs(0.25f, 0.625f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_becomes_a_sprite_with_the_same_texels_on_the_same_corners(string what, Vector2[] corners, Vector2[] uvs)
    {
        var (source, position, scale, rotation, effects) = FrameDump.ToSprite(corners[0], corners[1], corners[2], uvs[0], uvs[1], uvs[2], TextureSize, TextureSize);

        for (int i = 0; i < 3; i++)
        {
            var drawn = WhereSpriteBatchDraws(uvs[i] * TextureSize, source, position, scale, rotation, effects);
            Assert.True(Vector2.Distance(corners[i], drawn) < 0.01f, what + ": corner " + i + " drawn at " + drawn + ", not " + corners[i]);
        }
    }

    /// <summary>Texture coordinates at the top left, top right and bottom left of a quad reading (u0, v0) to (u1, v1).</summary>
    private static Vector2[] Uvs(float u0, float v0, float u1, float v1) => new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1) };

    /// <summary>Where SpriteBatch.Draw (origin at the top left) puts a point of the texture, in texels.</summary>
    private static Vector2 WhereSpriteBatchDraws(Vector2 texel, Rectangle source, Vector2 position, Vector2 scale, float rotation, SpriteEffects effects)
    {
        float x = texel.X - source.X, y = texel.Y - source.Y;
        if (effects.HasFlag(SpriteEffects.FlipHorizontally))
        {
            x = source.Width - x;
        }

        if (effects.HasFlag(SpriteEffects.FlipVertically))
        {
            y = source.Height - y;
        }

        var local = new Vector2(x * scale.X, y * scale.Y);
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        return position + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }
}

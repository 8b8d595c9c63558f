using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrameReplay;

/// <summary>One sprite draw of a dumped frame, as SpriteBatch.Draw takes it.</summary>
public readonly record struct SpriteDraw(int Texture, Rectangle Source, Vector2 Position, Vector2 Scale, float Rotation, SpriteEffects Effects, Color Color);

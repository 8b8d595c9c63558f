using System.Numerics;
using Precinct.Engine.Core;

namespace Precinct.Engine.Camera;

/// <summary>An orthographic camera: a centre in the world and half the visible height in world units.</summary>
public sealed class Camera2D
{
    public Vector2 position;

    public float orthographicSize = 10f;

    public Vector2 ScreenSize { get; private set; } = new(1334f, 750f);

    public void SetScreenSize(Vector2 pixels) => ScreenSize = new Vector2(MathF.Max(1f, pixels.X), MathF.Max(1f, pixels.Y));

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * orthographicSize);

    public float HalfWidth => orthographicSize * ScreenSize.X / ScreenSize.Y;

    public Affine2 WorldToScreen
    {
        get
        {
            float k = PixelsPerUnit;
            return new Affine2(k, 0f, 0f, -k, ScreenSize.X * 0.5f - position.X * k, ScreenSize.Y * 0.5f + position.Y * k);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToScreen.Transform(world);

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float k = PixelsPerUnit;
        return new Vector2(position.X + (screen.X - ScreenSize.X * 0.5f) / k, position.Y - (screen.Y - ScreenSize.Y * 0.5f) / k);
    }

    /// <summary>The visible part of the world.</summary>
    public RectF ViewRect => new(position.X - HalfWidth, position.Y - orthographicSize, HalfWidth * 2f, orthographicSize * 2f);
}

using System.Numerics;

namespace Precinct.Engine.Input;

/// <summary>
/// What the player did this frame, in screen pixels (origin top left). The host fills it before
/// each frame; edges (pressed, released, back, wheel) last one frame.
/// </summary>
public sealed class InputState
{
    private readonly List<TouchPoint> touches = new();

    public bool pointerDown { get; private set; }

    public bool pointerPressed { get; private set; }

    public bool pointerReleased { get; private set; }

    public Vector2 pointerPosition { get; private set; }

    /// <summary>Where the pointer went down the last time.</summary>
    public Vector2 pressPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 pointerDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float wheelDelta { get; private set; }

    public bool backPressed { get; private set; }

    public IReadOnlyList<TouchPoint> Touches => touches;

    public int touchCount => touches.Count;

    /// <summary>Starts a frame: the primary pointer is at <paramref name="position"/> and is held down or not.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        pointerDelta = position - pointerPosition;
        pointerPosition = position;
        pointerPressed = down && !pointerDown;
        pointerReleased = !down && pointerDown;
        if (pointerPressed)
        {
            pressPosition = position;
            pointerDelta = Vector2.Zero;
        }

        pointerDown = down;
    }

    public void SetWheel(float notches) => wheelDelta = notches;

    public void SetBack(bool pressed) => backPressed = pressed;

    public void SetTouches(ReadOnlySpan<TouchPoint> current)
    {
        touches.Clear();
        foreach (var t in current)
        {
            touches.Add(t);
        }
    }

    /// <summary>Clears this frame's edges so a frame without new input sees none.</summary>
    public void EndFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        pointerDelta = Vector2.Zero;
        wheelDelta = 0f;
        backPressed = false;
    }
}

using System.Numerics;

namespace Precinct.Engine.Input;

/// <summary>
/// What the player did this frame, in screen pixels (origin top left). The host fills it before
/// each frame; edges (pressed, released, keys, back, wheel) last one frame.
/// </summary>
public sealed class InputState
{
    private readonly List<TouchPoint> touches = new();
    private Key[] keysPressed = new Key[8];
    private int keysPressedCount;
    private readonly bool[] keysHeld = new bool[(int)Key.Slash + 1];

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

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>The keys that went down this frame, each once, in the order they were pressed.</summary>
    public ReadOnlySpan<Key> KeysPressed => keysPressed.AsSpan(0, keysPressedCount);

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

    /// <summary>
    /// A key went down during this frame. Only the press counts: a key pressed and let go before the
    /// frame runs is still seen, and a key pressed twice in one frame counts once.
    /// </summary>
    public void PressKey(Key key)
    {
        if (key == Key.None || WasPressed(key))
        {
            return;
        }

        if (keysPressedCount == keysPressed.Length)
        {
            Array.Resize(ref keysPressed, keysPressed.Length * 2);
        }

        keysPressed[keysPressedCount++] = key;
        if (key == Key.Escape)
        {
            backPressed = true;
        }
    }

    /// <summary>Whether a key is held down now (for what goes on while it is held, as panning with the arrows).</summary>
    public bool IsHeld(Key key) => (uint)key < (uint)keysHeld.Length && keysHeld[(int)key];

    /// <summary>The host reports a key held down or let go; it stays so until reported otherwise.</summary>
    public void SetHeld(Key key, bool held)
    {
        if (key != Key.None && (uint)key < (uint)keysHeld.Length)
        {
            keysHeld[(int)key] = held;
        }
    }

    /// <summary>The window lost the keyboard: no key counts as held any more.</summary>
    public void LetGoAllKeys() => Array.Clear(keysHeld);

    public bool WasPressed(Key key)
    {
        for (int i = 0; i < keysPressedCount; i++)
        {
            if (keysPressed[i] == key)
            {
                return true;
            }
        }

        return false;
    }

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
        keysPressedCount = 0;
    }
}

using Microsoft.Xna.Framework.Input;
using Precinct.Engine.Input;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The window's key presses, kept until a frame takes them. Polling the keyboard once a frame
/// misses a tap that goes down and up between two frames; the window's key events keep every
/// press. A key held down repeats its press event, and only the first counts until it is let go.
/// </summary>
public sealed class KeyPresses
{
    private const int Capacity = 32;

    private readonly Key[] queue = new Key[Capacity];
    private readonly bool[] held = new bool[256];
    private readonly bool[] heldKeys = new bool[(int)Key.Slash + 1];
    private int head;
    private int count;

    /// <summary>Presses not yet handed to a frame.</summary>
    public int Waiting => count;

    public void OnKeyDown(Keys key)
    {
        int code = (int)key;
        if (code is >= 0 and < 256)
        {
            if (held[code])
            {
                return;
            }

            held[code] = true;
        }

        var mapped = Map(key);
        heldKeys[(int)mapped] = mapped != Key.None;
        if (mapped == Key.None || count == Capacity)
        {
            return;
        }

        queue[(head + count) % Capacity] = mapped;
        count++;
    }

    public void OnKeyUp(Keys key)
    {
        int code = (int)key;
        if (code is >= 0 and < 256)
        {
            held[code] = false;
        }

        heldKeys[(int)Map(key)] = false;
    }

    /// <summary>The window lost the keyboard: the keys let go elsewhere never report it.</summary>
    public void LetGoAll()
    {
        Array.Clear(held);
        Array.Clear(heldKeys);
    }

    /// <summary>
    /// Hands the waiting presses to this frame in order. A second press of a key this frame already
    /// has waits for the next frame, so a quick double tap counts twice.
    /// </summary>
    public void DeliverTo(InputState input)
    {
        // Which keys are held goes over whole (the arrows pan while held).
        for (int k = 1; k < heldKeys.Length; k++)
        {
            input.SetHeld((Key)k, heldKeys[k]);
        }

        while (count > 0 && !input.WasPressed(queue[head]))
        {
            input.PressKey(queue[head]);
            head = (head + 1) % Capacity;
            count--;
        }
    }

    /// <summary>The engine's key for a window key; <see cref="Key.None"/> for keys the game has no use for.</summary>
    public static Key Map(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Space => Key.Space,
        Keys.Tab => Key.Tab,
        Keys.Back => Key.Backspace,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.OemPlus or Keys.Add => Key.Plus,
        Keys.OemMinus or Keys.Subtract => Key.Minus,
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.D0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        Keys.OemQuestion or Keys.Divide => Key.Slash,
        _ => Key.None,
    };
}

/*
 * Checks how KeyPresses turns the window's key events into what an InputState shows in each frame.
 * OnKeyDown and OnKeyUp take the events, DeliverTo passes them to the InputState, and EndFrame
 * closes the frame so that a press is not seen twice. The Frames helper repeats that cycle until
 * nothing waits and turns each frame into text for the tap tests, while held keys and the key
 * mapping are checked directly.
 */
using Microsoft.Xna.Framework.Input;
using Precinct.Desktop.Platform;
using Precinct.Engine.Input;
using EngineKey = Precinct.Engine.Input.Key;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>The window's key events between two frames, as the frames receive them.</summary>
public class KeyPressesTests
{
    /// <summary>Runs the window's events, then hands the presses to frames until none wait; what each frame got.</summary>
    private static List<string> Frames(KeyPresses presses, params (Keys key, bool down)[] events)
    {
        foreach (var (key, down) in events)
        {
            if (down)
            {
                presses.OnKeyDown(key);
            }
            else
            {
                presses.OnKeyUp(key);
            }
        }

        var input = new InputState();
        var frames = new List<string>();
        // Runs at least once, so events that leave no press still give one frame, the empty string
        // in the last row of Taps.
        do
        {
            presses.DeliverTo(input);
            // Has to be read before EndFrame, which clears the frame's presses.
            frames.Add(string.Join(" ", input.KeysPressed.ToArray()) + (input.backPressed ? " (back)" : ""));
            input.EndFrame();
        }
        while (presses.Waiting > 0);
        return frames;
    }

    private static (Keys, bool) Down(Keys key) => (key, true);

    private static (Keys, bool) Up(Keys key) => (key, false);

    /// <summary>
    /// In the row B, S, B the first frame already has a press of B, so the second one waits: the
    /// frames read "B S" and then "B".
    /// </summary>
    public static TheoryData<(Keys, bool)[], string[]> Taps => new()
    {
        // A tap whose press and release both fall between two frames.
        { new[] { Down(Keys.Escape), Up(Keys.Escape) }, new[] { "Escape (back)" } },
        // Held down: the window repeats the press, the game hears one.
        { new[] { Down(Keys.Escape), Down(Keys.Escape), Down(Keys.Escape) }, new[] { "Escape (back)" } },
        // Two quick taps before one frame: one now, one on the next frame.
        { new[] { Down(Keys.Escape), Up(Keys.Escape), Down(Keys.Escape), Up(Keys.Escape) }, new[] { "Escape (back)", "Escape (back)" } },
        { new[] { Down(Keys.B), Up(Keys.B), Down(Keys.S), Down(Keys.B) }, new[] { "B S", "B" } },
        // Keys the game has no use for are not passed on.
        { new[] { Down(Keys.LeftShift), Down(Keys.CapsLock), Up(Keys.LeftShift) }, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Every_tap_reaches_a_frame_once_however_quick((Keys, bool)[] events, string[] frames)
    {
        Assert.Equal(frames, Frames(new KeyPresses(), events));
    }

    [Fact]
    public void A_key_let_go_while_the_window_had_lost_the_keyboard_counts_again_when_pressed()
    {
        var presses = new KeyPresses();
        Assert.Equal(new[] { "Escape (back)" }, Frames(presses, Down(Keys.Escape)));
        // Both calls share one KeyPresses and no key-up comes between them. Without LetGoAll the
        // second key-down would pass for a repeat of a held key and the frame would be empty.
        presses.LetGoAll();
        Assert.Equal(new[] { "Escape (back)" }, Frames(presses, Down(Keys.Escape)));
    }

    /// <summary>
    /// Several window keys may share one engine key, as the number pad's 7 does with D7; a key the
    /// game has no use for maps to None.
    /// </summary>
    public static TheoryData<Keys, EngineKey> Mapping => new()
    {
        { Keys.Escape, EngineKey.Escape },
        { Keys.Enter, EngineKey.Enter },
        { Keys.F1, EngineKey.F1 },
        { Keys.F11, EngineKey.F11 },
        { Keys.A, EngineKey.A },
        { Keys.M, EngineKey.M },
        { Keys.Z, EngineKey.Z },
        { Keys.D0, EngineKey.D0 },
        { Keys.NumPad7, EngineKey.D7 },
        { Keys.OemPlus, EngineKey.Plus },
        { Keys.Add, EngineKey.Plus },
        { Keys.OemMinus, EngineKey.Minus },
        { Keys.Subtract, EngineKey.Minus },
        { Keys.Left, EngineKey.Left },
        { Keys.Down, EngineKey.Down },
        { Keys.LeftShift, EngineKey.None },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Window_keys_map_to_the_engines_keys(Keys key, EngineKey expected) => Assert.Equal(expected, KeyPresses.Map(key));

    [Fact]
    public void Held_arrows_reach_the_frames_until_let_go_and_the_question_mark_key_is_the_slash()
    {
        var presses = new KeyPresses();
        var input = new InputState();
        presses.OnKeyDown(Keys.Right);
        presses.OnKeyDown(Keys.Right); // the desktop's key repeat
        presses.DeliverTo(input);
        Assert.True(input.IsHeld(EngineKey.Right));
        Assert.True(input.WasPressed(EngineKey.Right));
        // Ends the press but not the hold, so the next delivery, with no new event, still shows
        // the key as held and no longer as pressed.
        input.EndFrame();
        presses.DeliverTo(input);
        Assert.True(input.IsHeld(EngineKey.Right));
        Assert.False(input.WasPressed(EngineKey.Right));

        presses.OnKeyUp(Keys.Right);
        presses.DeliverTo(input);
        Assert.False(input.IsHeld(EngineKey.Right));

        presses.OnKeyDown(Keys.Left);
        // Called before the press is delivered, so a key that went down and was dropped between
        // two frames must not arrive as held.
        presses.LetGoAll();
        presses.DeliverTo(input);
        Assert.False(input.IsHeld(EngineKey.Left));

        Assert.Equal(EngineKey.Slash, KeyPresses.Map(Keys.OemQuestion));
    }
}

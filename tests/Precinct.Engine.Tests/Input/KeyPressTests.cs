/*
 * Checks which key presses a scene object can read during a frame and that they are gone in the
 * next. A small watcher object added to the stage records the input state on each update, and the
 * tests compare its records with the keys fed in beforehand. The allocation test works on the
 * input object directly, without stepping the host; the class shares a test collection with the
 * frame allocation tests, so xUnit does not run them in parallel.
 */
using Precinct.Engine.Input;
using Precinct.Engine.Scene;
using Precinct.Engine.Tests.Support;

namespace Precinct.Engine.Tests.Input;

/// <summary>The keys pressed in a frame, as a scene object reads them during that frame.</summary>
[Collection(nameof(Rendering.FrameAllocationTests))]
public class KeyPressTests
{
    /// <summary>Writes down what it saw of the keys each frame.</summary>
    private sealed class KeyWatcher : SceneObject
    {
        /// <summary>
        /// Gets one entry per update, an empty string when no key was pressed, so the position in
        /// the list is the frame.
        /// </summary>
        public readonly List<string> frames = new();

        public KeyWatcher()
            : base("KeyWatcher")
        {
        }

        protected override void Update()
        {
            var input = stage!.Input;
            // The keys are turned into text at once because the input's list is emptied when the
            // frame ends.
            frames.Add(string.Join(" ", input.KeysPressed.ToArray()) + (input.backPressed ? " (back)" : ""));
        }
    }

    /// <summary>
    /// A repeated key keeps its first position, so F11, B, F11 reads as "F11 B". Key.None is
    /// dropped, and Escape also raises the back flag, wherever it stands among the other keys.
    /// </summary>
    public static TheoryData<Key[], string> Presses => new()
    {
        { Array.Empty<Key>(), "" },
        { new[] { Key.Escape }, "Escape (back)" },
        { new[] { Key.Escape, Key.Escape }, "Escape (back)" },
        { new[] { Key.F11, Key.B, Key.F11 }, "F11 B" },
        { new[] { Key.Left, Key.Escape, Key.Plus }, "Left Escape Plus (back)" },
        { new[] { Key.None, Key.Enter }, "Enter" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_frame_sees_each_key_pressed_before_it_once_in_order_and_the_next_frame_none(Key[] pressed, string seen)
    {
        var host = TestHost.Create();
        var watcher = host.Stage.Systems.AddChild(new KeyWatcher());
        foreach (var key in pressed)
        {
            host.Stage.Input.PressKey(key);
        }

        // The first step must show the keys and the second an empty entry, which proves that they
        // do not linger.
        host.Step(2);
        Assert.Equal(new[] { seen, "" }, watcher.frames);
    }

    [Fact]
    public void The_headless_host_presses_a_key_for_one_frame()
    {
        var host = TestHost.Create();
        var watcher = host.Stage.Systems.AddChild(new KeyWatcher());
        // Each of these two calls runs a frame of its own: with the single Step after them, the
        // watcher has three entries.
        host.PressKey(Key.M);
        host.PressBack();
        host.Step();
        Assert.Equal(new[] { "M", "Escape (back)", "" }, watcher.frames);
    }

    [Fact]
    public void Pressing_keys_frame_after_frame_allocates_nothing()
    {
        var host = TestHost.Create();
        var input = host.Stage.Input;
        var many = new[] { Key.A, Key.B, Key.C, Key.D, Key.E, Key.F, Key.G, Key.H, Key.I, Key.J, Key.Escape };
        void Frames()
        {
            for (int frame = 0; frame < 100; frame++)
            {
                foreach (var key in many)
                {
                    input.PressKey(key);
                }

                // Escape is the last of the eleven keys, so finding it shows that the whole batch
                // was taken in.
                Assert.True(input.WasPressed(Key.Escape));
                input.EndFrame();
            }
        }

        // Warms up first, so that growing the key list and compiling the code stay out of the
        // measurements below.
        Frames();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.True(input.KeysPressed.IsEmpty);
    }
}

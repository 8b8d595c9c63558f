using System.Numerics;
using Precinct.Engine.Assets;
using Precinct.Engine.Audio;
using Precinct.Engine.Core;
using Precinct.Engine.Input;
using Precinct.Engine.Rendering;
using Precinct.Engine.Scene;
using Precinct.Engine.Storage;
using Precinct.Engine.UI;

namespace Precinct.Engine.Hosting;

/// <summary>
/// Runs a stage without a window: frames on a fixed step of a manual clock, taps at screen
/// points or on widgets found by name, and the draw list of the last frame to read back.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameStep = 1f / 60f;

    private readonly RenderQueue queue = new();

    public HeadlessHost(Stage stage, ManualClock clock, float frameStep = DefaultFrameStep)
    {
        Stage = stage;
        Clock = clock;
        FrameStep = frameStep;
        stage.SetScreenSize(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
    }

    /// <summary>A host with its own clock (the given UTC time and local offset), seeded random, memory storage and log.</summary>
    public static HeadlessHost Create(AssetCatalog assets, DateTime utcStart, TimeSpan utcOffset, ulong seed, IKeyValueStorage? storage = null)
    {
        var clock = new ManualClock(utcStart, utcOffset);
        var context = new EngineContext(clock, new RandomSource(seed), storage ?? new MemoryKeyValueStorage(), new MemoryLog());
        return new HeadlessHost(new Stage(context, assets), clock);
    }

    public Stage Stage { get; }

    public ManualClock Clock { get; }

    public float FrameStep { get; set; }

    public RecordingAudioPlayer? Audio => Stage.Audio as RecordingAudioPlayer;

    public MemoryLog? Log => Stage.Context.Log as MemoryLog;

    public RenderQueue LastFrame => queue;

    public void SetScreenSize(int width, int height) => Stage.SetScreenSize(width, height);

    /// <summary>The window gains or loses the focus, as when the player switches to another program and back.</summary>
    public void SetFocused(bool focused) => Stage.SetFocused(focused);

    /// <summary>Runs <paramref name="frames"/> frames, each followed by its draw list.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        Clock.Step(FrameStep);
        Stage.Tick(FrameStep);
        Stage.Input.EndFrame();
        Stage.Render(queue);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameStep)));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        if (!condition())
        {
            throw new TimeoutException("Still waiting after " + maxFrames + " frames" + (what is null ? "." : " for " + what + "."));
        }
    }

    /// <summary>Presses at a screen point in one frame and releases there in the next.</summary>
    public void TapAt(Vector2 screenPoint)
    {
        Stage.Input.SetPointer(screenPoint, false);
        Stage.Input.SetPointer(screenPoint, true);
        Frame();
        Stage.Input.SetPointer(screenPoint, false);
        Frame();
    }

    /// <summary>Presses, moves in steps and releases: a drag from one point to another.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Stage.Input.SetPointer(from, false);
        Stage.Input.SetPointer(from, true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Stage.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frame();
        }

        Stage.Input.SetPointer(to, false);
        Frame();
    }

    /// <summary>Moves the pointer to a screen point without pressing, as a mouse does, and runs a frame.</summary>
    public void MovePointer(Vector2 screenPoint)
    {
        Stage.Input.SetPointer(screenPoint, Stage.Input.pointerDown);
        Frame();
    }

    /// <summary>Moves the pointer onto the centre of the active widget with this name (or path) and leaves it there for <paramref name="seconds"/>.</summary>
    public void Hover(string nameOrPath, float seconds)
    {
        MovePointer(Find<UIObject>(nameOrPath).ScreenCenter);
        RunFor(seconds);
    }

    /// <summary>Presses and lets go of a key within the next frame, and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Stage.Input.PressKey(key);
        Frame();
    }

    /// <summary>Holds a key down (its press comes with the next frame) or lets it go; no frame runs.</summary>
    public void HoldKey(Key key, bool held)
    {
        if (held && !Stage.Input.IsHeld(key))
        {
            Stage.Input.PressKey(key);
        }

        Stage.Input.SetHeld(key, held);
    }

    /// <summary>The back key: Escape.</summary>
    public void PressBack() => PressKey(Key.Escape);

    public void Wheel(Vector2 screenPoint, float notches)
    {
        Stage.Input.SetPointer(screenPoint, Stage.Input.pointerDown);
        Stage.Input.SetWheel(notches);
        Frame();
    }

    /// <summary>
    /// Taps the centre of the active widget with this name (or path), as a player would: first
    /// waiting (a few frames at most) until it can be reached and holds still, as while a screen
    /// grows in, then tapping through the UI hit test, so a widget covered by another one is
    /// reported, not clicked.
    /// </summary>
    public void Tap(string nameOrPath, int maxWaitFrames = 60)
    {
        Vector2? previous = null;
        for (int frame = 0; ; frame++)
        {
            var widget = Find<UIObject>(nameOrPath);
            var centre = widget.ScreenCenter;
            var hit = Stage.HitTestUI(centre);
            if (Reaches(hit, widget) && previous == centre)
            {
                TapAt(centre);
                return;
            }

            if (frame >= maxWaitFrames)
            {
                throw new InvalidOperationException("Cannot tap '" + nameOrPath + "': at its centre " + centre + " the pointer meets " + (hit?.Path ?? "nothing") + ".");
            }

            previous = centre;
            Frame();
        }
    }

    private static bool Reaches(SceneObject? hit, SceneObject widget)
    {
        for (SceneObject? o = hit; o is not null; o = o.parent)
        {
            if (o == widget)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The active object with this name (or path) anywhere on the stage.</summary>
    public T Find<T>(string nameOrPath)
        where T : SceneObject
    {
        var found = TryFind<T>(nameOrPath);
        return found ?? throw new InvalidOperationException("No active " + typeof(T).Name + " named '" + nameOrPath + "' is on the stage.");
    }

    public T? TryFind<T>(string nameOrPath)
        where T : SceneObject
    {
        foreach (var root in new SceneObject[] { Stage.Canvas, Stage.WorldRoot, Stage.Systems })
        {
            var found = FindActive<T>(root, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindActive<T>(SceneObject node, string nameOrPath)
        where T : SceneObject
    {
        if (nameOrPath.Contains('/'))
        {
            return node.Find(nameOrPath) is T t && t.activeInHierarchy ? t : null;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.activeInHierarchy)
            {
                continue;
            }

            if (child.name == nameOrPath && child is T match)
            {
                return match;
            }

            var deeper = FindActive<T>(child, nameOrPath);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>The text of the active label with this name.</summary>
    public string TextOf(string nameOrPath) => Find<UILabel>(nameOrPath).text;

    /// <summary>Whether an object with this name is active on the stage.</summary>
    public bool IsShown(string nameOrPath) => TryFind<SceneObject>(nameOrPath) is not null;
}

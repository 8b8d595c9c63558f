using System.Numerics;
using Precinct.Engine.Scene;

namespace Precinct.Engine.UI;

/// <summary>
/// The desktop's hover tooltip, as a state: once the pointer has rested on an object with a
/// tooltip for <see cref="restSeconds"/>, that object and its text are shown until the pointer
/// leaves it. A press hides it, and it stays hidden until the pointer has left what was pressed.
/// The stage updates it at the start of each frame, against the scene as it was last drawn (what
/// the player saw under the pointer); a widget draws it. Allocates nothing.
/// </summary>
public sealed class TooltipHover
{
    public const float DefaultRestSeconds = 0.4f;

    private readonly Stage stage;
    private SceneObject? under;
    private float rested;
    private float reshowLeft;
    private bool spent;
    private Vector2 testedAt = new(float.NaN);
    private long testedVersion = -1;

    public TooltipHover(Stage stage)
    {
        this.stage = stage;
    }

    /// <summary>How long the pointer rests on an object before its tooltip shows.</summary>
    public float restSeconds = DefaultRestSeconds;

    /// <summary>After a tooltip hides because the pointer left its object, the next object's shows at once within this time: moving along a row of icons reads them one by one.</summary>
    public float reshowSeconds = 0.3f;

    /// <summary>Whether a tooltip is to be shown this frame.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The object the shown tooltip belongs to, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The shown tooltip's text, or null; the same string as long as the object keeps it.</summary>
    public string? Text { get; private set; }

    /// <summary>Where the pointer is, in screen pixels (the tooltip follows it).</summary>
    public Vector2 PointerPosition { get; private set; }

    internal void Update(float deltaTime)
    {
        var input = stage.Input;
        PointerPosition = input.pointerPosition;
        SceneObject? hit;
        string? text;
        if (SceneUnderPointerMayHaveChanged(input))
        {
            hit = stage.HitTestTooltip(input.pointerPosition, out text);
            testedAt = input.pointerPosition;
            testedVersion = stage.HierarchyVersion;
        }
        else
        {
            // Walking the whole scene every frame for a pointer that has not moved costs more
            // than the rest of the frame's rules; the text is read again, as it may change.
            hit = under;
            text = hit is UIObject ui ? ui.tooltip : hit?.GetComponentInParent<World.WorldTooltip>()?.text;
        }

        if (!ReferenceEquals(hit, under))
        {
            under = hit;
            rested = 0f;
            spent = false;
        }
        else
        {
            rested += deltaTime;
        }

        // Touches and presses are not hovering: the tooltip would cover what the finger or click is for.
        if (input.pointerDown || input.pointerReleased || input.touchCount > 0)
        {
            spent = true;
        }

        reshowLeft -= deltaTime;
        if (under is null || string.IsNullOrEmpty(text) || spent)
        {
            Hide(spent ? 0f : reshowSeconds);
            return;
        }

        if (!IsShown || !ReferenceEquals(Target, under))
        {
            bool straightOn = IsShown || reshowLeft > 0f;
            if (!straightOn && rested < restSeconds)
            {
                return;
            }

            IsShown = true;
            Target = under;
        }

        Text = text;
    }

    private bool SceneUnderPointerMayHaveChanged(Input.InputState input) =>
        input.pointerPosition != testedAt
        || input.wheelDelta != 0f
        || input.pointerDown
        || input.pointerReleased
        || input.touchCount > 0
        || stage.HierarchyVersion != testedVersion
        || (under is not null && !under.activeInHierarchy);

    private void Hide(float reshow)
    {
        if (!IsShown)
        {
            return;
        }

        IsShown = false;
        Target = null;
        Text = null;
        reshowLeft = reshow;
    }
}

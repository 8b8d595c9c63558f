/*
 * Each update turns the stage's pointer input into pan and zoom calls on the camera rig, with one
 * flag carrying a drag from press to release.
 */
using System.Numerics;
using Precinct.Engine.Camera;
using Precinct.Engine.Scene;

namespace Precinct.Game.Station;

/// <summary>The player moves the world camera: dragging pans it, the wheel zooms it around the pointer.</summary>
public sealed class WorldCameraControl : SceneObject
{
    private const float WheelZoomStep = 1.12f;

    private readonly CameraRig rig;
    private bool panning;

    public WorldCameraControl(CameraRig rig)
        : base("WorldCameraControl")
    {
        this.rig = rig;
    }

    /// <summary>Turned off while a screen covers the world.</summary>
    public bool enabledForPlayer = true;

    protected override void Update()
    {
        var stage = this.stage!;
        var input = stage.Input;
        if (!enabledForPlayer)
        {
            // Ends the drag, so a button still held when control returns does not resume it.
            panning = false;
            return;
        }

        if (input.pointerPressed)
        {
            // Where the press lands decides the whole drag: begun on the world, it keeps panning
            // even over UI.
            panning = !stage.IsPointerOverUI(input.pointerPosition);
        }

        if (panning && input.pointerDown && input.pointerDelta != Vector2.Zero)
        {
            rig.PanByScreenDelta(input.pointerDelta);
        }

        if (!input.pointerDown)
        {
            panning = false;
        }

        if (input.wheelDelta != 0f && !stage.IsPointerOverUI(input.pointerPosition))
        {
            // Opposite turns give reciprocal factors: a delta of 2 gives 1.2544, -2 about 0.797.
            rig.ZoomAt(input.pointerPosition, MathF.Pow(WheelZoomStep, input.wheelDelta));
        }
    }
}

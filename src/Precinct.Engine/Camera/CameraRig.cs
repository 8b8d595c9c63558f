using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;

namespace Precinct.Engine.Camera;

/// <summary>
/// Moves a camera towards a target point plus an offset, at a zoom, easing each frame (cutting
/// there at once when the stage reduces motion); the player's pans and zooms and the game's
/// "look at this room" all go through it.
/// </summary>
public sealed class CameraRig : SceneObject
{
    private readonly Camera2D camera;

    public CameraRig(Camera2D camera, float baseOrthographicSize)
        : base("CameraRig")
    {
        this.camera = camera;
        this.baseOrthographicSize = baseOrthographicSize;
        camera.orthographicSize = baseOrthographicSize;
    }

    public Camera2D Camera => camera;

    public Vector2 target;

    public Vector2 offset;

    /// <summary>1 shows <see cref="baseOrthographicSize"/>; 2 shows half as much.</summary>
    public float zoom = 1f;

    public float baseOrthographicSize;

    public float minZoom = 0.5f, maxZoom = 3f;

    /// <summary>How quickly the camera closes the distance, per second; 0 snaps.</summary>
    public float followSharpness = 8f;

    /// <summary>The area the camera's view must stay inside, when set.</summary>
    public RectF? bounds;

    public Vector2 Goal => target + offset;

    public void SnapToTarget()
    {
        Clamp();
        camera.orthographicSize = baseOrthographicSize / zoom;
        camera.position = ClampCentre(Goal, camera.orthographicSize);
    }

    /// <summary>Moves the target so the world point under <paramref name="screenPoint"/> follows a drag of <paramref name="screenDelta"/> pixels.</summary>
    public void PanByScreenDelta(Vector2 screenDelta)
    {
        float k = camera.PixelsPerUnit;
        target += new Vector2(-screenDelta.X / k, screenDelta.Y / k);
        Clamp();
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point under the screen point where it is.</summary>
    public void ZoomAt(Vector2 screenPoint, float factor)
    {
        var before = camera.ScreenToWorldPoint(screenPoint);
        float newZoom = Math.Clamp(zoom * factor, minZoom, maxZoom);
        if (newZoom == zoom)
        {
            return;
        }

        float ratio = zoom / newZoom;
        zoom = newZoom;
        var centre = Goal;
        var after = before + (centre - before) * ratio;
        target += after - centre;
        Clamp();
    }

    private void Clamp()
    {
        zoom = Math.Clamp(zoom, minZoom, maxZoom);
        var clamped = ClampCentre(Goal, baseOrthographicSize / zoom);
        target = clamped - offset;
    }

    private Vector2 ClampCentre(Vector2 centre, float ortho)
    {
        if (bounds is not RectF b)
        {
            return centre;
        }

        float halfH = ortho;
        float halfW = ortho * camera.ScreenSize.X / camera.ScreenSize.Y;
        float x = b.width <= halfW * 2f ? b.center.X : Math.Clamp(centre.X, b.x + halfW, b.xMax - halfW);
        float y = b.height <= halfH * 2f ? b.center.Y : Math.Clamp(centre.Y, b.y + halfH, b.yMax - halfH);
        return new Vector2(x, y);
    }

    protected override void Update()
    {
        float wantedSize = baseOrthographicSize / zoom;
        var wanted = ClampCentre(Goal, wantedSize);
        float dt = stage?.DeltaTime ?? 0f;
        // With motion reduced the camera cuts to its goal instead of gliding there.
        float k = followSharpness <= 0f || stage?.ReduceMotion == true ? 1f : 1f - MathF.Exp(-followSharpness * dt);
        camera.orthographicSize += (wantedSize - camera.orthographicSize) * k;
        camera.position += (wanted - camera.position) * k;
    }
}

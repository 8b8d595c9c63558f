using System.Numerics;
using Precinct.Engine.Scene;

namespace Precinct.Game.Ambience;

/// <summary>
/// Something that crosses the scene at a steady speed for a fixed time and then goes back to its
/// pool (a car, a cloud). One starting at its spawner fades in; every one fades out at the end, so
/// a zoomed-out view never sees it pop up or vanish.
/// </summary>
public abstract class Drifter : SceneObject
{
    private float elapsed;
    private bool fadesIn;

    protected Drifter(string name)
        : base(name)
    {
    }

    /// <summary>Units a second along x.</summary>
    protected abstract float Speed { get; }

    /// <summary>Seconds of frame time before it goes back to its pool.</summary>
    protected abstract float Lifetime { get; }

    /// <summary>Seconds of fading in and out.</summary>
    protected abstract float Fade { get; }

    /// <summary>The pool it came from.</summary>
    protected abstract SimpleObjectPool? HomePool { get; }

    public int dir;

    /// <summary>Shows the pictures at an opacity from 0 to 1.</summary>
    protected abstract void SetOpacity(float alpha);

    /// <summary>Sets off <paramref name="offset"/> units along its way (already in sight unless the offset is 0).</summary>
    protected void SetOff(int direction, int offset)
    {
        dir = direction;
        elapsed = 0f;
        localPosition += new Vector3(direction * offset, 0f, 0f);
        fadesIn = offset == 0;
        SetOpacity(fadesIn ? 0f : 1f);
    }

    protected override void Update()
    {
        float dt = stage?.DeltaTime ?? 0f;
        localPosition += new Vector3(dir * dt * Speed, 0f, 0f);
        elapsed += dt;
        if (elapsed >= Lifetime)
        {
            HomePool?.ReturnObject(this);
            return;
        }

        SetOpacity(Math.Clamp(Math.Min(fadesIn ? elapsed : Fade, Lifetime - elapsed) / Fade, 0f, 1f));
    }
}

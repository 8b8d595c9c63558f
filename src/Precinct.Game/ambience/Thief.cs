using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.World;
using Precinct.Game.Station;

namespace Precinct.Game.Ambience;

/// <summary>
/// The thief who runs along the street about once an hour: 1.5 units a second for 35 s, unless
/// caught. He slips away in the last second (fading out), since his run ends within sight.
/// </summary>
public sealed class Thief : SceneObject
{
    public const float Speed = 1.5f;
    public const float RunTime = 35f;
    public const float SlipAway = 1f;

    private float elapsed;

    public Thief()
        : base("Thief")
    {
        figure = AddChild(new WorldSprite("ThiefFigure", "ped/thief")
        {
            pivot = new Vector2(0.5f, 0f),
            sortingLayer = SortingLayers.StreetFront,
            sortingOrder = 30,
            localScale = new Vector3(PedestrianSubObject.BodyScale, PedestrianSubObject.BodyScale, 1f),
        });

        // Generous to the finger: a running figure is hard to hit.
        AddComponent(new BoxCollider2D(new Vector2(2.6f, 3.2f)) { offset = new Vector2(0f, 1.4f) });
        SetActive(false);
    }

    public readonly WorldSprite figure;

    public int dir;

    public bool isRunning { get; private set; }

    public void Setup(int direction)
    {
        dir = direction;
        elapsed = 0f;
        isRunning = true;
        figure.color = Precinct.Engine.Core.Rgba.White;
        localScale = new Vector3(direction == 1 ? 0.65f : -0.65f, 0.65f, 1f);
    }

    protected override void Update()
    {
        if (!isRunning)
        {
            return;
        }

        float dt = stage?.DeltaTime ?? 0f;
        if (elapsed >= RunTime)
        {
            Hide();
            return;
        }

        localPosition += new Vector3(dir * dt * Speed, 0f, 0f);
        elapsed += dt;
        figure.color = Precinct.Engine.Core.Rgba.White.WithAlpha(Math.Clamp((RunTime - elapsed) / SlipAway, 0f, 1f));
    }

    /// <summary>Stops the run and takes the figure off the street.</summary>
    public void Hide()
    {
        isRunning = false;
        SetActive(false);
    }
}

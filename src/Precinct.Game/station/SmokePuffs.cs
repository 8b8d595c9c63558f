using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// Dust of a building site along the bottom of a room: little clouds that swell, rise and fade,
/// one after another, for as long as it plays. The puffs are made once and only moved. With
/// motion reduced no dust rises: the dimmed room, the hammer and the countdown tell the work.
/// </summary>
public sealed class SmokePuffs : UIObject
{
    private const int Count = 6;
    private const float Cycle = 1.8f;
    private const float Rise = 34f;
    private static readonly Rgba DustTint = new(0.9f, 0.88f, 0.84f, 1f);
    private static readonly string[] Clouds = { "env/cloud_1", "env/cloud_2", "env/cloud_3" };

    // Where along the room each puff starts (fractions of the width), shuffled so they do not rise left to right.
    private static readonly float[] Spots = { -0.36f, 0.1f, -0.12f, 0.38f, -0.26f, 0.24f };

    private readonly UIImage[] puffs = new UIImage[Count];
    private float time;

    public SmokePuffs(string name)
        : base(name)
    {
        // Stretched along the bottom edge of the room.
        anchorMin = new Vector2(0f, 0f);
        anchorMax = new Vector2(1f, 0f);
        pivot = new Vector2(0.5f, 0f);
        anchoredPosition = new Vector2(0f, 2f);
        sizeDelta = new Vector2(0f, 40f);
        for (int i = 0; i < Count; i++)
        {
            var puff = Ui.Image(this, name + "Puff" + i, Clouds[i % Clouds.Length], Ui.Bottom, Vector2.Zero, new Vector2(46f, 20f));
            puff.raycastTarget = false;
            puff.color = DustTint;
            puff.SetActive(false);
            puffs[i] = puff;
        }
    }

    public bool isPlaying { get; private set; }

    public void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        time = 0f;
        Animate();
    }

    public void Stop()
    {
        isPlaying = false;
        for (int i = 0; i < Count; i++)
        {
            puffs[i].SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        time = (time + (stage?.DeltaTime ?? 0f)) % Cycle;
        Animate();
    }

    private void Animate()
    {
        bool still = stage?.ReduceMotion == true;
        float width = RectSize.X;
        for (int i = 0; i < Count; i++)
        {
            var puff = puffs[i];
            puff.SetActive(!still);
            if (still)
            {
                continue;
            }

            float t = (time / Cycle + i / (float)Count) % 1f;
            float sway = MathF.Sin((t * 2f + i) * MathF.PI) * 6f;
            puff.anchoredPosition = new Vector2(Spots[i] * width + sway, Rise * t);
            float s = 0.55f + 0.6f * t;
            puff.localScale = new Vector3(s, s, 1f);
            puff.alpha = t < 0.2f ? t / 0.2f * 0.85f : 0.85f * (1f - (t - 0.2f) / 0.8f);
        }
    }
}

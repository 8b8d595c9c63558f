using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// A short burst at a balance display: small copies of the currency's icon rise and fade when
/// the balance goes up, or drop away tinted red when it goes down. Playing again restarts it.
/// With motion reduced there is no burst: one copy lies over the icon and fades where it is.
/// </summary>
public sealed class BalanceEffect : UIObject
{
    private const int Count = 6;
    private const float Duration = 0.7f;
    private const float StillDuration = 0.35f;
    private static readonly Rgba SpendTint = Rgba.FromRgb(0xE5484D);

    private readonly UIImage[] pieces = new UIImage[Count];
    private readonly Vector2[] drift = new Vector2[Count];
    private float time = Duration;
    private float duration = Duration;
    private bool collecting;
    private bool still;

    public BalanceEffect(string name, string icon)
        : base(name)
    {
        SetAnchor(0.5f, 0.5f);
        sizeDelta = new Vector2(10f, 10f);
        for (int i = 0; i < Count; i++)
        {
            pieces[i] = Ui.Image(this, name + "Piece" + i, icon, Ui.Center, Vector2.Zero, new Vector2(26f, 26f));
            pieces[i].raycastTarget = false;
            pieces[i].SetActive(false);
            float angle = (i / (float)Count) * MathF.PI - MathF.PI;
            drift[i] = new Vector2(MathF.Cos(angle) * 38f, 0f);
        }
    }

    public bool IsPlaying => time < duration;

    public void Play(bool collect)
    {
        collecting = collect;
        still = stage?.ReduceMotion == true;
        duration = still ? StillDuration : Duration;
        time = 0f;
        for (int i = 0; i < Count; i++)
        {
            pieces[i].SetActive(!still || i == 0);
            pieces[i].color = collect ? Rgba.White : SpendTint;
            pieces[i].anchoredPosition = Vector2.Zero;
            pieces[i].localScale = Vector3.One;
            pieces[i].alpha = 1f;
        }
    }

    protected override void Update()
    {
        if (time >= duration)
        {
            return;
        }

        time += stage?.DeltaTime ?? 0f;
        float t = MathF.Min(1f, time / duration);
        for (int i = 0; i < Count; i++)
        {
            var piece = pieces[i];
            if (t >= 1f || (still && i > 0))
            {
                piece.SetActive(false);
                continue;
            }

            if (still)
            {
                piece.alpha = 1f - t;
                continue;
            }

            float rise = collecting ? 70f * t : -50f * t;
            piece.anchoredPosition = new Vector2(drift[i].X * t, rise + (collecting ? 0f : -10f * i * t));
            piece.alpha = 1f - t;
            float s = collecting ? 1f - 0.4f * t : 0.8f;
            piece.localScale = new Vector3(s, s, 1f);
        }
    }
}

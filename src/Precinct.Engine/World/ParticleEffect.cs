/*
 * Simulates and draws short-lived sprite particles in the effect's own local space. Burst calls
 * and the stream that Update runs from rate both go through Emit, which fills the next free slot.
 * Live particles stay packed in slots 0 to alive - 1; Update ages, moves and removes them, and
 * Render only reads that range. Disabling the effect empties it.
 */
using System.Numerics;
using Precinct.Engine.Animation;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;

namespace Precinct.Engine.World;

/// <summary>
/// A small burst or stream of pictures that fly, fall, shrink and fade (dust from a building
/// site, sparkles on a payout). Particles live in a fixed array, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : WorldDrawable
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float life;
        public float size;
        public float spin;
        public float rotation;
    }

    private readonly Particle[] particles;
    private int alive;
    /// <summary>
    /// Fraction of a particle owed from earlier frames, so that low rates still emit. At rate 30
    /// and 60 frames a second it grows by 0.5 a frame, giving one particle every second frame.
    /// </summary>
    private float emitDebt;

    public ParticleEffect(string name, string sprite, int capacity = 64)
        : base(name)
    {
        this.sprite = sprite;
        particles = new Particle[capacity];
    }

    private readonly string sprite;
    private Assets.SpriteInfo? info;

    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float rate;

    public bool playing;

    public float lifetime = 1f;

    public float speedMin = 0.5f, speedMax = 1.5f;

    /// <summary>Direction of launch in degrees (90 is up) and the spread either side.</summary>
    public float direction = 90f, spread = 30f;

    public Vector2 gravity = new(0f, -2f);

    public float startSize = 0.3f, endSize = 0.1f;

    public float spinMax = 90f;

    public Rgba startColor = Rgba.White, endColor = Rgba.White.WithAlpha(0f);

    /// <summary>Shapes size and colour over a particle's life (0 to 1), linear when unset.</summary>
    public Curve? fadeCurve;

    public int AliveCount => alive;

    public void Burst(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Emit();
        }
    }

    /// <summary>
    /// Adds one particle at the local origin, or nothing when the array is full or the effect has
    /// no stage. A burst larger than the free room is therefore cut short.
    /// </summary>
    private void Emit()
    {
        // With motion reduced nothing flies: the effect stays empty.
        if (alive >= particles.Length || stage is null || stage.ReduceMotion)
        {
            return;
        }

        var random = stage.Context.Random;
        // With direction 90 and spread 30 the launch angle falls between 60 and 120 degrees,
        // converted to radians for Cos and Sin.
        float angle = (direction + random.Range(-spread, spread)) * (MathF.PI / 180f);
        float speed = random.Range(speedMin, speedMax);
        particles[alive++] = new Particle
        {
            position = Vector2.Zero,
            velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            life = lifetime * random.Range(0.8f, 1.2f),
            size = 1f,
            spin = random.Range(-spinMax, spinMax),
        };
    }

    protected override void Update()
    {
        float dt = stage?.DeltaTime ?? 0f;
        if (playing && rate > 0f)
        {
            emitDebt += rate * dt;
            while (emitDebt >= 1f)
            {
                // The debt is paid even when Emit refuses, so a full array leaves no backlog to
                // pour out later.
                emitDebt -= 1f;
                Emit();
            }
        }

        // Runs backwards because removal copies the last live particle into the freed slot: that
        // one has already been moved this frame, so none is skipped or stepped twice. Order among
        // particles is not kept.
        for (int i = alive - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                particles[i] = particles[--alive];
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
    }

    protected override void OnDisable()
    {
        alive = 0;
        emitDebt = 0f;
    }

    protected internal override void Render(RenderQueue queue, in Affine2 toScreen, float alpha)
    {
        if (alive == 0)
        {
            return;
        }

        // Looked up on first need and kept once found; while the lookup gives null it is tried
        // again on each Render that has live particles.
        info ??= stage?.Assets.Find(sprite);
        if (info is null)
        {
            return;
        }

        float aspect = info.Height > 0 ? info.Width / (float)info.Height : 1f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.life;
            // k runs from the start look at 0 to the end look at 1. With no curve, halfway through
            // life and the default sizes, s is 0.3 + (0.1 - 0.3) * 0.5 = 0.2.
            float k = fadeCurve?.Evaluate(t) ?? t;
            float s = startSize + (endSize - startSize) * k;
            var tint = Rgba.Lerp(startColor, endColor, k);
            tint = tint.WithAlpha(tint.a * alpha);
            // The particle's own transform applies first, then the effect's, so moving the effect
            // carries its live particles along.
            var local = Affine2.Multiply(Affine2.FromTrs(p.position, p.rotation, Vector2.One), toScreen);
            // The size sets the height; the width follows the picture's proportions.
            float w = s * aspect, h = s;
            SpriteDrawing.Simple(queue, info, local, new RectF(-w * 0.5f, -h * 0.5f, w, h), tint);
        }
    }
}

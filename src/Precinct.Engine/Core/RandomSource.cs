namespace Precinct.Engine.Core;

/// <summary>
/// The game's one random generator (xoshiro128**), seeded per game instance so that a
/// headless run with the same seed plays the same way.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(ulong seed)
    {
        // splitmix64 spreads any seed, even 0, over the whole state.
        ulong x = seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>An integer from <paramref name="lowInclusive"/> up to <paramref name="highExclusive"/> - 1; the low bound when the range is empty.</summary>
    public int Range(int lowInclusive, int highExclusive)
    {
        if (highExclusive <= lowInclusive)
        {
            return lowInclusive;
        }

        ulong span = (ulong)((long)highExclusive - lowInclusive);
        // Lemire's multiply-shift keeps the draw unbiased enough for game use without a loop.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(lowInclusive + (long)r);
    }

    /// <summary>A float between the two bounds, both ends possible.</summary>
    public float Range(float lowInclusive, float highInclusive)
    {
        // 24 random bits over 2^24 - 1 reach both 0 and 1 exactly.
        float t = (NextUInt() >> 8) / 16777215f;
        return lowInclusive + (highInclusive - lowInclusive) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

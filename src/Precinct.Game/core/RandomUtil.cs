using Precinct.Engine.Core;

namespace Precinct.Game.Core;

/// <summary>Draws from the running game's seeded random source, so a seeded headless run replays exactly.</summary>
public static class RandomUtil
{
    /// <summary>From <paramref name="lowInclusive"/> to <paramref name="highNotInclusive"/> - 1; the low bound when the two are equal.</summary>
    public static int Range(int lowInclusive, int highNotInclusive) =>
        EngineContext.Current.Random.Range(lowInclusive, highNotInclusive);

    /// <summary>Between the two bounds; unlike the int form, the high bound can come up.</summary>
    public static float Range(float lowInclusive, float highNotInclusive) =>
        EngineContext.Current.Random.Range(lowInclusive, highNotInclusive);

    /// <summary>
    /// A random stream of its own, seeded from the clock and <paramref name="salt"/>: for decoration,
    /// which must not take draws from the game's stream (a seeded run replays the same either way).
    /// </summary>
    public static RandomSource NewStream(ulong salt) => new(((ulong)TimeUtil.GetUnixTime() * 0x9E3779B97F4A7C15UL) ^ salt);
}

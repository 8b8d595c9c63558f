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
}

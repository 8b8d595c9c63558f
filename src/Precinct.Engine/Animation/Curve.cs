/*
 * Turns a few keys into a value for any time. The constructor sorts a copy of the keys and fills
 * in missing tangents once, so Evaluate need only find the two keys around a time and blend them.
 */
namespace Precinct.Engine.Animation;

/// <summary>
/// A keyed curve evaluated with cubic Hermite interpolation. Keys without tangents get smooth
/// ones (the slope between their neighbours; flat at the ends). Before the first key and after
/// the last the curve holds the end values.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        // Sorting and filling tangents work on a copy, so an array passed in by the caller stays
        // as it was.
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        for (int i = 0; i < sorted.Length; i++)
        {
            var k = sorted[i];
            // Reads only times and values, so neighbours whose tangents are already filled in do
            // not affect it.
            float smooth = SmoothSlope(sorted, i);
            sorted[i] = k with
            {
                inTangent = float.IsNaN(k.inTangent) ? smooth : k.inTangent,
                outTangent = float.IsNaN(k.outTangent) ? smooth : k.outTangent,
            };
        }

        this.keys = sorted;
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>0 to 1 over 0 to 1, slow at both ends.</summary>
    public static Curve EaseInOut(float duration = 1f) => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(duration, 1f, 0f, 0f));

    public static Curve Linear(float duration = 1f) => new(new Keyframe(0f, 0f, 1f / duration, 1f / duration), new Keyframe(duration, 1f, 1f / duration, 1f / duration));

    private static float SmoothSlope(Keyframe[] k, int i)
    {
        if (i == 0 || i == k.Length - 1)
        {
            return 0f;
        }

        // Neighbours (0, 0) and (2, 4) give slope 2, whatever this key's own value.
        float dt = k[i + 1].time - k[i - 1].time;
        return dt > 0f ? (k[i + 1].value - k[i - 1].value) / dt : 0f;
    }

    public float Evaluate(float time)
    {
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }

        int last = keys.Length - 1;
        if (time >= keys[last].time)
        {
            return keys[last].value;
        }

        int i = 0;
        // Ends at or before the last key, because later times have already returned.
        while (keys[i + 1].time < time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        float span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }

        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        // Tangents are slopes per unit of time while t runs 0 to 1, hence the factor span.
        // EaseInOut(2) at 0.5 has t = 0.25 and gives 0.15625.
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}

/*
 * Checks the values and slopes of the animation Curve by sampling Evaluate. Most tests share the
 * three keys made by Bounce, which in time order are (0, 0), (1, 2) and (3, 3); the others take
 * the ready-made ease and linear curves or try a curve without keys. Slopes are estimated from two
 * samples a small step apart.
 */
using Precinct.Engine.Animation;

namespace Precinct.Engine.Tests.Animation;

public class CurveTests
{
    // Given out of order on purpose: the curve sorts its keys.
    private static Curve Bounce() => new(new Keyframe(3f, 3f), new Keyframe(0f, 0f), new Keyframe(1f, 2f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 3f)]
    public void The_curve_passes_exactly_through_its_keys(float time, float value)
    {
        Assert.Equal(value, Bounce().Evaluate(time));
    }

    /// <summary>
    /// There is neither extrapolation nor looping: time -5 gives the first key's 0 and time 100 the
    /// last key's 3.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-0.001f, 0f)]
    [InlineData(3.001f, 3f)]
    [InlineData(100f, 3f)]
    public void Outside_its_keys_the_curve_holds_the_end_values(float time, float value)
    {
        Assert.Equal(value, Bounce().Evaluate(time));
    }

    [Fact]
    public void Between_keys_the_curve_is_smooth_with_the_slope_of_the_neighbours_at_an_inner_key()
    {
        var curve = Bounce();
        const float h = 0.001f;

        // The slope is taken separately on each side of the key at time 1. Straight lines between
        // the keys would give 2 before it and 0.5 after it, and so fail.
        float slopeBefore = (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h;
        float slopeAfter = (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h;

        // The inner key's slope is that of the line through its neighbours: (3 - 0) / (3 - 0).
        Assert.Equal(1f, slopeBefore, 0.01f);
        Assert.Equal(1f, slopeAfter, 0.01f);

        // The end keys are flat.
        Assert.Equal(0f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 0.01f);
        Assert.Equal(0f, (curve.Evaluate(3f) - curve.Evaluate(3f - h)) / h, 0.01f);

        float previous = curve.Evaluate(0f);
        // A change of 0.2 within 0.05 is a slope of 4, twice the average slope of 2 between the
        // first two keys, so a smooth rise passes and a jump does not.
        for (float t = 0.05f; t <= 3f; t += 0.05f)
        {
            float value = curve.Evaluate(t);
            Assert.True(MathF.Abs(value - previous) < 0.2f, "jump at " + t);
            previous = value;
        }
    }

    [Fact]
    public void EaseInOut_is_half_way_at_the_middle_and_flat_at_both_ends()
    {
        var ease = Curve.EaseInOut();

        Assert.Equal(0.5f, ease.Evaluate(0.5f), 0.0001f);
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(1f, ease.Evaluate(1f));
        // A straight line would pass the three checks above but give 0.01 here, ten times the
        // limit.
        Assert.True(ease.Evaluate(0.01f) < 0.001f);
        Assert.True(ease.Evaluate(0.99f) > 0.999f);
        Assert.True(ease.Evaluate(0.25f) < 0.25f && ease.Evaluate(0.75f) > 0.75f);
    }

    [Fact]
    public void Linear_moves_at_a_steady_rate_over_its_duration()
    {
        var linear = Curve.Linear(2f);

        // Progress is time over duration: 0.5 / 2 = 0.25 and 1.8 / 2 = 0.9.
        Assert.Equal(0.25f, linear.Evaluate(0.5f), 0.0001f);
        Assert.Equal(0.5f, linear.Evaluate(1f), 0.0001f);
        Assert.Equal(0.9f, linear.Evaluate(1.8f), 0.0001f);
    }

    [Fact]
    public void A_curve_needs_a_key()
    {
        // Assert.Throws wants exactly this type; a derived one such as ArgumentNullException would
        // fail.
        Assert.Throws<ArgumentException>(() => new Curve());
    }
}

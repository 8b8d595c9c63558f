/*
 * Checks the seeded random source for repeatable sequences and for the bounds of its integer and
 * float ranges. Each test builds its own source from a fixed seed, so a failure repeats exactly
 * and no state passes between tests. The range tests draw many values and look at both the limits
 * and the spread.
 */
using Precinct.Engine.Core;

namespace Precinct.Engine.Tests.Core;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0UL)]
    [InlineData(42UL)]
    [InlineData(ulong.MaxValue)]
    public void The_same_seed_plays_the_same_sequence(ulong seed)
    {
        var a = new RandomSource(seed);
        var b = new RandomSource(seed);
        // For ulong.MaxValue the addition wraps round to 0 in unchecked arithmetic, so that case
        // still gets a different seed.
        var other = new RandomSource(seed + 1);
        int differences = 0;

        for (int i = 0; i < 1000; i++)
        {
            uint next = a.NextUInt();
            Assert.Equal(next, b.NextUInt());
            // The other source is drawn from on every pass, so the three stay in step and values
            // at the same position are compared. Up to nine chance matches in 1000 are tolerated.
            if (next != other.NextUInt())
            {
                differences++;
            }
        }

        Assert.True(differences > 990, "neighbouring seeds should not share a sequence");
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(-1000, -990)]
    public void Integer_ranges_cover_every_value_and_never_the_high_bound(int low, int high)
    {
        var random = new RandomSource(2026);
        var seen = new HashSet<int>();

        for (int i = 0; i < 5000; i++)
        {
            int value = random.Range(low, high);
            Assert.InRange(value, low, high - 1);
            seen.Add(value);
        }

        // The high bound is exclusive, so -3 to 3 must give six distinct values, -3 to 2, and 10
        // to 11 only the value 10.
        Assert.Equal(high - low, seen.Count);
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_its_bounds()
    {
        var random = new RandomSource(9);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 4294967295, which does not fit in an int; seeing both
            // signs below shows that the draws are not confined to one half.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(100f, 100.001f)]
    public void Float_ranges_stay_within_both_bounds_and_spread_over_them(float low, float high)
    {
        var random = new RandomSource(77);
        float min = float.MaxValue, max = float.MinValue;

        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(low, high);
            // Unlike the integer range, the high bound is allowed here, because rounding can land
            // on it: 100 and 100.001 are only about 131 float steps apart.
            Assert.InRange(value, low, high);
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }

        float span = high - low;
        Assert.True(min < low + span * 0.01f && max > high - span * 0.01f, "draws reached only " + min + ".." + max);
    }

    [Fact]
    public void Equal_or_reversed_bounds_return_the_low_bound()
    {
        var random = new RandomSource(5);

        // Both an empty and a reversed range yield the first argument, so callers get a value and
        // not an exception.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }
}

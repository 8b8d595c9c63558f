/*
 * Checks the bounds, the coverage and the repeatability of RandomUtil's draws, which take their
 * randomness from the current engine context. xUnit creates the class anew for each case, so the
 * constructor gives every case a fresh context with seed 42 and the same sequence.
 */
using Precinct.Engine.Core;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Core;

public class RandomUtilTests
{
    public RandomUtilTests()
    {
        EngineContext.CreateHeadless(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1), 42).MakeCurrent();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void Int_draw_never_gives_the_high_bound_and_reaches_every_other_value(int low, int high)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int value = RandomUtil.Range(low, high);
            Assert.InRange(value, low, high - 1);
            seen.Add(value);
        }

        // The high bound is excluded, so the number of possible values is high - low: from -2 to 2
        // there are four.
        Assert.Equal(high - low, seen.Count);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void Int_draw_with_equal_bounds_gives_that_value(int bound)
    {
        Assert.Equal(bound, RandomUtil.Range(bound, bound));
    }

    [Fact]
    public void Float_draw_stays_within_its_bounds()
    {
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(RandomUtil.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        }

        Assert.Equal(4f, RandomUtil.Range(4f, 4f));
    }

    [Fact]
    public void Same_seed_replays_the_same_draws()
    {
        int[] first = Draw();
        // A new context with the same seed starts the sequence again; without it the second Draw
        // would simply continue after the first twenty values.
        EngineContext.CreateHeadless(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1), 42).MakeCurrent();

        Assert.Equal(first, Draw());

        static int[] Draw()
        {
            var values = new int[20];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = RandomUtil.Range(0, 1000);
            }

            return values;
        }
    }
}

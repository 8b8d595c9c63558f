/*
 * Checks Unix time, countdowns and the local day key against a manual clock. TimeUtil takes no
 * clock as an argument, so each test first calls StartGameAt, which makes a headless context with
 * the chosen time and offset current.
 */
using Precinct.Engine.Core;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Core;

public class TimeUtilTests
{
    /// <summary>
    /// Returns the context's clock so that a test can advance it; the cast relies on a headless
    /// context having a ManualClock.
    /// </summary>
    private static ManualClock StartGameAt(DateTime utc, TimeSpan utcOffset)
    {
        var context = EngineContext.CreateHeadless(utc, utcOffset, 42);
        context.MakeCurrent();
        return (ManualClock)context.Clock;
    }

    /// <summary>
    /// The 999 milliseconds in the second case must not round up to 1,000,000,001.
    /// </summary>
    public static TheoryData<DateTime, long> UnixTimes => new()
    {
        { new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), 1_772_366_400 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc).AddMilliseconds(999), 1_000_000_000 },
        { DateTime.UnixEpoch, 0 },
        // Before 1970 the part second is dropped toward zero, not floored.
        { DateTime.UnixEpoch.AddMilliseconds(-500), 0 },
        { DateTime.UnixEpoch.AddSeconds(-1.5), -1 },
    };

    [Theory]
    [MemberData(nameof(UnixTimes))]
    public void Unix_time_counts_whole_seconds_since_1970(DateTime utc, long expected)
    {
        StartGameAt(utc, TimeSpan.FromHours(1));

        Assert.Equal(expected, TimeUtil.GetUnixTime());
    }

    [Fact]
    public void Deadline_reaches_zero_then_goes_negative()
    {
        ManualClock clock = StartGameAt(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));
        // A deadline is an absolute second, so the remainder is deadline minus now: 90, then 0,
        // then -600 ten minutes later.
        long deadline = TimeUtil.GetUnixTime() + 90;

        Assert.Equal(90, TimeUtil.GetTimeRemaining(deadline));

        clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(0, TimeUtil.GetTimeRemaining(deadline));

        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(-600, TimeUtil.GetTimeRemaining(deadline));
    }

    /// <summary>
    /// 23:30 UTC at +1 is 00:30 on 2 March, and 00:30 UTC at -1 is 23:30 on 28 February.
    /// </summary>
    [Theory]
    [InlineData(23, 30, 1, "20260302")]
    [InlineData(0, 30, -1, "20260228")]
    [InlineData(12, 0, 0, "20260301")]
    public void Daily_content_follows_the_local_calendar_day(int utcHour, int utcMinute, int offsetHours, string expected)
    {
        StartGameAt(new DateTime(2026, 3, 1, utcHour, utcMinute, 0, DateTimeKind.Utc), TimeSpan.FromHours(offsetHours));

        Assert.Equal(expected, TimeUtil.GetLocalDayKey());
    }
}

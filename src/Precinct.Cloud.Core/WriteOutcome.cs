/*
 * Pairs a write's status with only the fields that status needs. The factories fill the others
 * with zero or null, so check Status before reading DataVersion, Current or
 * RetryAfterMilliseconds.
 */
namespace Precinct.Cloud.Core;

/// <summary>How a compare-and-set write ended. Only <see cref="WriteStatus.Written"/> changed anything.</summary>
public sealed record WriteOutcome(WriteStatus Status, uint DataVersion, DataSnapshot? Current, long RetryAfterMilliseconds)
{
    public static WriteOutcome Written(uint version) => new(WriteStatus.Written, version, null, 0);

    public static WriteOutcome Conflict(DataSnapshot current) => new(WriteStatus.Conflict, current.DataVersion, current, 0);

    public static WriteOutcome RateLimited(long retryAfterMilliseconds) =>
        new(WriteStatus.RateLimited, 0, null, retryAfterMilliseconds);

    /// <summary>
    /// Holds no per-call data, so one immutable instance serves every caller.
    /// </summary>
    public static readonly WriteOutcome TooManyKeys = new(WriteStatus.TooManyKeys, 0, null, 0);
}

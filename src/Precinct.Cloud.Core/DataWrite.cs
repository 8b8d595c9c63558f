namespace Precinct.Cloud.Core;

/// <summary>One write of player data with the limits it must keep.</summary>
public sealed record DataWrite(
    IReadOnlyDictionary<string, string?> Values,
    uint ExpectedVersion,
    int MaxKeys,
    int WritesPerWindow,
    long WindowMilliseconds);

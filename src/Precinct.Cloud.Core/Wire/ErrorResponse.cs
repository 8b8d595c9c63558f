/*
 * Carries a CloudError as JSON and rebuilds it at the other end. From flattens the current
 * snapshot into DataVersion and Data, and ToError joins them again, taking the HTTP status from
 * its caller because the body does not hold it.
 */
namespace Precinct.Cloud.Core.Wire;

/// <summary><c>{error, errorCode, errorMessage, retryAfterSeconds?}</c>, and on a version conflict
/// the current <c>dataVersion</c> and <c>data</c>.</summary>
public sealed record ErrorResponse
{
    public string Error { get; init; } = "";

    public int ErrorCode { get; init; }

    public string ErrorMessage { get; init; } = "";

    public int? RetryAfterSeconds { get; init; }

    public uint? DataVersion { get; init; }

    public Dictionary<string, string>? Data { get; init; }

    public static ErrorResponse From(CloudError error) => new()
    {
        Error = error.Error,
        ErrorCode = error.ErrorCode,
        ErrorMessage = error.ErrorMessage,
        RetryAfterSeconds = error.RetryAfterSeconds,
        DataVersion = error.Current?.DataVersion,
        Data = error.Current == null ? null : new Dictionary<string, string>(error.Current.Data),
    };

    /// <summary>
    /// DataVersion alone decides whether there is a snapshot: version 7 without Data gives version
    /// 7 with no keys, while Data without a version is dropped.
    /// </summary>
    public CloudError ToError(int httpStatus) =>
        new(Error, ErrorCode, ErrorMessage, httpStatus)
        {
            RetryAfterSeconds = RetryAfterSeconds,
            Current = DataVersion is { } version
                ? new DataSnapshot(version, Data ?? (IReadOnlyDictionary<string, string>)DataSnapshot.NoData)
                : null,
        };
}

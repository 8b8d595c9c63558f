/*
 * Describes a failure as data, so that service and client can pass it on instead of throwing. Each
 * public factory fixes the name, code, message and HTTP status of one kind of error; CloudService
 * returns them as results, and the HTTP client makes its own for time-outs, lost connections and
 * bare statuses. Callers branch on ErrorCode: NotAuthenticatedCode triggers a new login, and the
 * time-out and network codes make OutcomeUnknown true.
 */
namespace Precinct.Cloud.Core;

/// <summary>
/// What went wrong, in the shape every answer of the service uses:
/// <c>{error, errorCode, errorMessage, retryAfterSeconds?}</c>. A version conflict also carries
/// the current copy, so the caller can merge without asking again.
/// </summary>
public sealed record CloudError(string Error, int ErrorCode, string ErrorMessage, int HttpStatus)
{
    /// <summary>
    /// Null when no wait is known; TooManyWrites fills it, and the HTTP client can take it from the
    /// Retry-After header.
    /// </summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>The data as it is now, on a <see cref="DataVersionConflict"/>.</summary>
    public DataSnapshot? Current { get; init; }

    /// <summary>True when the request may have been applied even so (a time-out or a lost
    /// connection): the next compare-and-set write sorts it out.</summary>
    public bool OutcomeUnknown => ErrorCode is TimeoutCode or NetworkCode;

    /// <summary>
    /// Codes must stay above zero, since the HTTP client treats an error body with a code of 0 or
    /// less as no error body at all; the service and its clients must agree on the numbers.
    /// </summary>
    public const int InvalidRequestCode = 1000;
    public const int TitleNotFoundCode = 1001;
    public const int NotAuthenticatedCode = 1002;
    public const int InvalidSignInTokenCode = 1003;
    public const int LinkedToAnotherAccountCode = 1004;
    public const int DataVersionConflictCode = 1005;
    public const int ValueTooLargeCode = 1006;
    public const int RequestTooLargeCode = 1007;
    public const int TooManyWritesCode = 1008;
    public const int TooManyKeysCode = 1009;
    public const int InvalidKeyCode = 1010;
    public const int InvalidDeviceIdCode = 1011;
    public const int UnavailableCode = 1012;
    public const int TimeoutCode = 1013;
    public const int NetworkCode = 1014;
    public const int AccountAlreadyLinkedCode = 1015;

    public static CloudError InvalidRequest(string message) => new("InvalidRequest", InvalidRequestCode, message, 400);

    public static CloudError TitleNotFound(string titleId) =>
        new("TitleNotFound", TitleNotFoundCode, $"This service has no title \"{titleId}\".", 404);

    public static CloudError NotAuthenticated() =>
        new("NotAuthenticated", NotAuthenticatedCode, "The session is missing, unknown or expired; log in again.", 401);

    /// <summary>
    /// The reason is placed before a full stop, so it comes without one.
    /// </summary>
    public static CloudError InvalidSignInToken(string why) =>
        new("InvalidSignInToken", InvalidSignInTokenCode, "The sign-in token was refused: " + why + ".", 401);

    public static CloudError LinkedToAnotherAccount(string kindName) =>
        new("LinkedToAnotherAccount", LinkedToAnotherAccountCode,
            $"This {kindName} identity is linked to another account; link with forceLink to move it.", 409);

    public static CloudError AccountAlreadyLinked(string kindName) =>
        new("AccountAlreadyLinked", AccountAlreadyLinkedCode,
            $"This account is already linked to another {kindName} identity; link with forceLink to replace it.", 409);

    public static CloudError DataVersionConflict(DataSnapshot current) =>
        new("DataVersionConflict", DataVersionConflictCode,
            $"The data changed since that version; it is now at version {current.DataVersion}.", 409)
        { Current = current };

    /// <summary>
    /// The service measures the limit in UTF-8 bytes, not characters.
    /// </summary>
    public static CloudError ValueTooLarge(string key, int maxBytes) =>
        new("ValueTooLarge", ValueTooLargeCode, $"The value of \"{key}\" is larger than {maxBytes} bytes.", 413);

    public static CloudError RequestTooLarge(int maxBytes) =>
        new("RequestTooLarge", RequestTooLargeCode, $"The request body is larger than {maxBytes} bytes.", 413);

    /// <summary>
    /// The service rounds the wait up to whole seconds, so 1,200 ms is given as 2.
    /// </summary>
    public static CloudError TooManyWrites(int retryAfterSeconds) =>
        new("TooManyWrites", TooManyWritesCode, $"Too many writes; try again in {retryAfterSeconds} s.", 429)
        { RetryAfterSeconds = retryAfterSeconds };

    public static CloudError TooManyKeys(int max) =>
        new("TooManyKeys", TooManyKeysCode, $"A player keeps at most {max} keys.", 400);

    /// <summary>
    /// The key has failed the name check and may be of any length, hence the shortening.
    /// </summary>
    public static CloudError InvalidKey(string key) =>
        new("InvalidKey", InvalidKeyCode, $"\"{Shorten(key)}\" is not a key name (1-64 of A-Z a-z 0-9 _ . -).", 400);

    public static CloudError InvalidDeviceId(int max) =>
        new("InvalidDeviceId", InvalidDeviceIdCode, $"A device id has 1 to {max} characters.", 400);

    public static CloudError Unavailable(string why) =>
        new("Unavailable", UnavailableCode, "The service cannot answer now: " + why, 503);

    /// <summary>
    /// HttpStatus is 0 because no complete answer arrived in time.
    /// </summary>
    public static CloudError Timeout(TimeSpan after) =>
        new("Timeout", TimeoutCode, $"No answer within {after.TotalSeconds:0} s; the request may still have been applied.", 0);

    /// <summary>
    /// HttpStatus is 0 here even when an answer did arrive but could not be read.
    /// </summary>
    public static CloudError Network(string why) =>
        new("Network", NetworkCode, "The service could not be reached: " + why, 0);

    /// <summary>
    /// A text of 70 characters stays whole; one of 71 is cut to 70 plus the ellipsis.
    /// </summary>
    static string Shorten(string text) => text.Length <= 70 ? text : text[..70] + "…";
}

/*
 * Maps HTTP requests onto CloudService calls and turns the results into JSON. Handlers with a body
 * get it from ReadBodyAsync, which yields either a parsed object or a refusal, and sign-in kinds
 * and query values are checked before the service is called. Service results go through Answer,
 * which sends the value or passes the failure to Error, where the status code and Retry-After are
 * set. Nothing is kept here between requests.
 */
using System.Text.Json;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Wire;

namespace Precinct.Cloud;

/// <summary>
/// The service's addresses, all under <c>/titles/{titleId}/</c> but the health check. The session
/// token travels as <c>Authorization: Bearer …</c>; it is never logged, nor are sign-in tokens.
/// </summary>
public static class CloudEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", async (CloudService cloud, CancellationToken ct) =>
        {
            try
            {
                await cloud.PingAsync(ct);
                return Results.Json(new { status = "ok" }, CloudJson.Options);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException)
            {
                // Only database and timeout exceptions become this answer; others propagate. With
                // no HttpContext passed, Error sets no Retry-After header.
                return Error(null, CloudError.Unavailable("the store does not answer"));
            }
        });

        var title = app.MapGroup("/titles/{titleId}");

        title.MapPost("/login/{kind}", async (HttpContext http, string titleId, string kind, CloudService cloud, ILoggerFactory logs) =>
        {
            // Checked before the body is read, so an unknown kind costs no buffering or parsing.
            if (ParseKind(kind) is not { } identity)
                return Error(http, UnknownKind(kind));
            var (body, refused) = await ReadBodyAsync<CredentialRequest>(http, cloud.Options);
            if (body == null)
                return Error(http, refused!);
            var result = await cloud.LoginAsync(titleId, identity, Credential(identity, body), http.RequestAborted);
            // Only a successful login is logged, with the account id and a kind ParseKind has
            // already accepted, not the credential.
            if (result.Value is { } answer)
                logs.CreateLogger("Precinct.Cloud.Login").LogInformation("Login with {Kind}: account {AccountId}{New}",
                    kind, answer.AccountId, answer.NewlyCreated ? " (new)" : "");
            return Answer(http, result);
        });

        title.MapPost("/link/{kind}", async (HttpContext http, string titleId, string kind, CloudService cloud) =>
        {
            if (ParseKind(kind) is not { } identity)
                return Error(http, UnknownKind(kind));
            var (body, refused) = await ReadBodyAsync<CredentialRequest>(http, cloud.Options);
            if (body == null)
                return Error(http, refused!);
            // Session may be null here; it goes to the service as it is instead of being refused
            // in this handler.
            return Answer(http, await cloud.LinkAsync(titleId, Session(http), identity, Credential(identity, body),
                body.ForceLink, http.RequestAborted));
        });

        title.MapPost("/unlink/{kind}", async (HttpContext http, string titleId, string kind, CloudService cloud) =>
        {
            if (ParseKind(kind) is not { } identity)
                return Error(http, UnknownKind(kind));
            return Answer(http, await cloud.UnlinkAsync(titleId, Session(http), identity, http.RequestAborted));
        });

        title.MapGet("/data", async (HttpContext http, string titleId, CloudService cloud) =>
        {
            uint? ifChanged = null;
            if (http.Request.Query.TryGetValue("ifChangedFromDataVersion", out var text))
            {
                // NumberStyles.None takes digits only: "7" passes, while "+7", "-1", an empty
                // value and 4294967296 (one past the uint range) are refused. An absent parameter
                // skips this and leaves null.
                if (!uint.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
                    return Error(http, CloudError.InvalidRequest("ifChangedFromDataVersion is an unsigned 32-bit number."));
                ifChanged = version;
            }
            return Answer(http, await cloud.GetDataAsync(titleId, Session(http), ifChanged, http.RequestAborted));
        });

        title.MapPut("/data", async (HttpContext http, string titleId, CloudService cloud) =>
        {
            var (body, refused) = await ReadBodyAsync<PutDataRequest>(http, cloud.Options);
            if (body == null)
                return Error(http, refused!);
            // A nullable version tells an omitted field from an explicit 0, which passes.
            if (body.ExpectedDataVersion is not { } expected)
                return Error(http, CloudError.InvalidRequest("A write says its expectedDataVersion."));
            return Answer(http, await cloud.PutDataAsync(titleId, Session(http), body.Data, expected, http.RequestAborted));
        });
    }

    static IdentityKind? ParseKind(string kind) => IdentityKinds.TryParse(kind, out var parsed) ? parsed : null;

    /// <summary>
    /// Echoes at most 40 characters of the caller's text, which keeps the message short.
    /// </summary>
    static CloudError UnknownKind(string kind) =>
        CloudError.InvalidRequest($"There is no sign-in \"{(kind.Length > 40 ? kind[..40] : kind)}\"; " +
            "use device, social, platform-ios or platform-android.");

    /// <summary>
    /// Only the field that fits the kind is read; a token sent with a device login is ignored.
    /// </summary>
    static string? Credential(IdentityKind kind, CredentialRequest body) =>
        kind == IdentityKind.Device ? body.DeviceId : body.Token;

    static string? Session(HttpContext http)
    {
        // A missing header becomes an empty string, fails the prefix test and gives null; "Bearer
        // abc" gives "abc".
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>Reads a JSON body of at most the configured size, counting the bytes as they come
    /// (a chunked body says no length beforehand). A missing body reads as an empty object.</summary>
    static async Task<(T? Body, CloudError? Refused)> ReadBodyAsync<T>(HttpContext http, CloudOptions options)
        where T : class, new()
    {
        var max = options.MaxRequestBodyBytes;
        // Refuses a declared oversize before reading anything. Without a declared length the
        // comparison with null is false, and the loop below does the counting.
        if (http.Request.ContentLength > max)
            return (null, CloudError.RequestTooLarge(max));
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                // Tested before the write, so the buffer never exceeds max: with max 100 and 90
                // bytes held, a read of 10 is kept and one of 11 is refused.
                if (buffer.Length + read > max)
                    return (null, CloudError.RequestTooLarge(max));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own limit surfaces as an exception during the read; mapping it here
            // gives the client the same error as our count does.
            return (null, CloudError.RequestTooLarge(max));
        }
        if (buffer.Length == 0)
            return (new T(), null);
        try
        {
            // Writing left the position at the end; without the rewind the deserializer would see
            // no input and throw.
            buffer.Position = 0;
            var body = JsonSerializer.Deserialize<T>(buffer, CloudJson.Options);
            // The JSON literal null deserializes to null without throwing, so it needs its own
            // refusal to keep exactly one half of the tuple set.
            return body == null ? (null, CloudError.InvalidRequest("The body is not a JSON object.")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, CloudError.InvalidRequest("The body is not the JSON this address takes."));
        }
    }

    /// <summary>
    /// Relies on a result without a Value carrying an Error.
    /// </summary>
    static IResult Answer<T>(HttpContext http, CloudResult<T> result)
        where T : class =>
        result.Value is { } value ? Results.Json(value, CloudJson.Options) : Error(http, result.Error!);

    static IResult Error(HttpContext? http, CloudError error)
    {
        if (http != null && error.RetryAfterSeconds is { } seconds)
            http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An error never leaves with a success or redirect code: 409 stays 409, while a status
        // below 400 becomes 500.
        return Results.Json(ErrorResponse.From(error), CloudJson.Options, statusCode: error.HttpStatus is >= 400 ? error.HttpStatus : 500);
    }
}

/*
 * Turns each cloud call into one HTTP request under the title's path, and whatever comes back into
 * a CloudResult. The base class supplies the session token and repeats refused calls; the Send
 * overrides here choose method, path and body and hand over to SendAsync. That method sets the
 * deadline, reads a success as the answer type and passes a failure status to ReadErrorAsync,
 * which goes by the status alone when the body gives no positive error code.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Precinct.Cloud.Core.Wire;

namespace Precinct.Cloud.Core.Client;

/// <summary>
/// The cloud service over HTTP, for a standalone service shared by several computers. Every
/// request has its own time-out (15 s unless told); a request that times out or loses its
/// connection answers an error whose outcome is unknown, since the service may have applied it.
/// </summary>
public sealed class HttpCloudBackend : SessionCloudBackend
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    readonly HttpClient http;
    readonly string titlePath;
    readonly TimeSpan timeout;

    /// <param name="http">A client whose base address is the service's root, ending in "/". Each
    /// request gets <paramref name="timeout"/>; a shorter time-out of the client's own reads the same.</param>
    public HttpCloudBackend(HttpClient http, string titleId, TimeSpan? timeout = null)
    {
        this.http = http;
        this.timeout = timeout ?? DefaultTimeout;
        // Escaping keeps the title one path segment, so "a/b" becomes "a%2Fb"; with no leading
        // slash the path is added to the base address's own.
        titlePath = "titles/" + Uri.EscapeDataString(titleId) + "/";
    }

    /// <summary>A backend with a client of its own for the service at <paramref name="serviceRoot"/>
    /// (the game's <c>--cloud URL</c>).</summary>
    public static HttpCloudBackend ForService(Uri serviceRoot, string titleId, TimeSpan? timeout = null)
    {
        // A relative path replaces whatever follows the last slash of the base address, so a root
        // path of /cloud would lose "cloud" without the slash added here.
        var root = serviceRoot.AbsoluteUri.EndsWith('/') ? serviceRoot : new Uri(serviceRoot.AbsoluteUri + "/");
        // Connections are renewed after five minutes, so a long-running game notices a changed DNS
        // entry. The client's own time-out is switched off, since its default of 100 s would cut
        // short a longer one given here.
        var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = root,
            Timeout = Timeout.InfiniteTimeSpan,
        };
        return new HttpCloudBackend(http, titleId, timeout);
    }

    protected override Task<CloudResult<LoginAnswer>> SendLoginAsync(IdentityKind kind, string credential, CancellationToken ct) =>
        SendAsync<LoginAnswer>(HttpMethod.Post, "login/" + IdentityKinds.Name(kind), null, Credential(kind, credential, false), ct);

    protected override Task<CloudResult<LinkAnswer>> SendLinkAsync(string? session, IdentityKind kind, string credential,
        bool forceLink, CancellationToken ct) =>
        SendAsync<LinkAnswer>(HttpMethod.Post, "link/" + IdentityKinds.Name(kind), session, Credential(kind, credential, forceLink), ct);

    protected override Task<CloudResult<LinkAnswer>> SendUnlinkAsync(string? session, IdentityKind kind, CancellationToken ct) =>
        SendAsync<LinkAnswer>(HttpMethod.Post, "unlink/" + IdentityKinds.Name(kind), session, new { }, ct);

    /// <summary>
    /// Version 0 is still sent as a query; only null asks for the data unconditionally.
    /// </summary>
    protected override Task<CloudResult<DataSnapshot>> SendGetDataAsync(string? session, uint? ifChangedFromDataVersion,
        CancellationToken ct) =>
        SendAsync<DataSnapshot>(HttpMethod.Get,
            ifChangedFromDataVersion is { } version ? "data?ifChangedFromDataVersion=" + version : "data", session, null, ct);

    protected override Task<CloudResult<WriteAnswer>> SendPutDataAsync(string? session, IReadOnlyDictionary<string, string?> data,
        uint expectedDataVersion, CancellationToken ct) =>
        SendAsync<WriteAnswer>(HttpMethod.Put, "data", session,
            new PutDataRequest { Data = new Dictionary<string, string?>(data), ExpectedDataVersion = expectedDataVersion }, ct);

    static CredentialRequest Credential(IdentityKind kind, string credential, bool forceLink) =>
        kind == IdentityKind.Device
            ? new CredentialRequest { DeviceId = credential, ForceLink = forceLink }
            : new CredentialRequest { Token = credential, ForceLink = forceLink };

    async Task<CloudResult<T>> SendAsync<T>(HttpMethod method, string path, string? session, object? body, CancellationToken ct)
        where T : class
    {
        // Fires on the caller's cancellation or after the time-out, and covers reading the body as
        // well as sending.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(timeout);
        using var request = new HttpRequestMessage(method, titlePath + path);
        if (session != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        if (body != null)
            request.Content = JsonContent.Create(body, body.GetType(), options: CloudJson.Options);
        try
        {
            using var response = await http.SendAsync(request, deadline.Token);
            if (response.IsSuccessStatusCode)
            {
                var value = await response.Content.ReadFromJsonAsync<T>(CloudJson.Options, deadline.Token);
                // A body holding the JSON literal null gives no value, so it is answered as an
                // error and not as an empty success.
                return value == null ? CloudError.Network("the service answered nothing") : CloudResult<T>.Ok(value);
            }
            // Awaited inside the try, so a deadline that passes while the error body is read still
            // becomes a Timeout.
            return await ReadErrorAsync(response, deadline.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Only the deadline or the client's own time-out gets here; when the caller cancelled,
            // the filter lets the exception through.
            return CloudError.Timeout(timeout);
        }
        catch (HttpRequestException e)
        {
            return CloudError.Network(e.HttpRequestError.ToString());
        }
        catch (JsonException)
        {
            // The status was a success, so the service may have acted; the network code makes
            // OutcomeUnknown true.
            return CloudError.Network("the answer was not understood");
        }
    }

    static async Task<CloudError> ReadErrorAsync(HttpResponseMessage response, CancellationToken ct)
    {
        var status = (int)response.StatusCode;
        ErrorResponse? body = null;
        try
        {
            body = await response.Content.ReadFromJsonAsync<ErrorResponse>(CloudJson.Options, ct);
        }
        catch (JsonException)
        {
        }
        catch (NotSupportedException)
        {
            // No JSON at all: a proxy's page or an empty answer.
        }
        var error = body is { ErrorCode: > 0 } ? body.ToError(status) : Fallback(response.StatusCode, status);
        // The body's own wait wins over the header, and a Retry-After given as a date has no Delta
        // and is passed over.
        if (error.RetryAfterSeconds == null && response.Headers.RetryAfter?.Delta is { } delta)
            error = error with { RetryAfterSeconds = (int)Math.Ceiling(delta.TotalSeconds) };
        return error;
    }

    /// <summary>
    /// Gives a bare status the code callers act on: 401 becomes 1002, which makes the base class
    /// log in again, while 502 becomes Unavailable with HttpStatus 502 in place of 503.
    /// </summary>
    static CloudError Fallback(HttpStatusCode code, int status) => code switch
    {
        HttpStatusCode.Unauthorized => CloudError.NotAuthenticated(),
        HttpStatusCode.RequestEntityTooLarge => new CloudError("RequestTooLarge", CloudError.RequestTooLargeCode, "The request was too large.", status),
        HttpStatusCode.TooManyRequests => new CloudError("TooManyWrites", CloudError.TooManyWritesCode, "Too many requests.", status),
        _ => CloudError.Unavailable($"the service answered {status}.") with { HttpStatus = status },
    };
}

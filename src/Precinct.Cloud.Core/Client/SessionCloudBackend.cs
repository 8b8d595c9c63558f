/*
 * Keeps one session for the calls of a backend and renews it when the service refuses it. Calls
 * other than the login go through WithSession, which hands the stored token to the matching
 * abstract Send method; a NotAuthenticated error leads to one LoginAsync with the remembered
 * credential and one repeat. The token, account and credential are shared by concurrent calls, so
 * they are read and written under the gate, which is released before awaiting.
 */
namespace Precinct.Cloud.Core.Client;

/// <summary>
/// The session keeping both backends share: the token of the last login, and on a refused
/// session one new login and one repeat of the call. The new login uses the device id when this
/// backend has logged in or linked with one, since a social or platform token expires within the
/// hour while the session lasts a day.
/// </summary>
public abstract class SessionCloudBackend : ICloudBackend
{
    readonly Lock gate = new();
    string? sessionToken;
    string? accountId;
    (IdentityKind Kind, string Credential)? relogin;

    public string? AccountId
    {
        get
        {
            lock (gate)
                return accountId;
        }
    }

    /// <summary>
    /// A Send method must report a refused session as an error with NotAuthenticatedCode; an
    /// exception would pass WithSession by and no new login would follow.
    /// </summary>
    protected abstract Task<CloudResult<LoginAnswer>> SendLoginAsync(IdentityKind kind, string credential, CancellationToken ct);

    protected abstract Task<CloudResult<LinkAnswer>> SendLinkAsync(string? session, IdentityKind kind, string credential,
        bool forceLink, CancellationToken ct);

    protected abstract Task<CloudResult<LinkAnswer>> SendUnlinkAsync(string? session, IdentityKind kind, CancellationToken ct);

    protected abstract Task<CloudResult<DataSnapshot>> SendGetDataAsync(string? session, uint? ifChangedFromDataVersion,
        CancellationToken ct);

    protected abstract Task<CloudResult<WriteAnswer>> SendPutDataAsync(string? session, IReadOnlyDictionary<string, string?> data,
        uint expectedDataVersion, CancellationToken ct);

    public async Task<CloudResult<LoginAnswer>> LoginAsync(IdentityKind kind, string credential, CancellationToken ct)
    {
        var result = await SendLoginAsync(kind, credential, ct);
        if (result.Value is { } answer)
        {
            lock (gate)
            {
                sessionToken = answer.SessionToken;
                accountId = answer.AccountId;
                // A stored device credential gives way only to another device: after a device
                // login, a login of another kind changes the token and account but not this.
                if (kind == IdentityKind.Device || relogin is not { Kind: IdentityKind.Device })
                    relogin = (kind, credential);
            }
        }
        return result;
    }

    public async Task<CloudResult<LinkAnswer>> LinkAsync(IdentityKind kind, string credential, bool forceLink, CancellationToken ct)
    {
        var result = await WithSession(session => SendLinkAsync(session, kind, credential, forceLink, ct), ct);
        if (result.Succeeded && kind == IdentityKind.Device)
        {
            lock (gate)
                relogin = (kind, credential);
        }
        return result;
    }

    public Task<CloudResult<LinkAnswer>> UnlinkAsync(IdentityKind kind, CancellationToken ct) =>
        WithSession(session => SendUnlinkAsync(session, kind, ct), ct);

    public Task<CloudResult<DataSnapshot>> GetDataAsync(uint? ifChangedFromDataVersion, CancellationToken ct) =>
        WithSession(session => SendGetDataAsync(session, ifChangedFromDataVersion, ct), ct);

    /// <summary>
    /// A repeat reads the dictionary again, so it must stay unchanged until the task ends.
    /// </summary>
    public Task<CloudResult<WriteAnswer>> PutDataAsync(IReadOnlyDictionary<string, string?> data, uint expectedDataVersion,
        CancellationToken ct) =>
        WithSession(session => SendPutDataAsync(session, data, expectedDataVersion, ct), ct);

    async Task<CloudResult<T>> WithSession<T>(Func<string?, Task<CloudResult<T>>> call, CancellationToken ct)
        where T : class
    {
        string? session;
        (IdentityKind Kind, string Credential)? again;
        lock (gate)
        {
            session = sessionToken;
            again = relogin;
        }
        var result = await call(session);
        // A call made before any login has no credential to renew with, so its refusal is returned
        // as it is.
        if (result.Error?.ErrorCode != CloudError.NotAuthenticatedCode || again is not { } login)
            return result;
        // Going through LoginAsync stores the new token for later calls too.
        var renewed = await LoginAsync(login.Kind, login.Credential, ct);
        // When the renewal fails, the caller gets the first refusal, not the login's error.
        if (renewed.Value is not { } answer)
            return result;
        // The repeat's result is final, even if it is another refusal.
        return await call(answer.SessionToken);
    }
}

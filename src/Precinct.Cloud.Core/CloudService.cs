using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Precinct.Cloud.Core;

/// <summary>
/// The account rules: log in (making the account on first sight), link and unlink identities,
/// read the player's data if it changed, and the compare-and-set write. The HTTP service and the
/// game's in-process backend both call this, so both keep the same rules. Session tokens are kept
/// only as hashes, and no token text reaches a log or an error message.
/// </summary>
public sealed partial class CloudService
{
    readonly IAccountStore store;
    readonly CloudOptions options;
    readonly TimeProvider clock;

    public CloudService(IAccountStore store, CloudOptions options, TimeProvider clock)
    {
        this.store = store;
        this.options = options;
        this.clock = clock;
    }

    public CloudOptions Options => options;

    /// <summary>For a device the credential is the device id; for the other kinds, a signed token.</summary>
    public Task<CloudResult<LoginAnswer>> LoginAsync(string titleId, IdentityKind kind, string? credential,
        CancellationToken ct = default) =>
        Guarded<LoginAnswer>(async () =>
        {
            if (CheckTitle(titleId) is { } wrongTitle)
                return wrongTitle;
            var subject = Subject(kind, credential, out var refused);
            if (subject == null)
                return refused!;
            var now = clock.GetUtcNow();
            var (accountId, created) = await store.FindOrCreateAccountAsync(titleId, kind, subject, now.ToUnixTimeMilliseconds(), ct);
            var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            await store.AddSessionAsync(HashToken(token), accountId,
                (now + options.SessionLifetime).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), ct);
            return new LoginAnswer(accountId, token, created);
        });

    public Task<CloudResult<LinkAnswer>> LinkAsync(string titleId, string? sessionToken, IdentityKind kind,
        string? credential, bool forceLink, CancellationToken ct = default) =>
        Guarded<LinkAnswer>(async () =>
        {
            var (accountId, refusedSession) = await AuthenticateAsync(titleId, sessionToken, ct);
            if (accountId == null)
                return refusedSession!;
            var subject = Subject(kind, credential, out var refused);
            if (subject == null)
                return refused!;
            var outcome = await store.LinkAsync(titleId, kind, subject, accountId, forceLink,
                clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            return outcome switch
            {
                LinkOutcome.LinkedToAnotherAccount => CloudError.LinkedToAnotherAccount(IdentityKinds.Name(kind)),
                LinkOutcome.AccountHasAnotherOfKind => CloudError.AccountAlreadyLinked(IdentityKinds.Name(kind)),
                _ => CloudResult<LinkAnswer>.Ok(new LinkAnswer(accountId, true)),
            };
        });

    /// <summary>Unlinks the account's social or platform sign-in. A device cannot be unlinked, only
    /// moved to another account by a forced link, so no device is left without an account.</summary>
    public Task<CloudResult<LinkAnswer>> UnlinkAsync(string titleId, string? sessionToken, IdentityKind kind,
        CancellationToken ct = default) =>
        Guarded<LinkAnswer>(async () =>
        {
            var (accountId, refusedSession) = await AuthenticateAsync(titleId, sessionToken, ct);
            if (accountId == null)
                return refusedSession!;
            if (kind == IdentityKind.Device)
                return CloudError.InvalidRequest("A device is not unlinked; link it to another account instead.");
            var removed = await store.UnlinkAsync(titleId, kind, accountId, ct);
            return new LinkAnswer(accountId, removed > 0);
        });

    /// <summary>The player's data and version; no data when the version is still
    /// <paramref name="ifChangedFromDataVersion"/>.</summary>
    public Task<CloudResult<DataSnapshot>> GetDataAsync(string titleId, string? sessionToken, uint? ifChangedFromDataVersion,
        CancellationToken ct = default) =>
        Guarded<DataSnapshot>(async () =>
        {
            var (accountId, refusedSession) = await AuthenticateAsync(titleId, sessionToken, ct);
            if (accountId == null)
                return refusedSession!;
            var snapshot = await store.ReadDataAsync(accountId, ct);
            return snapshot.DataVersion == ifChangedFromDataVersion
                ? new DataSnapshot(snapshot.DataVersion, DataSnapshot.NoData)
                : snapshot;
        });

    /// <summary>Writes the values only if the player's data is still at
    /// <paramref name="expectedDataVersion"/>; otherwise a conflict carrying the current copy.
    /// A null value removes its key.</summary>
    public Task<CloudResult<WriteAnswer>> PutDataAsync(string titleId, string? sessionToken,
        IReadOnlyDictionary<string, string?>? data, uint expectedDataVersion, CancellationToken ct = default) =>
        Guarded<WriteAnswer>(async () =>
        {
            var (accountId, refusedSession) = await AuthenticateAsync(titleId, sessionToken, ct);
            if (accountId == null)
                return refusedSession!;
            if (data == null || data.Count == 0)
                return CloudError.InvalidRequest("A write names at least one key.");
            if (data.Count > options.MaxKeysPerPlayer)
                return CloudError.TooManyKeys(options.MaxKeysPerPlayer);
            foreach (var (key, value) in data)
            {
                if (!KeyName().IsMatch(key))
                    return CloudError.InvalidKey(key);
                if (value != null && Encoding.UTF8.GetByteCount(value) > options.MaxValueBytes)
                    return CloudError.ValueTooLarge(key, options.MaxValueBytes);
            }
            var write = new DataWrite(data, expectedDataVersion, options.MaxKeysPerPlayer, options.WritesPerWindow,
                (long)options.WriteWindow.TotalMilliseconds);
            var outcome = await store.WriteDataAsync(accountId, write, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            return outcome.Status switch
            {
                WriteStatus.Written => new WriteAnswer(outcome.DataVersion),
                WriteStatus.Conflict => CloudError.DataVersionConflict(outcome.Current!),
                WriteStatus.RateLimited => CloudError.TooManyWrites((int)Math.Ceiling(outcome.RetryAfterMilliseconds / 1000.0)),
                _ => CloudError.TooManyKeys(options.MaxKeysPerPlayer),
            };
        });

    public Task PingAsync(CancellationToken ct = default) => store.PingAsync(ct);

    CloudError? CheckTitle(string titleId) =>
        string.Equals(titleId, options.TitleId, StringComparison.Ordinal) ? null : CloudError.TitleNotFound(titleId);

    async Task<(string? AccountId, CloudError? Refused)> AuthenticateAsync(string titleId, string? sessionToken, CancellationToken ct)
    {
        if (CheckTitle(titleId) is { } wrongTitle)
            return (null, wrongTitle);
        if (string.IsNullOrEmpty(sessionToken) || sessionToken.Length > 200)
            return (null, CloudError.NotAuthenticated());
        var session = await store.FindSessionAsync(HashToken(sessionToken), ct);
        if (session == null || session.TitleId != titleId
            || session.ExpiresAt <= clock.GetUtcNow().ToUnixTimeMilliseconds())
            return (null, CloudError.NotAuthenticated());
        return (session.AccountId, null);
    }

    string? Subject(IdentityKind kind, string? credential, out CloudError? refused)
    {
        refused = null;
        if (kind == IdentityKind.Device)
        {
            if (DeviceId.IsValid(credential, options.MaxDeviceIdLength))
                return credential;
            refused = CloudError.InvalidDeviceId(options.MaxDeviceIdLength);
            return null;
        }
        var subject = SignInToken.Verify(options.SignInTokenKey, kind, credential, clock.GetUtcNow(),
            options.MaxSignInTokenLifetime, out var why);
        if (subject == null)
            refused = CloudError.InvalidSignInToken(why);
        return subject;
    }

    static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A store that fails (a locked file, a lost database connection) answers "unavailable";
    /// the caller tries again later.</summary>
    static async Task<CloudResult<T>> Guarded<T>(Func<Task<CloudResult<T>>> work)
        where T : class
    {
        try
        {
            return await work();
        }
        catch (DbException e)
        {
            return CloudError.Unavailable(e.GetType().Name);
        }
        catch (TimeoutException)
        {
            return CloudError.Unavailable("the store timed out");
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex KeyName();
}

namespace Precinct.Cloud.Core;

/// <summary>
/// Where accounts, identities, sessions and player data live. Everything another service process
/// sharing the database needs is in the store: sessions and the write counters included.
/// Times are Unix milliseconds.
/// </summary>
public interface IAccountStore : IDisposable
{
    /// <summary>The account the identity reaches, made (with data version 0) when there is none.</summary>
    Task<(string AccountId, bool Created)> FindOrCreateAccountAsync(string titleId, IdentityKind kind,
        string subject, long now, CancellationToken ct);

    /// <summary>Links the identity to the account. Without <paramref name="force"/> an identity of
    /// another account, or a second social or platform identity of the same kind, is refused;
    /// with it the identity moves (and the account's old one of that kind goes).</summary>
    Task<LinkOutcome> LinkAsync(string titleId, IdentityKind kind, string subject, string accountId, bool force,
        long now, CancellationToken ct);

    /// <summary>Removes the account's identities of that kind; the number removed.</summary>
    Task<int> UnlinkAsync(string titleId, IdentityKind kind, string accountId, CancellationToken ct);

    Task AddSessionAsync(string tokenHash, string accountId, long expiresAt, long now, CancellationToken ct);

    Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct);

    /// <summary>The data version and all keys, read together.</summary>
    Task<DataSnapshot> ReadDataAsync(string accountId, CancellationToken ct);

    /// <summary>
    /// The compare-and-set write: in one transaction, count the write against the account's window,
    /// advance the version only if it still is <see cref="DataWrite.ExpectedVersion"/>, and set the
    /// values (a null value removes its key). Nothing is kept unless all of it holds.
    /// </summary>
    Task<WriteOutcome> WriteDataAsync(string accountId, DataWrite write, long now, CancellationToken ct);

    /// <summary>Answers a trivial query, for the health check.</summary>
    Task PingAsync(CancellationToken ct);
}

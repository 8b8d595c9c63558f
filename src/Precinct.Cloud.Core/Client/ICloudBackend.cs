namespace Precinct.Cloud.Core.Client;

/// <summary>
/// What the game asks of the cloud, for one device. The backend keeps the session of its last
/// login; a call refused because the session expired logs in again and is repeated once.
/// Answers complete on a worker thread, never inside the call: the game posts them to its
/// main-thread queue. A cancelled token (the scene going away) ends the call with
/// <see cref="OperationCanceledException"/> and nothing is answered.
/// </summary>
public interface ICloudBackend
{
    /// <summary>The account of the last successful login, or null.</summary>
    string? AccountId { get; }

    Task<CloudResult<LoginAnswer>> LoginAsync(IdentityKind kind, string credential, CancellationToken ct);

    Task<CloudResult<LinkAnswer>> LinkAsync(IdentityKind kind, string credential, bool forceLink, CancellationToken ct);

    Task<CloudResult<LinkAnswer>> UnlinkAsync(IdentityKind kind, CancellationToken ct);

    Task<CloudResult<DataSnapshot>> GetDataAsync(uint? ifChangedFromDataVersion, CancellationToken ct);

    Task<CloudResult<WriteAnswer>> PutDataAsync(IReadOnlyDictionary<string, string?> data, uint expectedDataVersion,
        CancellationToken ct);
}

namespace Precinct.Cloud.Core.Client;

/// <summary>
/// The game's embedded default: the same account rules and store code as the service, run in the
/// game's own process on a SQLite file in the player's data folder, with no port and no set-up.
/// Answers still come asynchronously, on a worker thread, as they would over the network.
/// </summary>
public sealed class InProcessCloudBackend : SessionCloudBackend, IDisposable
{
    readonly CloudService service;
    readonly IDisposable? owned;

    public InProcessCloudBackend(CloudService service)
    {
        this.service = service;
    }

    InProcessCloudBackend(CloudService service, IDisposable owned)
        : this(service)
    {
        this.owned = owned;
    }

    /// <summary>A backend over its own SQLite store at <paramref name="databasePath"/>, closed with the backend.</summary>
    public static async Task<InProcessCloudBackend> OpenAsync(string databasePath, CloudOptions options, TimeProvider clock,
        CancellationToken ct = default)
    {
        var store = await SqliteAccountStore.OpenAsync(databasePath, ct);
        return new InProcessCloudBackend(new CloudService(store, options, clock), store);
    }

    string TitleId => service.Options.TitleId;

    protected override Task<CloudResult<LoginAnswer>> SendLoginAsync(IdentityKind kind, string credential, CancellationToken ct) =>
        Task.Run(() => service.LoginAsync(TitleId, kind, credential, ct), ct);

    protected override Task<CloudResult<LinkAnswer>> SendLinkAsync(string? session, IdentityKind kind, string credential,
        bool forceLink, CancellationToken ct) =>
        Task.Run(() => service.LinkAsync(TitleId, session, kind, credential, forceLink, ct), ct);

    protected override Task<CloudResult<LinkAnswer>> SendUnlinkAsync(string? session, IdentityKind kind, CancellationToken ct) =>
        Task.Run(() => service.UnlinkAsync(TitleId, session, kind, ct), ct);

    protected override Task<CloudResult<DataSnapshot>> SendGetDataAsync(string? session, uint? ifChangedFromDataVersion,
        CancellationToken ct) =>
        Task.Run(() => service.GetDataAsync(TitleId, session, ifChangedFromDataVersion, ct), ct);

    protected override Task<CloudResult<WriteAnswer>> SendPutDataAsync(string? session,
        IReadOnlyDictionary<string, string?> data, uint expectedDataVersion, CancellationToken ct) =>
        Task.Run(() => service.PutDataAsync(TitleId, session, data, expectedDataVersion, ct), ct);

    public void Dispose() => owned?.Dispose();
}

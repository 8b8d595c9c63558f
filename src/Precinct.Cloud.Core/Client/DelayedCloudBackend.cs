namespace Precinct.Cloud.Core.Client;

/// <summary>
/// A backend in front of another that holds every answer back for a while, as a slow network
/// would: the splash's steps can then be seen (and photographed) one by one. The scene's
/// cancellation ends the wait too.
/// </summary>
public sealed class DelayedCloudBackend : ICloudBackend, IDisposable
{
    private readonly ICloudBackend inner;
    private readonly TimeSpan delay;

    public DelayedCloudBackend(ICloudBackend inner, TimeSpan delay)
    {
        this.inner = inner;
        this.delay = delay;
    }

    public string? AccountId => inner.AccountId;

    private async Task<CloudResult<T>> Later<T>(Func<Task<CloudResult<T>>> call, CancellationToken ct)
        where T : class
    {
        await Task.Delay(delay, ct).ConfigureAwait(false);
        return await call().ConfigureAwait(false);
    }

    public Task<CloudResult<LoginAnswer>> LoginAsync(IdentityKind kind, string credential, CancellationToken ct) =>
        Later(() => inner.LoginAsync(kind, credential, ct), ct);

    public Task<CloudResult<LinkAnswer>> LinkAsync(IdentityKind kind, string credential, bool forceLink, CancellationToken ct) =>
        Later(() => inner.LinkAsync(kind, credential, forceLink, ct), ct);

    public Task<CloudResult<LinkAnswer>> UnlinkAsync(IdentityKind kind, CancellationToken ct) =>
        Later(() => inner.UnlinkAsync(kind, ct), ct);

    public Task<CloudResult<DataSnapshot>> GetDataAsync(uint? ifChangedFromDataVersion, CancellationToken ct) =>
        Later(() => inner.GetDataAsync(ifChangedFromDataVersion, ct), ct);

    public Task<CloudResult<WriteAnswer>> PutDataAsync(IReadOnlyDictionary<string, string?> data, uint expectedDataVersion, CancellationToken ct) =>
        Later(() => inner.PutDataAsync(data, expectedDataVersion, ct), ct);

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

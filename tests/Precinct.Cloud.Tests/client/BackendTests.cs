/*
 * Runs each scenario against both the HTTP backend and the in-process one, so the two must agree
 * on session renewal, version conflicts, error codes and cancellation. Each test starts its own
 * sqlite TestCloud, and Backend wraps it in the client that the theory's kind selects. Sessions
 * age by moving cloud.Clock, so no test waits. An account with nothing saved is written with
 * expected version 0, and its first accepted write returns version 1.
 */
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.client;

/// <summary>What the game relies on from either backend: the HTTP one and the embedded one.</summary>
public class BackendTests
{
    /// <summary>
    /// A kind other than "http" falls through to the in-process backend, so a misspelt InlineData
    /// value would quietly test that one twice.
    /// </summary>
    static ICloudBackend Backend(TestCloud cloud, string kind) => kind == "http"
        ? new HttpCloudBackend(cloud.Http, cloud.Options.TitleId)
        : new InProcessCloudBackend(cloud.Service);

    [Theory]
    [InlineData("http")]
    [InlineData("in-process")]
    public async Task An_expired_session_logs_in_again_and_the_call_goes_through(string kind)
    {
        await using var cloud = await TestCloud.StartAsync("sqlite");
        var backend = Backend(cloud, kind);
        var login = await backend.LoginAsync(IdentityKind.Device, "device", CancellationToken.None);
        var written = await backend.PutDataAsync(Save("first"), 0, CancellationToken.None);
        Assert.Equal(1u, written.Value!.DataVersion);

        // The test does not log in again after this jump, so the next two calls succeed only if
        // the backend renews the session by itself.
        cloud.Clock.Advance(TimeSpan.FromHours(25));
        var read = await backend.GetDataAsync(null, CancellationToken.None);
        // Expecting version 1, left by the first save, and getting 2 back shows that the renewed
        // session reached the same data.
        var again = await backend.PutDataAsync(Save("second"), 1, CancellationToken.None);

        Assert.True(read.Succeeded, read.Error?.ErrorMessage);
        Assert.Equal("first", read.Value!.Data["savegame"]);
        Assert.Equal(2u, again.Value!.DataVersion);
        Assert.Equal(login.Value!.AccountId, backend.AccountId);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("in-process")]
    public async Task After_a_social_login_the_linked_device_renews_the_session(string kind)
    {
        await using var cloud = await TestCloud.StartAsync("sqlite");
        var backend = Backend(cloud, kind);
        var social = await backend.LoginAsync(IdentityKind.Social, cloud.SignInToken(IdentityKind.Social, "friend"), CancellationToken.None);
        // The link is made while the social session is still live, and it leaves the backend a
        // device to renew with later. The next test makes no such link, and there the same wait
        // ends in a refusal.
        Assert.True((await backend.LinkAsync(IdentityKind.Device, "device", true, CancellationToken.None)).Succeeded);

        // The social token expired long ago; the device still reaches the account.
        cloud.Clock.Advance(TimeSpan.FromHours(25));
        var read = await backend.GetDataAsync(0, CancellationToken.None);

        Assert.True(read.Succeeded, read.Error?.ErrorMessage);
        Assert.Equal(social.Value!.AccountId, backend.AccountId);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("in-process")]
    public async Task A_renewal_that_is_refused_answers_the_original_refusal_once(string kind)
    {
        await using var cloud = await TestCloud.StartAsync("sqlite");
        var backend = Backend(cloud, kind);
        await backend.LoginAsync(IdentityKind.Social, cloud.SignInToken(IdentityKind.Social, "friend"), CancellationToken.None);

        cloud.Clock.Advance(TimeSpan.FromHours(25));
        var read = await backend.GetDataAsync(0, CancellationToken.None);

        Assert.Equal(CloudError.NotAuthenticatedCode, read.Error!.ErrorCode);
        Assert.Equal(401, read.Error.HttpStatus);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("in-process")]
    public async Task A_conflict_brings_the_other_devices_copy(string kind)
    {
        await using var cloud = await TestCloud.StartAsync("sqlite");
        var deviceA = Backend(cloud, kind);
        var deviceB = Backend(cloud, kind);
        await deviceA.LoginAsync(IdentityKind.Device, "device-a", CancellationToken.None);
        // This has to come before device B's login: an unknown device gets an account of its own
        // at first login, and B's write would then meet no conflict.
        await deviceA.LinkAsync(IdentityKind.Device, "device-b", true, CancellationToken.None);
        await deviceB.LoginAsync(IdentityKind.Device, "device-b", CancellationToken.None);
        await deviceA.PutDataAsync(Save("A's progress"), 0, CancellationToken.None);

        // B still expects version 0 although A's write moved the account to 1. The refusal carries
        // the stored copy, so B needs no second read, and its outcome is known: B's save was not
        // applied.
        var conflict = await deviceB.PutDataAsync(Save("B's progress"), 0, CancellationToken.None);

        Assert.Equal(CloudError.DataVersionConflictCode, conflict.Error!.ErrorCode);
        Assert.Equal(409, conflict.Error.HttpStatus);
        Assert.Equal(1u, conflict.Error.Current!.DataVersion);
        Assert.Equal("A's progress", conflict.Error.Current.Data["savegame"]);
        Assert.False(conflict.Error.OutcomeUnknown);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("in-process")]
    public async Task A_call_of_a_scene_that_went_away_ends_cancelled(string kind)
    {
        await using var cloud = await TestCloud.StartAsync("sqlite");
        var backend = Backend(cloud, kind);
        using var scene = new CancellationTokenSource();
        // Cancelled before the call starts, so the login must throw rather than return an error
        // result, as a time-out does.
        scene.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => backend.LoginAsync(IdentityKind.Device, "device", scene.Token));
    }

    static Dictionary<string, string?> Save(string text) => new() { ["savegame"] = text };
}

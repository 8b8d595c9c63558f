/*
 * Checks that a player's data can be reached only through a live session of that player, and that
 * credentials stay out of the log. The first test takes an intruder's session from a table by
 * name, tries a read, a write, a link and an unlink with it, then logs the owner in again to see
 * that nothing moved. The second does the same with another player's valid session. The third
 * sends good and bad credentials through the service and searches the lines that LogCapture kept.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Precinct.Cloud.Core;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class IsolationTests
{
    /// <summary>
    /// Stored as the owner's save and then searched for in the replies to others, so a leak shows
    /// up whatever the status code says.
    /// </summary>
    const string Secret = "owner's secret progress";

    /// <summary>Sessions someone other than the owner might present for the owner's data.</summary>
    static readonly Dictionary<string, Func<TestCloud, LoginAnswer, Task<string?>>> Intruders = new()
    {
        ["no session"] = (_, _) => Task.FromResult<string?>(null),
        ["a made-up session"] = (_, _) => Task.FromResult<string?>("made-up-session-token"),
        ["the owner's account id as the session"] = (_, owner) => Task.FromResult<string?>(owner.AccountId),
        ["the owner's session with one letter changed"] = (_, owner) =>
            Task.FromResult<string?>((owner.SessionToken[0] == 'A' ? "B" : "A") + owner.SessionToken[1..]),
        ["the owner's session as the store keeps it"] = (_, owner) =>
            Task.FromResult<string?>(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(owner.SessionToken)))),
        ["an expired session of the owner's"] = async (cloud, _) =>
        {
            // This second login starts its 24 hours now, and the clock then moves 25. The clock is
            // shared by the whole service, so the owner's first session runs out too.
            var old = await cloud.LoginAsync(IdentityKind.Device, "owner-device");
            cloud.Clock.Advance(TimeSpan.FromHours(25));
            return old.SessionToken;
        },
    };

    public static IEnumerable<object[]> Names => Intruders.Keys.Select(name => new object[] { name });

    [Theory]
    [Stores(nameof(Names))]
    public async Task Without_the_owners_live_session_nothing_is_read_or_written(string store, string name)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var owner = await cloud.LoginAsync(IdentityKind.Device, "owner-device");
        var version = await cloud.WriteSaveAsync(owner.SessionToken, Secret, 0);
        // Built after the owner's save, because some entries derive from the owner's answer and
        // one moves the clock.
        var session = await Intruders[name](cloud, owner);

        using var read = await cloud.GetDataAsync(session);
        // Sends the correct current version, so a conflict cannot be what stops the write; only
        // the session can.
        using var write = await cloud.PutSaveAsync(session, "overwritten", version);
        using var link = await cloud.LinkAsync(session, IdentityKind.Device, "intruder-device", forceLink: true);
        // The owner has no social identity, yet the answer must be 401: the session is judged
        // before the link is looked at.
        using var unlink = await cloud.UnlinkAsync(session, IdentityKind.Social);

        foreach (var refused in new[] { read, write, link, unlink })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.DoesNotContain(Secret, await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // A new login is needed here because the expired-session case has also aged the owner's
        // first session.
        var fresh = await cloud.LoginAsync(IdentityKind.Device, "owner-device");
        var data = await cloud.ReadAsync(fresh.SessionToken);
        Assert.Equal(version, data.DataVersion);
        Assert.Equal(Secret, data.Data["savegame"]);
        // Had the forced link worked, this device would log in to the owner's existing account and
        // NewlyCreated would be false.
        Assert.True((await cloud.LoginAsync(IdentityKind.Device, "intruder-device")).NewlyCreated);
    }

    [Theory]
    [Stores]
    public async Task A_valid_session_of_ones_own_reaches_only_ones_own_data(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var owner = await cloud.LoginAsync(IdentityKind.Device, "owner-device");
        var ownerVersion = await cloud.WriteSaveAsync(owner.SessionToken, Secret, 0);
        var other = await cloud.LoginAsync(IdentityKind.Device, "other-device");

        var seen = await cloud.ReadAsync(other.SessionToken);
        // The other player's write at the owner's version is a first write to their own data.
        using var write = await cloud.PutSaveAsync(other.SessionToken, "other's progress", ownerVersion);

        Assert.Equal(0u, seen.DataVersion);
        Assert.Empty(seen.Data);
        // The owner stands at version 1 and the other player at 0, so a write expecting 1
        // conflicts with the other player's own version.
        Assert.Equal(HttpStatusCode.Conflict, write.StatusCode);
        // A conflict answer includes stored data, which makes it a place where the wrong account's
        // save could slip out.
        Assert.DoesNotContain(Secret, await write.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(1u, await cloud.WriteSaveAsync(other.SessionToken, "other's progress", 0));
        var ownerData = await cloud.ReadAsync(owner.SessionToken);
        Assert.Equal(Secret, ownerData.Data["savegame"]);
        Assert.Equal(ownerVersion, ownerData.DataVersion);
    }

    [Theory]
    [Stores]
    public async Task No_session_or_sign_in_token_reaches_the_log(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var social = cloud.SignInToken(IdentityKind.Social, "friend");
        var platform = cloud.SignInToken(IdentityKind.PlatformAndroid, "android-player");
        // A refused token takes a different path through the service than an accepted one, and
        // that path must not log it either.
        var forged = cloud.SignInToken(IdentityKind.Social, "friend", key: "wrong-key");

        var device = await cloud.LoginAsync(IdentityKind.Device, "device");
        // The responses are only disposed and their statuses left unchecked; the requests are made
        // for the log lines they cause.
        using (await cloud.PostLoginAsync(IdentityKind.Social, social))
        using (await cloud.PostLoginAsync(IdentityKind.Social, forged))
        using (await cloud.LinkAsync(device.SessionToken, IdentityKind.PlatformAndroid, platform, true))
        using (await cloud.PutSaveAsync(device.SessionToken, "save", 0))
        using (await cloud.GetDataAsync(device.SessionToken, 0))
        using (await cloud.GetDataAsync("not-a-session"))
        {
        }

        Assert.NotEmpty(cloud.Log.Lines);
        // Finding the account id proves that the capture sees these requests; without it, the
        // search for secrets could pass on unrelated lines.
        Assert.Contains(cloud.Log.Lines, line => line.Contains(device.AccountId, StringComparison.Ordinal));
        foreach (var secret in new[] { device.SessionToken, social, platform, forged, cloud.Options.SignInTokenKey })
            Assert.DoesNotContain(cloud.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }
}

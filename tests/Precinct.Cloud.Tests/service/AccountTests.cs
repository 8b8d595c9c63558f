/*
 * Checks how identities map to accounts: first logins, links, forced moves, unlinking and
 * simultaneous logins, with Stores supplying the store each theory runs on. The tests mostly judge
 * a change by logging in afterwards and comparing the account id. Such a login is not a neutral
 * probe, since an identity without an account gets a new one, so the order of the logins matters.
 */
using System.Net;
using Precinct.Cloud.Core;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class AccountTests
{
    /// <summary>
    /// Taken from the enum, so a kind added later is tested without a change here. Each row holds
    /// only the kind; Stores puts the store name in front of it.
    /// </summary>
    public static IEnumerable<object[]> Kinds =>
        Enum.GetValues<IdentityKind>().Select(kind => new object[] { kind });

    [Theory]
    [Stores(nameof(Kinds))]
    public async Task A_first_login_makes_the_account_and_later_logins_find_it(string store, IdentityKind kind)
    {
        await using var cloud = await TestCloud.StartAsync(store);

        var first = await cloud.LoginAsync(kind, "player-1");
        var again = await cloud.LoginAsync(kind, "player-1");
        var someoneElse = await cloud.LoginAsync(kind, "player-2");

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.AccountId, again.AccountId);
        Assert.NotEqual(first.AccountId, someoneElse.AccountId);
        Assert.True(someoneElse.NewlyCreated);
        // Each login has its own session, and both still work.
        Assert.NotEqual(first.SessionToken, again.SessionToken);
        // Reading with the older token after a second login shows that a new session does not end
        // the earlier one.
        await cloud.ReadAsync(first.SessionToken);
        await cloud.ReadAsync(again.SessionToken);
    }

    public static IEnumerable<object[]> LinkCases =>
    [
        [IdentityKind.Device, true],
        [IdentityKind.Device, false],
        [IdentityKind.Social, true],
        [IdentityKind.Social, false],
        [IdentityKind.PlatformAndroid, true],
    ];

    [Theory]
    [Stores(nameof(LinkCases))]
    public async Task Linking_an_identity_of_another_account_moves_it_only_when_forced(string store, IdentityKind kind, bool force)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        // Two accounts are set up with different saves, so the text read back later tells which
        // one the identity reaches. Both writes expect version 0 because versions are counted per
        // account.
        var old = await cloud.LoginAsync(kind, "shared-identity");
        await cloud.WriteSaveAsync(old.SessionToken, "old progress", 0);
        var target = await cloud.LoginAsync(IdentityKind.Device, "other-device");
        await cloud.WriteSaveAsync(target.SessionToken, "target progress", 0);

        using var link = await cloud.LinkAsync(target.SessionToken, kind, cloud.Credential(kind, "shared-identity"), force);

        // With force the shared identity now opens the target account and its save; without it,
        // the old account and the old save. In both cases the login must find an existing account.
        var later = await cloud.LoginAsync(kind, "shared-identity");
        if (force)
        {
            Assert.Equal(HttpStatusCode.OK, link.StatusCode);
            Assert.Equal(target.AccountId, later.AccountId);
            Assert.Equal("target progress", (await cloud.ReadAsync(later.SessionToken)).Data["savegame"]);
        }
        else
        {
            Assert.Equal(HttpStatusCode.Conflict, link.StatusCode);
            Assert.Equal("LinkedToAnotherAccount", (await TestCloud.ErrorOf(link)).Error);
            Assert.Equal(old.AccountId, later.AccountId);
            Assert.Equal("old progress", (await cloud.ReadAsync(later.SessionToken)).Data["savegame"]);
        }
        Assert.False(later.NewlyCreated);
    }

    [Theory]
    [Stores]
    public async Task An_account_keeps_one_social_sign_in_unless_a_forced_link_replaces_it(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var account = await cloud.LoginAsync(IdentityKind.Social, "first-friend");

        // No account holds second-friend yet, so the refusal concerns the social sign-in this
        // account already has. That is why the error differs from LinkedToAnotherAccount in the
        // test above.
        using var refused = await cloud.LinkAsync(account.SessionToken, IdentityKind.Social,
            cloud.Credential(IdentityKind.Social, "second-friend"), forceLink: false);
        Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
        Assert.Equal("AccountAlreadyLinked", (await TestCloud.ErrorOf(refused)).Error);
        // Only first-friend is checked here. Logging in as second-friend now would give it an
        // account of its own and change what the forced link below has to do.
        Assert.Equal(account.AccountId, (await cloud.LoginAsync(IdentityKind.Social, "first-friend")).AccountId);

        using var replaced = await cloud.LinkAsync(account.SessionToken, IdentityKind.Social,
            cloud.Credential(IdentityKind.Social, "second-friend"), forceLink: true);
        Assert.Equal(HttpStatusCode.OK, replaced.StatusCode);
        Assert.Equal(account.AccountId, (await cloud.LoginAsync(IdentityKind.Social, "second-friend")).AccountId);
        // The replaced sign-in belongs to no account any more, so its next login creates one.
        Assert.True((await cloud.LoginAsync(IdentityKind.Social, "first-friend")).NewlyCreated);
    }

    [Theory]
    [Stores]
    public async Task Unlinking_a_sign_in_lets_it_reach_a_new_account_while_the_device_stays(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var account = await cloud.LoginAsync(IdentityKind.Device, "device-1");
        // No force is needed, since friend has not logged in before and belongs to no account.
        using (var link = await cloud.LinkAsync(account.SessionToken, IdentityKind.Social, cloud.Credential(IdentityKind.Social, "friend"), false))
            Assert.Equal(HttpStatusCode.OK, link.StatusCode);
        Assert.Equal(account.AccountId, (await cloud.LoginAsync(IdentityKind.Social, "friend")).AccountId);

        using (var unlink = await cloud.UnlinkAsync(account.SessionToken, IdentityKind.Social))
            Assert.Equal(HttpStatusCode.OK, unlink.StatusCode);
        // Unlinking the device is refused with 400, so the login by device-1 at the end still
        // finds the account.
        using (var device = await cloud.UnlinkAsync(account.SessionToken, IdentityKind.Device))
            Assert.Equal(HttpStatusCode.BadRequest, device.StatusCode);

        // NewlyCreated proves that the unlink took effect: before it, the same login returned the
        // device's account.
        Assert.True((await cloud.LoginAsync(IdentityKind.Social, "friend")).NewlyCreated);
        Assert.Equal(account.AccountId, (await cloud.LoginAsync(IdentityKind.Device, "device-1")).AccountId);
    }

    [Theory]
    [Stores]
    public async Task Many_first_logins_of_one_device_at_once_make_one_account(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);

        // WhenAll enumerates the whole sequence before waiting, so all 12 logins are started
        // together and compete to create the account. One may report NewlyCreated; the other 11
        // must find the account it made.
        var logins = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => cloud.LoginAsync(IdentityKind.Device, "new-device")));

        Assert.Single(logins.Select(login => login.AccountId).Distinct());
        Assert.Single(logins, login => login.NewlyCreated);
    }

    [PostgresFact]
    public async Task The_PostgreSQL_store_opens_and_answers()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        using var store = await database.OpenStoreAsync();
        // There is nothing to assert: the test fails if creating the database, opening the store
        // or the ping throws.
        await store.PingAsync(CancellationToken.None);
    }
}

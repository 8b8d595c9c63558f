/*
 * Drives the service's save data through TestCloud and checks the rule that guards it: a write
 * names the version it expects, lands only when that is the stored one, and moves it up by one.
 * Each test starts a service on the store it is given, logs in, and carries the version from one
 * answer into the next write. WriteSaveAsync hands back the new version, while PutSaveAsync hands
 * back the raw response, so refusals go through the latter. A read afterwards shows what was
 * really stored.
 */
using System.Net;
using System.Net.Http.Json;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Wire;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class DataTests
{
    [Theory]
    [Stores]
    public async Task A_write_with_a_stale_version_is_refused_with_the_current_copy(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var deviceA = await cloud.LoginAsync(IdentityKind.Device, "device-a");
        var version = await cloud.WriteSaveAsync(deviceA.SessionToken, "A's progress", 0);

        // The first write already moved the version from 0 to 1, so expecting 0 again is stale
        // even though the session is the same.
        using var stale = await cloud.PutSaveAsync(deviceA.SessionToken, "B's older progress", 0);

        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        var error = await TestCloud.ErrorOf(stale);
        Assert.Equal("DataVersionConflict", error.Error);
        Assert.Equal(version, error.DataVersion);
        // The refusal carries the stored data along with its version, so a client can settle the
        // conflict without a second read.
        Assert.Equal("A's progress", error.Data!["savegame"]);
        var now = await cloud.ReadAsync(deviceA.SessionToken);
        Assert.Equal(version, now.DataVersion);
        Assert.Equal("A's progress", now.Data["savegame"]);
    }

    [Theory]
    [Stores]
    public async Task Of_two_racing_writers_exactly_one_wins_and_the_other_gets_the_winners_copy(string store)
    {
        // The 30 rounds land 30 writes while the clock stands still; the usual allowance of ten a
        // minute would turn later rounds into 429 answers.
        await using var cloud = await TestCloud.StartAsync(store, new CloudOptions { WritesPerWindow = 1000 });
        var a = await cloud.LoginAsync(IdentityKind.Device, "device-a");
        // The forced link puts device-b on device-a's account, which gives the race two separate
        // sessions that write to the same data.
        using (var link = await cloud.LinkAsync(a.SessionToken, IdentityKind.Device, "device-b", forceLink: true))
            Assert.Equal(HttpStatusCode.OK, link.StatusCode);
        var b = await cloud.LoginAsync(IdentityKind.Device, "device-b");
        Assert.Equal(a.AccountId, b.AccountId);
        uint version = 0;

        for (var round = 0; round < 30; round++)
        {
            // Both requests start before either is awaited and expect the same version. In round 0
            // both expect 0: one gets OK with version 1, the other a conflict that also reports 1.
            var fromA = cloud.PutSaveAsync(a.SessionToken, $"A{round}", version);
            var fromB = cloud.PutSaveAsync(b.SessionToken, $"B{round}", version);
            var answers = await Task.WhenAll(fromA, fromB);

            // Assert.Single fails on no match as well as on two, so a lost update (two OKs) and a
            // round in which both are refused are both caught.
            var winner = Assert.Single(answers, answer => answer.StatusCode == HttpStatusCode.OK);
            var loser = Assert.Single(answers, answer => answer.StatusCode == HttpStatusCode.Conflict);
            var written = (await winner.Content.ReadFromJsonAsync<WriteAnswer>(CloudJson.Options))!.DataVersion;
            Assert.Equal(version + 1, written);
            var conflict = await TestCloud.ErrorOf(loser);
            Assert.Equal(written, conflict.DataVersion);
            // Task.WhenAll keeps the order of its arguments, so answers[0] is A's response and the
            // comparison tells whose text the loser must have been shown.
            Assert.Equal(winner == answers[0] ? $"A{round}" : $"B{round}", conflict.Data!["savegame"]);
            // The next round has to expect the version just written, or both of its writers would
            // be stale.
            version = written;
            foreach (var answer in answers)
                answer.Dispose();
        }
    }

    [Theory]
    [Stores]
    public async Task If_changed_answers_no_data_while_the_version_is_the_callers(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");

        // An account that has never been written to stands at version 0, so asking with 0 counts
        // as unchanged.
        var fresh = await cloud.ReadAsync(player.SessionToken, 0);
        Assert.Equal(0u, fresh.DataVersion);
        Assert.Empty(fresh.Data);

        var version = await cloud.WriteSaveAsync(player.SessionToken, "progress", 0);
        var unchanged = await cloud.ReadAsync(player.SessionToken, version);
        // The stored version is 1, so this asks with 0. The two differ, and the full data comes
        // back with the current version.
        var changed = await cloud.ReadAsync(player.SessionToken, version - 1);
        var everything = await cloud.ReadAsync(player.SessionToken);

        Assert.Equal(version, unchanged.DataVersion);
        Assert.Empty(unchanged.Data);
        Assert.Equal("progress", changed.Data["savegame"]);
        Assert.Equal(version, changed.DataVersion);
        Assert.Equal("progress", everything.Data["savegame"]);
    }

    [Theory]
    [Stores]
    public async Task Versions_data_and_sessions_survive_a_restart_of_the_service(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        uint version = 0;
        for (var i = 1; i <= 3; i++)
            version = await cloud.WriteSaveAsync(player.SessionToken, $"progress {i}", version);

        // The session token from before the restart is used again below, so sessions have to live
        // in the store and not in the service's memory.
        await cloud.RestartAsync();

        var read = await cloud.ReadAsync(player.SessionToken);
        Assert.Equal(3u, read.DataVersion);
        Assert.Equal("progress 3", read.Data["savegame"]);
        var again = await cloud.LoginAsync(IdentityKind.Device, "device");
        Assert.Equal(player.AccountId, again.AccountId);
        Assert.False(again.NewlyCreated);
        // Three writes from 0 left version 3, so expecting 3 gives 4. The same expectation sent
        // once more is then stale, which shows the check still works after the restart.
        Assert.Equal(4u, await cloud.WriteSaveAsync(again.SessionToken, "progress 4", 3));
        using var stale = await cloud.PutSaveAsync(again.SessionToken, "stale", 3);
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
    }

    [Theory]
    [Stores]
    public async Task A_write_that_breaks_a_limit_changes_nothing(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        // Fills the account to its limit of ten keys, key0 to key9, in a single write, so the
        // version becomes 1 and not 10.
        var ten = Enumerable.Range(0, 10).ToDictionary(i => $"key{i}", i => (string?)$"value {i}");
        using (var first = await cloud.PutDataAsync(player.SessionToken, ten, 0))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        // An eleventh key only shows once the stored keys are counted in the write's transaction.
        using var eleventh = await cloud.PutDataAsync(player.SessionToken,
            new Dictionary<string, string?> { ["key0"] = "changed", ["key10"] = "one too many" }, 1);

        Assert.Equal(HttpStatusCode.BadRequest, eleventh.StatusCode);
        Assert.Equal("TooManyKeys", (await TestCloud.ErrorOf(eleventh)).Error);
        var read = await cloud.ReadAsync(player.SessionToken);
        Assert.Equal(1u, read.DataVersion);
        // The refused write also changed key0, a key that was already there; finding the old value
        // shows that no part of it was applied.
        Assert.Equal("value 0", read.Data["key0"]);
        Assert.False(read.Data.ContainsKey("key10"));

        // Removing a key makes room.
        var swap = new Dictionary<string, string?> { ["key0"] = null, ["key10"] = "fits now" };
        // A null value removes its key, so the count goes from 10 to 9 and back to 10. Expecting 1
        // still works because the refused write did not move the version.
        using var swapped = await cloud.PutDataAsync(player.SessionToken, swap, 1);
        Assert.Equal(HttpStatusCode.OK, swapped.StatusCode);
        var after = await cloud.ReadAsync(player.SessionToken);
        Assert.False(after.Data.ContainsKey("key0"));
        Assert.Equal("fits now", after.Data["key10"]);
    }

    /// <summary>
    /// Pairs of stored version and the version after one write. 2147483647 to 2147483648 leaves the
    /// signed range, 4294967294 to 4294967295 reaches the top, and from there the count wraps to 1,
    /// passing over 0, the version of an account without writes.
    /// </summary>
    public static IEnumerable<object[]> HighVersions =>
    [
        [(uint)int.MaxValue, (uint)int.MaxValue + 1],
        [uint.MaxValue - 1, uint.MaxValue],
        [uint.MaxValue, 1u],
    ];

    [Theory]
    [Stores(nameof(HighVersions))]
    public async Task The_data_version_is_unsigned_32_bit_on_the_wire_and_in_the_store(string store, uint before, uint after)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        // Sets the version directly, since billions of writes would be needed to get there. UPDATE
        // inserts nothing, so the login must already have left a row for the account; otherwise
        // the next read fails the test.
        await cloud.Database.ExecuteAsync($"UPDATE data_versions SET version = {before} WHERE account_id = '{player.AccountId}'");

        Assert.Equal(before, (await cloud.ReadAsync(player.SessionToken)).DataVersion);
        Assert.Empty((await cloud.ReadAsync(player.SessionToken, before)).Data);
        Assert.Equal(after, await cloud.WriteSaveAsync(player.SessionToken, "progress", before));
        Assert.Equal(after, (await cloud.ReadAsync(player.SessionToken)).DataVersion);
    }
}

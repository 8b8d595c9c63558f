/*
 * Holds the service's limits in a table and checks the answer on each side of many of them: sizes,
 * keys, device ids, session age and write rate. Each entry in Cases pairs a request with its
 * expected status and error; the theory receives only the entry's name, looks it up, logs in a new
 * player and sends the request. The helpers at the end build requests that TestCloud's own methods
 * do not, or move the clock first. Two further tests follow the write allowance over time. Time
 * passes only through cloud.Clock, so waits cost nothing and land on exact seconds.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Wire;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class LimitTests
{
    /// <summary>One request at a limit of the service, made by a player who has just logged in.</summary>
    public delegate Task<HttpResponseMessage> Request(TestCloud cloud, string session);

    /// <summary>
    /// A null error marks a request that must succeed. Sizes are chosen so that one limit decides:
    /// 40 * 1024 'é' are 40960 characters but 81920 bytes in UTF-8, over the 65536 allowed, and
    /// five values of 60 KiB each pass on their own but make a body of 300 KiB, over 256. The
    /// entries for exactly 64 KiB, 64 characters, 100 characters and ten writes show that the limit
    /// itself is still allowed.
    /// </summary>
    static readonly Dictionary<string, (Request Send, HttpStatusCode Status, string? Error)> Cases = new()
    {
        ["a value of exactly 64 KiB"] = ((c, s) => c.PutSaveAsync(s, new string('x', 64 * 1024), 0), HttpStatusCode.OK, null),
        ["a value one byte over 64 KiB"] = ((c, s) => c.PutSaveAsync(s, new string('x', 64 * 1024 + 1), 0), HttpStatusCode.RequestEntityTooLarge, "ValueTooLarge"),
        ["a value over 64 KiB in UTF-8 only"] = ((c, s) => c.PutSaveAsync(s, new string('é', 40 * 1024), 0), HttpStatusCode.RequestEntityTooLarge, "ValueTooLarge"),
        ["a body over 256 KiB"] = ((c, s) => c.PutDataAsync(s, Enumerable.Range(0, 5).ToDictionary(i => $"k{i}", _ => (string?)new string('x', 60 * 1024)), 0),
            HttpStatusCode.RequestEntityTooLarge, "RequestTooLarge"),
        ["a body over 256 KiB sent without a length"] = ((c, s) => SendUnsized(c, s, 300 * 1024), HttpStatusCode.RequestEntityTooLarge, "RequestTooLarge"),
        ["a key with a space"] = ((c, s) => c.PutDataAsync(s, new Dictionary<string, string?> { ["save game"] = "x" }, 0), HttpStatusCode.BadRequest, "InvalidKey"),
        ["a key of 65 characters"] = ((c, s) => c.PutDataAsync(s, new Dictionary<string, string?> { [new string('k', 65)] = "x" }, 0), HttpStatusCode.BadRequest, "InvalidKey"),
        ["a key of 64 characters"] = ((c, s) => c.PutDataAsync(s, new Dictionary<string, string?> { [new string('k', 64)] = "x" }, 0), HttpStatusCode.OK, null),
        ["eleven keys in one write"] = ((c, s) => c.PutDataAsync(s, Enumerable.Range(0, 11).ToDictionary(i => $"k{i}", _ => (string?)"x"), 0), HttpStatusCode.BadRequest, "TooManyKeys"),
        ["a write of no keys"] = ((c, s) => c.PutDataAsync(s, new Dictionary<string, string?>(), 0), HttpStatusCode.BadRequest, "InvalidRequest"),
        ["a write without its expected version"] = ((c, s) => c.SendAsync(HttpMethod.Put, "data", s, new { data = new { savegame = "x" } }), HttpStatusCode.BadRequest, "InvalidRequest"),
        ["a body that is not JSON"] = ((c, s) => SendText(c, s, "savegame=x"), HttpStatusCode.BadRequest, "InvalidRequest"),
        ["an if-changed version that is not a number"] = ((c, s) => c.SendAsync(HttpMethod.Get, "data?ifChangedFromDataVersion=-1", s, null), HttpStatusCode.BadRequest, "InvalidRequest"),
        ["a device id of 100 characters"] = ((c, _) => c.PostLoginAsync(IdentityKind.Device, new string('d', 100)), HttpStatusCode.OK, null),
        ["a device id of 101 characters"] = ((c, _) => c.PostLoginAsync(IdentityKind.Device, new string('d', 101)), HttpStatusCode.BadRequest, "InvalidDeviceId"),
        ["an empty device id"] = ((c, _) => c.PostLoginAsync(IdentityKind.Device, ""), HttpStatusCode.BadRequest, "InvalidDeviceId"),
        ["a sign-in that does not exist"] = ((c, _) => c.SendAsync(HttpMethod.Post, "login/pigeon", null, new { token = "x" }), HttpStatusCode.BadRequest, "InvalidRequest"),
        ["a login to another title"] = ((c, _) => c.PostLoginAsync(IdentityKind.Device, "device", titleId: "another-game"), HttpStatusCode.NotFound, "TitleNotFound"),
        ["a read of another title with a valid session"] = ((c, s) => c.SendAsync(HttpMethod.Get, "data", s, null, titleId: "another-game"), HttpStatusCode.NotFound, "TitleNotFound"),
        ["a read without a session"] = ((c, _) => c.GetDataAsync(null), HttpStatusCode.Unauthorized, "NotAuthenticated"),
        ["a read just before the session's 24 h are up"] = ((c, s) => Later(c, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1), () => c.GetDataAsync(s)), HttpStatusCode.OK, null),
        ["a read after the session's 24 h"] = ((c, s) => Later(c, TimeSpan.FromHours(24), () => c.GetDataAsync(s)), HttpStatusCode.Unauthorized, "NotAuthenticated"),
        ["a write after the session's 24 h"] = ((c, s) => Later(c, TimeSpan.FromHours(25), () => c.PutSaveAsync(s, "x", 0)), HttpStatusCode.Unauthorized, "NotAuthenticated"),
        ["the tenth write in a minute"] = ((c, s) => Writes(c, s, 10), HttpStatusCode.OK, null),
        ["the eleventh write in a minute"] = ((c, s) => Writes(c, s, 11), HttpStatusCode.TooManyRequests, "TooManyWrites"),
    };

    /// <summary>
    /// Derived from the table, so a new entry in Cases becomes a test case without further changes.
    /// </summary>
    public static IEnumerable<object[]> Names => Cases.Keys.Select(name => new object[] { name });

    [Theory]
    [Stores(nameof(Names))]
    public async Task Each_limit_answers_its_status_and_error(string store, string name)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        var (send, status, error) = Cases[name];

        using var response = await send(cloud, player.SessionToken);

        Assert.Equal(status, response.StatusCode);
        // Successful cases have no error body to read, so only their status is checked.
        if (error != null)
        {
            var body = await TestCloud.ErrorOf(response);
            Assert.Equal(error, body.Error);
            // The case name is passed as the message, so a failure here says which limit it was.
            Assert.True(body.ErrorCode >= 1000, name);
            Assert.False(string.IsNullOrWhiteSpace(body.ErrorMessage), name);
        }
    }

    [Theory]
    [Stores]
    public async Task Too_many_writes_say_when_to_come_back_and_are_let_in_then(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        uint version = 0;
        // The writes fall at seconds 0, 2, 4 and so on up to 18, and the last advance leaves the
        // clock at second 20 with the allowance of ten used up.
        for (var i = 0; i < 10; i++)
        {
            version = await cloud.WriteSaveAsync(player.SessionToken, $"save {i}", version);
            cloud.Clock.Advance(TimeSpan.FromSeconds(2));
        }

        // The version is current, so the rate limit is the only reason left to refuse this write.
        using var refused = await cloud.PutSaveAsync(player.SessionToken, "one more", version);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        var wait = int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), System.Globalization.CultureInfo.InvariantCulture);
        // The first write was at second 0, so room appears at second 60; at second 20 that leaves
        // 40 seconds to wait.
        Assert.Equal(60 - 20, wait);
        Assert.Equal(wait, (await TestCloud.ErrorOf(refused)).RetryAfterSeconds);
        // Reading still works while writes are held back, and the unchanged version shows that the
        // refused write stored nothing.
        Assert.Equal(version, (await cloud.ReadAsync(player.SessionToken)).DataVersion);

        // Moves to second 59, one short of the promised time. The refusal there must not lengthen
        // the wait, since the write at second 60 has to pass.
        cloud.Clock.Advance(TimeSpan.FromSeconds(wait - 1));
        using (var early = await cloud.PutSaveAsync(player.SessionToken, "one more", version))
            Assert.Equal(HttpStatusCode.TooManyRequests, early.StatusCode);
        cloud.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(version + 1, await cloud.WriteSaveAsync(player.SessionToken, "one more", version));
    }

    [Theory]
    [Stores]
    public async Task A_refused_stale_write_does_not_use_up_the_allowance(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var player = await cloud.LoginAsync(IdentityKind.Device, "device");
        var version = await cloud.WriteSaveAsync(player.SessionToken, "save", 0);
        // Twenty refusals are twice the allowance, so if stale writes were counted, this loop
        // would begin to see 429 in place of the conflict.
        for (var i = 0; i < 20; i++)
        {
            using var stale = await cloud.PutSaveAsync(player.SessionToken, "stale", 0);
            Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        }

        // Only the second write to land, so it must be accepted and take the version from 1 to 2.
        Assert.Equal(version + 1, await cloud.WriteSaveAsync(player.SessionToken, "save", version));
    }

    /// <summary>
    /// Takes the request as a function so that it starts only after the clock has moved. A session
    /// made at login is good at 24 hours less one second and refused at exactly 24 hours.
    /// </summary>
    static async Task<HttpResponseMessage> Later(TestCloud cloud, TimeSpan after, Func<Task<HttpResponseMessage>> send)
    {
        cloud.Clock.Advance(after);
        return await send();
    }

    /// <summary>
    /// Makes count - 1 writes five seconds apart and returns the answer to one more. With a count
    /// of 11, ten writes take the clock to second 50, so the last still falls in the first one's
    /// minute. The earlier writes must succeed, and the caller disposes the returned response.
    /// </summary>
    static async Task<HttpResponseMessage> Writes(TestCloud cloud, string session, int count)
    {
        uint version = 0;
        for (var i = 1; i < count; i++)
        {
            using var response = await cloud.PutSaveAsync(session, $"save {i}", version);
            // Carrying the version forward keeps the last write from being stale, so its status
            // speaks for the rate limit alone.
            version = (await response.Content.ReadFromJsonAsync<WriteAnswer>(CloudJson.Options))!.DataVersion;
            cloud.Clock.Advance(TimeSpan.FromSeconds(5));
        }
        return await cloud.PutSaveAsync(session, "last", version);
    }

    /// <summary>
    /// Sends the text as it stands but labels it as JSON, so the refusal comes from the content
    /// failing to parse and not from its media type.
    /// </summary>
    static Task<HttpResponseMessage> SendText(TestCloud cloud, string session, string text)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, "/titles/precinct/data")
        {
            Content = new StringContent(text, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", session);
        return cloud.Http.SendAsync(request);
    }

    /// <summary>A body streamed in pieces, with no Content-Length for the service to look at first.</summary>
    static Task<HttpResponseMessage> SendUnsized(TestCloud cloud, string session, int bytes)
    {
        // Well-formed JSON whose single value is also over 64 KiB. The case expects
        // RequestTooLarge, so the limit on the body has to act before the one on values.
        var json = "{\"expectedDataVersion\":0,\"data\":{\"savegame\":\"" + new string('x', bytes) + "\"}}";
        var request = new HttpRequestMessage(HttpMethod.Put, "/titles/precinct/data")
        {
            Content = new StreamContent(new UnsizedStream(Encoding.UTF8.GetBytes(json))),
        };
        // StreamContent sets no content type of its own, unlike StringContent.
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Authorization = new("Bearer", session);
        return cloud.Http.SendAsync(request);
    }

    sealed class UnsizedStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a stream that can seek. Saying no here leaves
        /// Content-Length out, so the service must count bytes as they arrive.
        /// </summary>
        public override bool CanSeek => false;
    }
}

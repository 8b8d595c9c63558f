/*
 * Runs the cloud service on an in-memory test server and wraps its HTTP routes in helpers for
 * tests. StartAsync creates a database, and StartServerAsync then opens a store on it, builds the
 * app and fills Http; a restart stops and repeats that step while database, clock, options and log
 * live on. Helpers that need a session go through SendAsync, which adds the bearer header and JSON
 * body. Methods returning an HttpResponseMessage leave its status and disposal to the caller,
 * while LoginAsync, WriteSaveAsync and ReadAsync insist on 200 and return the parsed answer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Wire;

namespace Precinct.Cloud.Tests.support;

/// <summary>
/// The cloud service on a test server over a fresh database, with a clock the test moves and
/// every log line kept. <see cref="RestartAsync"/> stops it and starts a new one on the same
/// database, as a restarted service process would.
/// </summary>
public sealed class TestCloud : IAsyncDisposable
{
    public const string TokenKey = "test-sign-in-key";

    readonly TestDatabase database;
    /// <summary>
    /// Replaced at each start, together with app and Http, so a client or service taken before
    /// RestartAsync belongs to the stopped server and must be fetched again.
    /// </summary>
    IAccountStore store;
    WebApplication app;

    TestCloud(TestDatabase database, CloudOptions options, IAccountStore store, WebApplication app)
    {
        this.database = database;
        Options = options;
        this.store = store;
        this.app = app;
    }

    public CloudOptions Options { get; }

    public ManualClock Clock { get; } = new();

    public LogCapture Log { get; } = new();

    public HttpClient Http { get; private set; } = null!;

    public TestDatabase Database => database;

    /// <summary>The account rules the test server runs, for the in-process backend.</summary>
    public CloudService Service => app.Services.GetRequiredService<CloudService>();

    public static async Task<TestCloud> StartAsync(string storeKind, CloudOptions? options = null)
    {
        options ??= new CloudOptions();
        // Overwrites the key even in options the caller passed, so that tokens signed with
        // SignInToken's default key match the server's.
        options = options with { SignInTokenKey = TokenKey };
        var database = await TestDatabase.CreateAsync(storeKind);
        // The nulls last only until StartServerAsync sets store and app; a constructor could not
        // await that work.
        var cloud = new TestCloud(database, options, null!, null!);
        await cloud.StartServerAsync();
        return cloud;
    }

    async Task StartServerAsync()
    {
        // Opened anew at each start because StopServerAsync disposes the previous store.
        store = await database.OpenStoreAsync();
        var builder = WebApplication.CreateBuilder();
        builder.WebHost.UseTestServer();
        // With the default providers gone, log lines reach only the capture, and Trace lets the
        // most detailed ones in.
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Trace);
        builder.Logging.AddProvider(Log);
        // The same Clock and Options go to each new server, so time a test has moved stays moved
        // across a restart.
        app = CloudHost.Build(builder, store, Clock, Options);
        await app.StartAsync();
        Http = app.GetTestClient();
    }

    public async Task RestartAsync()
    {
        await StopServerAsync();
        await StartServerAsync();
    }

    async Task StopServerAsync()
    {
        // The store goes last because requests still finishing during StopAsync may need it.
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        store.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        // The server must let go of the database before its file is deleted or its schema dropped.
        await StopServerAsync();
        await database.DisposeAsync();
    }

    /// <summary>
    /// Expiry counts from the test's Clock, not system time: with no lifetime given it is 30
    /// minutes after the clock's current reading. A negative lifetime gives a token already
    /// expired, and another key one the server did not sign with. The Core prefix is needed because
    /// this method hides the type of the same name.
    /// </summary>
    public string SignInToken(IdentityKind kind, string subject, TimeSpan? lifetime = null, string key = TokenKey) =>
        Core.SignInToken.Create(key, kind, subject, Clock.GetUtcNow() + (lifetime ?? TimeSpan.FromMinutes(30)));

    /// <summary>The credential a login of that kind sends: the subject itself for a device, else a
    /// freshly signed token for it.</summary>
    public string Credential(IdentityKind kind, string subject) =>
        kind == IdentityKind.Device ? subject : SignInToken(kind, subject);

    /// <summary>
    /// Posts directly through Http, since a login has no session to send yet.
    /// </summary>
    public Task<HttpResponseMessage> PostLoginAsync(IdentityKind kind, string credential, string titleId = "precinct") =>
        Http.PostAsJsonAsync($"/titles/{titleId}/login/{IdentityKinds.Name(kind)}", Body(kind, credential, false), CloudJson.Options);

    public async Task<LoginAnswer> LoginAsync(IdentityKind kind, string subject)
    {
        using var response = await PostLoginAsync(kind, Credential(kind, subject));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<LoginAnswer>(CloudJson.Options))!;
    }

    public Task<HttpResponseMessage> LinkAsync(string? session, IdentityKind kind, string credential, bool forceLink) =>
        SendAsync(HttpMethod.Post, "link/" + IdentityKinds.Name(kind), session, Body(kind, credential, forceLink));

    public Task<HttpResponseMessage> UnlinkAsync(string? session, IdentityKind kind) =>
        SendAsync(HttpMethod.Post, "unlink/" + IdentityKinds.Name(kind), session, null);

    /// <summary>
    /// Only null leaves the query out; version 0 is still sent, as data?ifChangedFromDataVersion=0.
    /// </summary>
    public Task<HttpResponseMessage> GetDataAsync(string? session, uint? ifChangedFrom = null) =>
        SendAsync(HttpMethod.Get, ifChangedFrom is { } version ? "data?ifChangedFromDataVersion=" + version : "data", session, null);

    public Task<HttpResponseMessage> PutDataAsync(string? session, IReadOnlyDictionary<string, string?> data, uint expected) =>
        SendAsync(HttpMethod.Put, "data", session, new PutDataRequest { Data = new(data), ExpectedDataVersion = expected });

    /// <summary>
    /// Stores the text as the single entry "savegame", so a test of saves need not build a
    /// dictionary.
    /// </summary>
    public Task<HttpResponseMessage> PutSaveAsync(string? session, string save, uint expected) =>
        PutDataAsync(session, new Dictionary<string, string?> { ["savegame"] = save }, expected);

    /// <summary>Writes and insists it worked; the new version.</summary>
    public async Task<uint> WriteSaveAsync(string session, string save, uint expected)
    {
        using var response = await PutSaveAsync(session, save, expected);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<WriteAnswer>(CloudJson.Options))!.DataVersion;
    }

    public async Task<DataSnapshot> ReadAsync(string session, uint? ifChangedFrom = null)
    {
        using var response = await GetDataAsync(session, ifChangedFrom);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<DataSnapshot>(CloudJson.Options))!;
    }

    /// <summary>
    /// Awaits instead of returning the task, because the using would otherwise dispose the request
    /// while it is being sent.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? session, object? body,
        string titleId = "precinct")
    {
        using var request = new HttpRequestMessage(method, $"/titles/{titleId}/{path}");
        // A null session sends no Authorization header, which lets a test try a call without
        // signing in.
        if (session != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        // The runtime type is passed because body is declared as object.
        if (body != null)
            request.Content = JsonContent.Create(body, body.GetType(), options: CloudJson.Options);
        return await Http.SendAsync(request);
    }

    public static async Task<ErrorResponse> ErrorOf(HttpResponseMessage response) =>
        JsonSerializer.Deserialize<ErrorResponse>(await response.Content.ReadAsStringAsync(), CloudJson.Options)!;

    /// <summary>
    /// A device's credential travels as DeviceId and that of other kinds as Token; the unused field
    /// keeps its default.
    /// </summary>
    static CredentialRequest Body(IdentityKind kind, string credential, bool forceLink) =>
        kind == IdentityKind.Device
            ? new CredentialRequest { DeviceId = credential, ForceLink = forceLink }
            : new CredentialRequest { Token = credential, ForceLink = forceLink };
}

/*
 * Sends single HTTP requests to the game's cloud service and turns the answers into wire types.
 * Calls that need a session go through SendAsync, which adds the path prefix, the bearer header
 * and the JSON body; the two login calls post directly, as they have no session yet. Methods that
 * return a response leave the status check and disposal to the caller, while the reading helpers
 * take such a response and parse its body.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Wire;

namespace CloudBench;

/// <summary>Plain HTTP calls of the service, without the client's session keeping, so every answer is seen as it came.</summary>
public static class Api
{
    public static async Task<LoginAnswer> LoginDeviceAsync(HttpClient http, string deviceId)
    {
        using var response = await http.PostAsJsonAsync("titles/precinct/login/device", new CredentialRequest { DeviceId = deviceId }, CloudJson.Options);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<LoginAnswer>(CloudJson.Options))!;
    }

    /// <summary>
    /// ForceLink is set on each call, so the request asks for the link even where the device
    /// already belongs to another account.
    /// </summary>
    public static Task<HttpResponseMessage> LinkDeviceAsync(HttpClient http, string session, string deviceId) =>
        SendAsync(http, HttpMethod.Post, "link/device", session, new CredentialRequest { DeviceId = deviceId, ForceLink = true });

    public static Task<HttpResponseMessage> LoginTokenAsync(HttpClient http, IdentityKind kind, string token) =>
        http.PostAsJsonAsync("titles/precinct/login/" + IdentityKinds.Name(kind), new CredentialRequest { Token = token }, CloudJson.Options);

    /// <summary>
    /// An ifChanged of 5 asks for "data?ifChangedFromDataVersion=5"; null asks for the data without
    /// a condition.
    /// </summary>
    public static Task<HttpResponseMessage> GetAsync(HttpClient http, string? session, uint? ifChanged) =>
        SendAsync(http, HttpMethod.Get, ifChanged is { } v ? "data?ifChangedFromDataVersion=" + v : "data", session, null);

    public static Task<HttpResponseMessage> PutAsync(HttpClient http, string? session, string save, uint expected) =>
        SendAsync(http, HttpMethod.Put, "data", session,
            new PutDataRequest { Data = new() { ["savegame"] = save }, ExpectedDataVersion = expected });

    /// <summary>
    /// A null session sends no Authorization header, which lets a caller try the service unsigned.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient http, HttpMethod method, string path, string? session, object? body,
        CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(method, "titles/precinct/" + path);
        if (session != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        // The body is declared as object, so its runtime type is passed along for the serializer
        // to write that type's properties.
        if (body != null)
            request.Content = JsonContent.Create(body, body.GetType(), options: CloudJson.Options);
        return await http.SendAsync(request, ct);
    }

    public static async Task<uint> VersionOfAsync(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<WriteAnswer>(CloudJson.Options))!.DataVersion;

    public static async Task<DataSnapshot> SnapshotAsync(HttpResponseMessage response)
    {
        // Only a 200 carries a snapshot, so any other status throws before its body is parsed.
        if (response.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException("read answered " + (int)response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<DataSnapshot>(CloudJson.Options))!;
    }

    public static async Task<LoginAnswer> SnapshotLogin(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<LoginAnswer>(CloudJson.Options))!;

    public static async Task<ErrorResponse> ErrorAsync(HttpResponseMessage response) =>
        JsonSerializer.Deserialize<ErrorResponse>(await response.Content.ReadAsStringAsync(), CloudJson.Options)!;
}
